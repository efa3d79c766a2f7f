using System.Globalization;
using Engine.Audio;
using Engine.Testing;
using static Engine.Core.Tests.Audio.AudioFiles;

namespace Engine.Core.Tests.Audio;

public sealed class AudioBackendTests
{
    private readonly AudioClip _half = Clip("half", 0.5);

    [Fact]
    public void Positions_advance_by_pitch_and_voices_end_or_wrap()
    {
        using var backend = new SilentAudioBackend();
        var once = backend.CreateVoice(_half);
        var looped = backend.CreateVoice(_half);
        var fast = backend.CreateVoice(_half);
        backend.SetLoop(looped, true);
        backend.SetPitch(fast, 2f);
        foreach (var voice in new[] { once, looped, fast })
        {
            backend.Play(voice);
        }

        backend.Update(0.2);
        Assert.Equal(0.2, backend.GetPosition(once), 9);
        Assert.Equal(0.4, backend.GetPosition(fast), 9);

        backend.Update(0.2);
        Assert.Equal(AudioVoiceState.Stopped, backend.GetState(fast));
        Assert.Equal(0, backend.GetPosition(fast));

        backend.Update(0.2);
        Assert.Equal(AudioVoiceState.Stopped, backend.GetState(once));
        Assert.Equal(AudioVoiceState.Playing, backend.GetState(looped));
        Assert.Equal(0.1, backend.GetPosition(looped), 9);

        // One long step wraps as many times as it needs.
        backend.Update(1.3);
        Assert.Equal(0.4, backend.GetPosition(looped), 9);
    }

    [Fact]
    public void Sixty_steps_of_a_sixtieth_end_a_one_second_clip()
    {
        using var backend = new SilentAudioBackend();
        var voice = backend.CreateVoice(Clip("second", 1.0));
        backend.Play(voice);

        for (var i = 0; i < 59; i++)
        {
            backend.Update(1.0 / 60.0);
        }

        Assert.Equal(AudioVoiceState.Playing, backend.GetState(voice));
        backend.Update(1.0 / 60.0);
        Assert.Equal(AudioVoiceState.Stopped, backend.GetState(voice));
    }

    [Fact]
    public void The_global_pause_holds_voices_without_changing_their_state()
    {
        using var backend = new SilentAudioBackend();
        var voice = backend.CreateVoice(_half);
        backend.Play(voice);
        backend.Update(0.1);

        backend.Paused = true;
        backend.Update(1.0);
        var late = backend.CreateVoice(_half);
        backend.Play(late);
        backend.Update(1.0);

        Assert.Equal(AudioVoiceState.Playing, backend.GetState(voice));
        Assert.Equal(0.1, backend.GetPosition(voice), 9);
        Assert.Equal(0, backend.GetPosition(late));

        backend.Paused = false;
        backend.Update(0.1);
        Assert.Equal(0.2, backend.GetPosition(voice), 9);
        Assert.Equal(0.1, backend.GetPosition(late), 9);
    }

    [Fact]
    public void Volumes_and_pitches_are_clamped()
    {
        using var backend = new SilentAudioBackend();
        var voice = backend.CreateVoice(_half);

        backend.SetVolume(voice, 1.5f);
        backend.SetPitch(voice, 7f);
        backend.MasterVolume = -2f;

        Assert.True(backend.TryGetVoice(voice, out var info));
        Assert.Equal(1f, info.Volume);
        Assert.Equal(AudioBackendBase.MaxPitch, info.Pitch);
        Assert.Equal(0f, backend.MasterVolume);

        backend.SetVolume(voice, float.NaN);
        backend.SetPitch(voice, -1f);
        backend.MasterVolume = 0.25f;
        Assert.True(backend.TryGetVoice(voice, out info));
        Assert.Equal((0f, 0f, 0.25f), (info.Volume, info.Pitch, backend.MasterVolume));
    }

    [Fact]
    public void Unknown_and_destroyed_voices_are_ignored_and_numbers_are_not_reused()
    {
        var backend = new SilentAudioBackend();
        var first = backend.CreateVoice(_half);
        backend.Play(first);
        Assert.True(backend.DestroyVoice(first));

        backend.Play(first);
        backend.Seek(first, 0.3);
        backend.SetVolume(999, 0.5f);

        Assert.False(backend.DestroyVoice(first));
        Assert.Equal(AudioVoiceState.Stopped, backend.GetState(first));
        Assert.False(backend.TryGetVoice(first, out _));
        Assert.Empty(backend.GetVoices());
        Assert.NotEqual(first, backend.CreateVoice(_half));

        backend.Dispose();
        Assert.Empty(backend.GetVoices());
        Assert.Throws<ObjectDisposedException>(() => backend.CreateVoice(_half));
    }

