using System.Runtime.InteropServices;
using System.Text;
using Engine.Audio;
using Engine.Logging;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Engine.Raylib.Audio;

/// <summary>
/// Sound through raylib's audio device. The voice state lives in <see cref="AudioBackendBase"/>; this class only
/// makes the device follow it. Short clips are decoded once into a sound and each voice plays an alias of it, so
/// several voices of one clip sound at once; long clips (and all voices of them) stream as music, refilled each
/// frame. Make it with <see cref="Create"/>, which falls back to the silent backend where there is no device.
/// </summary>
public sealed class RaylibAudioBackend : AudioBackendBase
{
    /// <summary>Clips at least this long stream instead of being decoded whole.</summary>
    public const double StreamFromSeconds = 10.0;

    /// <summary>The lowest pitch raylib is given; a pitch of 0 is held still by the shared state.</summary>
    private const float MinDevicePitch = 0.01f;

    private static readonly Lock DeviceGate = new();
    private static bool? _deviceReady;

    private readonly Dictionary<AudioClip, SharedSound> _sounds = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<int, DeviceVoice> _voices = [];

    private RaylibAudioBackend()
    {
    }

    public override bool HasDevice => true;

    /// <summary>The one line logged (as a warning, so that the console shows it) where no audio device is found.</summary>
    public const string NoDeviceMessage = "[Audio] No audio device was found: the game plays silent.";

    /// <summary>
    /// The raylib backend when the audio device opens, else a <see cref="SilentAudioBackend"/> (with the warning
    /// <see cref="NoDeviceMessage"/>, logged on the first call only). The device is opened once per process, on the
    /// first call, and stays open.
    /// </summary>
    public static IAudioBackend Create()
    {
        return OpenDevice() ? new RaylibAudioBackend() : new SilentAudioBackend();
    }

    protected override void DeviceCreate(int voice, AudioClip clip)
    {
        var made = clip.Duration >= StreamFromSeconds ? LoadMusic(clip) : LoadAlias(clip);
        if (made is not null)
        {
            _voices[voice] = made;
        }
    }

    protected override unsafe void DeviceDestroy(int voice)
    {
        if (!_voices.Remove(voice, out var found))
        {
            return;
        }

        if (found.IsMusic)
        {
            Rl.UnloadMusicStream(found.Music);
            NativeMemory.Free(found.MusicData);
            return;
        }

        Rl.UnloadSoundAlias(found.Sound);
        if (_sounds.TryGetValue(found.Clip, out var shared) && --shared.Users == 0)
        {
            Rl.UnloadSound(shared.Sound);
            _sounds.Remove(found.Clip);
        }
    }

    protected override void DevicePlay(int voice, double position)
    {
        if (!_voices.TryGetValue(voice, out var found))
        {
            return;
        }

        if (found.IsMusic)
        {
            Rl.PlayMusicStream(found.Music);
            if (position > 0)
            {
                Rl.SeekMusicStream(found.Music, (float)position);
            }

            // Fill the stream's buffers now rather than at the next frame.
            Rl.UpdateMusicStream(found.Music);
        }
        else
        {
            // A sound cannot start part way: it plays from its start.
            Rl.PlaySound(found.Sound);
        }
    }

    protected override void DeviceStop(int voice)
    {
        if (_voices.TryGetValue(voice, out var found))
        {
            if (found.IsMusic)
            {
                Rl.StopMusicStream(found.Music);
            }
            else
            {
                Rl.StopSound(found.Sound);
            }
        }
    }

    protected override void DevicePause(int voice)
    {
        if (_voices.TryGetValue(voice, out var found))
        {
            if (found.IsMusic)
            {
                Rl.PauseMusicStream(found.Music);
            }
            else
            {
                Rl.PauseSound(found.Sound);
            }
        }
    }

    protected override void DeviceResume(int voice)
    {
        if (_voices.TryGetValue(voice, out var found))
        {
            if (found.IsMusic)
            {
                Rl.ResumeMusicStream(found.Music);
            }
            else
            {
                Rl.ResumeSound(found.Sound);
            }
        }
    }

    protected override void DeviceSeek(int voice, double position, bool running)
    {
        if (!_voices.TryGetValue(voice, out var found))
        {
            return;
        }

        if (found.IsMusic)
        {
            Rl.SeekMusicStream(found.Music, (float)position);
        }
        else if (running && position <= 0)
        {
            // Sounds can only go back to their start.
            Rl.PlaySound(found.Sound);
        }
    }

    protected override void DeviceRestart(int voice, double position)
    {
        // Music loops on the device by its looping flag; a sound is played again.
        if (_voices.TryGetValue(voice, out var found) && !found.IsMusic)
        {
            Rl.PlaySound(found.Sound);
        }
    }

