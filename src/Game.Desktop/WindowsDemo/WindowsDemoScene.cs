using System.Globalization;
using Dravolt.Windows;
using Engine;
using Engine.DI;
using Engine.UI;
using Engine.Vector;

namespace Game.Desktop.WindowsDemo;

/// <summary>
/// The "windows" scene: a menu-like page with buttons that open a demo window of each animated base over the shared
/// shadow, through the window manager of the root scope. By itself it shows each kind in turn, in the order of
/// <see cref="DemoWindows.All"/>: the first opens at <see cref="AutoOpenFrame"/>, and every
/// <see cref="TourStepFrames"/> frames the next replaces it (the shadow stays); the last stays open. Closing or
/// opening a window ends the tour.
/// </summary>
public static class WindowsDemoScene
{
    public const string Name = "windows";

    /// <summary>The frame at which the first window opens by itself, so a screenshot after it shows one.</summary>
    public const int AutoOpenFrame = 10;

    /// <summary>How many frames each window of the tour stays before the next one replaces it.</summary>
    public const int TourStepFrames = 150;

    /// <summary>The frame at which the tour's window <paramref name="step"/> (0 for the first) opens.</summary>
    public static int TourFrame(int step) => AutoOpenFrame + (step * TourStepFrames);

    private static readonly string[] Categories = ["History", "Science", "Geography", "Art", "Sport", "Music"];

    private static ThemeSpacing Space => Theme.Space;

    public static void Build(Scene scene, Scope root)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(root);
        var host = GameHost.RequireCurrent();
        Theme.Current.Typography.Fonts.RegisterMissing();
        DemoWindows.Register(host.Assets);
        var manager = root.Resolve<WindowsManager>();

