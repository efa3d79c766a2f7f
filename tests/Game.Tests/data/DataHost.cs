using System.Diagnostics;
using Dravolt.DataManager;
using Engine.Assets;
using Engine.Serialization;
using Engine.Testing;
using MessagePack;

namespace Game.Tests.Data;

/// <summary>
/// A headless host with the data manager initialised and a temporary resources folder and streaming-assets folder.
/// </summary>
internal sealed class DataHost : IDisposable
{
    private readonly string _previousStreamingRoot = StreamingAssets.Root;

    public DataHost(Action<AssetRegistry>? registerAssets = null)
    {
        Root = Path.Combine(Path.GetTempPath(), "data-tests", Guid.NewGuid().ToString("N"));
        ResourcesRoot = Path.Combine(Root, "Resources");
        StreamingRoot = Path.Combine(Root, "StreamingAssets");
        Directory.CreateDirectory(ResourcesRoot);
        Directory.CreateDirectory(StreamingRoot);
        StreamingAssets.Root = StreamingRoot;
        Host = new HeadlessHost(options => options.ResourcesRoot = ResourcesRoot);
        registerAssets?.Invoke(Host.Host.Assets);
        DM.Initialize();
        Saves = Path.Combine(Host.DataPath, "saves");
        Directory.CreateDirectory(Saves);
    }

    public HeadlessHost Host { get; }

    public string Root { get; }

    public string ResourcesRoot { get; }

    public string StreamingRoot { get; }

    /// <summary>A folder for the test's local files.</summary>
    public string Saves { get; }

    public string SavePath(string name) => Path.Combine(Saves, name);

    /// <summary>Runs frames until the condition holds, for work on real threads; fails after a few real seconds.</summary>
    public void PumpUntil(Func<bool> condition, string what = "the condition", double seconds = 5)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed.TotalSeconds > seconds)
            {
                Assert.Fail($"Timed out waiting for {what}");
            }

            Host.RunFrame();
            Thread.Sleep(1);
        }
    }

    /// <summary>Runs frames until the operation's single callback came, and returns what it handed over.</summary>
    public T Await<T>(Action<Action<T>> start, string what = "the callback")
    {
        var calls = 0;
        T result = default!;
        start(value =>
        {
            calls++;
            result = value;
        });
        PumpUntil(() => calls > 0, what);
        Host.RunFrames(3);
        Assert.Equal(1, calls);
        return result;
    }

    public void Dispose()
    {
        try
        {
            Host.Dispose();
        }
        finally
        {
            StreamingAssets.Root = _previousStreamingRoot;
            try
            {
                Directory.Delete(Root, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }
}

/// <summary>A saved record of the binary serialiser, like the level in progress.</summary>
[BinaryContract("test-progress", 1)]
[MessagePackObject]
public sealed class ProgressRecord
{
    [Key(0)]
    public string Category { get; set; } = "";

    [Key(1)]
    public List<int> Answers { get; set; } = [];

    public override bool Equals(object? obj) =>
        obj is ProgressRecord other && other.Category == Category && other.Answers.SequenceEqual(Answers);

    public override int GetHashCode() => Category.GetHashCode(StringComparison.Ordinal);
}

/// <summary>Another saved record, to show that a file of one record never reads as the other.</summary>
[BinaryContract("test-board", 1)]
[MessagePackObject]
public sealed class BoardRecord
{
    [Key(0)]
    public int Week { get; set; }
}

/// <summary>A JSON record, like the live-operations progress.</summary>
public sealed class JsonRecord
{
    public string Name { get; set; } = "";

    public int Stars { get; set; }
}
