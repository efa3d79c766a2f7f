/*
 * Checks that GameConstants.GetMonthColor picks the season's colour for a date, using the first
 * and last day of each season.
 */
using Client.Core;
using Dravolt.Tools.Extensions;

namespace Game.Tests.GameCore;

public sealed class GameConstantsTests
{
    /// <summary>
    /// The rows sit on both sides of each change: 28 February still gives winter and 1 March gives
    /// spring, while 1 December already gives winter again.
    /// </summary>
    public static TheoryData<DateTime, Color32> Seasons => new()
    {
        { new DateTime(2024, 12, 1), GameConstants.GameColors.WinterColor },
        { new DateTime(2025, 2, 28), GameConstants.GameColors.WinterColor },
        { new DateTime(2025, 3, 1), GameConstants.GameColors.SpringColor },
        { new DateTime(2025, 5, 31), GameConstants.GameColors.SpringColor },
        { new DateTime(2025, 6, 1), GameConstants.GameColors.SummerColor },
        { new DateTime(2025, 8, 31), GameConstants.GameColors.SummerColor },
        { new DateTime(2025, 9, 1), GameConstants.GameColors.AutumnColor },
        { new DateTime(2025, 11, 30), GameConstants.GameColors.AutumnColor },
    };

    [Theory]
    [MemberData(nameof(Seasons))]
    public void A_month_takes_the_colour_of_its_season(DateTime date, Color32 colour) =>
        Assert.Equal(colour, GameConstants.GetMonthColor(date));
}
