/*
 * Defines four demo windows, one per animated base class, with the templates they are built from
 * and the table that describes them. Register must run before a window is opened: it stores a
 * template for each class, and each template adds the window component, builds a shared card
 * through Card and then sets the fields its animation needs. The All table supplies the card
 * texts, the badge number, the way to open each window and the order in which OpenNext moves on,
 * both for the "Next" button and for the automatic tour in WindowsDemo.
 */
using System.Numerics;
using Dravolt.Tabs;
using Dravolt.Windows;
using Engine;
using Engine.DI;
using Engine.UI;

namespace Game.Desktop.WindowsDemo;

/// <summary>A demo window: it gets the window manager by injection, to open the next demo window.</summary>
public interface IDemoWindow
{
    /// <summary>
    /// The window classes have different bases, so this interface is what lets OpenNext read the
    /// manager without knowing the class.
    /// </summary>
    WindowsManager? Manager { get; }
}

/// <summary>Fades in and out.</summary>
public sealed class FadeDemoWindow : BaseWindowAnimatedAlpha, IDemoWindow
{
    /// <summary>
    /// Null until injection has run; OpenNext then returns null and leaves the window open.
    /// </summary>
    [Inject]
    public WindowsManager? Manager { get; set; }
}

/// <summary>Slides down from the top and out through the bottom.</summary>
public sealed class SlideDemoWindow : BaseWindowAnimatedPos, IDemoWindow
{
    [Inject]
    public WindowsManager? Manager { get; set; }
}

/// <summary>Slides and fades together.</summary>
public sealed class SlideFadeDemoWindow : BaseWindowAnimatedPosAlpha, IDemoWindow
{
    [Inject]
    public WindowsManager? Manager { get; set; }
}

/// <summary>Drops in from the top, dips past its place and settles back.</summary>
public sealed class DropDemoWindow : BaseWindowAnimatedPosWithDrag, IDemoWindow
{
    [Inject]
    public WindowsManager? Manager { get; set; }
}

/// <summary>The demo windows' templates: a themed card over the full screen, with "Next" and "Close" buttons.</summary>
public static class DemoWindows
{
    /// <summary>The demo windows in the order "Next" walks through them.</summary>
    public static readonly IReadOnlyList<DemoWindowInfo> All =
    [
        new(typeof(FadeDemoWindow), "Fade", "Fade", "Fades in and out over the dimmed page", "Fades in over the shared shadow, and out again.", "0.3 s", "OutQuad in, InQuad out", m => m.OpenWindow<FadeDemoWindow>()),
        new(typeof(SlideDemoWindow), "Slide", "Slide", "Slides down from the top", "Comes down from the top and leaves through the bottom, a screen height each way.", "0.3 s", "OutQuad", m => m.OpenWindow<SlideDemoWindow>()),
        new(typeof(SlideFadeDemoWindow), "Slide and fade", "Slide + fade", "Slides down from the top and fades", "Moves and fades at once: down from the top, out through the bottom.", "0.3 s", "OutQuart fade", m => m.OpenWindow<SlideFadeDemoWindow>()),
        new(typeof(DropDemoWindow), "Drop", "Drop", "Drops in and settles back", "Falls in from the top, dips past its place and settles back.", "0.5 s + 0.1 s", "OutQuad, then settles", m => m.OpenWindow<DropDemoWindow>()),
    ];

    private static ThemeSpacing Space => Theme.Space;

    /// <summary>Registers every demo window as "Windows/{class name}".</summary>
    public static void Register(Engine.Assets.AssetRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        // Entries are picked by position, so reordering All means changing these indexes too;
        // otherwise a window would show another one's texts and number. The key ends in the class
        // name, so renaming a class changes its key.
        registry.Register(WindowsManager.ResourcesFolder + nameof(FadeDemoWindow), Template<FadeDemoWindow>(All[0], w =>
            w._canvasGroup = w.GameObject.AddComponent<CanvasGroup>()));
        registry.Register(WindowsManager.ResourcesFolder + nameof(SlideDemoWindow), Template<SlideDemoWindow>(All[1], _ => { }));
        registry.Register(WindowsManager.ResourcesFolder + nameof(SlideFadeDemoWindow), Template<SlideFadeDemoWindow>(All[2], w =>
        {
            // This group sits on the window's root and is separate from the one Card puts on the
            // card and stores in _contentCanvasGroup.
            w._canvasGroup = w.GameObject.AddComponent<CanvasGroup>();
            w._windowTransform = (RectTransform)w.Transform;
        }));
        registry.Register(WindowsManager.ResourcesFolder + nameof(DropDemoWindow), Template<DropDemoWindow>(All[3], w =>
        {
            w._showSide = Side.Top;
            w._drag = true;
            // Y grows upwards, so the dip goes 72 units below the resting place.
            w._dragPos = new Vector2(0, -72);
        }));
    }

