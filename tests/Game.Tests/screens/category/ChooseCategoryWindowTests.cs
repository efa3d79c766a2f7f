/*
 * Clicks through the category choice as a player would and checks what it costs and where it
 * leads. Each test opens the window, sets what the level source and the network will answer,
 * clicks a button and lets time run. It then compares the crystals with the balance taken before
 * the click and looks at the saved progress and the open windows. A progress in Levels.Saved means
 * that a level has started.
 */
using Client.Core;
using Client.Popups;
using Client.Views;
using Engine.Testing;

namespace Game.Tests.Screens.Category;

/// <summary>The category choice clicked through: the offer, the reroll, the premium price and the road to a level.</summary>
public sealed class ChooseCategoryWindowTests : IDisposable
{
    /// <summary>
    /// The host is created without remote values, so both prices must match what the game charges
    /// by default.
    /// </summary>
    private const int PremiumPrice = 20;
    private const int RerollPrice = 30;

    private readonly ChooseCategoryHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The premium button is the last in the list; the regular ones come before it in the order of
    /// SelectedCategories.
    /// </summary>
    private static AnimatedMaskButton Premium(ChooseCategoryWindow window) => window._categoryButtons[^1];

    [Fact]
    public void The_offer_shows_three_regular_categories_and_one_premium_and_stays_until_played()
    {
        var window = _host.Open();

        // A copy, because the window empties its selection once a category is played and the list
        // is compared after a reopening.
        var regular = window.SelectedCategories!.ToList();
        Assert.Equal(3, regular.Distinct().Count());
        Assert.All(regular, c => Assert.False(c.IsPremium));
        Assert.True(window.PremiumCategory!.IsPremium);
        var texts = _host.Currency.Host.VisibleTexts();
        Assert.All(regular.Append(window.PremiumCategory), c => Assert.Contains(c.Name, texts));
        Assert.All(window._categoryButtons, b => Assert.True(b.IsInteractable));

        var weights = window.RegularWeights!.ToDictionary();
        // Closing without a choice must cost nothing: the second opening shows the same offer and
        // must not change the weights again.
        _host.Currency.Windows.Close(window);
        _host.Run(1);
        window = _host.Open();

        Assert.Equal(regular, window.SelectedCategories);
        Assert.Equal(weights, window.RegularWeights!.ToDictionary());
    }

    [Fact]
    public void A_tapped_category_with_its_questions_here_starts_the_level_behind_the_fade()
    {
        var window = _host.Open();
        var category = window.SelectedCategories![0];
        // With the level file on the device the level can start without the last index or a
        // preload.
        _host.Levels.Existing.Add(category.Key);

        _host.Click(window._categoryButtons[0]._button);
        // The game window comes up behind a fade, so the test waits for the window itself and not
        // for a fixed time.
        _host.Currency.Host.RunUntil(() => _host.Top is GameWindow, 200);

        var progress = Assert.Single(_host.Levels.Saved);
        Assert.Equal(category.Key, progress.Category);
        Assert.Same(progress, _host.Currency.GameManager.LevelProgress);
        Assert.Equal(["level_start"], _host.Ads.Placements);
        // Playing uses up the offer, which is what lets the next opening draw a new one.
        Assert.Empty(window.SelectedCategories!);
    }

    /// <summary>
    /// Each text has to match a case of the switch in the test. "none" has no case and takes the
    /// default branch, and a misspelled text would land there too.
    /// </summary>
    public static TheoryData<string, int> PremiumPaths => new()
    {
        // (what goes wrong, crystals spent in the end)
        { "none", PremiumPrice },
        { "no lives", 0 },
        { "offline", 0 },
        { "last index empty", 0 },
        { "preload fails", 0 },
        { "questions fail", 0 },
    };

