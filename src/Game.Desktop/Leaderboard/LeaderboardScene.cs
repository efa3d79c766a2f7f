using Client.Core;
using Client.Shop;
using Client.Views;
using Dravolt.Leaderboard;
using Dravolt.Localizations;
using Dravolt.Shell;
using Dravolt.Tools;
using Dravolt.Tools.Extensions;
using Dravolt.Windows;
using Engine;
using Engine.Assets;
using Engine.DI;
using Engine.Storage;
using Engine.Tweens;
using Engine.UI;

namespace Game.Desktop.Leaderboard;

/// <summary>
/// The "leaderboard" scene: a returning player's week (4,200 stars, the Platinum league) with its twenty rows in
/// their groups, the player's row marked and scrolled to, and the league map under it. Then the leaderboard windows
/// in turn over the same week (<see cref="LeaderboardTour"/>): the board after a level whose stars climb it, the
/// league map, the weekly board of the main menu, and the week's result with a promotion and without. The board is
/// drawn from a fixed seed on a fixed date, on settings in memory, and nothing is saved, so the picture is the same
/// on every run.
/// </summary>
public static class LeaderboardScene
{
    public const string Name = "leaderboard";

    /// <summary>The player's name: markup characters in it show as they stand.</summary>
    public const string PlayerName = "Robin <b>";

    private const int Seed = 11;
    private const int Stars = 4200;

    private static readonly DateTime Day = new(2026, 3, 12, 10, 0, 0, DateTimeKind.Utc);

    /// <summary>The frames at which the tour opens each state, in turn (frames of the scene, at 60 a second); from
    /// <see cref="EndFrame"/> on the last state stays.</summary>
    public const int WinFrame = 150, MapFrame = 330, MainFrame = 480, PromotionFrame = 630, ResultFrame = 840, EndFrame = 1050;

    /// <summary>The tour's states in turn, each with the frame it opens at.</summary>
    public static IReadOnlyList<(string State, int Frame)> States { get; } =
        [("win", WinFrame), ("map", MapFrame), ("main", MainFrame), ("promotion", PromotionFrame), ("result", ResultFrame)];

    /// <summary>The name of the scene that starts the tour at <paramref name="state"/>: "leaderboard-" and the state.</summary>
    public static string NameOf(string state) => Name + "-" + state;

    /// <summary>The scene that starts the tour at <paramref name="state"/> (what lies under that window shown at once), without the views before it.</summary>
    public static Action<Scene, Scope> BuildFrom(string state) => (scene, scope) =>
    {
        var tour = Compose(scene, scope);
        tour.Showcase?.SetActive(false);
        tour.StartState = state;
    };

    /// <summary>The stars of the level the board is shown after.</summary>
    public const int LevelStars = 160;

    public static void Build(Scene scene, Scope scope) => Compose(scene, scope);

    /// <summary>The views, then the tour that follows them.</summary>
    private static LeaderboardTour Compose(Scene scene, Scope scope)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(scope);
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
        var shop = new ShopContainer(appData);
        var manager = new LeaderboardManager(appData, shop) { Clock = new ManualWallClock(Day), InMemory = true };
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

        // The windows' stars counters count the game's shop: the player's stars after the level.
        var stars = scope.Resolve<ShopContainer>();
        stars.AddCurrencyCount(CurrencyType.Star, Stars + LevelStars - stars.GetCurrencyCount(CurrencyType.Star));
        var windows = Resources.Load<Template>(ShellTemplates.WindowsManagerPath)!;
        var windowsScope = scope.CreateChild(b => b
            .RegisterSingleton<InstantiateManager>()
            .RegisterComponentInNewTemplate<WindowsManager>(windows)
            .RegisterFactory(_ => manager, ownedByScope: false));
        var tour = new GameObject("Leaderboard Tour").AddComponent<LeaderboardTour>();
        tour.Scope = windowsScope;
        tour.Week = board;
        tour.Manager = manager;
        tour.Showcase = canvas.GameObject;
        tour.Windows = windowsScope.Resolve<WindowsManager>();
        return tour;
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

/// <summary>
/// Opens the leaderboard windows in turn over the scene's week, at the frames <see cref="LeaderboardScene"/> names,
/// and the last stays: a level's stars go to the board (the manager's own simulation moves the opponents playing now)
/// and the board after the level scrolls to the player's new place; its info button swaps it for the league map; the
/// weekly board of the main menu; the week's result with a promotion, then without.
/// </summary>
public sealed class LeaderboardTour : Component
{
    private int _frame;