    protected override void DeviceVolume(int voice, float volume)
    {
        if (_voices.TryGetValue(voice, out var found))
        {
            if (found.IsMusic)
            {
                Rl.SetMusicVolume(found.Music, volume);
            }
            else
            {
                Rl.SetSoundVolume(found.Sound, volume);
            }
        }
    }

    protected override void DevicePitch(int voice, float pitch)
    {
        if (_voices.TryGetValue(voice, out var found))
        {
            var devicePitch = Math.Max(pitch, MinDevicePitch);
            if (found.IsMusic)
            {
                Rl.SetMusicPitch(found.Music, devicePitch);
            }
            else
            {
                Rl.SetSoundPitch(found.Sound, devicePitch);
            }
        }
    }

    protected override void DeviceLoop(int voice, bool loop)
    {
        if (_voices.TryGetValue(voice, out var found) && found.IsMusic)
        {
            found.Music.Looping = loop;
        }
    }

    protected override void DeviceMasterVolume(float volume) => Rl.SetMasterVolume(volume);

    protected override void DeviceUpdate()
    {
        foreach (var voice in _voices.Values)
        {
            if (voice.IsMusic)
            {
                Rl.UpdateMusicStream(voice.Music);
            }
        }
    }

    protected override void DeviceClose()
    {
        // The voices are gone; the device stays open for the rest of the process.
        foreach (var shared in _sounds.Values)
        {
            Rl.UnloadSound(shared.Sound);
        }

        _sounds.Clear();
    }

    private static bool OpenDevice()
    {
        lock (DeviceGate)
        {
            if (_deviceReady is { } ready)
            {
                return ready;
            }

            // Looking for a device makes raylib and ALSA print many lines; where none is found they only say so at
            // length, so they go to the log file as debug lines and Create says it once.
            RaylibLog.Install();
            using var raylibLines = RaylibLog.Hold();
            using (var alsaLines = AlsaErrors.Hold())
            {
                Rl.InitAudioDevice();
                _deviceReady = Rl.IsAudioDeviceReady();
            }

            raylibLines.Release(asDebug: !_deviceReady.Value);
            if (!_deviceReady.Value)
            {
                Log.Warning(NoDeviceMessage);
            }

            return _deviceReady.Value;
        }
    }

    private static unsafe DeviceVoice? LoadMusic(AudioClip clip)
    {
        // The stream reads its file while it plays: the bytes live in native memory until the music is unloaded.
        var bytes = clip.FileBytes.Span;
        var data = (byte*)NativeMemory.Alloc((nuint)bytes.Length);
        bytes.CopyTo(new Span<byte>(data, bytes.Length));
        var fileTypeBytes = Encoding.ASCII.GetBytes(clip.FileType + "\0");
        Music music;
        fixed (byte* fileType = fileTypeBytes)
        {
            music = Rl.LoadMusicStreamFromMemory((sbyte*)fileType, data, bytes.Length);
        }

        if (!Rl.IsMusicValid(music))
        {
            NativeMemory.Free(data);
            Log.Warning($"[Audio] \"{clip.Name}\" could not be opened as a stream; it plays silently");
            return null;
        }

        music.Looping = false;
        return new DeviceVoice(clip) { IsMusic = true, Music = music, MusicData = data };
    }

    private DeviceVoice? LoadAlias(AudioClip clip)
    {
        if (!_sounds.TryGetValue(clip, out var shared))
        {
            var wave = Rl.LoadWaveFromMemory(clip.FileType, clip.FileBytes.ToArray());
            if (!Rl.IsWaveValid(wave))
            {
                Log.Warning($"[Audio] \"{clip.Name}\" could not be decoded by the device; it plays silently");
                return null;
            }

            var sound = Rl.LoadSoundFromWave(wave);
            Rl.UnloadWave(wave);
            if (!Rl.IsSoundValid(sound))
            {
                Log.Warning($"[Audio] \"{clip.Name}\" could not be loaded as a sound; it plays silently");
                return null;
            }

            shared = new SharedSound(sound);
            _sounds[clip] = shared;
        }

        shared.Users++;
        return new DeviceVoice(clip) { Sound = Rl.LoadSoundAlias(shared.Sound) };
    }

    /// <summary>A decoded clip and how many voices play aliases of it.</summary>
    private sealed class SharedSound(Sound sound)
    {
        public Sound Sound { get; } = sound;

        public int Users { get; set; }
    }

    private sealed unsafe class DeviceVoice(AudioClip clip)
    {
        public AudioClip Clip { get; } = clip;

        public bool IsMusic { get; init; }

        public Sound Sound { get; init; }

        /// <summary>A field, so that the looping flag is set on the stored value.</summary>
        public Music Music;

        public byte* MusicData { get; init; }
    }
}
