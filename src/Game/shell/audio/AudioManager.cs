using System.Globalization;
using Dravolt.Tools;
using Engine;
using Engine.Audio;
using Engine.Logging;
using Engine.Storage;
using Engine.Tweens;

namespace Dravolt.Audio;

/// <summary>
/// Short sounds by key and the background music, with the player's music and sounds switches kept in the settings
/// store. The sources and clips live on <see cref="AudioManagerHelper.Instance"/>; the sounds switch is the mute
/// state of its short-sound sources. Sounds and fades run on real time. Main thread only.
/// </summary>
/// <typeparam name="T">The sound keys; a key's value is its clip's index in the pack's other sounds.</typeparam>
public static class AudioManager<T>
    where T : struct, Enum
{
    public const string MUSIC_ENABLED_KEY = "music_enabled";
    public const string SOUNDS_ENABLED_KEY = "sounds_enabled";
    public const string TRACK_ID_KEY = "track_id";

    /// <summary>The volume the music plays at.</summary>
    public const float MusicVolume = 0.3f;

    public const float MusicFadeInSeconds = 0.1f;
    public const float MusicFadeOutSeconds = 0.2f;

    /// <summary>How long <see cref="HideSoundSource"/> takes to fade the short sounds out.</summary>
    public const float HideSoundSeconds = 1f;

    private const string LogPrefix = "[AudioManager]";

    private static readonly HashSet<int> ReportedSounds = [];

    private static Action? _onChangedTrack;
    private static bool _musicEnabled;
    private static bool _musicPlaying;
    private static bool _isInitialized;
    private static SoundsFade? _hideAndStopTween;
    private static Tween? _fadingMusicTween;

    static AudioManager() => HostState.Register(typeof(AudioManager<T>), ResetForTests);

    /// <summary>Raised after <see cref="ChangeTrack"/>.</summary>
    /// <remarks>Add and remove handlers on the main thread only; the handler list takes no lock.</remarks>
    public static event Action? OnChangedTrack
    {
        add => _onChangedTrack += value;
        remove => _onChangedTrack -= value;
    }

    /// <summary>True once <see cref="Initialize"/> has run.</summary>
    public static bool IsInitialized => _isInitialized;

    /// <summary>The music switch; setting a new value fades the music in or out. Nothing is stored.</summary>
    public static bool MusicEnabled
    {
        get => _musicEnabled;
        set
        {
            if (value == _musicEnabled)
            {
                return;
            }

            _musicEnabled = value;
            UpdateMusic();
        }
    }

    /// <summary>
    /// The sounds switch: the short-sound sources are not muted (false without a host). Setting it mutes or
    /// unmutes every short-sound source. Nothing is stored.
    /// </summary>
    public static bool SoundsEnabled
    {
        get => AudioManagerHelper.Instance?.SourcesOneSound is [var first, ..] && !first.Mute;
        set
        {
            if (AudioManagerHelper.Instance is not { } helper)
            {
                return;
            }

            foreach (var source in helper.SourcesOneSound)
            {
                source.Mute = !value;
            }
        }
    }

    /// <summary>
    /// Reads the switches: each is the player's stored choice when there is one, else its getter's default.
    /// Nothing is stored and the music is not updated.
    /// </summary>
    public static void Initialize(Func<bool> defaultMusicEnabledGetter, Func<bool> defaultSoundsEnabledGetter)
    {
        ArgumentNullException.ThrowIfNull(defaultMusicEnabledGetter);
        ArgumentNullException.ThrowIfNull(defaultSoundsEnabledGetter);
        _musicEnabled = Prefs.HasKey(MUSIC_ENABLED_KEY) ? PrefsExtensions.GetBool(MUSIC_ENABLED_KEY) : defaultMusicEnabledGetter();
        SoundsEnabled = Prefs.HasKey(SOUNDS_ENABLED_KEY) ? PrefsExtensions.GetBool(SOUNDS_ENABLED_KEY) : defaultSoundsEnabledGetter();
        _isInitialized = true;
    }

    /// <summary>
    /// Fixes the defaults as the player's choices for the switches the player has not chosen yet (stored and
    /// flushed). The music already playing is not touched until the next music update.
    /// </summary>
    public static void OnFetchComplete(Func<bool> defaultMusicEnabledGetter, Func<bool> defaultSoundsEnabledGetter)
    {
        ArgumentNullException.ThrowIfNull(defaultMusicEnabledGetter);
        ArgumentNullException.ThrowIfNull(defaultSoundsEnabledGetter);
        if (!Prefs.HasKey(MUSIC_ENABLED_KEY))
        {
            _musicEnabled = defaultMusicEnabledGetter();
            StoreSwitch(MUSIC_ENABLED_KEY, _musicEnabled);
        }

        if (!Prefs.HasKey(SOUNDS_ENABLED_KEY))
        {
            var sounds = defaultSoundsEnabledGetter();
            SoundsEnabled = sounds;
            StoreSwitch(SOUNDS_ENABLED_KEY, sounds);
        }
    }

    public static void SetMusicEnabled(bool active) => SetMusicNative(active);

    /// <summary>The player's music choice: a new value switches the music and is stored and flushed.</summary>
    public static void SetMusicNative(bool value)
    {
        if (value == _musicEnabled)
        {
            return;
        }

        MusicEnabled = value;
        StoreSwitch(MUSIC_ENABLED_KEY, value);
    }

    /// <summary>The player's sounds choice: a new value mutes or unmutes the sounds and is stored and flushed.</summary>
    public static void SetSoundsEnabled(bool value)
    {
        if (value == SoundsEnabled)
        {
            return;
        }

        SoundsEnabled = value;
        StoreSwitch(SOUNDS_ENABLED_KEY, value);
    }

    /// <summary>
    /// Plays the key's sound now and returns a sequence as long as the sound, to chain on its end; the sequence is
    /// empty when sounds are off, there is no pack or the key has no clip. A clip that is still playing on a
    /// source restarts there, so one clip never plays twice at once; any other takes the next source in turn.
    /// </summary>
    public static Sequence Play(T clip, float volume = 1f, float pitch = 1f)
    {
        if (AudioManagerHelper.Instance is not { AudioPack: { } pack } helper)
        {
            return Tween.Sequence();
        }

        var index = Convert.ToInt32(clip, CultureInfo.InvariantCulture);
        if ((uint)index >= (uint)pack.OtherSounds.Count || pack.OtherSounds[index] is not { } audioClip)
        {
            if (ReportedSounds.Add(index))
            {
                Log.Warning($"{LogPrefix} no clip for the sound {clip} ({index}) in the pack");
            }

            return Tween.Sequence();
        }

        return PlayClip(helper, audioClip, volume, pitch);
    }

    /// <summary>Fades every short sound out over one second, then stops them.</summary>
    public static Tween HideSoundSource()
    {
        if (AudioManagerHelper.Instance is not { SourcesOneSound.Count: > 0 } helper)
        {
            return Tween.Sequence();
        }

        return HideAndStop(helper, HideSoundSeconds);
    }

    /// <summary>Puts the stored track ("track_id", 0 by default) on the music source, then updates the music.</summary>
    public static void PlayMusic()
    {
        if (MusicSource is not { } source)
        {
            return;
        }

        var trackId = Prefs.GetInt(TRACK_ID_KEY, 0);
        var clip = Track(trackId);
        if (clip is null && trackId != 0)
        {
            Log.Warning($"{LogPrefix} the stored track {trackId} is not in the pack; playing track 0");
            clip = Track(0);
        }

        if (clip is not null)
        {
            source.Clip = clip;
        }

        UpdateMusic();
    }

    /// <summary>Once per run: the music source loops from now on, and the music is updated.</summary>
    public static void StartPlayBackgroundMusic()
    {
        if (_musicPlaying || MusicSource is not { } source)
        {
            return;
        }

        _musicPlaying = true;
        source.Loop = true;
        UpdateMusic();
    }

    /// <summary>Music on: fade in to <see cref="MusicVolume"/>, starting or resuming it; off: fade out and pause.</summary>
    public static void UpdateMusic()
    {
        if (_musicEnabled)
        {
            FadeInMusic();
        }
        else
        {
            FadeOutMusic();
        }
    }

    /// <summary>Stores the track as the player's, plays it and raises <see cref="OnChangedTrack"/>; an id the pack
    /// has no track for changes nothing.</summary>
    public static void ChangeTrack(int trackId)
    {
        if (Track(trackId) is null)
        {
            Log.Warning($"{LogPrefix} no music track {trackId} in the pack");
            return;
        }

        Prefs.SetInt(TRACK_ID_KEY, trackId);
        PlayTrack(trackId);
        _onChangedTrack?.Invoke();
    }

    /// <summary>Switches the music source to the track (nothing stored) and updates the music when it changed.</summary>
    public static void PlayTrack(int trackId)
    {
        if (MusicSource is not { } source)
        {
            return;
        }

        if (Track(trackId) is not { } clip)
        {
            Log.Warning($"{LogPrefix} no music track {trackId} in the pack");
            return;
        }

        if (ReferenceEquals(source.Clip, clip))
        {
            return;
        }

        source.Clip = clip;
        UpdateMusic();
    }

    /// <summary>Fades the music out and pauses it, whatever the switch.</summary>
    public static void StopAllBackgroundMusic() => FadeOutMusic();

    /// <summary>Forgets the switches, the fades and the handlers; the fades' tweens belong to the host and go with it.</summary>
    internal static void ResetForTests()
    {
        _hideAndStopTween = null;
        _fadingMusicTween = null;
        _onChangedTrack = null;
        _musicEnabled = false;
        _musicPlaying = false;
        _isInitialized = false;
        ReportedSounds.Clear();
    }

    private static AudioSource? MusicSource => AudioManagerHelper.Instance?.SourceBackgroundMusic;

    private static AudioClip? Track(int trackId) =>
        AudioManagerHelper.Instance?.AudioPack is { } pack && (uint)trackId < (uint)pack.Music.Count ? pack.Music[trackId] : null;

    private static void StoreSwitch(string key, bool value)
    {
        PrefsExtensions.SetBool(key, value);
        Prefs.Save();
    }

    private static Sequence PlayClip(AudioManagerHelper helper, AudioClip clip, float volume, float pitch)
    {
        var sequence = Tween.Sequence().SetUpdate(true);
        var sources = helper.SourcesOneSound;
        if (sources.Count == 0 || sources[0].Mute)
        {
            return sequence;
        }

        KillSoundsFade();
        AudioSource? source = null;
        foreach (var candidate in sources)
        {
            if (ReferenceEquals(candidate.Clip, clip) && candidate.IsPlaying)
            {
                source = candidate;
                break;
            }
        }

        source ??= helper.GetSource();
        source.Volume = volume;
        source.Pitch = pitch;
        source.Clip = clip;
        source.Play();

        // The sound lasts its length at the source's speed; a source held at pitch 0 counts the plain length.
        var speed = source.Pitch;
        return sequence.AppendInterval(speed > 0f ? clip.Length / speed : clip.Length);
    }

    private static Tween HideAndStop(AudioManagerHelper helper, float seconds)
    {
        KillSoundsFade();
        AudioSource[] sources = [.. helper.SourcesOneSound];
        var fade = new SoundsFade();
        fade.Tween = Tween.To(
                () => sources[0].Volume,
                volume =>
                {
                    if (fade.Cancelled)
                    {
                        return;
                    }

                    foreach (var source in sources)
                    {
                        source.Volume = volume;
                    }
                },
                0f,
                seconds)
            .SetUpdate(true)
            .OnComplete(() =>
            {
                if (fade.Cancelled)
                {
                    return;
                }

                foreach (var source in sources)
                {
                    source.Stop();
                }

                if (ReferenceEquals(_hideAndStopTween, fade))
                {
                    _hideAndStopTween = null;
                }
            });
        _hideAndStopTween = fade;
        return fade.Tween;
    }

    private static void KillSoundsFade()
    {
        _hideAndStopTween?.Cancel();
        _hideAndStopTween = null;
    }

    private static void FadeInMusic()
    {
        if (MusicSource is not { } source)
        {
            return;
        }

        KillMusicFade();
        _fadingMusicTween = source.TweenVolume(MusicVolume, MusicFadeInSeconds).OnStart(() =>
        {
            if (source.IsPlaying)
            {
                return;
            }

            // A source the fade-out paused goes on from there; a new or stopped one starts.
            source.UnPause();
            if (!source.IsPlaying)
            {
                source.Play();
            }
        });
    }

    private static void FadeOutMusic()
    {
        if (MusicSource is not { } source)
        {
            return;
        }

        KillMusicFade();
        _fadingMusicTween = source.TweenVolume(0f, MusicFadeOutSeconds).OnComplete(source.Pause);
    }

    private static void KillMusicFade()
    {
        _fadingMusicTween?.Kill();
        _fadingMusicTween = null;
    }

    /// <summary>
    /// The short sounds' fade-out. The caller may have nested its tween in a sequence of its own, where it cannot
    /// be killed: a cancelled fade then leaves the volumes alone and stops nothing.
    /// </summary>
    private sealed class SoundsFade
    {
        public Tween? Tween { get; set; }

        public bool Cancelled { get; private set; }

        public void Cancel()
        {
            Cancelled = true;
            if (Tween is { IsActive: true, IsNested: false })
            {
                Tween.Kill();
            }
        }
    }
}
