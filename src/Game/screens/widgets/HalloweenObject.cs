using Client.Core;
using Dravolt.RemoteConfig;
using Engine;
using Engine.Tweens;
using Engine.UI;

namespace Client.Views;

/// <summary>
/// A seasonal decoration switched by the remote "halloween_enabled": shown or hidden at start, faded in or out when
/// a fetch changes the switch.
/// </summary>
/// <remarks>Public fields with a leading underscore are template settings.</remarks>
public class HalloweenObject : Component
{
    public const float FadeTime = 0.4f;

    public CanvasGroup? _canvasGroup;

    private bool _enabled;
    private Sequence? _sequence;
    private bool _isSubscribed;

    /// <summary>The switch value last applied.</summary>
    public bool IsEnabled => _enabled;

    public static bool IsSwitchOn => RemoteInfo.GetInt(RemoteKey.halloween_enabled) == 1;

    public void ForceEnable() => Apply(true);

    public void ForceDisable() => Apply(false);

    protected override void Start()
    {
        _enabled = IsSwitchOn;
        if (_canvasGroup is not null)
        {
            _canvasGroup.Alpha = _enabled ? 1f : 0f;
        }

        RemoteConfigManager<RemoteKey>.OnFetchComplete += OnFetchComplete;
        _isSubscribed = true;
        GameObject.SetActive(_enabled);
    }

    protected override void OnDestroy()
    {
        if (_isSubscribed)
        {
            RemoteConfigManager<RemoteKey>.OnFetchComplete -= OnFetchComplete;
            _isSubscribed = false;
        }

        _sequence?.Kill(complete: true);
        _sequence = null;
    }

    private void OnFetchComplete(bool success)
    {
        if (success && IsSwitchOn != _enabled && !IsDestroyed)
        {
            Fade(IsSwitchOn);
        }
    }

    private void Apply(bool enabled)
    {
        _sequence?.Kill();
        _sequence = null;
        _enabled = enabled;
        GameObject.SetActive(enabled);
        if (_canvasGroup is not null)
        {
            _canvasGroup.Alpha = enabled ? 1f : 0f;
        }
    }

    // After a fade-out the object stays active but invisible.
    private void Fade(bool enabled)
    {
        _enabled = enabled;
        GameObject.SetActive(true);
        _sequence?.Kill();
        _sequence = Tween.Sequence().SetTarget(this);
        if (_canvasGroup is not null)
        {
            _sequence.Append(_canvasGroup.TweenFade(enabled ? 1f : 0f, FadeTime));
        }
    }
}
