using Client.MiniGames;
using Engine;
using Engine.Rendering;

namespace Game.Tests.Screens.MiniGames;

/// <summary>A reward of the test wheel: a currency number, the text on its sector and the jackpot flag.</summary>
public sealed record TestReward(int Type, string CountToShow, bool IsGreatReward = false) : IMGReward<int>;

/// <summary>A configuration with one reward list for the free and another for the premium wheel.</summary>
public sealed class TestConfig(IReadOnlyList<TestReward> free, IReadOnlyList<TestReward>? premium = null) : IMGConfig<int, TestReward>
{
    public int Fetches { get; private set; }

    public Sprite? GetView(int currency) => null;

    public IReadOnlyList<TestReward> GetFortuneRewards(bool isPremium)
    {
        Fetches++;
        return isPremium ? premium ?? [] : free;
    }
}

/// <summary>The wheel with a counter of pointer ticks.</summary>
public sealed class TestFortune : MGFortune<int, TestReward>
{
    public int Ticks { get; private set; }

    public override void PlayRotateSound() => Ticks++;
}

/// <summary>A sector that remembers the scheme it was last shown with.</summary>
public sealed class RecordingSector : Sector
{
    public SectorColorType? Scheme;

    public string? Text;

    public override void Init(Sprite? iconSprite, string count, float angle, SectorColorScheme sectorColorScheme)
    {
        base.Init(iconSprite, count, angle, sectorColorScheme);
        Scheme = sectorColorScheme.Type;
        Text = count;
    }
}

/// <summary>A wheel of plain objects: the turning part with a number of sectors and pins, and the pointer.</summary>
internal static class FortuneWheelFixture
{
    public static TestFortune Build(int sectors, int pins)
    {
        var root = new GameObject("Fortune");
        var fortune = root.AddComponent<TestFortune>();
        var wheel = new GameObject("Wheel", root.Transform);
        fortune._wheel = wheel.Transform;
        var sectorsRoot = new GameObject("Sectors", wheel.Transform);
        for (var i = 0; i < sectors; i++)
        {
            fortune._sectors.Add(new GameObject($"Sector {i}", sectorsRoot.Transform).AddComponent<RecordingSector>());
        }

        var pinsRoot = new GameObject("Pins", wheel.Transform);
        for (var i = 0; i < pins; i++)
        {
            fortune._dots.Add(new GameObject($"Pin {i}", pinsRoot.Transform).Transform);
        }

        fortune._cursor = new GameObject("Cursor", root.Transform).Transform;
        return fortune;
    }

    public static List<TestReward> Rewards(int count, int greatAt = -1) =>
        [.. Enumerable.Range(0, count).Select(i => new TestReward(i % 3, $"x{i}", i == greatAt))];
}
