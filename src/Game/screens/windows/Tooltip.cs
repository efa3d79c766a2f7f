using Engine;
using Engine.Tweens;
using Engine.UI;

namespace Dravolt.Windows;

/// <summary>
/// A small message bubble that shows a text for 3 seconds and closes on any tap, through the full-screen overlay's
/// tap event. Main thread only.
/// </summary>
/// <remarks>Public fields with a leading underscore are template settings.</remarks>
public sealed class Tooltip : Component
{
    public const float FadeInTime = 0.15f;
    public const float ShowTime = 3f;
    public const float HideTime = 0.1f;

    /// <summary>The bubble, switched on and off and faded whole.</summary>
    public CanvasGroup? _canvasGroup;

    public Label? _text;

    private Sequence? _sequence;

    /// <summary>The text on show; null before the first <see cref="Show"/>.</summary>
    public string? Text => _text?.Text;

    /// <summary>Shows the bubble with <paramref name="text"/> for 3 seconds; the next tap anywhere hides it.</summary>
    public void Show(string text)
    {
        var overlay = WhiteScreen.Instance;
        overlay.SetStateClickDetected(true);
        WhiteScreen.OnScreenClick -= Hide;
        WhiteScreen.OnScreenClick += Hide;
        if (_text is not null)
        {
            _text.Text = text;
        }

        _sequence?.Kill();
        var group = Group;
        group.GameObject.SetActive(true);
        group.Alpha = 0f;
        _sequence = Tween.Sequence()
            .Append(group.TweenFade(1f, FadeInTime))
            .AppendInterval(ShowTime)
            .Append(group.TweenFade(0f, FadeInTime))
            .AppendCallback(() => group.GameObject.SetActive(false))
            .SetTarget(this);
    }

    /// <summary>Fades the bubble out at once, then stops listening for taps.</summary>
    public void Hide()
    {
        _sequence?.Kill();
        var group = Group;
        _sequence = Tween.Sequence()
            .Append(group.TweenFade(0f, HideTime))
            .AppendCallback(() => group.GameObject.SetActive(false))
            .SetTarget(this);
        WhiteScreen.Instance.SetStateClickDetected(false);
        WhiteScreen.OnScreenClick -= Hide;
    }

    protected override void OnDestroy() => WhiteScreen.OnScreenClick -= Hide;

    private CanvasGroup Group =>
        _canvasGroup ?? throw new InvalidOperationException($"[{nameof(Tooltip)}] the tooltip has no bubble to fade");
}
