/*
 * Checks that a level in progress survives the binary serialiser that its saves go through. A
 * level is built, serialised and read back within each round trip, and the result is compared with
 * what went in, partly through its JSON text. The last test covers the opposite case, bytes of
 * another record type, which must be turned down.
 */
using Client.Core;
using Engine.Serialization;

namespace Game.Tests.GameCore;

/// <summary>The level in progress through the binary serialiser, as the saves folder keeps it.</summary>
public sealed class LevelProgressTests
{
    [Fact]
    public void A_level_saved_after_two_answers_reads_back_whole()
    {
        // The values differ from question to question, so swapped or repeated entries would show.
        // The picture, the colour and the repeat mark sit on different questions, which puts both
        // null and set values through the serialiser.
        var questions = Enumerable.Range(0, GameConstants.QuestionsInLevelCount).Select(i => new QuestionInfo
        {
            Key = "q" + i,
            Prior = i * 10,
            Question = "Question " + i,
            Fact = "Fact " + i,
            Wrong = ["a" + i, "b" + i, "c" + i],
            Right = "r" + i,
            IsLooped = i == 4,
            Image = i == 1 ? "pic/1.png" : null,
            ColorHEX = i == 2 ? "#ff8800" : null,
            LastUpdate = 1_700_000_000_000 + i,
        }).ToArray();
        var saved = new CurrentLevelProgress(questions, "history", isPremium: true, [new Reward(CurrencyType.Life, 2), new Reward(CurrencyType.Crystals, 17)])
        {
            QuestionId = 2,
            Points = 11,
            Timer = 17,
            HideWords = ["a2", "b2"],
            RightAnswerChance = new() { ["r2"] = 61, ["a2"] = 9 },
        };
        saved.Answers[0] = true;
        // Two questions are answered, the first right and the second wrong, and the third is open.
        // That makes three started, in step with a QuestionId of 2.
        saved.IsStarted[0] = saved.IsStarted[1] = saved.IsStarted[2] = true;

        var read = BinarySerializer.Deserialize<CurrentLevelProgress>(BinarySerializer.Serialize(saved));

        // The JSON form names every member, so equal texts mean equal records.
        Assert.Equal(JsonDefaults.Serialize(saved), JsonDefaults.Serialize(read));
        // Direct checks beside the text comparison: they tie the read record to the numbers set
        // above, not just to the other record's text.
        Assert.Equal((2, 17, 11), (read.QuestionId, read.Timer, read.Points));
        Assert.Equal([true, true, true, false, false], read.IsStarted);
        Assert.Equal("#ff8800", read.Questions[2].ColorHEX);
        Assert.Null(read.Questions[0].Image);
    }

    /// <summary>
    /// Answers and start marks get one entry per question, here two. The booster marks and the
    /// reward stay null through the round trip and do not turn into empty collections.
    /// </summary>
    [Fact]
    public void A_new_level_starts_with_nothing_answered_or_started_and_without_booster_marks()
    {
        var level = new CurrentLevelProgress([new QuestionInfo(), new QuestionInfo()], "event", isPremium: false, reward: null);
        var read = BinarySerializer.Deserialize<CurrentLevelProgress>(BinarySerializer.Serialize(level));

        Assert.Equal([false, false], read.Answers);
        Assert.Equal([false, false], read.IsStarted);
        Assert.Null(read.Reward);
        Assert.Null(read.HideWords);
        Assert.Null(read.RightAnswerChance);
        Assert.Equal(0, read.QuestionId);
    }

    [Fact]
    public void Another_saved_record_is_not_read_as_a_level()
    {
        var other = BinarySerializer.Serialize(new Data.ProgressRecord { Category = "history" });

        // The bytes are valid but belong to another type, and the Try form answers false where a
        // caller can then carry on without a level.
        Assert.False(BinarySerializer.TryDeserialize<CurrentLevelProgress>(other, out _));
    }
}
