/*
 * Checks the background music source over time: fading in and out, pausing and resuming, and
 * changing tracks. Most tests begin with StartMusic, which leaves track 0 playing about 0.2 s in,
 * then advance the clock and compare volume and playback position with the time that has passed.
 * The position reveals whether a clip kept running, was paused or started again. AudioHost
 * supplies a pack of two tracks, so the valid ids are 0 and 1.
 */
using Engine.Storage;
using Manager = Dravolt.Audio.AudioManager<Dravolt.Audio.AudioKeys.SoundClip>;

namespace Game.Tests.Shell.Audio;

public sealed class MusicTests : IDisposable
{
    private readonly AudioHost _audio = new();

    public MusicTests() => _audio.MakeHelper();

    public void Dispose() => _audio.Dispose();

    /// <summary>
    /// With nothing stored track 0 plays, and a stored 1 is honoured. A stored 7 is outside the
    /// two-track pack and falls back to track 0.
    /// </summary>
    [Theory]
    [InlineData(null, 0)]
    [InlineData(1, 1)]
    [InlineData(7, 0)]
    public void TheStoredTrackFadesInToThreeTenthsAndLoops(int? storedTrack, int playedTrack)
    {
        if (storedTrack is { } track)
        {
            Prefs.SetInt(Manager.TRACK_ID_KEY, track);
        }

        _audio.Initialize(music: true, sounds: true);
        Manager.PlayMusic();
        Manager.StartPlayBackgroundMusic();
        var music = _audio.MusicSource;
        Assert.Same(_audio.Music[playedTrack], music.Clip);

        // At 0.05 s the fade in is under way; by 0.15 s it must have reached MusicVolume.
        _audio.Host.Advance(0.05);
        Assert.True(music.IsPlaying);
        Assert.InRange(music.Volume, 0.01f, 0.29f);
        _audio.Host.Advance(0.1);
        Assert.Equal(Manager.MusicVolume, music.Volume, 3);
        Assert.True(music.Loop);

        // A loop plays on past the clip's end.
        _audio.Host.Advance(_audio.Music[playedTrack].Length + 0.5);
        Assert.True(music.IsPlaying);
    }

    [Fact]
    public void MusicOffFadesOutInTwoTenthsAndPausesAndOnAgainGoesOnFromThere()
    {
        var music = StartMusic();
        _audio.Host.Advance(1);

        Manager.SetMusicNative(false);
        _audio.Host.Advance(0.1);
        Assert.True(music.IsPlaying);
        Assert.InRange(music.Volume, 0.05f, 0.25f);
        _audio.Host.Advance(0.15);
        Assert.False(music.IsPlaying);
        Assert.Equal(0f, music.Volume);
        var pausedAt = music.Time;
        // The position is about 0.2 s from StartMusic, 1 s of play and the 0.2 s fade out, so 1.4
        // s. The clip keeps running during the fade and stops only at its end.
        Assert.InRange(pausedAt, 1.3f, 1.5f);
        _audio.Host.Advance(2);
        Assert.Equal(pausedAt, music.Time);

        Manager.SetMusicNative(true);
        _audio.Host.Advance(0.2);
        Assert.True(music.IsPlaying);
        Assert.Equal(Manager.MusicVolume, music.Volume, 3);
        // Resumes from the paused position: after 0.2 s it is about that much further on, not back
        // near zero.
        Assert.InRange(music.Time, pausedAt + 0.1f, pausedAt + 0.25f);
    }

    [Fact]
    public void OffAndOnWithinTheFadeOutNeverPausesAndFadesBackUp()
    {
        var music = StartMusic();
        _audio.Host.Advance(0.5);

        Manager.MusicEnabled = false;
        _audio.Host.Advance(0.1);
        Manager.MusicEnabled = true;
        _audio.Host.Advance(0.5);

        Assert.True(music.IsPlaying);
        Assert.Equal(Manager.MusicVolume, music.Volume, 3);
        // The steps 0.2, 0.5, 0.1 and 0.5 s add up to 1.3 s, so the clip cannot have paused along
        // the way.
        Assert.InRange(music.Time, 1.2f, 1.35f);
    }

