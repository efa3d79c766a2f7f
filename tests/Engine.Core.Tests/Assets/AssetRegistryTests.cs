using System.Text;
using Engine.Assets;
using Engine.Core.Tests.Net;
using Engine.Logging;
using Engine.Threading;

namespace Engine.Core.Tests.Assets;

public sealed class AssetRegistryTests : IDisposable
{
    private static readonly byte[] FontBytes = [0x00, 0x01, 0x00, 0x00, 0xFF];
    private static readonly byte[] LevelBytes = [9, 8, 7];

    private readonly MainThreadQueue _queue = new();
    private readonly TempFolder _resources = new();
    private readonly AssetRegistry _registry;

    public AssetRegistryTests()
    {
        _resources.Write("Localizations/lockit_en.json", "{\"hello\":\"Hello\"}", bom: true);
        _resources.Write("Localizations/lockit_de.json", "{\"hello\":\"Hallo\"}");
        _resources.Write("Data/level.txt", "level as text");
        _resources.Write("Data/level.bytes", LevelBytes);
        _resources.Write("Data/Nested/deep.txt", "deep");
        _resources.Write("Database/other.txt", "not under Data");
        _resources.Write("Fonts/main.ttf", FontBytes);
        _resources.Write("Config/game.json", "{ \"lives\": 5, \"Title\": \"Quiz\", // comment\n }");
        _resources.Write("Config/broken.json", "{ \"lives\": ");
        _registry = new AssetRegistry(_queue, _resources.FullPath);
    }

    public void Dispose() => _resources.Dispose();

    [Fact]
    public void Registered_objects_resolve_by_the_type_asked_for()
    {
        var config = new GameConfig { Lives = 3 };
        var text = new TextAsset("registered text");
        byte[] bytes = [1, 2];
        _registry.Register("Shared/entry", config);
        _registry.Register("Shared/entry", text);
        _registry.Register("Shared/entry", bytes);

        Assert.Same(config, _registry.Load<GameConfig>("Shared/entry"));
        Assert.Same(text, _registry.Load<TextAsset>("Shared/entry"));
        Assert.Same(bytes, _registry.Load<byte[]>("Shared/entry"));
        Assert.Same(config, _registry.Load<IConfig>("Shared/entry"));
        Assert.Null(_registry.Load<string>("Shared/entry"));
        Assert.Null(_registry.Load<GameConfig>("shared/entry"));
    }

    [Fact]
    public void A_template_makes_a_new_object_on_each_load()
    {
        var made = 0;
        _registry.Register("Templates/answer_button", () => new Widget(++made));

        var first = _registry.Load<Widget>("Templates/answer_button");
        var second = _registry.Load<Widget>("Templates/answer_button");
        Assert.True(_registry.TryGetFactory<Widget>("Templates/answer_button", out var factory));

        Assert.Equal(1, first!.Serial);
        Assert.Equal(2, second!.Serial);
        Assert.Equal(3, factory().Serial);
        Assert.False(_registry.TryGetFactory<Widget>("Templates/missing", out _));
    }

    [Fact]
    public void Registering_again_replaces_and_unregister_removes()
    {
        _registry.Register("Config/game", new GameConfig { Lives = 1 });
        _registry.Register("Config/game", new GameConfig { Lives = 2 });

        Assert.Equal(2, _registry.Load<GameConfig>("Config/game")!.Lives);
        Assert.True(_registry.Unregister<GameConfig>("Config/game"));
        Assert.Equal(5, _registry.Load<GameConfig>("Config/game")!.Lives);
    }

    [Fact]
    public void Files_load_by_path_without_extension()
    {
        var lockit = _registry.Load<TextAsset>("Localizations/lockit_en");

        Assert.NotNull(lockit);
        Assert.Equal("lockit_en", lockit.Name);
        Assert.Equal("{\"hello\":\"Hello\"}", lockit.Text);
        Assert.Equal("{\"hello\":\"Hello\"}", _registry.Load<string>("Localizations/lockit_en"));
        Assert.Equal(FontBytes, _registry.Load<byte[]>("Fonts/main"));
        Assert.Null(_registry.Load<TextAsset>("Fonts/main"));
        Assert.Null(_registry.Load<TextAsset>("localizations/lockit_en"));
    }

