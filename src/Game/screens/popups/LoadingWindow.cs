using Dravolt.Windows;
using Engine;
using Engine.UI;
using UI;

namespace Client.Views;

/// <summary>
/// The overlay shown while a store purchase runs: a spinner that turns only while the window is shown, and an
/// optional callback run each time the window has shown.
/// </summary>
/// <remarks>Public fields with a leading underscore are template settings.</remarks>
public class LoadingWindow : BaseWindowAnimatedAlpha
{
    public LoaderAnimation? _loaderAnimation;

    private Action? _onShowed;

    /// <summary>Keeps <paramref name="onShowed"/>, run after every show until the next call.</summary>
    public void Initialize(Action? onShowed = null) => _onShowed = onShowed;

    public override void OnShowed()
    {
        base.OnShowed();
        _loaderAnimation?.Play();
        _onShowed?.Invoke();
    }

    public override void OnHided()
    {
        base.OnHided();
        _loaderAnimation?.Stop();
    }

    /// <summary>The overlay's template: a spinner of dots in the middle of the dimmed screen. The manager keeps
    /// the one instance.</summary>
    public static Template CreateTemplate() =>
        WindowTemplate.Of<LoadingWindow>(root =>
        {
            root.Anchor(Anchors.Stretch);
            var window = root.GameObject.AddComponent<LoadingWindow>();
            window.IsDestroyAfterClose = false;
            window._canvasGroup = root.GameObject.AddComponent<CanvasGroup>();
            var loader = root.GameObject.AddComponent<LoaderAnimation>();
            window._loaderAnimation = loader;
            CanvasGroup content = null!;
            GameObject spinner = null!;
            root.Children(c => c.Node("Content", n => n.Anchor(Anchors.Stretch).CanvasGroup().Ref(out content).Children(parts =>
                parts.Node("Spinner", s => s.Size(160).Children(dots =>
                {
                    const int count = 8;
                    for (var i = 0; i < count; i++)
                    {
                        var angle = i * 2 * MathF.PI / count;
                        dots.Circle($"Dot {i + 1}").Size(28).Position(MathF.Sin(angle) * 60, MathF.Cos(angle) * 60)
                            .Fill(Theme.Color.TextOnPrimary.WithAlpha(1f - (i * 0.1f))).Raycast(false);
                    }
                }).Ref(out spinner)))));
            loader._spinner = spinner.Transform;
            loader._spinner.GameObject.SetActive(false);
            window._contentCanvasGroup = content;
        }).Template;
}
