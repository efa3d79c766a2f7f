using System.Numerics;
using Engine;
using Engine.Tweens;
using Engine.UI;

namespace Client.Views;

/// <summary>
/// An icon that flies to a counter: shown transparent at the start point, moved to the end point while it fades in,
/// then hidden. <see cref="Value"/> is the share of an amount the icon carries.
/// </summary>
public class AItemMover : Component
{
    private const float FadeInDuration = 0.5f;
    private const float ScaleFadeInDuration = 0.1f;
    private const float PeakScale = 3f;
    private const float LandingScale = 1.5f;
    private const float LandingDuration = 0.1f;

    [Cloned]
    private CanvasGroup? _canvasGroup;
    [Cloned]
    private RectTransform? _rectTransform;

    /// <summary>Fades the item; its own canvas group unless set.</summary>
    [NotCloned]
    public CanvasGroup CanvasGroup
    {
        get => _canvasGroup ??= GetComponent<CanvasGroup>() ?? GameObject.AddComponent<CanvasGroup>();
        set => _canvasGroup = value;
    }

    /// <summary>The moving rectangle; its own rect transform unless set.</summary>
    [NotCloned]
    public RectTransform RectTransform
    {
        get => _rectTransform ??= Transform as RectTransform ?? GameObject.AddComponent<RectTransform>();
        set => _rectTransform = value;
    }

    /// <summary>The share of an amount this item carries; 0 at rest.</summary>
    public int Value { get; set; }

    /// <summary>Shows the item at <paramref name="from"/>, moves it to <paramref name="to"/> while it fades in, then hides it.</summary>
    public Sequence Move(Vector2 from, Vector2 to, float duration)
    {
        var rect = RectTransform;
        var group = CanvasGroup;
        return Tween.Sequence()
            .AppendCallback(() => Place(from))
            .Append(rect.TweenPosition(new Vector3(to, 0f), duration))
            .Join(group.TweenFade(1f, FadeInDuration))
            .AppendCallback(Hide)
            .SetTarget(this);
    }

    public Sequence Move(float fromX, float fromY, float toX, float toY, float duration) =>
        Move(new Vector2(fromX, fromY), new Vector2(toX, toY), duration);

    /// <summary>
    /// Like <see cref="Move(Vector2, Vector2, float)"/>, but it fades in first and swells to three times its size on
    /// the way, landing with a small bump.
    /// </summary>
    public Sequence MoveScale(Vector2 from, Vector2 to, float duration)
    {
        var rect = RectTransform;
        var group = CanvasGroup;
        var half = duration / 2f;
        var sequence = Tween.Sequence()
            .AppendCallback(() => Place(from))
            .Append(group.TweenFade(1f, ScaleFadeInDuration));
        var moveStart = sequence.Duration();
        return sequence
            .Append(rect.TweenPosition(new Vector3(to, 0f), duration))
            .Join(rect.TweenLocalScale(PeakScale, half))
            .Insert(moveStart + half, rect.TweenLocalScale(1f, half))
            .Append(rect.TweenLocalScale(LandingScale, LandingDuration))
            .AppendCallback(Hide)
            .SetTarget(this);
    }

    public Sequence MoveScale(float fromX, float fromY, float toX, float toY, float duration) =>
        MoveScale(new Vector2(fromX, fromY), new Vector2(toX, toY), duration);

    private void Place(Vector2 from)
    {
        GameObject.SetActive(true);
        CanvasGroup.Alpha = 0f;
        RectTransform.Position = new Vector3(from, 0f);
        RectTransform.LocalScale = Vector3.One;
    }

    private void Hide()
    {
        if (GameObject.IsAlive())
        {
            GameObject.SetActive(false);
        }
    }
}
