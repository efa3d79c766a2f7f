using Engine;
using Engine.Tweens;

namespace Dravolt.Tabs;

/// <summary>
/// The base of the tab pages. A subclass gives the plain show and hide; the sided forms fall back to them, so a page
/// that does not slide ignores the side its tab lies on.
/// </summary>
public abstract class AMonoPageAnimator : Component, IPageAnimator
{
    public virtual Action? OnClickRepeat { get; protected set; }

    public virtual void InitializeOnRepeatAction(Action? action) => OnClickRepeat = action;

    public abstract void HideFast();

    public abstract void ShowFast();

    public abstract Tween Hide();

    public abstract Tween Show();

    public abstract void Prepare();

    /// <summary>Releases what the page holds; nothing here.</summary>
    public virtual void Dispose()
    {
    }

    public virtual Tween Show(Side side) => Show();

    public virtual Tween Hide(Side side) => Hide();
}
