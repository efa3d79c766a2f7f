using Client.MiniGames;
using Client.Shop;
using Engine;
using Engine.DI;
using Engine.UI;
using Engine.Vector;

namespace Game.Desktop.Mascot;

/// <summary>
/// The "wheel" scene: the game's fortune wheel from its template on the free reward list; Spin turns it, and the
/// reward it lands on goes to the player's currencies, shown under the wheel.
/// </summary>
public static class WheelScene
{
    public const string Name = "wheel";

    public const string CanvasName = "Wheel Canvas";

    public const float HeaderHeight = 208f;

    private static ThemeSpacing Space => Theme.Space;

    public static void Build(Scene scene, Scope root)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(root);
        Theme.Current.Typography.Fonts.RegisterMissing();
        SceneTexts.StartEnglish();
        var canvas = Ui.CreateCanvas(CanvasName);
        var demo = canvas.GameObject.AddComponent<WheelDemo>();
        demo.Shop = root.Resolve<ShopContainer>();
        Ui.Build(canvas).Node("Wheel Demo", page => page.Anchor(Anchors.Stretch).Children(c =>
        {
            c.Node("Backdrop").Anchor(Anchors.Stretch).Gradient(Theme.Color.BackgroundTop, Theme.Color.BackgroundBottom).Raycast(false);
            c.Panel("Header", h => h
                .Anchor(Anchors.StretchTop).Height(HeaderHeight)
                .Rounded(new CornerRadii(0, 0, Theme.Radius.Large, Theme.Radius.Large)).Shadow()
                .Children(bar => bar.Column("Titles", 0, t => t.Anchor(Anchors.Stretch).Margin(Space.XLarge, Space.Large).Children(titles =>
                {
                    titles.Label("Title", "Fortune wheel", Theme.Text.Title).Wrap(false);
                    titles.Label("Subtitle", "Spin for lives, stars and crystals", Theme.Text.Caption).Wrap(false).Ellipsis();
                }))));
            c.Node("Area", area => area.Anchor(Anchors.Top).Pivot(0.5f, 0.5f).Size(FortuneWheel.Diameter + 80, FortuneWheel.Diameter + 120).Position(0, -(HeaderHeight + 460))
                .Children(a => demo.Wheel = a.Template(FortuneWheel.TemplatePath).Get<FortuneWheel>()));
            c.Label("Result", "", Theme.Text.Heading).Anchor(Anchors.Top).Pivot(0.5f, 0.5f).Size(900, 80).Position(0, -(HeaderHeight + 900)).Align(TextAlignment.Center)
                .Ref(out Label result);
            demo.Result = result;
            c.Button("Spin", "Spin", ButtonStyle.Primary, demo.Spin).Anchor(Anchors.Top).Pivot(0.5f, 0.5f).Size(420, 120).Position(0, -(HeaderHeight + 1040)).Ref(out Button spin);
            demo.SpinButton = spin;
        }));
        demo.Prepare();
    }
}

/// <summary>Prepares a round, spins on the button and grants what the wheel lands on.</summary>
public sealed class WheelDemo : Component
{
    private readonly FortuneConfig _config = new();

    public ShopContainer Shop { get; set; } = null!;

    public FortuneWheel Wheel { get; set; } = null!;

    public Label Result { get; set; } = null!;

    public Button SpinButton { get; set; } = null!;

    /// <summary>The rewards granted so far.</summary>
    public List<FortuneReward> Won { get; } = [];

    public void Prepare() => Wheel.PrepareGame(_config, () => SpinButton.Interactable = false, () => SpinButton.Interactable = true, OnRewarded);

    /// <summary>Spins when the wheel is ready; after a round the rewards are shuffled onto the wheel anew first.</summary>
    public void Spin()
    {
        if (Wheel.GameState != GameState.ReadyToPlay)
        {
            return;
        }

        if (Won.Count > 0)
        {
            Prepare();
        }

        Result.Text = "";
        Wheel.StartGame();
    }

    private void OnRewarded(List<FortuneReward> rewards, Action end)
    {
        FortuneConfig.Grant(Shop, rewards);
        Won.AddRange(rewards);
        Result.Text = string.Join(", ", rewards.Select(r => $"+{r.CountToShow} {r.Type}"));
        end();
    }
}