    [Fact]
    public void StopAllBackgroundMusicPausesWhateverTheSwitchSays()
    {
        var music = StartMusic();
        _audio.Host.Advance(0.5);

        Manager.StopAllBackgroundMusic();
        _audio.Host.Advance(0.3);

        // The switch stays on, so this pause is independent of the player's setting.
        Assert.True(Manager.MusicEnabled);
        Assert.False(music.IsPlaying);
        Assert.Equal(0f, music.Volume);
    }

    [Fact]
    public void ChangeTrackStoresTheTrackSwitchesTheMusicAndTellsListeners()
    {
        var music = StartMusic();
        var changes = 0;
        Manager.OnChangedTrack += () => changes++;
        _audio.Host.Advance(1);

        Manager.ChangeTrack(1);
        _audio.Host.Advance(0.2);

        Assert.Equal(1, Prefs.GetInt(Manager.TRACK_ID_KEY));
        Assert.Equal(1, changes);
        Assert.Same(_audio.Music[1], music.Clip);
        Assert.True(music.IsPlaying);
        // Near 0.2 s, so the new track starts from its beginning instead of taking over the old
        // position of about 1.2 s.
        Assert.InRange(music.Time, 0.05f, 0.25f);
        Assert.Equal(1, _audio.PlayingVoices(_audio.Music[1]));
        Assert.Equal(0, _audio.PlayingVoices(_audio.Music[0]));
    }

    /// <summary>
    /// Id 0 is already playing, while 2 and -1 lie just outside the pack. The flag picks
    /// ChangeTrack over PlayTrack.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(2, false)]
    [InlineData(-1, false)]
    [InlineData(2, true)]
    [InlineData(-1, true)]
    public void ATrackThatIsPlayingOrNotInThePackChangesNothing(int trackId, bool changeTrack)
    {
        var music = StartMusic();
        var changes = 0;
        Manager.OnChangedTrack += () => changes++;
        _audio.Host.Advance(1);
        _audio.Store.Journal.Clear();

        if (changeTrack)
        {
            Manager.ChangeTrack(trackId);
        }
        else
        {
            Manager.PlayTrack(trackId);
        }

        _audio.Host.Advance(0.2);

        Assert.Same(_audio.Music[0], music.Clip);
        // About 1.4 s in, from 0.2, 1 and 0.2 s, which shows the track was not restarted.
        Assert.InRange(music.Time, 1.3f, 1.5f);
        Assert.Empty(_audio.Store.Journal);
        Assert.Equal(0, changes);
    }

    [Fact]
    public void PlayTrackSwitchesWhileTheMusicIsOffWithoutStartingIt()
    {
        var music = StartMusic();
        Manager.MusicEnabled = false;
        // Lets the 0.2 s fade out finish, so the track is changed on a paused source.
        _audio.Host.Advance(0.5);

        Manager.PlayTrack(1);
        _audio.Host.Advance(0.5);

        Assert.Same(_audio.Music[1], music.Clip);
        Assert.False(music.IsPlaying);
        // PlayTrack leaves the stored track id alone, whereas ChangeTrack writes it.
        Assert.False(Prefs.HasKey(Manager.TRACK_ID_KEY));

        Manager.MusicEnabled = true;
        _audio.Host.Advance(0.2);
        Assert.True(music.IsPlaying);
        Assert.Equal(1, _audio.PlayingVoices(_audio.Music[1]));
    }

    /// <summary>
    /// The order matters: the switches are read first, then the music is started. The 0.2 s advance
    /// completes the fade in and is part of each position the callers expect.
    /// </summary>
    private Engine.Audio.AudioSource StartMusic()
    {
        _audio.Initialize(music: true, sounds: true);
        Manager.PlayMusic();
        Manager.StartPlayBackgroundMusic();
        _audio.Host.Advance(0.2);
        Assert.True(_audio.MusicSource.IsPlaying);
        return _audio.MusicSource;
    }
}
