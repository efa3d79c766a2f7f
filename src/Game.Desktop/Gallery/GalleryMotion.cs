using System.Numerics;
using Engine;
using Engine.Tweens;
using Engine.UI;

namespace Game.Desktop.Gallery;

/// <summary>
/// The gallery's moving parts: image fills that sweep back and forth, a panel that slides in and out, and the
/// confetti burst of the celebrate buttons. Its tweens run while it is enabled and die with it.
/// </summary>
public sealed class GalleryMotion : Component
{
    // The countdown's texts, "0s" to "10s", made once: a tick shows one of these and builds no string.
    private static readonly string[] CountdownTexts = [.. Enumerable.Range(0, 11).Select(s => $"{s}s")];

    private readonly List<Tween> _tweens = [];

    public Image? HorizontalFill { get; set; }

    public Image? VerticalFill { get; set; }

    public Image? RadialFill { get; set; }

    /// <summary>Shows the radial fill's remaining seconds.</summary>
    public Label? RadialLabel { get; set; }

    /// <summary>Slides across its parent's width.</summary>
    public RectTransform? SlidingPanel { get; set; }

    /// <summary>Bursts where a celebrate button was pressed.</summary>
    public ParticleEmitter? Confetti { get; set; }

    public Label? CelebrationCount { get; set; }

    /// <summary>How many times the player celebrated.</summary>
    public int Celebrations { get; private set; }

    /// <summary>Throws confetti from <paramref name="from"/>'s centre and counts it.</summary>
    public void Celebrate(RectTransform from)
    {
        ArgumentNullException.ThrowIfNull(from);
        Celebrations++;
        if (CelebrationCount is { IsDestroyed: false } count)
        {
            count.Text = Celebrations == 1 ? "Celebrated once" : $"Celebrated {Celebrations} times";
        }

        if (Confetti is { IsDestroyed: false } confetti)
        {
            var centre = from.Rect.Center;
            confetti.Transform.Position = from.TransformPoint(new Vector3(centre, 0));
            confetti.Emit(90);
        }
    }

    protected override void OnEnable()
    {
        Sweep(HorizontalFill, 2.6f);
        Sweep(VerticalFill, 1.9f);
        if (RadialFill is { } radial)
        {
            // A ten-second countdown at four times the speed: full, then empty, then again.
            _tweens.Add(radial.TweenFillAmount(0f, 2.5f).From(1f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Restart)
                .OnUpdate(() =>
                {
                    if (RadialLabel is { IsDestroyed: false } label)
                    {
                        var seconds = (int)Math.Clamp(MathF.Ceiling(radial.FillAmount * 10f), 0f, 10f);
                        if (!ReferenceEquals(label.Text, CountdownTexts[seconds]))
                        {
                            label.Text = CountdownTexts[seconds];
                        }
                    }
                }));
        }

        if (SlidingPanel is { } panel)
        {
            // Past either end of any track on the 1080-wide canvas; the track's mask hides it there.
            const float away = 1100f;
            panel.AnchoredPosition = panel.AnchoredPosition with { X = -away };
            _tweens.Add(Tween.Sequence()
                .Append(panel.TweenAnchoredPositionX(0f, 0.7f).SetEase(Ease.OutBack))
                .AppendInterval(1.4f)
                .Append(panel.TweenAnchoredPositionX(away, 0.5f).SetEase(Ease.InBack))
                .AppendInterval(0.5f)
                .SetLoops(-1, LoopType.Restart)
                .SetTarget(panel));
        }
    }

    protected override void OnDisable()
    {
        foreach (var tween in _tweens)
        {
            tween.Kill();
        }

        _tweens.Clear();
    }

    private void Sweep(Image? image, float seconds)
    {
        if (image is not null)
        {
            _tweens.Add(image.TweenFillAmount(1f, seconds).From(0.08f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo));
        }
    }
}
