using System.Runtime.InteropServices;
using Engine.Logging;
using Engine.Raylib;
using Engine.Raylib.Audio;
using Engine.Testing;
using Raylib_cs;

namespace Game.SmokeTests;

/// <summary>Where raylib's log lines go: into the log at once, or held while the audio device is looked for.</summary>
public sealed class RaylibLogTests : IDisposable
{
    private readonly LogCapture _log = new();

    public void Dispose() => _log.Dispose();

    // What raylib 5.5 writes when it looks for an audio device, found or not, with the level each is logged at.
    private static readonly (TraceLogLevel Raylib, string Message, LogLevel Logged)[] Samples =
    [
        (TraceLogLevel.Warning, "AUDIO: Failed to initialize playback device", LogLevel.Warning),
        (TraceLogLevel.Info, "AUDIO: Device initialized successfully", LogLevel.Debug),
        (TraceLogLevel.Info, "    > Backend:       miniaudio | ALSA", LogLevel.Debug),
        (TraceLogLevel.Error, "AUDIO: Failed to initialize context", LogLevel.Error),
    ];

    public static TheoryData<TraceLogLevel, string, LogLevel> DeviceLines
    {
        get
        {
            var data = new TheoryData<TraceLogLevel, string, LogLevel>();
            foreach (var (raylib, message, logged) in Samples)
            {
                data.Add(raylib, message, logged);
            }

            return data;
        }
    }

    [Theory]
    [MemberData(nameof(DeviceLines))]
    public void Without_a_hold_a_line_is_logged_at_once_at_its_level(TraceLogLevel level, string message, LogLevel expected)
    {
        RaylibLog.Route(level, message);

        var entry = Assert.Single(_log.Entries);
        Assert.Equal((expected, "[Raylib] " + message), (entry.Level, entry.Message));
    }

    [Theory]
    [MemberData(nameof(DeviceLines))]
    public void Held_lines_are_logged_at_their_levels_when_the_device_was_found(TraceLogLevel level, string message, LogLevel expected)
    {
        using (var hold = RaylibLog.Hold())
        {
            RaylibLog.Route(level, message);
            Assert.Empty(_log.Entries);
            hold.Release(asDebug: false);
        }

        var entry = Assert.Single(_log.Entries);
        Assert.Equal((expected, "[Raylib] " + message), (entry.Level, entry.Message));
    }

    [Fact]
    public void Held_lines_go_to_the_log_file_as_debug_lines_when_no_device_was_found_and_the_hold_ends()
    {
        var hold = RaylibLog.Hold();
        foreach (var (level, message, _) in Samples)
        {
            RaylibLog.Route(level, message);
        }

        hold.Release(asDebug: true);
        RaylibLog.Route(TraceLogLevel.Warning, "TEXTURE: Failed to load texture");
        hold.Dispose();

        Assert.Equal(Samples.Length + 1, _log.Entries.Count);
        Assert.All(_log.Entries.SkipLast(1), e => Assert.Equal(LogLevel.Debug, e.Level));
        Assert.Equal((LogLevel.Warning, "[Raylib] TEXTURE: Failed to load texture"), (_log.Entries[^1].Level, _log.Entries[^1].Message));
    }

    [Fact]
    public void A_hold_keeps_only_the_lines_of_its_own_thread()
    {
        using var hold = RaylibLog.Hold();
        var other = new Thread(() => RaylibLog.Route(TraceLogLevel.Warning, "GLFW: Error: 65543"));
        other.Start();
        other.Join();
        RaylibLog.Route(TraceLogLevel.Warning, "AUDIO: Failed to initialize playback device");

        var entry = Assert.Single(_log.Entries);
        Assert.Equal((LogLevel.Warning, "[Raylib] GLFW: Error: 65543"), (entry.Level, entry.Message));
        hold.Release(asDebug: true);
        Assert.Equal(LogLevel.Debug, _log.Entries[^1].Level);
    }

    [Fact]
    public void One_hold_at_a_time()
    {
        using var hold = RaylibLog.Hold();

        Assert.Throws<InvalidOperationException>(RaylibLog.Hold);
    }

    [SkippableFact]
    public void Alsa_lines_printed_while_held_are_kept_for_the_log_file()
    {
        using var hold = AlsaErrors.Hold();
        Skip.IfNot(hold.IsActive, "no ALSA library on this machine");

        // Opening an unknown device makes ALSA report it through its error handler.
        Assert.NotEqual(0, OpenAlsaPlayback("quizbox-no-such-device"));
        hold.Release();

        Assert.Contains(_log.Entries, e => e.Level == LogLevel.Debug && e.Message.StartsWith("[Audio] ALSA lib ", StringComparison.Ordinal)
            && e.Message.Contains("Unknown PCM", StringComparison.Ordinal));
    }

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int PcmOpen(out nint pcm, [MarshalAs(UnmanagedType.LPUTF8Str)] string name, int stream, int mode);

    private static int OpenAlsaPlayback(string device)
    {
        var library = NativeLibrary.Load("libasound.so.2");
        var open = Marshal.GetDelegateForFunctionPointer<PcmOpen>(NativeLibrary.GetExport(library, "snd_pcm_open"));
        return open(out _, device, 0, 0);
    }
}
