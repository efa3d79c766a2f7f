/*
 * Checks how the music and sound switches get their values and when they are written to the
 * settings store. Values come from a stored choice if there is one, otherwise from the default
 * callbacks, and the later OnFetchComplete call may settle switches that have no stored choice.
 * The store's journal of sets and saves shows exactly what each call wrote, so tests clear it,
 * directly or through AudioHost.Initialize, before the step they examine.
 */
using Engine.Storage;
using Manager = Dravolt.Audio.AudioManager<Dravolt.Audio.AudioKeys.SoundClip>;

namespace Game.Tests.Shell.Audio;

public sealed class AudioSwitchTests : IDisposable
{
    private readonly AudioHost _audio = new();

    public AudioSwitchTests() => _audio.MakeHelper();

    public void Dispose() => _audio.Dispose();

    /// <summary>Stored music, stored sounds (null: absent), the two defaults, then the switches Initialize reads.</summary>
    public static TheoryData<int?, int?, bool, bool, bool, bool> StoredChoicesWin => new()
    {
        { null, null, true, false, true, false },
        { null, null, false, true, false, true },
        { 0, 1, true, false, false, true },
        { 1, 0, false, true, true, false },
        { null, 0, true, true, true, false },
    };

    /// <summary>Which switch, its value before, the value set, and what the store must have seen.</summary>
    public static TheoryData<string, bool, bool, string[]> SwitchWrites => new()
    {
        { "music", false, true, ["music_enabled=1", "save"] },
        { "music", true, false, ["music_enabled=0", "save"] },
        { "music", true, true, [] },
        { "sounds", true, false, ["sounds_enabled=0", "save"] },
        { "sounds", false, true, ["sounds_enabled=1", "save"] },
        { "sounds", true, true, [] },
    };

    /// <summary>Stored choices, the remote defaults, the store's journal after the fetch and the switches then.</summary>
    public static TheoryData<int?, int?, bool, bool, string[], bool, bool> FetchDefaults => new()
    {
        { null, null, false, true, ["music_enabled=0", "save", "sounds_enabled=1", "save"], false, true },
        { null, null, true, false, ["music_enabled=1", "save", "sounds_enabled=0", "save"], true, false },
        { 1, 0, false, true, [], true, false },
        { null, 0, true, true, ["music_enabled=1", "save"], true, false },
    };

    /// <summary>
    /// In the row 0, 1, true, false the stored values beat both defaults, giving music off and
    /// sounds on. In the row null, 0, true, true only music falls back to its default.
    /// </summary>
    [Theory]
    [MemberData(nameof(StoredChoicesWin))]
    public void InitializeTakesThePlayersStoredChoiceElseTheDefaultAndStoresNothing(
        int? storedMusic, int? storedSounds, bool defaultMusic, bool defaultSounds, bool music, bool sounds)
    {
        Store(storedMusic, storedSounds);
        // Storing the choices is itself journalled, so those entries are dropped to leave only
        // what Initialize writes.
        _audio.Store.Journal.Clear();
        Assert.False(Manager.IsInitialized);

        Manager.Initialize(() => defaultMusic, () => defaultSounds);

        Assert.True(Manager.IsInitialized);
        Assert.Equal(music, Manager.MusicEnabled);
        Assert.Equal(sounds, Manager.SoundsEnabled);
        // A sound source is muted exactly when the sounds switch is off.
        Assert.All(_audio.SoundSources, s => Assert.Equal(!sounds, s.Mute));
        Assert.Empty(_audio.Store.Journal);
        // A default that was used must not turn into a stored choice, or a later fetch could no
        // longer change it.
        Assert.Equal(storedMusic.HasValue, Prefs.HasKey(Manager.MUSIC_ENABLED_KEY));
        Assert.Equal(storedSounds.HasValue, Prefs.HasKey(Manager.SOUNDS_ENABLED_KEY));
    }

