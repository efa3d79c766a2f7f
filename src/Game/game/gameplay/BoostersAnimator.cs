using Client.Core;
using Engine;
using Engine.Tweens;

namespace Client.Gameplay;

/// <summary>The pulse of the booster buttons that calls for a booster late in a question: once per question, stopped per booster or all at once.</summary>
/// <remarks>Public fields with a leading underscore are template settings.</remarks>
public class BoostersAnimator : Component
{
    public const float PulseScale = 1.05f;
    public const float PulseHalfSeconds = 0.5f;
    public const float LiftHeight = 15f;

    public BoosterView[] _boosterViews = [];

    private readonly Dictionary<CurrencyType, Tween> _boosterAnimations = [];
    private bool _isStarted;

    public bool IsStarted => _isStarted;

    /// <summary>Whether the booster of <paramref name="type"/> is pulsing.</summary>
    public bool IsPlaying(CurrencyType type) => _boosterAnimations.TryGetValue(type, out var tween) && tween.IsActive;

    /// <summary>Starts the endless pulse of every booster, unless it was started on this question.</summary>
    public void Play()
    {
        if (_isStarted)
        {
            return;
        }

        _isStarted = true;
        foreach (var view in _boosterViews)
        {
            var wrapper = view.WrapperRectTransform;
            if (wrapper is null)
            {
                continue;
            }

            var pulse = Tween.Sequence().SetTarget(this)
                .Append(wrapper.TweenLocalScale(PulseScale, PulseHalfSeconds))
                .Append(wrapper.TweenLocalScale(1f, PulseHalfSeconds))
                .SetLoops(-1);
            _boosterAnimations[view.CurrencyType] = pulse;
        }
    }

    /// <summary>Stops one booster's pulse at its rest scale; the pulse does not start again on this question.</summary>
    public void StopBoosterAnimation(CurrencyType type)
    {
        if (_boosterAnimations.Remove(type, out var tween))
        {
            Stop(type, tween);
        }
    }

    /// <summary>Stops every pulse; the next question may start them again.</summary>
    public void StopAll()
    {
        foreach (var (type, tween) in _boosterAnimations)
        {
            Stop(type, tween);
        }

        _boosterAnimations.Clear();
        _isStarted = false;
    }

    /// <summary>The first two boosters lift and settle together.</summary>
    public Sequence Animation1() => Lift(0f);

    /// <summary>The first two boosters lift and settle, the second a sixth of a second later.</summary>
    public Sequence Animation2() => Lift(1f / 6f);

    protected override void OnDestroy() => StopAll();

    private Sequence Lift(float secondDelay)
    {
        var sequence = Tween.Sequence().SetTarget(this);
        for (var i = 0; i < Math.Min(2, _boosterViews.Length); i++)
        {
            var main = _boosterViews[i].MainRectTransform;
            if (main is null)
            {
                continue;
            }

            var lift = Tween.Sequence()
                .Append(main.TweenLocalPositionY(LiftHeight, PulseHalfSeconds))
                .Append(main.TweenLocalPositionY(0f, PulseHalfSeconds));
            sequence.Insert(i * secondDelay, lift);
        }

        return sequence;
    }

    private void Stop(CurrencyType type, Tween tween)
    {
        tween.Kill();
        var view = Array.Find(_boosterViews, v => v.CurrencyType == type);
        if (view?.WrapperRectTransform is { } wrapper)
        {
            wrapper.LocalScale = System.Numerics.Vector3.One;
        }
    }
}