    [Fact]
    public void Text_and_bytes_files_share_a_path()
    {
        Assert.Equal("level as text", _registry.Load<TextAsset>("Data/level")!.Text);
        Assert.Equal(LevelBytes, _registry.Load<byte[]>("Data/level"));
        Assert.Equal(LevelBytes, _registry.Load<TextAsset>("Data/level.bytes")!.Bytes);
    }

    [Fact]
    public void Json_files_become_the_configuration_type_asked_for()
    {
        using var log = new LogCapture();

        var config = _registry.Load<GameConfig>("Config/game");
        var broken = _registry.Load<GameConfig>("Config/broken");

        Assert.NotNull(config);
        Assert.Equal((5, "Quiz"), (config.Lives, config.Title));
        Assert.Null(broken);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("Config/broken.json", StringComparison.Ordinal));
        Assert.Null(_registry.Load<IConfig>("Config/game"));
    }

    [Fact]
    public void Loaded_files_are_cached_until_unloaded()
    {
        var first = _registry.Load<TextAsset>("Data/level");
        var again = _registry.Load<TextAsset>("Data/level");
        _registry.Unload("Data/level");
        var reloaded = _registry.Load<TextAsset>("Data/level");
        _registry.UnloadAll();

        Assert.Same(first, again);
        Assert.NotSame(first, reloaded);
        Assert.NotSame(reloaded, _registry.Load<TextAsset>("Data/level"));
    }

    [Fact]
    public void A_custom_loader_takes_its_extensions()
    {
        _registry.RegisterLoader((bytes, path) => new FontData(path, bytes.Length), ".ttf", "otf");

        var font = _registry.Load<FontData>("Fonts/main");

        Assert.Equal(new FontData("Fonts/main.ttf", FontBytes.Length), font);
        Assert.Null(_registry.Load<FontData>("Data/level"));
    }

    [Fact]
    public void A_failing_loader_gives_null_and_logs_an_error()
    {
        using var log = new LogCapture();
        _registry.RegisterLoader<FontData>((_, _) => throw new InvalidDataException("bad font"), ".ttf");

        Assert.Null(_registry.Load<FontData>("Fonts/main"));
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Exception is InvalidDataException);
    }

    [Fact]
    public void LoadAll_gives_every_asset_of_the_type_under_a_folder()
    {
        _registry.Register("Data/registered", new TextAsset("from code"));

        var texts = _registry.LoadAll<TextAsset>("Data").Select(t => t.Text);
        var everything = _registry.LoadAll<TextAsset>("");
        var lockits = _registry.LoadAll<TextAsset>("Localizations/");

        Assert.Equal(["deep", "level as text", "from code"], texts);
        Assert.Equal(8, everything.Length);
        Assert.Equal(["lockit_de", "lockit_en"], lockits.Select(l => l.Name));
        Assert.Empty(_registry.LoadAll<TextAsset>("Missing"));
    }

    [Fact]
    public void Unknown_name_gives_null_with_a_hint_at_debug_level()
    {
        using var log = new LogCapture();

        var asset = _registry.Load<TextAsset>("Localizations/lockit_enn");

        Assert.Null(asset);
        var hint = Assert.Single(log.Entries, e => e.Message.StartsWith("[Resources]", StringComparison.Ordinal));
        Assert.Equal(LogLevel.Debug, hint.Level);
        Assert.Contains("\"Localizations/lockit_en\"", hint.Message);
    }

    public static TheoryData<string, string> Hints => new()
    {
        { "Localizations/lockit_enn", "[Resources] no TextAsset at \"Localizations/lockit_enn\"; closest: \"Localizations/lockit_en\", \"Localizations/lockit_de\"" },
        { "Config/gane", "[Resources] no TextAsset at \"Config/gane\"; closest: \"Config/game\", \"Config/broken\"" },
        { "Data/levek", "[Resources] no TextAsset at \"Data/levek\"; closest: \"Data/levea\", \"Data/leveb\", \"Data/levec\"" },
        { "Fonts/maim", "[Resources] no TextAsset at \"Fonts/maim\"; closest: \"Fonts/main\", \"Fonts/mains\"" },
        { "Dat", "[Resources] no TextAsset at \"Dat\"" },
    };

    [Theory]
    [MemberData(nameof(Hints))]
    public void The_hint_names_up_to_three_closest_paths_of_files_and_registrations(string path, string expected)
    {
        foreach (var registered in new[] { "Data/levec", "Data/leveb", "Data/levea", "Fonts/mains", "Config/game" })
        {
            _registry.Register(registered, new TextAsset("registered"));
        }

        using var log = new LogCapture();

        Assert.Null(_registry.Load<TextAsset>(path));

        Assert.Equal(expected, Assert.Single(log.Entries, e => e.Message.StartsWith("[Resources]", StringComparison.Ordinal)).Message);
    }

    [Theory]
    [InlineData("../secret")]
    [InlineData("Data/../../secret")]
    [InlineData("/Data/level")]
    [InlineData("C:/Data/level")]
    [InlineData("Data\\level")]
    [InlineData("Data//level")]
    [InlineData("./Data/level")]
    [InlineData("")]
    public void Paths_outside_the_registry_form_are_rejected(string path)
    {
        Assert.Throws<ArgumentException>(() => _registry.Load<TextAsset>(path));
        Assert.Throws<ArgumentException>(() => _registry.LoadAsync<TextAsset>(path));
        Assert.Throws<ArgumentException>(() => _registry.Register(path, new TextAsset("x")));
    }

    [Fact]
    public void LoadAsync_of_a_file_is_done_when_the_main_thread_drains()
    {
        var request = _registry.LoadAsync<TextAsset>("Data/level");
        var thread = 0;
        request.Completed += _ => thread = Environment.CurrentManagedThreadId;
        Pump.UntilPosted(_queue);

        Assert.False(request.IsDone);
        Assert.Null(request.Asset);

        _queue.Drain();

        Assert.True(request.IsDone);
        Assert.Equal(1f, request.Progress);
        Assert.Equal("level as text", request.Asset!.Text);
        Assert.Equal(Environment.CurrentManagedThreadId, thread);
        Assert.Same(request.Asset, _registry.Load<TextAsset>("Data/level"));
    }

    [Fact]
    public void LoadAsync_of_a_template_runs_the_factory_on_the_next_drain()
    {
        var factoryThread = 0;
        _registry.Register("Templates/popup", () =>
        {
            factoryThread = Environment.CurrentManagedThreadId;
            return new Widget(1);
        });

        var request = _registry.LoadAsync<Widget>("Templates/popup");
        var missing = _registry.LoadAsync<Widget>("Templates/none");

        Assert.False(request.IsDone);
        _queue.Drain();
        Assert.True(request.IsDone);
        Assert.Equal(Environment.CurrentManagedThreadId, factoryThread);
        Pump.Until(_queue, () => missing.IsDone);
        Assert.Null(missing.Asset);
    }

    [Fact]
    public void Resources_forwards_to_the_current_registry()
    {
        var previous = Resources.Current;
        try
        {
            Resources.Current = null;
            Assert.Throws<InvalidOperationException>(() => Resources.Load<TextAsset>("Data/level"));

            Resources.Current = _registry;
            Assert.Equal("level as text", Resources.Load<TextAsset>("Data/level")!.Text);
            Assert.Equal(2, Resources.LoadAll<TextAsset>("Localizations").Length);
        }
        finally
        {
            Resources.Current = previous;
        }
    }

    [Fact]
    public void Refresh_sees_files_added_later()
    {
        Assert.Null(_registry.Load<TextAsset>("Late/added"));
        _resources.Write("Late/added.txt", "late");

        _registry.Refresh();

        Assert.Equal("late", _registry.Load<TextAsset>("Late/added")!.Text);
        Assert.Equal(Encoding.UTF8.GetBytes("late"), _registry.Load<byte[]>("Late/added"));
    }

    public interface IConfig
    {
        int Lives { get; }
    }

    public sealed class GameConfig : IConfig
    {
        public int Lives { get; set; }

        public string Title { get; set; } = "";
    }

    public sealed record Widget(int Serial);

    public sealed record FontData(string Path, int Length);
}
