/*
 * Checks that an AudioPlayer placed beside a button or toggle plays its clip through the shared
 * sound sources when that control is used. The constructor makes three sources and turns sounds
 * on, and each test adds a player through the Player helper, runs a frame and then operates the
 * control.
 */
using Dravolt.Audio;
using Engine;
using Engine.UI;
using Sound = Dravolt.Audio.AudioKeys.SoundClip;

namespace Game.Tests.Shell.Audio;

public sealed class AudioPlayerTests : IDisposable
{
    private readonly AudioHost _audio = new();

    public AudioPlayerTests()
    {
        _audio.MakeHelper(sources: 3);
        _audio.Initialize(music: false, sounds: true);
    }

    public void Dispose() => _audio.Dispose();

    [Fact]
    public void ATapOnTheButtonPlaysItsSoundWithItsVolumeAndPitchUntilThePlayerIsDestroyed()
    {
        var button = new GameObject("Button").AddComponent<Button>();
        var player = Player(button.GameObject, Sound.Collect);
        _audio.Host.RunFrame();

        button.OnClick.Invoke();

        var source = _audio.SoundSources[0];
        Assert.Same(_audio.Sound(Sound.Collect), source.Clip);
        Assert.Equal((0.5f, 1.5f), (source.Volume, source.Pitch));
        Assert.True(source.IsPlaying);

        // Destruction takes effect during the next frame. The source is then stopped by hand, so
        // that IsPlaying can only become true again if the second press still reached the player.
        EngineObject.Destroy(player);
        _audio.Host.RunFrame();
        source.Stop();
        button.OnClick.Invoke();
        Assert.False(source.IsPlaying);
        Assert.Equal(0, button.OnClick.ListenerCount);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void EveryChangeOfTheToggleEitherWayPlaysTheSound(bool startOn)
    {
        var toggle = new GameObject("Toggle").AddComponent<Toggle>();
        // Sets the starting value without raising a change, so both changes below are real ones.
        toggle.SetIsOnWithoutNotify(startOn);
        Player(toggle.GameObject, Sound.Tap);
        _audio.Host.RunFrame();

        toggle.IsOn = !startOn;
        // Outlasts the 2 s clip by 0.1 s, so the first sound has ended and the single playing
        // voice below belongs to the second change. That one lands on source 1, although source 0
        // is free again.
        _audio.Host.Advance(AudioHost.SoundSeconds + 0.1);
        Assert.False(_audio.SoundSources[0].IsPlaying);
        toggle.IsOn = startOn;

        Assert.Equal(1, _audio.PlayingVoices(_audio.Sound(Sound.Tap)));
        Assert.Same(_audio.Sound(Sound.Tap), _audio.SoundSources[1].Clip);
    }

    [Fact]
    public void WithAButtonTheToggleOnTheSameObjectIsNotHeard()
    {
        var target = new GameObject("Both");
        var button = target.AddComponent<Button>();
        var toggle = target.AddComponent<Toggle>();
        Player(target, Sound.Hint);
        _audio.Host.RunFrame();

        toggle.IsOn = !toggle.IsOn;

        Assert.Equal(0, _audio.PlayingVoices(_audio.Sound(Sound.Hint)));
        // The only listener is on the button, so the player chose it over the toggle.
        Assert.Equal(1, button.OnClick.ListenerCount);
    }

    private static AudioPlayer Player(GameObject target, Sound clip)
    {
        var player = target.AddComponent<AudioPlayer>();
        player.Clip = clip;
        player.Volume = 0.5f;
        player.Pitch = 1.5f;
        return player;
    }
}