    [Theory]
    [MemberData(nameof(SwitchWrites))]
    public void ANewChoiceIsStoredAndFlushedAtOnceAndTheSameChoiceWritesNothing(string which, bool before, bool value, string[] journal)
    {
        // Only the switch under test takes the "before" value; the other is held fixed, music off
        // or sounds on. For the row "sounds", false, true both switches start off.
        _audio.Initialize(music: which == "music" && before, sounds: which != "sounds" || before);

        if (which == "music")
        {
            Manager.SetMusicEnabled(value);
            Assert.Equal(value, Manager.MusicEnabled);
        }
        else
        {
            Manager.SetSoundsEnabled(value);
            Assert.Equal(value, Manager.SoundsEnabled);
            Assert.All(_audio.SoundSources, s => Assert.Equal(!value, s.Mute));
        }

        // The comparison covers order too: the save must follow its set, and an unchanged value
        // must cause neither.
        Assert.Equal(journal, _audio.Store.Journal);
    }

    /// <summary>
    /// Assigning the properties takes effect on the sources at once but leaves the store alone,
    /// unlike SetMusicEnabled and SetSoundsEnabled.
    /// </summary>
    [Fact]
    public void TheSwitchPropertiesChangeThePlayButStoreNothing()
    {
        _audio.Initialize(music: false, sounds: true);

        Manager.MusicEnabled = true;
        Manager.SoundsEnabled = false;

        Assert.True(Manager.MusicEnabled);
        Assert.False(Manager.SoundsEnabled);
        Assert.All(_audio.SoundSources, s => Assert.True(s.Mute));
        Assert.Empty(_audio.Store.Journal);
    }

    [Theory]
    [MemberData(nameof(FetchDefaults))]
    public void AFetchFixesTheDefaultsOnlyForSwitchesThePlayerHasNotChosen(
        int? storedMusic, int? storedSounds, bool defaultMusic, bool defaultSounds, string[] journal, bool music, bool sounds)
    {
        Store(storedMusic, storedSounds);
        // Starts from the opposite of the fetched defaults, so a switch that matches them
        // afterwards was changed by the fetch. For null, 0, true, true, music starts off and ends
        // on with "music_enabled=1" and a save, while sounds keep the stored 0 and write nothing.
        // This call also clears the journal of the Store writes.
        _audio.Initialize(music: !defaultMusic, sounds: !defaultSounds);

        Manager.OnFetchComplete(() => defaultMusic, () => defaultSounds);

        Assert.Equal(journal, _audio.Store.Journal);
        Assert.Equal(music, Manager.MusicEnabled);
        Assert.Equal(sounds, Manager.SoundsEnabled);
    }

    [Fact]
    public void AFetchThatTurnsTheMusicOffLeavesThePlayingMusicUntilTheNextMusicUpdate()
    {
        _audio.Initialize(music: true, sounds: true);
        Manager.PlayMusic();
        Manager.StartPlayBackgroundMusic();
        _audio.Host.Advance(0.5);
        Assert.True(_audio.MusicSource.IsPlaying);

        Manager.OnFetchComplete(() => false, () => true);

        // The fallback of -1 tells a missing key apart from a stored 0.
        Assert.Equal(0, Prefs.GetInt(Manager.MUSIC_ENABLED_KEY, -1));
        Assert.False(Manager.MusicEnabled);
        // A full second later the music still plays at full music volume: the fetch changed the
        // switch and the store, not the running source.
        _audio.Host.Advance(1);
        Assert.True(_audio.MusicSource.IsPlaying);
        Assert.Equal(Manager.MusicVolume, _audio.MusicSource.Volume, 3);

        // This call applies the switch to the source, and 0.3 s is enough for the music to fade
        // out and stop.
        Manager.UpdateMusic();
        _audio.Host.Advance(0.3);
        Assert.False(_audio.MusicSource.IsPlaying);
    }

    /// <summary>
    /// Null leaves the key absent, which is different from a stored 0. It must run before
    /// Initialize, which reads the keys.
    /// </summary>
    private static void Store(int? music, int? sounds)
    {
        if (music is { } m)
        {
            Prefs.SetInt(Manager.MUSIC_ENABLED_KEY, m);
        }

        if (sounds is { } s)
        {
            Prefs.SetInt(Manager.SOUNDS_ENABLED_KEY, s);
        }
    }
}
