/*
 * Tests when the event home window takes input and which static LifeOpsManager events its buttons
 * raise. Each test builds a LifeOpsHost first, takes the window from
 * LifeOpsManager.ReturnForWindowEvent, calls Initialize and then shows it through the window
 * manager. The tap tests run 30 frames before clicking, because the window's GraphicRaycaster
 * stays off until the show has ended.
 */
using DravoltLifeOpsModule;
using DravoltLifeOpsModule.Windows;
using Engine.UI;

namespace Game.Tests.LiveOps.Events;

/// <summary>The event home window: its input switch and the buttons that hand it to the game.</summary>
public sealed class EventPfhHomeWindowTests
{
    [Fact]
    public void Initialize_switches_input_off_until_the_show_has_ended_and_ActiveInput_switches_it()
    {
        using var lifeOps = new LifeOpsHost();
        var window = LifeOpsManager.ReturnForWindowEvent!;
        var raycaster = window.GetComponent<GraphicRaycaster>()!;

        window.Initialize();
        lifeOps.Windows.ShowWindow(window);
        Assert.False(raycaster.Enabled);
        lifeOps.Host.RunFrames(30);
        Assert.True(raycaster.Enabled);

        window.ActiveInput(false);
        Assert.False(raycaster.Enabled);
        window.ActiveInput(true);
        Assert.True(raycaster.Enabled);
    }

    /// <summary>A button of the window and what the game hears when it is tapped, in order.</summary>
    public static TheoryData<string, string[]> Taps => new()
    {
        { nameof(EventPfhHomeWindow._buttonPlayGame), ["button", "play"] },
        { nameof(EventPfhHomeWindow._closeButton), ["button", "close"] },
        { nameof(EventPfhHomeWindow._buttonMainClick), ["button", "close"] },
    };

    [Theory]
    [MemberData(nameof(Taps))]
    public void A_tap_first_tells_of_a_button_then_hands_the_window_to_the_game(string button, string[] heard)
    {
        using var lifeOps = new LifeOpsHost();
        var window = LifeOpsManager.ReturnForWindowEvent!;
        // One list shared by the three handlers keeps their order, and a wrong window adds a
        // different text, so a single comparison at the end checks order, count and argument.
        var calls = new List<string>();
        LifeOpsManager.OnClickButtonInWindows += () => calls.Add("button");
        LifeOpsManager.OnClickPlayGameFromPfh += w => calls.Add(ReferenceEquals(w, window) ? "play" : "play with another window");
        LifeOpsManager.OnClickCloseWindowFromPfh += w => calls.Add(ReferenceEquals(w, window) ? "close" : "close with another window");
        window.Initialize();
        lifeOps.Windows.ShowWindow(window);
        lifeOps.Host.RunFrames(30);

        // The theory data carries button names because the window exists only once the host is
        // built. The default arm serves _buttonMainClick.
        var target = button switch
        {
            nameof(EventPfhHomeWindow._buttonPlayGame) => window._buttonPlayGame!,
            nameof(EventPfhHomeWindow._closeButton) => window._closeButton!,
            _ => window._buttonMainClick!,
        };
        lifeOps.Host.Click(target);
        lifeOps.Host.RunFrames(3);

        Assert.Equal(heard, calls);
        // With no event loaded, even the play tap leaves the player outside an event; the tap only
        // notifies the game.
        Assert.False(LifeOpsManager.IsPlayerInEvent);
    }

    [Fact]
    public void Play_switches_the_input_off_until_the_game_switches_it_back_on()
    {
        using var lifeOps = new LifeOpsHost();
        var window = LifeOpsManager.ReturnForWindowEvent!;
        var plays = 0;
        LifeOpsManager.OnClickPlayGameFromPfh += _ => plays++;
        window.Initialize();
        lifeOps.Windows.ShowWindow(window);
        lifeOps.Host.RunFrames(30);

        lifeOps.Host.Click(window._buttonPlayGame!);
        // The first tap has switched the raycaster off, so the host finds nothing to click and
        // throws, and the count stays at 1.
        Assert.Throws<InvalidOperationException>(() => lifeOps.Host.Click(window._buttonPlayGame!));
        Assert.Equal(1, plays);

        // Once the game gives input back, the same button raises the event again and the count
        // goes from 1 to 2.
        window.ActiveInput(true);
        lifeOps.Host.Click(window._buttonPlayGame!);
        Assert.Equal(2, plays);
    }
}