    [Theory]
    [MemberData(nameof(PremiumPaths))]
    public void The_premium_price_is_kept_only_when_the_level_starts(string failure, int spent)
    {
        var window = _host.Open();
        var premium = window.PremiumCategory!;
        var before = _host.Crystals;
        switch (failure)
        {
            case "no lives":
                _host.UseAllLives();
                break;
            case "offline":
                _host.Levels.States[premium.Key] = 1;
                // The network goes away only after the window has opened, so the failure belongs
                // to the click.
                _host.Network.Reachable = false;
                break;
            case "last index empty":
                _host.Levels.LastIndex = "";
                break;
            case "preload fails":
                // An index that can be used carries the road past that step, so the preload is
                // what fails.
                _host.Levels.LastIndex = "40";
                _host.Levels.PreloadSucceeds = false;
                break;
            case "questions fail":
                // The file is present, which leaves the question load as the only step that can
                // fail.
                _host.Levels.Existing.Add(premium.Key);
                _host.Levels.Questions = null;
                break;
            default:
                _host.Levels.Existing.Add(premium.Key);
                break;
        }

        _host.Click(Premium(window)._button);
        _host.Run(2);
        // Some failures end in a message on top. It is closed before the balance is read, so the
        // check sees what the player has left after giving up.
        if (_host.Top is Client.Views.OopsWindow oops)
        {
            oops.Close();
            _host.Run(2);
        }

        // The final balance counts: a price that was taken and given back passes just like one
        // that was never taken.
        Assert.Equal(before - spent, _host.Crystals);
        Assert.Equal(failure == "no lives", _host.IsOpen<NotEnoughLivesWindow>());
        Assert.Equal(failure == "none", _host.Levels.Saved.Count == 1);
    }

    [Fact]
    public void The_offline_retry_does_not_take_the_premium_price_twice()
    {
        var window = _host.Open();
        var premium = window.PremiumCategory!;
        _host.Levels.States[premium.Key] = 1;
        _host.Levels.Existing.Add(premium.Key);
        _host.Network.Reachable = false;
        var before = _host.Crystals;

        _host.Click(Premium(window)._button);
        _host.Run(2);
        var oops = Assert.IsType<Client.Views.OopsWindow>(_host.Top);
        _host.Network.Reachable = true;
        // The value is dropped; the property is read so that the checker looks at the reachability
        // again before the retry.
        _ = Dravolt.Tools.NetworkConnectionChecker.IsConnected;
        oops.OnClickContinue();
        _host.Currency.Host.RunUntil(() => _host.Top is GameWindow, 200);

        // Taking the price at the click and again at the retry would cost 40, not 20.
        Assert.Equal(before - PremiumPrice, _host.Crystals);
        Assert.Single(_host.Levels.Saved);
    }

    [Fact]
    public void A_reroll_pays_and_keeps_out_the_old_premium_category()
    {
        var window = _host.Open();
        var oldPremium = window.PremiumCategory!;
        var before = _host.Crystals;

        _host.Click(window._reRollButton);
        _host.Run(4);

        Assert.Equal(before - RerollPrice, _host.Crystals);
        // There are only two premium categories, so keeping the old one out leaves the other.
        Assert.NotSame(oldPremium, window.PremiumCategory);
        Assert.Equal(3, window.SelectedCategories!.Distinct().Count());
    }

    [Fact]
    public void A_reroll_without_crystals_changes_nothing()
    {
        var window = _host.Open();
        // The crystals are spent after the opening, so only the reroll meets an empty balance.
        _host.Currency.Shop.UseCurrencyCount(CurrencyType.Crystals, _host.Crystals);
        var offer = window.SelectedCategories!.ToList();
        var weights = window.RegularWeights!.ToDictionary();

        _host.Click(window._reRollButton);
        _host.Run(2);

        Assert.True(_host.IsOpen<NotEnoughCrystalsWindow>());
        Assert.Equal(offer, window.SelectedCategories);
        // A reroll that was not paid for must leave the weights alone too, or later offers would
        // shift.
        Assert.Equal(weights, window.RegularWeights!.ToDictionary());
    }
}
