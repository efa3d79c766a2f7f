namespace Dravolt.Tabs;

/// <summary>A tab of a bar: selected or not, with its own action for a repeated tap.</summary>
public interface ITabBehaviour
{
    Action? OnClickRepeat { get; }

    void InitializeOnRepeatAction(Action? action);

    /// <summary>Selects (true) or deselects (false) the tab.</summary>
    void Active(bool active);
}
