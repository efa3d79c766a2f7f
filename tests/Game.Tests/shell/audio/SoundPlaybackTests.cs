/*
 * Pins down how the static manager spreads sounds over the helper's sources and what the sequence
 * returned by Play promises. Most cases follow one path: make a helper, initialize the manager
 * with sounds on, play keys, advance the manual clock, then inspect clips, volumes and voices on
 * the sources. The helper has to exist before sounds are played, or Play has nothing to use, which
 * is a case tested here too. Later tests cover the fade-out and how a new sound interrupts it.
 * Each case works on its own audio host, disposed at the end.
 */
using Dravolt.Audio;
using Engine.Tweens;
using Manager = Dravolt.Audio.AudioManager<Dravolt.Audio.AudioKeys.SoundClip>;
using Sound = Dravolt.Audio.AudioKeys.SoundClip;

namespace Game.Tests.Shell.Audio;

public sealed class SoundPlaybackTests : IDisposable
{
    private readonly AudioHost _audio = new();

    public void Dispose() => _audio.Dispose();

    /// <summary>Sounds played one after another, and the source index each must land on (three sources).</summary>
    public static TheoryData<Sound[], int[]> Rotation => new()
    {
        { [Sound.Tap, Sound.Wrong, Sound.Correct], [0, 1, 2] },
        { [Sound.Tap, Sound.Wrong, Sound.Correct, Sound.LevelWin], [0, 1, 2, 0] },
        { [Sound.Tap, Sound.Wrong, Sound.Correct, Sound.LevelWin, Sound.Hint, Sound.Collect, Sound.Tap], [0, 1, 2, 0, 1, 2, 0] },
        { [Sound.Tap, Sound.Tap, Sound.Wrong, Sound.Tap, Sound.Correct], [0, 0, 1, 0, 2] },
        { [Sound.Hint, Sound.Collect, Sound.Hint, Sound.Collect, Sound.Correct], [0, 1, 0, 1, 2] },
    };

    /// <summary>
    /// In the rows, a sound that is still playing goes back to its own source and does not use up a
    /// turn: Tap, Tap, Wrong, Tap, Correct lands on 0, 0, 1, 0, 2.
    /// </summary>
    [Theory]
    [MemberData(nameof(Rotation))]
    public void ADifferentSoundTakesTheNextSourceInTurnAndAPlayingSoundRestartsOnItsOwn(Sound[] plays, int[] sources)
    {
        _audio.MakeHelper(sources: 3);
        _audio.Initialize(music: false, sounds: true);

        for (var i = 0; i < plays.Length; i++)
        {
            // Time has to pass between plays, or a restarted source could not be told from one
            // that simply kept its position at 0. Seven plays take 0.7 s, well within a clip's 2
            // s, so earlier sounds are still running.
            _audio.Host.Advance(0.1);
            Manager.Play(plays[i]);

            var source = _audio.SoundSources[sources[i]];
            Assert.Same(_audio.Sound(plays[i]), source.Clip);
            Assert.True(source.IsPlaying);
            Assert.Equal(0f, source.Time);
            // One voice per clip shows that a repeat restarted the sound and did not layer a
            // second copy over it.
            Assert.Equal(1, _audio.PlayingVoices(_audio.Sound(plays[i])));
        }
    }

    [Fact]
    public void AFourthSoundCutsOffTheFirstOnTheSourceItReuses()
    {
        _audio.MakeHelper(sources: 3);
        _audio.Initialize(music: false, sounds: true);

        Manager.Play(Sound.Tap);
        Manager.Play(Sound.Wrong);
        Manager.Play(Sound.Correct);
        Manager.Play(Sound.LevelWin);

        Assert.Equal(0, _audio.PlayingVoices(_audio.Sound(Sound.Tap)));
        // Turns each source's clip back into its key through the clip's index in the sound array,
        // which is laid out in key order. LevelWin now sits on source 0, where Tap was.
        Assert.Equal(
            [Sound.LevelWin, Sound.Wrong, Sound.Correct],
            _audio.SoundSources.Select(s => (Sound)Array.IndexOf(_audio.Sounds, s.Clip)));
    }

    [Fact]
    public void ASoundThatEndedIsNotReusedButTakesItsTurn()
    {
        _audio.MakeHelper(sources: 3);
        _audio.Initialize(music: false, sounds: true);

        Manager.Play(Sound.Tap);
        // Goes past the clip's end, so the second Tap finds no playing copy to restart and takes
        // source 1, the next in turn, although source 0 is idle.
        _audio.Host.Advance(AudioHost.SoundSeconds + 0.1);
        Manager.Play(Sound.Tap);

        Assert.Same(_audio.Sound(Sound.Tap), _audio.SoundSources[1].Clip);
        Assert.True(_audio.SoundSources[1].IsPlaying);
        Assert.False(_audio.SoundSources[0].IsPlaying);
    }

