/*
 * Checks the shipped clips, the template that carries them and the helper component that hands out
 * sources. The two theories load clips straight from Resources and measure their samples: format,
 * length, peak level, and silent edges for sounds or a smooth loop for music. The template test
 * registers the templates, instantiates the helper, runs a frame, and then plays through the
 * static manager to see sound and music reach the helper's sources. The test framework builds a
 * new instance for each test case, so each gets its own audio host, disposed afterwards.
 */
using Dravolt.Audio;
using Engine;
using Engine.Assets;
using Engine.Audio;
using Manager = Dravolt.Audio.AudioManager<Dravolt.Audio.AudioKeys.SoundClip>;
using Sound = Dravolt.Audio.AudioKeys.SoundClip;

namespace Game.Tests.Shell.Audio;

/// <summary>The clips shipped under Resources/Audio and the template that puts them on the audio host.</summary>
public sealed class ShippedAudioTests : IDisposable
{
    /// <summary>
    /// Decibels become an amplitude ratio as 10^(dB/20), so -3 dB is about 0.708 of full scale.
    /// </summary>
    private static readonly double ThreeDecibelsDown = Math.Pow(10, -3 / 20.0);

    private readonly AudioHost _audio = new();

    public void Dispose() => _audio.Dispose();

    /// <summary>Each sound key with the shortest and longest its clip may last.</summary>
    public static TheoryData<Sound, double, double> SoundLengths => new()
    {
        { Sound.Tap, 0.04, 0.06 },
        { Sound.Wrong, 0.3, 1.2 },
        { Sound.Correct, 0.3, 1.5 },
        { Sound.LevelWin, 1.5, 2.5 },
        { Sound.Hint, 0.3, 1.5 },
        { Sound.FillCategory, 0.4, 1.5 },
        { Sound.QuestionWin, 0.5, 1.5 },
        { Sound.QuestionLoose, 0.5, 1.5 },
        { Sound.Collect, 0.2, 1.0 },
    };

    public static TheoryData<string> MusicPaths => [.. AudioTemplates.MusicPaths];

    [Theory]
    [MemberData(nameof(SoundLengths))]
    public void EverySoundKeyHasAShippedClipThatLoadsWithinItsLengthAndLevels(Sound key, double shortest, double longest)
    {
        var clip = Resources.Load<AudioClip>(AudioTemplates.SoundPath(key));

        Assert.NotNull(clip);
        Assert.Equal((1, 44100), (clip.Channels, clip.Frequency));
        Assert.InRange(clip.Length, shortest, longest);
        var samples = clip.GetSamples();
        var peak = samples.Max(Math.Abs);
        // Accepts a peak from about 0.496 to 0.709, so a clip that is too quiet fails as well as
        // one that is too loud.
        Assert.InRange(peak, ThreeDecibelsDown * 0.7, ThreeDecibelsDown * 1.001);

        // Edges start and end in silence: no click when the sound starts or is cut at its end.
        Assert.InRange(Math.Abs(samples[0]), 0, 0.001);
        Assert.InRange(Math.Abs(samples[^1]), 0, 0.001);
    }

    [Theory]
    [MemberData(nameof(MusicPaths))]
    public void EveryMusicTrackIsALoopOfHalfAMinuteOrSoWithoutASeam(string path)
    {
        var clip = Resources.Load<AudioClip>(path);

        Assert.NotNull(clip);
        Assert.Equal((1, 22050), (clip.Channels, clip.Frequency));
        Assert.InRange(clip.Length, 30, 60);
        var samples = clip.GetSamples();
        var steps = new List<float>(samples.Length);
        for (var i = 1; i < samples.Length; i++)
        {
            steps.Add(Math.Abs(samples[i] - samples[i - 1]));
        }

        // Sorting lets the 99th percentile be read by index: 30 s at 22050 Hz gives 661,500
        // samples and 661,499 steps, so the limit is entry 654,884. The jump from the last sample
        // back to the first may not exceed it, which measures the seam against the track's own
        // movement.
        steps.Sort();
        var seam = Math.Abs(samples[0] - samples[^1]);
        Assert.True(seam <= steps[(int)(steps.Count * 0.99)], $"the loop's seam jumps by {seam}");
        Assert.InRange(samples.Max(Math.Abs), ThreeDecibelsDown * 0.7, ThreeDecibelsDown * 1.001);
    }

