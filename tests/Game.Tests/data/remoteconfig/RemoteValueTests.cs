using System.Globalization;
using Dravolt.RemoteConfig;
using Platform.RemoteConfig;

namespace Game.Tests.Data.RemoteConfig;

/// <summary>Typed reads, validation rules and local copies, with the values of an earlier run in force.</summary>
public sealed class RemoteValueTests : IDisposable
{
    private readonly RemoteConfigHost _runs = new();
    private readonly ScriptedRemoteConfigService _service = new();

    public RemoteValueTests()
    {
        // An earlier run activated a fetch, so this run's cache activation puts the service's values in force.
        _runs.Store.SetInt("local_first_fetch", 1);
        _runs.StartRun(_service);
        RemoteConfigManager<TestKey>.Initialize(RemoteConfigHost.Table());
        _runs.Host.RunFrame();
        _service.EndActivation(true);
        _runs.Host.RunFrames(2);
        Assert.True(RemoteConfigManager<TestKey>.SettedCacheValues);
    }

    public void Dispose() => _runs.Dispose();

    public static TheoryData<TestKey, string?, object> Reads => new()
    {
        // Integers: only an integer text converts.
        { TestKey.score, "7", 7 },
        { TestKey.score, "-3", -3 },
        { TestKey.score, "7.5", 5 },
        { TestKey.score, "abc", 5 },
        { TestKey.score, "", 5 },
        { TestKey.score, null, 5 },
        { TestKey.limited, "0", 3 },
        { TestKey.limited, "1", 1 },
        { TestKey.limited, null, 3 },
        // Floats in the invariant culture.
        { TestKey.ratio, "0.75", 0.75f },
        { TestKey.ratio, "2", 2f },
        { TestKey.ratio, "0,75", 0.5f },
        { TestKey.ratio, "half", 0.5f },
        { TestKey.ratio, null, 0.5f },
        // Texts: empty only where the default is empty.
        { TestKey.title, "hello", "hello" },
        { TestKey.title, "", "quiz" },
        { TestKey.title, null, "quiz" },
        { TestKey.empty_default, "", "" },
        { TestKey.empty_default, "x", "x" },
        { TestKey.rules, "[3]", "[3]" },
        { TestKey.rules, "not json", "[1,2]" },
        { TestKey.rules, "null", "[1,2]" },
        // Switches: exactly 1 is on; a text that is no integer reads the default (1).
        { TestKey.flag, "1", true },
        { TestKey.flag, "0", false },
        { TestKey.flag, "2", false },
        { TestKey.flag, "-1", false },
        { TestKey.flag, "false", true },
    };

    [Theory]
    [MemberData(nameof(Reads))]
    public void ATypedReadGivesTheValidRemoteValueElseTheDefault(TestKey key, string? remote, object expected)
    {
        if (remote is null)
        {
            _service.Remove(key.ToString());
        }
        else
        {
            _service.Set(key.ToString(), remote);
        }

        object actual = expected switch
        {
            bool => RemoteConfigManager<TestKey>.GetBool(key),
            int => RemoteConfigManager<TestKey>.GetInt(key),
            float => RemoteConfigManager<TestKey>.GetFloat(key),
            _ => RemoteConfigManager<TestKey>.GetString(key),
        };
        Assert.Equal(expected, actual);

        // Forcing the default ignores the remote value.
        object forced = expected switch
        {
            bool => RemoteConfigManager<TestKey>.GetBool(key, isDefault: true),
            int => RemoteConfigManager<TestKey>.GetInt(key, isDefault: true),
            float => RemoteConfigManager<TestKey>.GetFloat(key, isDefault: true),
            _ => RemoteConfigManager<TestKey>.GetString(key, isDefault: true),
        };
        Assert.Equal(RemoteConfigHost.Table()[key].DefaultValue is int d && expected is bool ? d == 1 : RemoteConfigHost.Table()[key].DefaultValue, forced);
    }

