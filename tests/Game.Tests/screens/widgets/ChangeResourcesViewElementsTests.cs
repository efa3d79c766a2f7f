using Client.Views;
using Engine;
using Engine.Testing;
using Engine.UI;

namespace Game.Tests.Screens.Widgets;

/// <summary>The lookup from a state to its view: the state's own, else the fallback state's, else none.</summary>
public sealed class ChangeResourcesViewElementsTests
{
    public enum Day
    {
        None,
        Today,
        Taken,
        Missed,
    }

    /// <summary>A state and a fallback, the picture expected (by its object's name) and whether the view is disabled.</summary>
    public static TheoryData<Day, Day, string?, bool> Lookups => new()
    {
        { Day.Today, Day.None, "today", false },
        { Day.Taken, Day.None, "taken first", false }, // the first element of a state wins
        { Day.Missed, Day.None, "none", true },
        { Day.Missed, Day.Today, "today", true },
        { Day.Missed, Day.Missed, null, true },
    };

    [Theory]
    [MemberData(nameof(Lookups))]
    public void ReturnResource_gives_the_state_s_picture_else_the_fallback_s_else_none(Day state, Day fallback, string? expected, bool disabled)
    {
        using var host = new HeadlessHost();
        var elements = new ChangeResourcesViewElements<Day, Image>
        {
            ShouldDisable = true,
            Components =
            [
                Element(Day.Today, "today"),
                Element(Day.Taken, "taken first"),
                Element(Day.Taken, "taken second"),
                Element(Day.None, "none"),
            ],
        };

        Assert.Equal(expected, elements.ReturnResource(state, fallback)?.GameObject.Name);
        Assert.Equal(disabled, elements.DisableComponent(state));
        Assert.Equal(!disabled, elements.HasState(state));
    }

    private static ChangeResourcesViewElement<Day, Image> Element(Day state, string name) =>
        new() { State = state, StateComponent = new GameObject(name).AddComponent<Image>() };
}