    [Theory]
    [InlineData(1f, 2f)]
    [InlineData(2f, 1f)]
    [InlineData(0.5f, 4f)]
    public void ThePlaysSequenceLastsAsLongAsTheSoundAtItsPitch(float pitch, float seconds)
    {
        _audio.MakeHelper();
        _audio.Initialize(music: false, sounds: true);
        var ended = false;

        var sequence = Manager.Play(Sound.Correct, 0.6f, pitch).AppendCallback(() => ended = true);

        var source = _audio.SoundSources[0];
        // The duration is the clip's 2 s divided by the pitch: 2 / 0.5 gives 4 s. The appended
        // callback adds no time, so it marks the end of the sound, checked 0.1 s before and 0.1 s
        // after.
        Assert.Equal(seconds, sequence.Duration(), 3);
        Assert.Equal((0.6f, pitch), (source.Volume, source.Pitch));
        _audio.Host.Advance(seconds - 0.1);
        Assert.False(ended);
        Assert.True(source.IsPlaying);
        _audio.Host.Advance(0.2);
        Assert.True(ended);
        Assert.False(source.IsPlaying);
    }

    [Theory]
    [InlineData("sounds off")]
    [InlineData("no pack")]
    [InlineData("no host")]
    public void WithNothingToPlayThePlayGivesAnEmptySequenceThatEndsAtOnce(string situation)
    {
        // Without a host neither the helper nor the manager's setup is made. In the other two
        // cases just one thing is missing, so each reason for silence is tested by itself.
        if (situation != "no host")
        {
            _audio.MakeHelper(withPack: situation != "no pack");
            _audio.Initialize(music: false, sounds: situation != "sounds off");
        }

        var ended = false;
        var sequence = Manager.Play(Sound.Hint).AppendCallback(() => ended = true);
        _audio.Host.RunFrame();

        Assert.True(ended);
        Assert.False(sequence.IsActive);
        Assert.DoesNotContain(_audio.Host.Audio.GetVoices(), v => v.State == Engine.Audio.AudioVoiceState.Playing);
    }

    [Fact]
    public void AKeyWithoutAClipIsReportedOnceAndPlaysNothing()
    {
        var helper = _audio.MakeHelper();
        // Replaces the pack with one holding the first three clips, which leaves Collect without
        // one. The second play must stay just as silent but add no further log entry.
        helper.AudioPack = new AudioPack(_audio.Music, _audio.Sounds.Take(3));
        _audio.Initialize(music: false, sounds: true);

        Assert.Equal(0f, Manager.Play(Sound.Collect).Duration());
        Assert.Equal(0f, Manager.Play(Sound.Collect).Duration());

        Assert.Single(_audio.Host.Log.Entries, e => e.Message.Contains("no clip for the sound Collect", StringComparison.Ordinal));
        Assert.All(_audio.SoundSources, s => Assert.Null(s.Clip));
    }

    [Fact]
    public void HideSoundSourceFadesEverySoundOutOverASecondThenStopsThem()
    {
        _audio.MakeHelper(sources: 3);
        _audio.Initialize(music: false, sounds: true);
        Manager.Play(Sound.LevelWin);
        Manager.Play(Sound.Correct, 0.8f);

        var fade = Manager.HideSoundSource();
        _audio.Host.Advance(0.5);

        var halfway = _audio.SoundSources[0].Volume;
        Assert.InRange(halfway, 0.05f, 0.6f);
        // The sounds began at volumes 1 and 0.8, yet all sources, the idle third included, share
        // one level: the fade sets a common value and does not scale each source's own.
        Assert.All(_audio.SoundSources, s => Assert.Equal(halfway, s.Volume));
        Assert.True(_audio.SoundSources[0].IsPlaying);
        _audio.Host.Advance(0.6);
        Assert.False(fade.IsActive);
        Assert.All(_audio.SoundSources, s => Assert.False(s.IsPlaying));
        Assert.All(_audio.SoundSources, s => Assert.Equal(0f, s.Volume));

        // Sources 0 and 1 had their turns before the fade, so this sound takes 2; stopping the
        // sources does not reset the rotation. Play also sets the volume anew, or the sound would
        // stay at the faded 0.
        Manager.Play(Sound.Wrong, 0.7f);
        Assert.Equal(0.7f, _audio.SoundSources[2].Volume);
        Assert.True(_audio.SoundSources[2].IsPlaying);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ASoundPlayedDuringTheFadeOutEndsItAndIsNotStopped(bool nested)
    {
        _audio.MakeHelper(sources: 3);
        _audio.Initialize(music: false, sounds: true);
        Manager.Play(Sound.LevelWin);
        var fade = Manager.HideSoundSource();
        // Once appended, the fade is driven by the outer sequence, so interrupting it has to end
        // that one as well.
        var outer = nested ? Tween.Sequence().Append(fade) : null;
        _audio.Host.Advance(0.3);

        Manager.Play(Sound.Correct);
        var faded = _audio.SoundSources[0].Volume;
        // Runs beyond the point where the fade would have finished and stopped the sources.
        // LevelWin is 1.3 s into its 2 s by then, so it must still be playing, held at the volume
        // it had when the fade was cut off.
        _audio.Host.Advance(1);

        var fresh = _audio.SoundSources[1];
        Assert.True(fresh.IsPlaying);
        Assert.Equal(1f, fresh.Volume);
        Assert.True(_audio.SoundSources[0].IsPlaying);
        Assert.InRange(faded, 0.1f, 0.9f);
        Assert.Equal(faded, _audio.SoundSources[0].Volume);
        Assert.True(outer is null || !outer.IsActive);
    }
}
