/*
 * Clicks boosters through the shared BoostersManager and checks what the gameplay does with them.
 * A paid click takes 10 of the fixture's 100 crystals, raises OnBoosterStartUsed, writes its
 * result into the level progress and passes it to the fake field. Restore then builds a second
 * gameplay over the same progress, so whatever must survive has to be read from there. The last
 * theory calls the static share calculation directly.
 */
using Client.Core;
using Client.Gameplay;

namespace Game.Tests.GameCore.Gameplay;

/// <summary>The two boosters of a question and the answer percentages they and the question's end show.</summary>
public sealed class GameplayBoosterTests : IDisposable
{
    private readonly GameplayFixture _game = new();
    private readonly List<CurrencyType> _used = [];

    /// <summary>
    /// Only the gameplay built by the fixture's constructor is heard; one made later by Restore
    /// adds nothing to the list.
    /// </summary>
    public GameplayBoosterTests() => _game.Gameplay.OnBoosterStartUsed += _used.Add;

    public void Dispose() => _game.Dispose();

    [Fact]
    public void Half_answers_hides_two_wrong_answers_once_and_stays_used_after_a_restore()
    {
        _game.Begin();
        _game.Boosters.ClickBooster(CurrencyType.HalfAnswers);
        _game.Boosters.ClickBooster(CurrencyType.HalfAnswers);

        Assert.Equal([CurrencyType.HalfAnswers], _used);
        var hidden = _game.Progress.HideWords!;
        Assert.Equal(2, hidden.Distinct().Count());
        Assert.DoesNotContain("right", hidden);
        // HideWords holds answer texts while the field is given positions, so the positions are
        // turned back into texts through the shuffled Answers.
        Assert.Equal(hidden, _game.Field.Disabled.Select(i => _game.Gameplay.Answers[i]));
        // 100 - 10 = 90: the second click is not charged.
        Assert.Equal(90, _game.Gameplay.Crystals);

        // A gameplay made for the saved level keeps the booster used and the answers hidden.
        var restored = _game.Restore();
        restored.Prepare();
        Assert.False(restored.CanUse(CurrencyType.HalfAnswers));
        // Prepare shuffles again, so the positions may differ and both sides are sorted before
        // they are compared.
        Assert.Equal(hidden.Order(), _game.Field.Disabled.Select(i => restored.Answers[i]).Order());
    }

    [Fact]
    public void Half_answers_needs_more_than_three_answers()
    {
        // Two wrong answers and the right one make three; hiding two would leave the right one
        // alone.
        _game.Level(2);
        _game.Begin();

        Assert.False(_game.Gameplay.CanUse(CurrencyType.HalfAnswers));
        Assert.True(_game.Gameplay.CanUse(CurrencyType.PeopleVoice));
        Assert.False(_game.Gameplay.CanUse(CurrencyType.Life));
    }

    [Fact]
    public void People_voice_shows_percentages_once_and_keeps_them_after_a_restore()
    {
        var completed = new List<CurrencyType>();
        _game.Gameplay.OnBoosterCompleted += completed.Add;
        _game.Begin();
        _game.Boosters.ClickBooster(CurrencyType.PeopleVoice);
        _game.Boosters.ClickBooster(CurrencyType.PeopleVoice);

        Assert.Equal([CurrencyType.PeopleVoice], _used);
        Assert.Equal([CurrencyType.PeopleVoice], completed);
        var chance = _game.Progress.RightAnswerChance!;
        Assert.InRange(chance["right"], 80, 93);
        Assert.Equal(_game.Gameplay.Answers.Select(a => chance[a]), _game.Field.Percents!);

        var restored = _game.Restore();
        restored.Prepare();
        Assert.False(restored.CanUse(CurrencyType.PeopleVoice));
        // The shares are stored by answer text, so each answer keeps its own share in the new
        // order.
        Assert.Equal(restored.Answers.Select(a => chance[a]), _game.Field.Percents!);
    }

    [Fact]
    public void A_booster_that_cannot_be_paid_is_not_applied()
    {
        // The purse holds less than the cost of 10, so the charge is refused. A refused click
        // saves nothing and leaves the booster usable.
        _game.Gameplay.Crystals = 5;
        _game.Begin();
        _game.Boosters.ClickBooster(CurrencyType.HalfAnswers);
        _game.Boosters.ClickBooster(CurrencyType.PeopleVoice);

        Assert.Empty(_used);
        Assert.Null(_game.Progress.HideWords);
        Assert.Null(_game.Progress.RightAnswerChance);
        Assert.Empty(_game.Gameplay.SavedTimers);
        Assert.True(_game.Gameplay.CanUse(CurrencyType.HalfAnswers));
    }

    [Fact]
    public void A_booster_used_early_keeps_the_buttons_from_pulsing()
    {
        _game.Begin();
        _game.Boosters.ClickBooster(CurrencyType.PeopleVoice);
        // By now the countdown shows 5, well past second 10, where the pulse starts when no
        // booster was used.
        _game.Host.Advance(25.5);

        Assert.Null(_game.Field.PulseFrom);
    }

    public static TheoryData<int, int, int, int, int, int> Percentages => new()
    {
        // min, max, answers, right answer, lowest and highest share of the right answer
        { 40, 95, 4, 0, 40, 94 },
        { 40, 95, 4, 3, 40, 94 },
        { 80, 94, 4, 2, 80, 93 },
        { 40, 95, 3, 1, 40, 94 },
        { 40, 95, 2, 1, 51, 94 },
        { 40, 95, 2, 0, 51, 94 },
        { 40, 95, 1, 0, 100, 100 },
        { 10, 20, 3, 0, 34, 34 },
    };

    /// <summary>
    /// Two answers need at least 51 for a strict lead, and three at least 34 (34 + 33 + 33), even
    /// where the given maximum is 20. A lone answer takes all 100.
    /// </summary>
    [Theory]
    [MemberData(nameof(Percentages))]
    public void Percentages_sum_to_100_with_the_right_answer_strictly_largest(int min, int max, int count, int right, int low, int high)
    {
        for (var draw = 0; draw < 50; draw++)
        {
            var percents = TriviaGameplay.PrepareAnswersPercent(min, max, count, right);

            Assert.Equal(count, percents.Length);
            Assert.Equal(100, percents.Sum());
            Assert.InRange(percents[right], low, high);
            Assert.All(percents.Where((_, i) => i != right), p => Assert.InRange(p, 0, percents[right] - 1));
        }
    }
}