    [Fact]
    public void TheTemplateBuildsAPersistentHostWithItsSourcesAndTheFullPack()
    {
        AudioTemplates.Register(_audio.Host.Host.Assets);
        var template = Resources.Load<Template>(AudioTemplates.HelperPath);
        Assert.NotNull(template);

        var root = EngineObject.Instantiate(template);
        _audio.Host.RunFrame();

        var helper = root.GetComponent<AudioManagerHelper>();
        Assert.NotNull(helper);
        Assert.Same(helper, AudioManagerHelper.Instance);
        Assert.Same(_audio.Host.Host.Scenes.DontDestroyOnLoadScene, root.Scene);
        Assert.Equal(AudioTemplates.SoundSourceCount, helper.SourcesOneSound.Count);
        // The count alone would accept one source listed twice.
        Assert.Equal(AudioTemplates.SoundSourceCount, helper.SourcesOneSound.Distinct().Count());
        Assert.NotNull(helper.SourceBackgroundMusic);
        Assert.DoesNotContain(helper.SourceBackgroundMusic, helper.SourcesOneSound);
        var pack = helper.AudioPack!;
        Assert.Equal(AudioTemplates.MusicPaths.Count, pack.Music.Count);
        Assert.All(pack.Music, Assert.NotNull);
        // The key's number is the index into OtherSounds, so a clip in the wrong slot fails here
        // by name. The expected name is the last segment of the clip's path, and an empty slot
        // gives null, which also fails.
        Assert.All(Enum.GetValues<Sound>(), key => Assert.Equal(AudioTemplates.SoundPath(key).Split('/')[^1], pack.OtherSounds[(int)key]?.Name));

        Manager.Initialize(() => true, () => true);
        Manager.PlayMusic();
        Manager.StartPlayBackgroundMusic();
        var tap = Manager.Play(Sound.Tap);
        _audio.Host.Advance(0.2);

        Assert.Equal(pack.OtherSounds[(int)Sound.Tap]!.Length, tap.Duration(), 3);
        Assert.Same(pack.Music[0], helper.SourceBackgroundMusic.Clip);
        Assert.True(helper.SourceBackgroundMusic.IsPlaying);
        Assert.Equal(Manager.MusicVolume, helper.SourceBackgroundMusic.Volume, 3);
    }

    [Fact]
    public void ASecondHostIsLeftAloneAndTheFirstOutlivesASceneLoad()
    {
        // LoadScene needs a registered target; this one builds nothing, so whatever is alive
        // afterwards was carried over.
        _audio.Host.Host.Scenes.Register("other", _ => { });
        var first = _audio.MakeHelper();
        var firstSources = first.SourcesOneSound;
        var second = new GameObject("Second").AddComponent<AudioManagerHelper>();

        SceneManager.LoadScene("other");
        _audio.Host.RunFrame();

        Assert.Same(first, AudioManagerHelper.Instance);
        Assert.True(first.IsAlive());
        Assert.All(firstSources, s => Assert.True(s.IsAlive()));
        Assert.False(second.IsAlive());
    }

    [Fact]
    public void GetSourceHandsTheSourcesOutInTurnAndWraps()
    {
        var helper = _audio.MakeHelper(sources: 3);
        var sources = helper.SourcesOneSound;

        // ToArray makes the lazy query call GetSource seven times here, in order: two full rounds
        // of three and one more to show the second wrap.
        var handed = Enumerable.Range(0, 7).Select(_ => helper.GetSource()).ToArray();

        Assert.Equal([sources[0], sources[1], sources[2], sources[0], sources[1], sources[2], sources[0]], handed);
    }
}
