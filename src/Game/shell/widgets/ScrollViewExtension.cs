using System.Collections;
using Dravolt.Tools;
using Engine;
using Engine.Routines;
using Engine.UI;

namespace Client.UI;

/// <summary>
/// Lets a scroll view scroll only when its content is taller than the view, and shows its scrollbar while it is
/// touched: the bar appears on press and fades one second after the last release.
/// </summary>
/// <remarks>Public fields with a leading underscore are template settings. The routines run on <see cref="RoutineHost"/>.</remarks>
public class ScrollViewExtension : Component, IPointerDownHandler, IPointerUpHandler
{
    private const double HideDelay = 1;

    public ScrollRect? _scrollView;

    /// <summary>The scrollbar's opacity group.</summary>
    public CanvasGroup? _scrollBarGroup;

    /// <summary>Height at the bottom of the view that the content need not fill to scroll.</summary>
    public float _bottomOffset;

    private bool _showedScrollbar;
    private Routine? _prepareScrollViewRoutine;
    private Routine? _hideScrollbarRoutine;

    public ScrollRect? ScrollView => _scrollView;

    /// <summary>Whether the scrollbar counts as shown.</summary>
    public bool ShowedScrollbar => _showedScrollbar;

    /// <summary>Whether the view scrolls.</summary>
    public bool IsScrollEnabled => _scrollView is { Enabled: true };

    /// <summary>After a frame (once the content is laid out), lets the view scroll only if the content is taller than it.</summary>
    public void Initialize()
    {
        StopRoutine(ref _prepareScrollViewRoutine);
        _prepareScrollViewRoutine = RoutineHost.StartRoutineStatic(PrepareScrollView());
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (IsScrollEnabled)
        {
            TryShow();
        }
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        StopRoutine(ref _hideScrollbarRoutine);
        if (_showedScrollbar)
        {
            _hideScrollbarRoutine = RoutineHost.StartRoutineStatic(HideScrollbar());
        }
    }

    /// <summary>Shows the scrollbar if it is hidden and cancels a pending hide.</summary>
    public void TryShow()
    {
        if (!_showedScrollbar)
        {
            SetScrollbarAlpha(1f);
            _showedScrollbar = true;
        }

        StopRoutine(ref _hideScrollbarRoutine);
    }

    /// <summary>Stops scrolling and both routines, puts the content back at the top and hides the scrollbar.</summary>
    public void Dispose()
    {
        if (_scrollView.IsAlive())
        {
            _scrollView.Enabled = false;
        }

        StopRoutine(ref _prepareScrollViewRoutine);
        StopRoutine(ref _hideScrollbarRoutine);
        if (_scrollView is { Content: { } content } && content.IsAlive())
        {
            content.AnchoredPosition = content.AnchoredPosition with { Y = 0 };
        }

        SetScrollbarAlpha(0f);
        _showedScrollbar = false;
    }

    protected override void OnDestroy()
    {
        StopRoutine(ref _prepareScrollViewRoutine);
        StopRoutine(ref _hideScrollbarRoutine);
    }

    private static void StopRoutine(ref Routine? routine)
    {
        if (routine is { IsRunning: true })
        {
            routine.Stop();
        }

        routine = null;
    }

    private IEnumerator PrepareScrollView()
    {
        yield return null;
        _prepareScrollViewRoutine = null;
        if (!_scrollView.IsAlive() || _scrollView.Content is not { } content || !content.IsAlive())
        {
            yield break;
        }

        // Rows added since the last layout pass count too.
        LayoutRebuilder.ForceRebuildLayoutImmediate(content);
        _scrollView.Enabled = content.Size.Y > _scrollView.ViewRect.Size.Y - _bottomOffset;
    }

    private IEnumerator HideScrollbar()
    {
        yield return new WaitForSeconds(HideDelay);
        SetScrollbarAlpha(0f);
        _hideScrollbarRoutine = null;
        yield return null;
        _showedScrollbar = false;
    }

    private void SetScrollbarAlpha(float alpha)
    {
        if (_scrollBarGroup.IsAlive())
        {
            _scrollBarGroup.Alpha = alpha;
        }
    }
}