    /// <summary>
    /// Closes <paramref name="current"/> and opens the demo window after it, handing the shadow over; returns the
    /// window opened, or null when <paramref name="current"/> has no manager.
    /// </summary>
    public static BaseWindow? OpenNext(BaseWindow current)
    {
        ArgumentNullException.ThrowIfNull(current);
        // Covers both a window that is not a demo window and one whose manager has not been
        // injected.
        if ((current as IDemoWindow)?.Manager is not { } manager)
        {
            return null;
        }

        var index = All.ToList().FindIndex(info => info.Type == current.GetType());
        // Must be set before Close, so that the closing window already knows another follows and
        // leaves the shadow up for it.
        current.IsShadowWaitNewWindow = true;
        current.Close();
        // The remainder wraps the order: from Drop at index 3, (3 + 1) % 4 gives 0 and Fade opens
        // again. The tour in WindowsDemo stops after the last entry and so does not reach the
        // wrap.
        return All[(index + 1) % All.Count].Open(manager);
    }

    private static Template Template<T>(DemoWindowInfo info, Action<T> configure)
        where T : BaseWindow =>
        Ui.Template(typeof(T).Name, root =>
        {
            root.Anchor(Anchors.Stretch);
            // Added before the card is built, because Card stores the close button and content
            // group in it and the "Next" handler captures it.
            var window = root.GameObject.AddComponent<T>();
            window.IsDestroyAfterClose = false;
            root.Children(c => Card(c, info, window));
            configure(window);
        });

    private static void Card(UiChildren c, DemoWindowInfo info, BaseWindow window)
    {
        // The position in All decides the look: index 0 gives badge "1" with the primary colour,
        // index 1 gives "2" with the accent colour, and so on in turn.
        var index = All.ToList().FindIndex(i => i.Type == info.Type);
        var accent = index % 2 == 0 ? Theme.Color.Primary : Theme.Color.Accent;
        // Filled by Ref inside the Panel callback, which has to run before Panel returns, as the
        // last statement of this method reads it.
        CanvasGroup content = null!;
        c.Panel("Card", card => card
            .Width(900).Rounded(Theme.Radius.Large).Shadow(Theme.Elevation.High)
            .Padding(Space.XLarge).VerticalLayout(Space.Large).FitHeight()
            .CanvasGroup().Ref(out content)
            .Children(s =>
            {
                s.Row("Header", Space.Large, row => row.Height(144).Children(h =>
                {
                    // The minimum width keeps the badge square when a long title competes for the
                    // row.
                    h.Node("Badge", b => b.Size(144).MinWidth(144).Rounded(Theme.Radius.Medium).Gradient(Theme.Color.Warning, accent)
                        .Shadow(Theme.Elevation.Low).Children(t => t
                            .Label("Number", (index + 1).ToString(System.Globalization.CultureInfo.InvariantCulture),
                                Theme.Text.Display.WithColor(Theme.Color.TextOnPrimary))
                            .Anchor(Anchors.Stretch).Align(TextAlignment.Center).Wrap(false)));
                    h.Column("Titles", 0, t => t.FlexibleWidth().Children(titles =>
                    {
                        titles.Label("Eyebrow", info.Subtitle,
                            Theme.Text.Caption with { FontName = Theme.Text.Fonts.Bold, Bold = true, Color = accent }).Wrap(false).Ellipsis();
                        titles.Label("Title", info.Title, Theme.Text.Title).Wrap(false);
                    }));
                }));
                s.Label("Body", info.Body);
                s.Node("Facts", facts => facts
                    .Height(96).Rounded(Theme.Radius.Medium).Fill(Theme.Color.SurfaceAlt)
                    .HorizontalLayout(Space.Medium, TextAnchor.MiddleLeft, expandWidth: false, expandHeight: false)
                    .Padding(Space.Large, 0)
                    .Children(f =>
                    {
                        f.Label("Time", info.Time, Theme.Text.Strong.WithColor(accent)).Wrap(false);
                        // Takes all the width the time label leaves, which pushes its text to the
                        // card's right edge.
                        f.Label("Ease", info.Ease, Theme.Text.Body.WithColor(Theme.Color.TextSecondary)).Align(TextAlignment.Right).Wrap(false)
                            .FlexibleWidth();
                    }));
                s.Row("Buttons", Space.Medium, row => row
                    .HorizontalLayout(Space.Medium, TextAnchor.MiddleCenter, expandWidth: true, expandHeight: false)
                    .Height(ButtonStyle.Primary.Height).Children(buttons =>
                    {
                        buttons.Button("Next", "Next window", ButtonStyle.Secondary, () => OpenNext(window));
                        // Gets no click handler here, unlike "Next"; the button is handed to the
                        // window through _closeButton instead.
                        buttons.Button("Close", "Close", ButtonStyle.Primary).Ref(out Button close);
                        window._closeButton = close;
                    }));
            }));
        window._contentCanvasGroup = content;
    }
}

/// <summary>What a demo window says about its animation (its subtitle in words, over its title), and how to open it.</summary>
public sealed record DemoWindowInfo(Type Type, string Title, string Button, string Subtitle, string Body, string Time, string Ease, Func<WindowsManager, BaseWindow> Open);
