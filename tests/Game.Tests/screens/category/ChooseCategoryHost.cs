/*
 * Sets up the scope in which the category choice is tested and gives the tests handles on its
 * currencies, categories, levels, ads and network. The constructor puts test doubles into the
 * static ad and network holders, fills the categories manager and adds crystals; Open then hands
 * the window its level source and initializes it. RecordingLevelSource answers each load inside
 * the call from properties a test can set, so the answers must be in place before the click that
 * needs them. Dispose ends the gameplay first, while the scope it runs in still exists.
 */
using Client.Core;
using Client.Managers;
using Client.Views;
using Dravolt.Ads;
using Dravolt.DataManager;
using Dravolt.Tools;
using Game.Tests.Economy.Popups;
using Game.Tests.Foundation;
using Game.Tests.GameCore;
using Game.Tests.Shell.Currency;

namespace Game.Tests.Screens.Category;

/// <summary>
/// The category choice in a scope with the currencies, lives, windows and a categories manager holding six regular
/// and two premium categories; its levels come from a recording source, its interstitials from a recording controller.
/// </summary>
internal sealed class ChooseCategoryHost : IDisposable
{
    public ChooseCategoryHost(params (RemoteKey Key, object Value)[] remote)
    {
        Currency = new CurrencyHost(step: 0.05, services: b => b.RegisterInstance(new CategoriesManager(new AppData())));
        ScreensTemplates.Register(Currency.Host.Host.Assets);
        PopupsHost.Remote(remote);
        // Ads and Network have property initializers, which run before this body, so both exist
        // when they are handed over here.
        AdsManager.SetController(Ads);
        DM.Initialize();
        NetworkConnectionChecker.Reachability = Network;
        // This is the instance registered above, so the categories set on it below are the ones
        // the window offers.
        Categories = Currency.Scope.Resolve<CategoriesManager>();
        // The categories come from the test, never from the servers.
        NetworkConnectionChecker.OnInternetConnected -= Categories.TryLoadServerData;
        var info = new CategoriesInfo();
        string[] colours = ["#E8505B", "#F9A03F", "#3FB68E", "#3E8EDE", "#8E5CD9", "#E2639B"];
        // Six regular categories leave three spare beside an offer of three, so a reroll has
        // others to choose from.
        for (var i = 0; i < colours.Length; i++)
        {
            info.Categories["r" + i] = new CategoryInfo { Key = "r" + i, Name = "Regular " + i, ColorHEX = colours[i] };
        }

        // Two premium categories are the least that let a reroll keep the old one out and still
        // offer one.
        info.Categories["p0"] = new CategoryInfo { Key = "p0", Name = "Premium 0", IsPremium = true, ColorHEX = "#F4B92A" };
        info.Categories["p1"] = new CategoryInfo { Key = "p1", Name = "Premium 1", IsPremium = true, ColorHEX = "#B97A06" };
        Categories.UseCategories(info);
        Currency.GameManager.SetLevelStoreForTests(new RecordingLevelStore());
        // Enough for a premium category at 20 and a reroll at 30 in the same test.
        Currency.Shop.AddCurrencyCount(CurrencyType.Crystals, 100);
        Currency.Host.RunFrame();
    }

    public CurrencyHost Currency { get; }

    public CategoriesManager Categories { get; }

    public RecordingLevelSource Levels { get; } = new();

    public RecordingInterstitials Ads { get; } = new();

    public ScriptedReachability Network { get; } = new() { Reachable = true };

    public int Crystals => Currency.Shop.GetCurrencyCount(CurrencyType.Crystals);

    public Dravolt.Windows.BaseWindow? Top => Currency.Windows.TopWindow;

    /// <summary>Opens the window as the home tab does and lets the reveal end.</summary>
    public ChooseCategoryWindow Open(Action? onStartHide = null, bool onlyIfStartGame = false)
    {
        // The source is set before Initialize, so the window never initializes without it.
        var window = Currency.Windows.OpenWindow<ChooseCategoryWindow>(w =>
        {
            w.SetLevelSource(Levels);
            w.Initialize(onStartHide, onlyIfStartGame);
        });
        Run(4);
        return window;
    }

