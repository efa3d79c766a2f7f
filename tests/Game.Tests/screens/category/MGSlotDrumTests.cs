/*
 * Spins a slot drum of six entries on a headless host and checks the strip's position, the entry
 * returned and the end callback. Entry n rests at n times ELEMENT_SIZE, and the constructor wires
 * the drum's parts before Init builds the strip.
 */
using Client.Views;
using Engine;
using Engine.Testing;
using Engine.UI;

namespace Game.Tests.Screens.Category;

/// <summary>The slot drum's spin: where the strip stops, which entry it reports and how a new spin replaces one that runs.</summary>
public sealed class MGSlotDrumTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly MGSlotDrum _drum;

    public MGSlotDrumTests()
    {
        var canvas = Ui.CreateCanvas("Drum");
        var viewport = Ui.CreateRect("Viewport", canvas.Transform);
        viewport.SizeDelta = new System.Numerics.Vector2(192, 192);
        var content = Ui.CreateRect("Content", viewport.Transform);
        _drum = viewport.GameObject.AddComponent<MGSlotDrum>();
        _drum._viewport = viewport;
        _drum._content = content;
        _drum.Init(0, ["a", "b", "c", "d", "e", "f"], _ => null);
        RandomSource.Current = new SeededRandom(4);
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_spin_stops_on_the_wanted_entry_of_the_first_lap()
    {
        var ends = 0;
        // The strip starts four laps of six entries in and runs back to the first lap: from 24
        // elements to 2, which is 384 with an element of 192.
        Assert.Equal(4 * 6 * MGSlotDrum.ELEMENT_SIZE, _drum.ContentY);

        Assert.Equal(2, _drum.Spin(() => ends++, 2));
        _host.Advance(2.5);

        Assert.Equal(1, ends);
        Assert.Equal(384f, _drum.ContentY, 3);
        Assert.NotNull(_drum.GetElement(2));
    }

    [Fact]
    public void A_negative_wish_returns_the_entry_picked_and_a_new_spin_drops_the_old_end()
    {
        var first = 0;
        var second = 0;
        // Without a wanted entry the drum picks one itself and returns its index at once, while
        // the strip is still moving.
        var picked = _drum.Spin(() => first++);
        Assert.InRange(picked, 0, 5);
        _host.Advance(0.5);

        // Half a second in, the first spin is still running, so its callback must never come.
        _drum.Spin(() => second++, 1);
        _host.Advance(2.5);

        Assert.Equal(0, first);
        Assert.Equal(1, second);
        Assert.Equal(MGSlotDrum.ELEMENT_SIZE, _drum.ContentY, 3);
    }

    [Fact]
    public void Complete_ends_the_spin_at_once()
    {
        var ends = 0;
        _drum.Spin(() => ends++, 3);
        // No time passes after this call: it must set the final position and call back by itself.
        _drum.Complete();

        Assert.Equal(1, ends);
        Assert.Equal(3 * MGSlotDrum.ELEMENT_SIZE, _drum.ContentY, 3);
    }
}
