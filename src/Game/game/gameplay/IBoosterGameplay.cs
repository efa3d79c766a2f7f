using Client.Core;

namespace Client.Gameplay;

/// <summary>A gameplay whose questions take boosters.</summary>
public interface IBoosterGameplay
{
    /// <summary>A booster was paid for and applied.</summary>
    event Action<CurrencyType>? OnBoosterStartUsed;

    /// <summary>A booster's effect has finished.</summary>
    event Action<CurrencyType>? OnBoosterCompleted;

    bool CanUse(CurrencyType type);

    void UseBooster(CurrencyType type);
}
