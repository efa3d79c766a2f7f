using Engine.Audio;

namespace Dravolt.Audio;

/// <summary>The game's clips: the music tracks by track id and the short sounds by the sound key's value.</summary>
public sealed class AudioPack
{
    private readonly AudioClip?[] _music;
    private readonly AudioClip?[] _otherSounds;

    public AudioPack(IEnumerable<AudioClip?> music, IEnumerable<AudioClip?> otherSounds)
    {
        ArgumentNullException.ThrowIfNull(music);
        ArgumentNullException.ThrowIfNull(otherSounds);
        _music = [.. music];
        _otherSounds = [.. otherSounds];
    }

    /// <summary>The music tracks, indexed by track id; an entry is null when its file did not load.</summary>
    public IReadOnlyList<AudioClip?> Music => _music;

    /// <summary>The short sounds, indexed by the sound key's value; an entry is null when its file did not load.</summary>
    public IReadOnlyList<AudioClip?> OtherSounds => _otherSounds;
}
