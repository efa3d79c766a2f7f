/*
 * Pins the JSON text of the game's records, which must stay stable because other programs and
 * saved files depend on it. The table pairs records with their exact text, and the theory writes
 * each one, reads it back and writes it again. The other tests cover reading alone: absent or null
 * members, values passed through constructors, and the ordering a journey applies to its
 * achievements.
 */
using Client.Core;
using Dravolt.Journey;
using Engine.Serialization;

namespace Game.Tests.GameCore;

/// <summary>The JSON form of the game's records: the member names the servers and files use, and the members left
/// out while null.</summary>
public sealed class GameRecordsJsonTests
{
    /// <summary>
    /// The texts are compared character by character, so the order of members counts as well as
    /// their names. Nullable members such as img, color and min_level disappear when null, which is
    /// why question and category appear both with and without them. The level in progress and the
    /// journey progress differ: they write their nulls out. A renamed or reordered member fails its
    /// row here.
    /// </summary>
    public static TheoryData<object, string> Written => new()
    {
        {
            new QuestionInfo { Key = "k", Prior = 2, Question = "Q?", Fact = "F", Wrong = ["a", "b", "c"], Right = "r", LastUpdate = 9 },
            "{\"key\":\"k\",\"prior\":2,\"question\":\"Q?\",\"fact\":\"F\",\"wrong\":[\"a\",\"b\",\"c\"],\"right\":\"r\",\"isLooped\":false,\"lastupdate\":9}"
        },
        {
            new QuestionInfo { Key = "k", Image = "p.png", ColorHEX = "#fff", IsLooped = true },
            "{\"key\":\"k\",\"prior\":0,\"question\":\"\",\"fact\":\"\",\"wrong\":[],\"right\":\"\",\"isLooped\":true,\"img\":\"p.png\",\"color\":\"#fff\",\"lastupdate\":0}"
        },
        {
            new BattleQuestionInfo { Key = "k", CategoryId = "c7", ColorHEX = "#000" },
            "{\"categoryId\":\"c7\",\"color\":\"#000\",\"key\":\"k\",\"prior\":0,\"question\":\"\",\"fact\":\"\",\"wrong\":[],\"right\":\"\",\"isLooped\":false,\"lastupdate\":0}"
        },
        {
            new CategoryInfo { Key = "history", Name = "History", ColorHEX = "a0b0c0", OpenedFrom = 3 },
            "{\"key\":\"history\",\"name\":\"History\",\"premium\":false,\"color\":\"a0b0c0\",\"opened\":3}"
        },
        {
            new CategoryInfo { Key = "art", IsPremium = true, MinLevel = 4 },
            "{\"key\":\"art\",\"name\":\"\",\"premium\":true,\"color\":\"\",\"opened\":0,\"min_level\":4}"
        },
        { new QuestionMetaInfo { Key = "k", LastUpdate = 5 }, "{\"key\":\"k\",\"lastupdate\":5}" },
        { new ServersInfo(), "{\"servers\":[]}" },
        { new Reward(CurrencyType.Crystals, 30), "{\"t\":2,\"c\":30}" },
        {
            new CurrentLevelProgress([], "event", isPremium: false, reward: null) { QuestionId = 1, Points = 6, Timer = 12 },
            "{\"qs\":[],\"c\":\"event\",\"type\":false,\"r\":null,\"hw\":null,\"rc\":null,\"as\":[],\"q\":1,\"p\":6,\"t\":12,\"is\":[]}"
        },
        { new JourneyMetaInfo { Key = "spring" }, "{\"lastupdate\":0,\"key\":\"spring\",\"duration_in_hours\":-1}" },
        {
            new JourneyEventProgress { CompletedCount = 4 },
            "{\"info\":null,\"completed_count\":4,\"last_saw_level\":0,\"started\":false,\"finished\":false,\"ready\":false,\"show_popup\":false,\"send_event\":false,\"custom_data\":null}"
        },
        { new JourneyAchievementInfo { Key = "a1", OpenLevel = 5 }, "{\"key\":\"a1\",\"icon\":null,\"sticker\":null,\"open_level\":5,\"last_update\":0}" },
        { new JourneyImagesInfo { MobileLastUpdate = "m1" }, "{\"mobile\":\"m1\",\"tablet\":null}" },
    };

