using System.Text.Json.Serialization;
using Dravolt.Tools.Extensions;
using MessagePack;

namespace Client.Core;

/// <summary>One granted amount of a currency.</summary>
[MessagePackObject]
public sealed class Reward
{
    [JsonConstructor]
    [SerializationConstructor]
    public Reward(CurrencyType currencyType, int count)
    {
        CurrencyType = currencyType;
        Count = count;
    }

    [JsonPropertyName("t")]
    [Key(0)]
    public CurrencyType CurrencyType { get; }

    [JsonPropertyName("c")]
    [Key(1)]
    public int Count { get; }

    /// <summary>
    /// The rewards of a level that carries one, drawn from the remote rule list: the last rule set while fewer
    /// than the remote "game_count_last_reward" rewards were received, else one of the other sets at random. Each
    /// rule gives one reward, in rule order, with a count from its minimum up to but not including its maximum.
    /// A list of a single set always uses it; an empty list gives no rewards.
    /// </summary>
    public static Reward[] GetRandomRewards(int receivedRewardsCount)
    {
        var rules = AppData.GameRewardsRules;
        if (rules is null || rules.Count == 0)
        {
            return [];
        }

        var last = rules.Count - 1;
        var index = last;
        if (last > 0 && receivedRewardsCount >= RemoteInfo.GetInt(RemoteKey.game_count_last_reward))
        {
            // Any set but the last: the draw covers them all and repeats while it lands on the last one.
            do
            {
                index = IEnumerableExtensions.IntRandom(0, rules.Count);
            }
            while (index == last);
        }

        var set = rules[index] ?? [];
        var rewards = new List<Reward>(set.Length);
        foreach (var rule in set)
        {
            if (rule is not null)
            {
                rewards.Add(new Reward(rule.CurrencyType, IEnumerableExtensions.IntRandom(rule.MinValue, rule.MaxValue)));
            }
        }

        return [.. rewards];
    }

    public override string ToString() => $"{CurrencyType} {Count.ToString(System.Globalization.CultureInfo.InvariantCulture)}";

    /// <summary>One rule of a reward draw: a currency and its count range, the maximum excluded.</summary>
    public sealed class RandomRules
    {
        [JsonConstructor]
        public RandomRules(CurrencyType currencyType, int minValue, int maxValue)
        {
            CurrencyType = currencyType;
            MinValue = minValue;
            MaxValue = maxValue;
        }

        [JsonPropertyName("CurrencyType")]
        public CurrencyType CurrencyType { get; }

        [JsonPropertyName("MinValue")]
        public int MinValue { get; }

        [JsonPropertyName("MaxValue")]
        public int MaxValue { get; }
    }
}
