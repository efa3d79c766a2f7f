using Client.Core;
using Client.Shop;
using Dravolt.Leaderboard;
using Dravolt.Localizations;
using Dravolt.Tools.Extensions;
using Engine;
using Engine.Assets;
using Engine.Storage;
using Engine.UI;

namespace Game.Desktop.Leaderboard;

/// <summary>
/// The "leaderboard" scene: a returning player's week (4,200 stars, the Platinum league) with its twenty rows in
/// their groups, the player's row marked and scrolled to, and the league map under it. The board is drawn from a
/// fixed seed on a fixed date, on settings in memory, and nothing is saved, so the picture is the same on every run.
/// </summary>
public static class LeaderboardScene
{
    public const string Name = "leaderboard";

    /// <summary>The player's name: markup characters in it show as they stand.</summary>
    public const string PlayerName = "Robin <b>";

    private const int Seed = 11;
    private const int Stars = 4200;

    private static readonly DateTime Day = new(2026, 3, 12, 10, 0, 0, DateTimeKind.Utc);

    public static void Build(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        Theme.Current.Typography.Fonts.RegisterMissing();
        if (Resources.Load<Template>(LeaderboardTemplates.ViewPath) is null)
        {
            CompositionRoot.RegisterTemplates(GameHost.RequireCurrent().Assets);
        }

        var previousStore = Prefs.Store;
        Prefs.Store = new MemorySettingsStore();
        SceneTexts.StartEnglish();
        IEnumerableExtensions.UseSeed(Seed);
        var appData = new AppData(0);
        appData.Stars.Set(Stars, true);
        AppData.PlayerName = PlayerName;
        var manager = new LeaderboardManager(appData, new ShopContainer(appData)) { Clock = new ManualWallClock(Day) };
        var board = manager.GenerateLeaderboard();

        var canvas = Ui.CreateCanvas("Leaderboard Canvas");
        LeaderboardView view = null!;
        LeaderboardMapView map = null!;
        var root = EngineObject.Instantiate(() =>
        {
            var page = new GameObject("Leaderboard");
            page.AddComponent<RectTransform>().Stretch();
            Ui.Build(page.Transform).Node("Backdrop").Anchor(Anchors.Stretch).Gradient(Theme.Color.BackgroundTop, Theme.Color.BackgroundBottom).Raycast(false);
            Ui.Build(page.Transform).Node("Card", card => card.Anchor(Anchors.Stretch).Margin(40, 48, 40, 40)
                .Rounded(Theme.Radius.Large).Fill(Theme.Color.SurfaceAlt).Shadow().Padding(28).VerticalLayout(Theme.Space.Medium)
                .Children(c =>
                {
                    c.Node("Board", b => b.FlexibleHeight().Children(inner =>
                        view = inner.Template(LeaderboardTemplates.ViewPath).Get<LeaderboardView>()));
                    c.Node("Map", m => m.Height(880).MinHeight(880).Children(inner =>
                        map = inner.Template(LeaderboardTemplates.MapViewPath).Get<LeaderboardMapView>()));
                }));
            return page;
        }, canvas.Transform);

        var shown = root.AddComponent<LeaderboardShowcase>();
        shown.Board = board;
        shown.View = view;
        shown.Map = map;
        shown.PreviousStore = previousStore;
    }

}

/// <summary>Fills the leaderboard scene's views once the texts have loaded, and gives the settings back when the scene goes.</summary>
public sealed class LeaderboardShowcase : Component
{
    private bool _shown;

    public LeaderboardInfo Board { get; set; } = null!;

    public LeaderboardView View { get; set; } = null!;

    public LeaderboardMapView Map { get; set; } = null!;

    public ISettingsStore? PreviousStore { get; set; }

    /// <summary>Fills the views once the texts have loaded, and scrolls to the player's row.</summary>
    protected override void Update()
    {
        if (_shown || !LocalizationManager.IsLoaded)
        {
            return;
        }

        _shown = true;
        View.Initialize(Board, null);
        Map.Initialize(Board);
        View.GetAutoScrollAnimation();
    }

    protected override void OnDestroy()
    {
        View.Dispose();
        Map.Dispose();
        if (PreviousStore is not null)
        {
            Prefs.Store = PreviousStore;
        }
    }
}
