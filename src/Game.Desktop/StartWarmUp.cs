using System.Text.Json;
using Autofac;
using Client.Core;
using Dravolt.Analytics;
using Dravolt.DataManager;
using Dravolt.DataManager.Provider;
using Dravolt.Leaderboard;
using Dravolt.Legal;
using Dravolt.Localizations;
using Dravolt.RemoteConfig;
using Engine.Assets;
using Engine.Logging;
using Engine.Serialization;
using Engine.Threading;

namespace Game.Desktop;

/// <summary>
/// What the start pays once per process, done on worker threads while the window opens so that the main thread
/// finds it done: the container library's shared reflection caches and the expression compiler its constructor
/// calls are compiled with (warmed by a container of two private types that nothing else sees), the JSON
/// serializer's metadata of what the start reads (kept by the serializer for every options instance alike, with
/// the code compiled for it) and the invariant culture's formats.
/// </summary>
public static class StartWarmUp
{
    // The shipped "Resources" files and the settings the start reads from there.
    private static readonly Type[] ShippedSettings =
    [
        typeof(DataManagerSettings), typeof(ScriptablePaths), typeof(GameSettings), typeof(RemoteConfigSettings),
        typeof(EmbeddedPath), typeof(StreamingConfig), typeof(LeaderboardNames), typeof(AdjustKeys),
        typeof(TcfScriptable), typeof(Dictionary<string, string>),
    ];

    /// <summary>Starts the warm-up; the start never waits for it.</summary>
    public static Task Start() => Task.WhenAll(Task.Run(WarmFormats), Task.Run(WarmContainer), Task.Run(WarmJson));

    // The invariant culture's date formats, which the log's first line would otherwise make.
    private static void WarmFormats() => _ = LogFormat.Time(DateTime.UtcNow);

    private static void WarmContainer()
    {
        var builder = new ContainerBuilder();
        builder.RegisterType<Leaf>().AsSelf().SingleInstance();
        builder.RegisterType<Root>().AsSelf().SingleInstance().OnActivated(e => e.Instance.Activated = true);
        using var container = builder.Build();
        _ = container.Resolve<Root>();
    }

    private static void WarmJson()
    {
        var registry = new AssetRegistry(new MainThreadQueue()).JsonOptions;
        foreach (var type in ShippedSettings)
        {
            Warm(type, registry);
        }

        Warm(typeof(CategoriesInfo), JsonDefaults.Options);
        Warm(typeof(Dictionary<SystemLanguageDravolt, string>), RemoteValueValidators.JsonOptions);
    }

    // A default instance written and read back: the metadata is made and every property's accessors run once.
    private static void Warm(Type type, JsonSerializerOptions options)
    {
        try
        {
            var text = JsonSerializer.SerializeToUtf8Bytes(Activator.CreateInstance(type), type, options);
            JsonSerializer.Deserialize(text, type, options);
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or MissingMethodException)
        {
            // The metadata is made before anything is written or read; a type that does not go round is warmed all the same.
        }
    }

    private sealed class Leaf;

    private sealed class Root(Leaf leaf)
    {
        public Leaf Leaf { get; } = leaf;

        public bool Activated { get; set; }
    }
}
