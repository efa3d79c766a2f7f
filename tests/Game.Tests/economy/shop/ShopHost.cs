using Client.Core;
using Client.Shop;
using Client.Views;
using Dravolt.Analytics;
using Dravolt.FirebaseManagers;
using Dravolt.RemoteConfig;
using Dravolt.Tools;
using Dravolt.Windows;
using Game.Tests.Economy.Store;
using Game.Tests.Foundation;
using Game.Tests.Marketing.Analytics;

namespace Game.Tests.Economy.Shop;

/// <summary>
/// The currency services with the store controller over the scripted store, the screens' popups, one recording
/// analytics sink and a network that is up; <see cref="Open"/> opens the shop as a counter does.
/// </summary>
internal sealed class ShopHost : IDisposable
{
    private readonly RecordingSink _analytics;

    public ShopHost(bool startStore = true, int startFailures = 0)
    {
        Store = new StoreHost(startFailures);
        Client.Views.ScreensTemplates.Register(Store.Currency.Host.Host.Assets);
        _analytics = AnalyticsHost.RecordingHub(AnalyticPlatforms.Firebase)[0];
        AnalyticsManager.Initialize();
        Online = true;
        if (startStore)
        {
            Store.Start();
        }
    }

    public StoreHost Store { get; }

    public Engine.Testing.HeadlessHost Host => Store.Currency.Host;

    public WindowsManager Windows => Store.Currency.Windows;

    public bool Online
    {
        get => ((ScriptedReachability)NetworkConnectionChecker.Reachability).Reachable;
        set => ((ScriptedReachability)NetworkConnectionChecker.Reachability).Reachable = value;
    }

    /// <summary>The events the analytics sink received, as "name key=value ..." with the event's own parameters (the hub's defaults follow them).</summary>
    public List<string> Events =>
        [.. _analytics.Events.Select(e => string.Join(' ', [e.Name, .. e.Parameters.TakeWhile(p => p.Key != "session_id").Select(p => $"{p.Key}={p.Value}")]))];

    /// <summary>Opens the shop for <paramref name="placement"/> and runs until its packs have come in.</summary>
    public ShopWindow Open(string placement = "test", Action? onClose = null)
    {
        Store.Currency.Shop.OpenShop(Windows, placement, onClose ?? (() => { }));
        var shop = (ShopWindow)Windows.TopWindow!;
        Store.Currency.Run(2);
        return shop;
    }

    /// <summary>Puts the game's remote table in force with <paramref name="values"/> fetched.</summary>
    public static void UseRemoteValues(Engine.Testing.HeadlessHost host, params (string Key, string Value)[] values)
    {
        ((MemoryRemoteConfigService)RemoteConfigService.Current).Source = values.ToDictionary(v => v.Key, v => v.Value);
        FirebaseManager.Initialize();
        RemoteConfigManager<RemoteKey>.Initialize(RemoteInfo.DefaultValues);
        host.RunUntil(() => RemoteConfigManager<RemoteKey>.FetchedAndActivated);
    }

    public OopsWindow? Oops => Windows.Windows.OfType<OopsWindow>().FirstOrDefault();

    public bool IsLoading => Windows.IsOpened<LoadingWindow>();

    public void Run(double seconds) => Store.Currency.Run(seconds);

    public void Dispose() => Store.Dispose();
}
