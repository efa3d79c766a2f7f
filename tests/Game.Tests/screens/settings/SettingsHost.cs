using System.Text.Json;
using Client.Core;
using Dravolt.DataManager;
using Dravolt.Localizations;
using Dravolt.Tools;
using Game.Tests.Foundation;
using Game.Tests.Platform.Web;
using Platform;
using Platform.Device;
using Platform.Web;

namespace Game.Tests.Screens.Settings;

/// <summary>The screens' window manager with the English and French tables loaded and the game's settings asset.</summary>
internal sealed class SettingsHost : IDisposable
{
    public const string SupportEmail = "support@example.com";

    public const string MoreGamesUrl = "https://pages.example.com/more";

    /// <param name="services">More services of the root scope (the tutorial's, for one).</param>
    public SettingsHost(bool online = true, Action<Engine.DI.ScopeBuilder>? services = null)
    {
        Screens = new ScreensHost(services);
        // The start's localisation, on the game's own languages.
        if (!DM.IsInitialized)
        {
            DM.Initialize();
        }

        // The tables load from the files beside the tests: frames run until they are in.
        var loading = RoutineHost.StartRoutineStatic(LocalizationManager.Initialize(SystemLanguage.Unknown, true, SystemLanguageDravolt.English));
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (!loading.IsDone && watch.Elapsed.TotalSeconds < 10)
        {
            Host.RunFrame();
        }

        if (!loading.IsDone)
        {
            Screens.Dispose();
            Assert.Fail("the English tables did not load");
        }

        LoadTable("fr");
        Host.Host.Assets.Register(GameSettings.ResourcePath, new GameSettings
        {
            SupportEmail = SupportEmail,
            PrivacyUrl = "https://pages.example.com/privacy",
            TermsUrl = "https://pages.example.com/terms",
            MoreGameAndroidUrl = MoreGamesUrl,
        });
        Online = online;
    }

    public ScreensHost Screens { get; }

    public Engine.Testing.HeadlessHost Host => Screens.Host;

    public Dravolt.Windows.WindowsManager Manager => Screens.Manager;

    public RecordingUrlOpener Opener => (RecordingUrlOpener)PlatformServices.Get<IUrlOpener>();

    public RecordingDataEraser Eraser => (RecordingDataEraser)PlatformServices.Get<IPersonalDataEraser>();

    public bool Online
    {
        get => ((ScriptedReachability)NetworkConnectionChecker.Reachability).Reachable;
        set => ((ScriptedReachability)NetworkConnectionChecker.Reachability).Reachable = value;
    }

    /// <summary>Opens the settings window as the main menu does and lets its show run.</summary>
    public Client.Views.SettingsWindow OpenSettings(Action? onClose = null, bool languageRow = true)
    {
        var window = Manager.OpenWindow<Client.Views.SettingsWindow>();
        window.Initialize(onClose, languageRow);
        Run(1);
        return window;
    }

    public void Run(double seconds) => Screens.Run(seconds);

    /// <summary>Taps <paramref name="button"/> through the pointer and lets what follows run.</summary>
    public void Tap(Engine.Component button, double seconds = 1.5)
    {
        Host.Click(button);
        Run(seconds);
    }

    public T Top<T>()
        where T : Engine.Component =>
        Assert.IsType<T>(Manager.TopWindow);

    public static void LoadTable(string code)
    {
        var path = Path.Combine(AppContext.BaseDirectory, "Resources", "Localizations", $"lockit_{code}.json");
        LocalizationManager.Lockit[code] = JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(path))!;
    }

    public void Dispose() => Screens.Dispose();
}
