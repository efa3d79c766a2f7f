using Engine;
using Engine.Assets;
using Engine.Audio;
using Engine.Logging;

namespace Dravolt.Audio;

/// <summary>
/// The audio host's template "AudioManagerHelper": a persistent object with the short-sound sources, the music
/// source and the pack of the game's clips from "Resources/Audio".
/// </summary>
public static class AudioTemplates
{
    public const string HelperPath = "AudioManagerHelper";

    /// <summary>How many short sounds can sound at once.</summary>
    public const int SoundSourceCount = 4;

    /// <summary>The music tracks in track-id order.</summary>
    public static readonly IReadOnlyList<string> MusicPaths = ["Audio/Music/track_0", "Audio/Music/track_1"];

    /// <summary>Registers the template in <paramref name="assets"/>; each instance loads its clips from there.</summary>
    public static void Register(AssetRegistry assets)
    {
        ArgumentNullException.ThrowIfNull(assets);
        assets.Register(HelperPath, Helper(assets));
    }

    /// <summary>The template; each instance loads its clips from <paramref name="assets"/>.</summary>
    public static Template Helper(AssetRegistry assets) => new(HelperPath, () => Build(LoadPack(assets)));

    /// <summary>The asset path of a sound key's clip ("Audio/Sounds/level_win").</summary>
    public static string SoundPath(AudioKeys.SoundClip clip) => clip switch
    {
        AudioKeys.SoundClip.Tap => "Audio/Sounds/tap",
        AudioKeys.SoundClip.Wrong => "Audio/Sounds/wrong",
        AudioKeys.SoundClip.Correct => "Audio/Sounds/correct",
        AudioKeys.SoundClip.LevelWin => "Audio/Sounds/level_win",
        AudioKeys.SoundClip.Hint => "Audio/Sounds/hint",
        AudioKeys.SoundClip.FillCategory => "Audio/Sounds/fill_category",
        AudioKeys.SoundClip.QuestionWin => "Audio/Sounds/question_win",
        AudioKeys.SoundClip.QuestionLoose => "Audio/Sounds/question_lose",
        AudioKeys.SoundClip.Collect => "Audio/Sounds/collect",
        _ => throw new ArgumentOutOfRangeException(nameof(clip), clip, "Not a sound key."),
    };

    /// <summary>
    /// The game's pack: the music tracks of <see cref="MusicPaths"/> and one clip per sound key at the key's
    /// value. A file that does not load leaves its entry empty, with a warning.
    /// </summary>
    public static AudioPack LoadPack(AssetRegistry assets)
    {
        ArgumentNullException.ThrowIfNull(assets);
        var keys = Enum.GetValues<AudioKeys.SoundClip>();
        var sounds = new AudioClip?[keys.Max(k => (int)k) + 1];
        foreach (var key in keys)
        {
            sounds[(int)key] = LoadClip(assets, SoundPath(key));
        }

        return new AudioPack(MusicPaths.Select(path => LoadClip(assets, path)), sounds);
    }

    /// <summary>A new host object "AudioManagerHelper" with its sources (children "Sound0".. and "Music") and the pack.</summary>
    public static GameObject Build(AudioPack pack)
    {
        ArgumentNullException.ThrowIfNull(pack);
        var root = new GameObject(HelperPath);
        var sounds = new AudioSource[SoundSourceCount];
        for (var i = 0; i < sounds.Length; i++)
        {
            sounds[i] = AddSource(root, $"Sound{i}");
        }

        var helper = root.AddComponent<AudioManagerHelper>();
        helper.AudioPack = pack;
        helper.SourcesOneSound = sounds;
        var music = AddSource(root, "Music");

        // Silent until the first fade-in brings it up to the music volume.
        music.Volume = 0f;
        helper.SourceBackgroundMusic = music;
        return root;
    }

    private static AudioSource AddSource(GameObject root, string name)
    {
        var source = new GameObject(name, root.Transform).AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        return source;
    }

    private static AudioClip? LoadClip(AssetRegistry assets, string path)
    {
        var clip = assets.Load<AudioClip>(path);
        if (clip is null)
        {
            Log.Warning($"[{nameof(AudioManagerHelper)}] no clip at \"{path}\"");
        }

        return clip;
    }
}
