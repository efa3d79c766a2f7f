/*
 * Drives a TabButton on a headless host through its open and locked flags and a simulated pointer,
 * then compares its text and background colours with the expected look. Tab builds the button with
 * a shadow, background, title and badge, and hands back the badge so a test can count its calls.
 * AssertLook turns a look's name into a pair of colours. The six colours differ from each other,
 * so a text colour used for a background, or one state's colour used for another's, is caught.
 */
using Engine;
using Engine.UI;
using UI;

namespace Game.Tests.Shell.Widgets;

/// <summary>The menu bar's tab button: its look follows the open and locked flags, whatever the pointer does.</summary>
public sealed class TabButtonTests
{
    private static readonly Color NormalText = Color.Hex("#808080");
    private static readonly Color OpenText = Color.Hex("#F26A3D");
    private static readonly Color LockedText = Color.Hex("#D0D0D0");
    private static readonly Color NormalBg = Color.Hex("#FFFFFF");
    private static readonly Color OpenBg = Color.Hex("#FFE0C0");
    private static readonly Color LockedBg = Color.Hex("#EEEEEE");

    /// <summary>
    /// A lock outranks the open flag: with both set, the look is the locked one, input is off and
    /// the shadow is hidden.
    /// </summary>
    public static TheoryData<bool, bool, string, bool, bool> Looks => new()
    {
        // open, locked, look, interactable, shadow
        { false, false, "normal", true, false },
        { true, false, "open", true, true },
        { false, true, "locked", false, false },
        { true, true, "locked", false, false },
    };

    [Theory]
    [MemberData(nameof(Looks))]
    public void The_flags_set_the_look_the_input_and_the_shadow(bool open, bool locked, string look, bool interactable, bool shadow)
    {
        using var w = new WidgetsHost();
        var tab = Tab(w, out var badge);
        w.Host.RunFrame();

        // The lock is set first, so the last row opens a tab that is already locked.
        tab.LockTab = locked;
        tab.ActiveTab = open;
        w.Host.RunFrames(2);

        AssertLook(tab, look);
        Assert.Equal(interactable, tab.Interactable);
        Assert.Equal(shadow, tab._shadow!.ActiveSelf);
        // Counting the calls, not just noting one, also catches a badge that is disabled again in
        // the two frames that follow.
        Assert.Equal(open && !locked ? 1 : 0, badge.Disabled);
    }

    [Theory]
    [InlineData(false, "normal")]
    [InlineData(true, "open")]
    public void Hovering_a_tab_keeps_its_look(bool open, string look)
    {
        using var w = new WidgetsHost();
        var tab = Tab(w, out _);
        tab.ActiveTab = open;
        w.Host.RunFrame();

        w.Host.MovePointer(WidgetsHost.CentreOf(tab.GameObject));
        w.Host.RunFrames(2);

        // Without this check the test would pass even if the pointer had missed the tab.
        Assert.True(tab.IsPointerInside);
        AssertLook(tab, look);
    }

    [Fact]
    public void Pressing_keeps_the_colours_it_had_and_a_release_restores_the_look()
    {
        using var w = new WidgetsHost();
        var tab = Tab(w, out _);
        w.Host.MovePointer(WidgetsHost.CentreOf(tab.GameObject));
        tab._buttonTitle!.Color = Color.Black; // a colour no state has: pressing must not replace it

        w.Host.PressAt(WidgetsHost.CentreOf(tab.GameObject));
        // This proves the press reached the tab, so the unchanged black title below means
        // something.
        Assert.Equal(SelectionState.Pressed, tab.CurrentSelectionState);
        Assert.Equal(Color.Black, tab._buttonTitle.Color);

        w.Host.ReleaseAt(WidgetsHost.CentreOf(tab.GameObject));
        AssertLook(tab, "normal");
    }

    [Fact]
    public void The_colours_of_the_open_flag_follow_it_without_a_background()
    {
        using var w = new WidgetsHost();
        var tab = Tab(w, out _);
        tab._bg = null;
        // Writing the field bypasses the ActiveTab property, which leaves UpdateColors as the step
        // under test. AssertLook is no use here because it reads the background.
        tab._activeTab = true;

        tab.UpdateColors();
        Assert.Equal(OpenText, tab._buttonTitle!.Color);
        tab._activeTab = false;
        tab.UpdateColors();
        Assert.Equal(NormalText, tab._buttonTitle.Color);
    }

    private static void AssertLook(TabButton tab, string look)
    {
        // Any name other than "open" and "locked" falls to the normal colours, so a misspelt look
        // is not reported.
        var (text, bg) = look switch
        {
            "open" => (OpenText, OpenBg),
            "locked" => (LockedText, LockedBg),
            _ => (NormalText, NormalBg),
        };
        Assert.Equal(text, tab._buttonTitle!.Color);
        Assert.Equal(bg, tab._bg!.Color);
    }

    private static TabButton Tab(WidgetsHost w, out CountingBadge badge)
    {
        Label title = null!;
        SurfaceRect bg = null!;
        GameObject shadow = null!;
        // A lambda cannot use an out parameter, so the badge goes into this local first and is
        // copied to the parameter at the end.
        CountingBadge made = null!;
        var node = w.Node("Tab", t => t.Size(270, 160).Children(c =>
        {
            c.Node("Shadow").Anchor(Anchors.Stretch).Fill(Color.Black.WithAlpha(0.2f)).Raycast(false).Ref(out shadow);
            c.Node("Bg").Anchor(Anchors.Stretch).Fill(Color.White).Ref(out bg);
            c.Label("Title", "Home").Ref(out title);
            c.Node("Badge").Size(24).Add<CountingBadge>().Ref(out made);
        }));
        // The object stays inactive until the component has its references and colours, so it is
        // never active half wired.
        node.GameObject.SetActive(false);
        var tab = node.GameObject.AddComponent<TabButton>();
        // AssertLook reads the colour of the same background that is the target graphic, so a
        // transition tinting it would upset the comparison.
        tab.Transition = TransitionMode.None;
        tab.TargetGraphic = bg;
        (tab._buttonTitle, tab._bg, tab._shadow, tab._badge) = (title, bg, shadow, made);
        (tab._normalTextColor, tab._highlightedTextColor, tab._disabledTextColor) = (NormalText, OpenText, LockedText);
        (tab._normalBgColor, tab._highlightedBgColor, tab._disabledBgColor) = (NormalBg, OpenBg, LockedBg);
        node.GameObject.SetActive(true);
        badge = made;
        return tab;
    }

    private sealed class CountingBadge : AButtonBadge
    {
        public int Disabled { get; private set; }

        public override void DisableBadge() => Disabled++;
    }
}
