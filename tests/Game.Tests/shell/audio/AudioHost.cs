using System.Globalization;
using Dravolt.Audio;
using Engine;
using Engine.Audio;
using Engine.Storage;
using Engine.Testing;
using Game.Tests.Foundation;

namespace Game.Tests.Shell.Audio;

/// <summary>
/// A headless host with the silent audio backend and a settings store that keeps a journal of writes and flushes.
/// <see cref="MakeHelper"/> builds a host object over clips made in code: every sound lasts <see cref="SoundSeconds"/>, the two music tracks 4 and 5 seconds; the music source starts
/// silent, as the game's template makes it.
/// </summary>
internal sealed class AudioHost : IDisposable
{
    public const float SoundSeconds = 2f;
    private const int Rate = 8000;

    public AudioHost()
    {
        Foundation = new FoundationHost(options => options.Settings = Store);
        Music = [Clip("music0", 4), Clip("music1", 5)];
        Sounds = [.. Enum.GetValues<AudioKeys.SoundClip>().Select(k => Clip(k.ToString(), SoundSeconds))];
    }

    public JournalSettingsStore Store { get; } = new();

    public FoundationHost Foundation { get; }

    public HeadlessHost Host => Foundation.Host;

    public AudioClip[] Music { get; }

    public AudioClip[] Sounds { get; }

    public AudioManagerHelper? Helper { get; private set; }

    public IReadOnlyList<AudioSource> SoundSources => Helper!.SourcesOneSound;

    public AudioSource MusicSource => Helper!.SourceBackgroundMusic!;

    public AudioClip Sound(AudioKeys.SoundClip key) => Sounds[(int)key];

    /// <summary>A host object with <paramref name="sources"/> short-sound sources and a music source; awake at once.</summary>
    public AudioManagerHelper MakeHelper(int sources = 3, bool withPack = true)
    {
        var root = new GameObject("AudioManagerHelper");
        var soundSources = new AudioSource[sources];
        for (var i = 0; i < sources; i++)
        {
            soundSources[i] = AddSource(root, $"Sound{i}");
        }

        var helper = root.AddComponent<AudioManagerHelper>();
        helper.AudioPack = withPack ? new AudioPack(Music, Sounds) : null;
        helper.SourcesOneSound = soundSources;
        helper.SourceBackgroundMusic = AddSource(root, "Music");
        helper.SourceBackgroundMusic.Volume = 0f;
        Helper = helper;
        return helper;
    }

    /// <summary>The switches read with the given defaults and nothing stored; the journal starts empty after it.</summary>
    public void Initialize(bool music, bool sounds)
    {
        AudioManager<AudioKeys.SoundClip>.Initialize(() => music, () => sounds);
        Store.Journal.Clear();
    }

    /// <summary>How many voices of the backend play <paramref name="clip"/> now.</summary>
    public int PlayingVoices(AudioClip clip) =>
        Host.Audio.GetVoices().Count(v => ReferenceEquals(v.Clip, clip) && v.State == AudioVoiceState.Playing);

    public void Dispose() => Foundation.Dispose();

    private static AudioClip Clip(string name, float seconds) => AudioClip.Create(name, new float[(int)(seconds * Rate)], 1, Rate);

    private static AudioSource AddSource(GameObject root, string name)
    {
        var source = new GameObject(name, root.Transform).AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        return source;
    }
}

/// <summary>A settings store in memory that writes down each set ("key=value") and each flush ("save").</summary>
internal sealed class JournalSettingsStore : ISettingsStore
{
    private readonly MemorySettingsStore _inner = new();

    public List<string> Journal { get; } = [];

    public string GetString(string key, string defaultValue = "") => _inner.GetString(key, defaultValue);

    public int GetInt(string key, int defaultValue = 0) => _inner.GetInt(key, defaultValue);

    public float GetFloat(string key, float defaultValue = 0f) => _inner.GetFloat(key, defaultValue);

    public void SetString(string key, string value)
    {
        Journal.Add($"{key}={value}");
        _inner.SetString(key, value);
    }

    public void SetInt(string key, int value)
    {
        Journal.Add(string.Create(CultureInfo.InvariantCulture, $"{key}={value}"));
        _inner.SetInt(key, value);
    }

    public void SetFloat(string key, float value)
    {
        Journal.Add(string.Create(CultureInfo.InvariantCulture, $"{key}={value}"));
        _inner.SetFloat(key, value);
    }

    public bool HasKey(string key) => _inner.HasKey(key);

    public void DeleteKey(string key) => _inner.DeleteKey(key);

    public void DeleteAll() => _inner.DeleteAll();

    public void Save() => Journal.Add("save");
}