        var canvas = Ui.CreateCanvas("Windows Demo Canvas");
        var page = Ui.Build(canvas).Node("Demo", p => Page(p, manager));
        var demo = page.GameObject.AddComponent<WindowsDemo>();
        demo.Manager = manager;
        demo.Status = page.Rect.Find("Content/Status")!.GameObject.GetComponent<Label>();
    }

    private static void Page(UiNode page, WindowsManager manager)
    {
        page.Anchor(Anchors.Stretch).Children(c =>
        {
            c.Node("Backdrop").Anchor(Anchors.Stretch).Gradient(Theme.Color.BackgroundTop, Theme.Color.BackgroundBottom).Raycast(false);
            c.Panel("Header", h => h
                .Anchor(Anchors.StretchTop).Height(208)
                .Rounded(new CornerRadii(0, 0, Theme.Radius.Large, Theme.Radius.Large)).Shadow()
                .Padding(Space.XLarge, Space.Medium, Space.XLarge, Space.Medium)
                .HorizontalLayout(Space.Medium, TextAnchor.MiddleLeft, expandWidth: false, expandHeight: false)
                .Children(bar =>
                {
                    bar.Node("Badge", b => b.Size(112).MinWidth(112).Rounded(Theme.Radius.Medium)
                        .Gradient(Theme.Color.Warning, Theme.Color.Primary).Shadow(Theme.Elevation.Low).Children(icon =>
                        {
                            icon.Node("Back").Anchor(Anchors.Center).Size(56, 44).Position(-8, 8).Rounded(8).Fill(Theme.Color.Surface.WithAlpha(0.55f)).Raycast(false);
                            icon.Node("Front").Anchor(Anchors.Center).Size(56, 44).Position(8, -8).Rounded(8).Fill(Theme.Color.Surface).Raycast(false);
                        }));
                    bar.Column("Titles", 0, t => t.FlexibleWidth().Children(titles =>
                    {
                        titles.Label("Title", "Windows", Theme.Text.Title).Wrap(false);
                        titles.Label("Subtitle", "One stack, one shared shadow", Theme.Text.Caption).Wrap(false).Ellipsis();
                    }));
                }));

            c.Column("Content", Space.XLarge, column => column
                .Anchor(Anchors.Stretch).Margin(Space.XLarge, 208 + Space.XLarge, Space.XLarge, Space.XLarge)
                .Children(s =>
                {
                    Card(s, "Categories", "Pick a category", "Everything here dims while a window is open.", body =>
                        body.Node("Tiles", grid => grid.Grid(280, 200, Space.Medium, columns: 3).Height((2 * 200) + Space.Medium).Children(tiles =>
                        {
                            Color[] colours =
                            [
                                Theme.Color.Primary, Theme.Color.Accent, Theme.Color.Warning, Theme.Color.Success, Theme.Color.Danger, Theme.Color.PrimaryDark,
                            ];
                            for (var i = 0; i < Categories.Length; i++)
                            {
                                var colour = colours[i];
                                tiles.Node(Categories[i], tile => tile.Rounded(Theme.Radius.Medium).Gradient(Color.Lerp(colour, Color.White, 0.25f), colour)
                                    .Shadow(Theme.Elevation.Low).Children(t =>
                                    {
                                        t.Circle("Dot").Anchor(Anchors.TopLeft).Size(56).Position(24, -24).Fill(Theme.Color.Surface.WithAlpha(0.45f));
                                        t.Label("Name", Categories[i], Theme.Text.Heading.WithColor(Theme.Color.TextOnPrimary))
                                            .Anchor(Anchors.StretchBottom).Height(72).Margin(24, 0, 24, 16).Wrap(false).AutoSize(30, 48);
                                    }));
                            }
                        })));

                    Card(s, "Open", "Open a window", "Each uses one animated window base; \u201CNext window\u201D hands the shadow on.", body =>
                        body.Node("Buttons", grid => grid.Grid(432, 112, Space.Medium, columns: 2).Height((2 * 112) + Space.Medium).Children(buttons =>
                        {
                            foreach (var info in DemoWindows.All)
                            {
                                buttons.Button(info.Button, info.Button, info.Type == typeof(SlideFadeDemoWindow) ? ButtonStyle.Primary : ButtonStyle.Secondary,
                                    () => info.Open(manager));
                            }
                        })));

                    s.Label("Status", "No window open", Theme.Text.Strong.WithColor(Theme.Color.TextOnPrimary)).Align(TextAlignment.Center);
                }));
        });
    }

    private static void Card(UiChildren c, string name, string heading, string caption, Action<UiChildren> body) =>
        c.Panel(name, card => card
            .Rounded(Theme.Radius.Large).Shadow()
            .Padding(Space.XLarge)
            .VerticalLayout(Space.Medium)
            .Children(s =>
            {
                s.Label("Heading", heading, Theme.Text.Heading);
                s.Label("Caption", caption, Theme.Text.Caption);
                body(s);
            }));

    /// <summary>The status line's text for the window stack.</summary>
    internal static string Describe(WindowsManager manager)
    {
        if (manager.TopWindow is not { } top)
        {
            return "No window open";
        }

        var title = top.GetType().Name;
        foreach (var info in DemoWindows.All)
        {
            if (info.Type == top.GetType())
            {
                title = info.Title;
                break;
            }
        }

        return string.Create(CultureInfo.InvariantCulture,
            $"{manager.Windows.Count} open · {title} · window {top.SortingOrder} · shadow {manager.ShadowCanvas?.SortingOrder}");
    }

    /// <summary>What <see cref="Describe"/> reads of the stack: the status line changes only when this does.</summary>
    internal static (int Count, BaseWindow? Top, int TopOrder, int? ShadowOrder) StatusKey(WindowsManager manager) =>
        manager.TopWindow is { } top
            ? (manager.Windows.Count, top, top.SortingOrder, manager.ShadowCanvas?.SortingOrder)
            : default;
}

/// <summary>Shows each demo window in turn by itself, until the player takes over, and shows the stack in the status line.</summary>
public sealed class WindowsDemo : Component
{
    private int _frames;
    private int _step;
    private BaseWindow? _touring;
    private (int Count, BaseWindow? Top, int TopOrder, int? ShadowOrder)? _described;

    public WindowsManager? Manager { get; set; }

    public Label? Status { get; set; }

    protected override void Update()
    {
        if (Manager is null)
        {
            return;
        }

        _frames++;
        if (_frames == WindowsDemoScene.AutoOpenFrame && !Manager.IsOpenedAny())
        {
            _touring = DemoWindows.All[0].Open(Manager);
        }
        else if (_touring is not null && !ReferenceEquals(Manager.TopWindow, _touring))
        {
            // The player closed the window or opened another.
            _touring = null;
        }
        else if (_touring is not null && _frames == WindowsDemoScene.TourFrame(_step + 1))
        {
            _step++;
            _touring = _step < DemoWindows.All.Count ? DemoWindows.OpenNext(_touring) : null;
        }

        if (Status is not null)
        {
            // The line is built again only when the stack it describes has changed.
            var key = WindowsDemoScene.StatusKey(Manager);
            if (_described != key)
            {
                _described = key;
                var text = WindowsDemoScene.Describe(Manager);
                if (Status.Text != text)
                {
                    Status.Text = text;
                }
            }
        }
    }
}
