using Engine;
using Engine.Tweens;

namespace Client.UI;

/// <summary>
/// The row of a level's question toggles. The end-of-question windows set every question (done or not, right or
/// wrong) and pulse the one just answered.
/// </summary>
/// <remarks>Public fields with a leading underscore are template settings.</remarks>
public class LevelProgressPanel : Component
{
    /// <summary>One toggle per question of a level, in order.</summary>
    public ProgressToggle?[] _toggles = [];

    /// <summary>The length of each step of the pulse, in seconds.</summary>
    public float _stepDuration = 0.15f;

    public float _maxScale = 1.3f;

    public float _minScale = 0.9f;

    /// <summary>The number of toggles.</summary>
    public int Count => _toggles.Length;

    /// <summary>Sets toggle <paramref name="id"/>; an id outside the row (negative or not below <see cref="Count"/>) changes nothing.</summary>
    public void SetActive(int id, bool active, bool state)
    {
        if (Toggle(id) is { } toggle)
        {
            toggle.SetActive(active, state);
        }
    }

    /// <summary>
    /// A pulse of toggle <paramref name="id"/>: up to the largest scale, down to the smallest, the new look, and back
    /// to scale 1, each step <see cref="_stepDuration"/> long. Empty for an id outside the row.
    /// </summary>
    public Sequence SetActiveAnimation(int id, bool active, bool state)
    {
        var sequence = Tween.Sequence().SetTarget(this);
        if (Toggle(id) is not { } toggle)
        {
            return sequence;
        }

        var t = toggle.Transform;
        return sequence
            .Append(t.TweenLocalScale(_maxScale, _stepDuration))
            .Append(t.TweenLocalScale(_minScale, _stepDuration))
            .AppendCallback(() => SetActive(id, active, state))
            .Append(t.TweenLocalScale(1f, _stepDuration));
    }

    /// <summary>Every toggle back to a question not yet played.</summary>
    public void Dispose()
    {
        foreach (var toggle in _toggles)
        {
            if (toggle.IsAlive())
            {
                toggle.Dispose();
            }
        }
    }

    private ProgressToggle? Toggle(int id) =>
        id >= 0 && id < _toggles.Length && _toggles[id].IsAlive() ? _toggles[id] : null;
}
