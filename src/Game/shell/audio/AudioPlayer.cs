using Engine;
using Engine.UI;

namespace Dravolt.Audio;

/// <summary>
/// Plays a sound when the button on its object is tapped or, with no button there, whenever the toggle on its
/// object changes.
/// </summary>
public sealed class AudioPlayer : Component
{
    [Cloned]
    private AudioKeys.SoundClip _clip;
    [Cloned]
    private float _volume = 1f;
    [Cloned]
    private float _pitch = 1f;
    private Button? _button;
    private Toggle? _toggle;

    [NotCloned]
    public AudioKeys.SoundClip Clip
    {
        get => _clip;
        set => _clip = value;
    }

    [NotCloned]
    public float Volume
    {
        get => _volume;
        set => _volume = value;
    }

    [NotCloned]
    public float Pitch
    {
        get => _pitch;
        set => _pitch = value;
    }

    /// <summary>Plays the sound through the audio manager.</summary>
    public void Play() => AudioManager<AudioKeys.SoundClip>.Play(_clip, _volume, _pitch);

    protected override void Start()
    {
        _button = GetComponent<Button>();
        if (_button is not null)
        {
            _button.OnClick.AddListener(Play);
            return;
        }

        _toggle = GetComponent<Toggle>();
        _toggle?.OnValueChanged.AddListener(OnToggleChanged);
    }

    protected override void OnDestroy()
    {
        if (_button is not null)
        {
            _button.OnClick.RemoveListener(Play);
        }

        _toggle?.OnValueChanged.RemoveListener(OnToggleChanged);
    }

    private void OnToggleChanged(bool isOn) => Play();
}
