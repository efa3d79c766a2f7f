using Client.Core;
using Dravolt.Tools.Extensions;
using Engine;
using Engine.Tweens;
using Engine.UI;

namespace Client.Views;

/// <summary>A seasonal garland: every light fades out and back in together, endlessly, until disposed.</summary>
/// <remarks>Public fields with a leading underscore are template settings.</remarks>
public class ChristmasLightsAnimation : Component
{
    private const float BlinkTime = 0.4f;

    public Image[] _lights = [];

    private Sequence? _animation;

    /// <summary>
    /// A string of thirteen lights across the canvas under <paramref name="parts"/>, anchored by
    /// <paramref name="anchor"/> at <paramref name="y"/>, switched off until a screen shows it.
    /// </summary>
    public static ChristmasLightsAnimation Build(UiChildren parts, Anchors anchor, float y)
    {
        const int count = 13;
        Color[] colors = [Theme.Color.Danger, Theme.Color.Warning, Theme.Color.Success, Theme.Color.Accent];
        var lights = new Image[count];
        var garland = parts.Node("ChristmasLights", g => g.Anchor(anchor).Height(28).Position(0, y).Active(false)
            .Children(row =>
            {
                for (var i = 0; i < count; i++)
                {
                    var x = (i + 0.5f) / count;
                    lights[i] = row.Image($"Light {i + 1}").Anchor(Anchors.Left).Size(22).Rotate(45)
                        .Position((x * UiSystem.ReferenceSize.X) - 11, i % 2 == 0 ? -4 : 4).Raycast(false).Get<Image>();
                    lights[i].Color = colors[i % colors.Length];
                }
            }));
        var animation = garland.GameObject.AddComponent<ChristmasLightsAnimation>();
        animation._lights = lights;
        return animation;
    }

    /// <summary>Whether the remote switch "christmas_on" puts the garland on the screens.</summary>
    public static bool IsEnabled => RemoteInfo.GetInt(RemoteKey.christmas_on) > 0;

    /// <summary>Whether the lights are blinking.</summary>
    public bool IsPlaying => _animation is { IsActive: true };

    /// <summary>Starts the blink again with every light at full alpha.</summary>
    public void StartAnimation()
    {
        Dispose();
        var sequence = Tween.Sequence();
        foreach (var light in _lights)
        {
            if (!light.IsAlive())
            {
                continue;
            }

            light.SetAlpha(1f);
            sequence.Insert(0f, Tween.Sequence()
                .Append(light.TweenFade(0f, BlinkTime).SetEase(Ease.Linear))
                .Append(light.TweenFade(1f, BlinkTime).SetEase(Ease.Linear)));
        }

        _animation = sequence.SetLoops(-1, LoopType.Restart).SetTarget(this);
    }

    /// <summary>Shows and starts the garland while <see cref="IsEnabled"/>, else stops and hides it; returns the switch.</summary>
    public bool ShowBySwitch()
    {
        var enabled = IsEnabled;
        GameObject.SetActive(enabled);
        if (enabled)
        {
            StartAnimation();
        }
        else
        {
            Dispose();
        }

        return enabled;
    }

    /// <summary>Stops the blink, leaving the lights at full alpha.</summary>
    public void Dispose()
    {
        _animation?.Kill(complete: true);
        _animation = null;
    }

    protected override void OnDestroy()
    {
        // The lights go with the object: nothing is left to put back.
        _animation?.Kill();
        _animation = null;
    }
}
