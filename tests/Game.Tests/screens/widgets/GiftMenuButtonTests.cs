/*
 * Checks how a shop visit is recorded: the UTC wall clock plus the local offset is cut down to a
 * date, stored, and read back through LastOpenedShopWindowTime. Each test makes its own
 * HeadlessHost, and the clock has to be set before the update call that reads it.
 */
using Client.Views;
using Engine.Storage;
using Engine.Testing;

namespace Game.Tests.Screens.Widgets;

/// <summary>The date the shop was last opened, which the gift button's badge reads.</summary>
public sealed class GiftMenuButtonTests
{
    /// <summary>The wall clock (UTC) and the local offset, and the local date stored.</summary>
    public static TheoryData<DateTime, int, DateTime> Days => new()
    {
        { new(2024, 3, 5, 12, 0, 0), 0, new(2024, 3, 5) },
        { new(2024, 3, 5, 21, 59, 30), 2, new(2024, 3, 5) },
        { new(2024, 3, 5, 22, 0, 30), 2, new(2024, 3, 6) },
        { new(2024, 3, 5, 1, 0, 0), -3, new(2024, 3, 4) },
    };

    [Theory]
    [MemberData(nameof(Days))]
    public void Opening_the_shop_stores_today_s_local_date_without_its_time(DateTime utc, int offsetHours, DateTime expected)
    {
        using var host = new HeadlessHost();
        host.WallClock.Set(utc);
        // The offset counts before the time is cut off: 22:00:30 UTC at +2 is 00:00:30 on the 6th,
        // while 01:00 at -3 is 22:00 on the 4th.
        host.WallClock.LocalOffset = TimeSpan.FromHours(offsetHours);

        GiftMenuButton.UpdateLastOpenedShopWindowTime();

        Assert.Equal(expected, GiftMenuButton.LastOpenedShopWindowTime);
        Assert.Equal(TimeSpan.Zero, GiftMenuButton.LastOpenedShopWindowTime.TimeOfDay);
    }

    [Fact]
    public void Before_the_shop_was_ever_opened_the_date_reads_as_the_minimum_and_is_written()
    {
        using var host = new HeadlessHost();
        Assert.False(Prefs.HasKey("last_opened_show_time"));

        Assert.Equal(DateTime.MinValue, GiftMenuButton.LastOpenedShopWindowTime);
        // The read above is what created the key; nothing else ran since it was found missing.
        Assert.True(Prefs.HasKey("last_opened_show_time"));
    }
}
