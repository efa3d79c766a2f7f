/*
 * Checks that the stars counter shows the current amount when activated and keeps up with later
 * additions. The panel is made through the scope's InstantiateManager, stars are added through the
 * shop, and a few frames are run before the visible texts are read.
 */
using Client.Core;
using Client.Views;
using Engine.Testing;
using Game.Tests.Shell.Currency;

namespace Game.Tests.Screens.Widgets;

/// <summary>The stars counter follows the shown stars of the currency facade.</summary>
public sealed class StarsPanelTests : IDisposable
{
    private readonly CurrencyHost _currency = new();

    public void Dispose() => _currency.Dispose();

    [Fact]
    public void The_counter_shows_the_stars_and_follows_a_change()
    {
        var panel = _currency.Scope.Resolve<Dravolt.Tools.InstantiateManager>().Create<StarsPanel>(StarsPanel.CreateTemplate(), _currency.Canvas.Transform);
        // Added before OnActivate, so 120 must come from the value read on activation.
        _currency.Shop.AddCurrencyCount(CurrencyType.Star, 120);
        _currency.Host.RunFrames(2);
        panel.OnActivate();
        _currency.Host.RunFrames(2);

        Assert.Contains("120", _currency.Host.VisibleTexts());
        _currency.Shop.AddCurrencyCount(CurrencyType.Star, 5);
        _currency.Host.RunFrames(2);
        // 120 + 5, reached without activating the panel again.
        Assert.Contains("125", _currency.Host.VisibleTexts());
    }
}
