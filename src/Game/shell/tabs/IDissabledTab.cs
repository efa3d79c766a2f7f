namespace Dravolt.Tabs;

/// <summary>A tab that can be locked: the bar asks it before changing to it and tells it about taps while locked.</summary>
public interface IDissabledTab
{
    bool IsActive { get; }

    void OnDisabledClicked();

    void SetLockTabButton(bool locked);
}
