/*
 * Checks the currency facade, which holds two copies of an amount: the stored one, changed at
 * once, and the shown one, which may lag until UpdateVisible brings it up. The tests change
 * amounts through the facade, then compare both copies, the saved preferences, the added and used
 * events, and the notices collected by a RecordingObserver.
 */
using Client.Core;
using Client.Shop;
using Engine.Storage;
using Game.Tests.Shell.Currency;

namespace Game.Tests.Economy;

/// <summary>The currency facade over the paired stored and shown values.</summary>
public sealed class ShopContainerTests
{
    [Fact]
    public void A_fresh_install_has_no_lives_or_stars_and_the_default_crystals_in_both_copies()
    {
        // Starting the lives would fill them to the cap, so that step is left out to see the bare
        // amounts.
        using var currency = new CurrencyHost(initializeLives: false);

        Assert.Same(currency.Shop, ShopContainer.Instance);
        // The list holds a stored and a shown value for each type in turn, so the two 50s are the
        // crystals.
        Assert.Equal(
            [0, 0, 0, 0, 50, 50, 0, 0],
            new[] { CurrencyType.Life, CurrencyType.Star, CurrencyType.Crystals, CurrencyType.HalfAnswers }
                .SelectMany(t => new[] { currency.Shop.GetCurrencyCount(t), currency.Shop.GetCurrencyCount(t, isVisible: true) }));
    }

    [Fact]
    public void A_grant_that_leaves_the_shown_value_behind_is_stored_at_once_and_shown_when_brought_up()
    {
        using var currency = new CurrencyHost();
        var observer = new RecordingObserver();
        currency.Shop.AddObserver(observer);
        var added = new List<(CurrencyType, int)>();
        currency.Shop.OnCurrencyAdded += (t, n) => added.Add((t, n));

        currency.Shop.AddCurrencyCount(CurrencyType.Star, 25, updateVisible: false);

        Assert.Equal((25, 0), (currency.Shop.GetCurrencyCount(CurrencyType.Star), currency.Shop.GetCurrencyCount(CurrencyType.Star, true)));
        Assert.Equal(25, Prefs.GetInt("ptp"));
        Assert.Equal([(CurrencyType.Star, 25)], added);
        // Observers follow the shown value, which has not moved; the added event and the saved
        // amount do not wait for it.
        Assert.Empty(observer.Seen);

        currency.Shop.UpdateVisible(CurrencyType.Star);

        Assert.Equal(25, currency.Shop.GetCurrencyCount(CurrencyType.Star, true));
        Assert.Equal([CurrencyType.Star], observer.Seen);
    }

    [Fact]
    public void A_shown_change_reaches_the_observers_directly_and_through_the_value_once_the_facade_has_started()
    {
        using var currency = new CurrencyHost();
        var observer = new RecordingObserver();
        currency.Shop.AddObserver(observer);

        currency.Shop.AddCurrencyCount(CurrencyType.Crystals, 10);

        // One grant gives two notices, one from the facade and one from the shown value's own
        // change. Observers must therefore bear repeated calls.
        Assert.Equal([CurrencyType.Crystals, CurrencyType.Crystals], observer.Seen);
        Assert.Equal(60, Prefs.GetInt("ccp"));
    }

    /// <summary>
    /// Stored amount, price, whether the spend succeeds, and what is left. A price equal to the
    /// amount is allowed; one crystal short refuses and takes nothing.
    /// </summary>
    public static TheoryData<int, int, bool, int> Spends => new()
    {
        { 20, 20, true, 0 },
        { 19, 20, false, 19 },
        { 50, 1, true, 49 },
    };

    [Theory]
    [MemberData(nameof(Spends))]
    public void A_spend_needs_the_stored_amount_and_moves_both_copies(int stored, int price, bool spent, int left)
    {
        using var currency = new CurrencyHost();
        // The crystals start at 50, so adding stored - 50 sets the wanted amount: for 20 it adds
        // -30.
        currency.Shop.AddCurrencyCount(CurrencyType.Crystals, stored - 50);
        var used = new List<(CurrencyType, int)>();
        currency.Shop.OnCurrencyUsed += (t, n) => used.Add((t, n));

        Assert.Equal(spent, currency.Shop.CanUseCurrencyCount(CurrencyType.Crystals, price));
        Assert.Equal(spent, currency.Shop.UseCurrencyCount(CurrencyType.Crystals, price));

        Assert.Equal((left, left), (currency.Shop.GetCurrencyCount(CurrencyType.Crystals), currency.Shop.GetCurrencyCount(CurrencyType.Crystals, true)));
        // The event carries what is left, not the price: 50 - 1 reports 49. A refused spend raises
        // nothing.
        Assert.Equal(spent ? [(CurrencyType.Crystals, left)] : [], used);
    }

    [Fact]
    public void A_booster_type_holds_nothing_yet_a_grant_of_it_still_notifies_with_the_amount_as_total()
    {
        using var currency = new CurrencyHost();
        var observer = new RecordingObserver();
        currency.Shop.AddObserver(observer);
        var added = new List<(CurrencyType, int)>();
        currency.Shop.OnCurrencyAdded += (t, n) => added.Add((t, n));

        currency.Shop.AddCurrencyCount(CurrencyType.PeopleVoice, 3);

        Assert.False(currency.Shop.UseCurrencyCount(CurrencyType.PeopleVoice));
        Assert.Equal(0, currency.Shop.GetCurrencyCount(CurrencyType.PeopleVoice));
        Assert.Equal([(CurrencyType.PeopleVoice, 3)], added);
        // A single notice, unlike the two for crystals, as this type has no shown value to send
        // the second.
        Assert.Equal([CurrencyType.PeopleVoice], observer.Seen);
    }

    /// <summary>
    /// Keeps notices in order with repeats, so a double call is visible. The interface is written
    /// with its namespace because System has an IObserver of its own.
    /// </summary>
    private sealed class RecordingObserver : Dravolt.Tools.IObserver<CurrencyType>
    {
        public List<CurrencyType> Seen { get; } = [];

        public void UpdateView(CurrencyType value) => Seen.Add(value);
    }
}
