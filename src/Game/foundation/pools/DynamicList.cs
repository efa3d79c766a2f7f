using System.Collections;
using Engine.Routines;

namespace Dravolt.Tools;

/// <summary>
/// A fixed set of views shown as a sliding window over a longer list: the view at position i shows entry
/// <see cref="StartIndex"/> + i. Scrolling by one moves a view from one end of the window to the other and tells it
/// its new index, so a long list needs only <see cref="Count"/> views. The caller's view list is reordered in place.
/// A full refresh can bind one view per frame on the routine host. Main thread only.
/// </summary>
public class DynamicList<T>
    where T : IDynamicItem
{
    private readonly List<T> _list;
    private readonly bool _useRoutine;
    private int _startIndex;
    private int _sizeOfFullList;
    private Routine? _refresh;

    // Views the running refresh has still to bind. A scroll step binds the view it moves, so that view leaves this
    // list; the refresh binds the others where they stand when their turn comes.
    private readonly List<T> _pending = [];

    /// <param name="list">The views; the window reorders this list in place.</param>
    /// <param name="sizeOfFullList">The number of entries in the long list.</param>
    /// <param name="useRoutine">Whether a refresh binds one view per frame instead of all at once.</param>
    public DynamicList(List<T> list, int sizeOfFullList, bool useRoutine = true)
    {
        ArgumentNullException.ThrowIfNull(list);
        _list = list;
        Count = list.Count;
        _sizeOfFullList = Math.Max(0, sizeOfFullList);
        _useRoutine = useRoutine;
    }

    /// <summary>The views in window order.</summary>
    public IReadOnlyList<T> Items => _list;

    /// <summary>The number of views.</summary>
    public int Count { get; }

    /// <summary>The entry the first view shows.</summary>
    public int StartIndex => _startIndex;

    /// <summary>The number of entries in the long list.</summary>
    public int SizeOfFullList => _sizeOfFullList;

    /// <summary>Whether a one-view-per-frame refresh is still running.</summary>
    public bool IsRefreshing => _refresh is { IsRunning: true };

    /// <summary>
    /// Places the window at <paramref name="startIndex"/> (at 0 when the views cover the whole list; a negative
    /// index counts as 0) and refreshes every view. A new size above 0 replaces the list's size first.
    /// </summary>
    public void Initialize(int startIndex, int newSizeOfFullList = -1)
    {
        if (newSizeOfFullList > 0)
        {
            _sizeOfFullList = newSizeOfFullList;
        }

        _startIndex = Count < _sizeOfFullList ? Math.Max(0, startIndex) : 0;
        UpdateViews();
    }

    /// <summary>
    /// Tells every view the index it shows, one view per frame in window order (the first at once) or all at once.
    /// Scrolling during a per-frame refresh is allowed: each view still due is bound to the index of the place it
    /// holds when its turn comes. A refresh that is still running is replaced by the new one.
    /// </summary>
    public virtual void UpdateViews()
    {
        StopRefresh();
        if (_useRoutine)
        {
            _pending.AddRange(_list);
            _refresh = RoutineHost.StartRoutineStatic(RefreshOnePerFrame());
            return;
        }

        for (var i = 0; i < Count; i++)
        {
            _list[i].OnSetView(_startIndex + i);
        }
    }

    /// <summary>Hides every view; a running refresh stops so that it shows none again.</summary>
    public void Deactivate()
    {
        StopRefresh();
        foreach (var view in _list)
        {
            view.Deactivate();
        }
    }

    /// <summary>Scrolls back by one: the last view moves to the front and shows the new first entry. False at the start.</summary>
    public bool FromEndToStart()
    {
        if (_startIndex <= 0 || Count == 0)
        {
            return false;
        }

        _startIndex--;
        var view = _list[Count - 1];
        _list.RemoveAt(Count - 1);
        _list.Insert(0, view);
        _pending.Remove(view);
        view.OnSetView(_startIndex);
        return true;
    }

    /// <summary>Scrolls forward by one: the first view moves to the end and shows the new last entry. False at the end.</summary>
    public bool FromStartToEnd()
    {
        if (_startIndex + Count >= _sizeOfFullList || Count == 0)
        {
            return false;
        }

        _startIndex++;
        var view = _list[0];
        _list.RemoveAt(0);
        _list.Add(view);
        _pending.Remove(view);
        view.OnSetView(_startIndex + Count - 1);
        return true;
    }

    private IEnumerator RefreshOnePerFrame()
    {
        while (_pending.Count > 0)
        {
            var position = _list.FindIndex(view => _pending.Contains(view));
            if (position < 0)
            {
                _pending.Clear();
                yield break;
            }

            var due = _list[position];
            _pending.Remove(due);
            due.OnSetView(_startIndex + position);
            yield return null;
        }
    }

    private void StopRefresh()
    {
        _refresh?.Stop();
        _refresh = null;
        _pending.Clear();
    }
}
