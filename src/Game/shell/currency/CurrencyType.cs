namespace Client.Core;

/// <summary>
/// The game's currencies and boosters. Only <see cref="Life"/>, <see cref="Star"/> and <see cref="Crystals"/> are
/// held as amounts; the two boosters name what is bought with crystals.
/// </summary>
public enum CurrencyType
{
    /// <summary>Spent on wrong answers; they come back by themselves.</summary>
    Life = 0,

    /// <summary>Earned by answers; the leaderboard score.</summary>
    Star = 1,

    /// <summary>The paid currency: boosters, premium categories, rerolls.</summary>
    Crystals = 2,

    /// <summary>The booster that removes two wrong answers.</summary>
    HalfAnswers = 20,

    /// <summary>The booster that shows how other people answered.</summary>
    PeopleVoice = 21,
}
