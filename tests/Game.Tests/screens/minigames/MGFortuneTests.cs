/*
 * Checks the fortune wheel on three levels. The spin arithmetic is called directly through the
 * static PlanSpin and SectorUnderPointer, with angles and nudges chosen by the test. Filling the
 * wheel and playing rounds run on a wheel from FortuneWheelFixture inside a HeadlessHost, whose
 * clock the tests advance by hand. PrepareGame comes before StartGame in each round, and the
 * reward is then compared with the sector that SectorUnderPointer reads from the wheel's final
 * rotation. The pointer test starts no spin and sets the wheel's angle itself.
 */
using System.Numerics;
using Client.MiniGames;
using Dravolt.Tools.Extensions;
using Engine.Testing;

namespace Game.Tests.Screens.MiniGames;

/// <summary>The fortune wheel: how a spin is planned, how the wheel is filled, what a round hands out and how the pointer ticks.</summary>
public sealed class MGFortuneTests
{
    /// <summary>
    /// 1440 degrees. It enters a spin twice: the target is this plus the planned angle, and the
    /// duration counts it once more, so a spin with no random part takes 0.75 * (1440 + 1440) / 360
    /// = 6 seconds.
    /// </summary>
    private const float FourTurns = 4 * 360f;

    /// <summary>Random angle, sector size, nudges drawn; then the angle, target and reward planned and the nudges used.</summary>
    public static TheoryData<float, float, int[], float, float, int, int> Spins => new()
    {
        // Clear of both edges and 32.5 past the pin: as drawn.
        { 100f, 45f, [], 100f, 1540f, 2, 0 },

        // Three past a pin: the target goes on to seven past it; the angle, in the sector's first tenth, moves forward.
        { 25.5f, 45f, [10], 35.5f, 1479.5f, 1, 1 },

        // In the last tenth of sector 0: back by the nudge, target too.
        { 20f, 45f, [10], 10f, 1450f, 0, 1 },

        // Back past the pin into the first tenth of the sector before, then forward again.
        { 8f, 20f, [17, 10], 1f, 1441f, 0, 2 },

        // Past the last pin: the first sector on the next turn, clear of its edges, stays as drawn.
        { 350f, 45f, [], 350f, 1790f, 0, 0 },
    };

    /// <summary>
    /// Pins stand half a sector from each sector's centre, at 22.5, 67.5 and so on for a size of
    /// 45. In the second row 25.5 is 3 past a pin, less than the 7 passed in, so the target gains 4
    /// and then the nudge of 10: 1440 + 25.5 + 4 + 10 = 1479.5. The planned angle takes only the
    /// nudge and becomes 35.5.
    /// </summary>
    [Theory]
    [MemberData(nameof(Spins))]
    public void A_spin_lands_clear_of_the_pins(float random, float sectorSize, int[] nudges, float angle, float target, int reward, int used)
    {
        // Dequeue throws on an empty queue, so a plan that draws more nudges than its row lists
        // fails here, while one that draws fewer is caught by the count of draws.
        var queue = new Queue<int>(nudges);
        var draws = 0;
        var spin = MGFortune<int, TestReward>.PlanSpin(random, FourTurns, sectorSize, (int)(360 / sectorSize), 7f, 0.75f, () =>
        {
            draws++;
            return queue.Dequeue();
        });

        Assert.Equal(angle, spin.Random, 3);
        Assert.Equal(target, spin.Target, 3);
        Assert.Equal(reward, spin.RewardId);
        Assert.Equal(used, draws);
        // 0.75 seconds for each full turn of the target plus four turns. The first row gives 0.75
        // * (1540 + 1440) / 360, about 6.21 seconds.
        Assert.Equal(0.75f * (target + FourTurns) / 360f, spin.Duration, 4);
    }

