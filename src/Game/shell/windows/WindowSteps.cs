using Engine.Tweens;

namespace Dravolt.Windows;

/// <summary>
/// The steps of one show or hide, applied one way: appended in turn to a sequence that plays them, or each at once.
/// A step that is not handed to it runs now either way, so code between the steps sees the state before the
/// sequence plays when animated, and the state after the steps above it when at once.
/// </summary>
internal sealed class WindowSteps
{
    private WindowSteps(Sequence? sequence) => Sequence = sequence;

    /// <summary>The sequence of animated steps; null at once.</summary>
    public Sequence? Sequence { get; }

    public bool IsAnimated => Sequence is not null;

    public static WindowSteps Start(bool animated) => new(animated ? Tween.Sequence() : null);

    /// <summary>A step that takes no time: a callback of the sequence, or a call now.</summary>
    public WindowSteps Then(Action step)
    {
        if (Sequence is null)
        {
            step();
        }
        else
        {
            Sequence.AppendCallback(step);
        }

        return this;
    }

    /// <summary>
    /// A step that takes time when animated: <paramref name="animation"/> is made now and played in turn; at once,
    /// <paramref name="atOnce"/> puts its end state now.
    /// </summary>
    public WindowSteps Play(Func<Tween> animation, Action atOnce)
    {
        if (Sequence is null)
        {
            atOnce();
        }
        else
        {
            Sequence.Append(animation());
        }

        return this;
    }
}
