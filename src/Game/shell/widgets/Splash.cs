using Dravolt.Windows;
using Engine;
using Engine.Tweens;
using Engine.UI;

namespace UI;

/// <summary>
/// The splash over the start: the whole splash (<see cref="_mainCanvasGroup"/>), its logo
/// (<see cref="_iconCanvasGroup"/>) and a loader that turns from the splash's start until it hides.
/// </summary>
/// <remarks>Public fields with a leading underscore are template settings.</remarks>
public class Splash : Component
{
    /// <summary>How long the logo takes to fade in, and to fade out when the splash hides.</summary>
    public const float LogoFadeSeconds = 0.3f;

    /// <summary>How long the whole splash takes to fade out after its logo.</summary>
    public const float SplashFadeSeconds = 0.2f;

    public const string ObjectName = "Splash";

    public CanvasGroup? _mainCanvasGroup;

    public CanvasGroup? _iconCanvasGroup;

    public LoaderAnimation? _loaderAnimation;

    protected override void Start() => _loaderAnimation?.Play();

    /// <summary>Fades the logo in.</summary>
    public Tween ShowLogo() => Require(_iconCanvasGroup).TweenFade(1f, LogoFadeSeconds).SetTarget(this);

    /// <summary>Stops the loader, then fades the logo out and after it the whole splash.</summary>
    public Sequence HideSplash()
    {
        _loaderAnimation?.Stop();
        return Tween.Sequence()
            .Append(Require(_iconCanvasGroup).TweenFade(0f, LogoFadeSeconds))
            .Append(Require(_mainCanvasGroup).TweenFade(0f, SplashFadeSeconds))
            .SetTarget(this);
    }

    private static CanvasGroup Require(CanvasGroup? group) =>
        group ?? throw new InvalidOperationException("[Splash] the splash was built without its canvas groups");

    /// <summary>
    /// The splash on a canvas of its own, sorted above the scene's UI and below the window stack (so a popup of the
    /// start shows over it): the theme's backdrop, the game's name on a card as the logo (transparent until
    /// <see cref="ShowLogo"/>) and the loader's ring of dots below it.
    /// </summary>
    public static Splash Create(Transform? parent = null, int sortingOrder = WindowsManager.MIN_ORDER - 1)
    {
        var canvas = Ui.CreateCanvas(ObjectName, sortingOrder, parent);
        var splash = canvas.GameObject.AddComponent<Splash>();
        splash._mainCanvasGroup = canvas.GameObject.AddComponent<CanvasGroup>();
        var loader = canvas.GameObject.AddComponent<LoaderAnimation>();
        splash._loaderAnimation = loader;
        CanvasGroup logo = null!;
        GameObject spinner = null!;
        var space = Theme.Space;
        Ui.Build(canvas).Node("Splash Page", page => page.Anchor(Anchors.Stretch).Children(c =>
        {
            c.Node("Backdrop").Anchor(Anchors.Stretch).Gradient(Theme.Color.BackgroundTop, Theme.Color.BackgroundBottom);
            c.Panel("Logo", card => card
                .Width(760).Position(0, 120).Rounded(Theme.Radius.Large).Shadow(Theme.Elevation.High)
                .Padding(space.XLarge).VerticalLayout(space.Medium).FitHeight().CanvasGroup().Ref(out logo)
                .Children(lines =>
                {
                    lines.Label("Maker", "POLLYWINK", Theme.Text.Title).Align(TextAlignment.Center);
                    lines.Label("Name", "QUIZBOX", Theme.Text.Display.WithColor(Theme.Color.Primary)).Align(TextAlignment.Center);
                }));
            c.Node("Loader", s => s.Size(160).Position(0, -420).Children(dots =>
            {
                const int count = 8;
                for (var i = 0; i < count; i++)
                {
                    var angle = i * 2 * MathF.PI / count;
                    dots.Circle($"Dot {i + 1}").Size(28).Position(MathF.Sin(angle) * 60, MathF.Cos(angle) * 60)
                        .Fill(Theme.Color.TextOnPrimary.WithAlpha(1f - (i * 0.1f))).Raycast(false);
                }
            }).Ref(out spinner));
        }));
        logo.Alpha = 0f;
        loader._spinner = spinner.Transform;
        spinner.SetActive(false);
        splash._iconCanvasGroup = logo;
        return splash;
    }
}
