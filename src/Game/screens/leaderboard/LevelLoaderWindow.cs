using Client.UI;
using Dravolt.Windows;
using Engine;
using Engine.UI;

namespace Client.Views;

/// <summary>The overlay shown while the category choice downloads a level: a bouncing loader that runs only while shown.</summary>
/// <remarks>Public fields with a leading underscore are template settings.</remarks>
public class LevelLoaderWindow : BaseWindowAnimatedAlpha
{
    public LoadingAnimator? _loadingAnimator;

    public override void OnStartShow()
    {
        base.OnStartShow();
        _loadingAnimator?.Prepare();
    }

    public override void OnShowed()
    {
        base.OnShowed();
        _loadingAnimator?.Play();
    }

    public override void OnHided()
    {
        base.OnHided();
        _loadingAnimator?.Stop();
    }

    /// <summary>The overlay's template: a brain-pink ball bouncing over its shadow on the dimmed screen; the manager keeps the one instance.</summary>
    public static Template CreateTemplate() =>
        WindowTemplate.Of<LevelLoaderWindow>(root =>
        {
            root.Anchor(Anchors.Stretch);
            var window = root.GameObject.AddComponent<LevelLoaderWindow>();
            window.IsDestroyAfterClose = false;
            window.BackButtonEnabled = false;
            window._canvasGroup = root.GameObject.AddComponent<CanvasGroup>();
            var animator = root.GameObject.AddComponent<LoadingAnimator>();
            window._loadingAnimator = animator;
            CanvasGroup content = null!;
            root.Children(c => c.Node("Content", n => n.Anchor(Anchors.Stretch).CanvasGroup().Ref(out content).Children(parts =>
            {
                parts.Circle("Shadow").Size(120, 28).Position(0, -90).Fill(Color.Black.WithAlpha(0.35f)).Raycast(false).Ref(out Graphic shadow);
                parts.Circle("Ball").Size(96).Position(0, -54).RadialGradient(Theme.Color.TextOnPrimary, Theme.Color.Primary).Raycast(false)
                    .Ref(out Transform ball);
                animator._shadowImage = shadow;
                animator._mainImage = ball;
            })));
            window._contentCanvasGroup = content;
        }).Template;
}