    /// <summary>Numbers at the edges of their type and beyond it; the key's default when beyond or not finite.</summary>
    public static TheoryData<TestKey, string, object> Numbers => new()
    {
        // A 32-bit key, plain and under a rule (which reads the 64-bit view).
        { TestKey.score, "2147483647", int.MaxValue },
        { TestKey.score, "-2147483648", int.MinValue },
        { TestKey.score, "2147483648", 5 },
        { TestKey.score, "-2147483649", 5 },
        { TestKey.score, "4294967297", 5 },
        { TestKey.score, "9223372036854775807", 5 },
        { TestKey.score, "9223372036854775808", 5 },
        { TestKey.score, "-9223372036854775809", 5 },
        { TestKey.limited, "2147483647", int.MaxValue },
        { TestKey.limited, "4294967297", 3 },
        { TestKey.limited, "-4294967295", 3 },
        // A float key, plain and under a rule (which reads the 64-bit view).
        { TestKey.ratio, "3.4028235E+38", float.MaxValue },
        { TestKey.ratio, "-3.4028235E+38", float.MinValue },
        { TestKey.ratio, "1E-45", float.Epsilon },
        { TestKey.ratio, "2147483647", 2147483647f },
        { TestKey.ratio, "3.5E+38", 0.5f },
        { TestKey.ratio, "-3.5E+38", 0.5f },
        { TestKey.ratio, "1E+400", 0.5f },
        { TestKey.ratio, "NaN", 0.5f },
        { TestKey.ratio, "Infinity", 0.5f },
        { TestKey.ratio, "-Infinity", 0.5f },
        { TestKey.min_ratio, "3.4028235E+38", float.MaxValue },
        { TestKey.min_ratio, "3.5E+38", 1f },
        { TestKey.min_ratio, "1E+400", 1f },
        { TestKey.min_ratio, "Infinity", 1f },
        { TestKey.min_ratio, "NaN", 1f },
    };

    [Theory]
    [MemberData(nameof(Numbers))]
    public void ANumberOutsideItsTypeOrNotFiniteReadsTheDefault(TestKey key, string number, object expected)
    {
        // As a JSON number where JSON has one, and as a JSON string, through the desktop service's reading.
        List<string> documents = [$$"""{"{{key}}": "{{number}}"}"""];
        if (char.IsAsciiDigit(number.TrimStart('-')[0]))
        {
            documents.Add($$"""{"{{key}}": {{number}}}""");
        }

        foreach (var document in documents)
        {
            var values = DesktopRemoteConfigService.Parse(document);
            Assert.NotNull(values);
            _service.Set(key.ToString(), values[key.ToString()]);

            object actual = expected is int ? RemoteConfigManager<TestKey>.GetInt(key) : (object)RemoteConfigManager<TestKey>.GetFloat(key);
            Assert.Equal(expected, actual);
        }
    }

    [Fact]
    public void ReadsFollowTheKeyMemberNameAndAreNotCached()
    {
        // The table named the score "wrong_name"; the service is asked by the member's name.
        _service.Set("wrong_name", "9");
        Assert.Equal(5, RemoteConfigManager<TestKey>.GetInt(TestKey.score));
        _service.Set("score", "8");
        Assert.Equal(8, RemoteConfigManager<TestKey>.GetInt(TestKey.score));
        _service.Set("score", "11");
        Assert.Equal(11, RemoteConfigManager<TestKey>.GetInt(TestKey.score));
    }

