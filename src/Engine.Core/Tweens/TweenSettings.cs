namespace Engine.Tweens;

/// <summary>Chainable settings for tweens and sequences; each returns the tween it was called on.</summary>
public static class TweenSettings
{
    /// <summary>An id to find it by with <see cref="TweenManager.Kill"/> and friends.</summary>
    public static T SetId<T>(this T tween, object? id)
        where T : Tween
    {
        tween.SetIdCore(id);
        return tween;
    }

    /// <summary>
    /// The object it animates, to find it by with <see cref="TweenManager.Kill"/> and friends. When the target is a
    /// scene object or a component, the scene kills the tween (without completing it) once the target is destroyed,
    /// after the target's OnDestroy; a sequence holding it is killed with it, as <see cref="TweenManager.Kill"/> does.
    /// </summary>
    public static T SetTarget<T>(this T tween, object? target)
        where T : Tween
    {
        tween.SetTargetCore(target);
        return tween;
    }

    /// <summary>Seconds to wait before starting; set it before the tween starts or goes into a sequence.</summary>
    public static T SetDelay<T>(this T tween, float delay)
        where T : Tween
    {
        tween.SetDelayCore(delay);
        return tween;
    }

    /// <summary>Number of loops (-1: endless) and how they follow each other; set before it starts or is nested.</summary>
    public static T SetLoops<T>(this T tween, int loops, LoopType loopType = LoopType.Restart)
        where T : Tween
    {
        tween.SetLoopsCore(loops, loopType);
        return tween;
    }

    public static T SetEase<T>(this T tween, Ease ease)
        where T : Tween
    {
        tween.SetEaseCore(ease, float.NaN, 0f);
        return tween;
    }

    /// <summary>An ease with an overshoot: how far the back eases go past, or how many times Flash flashes.</summary>
    public static T SetEase<T>(this T tween, Ease ease, float overshoot)
        where T : Tween
    {
        tween.SetEaseCore(ease, overshoot, 0f);
        return tween;
    }

    /// <summary>An ease with an overshoot and a period (Flash: how the flashes fade, -1..1).</summary>
    public static T SetEase<T>(this T tween, Ease ease, float overshoot, float period)
        where T : Tween
    {
        tween.SetEaseCore(ease, overshoot, period);
        return tween;
    }

    /// <summary>A custom ease: maps time 0..1 to progress (0 at the start, 1 at the end, anything in between).</summary>
    public static T SetEase<T>(this T tween, Func<float, float> ease)
        where T : Tween
    {
        tween.SetEaseCore(ease);
        return tween;
    }

    /// <summary>A keyed curve as the ease; its time axis is the progress 0..1.</summary>
    public static T SetEase<T>(this T tween, EaseCurve curve)
        where T : Tween
    {
        tween.SetEaseCore(curve);
        return tween;
    }

    /// <summary>Runs on unscaled time when <paramref name="unscaled"/> (a paused game's menus); ignored when nested.</summary>
    public static T SetUpdate<T>(this T tween, bool unscaled)
        where T : Tween
    {
        tween.SetUpdateCore(unscaled);
        return tween;
    }

    /// <summary>With false the tween stays alive after completing, for <see cref="Tween.Restart"/>; kill it yourself.</summary>
    public static T SetAutoKill<T>(this T tween, bool autoKill = true)
        where T : Tween
    {
        tween.SetAutoKillCore(autoKill);
        return tween;
    }

    /// <summary>Runs once, when it first starts (after the delay, start values read). Replaces an earlier one.</summary>
    public static T OnStart<T>(this T tween, Action? action)
        where T : Tween
    {
        tween.OnStartCore(action);
        return tween;
    }

    /// <summary>Runs each time its values were moved. Replaces an earlier one.</summary>
    public static T OnUpdate<T>(this T tween, Action? action)
        where T : Tween
    {
        tween.OnUpdateCore(action);
        return tween;
    }

    /// <summary>Runs at the end of every loop, before OnUpdate. Replaces an earlier one.</summary>
    public static T OnStepComplete<T>(this T tween, Action? action)
        where T : Tween
    {
        tween.OnStepCompleteCore(action);
        return tween;
    }

    /// <summary>Runs when it reaches its end, after OnUpdate (inside a looping sequence: each time). Replaces an earlier one.</summary>
    public static T OnComplete<T>(this T tween, Action? action)
        where T : Tween
    {
        tween.OnCompleteCore(action);
        return tween;
    }

    /// <summary>Runs when it is killed, also by auto-kill after completing. Replaces an earlier one.</summary>
    public static T OnKill<T>(this T tween, Action? action)
        where T : Tween
    {
        tween.OnKillCore(action);
        return tween;
    }
}
