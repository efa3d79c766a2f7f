using Game.Tests.Shell.Currency;

namespace Game.Tests.Economy;

/// <summary>The game controller's pause hook, which the counters use while the shop is shown.</summary>
public sealed class GameManagerTests
{
    [Fact]
    public void Only_a_pausable_gameplay_is_paused_and_resumed()
    {
        using var currency = new CurrencyHost();

        currency.GameManager.SetPauseGameplay(true);
        currency.GameManager.SetPauseGameplay(false);
        currency.GameManager.SetGameplayForTests(new PlainGameplay());
        currency.GameManager.SetPauseGameplay(true);
        currency.GameManager.SetGameplayForTests(null);
        currency.GameManager.SetPauseGameplay(true);

        Assert.Equal([true, false], currency.Gameplay.Pauses);
    }
}
