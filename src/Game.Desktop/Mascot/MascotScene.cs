using Client.Views;
using Engine;
using Engine.UI;
using Engine.Vector;

namespace Game.Desktop.Mascot;

/// <summary>
/// The "mascot" scene: every scene of the brain mascot from its template, each looping in a card of its own, as
/// the end-of-question windows show them.
/// </summary>
public static class MascotScene
{
    public const string Name = "mascot";

    public const string CanvasName = "Mascot Canvas";

    public const float HeaderHeight = 208f;

    /// <summary>The cards' size and the gap between them, in reference units.</summary>
    public const float CardWidth = 500f;

    public const float CardHeight = 396f;

    public const float Gap = 20f;

    /// <summary>The scenes in card order, left to right and top to bottom.</summary>
    public static IReadOnlyList<(string Title, string Path)> Cards { get; } =
    [
        ("Fast answer: march", BrainTemplates.Path<GoGoGoBrainAnimation>()),
        ("Right answer: fly", BrainTemplates.Path<FlyBrainAnimation>()),
        ("Right answer: barbell", BrainTemplates.Path<ShtangaBrainAnimation>()),
        ("Right answer: stars", BrainTemplates.Path<StarBrainAnimation>()),
        ("Right answer: dumbbell", BrainTemplates.Path<WeighBrainAnimation>()),
        ("Right answer: high five", BrainTemplates.Path<HighFiveBrainAnimation>()),
        ("Wrong answer: keel over", BrainTemplates.Path<LoseBrainAnimation>()),
    ];

    private static ThemeSpacing Space => Theme.Space;

    public static void Build(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        Theme.Current.Typography.Fonts.RegisterMissing();
        SceneTexts.StartEnglish();
        var canvas = Ui.CreateCanvas(CanvasName);
        var mascots = new List<ABrainAnimation>();
        Ui.Build(canvas).Node("Mascot Demo", page => page.Anchor(Anchors.Stretch).Children(c =>
        {
            c.Node("Backdrop").Anchor(Anchors.Stretch).Gradient(Theme.Color.BackgroundTop, Theme.Color.BackgroundBottom).Raycast(false);
            c.Panel("Header", h => h
                .Anchor(Anchors.StretchTop).Height(HeaderHeight)
                .Rounded(new CornerRadii(0, 0, Theme.Radius.Large, Theme.Radius.Large)).Shadow()
                .Children(bar => bar.Column("Titles", 0, t => t.Anchor(Anchors.Stretch).Margin(Space.XLarge, Space.Large).Children(titles =>
                {
                    titles.Label("Title", "Brain mascot", Theme.Text.Title).Wrap(false);
                    titles.Label("Subtitle", "The scenes after a fast, a right and a wrong answer", Theme.Text.Caption).Wrap(false).Ellipsis();
                }))));
            for (var i = 0; i < Cards.Count; i++)
            {
                var (title, path) = Cards[i];
                var x = (i % 2 == 0 ? -1 : 1) * ((CardWidth + Gap) / 2f);
                var y = -(HeaderHeight + Gap + ((i / 2) * (CardHeight + Gap)));
                c.Panel($"Card {i + 1}", card => card.Anchor(Anchors.Top).Pivot(0.5f, 1f).Size(CardWidth, CardHeight).Position(x, y).Rounded(Theme.Radius.Large).Shadow()
                    .Children(inside =>
                    {
                        inside.Label("Title", title, Theme.Text.Caption).Anchor(Anchors.StretchTop).Height(44).Position(0, -30).Align(TextAlignment.Center).Wrap(false);
                        inside.Node("Area", area => area.Size(BrainTemplates.AreaSize, BrainTemplates.AreaSize).Position(0, -26).Scale(0.82f).Children(a =>
                        {
                            var mascot = a.Template(path).Get<ABrainAnimation>();
                            mascots.Add(mascot);
                        }));
                    }));
            }
        }));
        canvas.GameObject.AddComponent<MascotDemo>().Mascots = mascots;
    }
}

/// <summary>Starts every mascot on the first frame, as a window does once it has shown.</summary>
public sealed class MascotDemo : Component
{
    public IReadOnlyList<ABrainAnimation> Mascots { get; set; } = [];

    protected override void Start()
    {
        foreach (var mascot in Mascots)
        {
            mascot.StartAnimation();
        }
    }

    protected override void OnDestroy()
    {
        foreach (var mascot in Mascots)
        {
            if (!mascot.IsDestroyed)
            {
                mascot.StopAnimation();
            }
        }
    }
}