    /// <summary>The device calls are what a device backend relies on: the state decides, the device follows.</summary>
    [Fact]
    public void The_device_is_told_each_change_of_state_once()
    {
        var backend = new RecordingBackend();
        var a = backend.CreateVoice(_half);
        var b = backend.CreateVoice(_half);
        backend.Seek(a, 0.25);
        backend.Play(a);
        backend.Play(a);
        backend.Pause(a);
        backend.Pause(a);
        backend.Resume(a);
        backend.SetLoop(a, true);
        backend.Update(0.3);
        backend.SetLoop(a, false);
        backend.Seek(a, 0.4);

        backend.Paused = true;
        backend.Play(b);
        backend.Paused = false;
        backend.Update(0.2);
        backend.SetVolume(b, 0.5f);
        backend.SetVolume(b, 0.5f);
        backend.Stop(b);
        backend.Play(b);
        backend.Dispose();

        Assert.Equal(
            [
                "create 1", "create 2",
                "play 1 @0.25", "pause 1", "resume 1", "loop 1 True", "restart 1 @0.05", "loop 1 False", "seek 1 @0.4 running",
                "pause 1", "resume 1", "play 2 @0",
                "stop 1", "volume 2 0.5", "stop 2", "play 2 @0",
                "destroy 1", "stop 2", "destroy 2", "close",
            ],
            backend.Calls);
    }

    [Fact]
    public void Audio_installs_once_per_host_with_the_backend_it_is_given()
    {
        var custom = new SilentAudioBackend();
        using (var host = new HeadlessHost(options => options.Services.Add<IAudioBackend>(custom)))
        {
            Assert.Same(custom, host.Audio);
            Assert.Same(custom, AudioSystem.Backend);
            Assert.Same(custom, AudioSystem.Install(host.Host));
            Assert.Same(custom, AudioSystem.Install(host.Host, custom));
            Assert.Throws<InvalidOperationException>(() => AudioSystem.Install(host.Host, new SilentAudioBackend()));
            Assert.Single(host.Host.GetSystems(FrameStage.Input), s => host.Host.EngineSystemOf(s) == EngineSystem.Audio);
        }

        using var plain = new GameHost(new GameHostOptions { Clock = new ManualClock() });
        Assert.False(AudioSystem.IsInstalled);
        var made = AudioSystem.Install(plain);
        Assert.IsType<SilentAudioBackend>(made);
        Assert.True(AudioSystem.IsInstalled);
    }

    private sealed class RecordingBackend : AudioBackendBase
    {
        public List<string> Calls { get; } = [];

        public override bool HasDevice => true;

        protected override void DeviceCreate(int voice, AudioClip clip) => Add($"create {voice}");

        protected override void DeviceDestroy(int voice) => Add($"destroy {voice}");

        protected override void DevicePlay(int voice, double position) => Add($"play {voice} @{Round(position)}");

        protected override void DeviceStop(int voice) => Add($"stop {voice}");

        protected override void DevicePause(int voice) => Add($"pause {voice}");

        protected override void DeviceResume(int voice) => Add($"resume {voice}");

        protected override void DeviceSeek(int voice, double position, bool running) =>
            Add($"seek {voice} @{Round(position)}{(running ? " running" : " held")}");

        protected override void DeviceRestart(int voice, double position) => Add($"restart {voice} @{Round(position)}");

        protected override void DeviceVolume(int voice, float volume) => Add($"volume {voice} {volume}");

        protected override void DevicePitch(int voice, float pitch) => Add($"pitch {voice} {pitch}");

        protected override void DeviceLoop(int voice, bool loop) => Add($"loop {voice} {loop}");

        protected override void DeviceClose() => Calls.Add("close");

        private static double Round(double value) => Math.Round(value, 6);

        private void Add(FormattableString call) => Calls.Add(call.ToString(CultureInfo.InvariantCulture));
    }
}
