namespace Engine.Testing;

/// <summary>
/// A <see cref="GameHost"/> for tests: a manual clock, a wall clock that follows it (from 2024-01-01 12:00 UTC, no
/// local offset), a <see cref="HeadlessBackend"/> and a temporary persistent data folder deleted on dispose. Frames
/// advance by <see cref="FixedStep"/>. Error lines logged while it lives fail <see cref="Dispose"/> unless declared
/// with <see cref="ExpectLog"/>. The actions of <see cref="OnCreated"/> run on every new host.
/// </summary>
public sealed partial class HeadlessHost : IDisposable
{
    public const double DefaultStep = 1.0 / 60.0;

    private static readonly DateTime WallClockStart = new(2024, 1, 1, 12, 0, 0, DateTimeKind.Utc);

    private double _fixedStep = DefaultStep;
    private bool _disposed;

    /// <param name="configure">Changes the options before the host is made (services, data path, a backend of null).</param>
    public HeadlessHost(Action<GameHostOptions>? configure = null)
    {
        Log = new LogCapture();
        DataPath = Path.Combine(Path.GetTempPath(), "engine-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataPath);
        try
        {
            Clock = new ManualClock();
            WallClock = new ManualWallClock(WallClockStart, Clock);
            Backend = new HeadlessBackend();
            var options = new GameHostOptions
            {
                Clock = Clock,
                WallClock = WallClock,
                Backend = Backend,
                DataPath = AppContext.BaseDirectory,
                PersistentDataPath = DataPath,
            };
            configure?.Invoke(options);
            Host = new GameHost(options);
            Audio = InstallAudio(Host);
            foreach (var action in OnCreated.ToArray())
            {
                action(this);
            }
        }
        catch
        {
            Host?.Dispose();
            Cleanup();
            throw;
        }
    }

    /// <summary>
    /// Actions run on every new host right after its <see cref="GameHost"/> is made (audio installed), in the order
    /// added, before the test sees the host: a test assembly adds one from a module initializer to install what
    /// all its hosts need, such as the platform's doubles. Changes reach the hosts made afterwards.
    /// </summary>
    public static IList<Action<HeadlessHost>> OnCreated { get; } = new List<Action<HeadlessHost>>();

    public GameHost Host { get; }

    public ManualClock Clock { get; }

    public ManualWallClock WallClock { get; }

    /// <summary>The headless backend (also when the options replaced it, this one is kept for focus and draw checks).</summary>
    public HeadlessBackend Backend { get; }

    public RecordingRenderer Renderer => Backend.Renderer;

    public LogCapture Log { get; }

    /// <summary>A temporary folder, the host's persistent data path.</summary>
    public string DataPath { get; }

    public FrameTime Time => Host.Time;

    public SceneService Scenes => Host.Scenes;

    /// <summary>The length of one frame for <see cref="RunFrame()"/>, <see cref="RunFrames"/> and <see cref="Advance"/>.</summary>
    public double FixedStep
    {
        get => _fixedStep;
        set => _fixedStep = value > 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "A frame step is positive.");
    }

    /// <summary>Runs one frame of <see cref="FixedStep"/>.</summary>
    public void RunFrame() => RunFrame(_fixedStep);

    /// <summary>Runs one frame of the given length (a long frame is one long step).</summary>
    public void RunFrame(double seconds)
    {
        Clock.Advance(seconds);
        Host.RunFrame();
    }

    public void RunFrames(int count)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        for (var i = 0; i < count; i++)
        {
            RunFrame();
        }
    }

    /// <summary>Runs as many fixed-step frames as <paramref name="seconds"/> need; returns how many ran.</summary>
    public int Advance(double seconds)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(seconds);
        var frames = (int)Math.Ceiling((seconds / _fixedStep) - 1e-9);
        RunFrames(frames);
        return frames;
    }

    /// <summary>Runs frames until the condition holds (tested before each frame); false when it did not within <paramref name="maxFrames"/>.</summary>
    public bool TryRunUntil(Func<bool> condition, int maxFrames = 600)
    {
        ArgumentNullException.ThrowIfNull(condition);
        for (var frame = 0; ; frame++)
        {
            if (condition())
            {
                return true;
            }

            if (frame >= maxFrames)
            {
                return false;
            }

            RunFrame();
        }
    }

    /// <summary>Runs frames until the condition holds; throws when it did not within <paramref name="maxFrames"/>.</summary>
    public void RunUntil(Func<bool> condition, int maxFrames = 600, string? what = null)
    {
        if (!TryRunUntil(condition, maxFrames))
        {
            throw new TimeoutException(
                $"{what ?? "The condition"} did not hold within {maxFrames} frames ({maxFrames * _fixedStep:0.###} s at {_fixedStep:0.#####} s a frame).");
        }
    }

    /// <inheritdoc cref="LogCapture.Expect"/>
    public void ExpectLog(string substring) => Log.Expect(substring);

    /// <summary>Sets the window focus; the host raises the change at the next frame.</summary>
    public void SetFocused(bool focused) => Backend.IsFocused = focused;

    /// <summary>Minimises or restores the window; the host raises pause or resume at the next frame.</summary>
    public void SetMinimized(bool minimized) => Backend.IsMinimized = minimized;

    /// <summary>Finds an object by name or path over all scenes; see <see cref="SceneQuery.Find"/>.</summary>
    public GameObject? Find(string nameOrPath, bool includeInactive = true) => SceneQuery.Find(Host, nameOrPath, includeInactive);

    /// <summary>Like <see cref="Find"/>, but throws when there is no such object.</summary>
    public GameObject Get(string nameOrPath) => SceneQuery.Get(Host, nameOrPath);

    /// <summary>Disposes the host, deletes the data folder and then fails if the log holds unexpected errors.</summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        try
        {
            Host.Dispose();
        }
        finally
        {
            Cleanup();
        }

        Log.Verify();
    }

    private void Cleanup()
    {
        Log.Dispose();
        try
        {
            if (Directory.Exists(DataPath))
            {
                Directory.Delete(DataPath, recursive: true);
            }
        }
        catch (IOException)
        {
            // A file still open by the test: the folder stays in the temp directory.
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
