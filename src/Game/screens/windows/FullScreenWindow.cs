using Dravolt.Tabs;
using Dravolt.Windows;
using Engine.UI;

namespace Client.Views;

/// <summary>
/// The skeleton of a full-screen window of the screens: a kept window without the dimming shadow, its root faded by
/// its own group, the game's backdrop, and a stretched content group that takes the window's input.
/// </summary>
public static class FullScreenWindow
{
    public const string BackdropName = "Backdrop";
    public const string ContentName = "Content";

    /// <summary>Sets <paramref name="window"/> up on <paramref name="root"/> and builds the backdrop and the content with <paramref name="content"/>.</summary>
    public static void Build(UiNode root, BaseWindowAnimatedMultiple window, AnimationWindowType animation, Side showSide, Side hideSide,
        Action<UiChildren> content)
    {
        ArgumentNullException.ThrowIfNull(root);
        ArgumentNullException.ThrowIfNull(window);
        ArgumentNullException.ThrowIfNull(content);
        root.Anchor(Anchors.Stretch);
        window.IsDestroyAfterClose = false;
        window.IsNeedShadow = false;
        window._canvasGroup = root.GameObject.AddComponent<CanvasGroup>();
        window._windowTransform = root.Rect;
        window.PreInitializeAnimation(animation, showSide, hideSide);
        CanvasGroup group = null!;
        root.Children(c =>
        {
            c.Node(BackdropName).Anchor(Anchors.Stretch).Gradient(Theme.Color.BackgroundTop, Theme.Color.BackgroundBottom).Raycast(false);
            c.Node(ContentName, n => n.Anchor(Anchors.Stretch).CanvasGroup().Ref(out group).Children(content));
        });
        window._contentCanvasGroup = group;
    }
}
