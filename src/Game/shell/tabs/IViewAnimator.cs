using Engine.Tweens;

namespace Dravolt.Tabs;

/// <summary>Shows and hides a view, at once or as a tween that starts by itself on the next frame.</summary>
public interface IViewAnimator
{
    void HideFast();

    void ShowFast();

    Tween Hide();

    Tween Show();
}