    public void UseAllLives()
    {
        // The balance is read first and spent whole, so no life is left whatever the scope started
        // with.
        var lives = Currency.Shop.GetCurrencyCount(CurrencyType.Life);
        Currency.Shop.UseCurrencyCount(CurrencyType.Life, lives);
    }

    public void Click(Engine.UI.Button? button)
    {
        // A button the window has not set fails here, before the click is tried.
        Assert.NotNull(button);
        Currency.Host.Click(button);
        Currency.Host.RunFrame();
    }

    public void Run(double seconds) => Currency.Run(seconds);

    public bool IsOpen<T>()
        where T : Dravolt.Windows.BaseWindow => Currency.Windows.IsOpened<T>();

    public void Dispose()
    {
        // Gameplay goes before the scope, as it was started from a manager that belongs to it.
        Currency.GameManager.DisposeGameplay();
        Currency.Dispose();
    }
}

/// <summary>Levels in memory: which files exist, what the server's last index and the question loads answer.</summary>
internal sealed class RecordingLevelSource : ICategoryLevelSource
{
    public Dictionary<string, int> States { get; } = [];

    public Dictionary<string, int> Expected { get; } = [];

    public HashSet<string> Updated { get; } = [];

    /// <summary>Categories whose level file is on the device.</summary>
    public HashSet<string> Existing { get; } = [];

    public string LastIndex { get; set; } = "";

    public bool PreloadSucceeds { get; set; } = true;

    /// <summary>Questions handed out by a load; none makes it fail.</summary>
    public QuestionInfo[]? Questions { get; set; } = [.. Enumerable.Range(0, 5).Select(i => new QuestionInfo { Key = "q" + i })];

    /// <summary>
    /// Tests take one entry here as the sign that a level has started, and none as the sign that it
    /// has not.
    /// </summary>
    public List<CurrentLevelProgress> Saved { get; } = [];

    /// <summary>
    /// Written by the four loading calls in the order they come; state reads and saves leave no
    /// entry.
    /// </summary>
    public List<string> Journal { get; } = [];

    /// <summary>
    /// A category no test has set reads as 0, and so does its expected state below.
    /// </summary>
    public int GetCategoryState(string category) => States.GetValueOrDefault(category);

    public int GetCategoryExpectedState(string category) => Expected.GetValueOrDefault(category);

    public void SetCategoryExpectedState(string category, int count) => Expected[category] = count;

    public bool GetCategoryExpectedUpdated(string category) => Updated.Contains(category);

    public void SetCategoryExpectedUpdated(string category) => Updated.Add(category);

    /// <summary>
    /// The level is ignored: one key in Existing makes every level of that category present.
    /// </summary>
    public bool IsExistLevel(string category, int level) => Existing.Contains(category);

    public void PreloadLevel(string category, int level, int expected, Action<bool> onLoaded)
    {
        Journal.Add($"preload {category} {level} {expected}");
        // The answer comes before the method returns, with the value the property has at that
        // moment, so no frames have to pass for a load.
        onLoaded(PreloadSucceeds);
    }

    public void LoadLastCategoryIndex(string category, Action<string> onLoaded)
    {
        Journal.Add($"last index {category}");
        onLoaded(LastIndex);
    }

    public void UpdateClassicLevelsAfterDownloadExpectedIndex(string category, int level, int lastIndex,
        Action<CurrentLevelProgress>? updateProgressAction, Action onEnded)
    {
        Journal.Add($"update {category} {level} {lastIndex}");
        // Only the end is reported: updateProgressAction is not called, so the progress stays as
        // the caller left it.
        onEnded();
    }

    public void LoadQuestions(string category, int level, int expected, Action<QuestionInfo[]?> onLoaded)
    {
        Journal.Add($"questions {category} {level}");
        onLoaded(Questions);
    }

    public void SaveCurrentProgress(CurrentLevelProgress progress) => Saved.Add(progress);
}