    [Theory]
    [MemberData(nameof(Written))]
    public void A_record_writes_its_members_under_their_names_and_reads_back_the_same(object record, string json)
    {
        // With object as the declared type the serialiser goes by the record's runtime type, so
        // one theory can serve records of many types.
        Assert.Equal(json, JsonDefaults.Serialize<object>(record));

        // The runtime type has to be passed in: reading as object would give a bare JSON element
        // and no record. The second comparison is again by text, so the records need no equality
        // of their own.
        var read = System.Text.Json.JsonSerializer.Deserialize(json, record.GetType(), JsonDefaults.Options);
        Assert.Equal(json, JsonDefaults.Serialize<object>(read!));
    }

    /// <summary>
    /// Older or partial data must still load. Missing and null members fall back to a default
    /// instead of failing the whole record.
    /// </summary>
    [Fact]
    public void Absent_optional_members_read_as_their_defaults()
    {
        var question = JsonDefaults.Deserialize<QuestionInfo>("{\"key\":\"k\"}")!;
        var category = JsonDefaults.Deserialize<CategoryInfo>("{\"key\":\"c\",\"min_level\":null}")!;
        // Three kinds of bad input in one record: a null for a plain bool, a date that does not
        // parse, and members that are missing, such as the end date and the duration.
        var journey = JsonDefaults.Deserialize<JourneyEventInfo>("{\"key\":\"j\",\"isLooped\":null,\"start_date\":\"not a date\"}")!;

        Assert.Equal((null, null), (question.Image, question.ColorHEX));
        Assert.Null(category.MinLevel);
        Assert.False(journey.IsLooped);
        Assert.Equal(-1, journey.Duration);
        Assert.Equal(DateTime.MaxValue, journey.StartDate);
        Assert.Equal(DateTime.MaxValue, journey.EndDate);
        // The unreadable date is kept as its text and only the derived StartDate falls back to the
        // maximum, so writing the record again loses nothing.
        Assert.Contains("\"start_date\":\"not a date\"", JsonDefaults.Serialize(journey), StringComparison.Ordinal);

        // A server list without hosts is left out, and a list read without it starts empty.
        Assert.Equal("{}", JsonDefaults.Serialize(new ServersInfo { Servers = null }));
        Assert.Equal([], JsonDefaults.Deserialize<ServersInfo>("{}")!.Servers!);
    }

    [Fact]
    public void A_reward_and_its_rules_are_read_through_their_constructors()
    {
        // The currency travels as its number: 0 is Life here, and 2 is Crystals in the table
        // above. Renumbering the enum would change the meaning of stored rewards.
        var reward = JsonDefaults.Deserialize<Reward>("{\"t\":0,\"c\":3}")!;
        var rules = JsonDefaults.Deserialize<List<Reward.RandomRules[]>>(RemoteInfo.DefaultGameRewards)!;

        Assert.Equal((CurrencyType.Life, 3), (reward.CurrencyType, reward.Count));
        // The rule sets are flattened into one list, so the expected values stand in the order in
        // which the default text gives them, with minimum before maximum.
        Assert.Equal(
            [(CurrencyType.Life, 3, 5), (CurrencyType.Crystals, 30, 50), (CurrencyType.Life, 1, 3), (CurrencyType.Crystals, 10, 30)],
            rules.SelectMany(set => set).Select(r => (r.CurrencyType, r.MinValue, r.MaxValue)));
    }

    /// <summary>
    /// The achievements arrive as a JSON object keyed by name, in the order c, a, b, b2. Sorting by
    /// opening level gives 5, 10, 10, 15, and the tie between b and b2 keeps their order in the
    /// text. Numbers are then given from one.
    /// </summary>
    [Fact]
    public void A_journey_orders_its_achievements_by_opening_level_and_numbers_them()
    {
        var journey = JsonDefaults.Deserialize<JourneyEventInfo>(
            "{\"key\":\"j\",\"title\":{\"en\":\"Spring\"},\"achievements\":{\"c\":{\"key\":\"c\",\"open_level\":15},\"a\":{\"key\":\"a\",\"open_level\":5},"
            + "\"b\":{\"key\":\"b\",\"open_level\":10},\"b2\":{\"key\":\"b2\",\"open_level\":10}}}")!;
        var progress = new JourneyEventProgress { Info = journey, CompletedCount = 10 };

        Assert.Equal(["a", "b", "b2", "c"], journey.Achievements.Select(a => a.Key));
        Assert.Equal([1, 2, 3, 4], journey.Achievements.Select(a => a.Number));
        // Key and title come through the progress from its journey. A language without a title
        // gives an empty text and does not fall back to English.
        Assert.Equal(("j", "Spring", ""), (progress.Key, progress.GetTitleByLocalization("en"), progress.GetTitleByLocalization("fr")));
        // Reading a journey is free of side effects on the controller: it does not become the
        // current one.
        Assert.Null(JourneyController.currentJourney);
    }
}
