using Client.Core;
using Client.Managers;
using Client.Views;
using Dravolt.Ads;
using Dravolt.Analytics;
using Dravolt.DataManager;
using Dravolt.Legal;
using Game.Tests.Foundation;
using Game.Tests.Marketing.Analytics;
using Game.Tests.Shell.Currency;

namespace Game.Tests.Screens.Tutorial;

/// <summary>
/// The tutorial in a scope with the windows, the application data and a categories manager that holds the
/// demonstration's keys but "food"; the consent comes from a counting platform, the banner wishes go to a scripted
/// ad controller and the analytics events to a recording sink.
/// </summary>
internal sealed class TutorialHost : IDisposable
{
    /// <summary>The demonstration keys the categories manager holds: every one but "food".</summary>
    public static readonly IReadOnlyList<string> HeldKeys = ["geographic", "sport", "pop", "Animals", "history", "Cartoons", "Brands"];

    public TutorialHost(bool consentNeeded = false)
    {
        Currency = new CurrencyHost(step: 0.05, services: b => b.RegisterInstance(new CategoriesManager(new AppData())));
        ScreensTemplates.Register(Currency.Host.Host.Assets);
        DM.Initialize();
        Sink = AnalyticsHost.RecordingHub(AnalyticPlatforms.Firebase)[0];
        AnalyticsManager.Initialize();
        AdsManager.SetController(Ads);
        Consent.Needed = consentNeeded;
        DravoltLegal.UseConsentPlatform(Consent);
        Categories = Currency.Scope.Resolve<CategoriesManager>();
        Dravolt.Tools.NetworkConnectionChecker.OnInternetConnected -= Categories.TryLoadServerData;
        var info = new CategoriesInfo();
        foreach (var key in HeldKeys)
        {
            info.Categories[key] = new CategoryInfo { Key = key, Name = "Title " + key, ColorHEX = "#3E8EDE", IsPremium = key is "Cartoons" or "Brands" };
        }

        Categories.UseCategories(info);
        Currency.Host.RunFrame();
    }

    public CurrencyHost Currency { get; }

    public CategoriesManager Categories { get; }

    public CountingConsentPlatform Consent { get; } = new();

    public ScriptedAdsController Ads { get; } = new();

    public RecordingSink Sink { get; }

    public Dravolt.Windows.WindowsManager Windows => Currency.Windows;

    /// <summary>The analytics events sent so far whose names begin with "onboarding_".</summary>
    public List<string> TutorialEvents => [.. Sink.Events.Select(e => e.Name).Where(n => n.StartsWith("onboarding_", StringComparison.Ordinal))];

    /// <summary>Opens the tutorial as its openers do and lets the show run.</summary>
    public TutorialWindow Open(string placement, Action? onSkip = null, Action? onContinue = null)
    {
        var window = Windows.OpenWindow<TutorialWindow>(w => w.Initialize(placement, onSkip, onContinue));
        Run(1);
        return window;
    }

    /// <summary>Taps <paramref name="button"/> through the pointer and runs one frame.</summary>
    public void Tap(Engine.Component? button)
    {
        Assert.NotNull(button);
        Currency.Host.Click(button);
        Currency.Host.RunFrame();
    }

    public void Run(double seconds) => Currency.Run(seconds);

    public void Dispose() => Currency.Dispose();
}

/// <summary>A consent platform in a consent region whose need the test sets; it counts the consent forms shown.</summary>
internal sealed class CountingConsentPlatform : AConsentPlatform
{
    public bool Needed { get; set; }

    public int Shown { get; private set; }

    public override bool IsConsentRegion() => true;

    public override bool IsConsentNeed() => Needed;

    public override void ShowConsent(Action<bool>? callback)
    {
        Shown++;
        callback?.Invoke(!Needed);
    }
}