    [Fact]
    public void Every_spin_of_the_default_wheel_takes_six_to_about_seven_seconds_and_ends_inside_its_sector()
    {
        var random = new Random(5);
        for (var i = 0; i < 500; i++)
        {
            // The seed is fixed, so the 500 spins are the same in each run. Next excludes its
            // upper bound, so nudges are 10 to 24 degrees.
            var spin = MGFortune<int, TestReward>.PlanSpin(random.NextSingle() * 360f, FourTurns, 45f, 8, 7f, 0.75f, () => random.Next(10, 25));
            // Four turns and the random part; nudges and the step past a pin move it by a few degrees either way.
            Assert.InRange(spin.Duration, 6f - (0.75f * 48f / 360f), 6.75f + (0.75f * 55f / 360f));
            // The angle is negated because the wheel turns clockwise, which is a negative Z
            // rotation, while the plan counts degrees upwards.
            Assert.Equal(spin.RewardId, MGFortune<int, TestReward>.SectorUnderPointer(-spin.Random, 45f, 8));
            // Adding half a sector puts the pin at 0, so the result is the share of the sector
            // already passed: 100 gives 122.5 % 45 = 32.5, or 0.72. C# keeps the sign of the
            // dividend in a remainder, and adding 45 before the second one keeps the share
            // positive for an angle below -22.5.
            var inside = (((spin.Random + 22.5f) % 45f) + 45f) % 45f / 45f;
            Assert.InRange(inside, 0.1f, 0.9f);
        }
    }

    /// <summary>
    /// A sector reaches half its size to either side of its centre, so the change from 0 to 1 lies
    /// at -22.5: (22 + 22.5) / 45 is below 1 and (23 + 22.5) / 45 above it. Both ends wrap: -338
    /// gives 360.5 / 45 = 8, which is sector 0 again, and 30 gives -7.5, which is sector 7. Whole
    /// turns drop out, as -1790 reads like -350.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(-22f, 0)]
    [InlineData(-23f, 1)]
    [InlineData(-100f, 2)]
    [InlineData(-338f, 0)]
    [InlineData(-1790f, 0)]
    [InlineData(10f, 0)]
    [InlineData(30f, 7)]
    public void The_pointer_reads_the_sector_at_the_top(float rotation, int sector) =>
        Assert.Equal(sector, MGFortune<int, TestReward>.SectorUnderPointer(rotation, 45f, 8));

    /// <summary>
    /// With -1 no index matches in Rewards, so the wheel holds ordinary rewards only.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(2)]
    [InlineData(7)]
    public void Ordinary_sectors_alternate_dark_and_light_and_a_great_reward_is_rainbow(int greatAt)
    {
        using var host = new HeadlessHost();
        IEnumerableExtensions.SetGeneratorForTests(new Random(3));
        var fortune = FortuneWheelFixture.Build(8, 8);

        fortune.PrepareGame(new TestConfig(FortuneWheelFixture.Rewards(8, greatAt)), null, null, null);

        var expected = new List<SectorColorType>();
        var dark = true;
        // The expectation is built from the wheel's own CurrentRewards and not from the list
        // handed in, so it holds in whatever order the wheel keeps them.
        foreach (var reward in fortune.CurrentRewards)
        {
            if (reward.IsGreatReward)
            {
                expected.Add(SectorColorType.Rainbow);
                // A great reward uses up no colour: with one in third place the wheel reads dark,
                // light, rainbow, dark.
                continue;
            }

            expected.Add(dark ? SectorColorType.Dark : SectorColorType.Light);
            dark = !dark;
        }

        Assert.Equal(expected, fortune._sectors.Cast<RecordingSector>().Select(s => s.Scheme!.Value));
        Assert.Equal(fortune.CurrentRewards.Select(r => r.CountToShow), fortune._sectors.Cast<RecordingSector>().Select(s => s.Text));
        // Without this a wheel that lost its great reward would still pass, since the expected
        // colours come from the same list.
        if (greatAt >= 0)
        {
            Assert.Contains(fortune.CurrentRewards, r => r.IsGreatReward);
        }
    }

