/*
 * Taps the half-answers and people-voice boosters on the real field and checks their effect, their
 * single use and their state after a restore. FieldHost supplies the window, the level and the
 * gameplay; Begin has to run before a tap. What a booster did is kept in the level progress
 * (HideWords, RightAnswerChance), which Restore hands on to a new gameplay, and Prepare then puts
 * it back on the buttons.
 */
using System.Globalization;
using Client.Core;
using Client.Gameplay;
using Engine.Testing;
using State = Client.Gameplay.AnswerButton.AnswerSelectState;

namespace Game.Tests.GameCore.Gameplay;

/// <summary>The two boosters tapped on the real question field: never on too few answers, never twice, kept after a restore.</summary>
public sealed class FieldBoosterTests : IDisposable
{
    private readonly FieldHost _game = new();
    private readonly List<CurrencyType> _used = [];

    /// <summary>
    /// Subscribes to the first gameplay only. Restore disposes that one and makes another, so
    /// boosters used after a restore don't reach _used.
    /// </summary>
    public FieldBoosterTests() => _game.Gameplay.OnBoosterStartUsed += _used.Add;

    public void Dispose() => _game.Dispose();

    [Fact]
    public void Half_answers_switches_two_wrong_answers_off_once_and_they_stay_off_after_a_restore()
    {
        _game.Begin();
        var half = _game.Booster(CurrencyType.HalfAnswers);
        _game.Host.Click(half._button!);
        _game.Host.Click(half._button!);
        // Goes to the manager without the button, so the single use must hold there too and not
        // just through a button that takes no taps.
        _game.Boosters.ClickBooster(CurrencyType.HalfAnswers);

        Assert.Equal([CurrencyType.HalfAnswers], _used);
        Assert.Equal(BoosterView.BoosterState.Inactive, half.State);
        Assert.Equal(BoosterView.BoosterState.Active, _game.Booster(CurrencyType.PeopleVoice).State);
        var hidden = _game.Progress.HideWords!;
        Assert.Equal(hidden.Order(), Off().Order());
        Assert.DoesNotContain("right", hidden);

        // A tap on a hidden answer goes nowhere.
        var ends = 0;
        _game.Gameplay.OnEndStep += _ => ends++;
        _game.Host.Click(_game.Button(hidden[0])._button!);
        Assert.Equal(0, ends);

        // The level progress object stays the same, so the hidden words survive; the new gameplay
        // shows them only once Prepare has run.
        var restored = _game.Restore();
        restored.Prepare();
        Assert.Equal(hidden.Order(), Off().Order());
        Assert.All(hidden, h => Assert.Equal(State.Unused, _game.Button(h).State));
        Assert.Equal(BoosterView.BoosterState.Inactive, half.State);
        Assert.False(half.IsInteractable);
        Assert.True(_game.Booster(CurrencyType.PeopleVoice).IsInteractable);
    }

    [Fact]
    public void With_three_answers_three_buttons_show_and_the_half_booster_goes_off_without_effect_or_charge()
    {
        // Replaces the host's default level of three wrong answers. This must come before Begin,
        // whose Prepare lays out the buttons.
        _game.Level(2);
        _game.Begin();
        Assert.Equal(3, _game.Field.GetButtons().Count);
        Assert.Equal(3, _game.Host.VisibleTexts().Count(t => t is "right" or "wrong 0" or "wrong 1"));

        var half = _game.Booster(CurrencyType.HalfAnswers);
        _game.Host.Click(half._button!);

        Assert.Empty(_used);
        Assert.False(half.IsInteractable);
        Assert.Null(_game.Progress.HideWords);
        Assert.Empty(Off());
        Assert.Equal(100, _game.Gameplay.Crystals);
    }

    [Fact]
    public void People_voice_counts_its_percentages_up_once_shows_them_at_once_after_a_restore_and_the_end_draws_none_anew()
    {
        _game.Begin();
        var vote = _game.Booster(CurrencyType.PeopleVoice);
        _game.Host.Click(vote._button!);
        _game.Boosters.ClickBooster(CurrencyType.PeopleVoice);
        var chance = _game.Progress.RightAnswerChance!;
        Assert.Equal([CurrencyType.PeopleVoice], _used);
        // The percentages are already drawn and stored at the tap, but the counters still start
        // from zero.
        Assert.All(_game.Field.GetButtons(), b => Assert.Equal("0%", b._counterText!.Text));

        // Long enough for the whole count of 0.2 + 1.5 seconds.
        _game.Run(1.8);
        Assert.Equal(chance, Shown());
        Assert.InRange(chance["right"], 80, 93);

        var restored = _game.Restore();
        restored.Prepare();
        // No time has run since Prepare, so the counters must show the stored values without
        // counting.
        Assert.Equal(chance, Shown());
        Assert.All(_game.Field.GetButtons(), b => Assert.True(b._counterObject!.ActiveSelf));
        Assert.Equal(BoosterView.BoosterState.Inactive, vote.State);

        restored.Start();
        _game.Host.Click(_game.Button("right")._button!);
        // The end of a question shows percentages as well. With a vote already stored it must
        // reuse it; 2.5 seconds leave time for a new count to show up as a difference.
        restored.EndGameWithAnimation(null, false);
        _game.Run(2.5);
        Assert.Equal(chance, Shown());
    }

    /// <summary>The answers shown that take no taps.</summary>
    private List<string> Off() => [.. _game.Field.GetButtons().Where(b => !b.IsInteractable).Select(b => b.GetAnswer)];

    /// <summary>The percentage each shown answer's counter reads.</summary>
    private Dictionary<string, int> Shown() => _game.Field.GetButtons().ToDictionary(
        b => b.GetAnswer, b => int.Parse(b._counterText!.Text.TrimEnd('%'), CultureInfo.InvariantCulture));
}