    [Fact]
    public void FloatsReadTheSameUnderAnyCulture()
    {
        var previous = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = new CultureInfo("de-DE");
            _service.Set("ratio", "0.25");
            Assert.Equal(0.25f, RemoteConfigManager<TestKey>.GetFloat(TestKey.ratio));
        }
        finally
        {
            CultureInfo.CurrentCulture = previous;
        }
    }

    [Fact]
    public void AReadOfAnotherTypeThanTheDefaultFails()
    {
        // Without a remote value the default is taken with a strict type check.
        Assert.Throws<InvalidCastException>(() => RemoteConfigManager<TestKey>.GetInt(TestKey.ratio));
        Assert.Throws<InvalidCastException>(() => RemoteConfigManager<TestKey>.GetString(TestKey.score));

        // A conversion the validity check did not try reaches the caller.
        _service.Set("ratio", "1.5");
        Assert.Throws<FormatException>(() => RemoteConfigManager<TestKey>.GetInt(TestKey.ratio));
    }

    [Fact]
    public void GetClassParsesTheRemoteTextElseTheDefaultElseGivesNull()
    {
        _service.Set("rules", "[]");
        Assert.Equal([], RemoteConfigManager<TestKey>.GetClass<List<int>>(TestKey.rules));

        _service.Set("rules", "[4,5]");
        Assert.Equal([4, 5], RemoteConfigManager<TestKey>.GetClass<List<int>>(TestKey.rules));

        // Not JSON: the rule rejects it and the default text is parsed.
        _service.Set("rules", "{broken");
        Assert.Equal([1, 2], RemoteConfigManager<TestKey>.GetClass<List<int>>(TestKey.rules));

        // Neither the remote nor the default text is a list.
        _service.Set("title", "nope");
        Assert.Null(RemoteConfigManager<TestKey>.GetClass<List<int>>(TestKey.title));

        // A text that is no well-formed text counts as no value.
        _service.Set("title", "[\"\ud800\"]");
        Assert.Null(RemoteConfigManager<TestKey>.GetClass<List<string>>(TestKey.title));
    }

    [Fact]
    public void LocalCopiesAreReadOnlyByTheLocalGetters()
    {
        _service.Set("ab_test_name", "A");
        _service.Set("score", "7");
        Assert.False(RemoteConfigManager<TestKey>.HasLocalKey(TestKey.ab_test_name));
        Assert.Equal("A", RemoteConfigManager<TestKey>.GetLocalString(TestKey.ab_test_name));

        RemoteConfigManager<TestKey>.SetLocalString(TestKey.ab_test_name, "B");
        RemoteConfigManager<TestKey>.SetLocalInt(TestKey.score, 42);
        RemoteConfigManager<TestKey>.SetLocalBool(TestKey.flag, false);

        Assert.Equal("B", _runs.Store.GetString("remote_ab_test_name"));
        Assert.Equal(42, _runs.Store.GetInt("remote_score"));
        Assert.Equal(0, _runs.Store.GetInt("remote_flag"));
        Assert.Equal("B", RemoteConfigManager<TestKey>.GetLocalString(TestKey.ab_test_name));
        Assert.Equal(42, RemoteConfigManager<TestKey>.GetLocalInt(TestKey.score));
        Assert.False(RemoteConfigManager<TestKey>.GetLocalBool(TestKey.flag));

        // The plain reads never look at the local copies.
        Assert.Equal("A", RemoteConfigManager<TestKey>.GetString(TestKey.ab_test_name));
        Assert.Equal(7, RemoteConfigManager<TestKey>.GetInt(TestKey.score));
        Assert.True(RemoteConfigManager<TestKey>.GetBool(TestKey.flag));
    }

    [Fact]
    public void SaveIfNotSavedKeepsTheFirstCopy()
    {
        _service.Set("score", "7");
        _service.Set("title", "first");
        RemoteConfigManager<TestKey>.SaveIfNotSavedInt(TestKey.score);
        RemoteConfigManager<TestKey>.SaveIfNotSavedString(TestKey.title);
        _service.Set("score", "8");
        _service.Set("title", "second");
        RemoteConfigManager<TestKey>.SaveIfNotSavedInt(TestKey.score);
        RemoteConfigManager<TestKey>.SaveIfNotSavedString(TestKey.title);

        Assert.Equal(7, RemoteConfigManager<TestKey>.GetLocalInt(TestKey.score));
        Assert.Equal("first", RemoteConfigManager<TestKey>.GetLocalString(TestKey.title));
        Assert.Equal(8, RemoteConfigManager<TestKey>.GetInt(TestKey.score));
    }
}

/// <summary>Entries and rules on their own, over getters like the platform's.</summary>
public sealed class RemoteConfigValueTests
{
    [Theory]
    [InlineData("", false, "quiz")]
    [InlineData("", true, "")]
    [InlineData("text", false, "text")]
    public void AnEmptyRemoteTextIsAcceptedOnlyWhereAllowed(string remote, bool couldBeEmpty, string expected) =>
        Assert.Equal(expected, Entry("quiz", remote, couldBeEmpty: couldBeEmpty).GetString(false));

