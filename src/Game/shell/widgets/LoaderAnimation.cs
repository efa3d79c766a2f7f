using System.Numerics;
using Engine;
using Engine.Tweens;

namespace UI;

/// <summary>An endless spinner: one turn every 1.5 seconds at constant speed until stopped or destroyed.</summary>
/// <remarks>Public fields with a leading underscore are template settings.</remarks>
public class LoaderAnimation : Component
{
    private const float TurnDuration = 1.5f;
    private static readonly Vector3 StartRotation = new(0, 180, 0);
    private static readonly Vector3 EndRotation = new(0, 180, 360);

    /// <summary>The element that spins.</summary>
    public Transform? _spinner;

    private Sequence? _sequence;

    /// <summary>Whether the spinner is turning.</summary>
    public bool IsPlaying => _sequence is { IsActive: true };

    /// <summary>Shows the spinner and starts it turning from the start again.</summary>
    public virtual void Play()
    {
        EndSequence();
        if (!_spinner.IsAlive())
        {
            return;
        }

        var spinner = _spinner;
        spinner.GameObject.SetActive(true);
        spinner.LocalEulerAngles = StartRotation;
        _sequence = Tween.Sequence()
            .Append(spinner.TweenLocalRotation(EndRotation, TurnDuration, RotateMode.FastBeyond360)
                .SetEase(Ease.Linear)
                .SetLoops(int.MaxValue, LoopType.Restart))
            .SetTarget(this);
    }

    /// <summary>Hides the spinner and ends the turning.</summary>
    public virtual void Stop()
    {
        if (_spinner.IsAlive())
        {
            _spinner.GameObject.SetActive(false);
        }

        EndSequence();
    }

    protected override void OnDestroy()
    {
        _sequence?.Kill();
        _sequence = null;
    }

    private void EndSequence()
    {
        _sequence?.Kill(complete: true);
        _sequence = null;
    }
}
