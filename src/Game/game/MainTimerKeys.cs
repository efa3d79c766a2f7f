namespace Client.Core;

/// <summary>The regenerating currencies' main-timer keys; a member's name is the key's text.</summary>
public enum MainTimerKeys
{
    LifeRestore = 0,
    LifeUnlimitedFinished = 1,
    CoinRestore = 2,
    CoinUnlimitedFinished = 3,
}
