using Engine;
using Engine.Audio;

namespace Dravolt.Audio;

/// <summary>
/// The persistent host of the audio manager's sources and clips: the short-sound sources used in turn, the music
/// source and the pack. The first host to wake becomes <see cref="Instance"/> and is kept across scene loads; a
/// later one is left alone and never used.
/// </summary>
public sealed class AudioManagerHelper : Component
{
    private static AudioManagerHelper? _instance;

    [Cloned]
    private AudioPack? _audioPack;
    [Cloned]
    private AudioSource[] _sourcesOneSound = [];
    [Cloned]
    private AudioSource? _sourceBackgroundMusic;
    private int _soundIndex;

    static AudioManagerHelper() => HostState.Register(typeof(AudioManagerHelper), ResetForTests);

    /// <summary>The host in use, or null while none has woken.</summary>
    public static AudioManagerHelper? Instance => _instance.IsAlive() ? _instance : null;

    /// <summary>The clips; without a pack no sound plays.</summary>
    [NotCloned]
    public AudioPack? AudioPack
    {
        get => _audioPack;
        set => _audioPack = value;
    }

    /// <summary>The sources for short sounds, used in turn (at least one).</summary>
    [NotCloned]
    public IReadOnlyList<AudioSource> SourcesOneSound
    {
        get => _sourcesOneSound;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            _sourcesOneSound = [.. value];
        }
    }

    /// <summary>The source that plays the music.</summary>
    [NotCloned]
    public AudioSource? SourceBackgroundMusic
    {
        get => _sourceBackgroundMusic;
        set => _sourceBackgroundMusic = value;
    }

    /// <summary>The next short-sound source in turn: 0, 1, 2, ... wrapping at the end.</summary>
    /// <exception cref="InvalidOperationException">The host has no short-sound source.</exception>
    public AudioSource GetSource()
    {
        if (_sourcesOneSound.Length == 0)
        {
            throw new InvalidOperationException($"[{nameof(AudioManagerHelper)}] has no short-sound source.");
        }

        // Kept within the array's length so the counter never overflows.
        _soundIndex %= _sourcesOneSound.Length;
        var source = _sourcesOneSound[_soundIndex];
        _soundIndex = (_soundIndex + 1) % _sourcesOneSound.Length;
        return source;
    }

    internal static void ResetForTests()
    {
        _instance = null;
    }

    protected override void Awake()
    {
        if (_instance.IsAlive())
        {
            return;
        }

        _instance = this;
        DontDestroyOnLoad(GameObject);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_instance, this))
        {
            _instance = null;
        }
    }
}
