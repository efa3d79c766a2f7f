using Engine.Tweens;

namespace Dravolt.Tabs;

/// <summary>The page of a tab: it slides in from and out to a side, and has an action for a tap on its tab while shown.</summary>
public interface IPageAnimator : IViewAnimator
{
    /// <summary>What a tap on the page's own tab does while the page is shown; none when not set.</summary>
    Action? OnClickRepeat { get; }

    void InitializeOnRepeatAction(Action? action);

    /// <summary>Shows the page coming in from <paramref name="side"/>.</summary>
    Tween Show(Side side);

    /// <summary>Hides the page leaving towards <paramref name="side"/>.</summary>
    Tween Hide(Side side);

    /// <summary>One-time preparation of the page (building heavy content ahead of its first show).</summary>
    void Prepare();
}