    /// <summary>
    /// The rows cover a wheel that must grow, one with parts to spare and one that fits. Spare
    /// parts stay in the lists but are switched off.
    /// </summary>
    [Theory]
    [InlineData(3, 2, 8)]
    [InlineData(10, 10, 6)]
    [InlineData(6, 6, 6)]
    public void The_wheel_has_one_sector_and_one_pin_per_reward(int sectors, int pins, int rewards)
    {
        using var host = new HeadlessHost();
        var fortune = FortuneWheelFixture.Build(sectors, pins);

        fortune.PrepareGame(new TestConfig(FortuneWheelFixture.Rewards(rewards)), null, null, null);

        var size = 360f / rewards;
        Assert.Equal(size, fortune.SectorSize, 4);
        Assert.Equal(Math.Max(sectors, rewards), fortune._sectors.Count);
        Assert.Equal(Math.Max(pins, rewards), fortune._dots.Count);
        // One index serves both lists, so a row has to end with as many pins as sectors: 8, 10 and
        // 6 here.
        for (var i = 0; i < fortune._sectors.Count; i++)
        {
            Assert.Equal(i < rewards, fortune._sectors[i].Active);
            Assert.Equal(i < rewards, fortune._dots[i].GameObject.ActiveSelf);
            if (i < rewards)
            {
                Assert.Equal(i * size, fortune._sectors[i].Transform.LocalEulerAngles.Z, 3);
                // Each pin stands on the border after its sector. With six rewards the size is 60,
                // sectors are at 0, 60, 120 and pins at 30, 90, 150.
                Assert.Equal((i * size) + (size / 2), fortune._dots[i].LocalEulerAngles.Z, 3);
                Assert.Same(fortune._sectors[0].Transform.Parent, fortune._sectors[i].Transform.Parent);
            }
        }
    }

    [Fact]
    public void A_round_hands_out_the_reward_under_the_pointer_and_is_ready_again_after_the_end_action()
    {
        using var host = new HeadlessHost();
        IEnumerableExtensions.SetGeneratorForTests(new Random(11));
        var fortune = FortuneWheelFixture.Build(8, 8);
        var config = new TestConfig(FortuneWheelFixture.Rewards(8));
        var states = new List<GameState>();
        var won = new List<TestReward>();
        Action? end = null;
        var (started, stopped) = (0, 0);
        fortune.OnNeedUpdateView = states.Add;

        // The second round shows that the wheel can be prepared and started again after the end
        // action, with the wins of earlier rounds skipped by the round number.
        for (var round = 0; round < 2; round++)
        {
            fortune.PrepareGame(config, () => started++, () => stopped++, (rewards, onEnd) =>
            {
                won.AddRange(rewards);
                end = onEnd;
            });
            fortune.StartGame();
            Assert.Equal(GameState.IsPlaying, fortune.GameState);
            // The two steps enclose the end of the spin: 5.9 seconds is the lower bound of the
            // planning test above, and 7.4 in total is past its upper bound of about 6.87.
            host.Advance(5.9);
            Assert.Empty(won.Skip(round));

            host.Advance(1.5);
            var landed = MGFortune<int, TestReward>.SectorUnderPointer(fortune._wheel!.LocalEulerAngles.Z, 45f, 8);
            Assert.Equal(GameState.StopPlay, fortune.GameState);
            Assert.Same(fortune.CurrentRewards[landed], Assert.Single(won.Skip(round)));
            Assert.Equal(fortune.CurrentRewardId, landed);
            // The stop callback of this round has not run yet, although the reward is already out.
            // It follows with the end action, which the caller must invoke.
            Assert.Equal(round, stopped);

            end!();
            Assert.Equal(GameState.ReadyToPlay, fortune.GameState);
        }

        Assert.Equal((2, 2), (started, stopped));
        // Both rounds pass the same configuration object, and the second PrepareGame does not ask
        // it for rewards again.
        Assert.Equal(1, config.Fetches);
        Assert.Equal([GameState.IsPlaying, GameState.StopPlay, GameState.ReadyToPlay, GameState.IsPlaying, GameState.StopPlay, GameState.ReadyToPlay], states);
    }

