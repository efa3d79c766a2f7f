using Engine.Assets;

namespace Engine.Audio;

/// <summary>
/// Audio on a host: <see cref="Install"/> puts a backend into the host's services, makes ".wav" and ".ogg" files
/// loadable as <see cref="AudioClip"/> (<c>Resources.Load&lt;AudioClip&gt;("Audio/tap")</c>) and adds the frame
/// system that advances the voices. The static members act on the current host's backend, like a listener:
/// <see cref="MasterVolume"/> and <see cref="Paused"/>.
/// </summary>
public static class AudioSystem
{
    /// <summary>The asset file extensions that load as clips, in order of preference.</summary>
    public static readonly IReadOnlyList<string> ClipExtensions = [".wav", ".ogg"];

    /// <summary>The current host's backend; throws when audio was not installed.</summary>
    public static IAudioBackend Backend => BackendOf(GameHost.RequireCurrent());

    /// <summary>Whether the current host has an audio backend.</summary>
    public static bool IsInstalled => GameHost.Current?.Services.Contains<IAudioBackend>() ?? false;

    /// <inheritdoc cref="IAudioBackend.MasterVolume"/>
    public static float MasterVolume
    {
        get => Backend.MasterVolume;
        set => Backend.MasterVolume = value;
    }

    /// <inheritdoc cref="IAudioBackend.Paused"/>
    public static bool Paused
    {
        get => Backend.Paused;
        set => Backend.Paused = value;
    }

    /// <summary>
    /// Installs audio on <paramref name="host"/> with <paramref name="backend"/>, or with the backend already in
    /// <see cref="GameHost.Services"/> (from <see cref="GameHostOptions.Services"/>), or else with a new
    /// <see cref="SilentAudioBackend"/>. Registers the clip loader with the host's assets and adds an
    /// <see cref="FrameStage.Input"/> system that advances the voices by each frame's unscaled time, so that
    /// Start and Update see where playback is now; it runs first of the input stage (<see cref="EngineSystem.Audio"/>). The caller keeps ownership of the backend and disposes it after
    /// the host. Installing again with the same backend (or none) returns the installed one.
    /// </summary>
    /// <exception cref="InvalidOperationException">The host already has another audio backend.</exception>
    public static IAudioBackend Install(GameHost host, IAudioBackend? backend = null)
    {
        ArgumentNullException.ThrowIfNull(host);
        host.EnsureMainThread();
        var installed = host.GetSystems(FrameStage.Input).OfType<AudioFrameSystem>().FirstOrDefault();
        if (host.Services.TryGet<IAudioBackend>(out var existing))
        {
            if (backend is not null && !ReferenceEquals(backend, existing))
            {
                throw new InvalidOperationException("The host already has an audio backend; install audio once.");
            }

            backend = existing;
        }

        backend ??= new SilentAudioBackend();
        if (installed is not null)
        {
            return installed.Backend;
        }

        host.Services.Set(backend);
        RegisterLoaders(host.Assets);
        host.AddEngineSystem(EngineSystem.Audio, new AudioFrameSystem(backend));
        return backend;
    }

    /// <summary>Makes ".wav" and ".ogg" files of <paramref name="assets"/> load as <see cref="AudioClip"/>.</summary>
    public static void RegisterLoaders(AssetRegistry assets)
    {
        ArgumentNullException.ThrowIfNull(assets);
        assets.RegisterLoader(AudioClip.FromFile, [.. ClipExtensions]);
    }

    internal static IAudioBackend BackendOf(GameHost host) =>
        host.Services.TryGet<IAudioBackend>(out var backend)
            ? backend
            : throw new InvalidOperationException(
                "No audio backend on the host: call AudioSystem.Install(host) at start-up (HeadlessHost does it).");

    /// <summary>Advances the voices by the frame's real time, before the frame's components run.</summary>
    private sealed class AudioFrameSystem(IAudioBackend backend) : IFrameSystem
    {
        public IAudioBackend Backend { get; } = backend;

        public FrameStage Stage => FrameStage.Input;

        public void Run(FrameContext frame) => Backend.Update(frame.Time.UnscaledDelta);
    }
}
