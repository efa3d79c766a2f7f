using System.Text.Json;
using Client.Core;
using Client.Managers;
using Client.Views;
using ContentServer;
using Dravolt.Localizations;
using Dravolt.Tools;
using Dravolt.Windows;
using Engine.Storage;
using Engine.Testing;
using Game.Content;
using Game.Tests.Content;
using Game.Tests.Foundation;
using Game.Tests.GameCore.StartUp;

namespace Game.Tests.Screens.Settings;

/// <summary>
/// The game's real start on the composed root scope, online against the content server on loopback over the
/// repository's question set (every content group), ending on the main menu in the language given.
/// </summary>
internal sealed class LanguageChangeHost : IDisposable
{
    private const string PassPhrase = "language-phrase16";

    private readonly StartUpHost _start;
    private readonly ContentServerHost _server;

    public LanguageChangeHost(SystemLanguageDravolt language)
    {
        var settings = new MemorySettingsStore();
        settings.SetInt("lang", (int)language);
        settings.SetInt(GameConstants.PrefsKeys.TutorialCompletedPrefsKey, 1);
        _server = Task.Run(() => ContentServerHost.StartAsync(new ContentServerOptions
        {
            PassPhrase = PassPhrase,
            ContentRoot = RepositoryContent.Source.Root,
        })).GetAwaiter().GetResult();
        _start = new StartUpHost(settings, shipCategories: false);
        Host.Host.Assets.Register(GameSettings.ResourcePath, new GameSettings { ServerPassPhrase = PassPhrase });
        Host.Host.Assets.Register(ScriptablePaths.ResourcePath, new ScriptablePaths
        {
            ServerDefaultUrls = [_server.Address.AbsoluteUri],
            ServerCategoryPreviewTemplatePath = ContentRoutes.CategoryPreviewTemplate,
            ServerCategoryPreviewBigTemplatePath = ContentRoutes.CategoryPreviewBigTemplate,
        });
        ((ScriptedReachability)NetworkConnectionChecker.Reachability).Reachable = true;
        try
        {
            _start.Start();
            Windows = Assert.Single(Host.FindComponents<WindowsManager>());
            PumpUntil(() => Windows.IsOpened<MainMenuWindow>() && Windows.TopWindow is MainMenuWindow, "the menu shown");
        }
        catch
        {
            // A start that fails leaves no host behind for the next test.
            Dispose();
            throw;
        }
    }

    public HeadlessHost Host => _start.Host;

    public WindowsManager Windows { get; }

    public AppData AppData => Resolve<AppData>();

    public CategoriesManager Categories => Resolve<CategoriesManager>();

    public Client.Managers.GameManager GameManager => Resolve<Client.Managers.GameManager>();

    /// <summary>The shipped localisation table of a language code.</summary>
    public static Dictionary<string, string> Table(string code) =>
        JsonSerializer.Deserialize<Dictionary<string, string>>(
            File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Resources", "Localizations", $"lockit_{code}.json")))!;

    public T Resolve<T>()
        where T : notnull => _start.Root!.Container!.Resolve<T>();

    /// <inheritdoc cref="StartUpHost.PumpUntil"/>
    public void PumpUntil(Func<bool> condition, string what) => _start.PumpUntil(condition, what);

    /// <summary>Runs frames for <paramref name="seconds"/> of game time, a millisecond of real time apart.</summary>
    public void Run(double seconds)
    {
        var frames = (int)Math.Ceiling(seconds * 60);
        for (var i = 0; i < frames; i++)
        {
            Host.RunFrame(1.0 / 60);
            Thread.Sleep(1);
        }
    }

    /// <summary>Taps <paramref name="button"/> through the pointer and lets what follows run.</summary>
    public void Tap(Engine.Component button, double seconds = 1.5)
    {
        Host.Click(button);
        Run(seconds);
    }

    public T Top<T>()
        where T : BaseWindow => Assert.IsType<T>(Windows.TopWindow);

    public void Dispose()
    {
        try
        {
            _start.Dispose();
        }
        finally
        {
            _server.Dispose();
        }
    }
}