    [Fact]
    public void Stopping_a_spin_hands_out_nothing_and_disposing_one_hands_out_where_it_would_stop()
    {
        using var host = new HeadlessHost();
        IEnumerableExtensions.SetGeneratorForTests(new Random(2));
        var fortune = FortuneWheelFixture.Build(8, 8);
        var config = new TestConfig(FortuneWheelFixture.Rewards(8));
        var won = new List<TestReward>();

        fortune.PrepareGame(config, null, null, (rewards, _) => won.AddRange(rewards));
        fortune.StartGame();
        host.Advance(2);
        fortune.StopGame();
        // Longer than a whole spin, so a reward that was merely delayed by the stop would show up.
        host.Advance(10);
        Assert.Empty(won);
        Assert.Equal(GameState.StopPlay, fortune.GameState);

        fortune.PrepareGame(config, null, null, (rewards, _) => won.AddRange(rewards));
        fortune.StartGame();
        host.Advance(2);
        fortune.Dispose();
        // No frame runs after Dispose, so the reward must be handed out within that call, for the
        // sector already planned when the spin began.
        Assert.Same(fortune.CurrentRewards[fortune.CurrentRewardId], Assert.Single(won));
        Assert.Null(fortune.RotateTween);
    }

    [Fact]
    public void A_wheel_without_rewards_does_not_spin()
    {
        using var host = new HeadlessHost();
        var fortune = FortuneWheelFixture.Build(4, 4);
        var started = 0;

        // An empty list leaves StartGame with nothing to choose from: the state stays ready, the
        // start callback is not run and a warning is logged.
        fortune.PrepareGame(new TestConfig([]), () => started++, null, null);
        fortune.StartGame();
        host.Advance(8);

        Assert.Equal(GameState.ReadyToPlay, fortune.GameState);
        Assert.Equal(0, started);
        Assert.Null(fortune.RotateTween);
        Assert.True(host.Log.Contains("[Fortune] Fortune has no rewards to spin for", Engine.Logging.LogLevel.Warning));
    }

    [Fact]
    public void A_passing_pin_kicks_the_pointer_once_and_it_springs_back_when_the_pin_has_passed()
    {
        using var host = new HeadlessHost();
        var fortune = FortuneWheelFixture.Build(8, 8);
        fortune.PrepareGame(new TestConfig(FortuneWheelFixture.Rewards(8)), null, null, null);
        var wheel = fortune._wheel!;
        var cursor = fortune._cursor!;

        // The wheel turned clockwise so that pin 0 (at 22.5) is 3 degrees past the pointer.
        wheel.LocalEulerAngles = new Vector3(0, 0, -(22.5f + 3f));
        // Two frames with the same pin against the pointer must give one tick. The pointer tilts 4
        // degrees for each degree the pin is past it: 3 gives 12, 5 gives 20 and 1 gives 4.
        host.RunFrames(2);
        Assert.Equal(12f, cursor.LocalEulerAngles.Z, 3);
        Assert.Equal(1, fortune.Ticks);

        wheel.LocalEulerAngles = new Vector3(0, 0, -(22.5f + 5f));
        host.RunFrame();
        Assert.Equal(20f, cursor.LocalEulerAngles.Z, 3);
        Assert.Equal(1, fortune.Ticks);

        wheel.LocalEulerAngles = new Vector3(0, 0, -(22.5f + 12f));
        host.Advance(0.4);
        Assert.Equal(0f, cursor.LocalEulerAngles.Z, 3);

        // Pin 1 stands at 67.5. Being another pin, it ticks again.
        wheel.LocalEulerAngles = new Vector3(0, 0, -(67.5f + 1f));
        host.RunFrame();
        Assert.Equal(4f, cursor.LocalEulerAngles.Z, 3);
        Assert.Equal(2, fortune.Ticks);
    }
}
