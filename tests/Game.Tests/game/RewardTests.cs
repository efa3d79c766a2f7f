using Client.Core;
using Dravolt.Tools.Extensions;
using Game.Tests.Data.RemoteConfig;

namespace Game.Tests.GameCore;

/// <summary>The reward draw of a level over the remote rule list.</summary>
public sealed class RewardTests : IDisposable
{
    private readonly RemoteConfigHost _runs = new();
    private readonly ScriptedRemoteConfigService _service = new();

    public RewardTests()
    {
        // Values of an earlier run are in force, so the service's values are read.
        _runs.StartWithServiceValues(_service);
    }

    public void Dispose() => _runs.Dispose();

    [Fact]
    public void Before_the_last_reward_count_the_last_set_gives_lives_then_crystals()
    {
        for (var seed = 0; seed < 40; seed++)
        {
            IEnumerableExtensions.SetGeneratorForTests(new Random(seed));
            var rewards = Reward.GetRandomRewards(2);

            Assert.Equal([CurrencyType.Life, CurrencyType.Crystals], rewards.Select(r => r.CurrencyType));
            Assert.InRange(rewards[0].Count, 1, 2);
            Assert.InRange(rewards[1].Count, 10, 29);
        }
    }

    [Fact]
    public void From_the_last_reward_count_on_one_of_the_other_sets_gives_one_reward_below_its_maximum()
    {
        var seen = new HashSet<(CurrencyType, int)>();
        for (var seed = 0; seed < 200; seed++)
        {
            IEnumerableExtensions.SetGeneratorForTests(new Random(seed));
            var reward = Assert.Single(Reward.GetRandomRewards(3));
            seen.Add((reward.CurrencyType, reward.Count));
        }

        Assert.Equal([3, 4], seen.Where(r => r.Item1 == CurrencyType.Life).Select(r => r.Item2).Order());
        Assert.Equal(Enumerable.Range(30, 20), seen.Where(r => r.Item1 == CurrencyType.Crystals).Select(r => r.Item2).Order());
    }

    /// <summary>Rule list, rewards received, the currencies drawn and every count the first reward takes.</summary>
    public static TheoryData<string, int, CurrencyType[], int[]> RemoteLists => new()
    {
        // A rule whose minimum is its maximum gives that count.
        { "[[{\"CurrencyType\":0,\"MinValue\":1,\"MaxValue\":3}],[{\"CurrencyType\":2,\"MinValue\":2,\"MaxValue\":2}]]", 5, [CurrencyType.Life], [1, 2] },
        { "[[{\"CurrencyType\":2,\"MinValue\":2,\"MaxValue\":2}],[{\"CurrencyType\":0,\"MinValue\":1,\"MaxValue\":3}]]", 5, [CurrencyType.Crystals], [2] },
        // A list of one set uses it, whatever the count received.
        { "[[{\"CurrencyType\":2,\"MinValue\":7,\"MaxValue\":8},{\"CurrencyType\":0,\"MinValue\":1,\"MaxValue\":2}]]", 0, [CurrencyType.Crystals, CurrencyType.Life], [7] },
        { "[[{\"CurrencyType\":2,\"MinValue\":7,\"MaxValue\":8},{\"CurrencyType\":0,\"MinValue\":1,\"MaxValue\":2}]]", 9, [CurrencyType.Crystals, CurrencyType.Life], [7] },
        // An empty list gives nothing.
        { "[]", 9, [], [] },
    };

    [Theory]
    [MemberData(nameof(RemoteLists))]
    public void A_remote_rule_list_is_drawn_in_rule_order(string rules, int received, CurrencyType[] types, int[] firstCounts)
    {
        _service.Set(nameof(RemoteKey.game_rewards), rules);
        var drawn = new HashSet<int>();
        for (var seed = 0; seed < 30; seed++)
        {
            // A generator that gives up instead of drawing for ever.
            IEnumerableExtensions.SetGeneratorForTests(new BoundedRandom(seed, 1000));
            var rewards = Reward.GetRandomRewards(received);

            Assert.Equal(types, rewards.Select(r => r.CurrencyType));
            foreach (var count in rewards.Take(1).Select(r => r.Count))
            {
                drawn.Add(count);
            }
        }

        Assert.Equal(firstCounts, drawn.Order());
    }

    /// <summary>A seeded generator that fails after a number of draws.</summary>
    private sealed class BoundedRandom(int seed, int draws) : Random(seed)
    {
        private int _left = draws;

        public override int Next(int minValue, int maxValue)
        {
            if (--_left < 0)
            {
                throw new InvalidOperationException("The draw did not end");
            }

            return base.Next(minValue, maxValue);
        }
    }
}
