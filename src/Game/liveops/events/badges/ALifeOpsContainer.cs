using Engine;

namespace DravoltLifeOpsModule.UI;

/// <summary>
/// The main menu's container of live-operations event badges: one badge per running event and per event that starts
/// within a week, built from the event lists once the module has loaded and brought up to date by
/// <see cref="UpdatedView"/>. Badges go while the module reloads and whenever events may not be shown.
/// </summary>
/// <remarks>Public fields with a leading underscore are template settings.</remarks>
public abstract class ALifeOpsContainer<T> : Component
    where T : ABadgeWithoutTimer
{
    /// <summary>The template of one badge.</summary>
    public T? _badgeTemplate;

    /// <summary>The most badges the pool keeps.</summary>
    public int maxSizePool = 5;

    /// <summary>Carried for the template; nothing reads it.</summary>
    public bool IsAllowedForDisplay;

    /// <summary>The badges shown now, by event id.</summary>
    protected readonly Dictionary<string, T> _badges = new(StringComparer.Ordinal);

    // _itemsPool: the pool of badges made from _badgeTemplate goes here with the timed badges.

    /// <summary>Whether events may be shown at all.</summary>
    public bool IsShowBadge => LifeOpsManager.IsAllowedDisplay;

    /// <summary>The badges shown now, by event id.</summary>
    public IReadOnlyDictionary<string, T> Badges => _badges;

    protected string _nameLog => GetType().Name;

    /// <summary>Brings the badges up to date; the main menu calls it each time its home tab refreshes.</summary>
    public virtual void UpdatedView()
    {
        // The event lists are sorted again by today's date here.
        if (IsShowBadge)
        {
            ShowedAllBadge();
        }
        else
        {
            OnPreInitialize();
        }
    }

    protected virtual void OnGetView(T badge) => badge.GameObject.SetActive(true);

    protected virtual void OnReleaseView(T badge) => badge.GameObject.SetActive(false);

    protected virtual void OnDestroyView(T badge) => Destroy(badge.GameObject);

    /// <summary>Returns every badge shown and forgets them.</summary>
    protected abstract void OnPreInitialize();

    /// <summary>Builds the badges once the module has loaded.</summary>
    protected abstract void OnCompletedInitialize();

    /// <summary>Builds or refreshes a badge for every running and coming event.</summary>
    protected abstract void ShowedAllBadge();

    /// <summary>Refreshes the event's badge, or makes one when the event is registered.</summary>
    protected abstract void CreatedBadge(string idEvent);

    /// <summary>Empties the pool.</summary>
    protected abstract void OnHidden();

    protected override void Start()
    {
        LifeOpsManager.OnPreInitializeModule += OnPreInitialize;
        LifeOpsManager.OnCompletedInitializeModule += OnCompletedInitialize;
    }

    protected override void OnDestroy()
    {
        LifeOpsManager.OnPreInitializeModule -= OnPreInitialize;
        LifeOpsManager.OnCompletedInitializeModule -= OnCompletedInitialize;
    }
}