    public Scope? Scope { get; set; }

    /// <summary>The week as it was generated; every turn of the tour starts from a copy of it.</summary>
    public LeaderboardInfo Week { get; set; } = null!;

    public LeaderboardManager Manager { get; set; } = null!;

    public WindowsManager Windows { get; set; } = null!;

    /// <summary>The views of the scene's first state, hidden while the windows show.</summary>
    public GameObject? Showcase { get; set; }

    /// <summary>The state the tour starts at, opened as the texts have loaded (null starts on the views).</summary>
    public string? StartState { get; set; }

    protected override void Update()
    {
        if (!LocalizationManager.IsLoaded)
        {
            return;
        }

        if (StartState is { } start)
        {
            StartState = null;
            _frame = Open(start);
            return;
        }

        if (_frame < LeaderboardScene.EndFrame)
        {
            _frame++;
            Step(_frame);
        }
    }

    private void Step(int frame)
    {
        switch (frame)
        {
            case LeaderboardScene.WinFrame:
                Win();
                break;
            case LeaderboardScene.MapFrame:
                Windows.GetWindow<LeaderboardWinWindow>().OpenLeaderboardMapWindow();
                break;
            case LeaderboardScene.MainFrame:
                Windows.CloseFast(Windows.GetWindow<LeaderboardMapWindow>());
                Windows.OpenWindow<LeaderboardMainWindow>(w => w.Initialize());
                break;
            case LeaderboardScene.PromotionFrame:
                Result(promoted: true);
                break;
            case LeaderboardScene.ResultFrame:
                Windows.Close<LeaderboardResultWindow>().OnComplete(() => Result(promoted: false));
                break;
        }
    }

    protected override void OnDestroy() => Scope?.Dispose();

    /// <summary>The board after a level: the week as it was generated, then the level's stars.</summary>
    private void Win()
    {
        AfterLevel();
        Windows.OpenWindow<LeaderboardWinWindow>(w => w.Initialize());
    }

    /// <summary>The week with the level's stars on it, and no window open.</summary>
    private void AfterLevel()
    {
        Windows.CloseAllFast();
        Showcase?.SetActive(false);
        Manager.ReInitialize(Copy(Week));
        Manager.AddPlayerPoints(LeaderboardScene.LevelStars);
    }

    /// <summary>Opens <paramref name="state"/> straight away, with what lies under it shown at once; answers its frame.</summary>
    private int Open(string state)
    {
        var step = LeaderboardScene.States.FirstOrDefault(s => s.State == state);
        switch (state)
        {
            case "map":
                AfterLevel();
                Windows.OpenWindow<LeaderboardMapWindow>(w => w.Initialize(null));
                break;
            case "main":
                AfterLevel();
                Windows.OpenWindow<LeaderboardMainWindow>(w => w.Initialize());
                break;
            case "promotion" or "result":
                AfterLevel();
                var board = Windows.GetWindow<LeaderboardMainWindow>();
                board.Initialize();
                Windows.ShowFastWindow(board);
                Result(promoted: state == "promotion");
                break;
            default:
                Win();
                return LeaderboardScene.WinFrame;
        }

        return step.Frame;
    }

    /// <summary>The finished week over the weekly board, as a new week starts: promoted from the player's league with the stars it needs, or short of them.</summary>
    private void Result(bool promoted)
    {
        var league = Manager.LeaderboardInfo?.LeagueId ?? 0;
        var thresholds = LeaderboardManager.GetLeagueThresholds();
        var need = thresholds[Math.Clamp(league, 0, thresholds.Count - 1)];
        var stars = promoted ? need + 240 : need - 700;
        Windows.OpenWindow<LeaderboardResultWindow>(w =>
            w.Initialize(promoted, stars, need, league, promoted ? league + 1 : league, null));
    }

    private static LeaderboardInfo Copy(LeaderboardInfo info) =>
        new(info.StartDateTime, [.. info.UserInfos.Select(r => r is null ? null : new LeaderboardInfo.UserInfo(r.NickName, r.Score, r.IsPlayer))], info.LeagueId);
}
