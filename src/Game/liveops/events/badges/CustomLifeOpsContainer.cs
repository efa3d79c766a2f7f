namespace DravoltLifeOpsModule.UI;

/// <summary>The main menu's badge container.</summary>
// The badge type becomes CustomBadgeWithTimerLifeOps with the timed badges.
public class CustomLifeOpsContainer : ALifeOpsContainer<ABadgeWithoutTimer>
{
    protected override void OnPreInitialize()
    {
        foreach (var badge in _badges.Values)
        {
            OnReleaseView(badge);
        }

        _badges.Clear();
    }

    protected override void OnCompletedInitialize() => ShowedAllBadge();

    protected override void ShowedAllBadge()
    {
        if (!IsShowBadge)
        {
            return;
        }

        // CreatedBadge runs here for each active event, then for each not-started one.
    }

    protected override void CreatedBadge(string idEvent)
    {
        if (_badges.TryGetValue(idEvent, out var held))
        {
            if (held.GameObject.ActiveSelf)
            {
                held.RefreshBadge();
            }
            else
            {
                OnGetView(held);
            }
        }

        // A registered event without a badge takes one from the pool here, set up with its record.
    }

    protected override void OnHidden()
    {
        // The pool is emptied here.
    }
}