    [Theory]
    [InlineData("0", true)]
    [InlineData("9", true)]
    [InlineData("10", false)]
    [InlineData("-1", false)]
    public void IsRangeIsHalfOpen(string remote, bool valid)
    {
        Assert.Equal(valid, Entry(5, remote, v => RemoteValueValidators.IsRange(v, 0, 10)).IsRemoteValid());
        Assert.Equal(valid, Entry(5f, remote, v => RemoteValueValidators.IsRange(v, 0f, 10f)).IsRemoteValid());
    }

    [Theory]
    [InlineData("1000,2000,3000,4000,5000,6000,7000,8000,9000", true)]
    [InlineData(",", true)]
    [InlineData("1000", false)]
    public void IsSplitedByNeedsTwoParts(string remote, bool valid)
    {
        Assert.Equal(valid, Entry("1,2", remote, v => RemoteValueValidators.IsSplitedBy(v, ',')).IsRemoteValid());
        Assert.Equal(valid, Entry("1,2", remote, v => RemoteValueValidators.IsSplitedBy(v, [',', ';'])).IsRemoteValid());
    }

    [Theory]
    [InlineData("0.5005", true)]
    [InlineData("0.502", false)]
    [InlineData("x", false)]
    public void IsDefaultOfAFloatAllowsAThousandth(string remote, bool isDefault) =>
        Assert.Equal(isDefault, Entry(0.5f, remote).IsDefault());

    [Fact]
    public void GreaterRulesAndMissingKeys()
    {
        Assert.Equal(3, Entry(3, "0", v => RemoteValueValidators.IsGreaterOrEqualThen(v, 1)).GetInt(false));
        Assert.Equal(3, Entry(3, "1", v => RemoteValueValidators.IsGreaterThen(v, 1)).GetInt(false));
        Assert.Equal(2, Entry(3, "2", v => RemoteValueValidators.IsGreaterThen(v, 1)).GetInt(false));
        Assert.Equal(1.5f, Entry(3f, "1.5", v => RemoteValueValidators.IsGreaterOrEqualThen(v, 1.5f)).GetFloat(false));

        // A missing key is valid unless its rule rejects the default it is tested against; it reads the default.
        Assert.Equal("quiz", Entry("quiz", null).GetString(false));
        Assert.True(Entry("quiz", null).IsDefault());
        Assert.False(Entry(0, null, v => RemoteValueValidators.IsGreaterThen(v, 1)).IsRemoteValid());
    }

    [Theory]
    [InlineData("NaN")]
    [InlineData("Infinity")]
    [InlineData("-Infinity")]
    public void AFloatThatIsNotFiniteIsInvalid(string remote)
    {
        Assert.False(Entry(0.5f, remote).IsRemoteValid());
        Assert.Equal(0.5f, Entry(0.5f, remote).GetFloat(false));
    }

    [Theory]
    [InlineData("bad ", 0xD800, " text")]
    [InlineData("", 0xDC00, "")]
    [InlineData("end ", 0xD800, "")]
    public void ATextWithALoneSurrogateIsInvalid(string before, int surrogate, string after)
    {
        // Attribute texts cannot hold a lone surrogate, so the text is put together here.
        var remote = before + (char)surrogate + after;
        Assert.False(Entry("quiz", remote).IsRemoteValid());
        Assert.Equal("quiz", Entry("quiz", remote).GetString(false));
        Assert.Equal("pair \ud83d\ude00", Entry("quiz", "pair \ud83d\ude00").GetString(false));
    }

    [Fact]
    public void AnEntryWithoutGettersIsInvalidAndReadsItsDefault()
    {
        var entry = new RemoteConfigValue(4, "key");
        Assert.False(entry.IsSetNative);
        Assert.False(entry.IsRemoteValid());
        Assert.Equal(4, entry.GetInt(false));
    }

    private static RemoteConfigValue Entry(
        object defaultValue, string? remote, Func<RemoteConfigValue, bool>? rule = null, bool couldBeEmpty = false)
    {
        var entry = new RemoteConfigValue(defaultValue, "key", rule, couldBeEmpty);
        var value = remote is null ? null : new RemoteConfigEntry(remote);
        entry.InitializeNative(
            () => value is null ? null : checked((int)value.LongValue),
            () => value is null ? null : (float)value.DoubleValue,
            () => value?.StringValue ?? RemoteConfigValue.UndefinedString);
        return entry;
    }
}
