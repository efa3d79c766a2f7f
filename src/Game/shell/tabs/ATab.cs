using Engine;

namespace Dravolt.Tabs;

/// <summary>One tab of a <see cref="TabSystem{T}"/>: which value of <typeparamref name="T"/> it stands for, its page and its looks.</summary>
/// <remarks>Public fields are scene settings.</remarks>
public abstract class ATab<T> : Component, ITabBehaviour
    where T : struct, Enum
{
    /// <summary>Which tab of the enumeration this is.</summary>
    public T Tab;

    private Action? _onClickRepeat;

    public virtual Action? OnClickRepeat => _onClickRepeat;

    /// <summary>The tab's page, or none: the bar then switches to the tab without a page animation.</summary>
    public abstract IPageAnimator? PageAnimator { get; }

    public virtual void InitializeOnRepeatAction(Action? action) => _onClickRepeat = action;

    public virtual void Active(bool active)
    {
        if (active)
        {
            Activate();
        }
        else
        {
            Deactivate();
        }
    }

    public abstract void Activate();

    public abstract void Deactivate();

    /// <summary>Shows or hides the tab's badge.</summary>
    public abstract void SetActiveBadge(bool active);

    /// <summary>Tells the tab its bar.</summary>
    public abstract void Initialize(TabSystem<T> tabSystem);

    public abstract void SetLocked(bool locked);

    public abstract void Dispose();
}
