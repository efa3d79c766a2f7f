using System.Numerics;
using Client.Core;
using Client.Shop;
using Dravolt.Audio;
using Engine.Tweens;
using Engine.UI;

namespace Client.Popups;

/// <summary>
/// The gift popups' collect: the crystal icon goes home, moves under the top crystal panel, flies to it along a
/// smooth curve while it shrinks and fades, then the collect sound plays and the shown crystals catch up.
/// </summary>
public static class CrystalCollectAnimation
{
    public const float FlightTime = 0.5f;

    /// <summary>Where the flight passes, relative to the top crystal panel; it ends on the panel.</summary>
    public static readonly Vector3 Waypoint = new(-200, -600, 0);

    private const int PathResolution = 10;

    /// <summary>The collect sequence; <paramref name="shop"/> shows the crystals at its end.</summary>
    public static Sequence Play(CanvasGroup? iconGroup, RectTransform? icon, RectTransform? home, RectTransform? topPanel, ShopContainer? shop)
    {
        var sequence = Tween.Sequence();
        if (icon is not null && home is not null && topPanel is not null)
        {
            sequence.AppendCallback(() =>
            {
                icon.SetParent(home, worldPositionStays: false);
                icon.LocalPosition = Vector3.Zero;
                icon.LocalScale = Vector3.One;
                if (iconGroup is not null)
                {
                    iconGroup.Alpha = 1f;
                }
            })
            .AppendInterval(0.2f)
            .AppendCallback(() => icon.SetParent(topPanel, worldPositionStays: true))
            .AppendInterval(0.2f);
            Vector3[] path = [];
            var flight = Tween.To(() => 0f, t => icon.LocalPosition = CatmullRom(path, t), 1f, FlightTime).SetEase(Ease.Linear)
                .OnStart(() => path = [icon.LocalPosition, Waypoint, Vector3.Zero]);
            var flightStart = sequence.Duration();
            sequence.Append(flight)
                .Insert(flightStart + 0.1f, icon.TweenLocalScale(0.3f, 0.4f));
            if (iconGroup is not null)
            {
                sequence.Insert(flightStart + 0.3f, iconGroup.TweenFade(0f, 0.1f));
            }
        }

        return sequence.AppendCallback(() =>
        {
            AudioManager<AudioKeys.SoundClip>.Play(AudioKeys.SoundClip.Collect);
            shop?.UpdateVisible(CurrencyType.Crystals);
        });
    }

    /// <summary>A point of the Catmull-Rom curve through <paramref name="points"/> at <paramref name="t"/> (0 to 1), on a path of 10 steps a segment.</summary>
    public static Vector3 CatmullRom(IReadOnlyList<Vector3> points, float t)
    {
        if (points.Count == 0)
        {
            return Vector3.Zero;
        }

        if (points.Count == 1 || t <= 0f)
        {
            return points[0];
        }

        if (t >= 1f)
        {
            return points[^1];
        }

        var segments = points.Count - 1;
        var steps = segments * PathResolution;

        // The path is a polyline of sampled curve points, walked at an even pace.
        var exact = t * steps;
        var step = (int)exact;
        var a = Sample(points, step / (float)PathResolution);
        var b = Sample(points, (step + 1) / (float)PathResolution);
        return Vector3.Lerp(a, b, exact - step);
    }

    private static Vector3 Sample(IReadOnlyList<Vector3> points, float at)
    {
        var segment = Math.Min((int)at, points.Count - 2);
        var u = at - segment;
        var p1 = points[segment];
        var p2 = points[segment + 1];
        var p0 = segment > 0 ? points[segment - 1] : p1 + (p1 - p2);
        var p3 = segment + 2 < points.Count ? points[segment + 2] : p2 + (p2 - p1);
        var u2 = u * u;
        var u3 = u2 * u;
        return 0.5f * ((2f * p1) + ((p2 - p0) * u) + (((2f * p0) - (5f * p1) + (4f * p2) - p3) * u2) + (((3f * p1) - p0 - (3f * p2) + p3) * u3));
    }
}
