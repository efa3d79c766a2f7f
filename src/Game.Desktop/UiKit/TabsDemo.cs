/*
 * Assembles a tab bar screen from themed UI nodes and hands the parts that move later to the
 * components that drive them. Build lays down a page area and a bar panel; then, for each DemoTab
 * value, it makes a page (Page, or Hosted when the caller supplied one for that tab) and a
 * TabButton tied to that page. Page fills its column through one content method per tab, with
 * Card, Chip and Track as shared pieces. Nodes are caught in locals inside builder callbacks and
 * used right after the call, so the code relies on those callbacks running at once. The texts and
 * figures are fixed samples.
 */
using System.Globalization;
using Engine;
using Engine.Tweens;
using Engine.UI;
using Engine.Vector;

namespace Game.Desktop.UiKit;

/// <summary>
/// The tab bar demo: four themed pages over a bottom tab bar (Home, Play, Ranks, Shop). Taps change pages with the
/// bar's slides, a second tap on the current tab bounces its page's header, and the home page can send the bar out
/// of sight for a moment.
/// </summary>
public static class TabsDemo
{
    /// <summary>The height of the tab bar at the bottom of the demo.</summary>
    public const float BarHeight = 184f;

    /// <summary>How long the home page's button keeps the bar out of sight.</summary>
    public const float PanelAwaySeconds = 1.2f;

    /// <summary>
    /// Shown in this order, two to a row. CategoryTiles picks a colour by the same index from a
    /// list of six, so a seventh name needs a seventh colour or the lookup throws.
    /// </summary>
    private static readonly string[] Categories = ["History", "Science", "Geography", "Art", "Sport", "Music"];

    /// <summary>
    /// Must stay sorted by stars, highest first: Leaderboard takes the rank from the position and
    /// does no sorting. The name "You" is also what marks the player's own row, and its 1610 is
    /// repeated as text in the Stars chip of HomeCards.
    /// </summary>
    private static readonly (string Name, int Stars)[] Leaders =
    [
        ("Mira", 1840), ("Theo", 1725), ("You", 1610), ("Jonas", 1490), ("Ada", 1375),
    ];

    /// <summary>
    /// Amount serves both as the visible text and as the name of the pack's node. Price holds only
    /// the number; ShopPacks puts the dollar sign in front.
    /// </summary>
    private static readonly (string Amount, string Caption, string Price)[] Packs =
    [
        ("120 crystals", "A handful for a booster or two", "0.99"),
        ("650 crystals", "Popular: a premium category", "4.99"),
        ("1500 crystals", "Best value, plus a bonus gift", "9.99"),
    ];

    /// <summary>
    /// Read from the theme on each access rather than stored, so a later Build uses whatever
    /// spacing the theme gives then.
    /// </summary>
    private static ThemeSpacing Space => Theme.Space;

    private static ThemePalette Palette => Theme.Color;

    /// <summary>
    /// Builds the demo filling <paramref name="parent"/> and returns its bar (it starts on its own first frame). A
    /// <paramref name="hosted"/> page takes its tab's place: its heading over what its builder puts below.
    /// </summary>
    public static TabsDemoBar Build(RectTransform parent, HostedPage? hosted = null)
    {
        ArgumentNullException.ThrowIfNull(parent);
        // Fonts and icon art are registered before the first label or vector node below asks for
        // them.
        Theme.Current.Typography.Fonts.RegisterMissing();
        TabsDemoArt.RegisterMissing(UiSystem.For(GameHost.RequireCurrent()).VectorSprites);

        // Both are assigned inside the builder callbacks below and are needed as soon as the tree
        // is built: panel carries the bar component, and pages receives one child per tab.
        UiNode pages = null!;
        UiNode panel = null!;
        Ui.Build(parent).Node("Tabs Demo", root => root
            .Anchor(Anchors.Stretch).Gradient(Palette.BackgroundTop, Palette.BackgroundBottom).Raycast(false)
            .Children(c =>
            {
                // The page area stops Theme.Radius.Large short of the bar's full height, so pages
                // reach that far beneath the bar. Without the overlap the bare backdrop would show
                // behind the bar's rounded top corners.
                pages = c.Node("Pages", p => p.Anchor(Anchors.Stretch).Margin(0, 0, 0, BarHeight - Theme.Radius.Large).Mask());
                panel = c.Panel("Tab Bar", b => b
                    .Anchor(Anchors.StretchBottom).Height(BarHeight)
                    .Rounded(new CornerRadii(Theme.Radius.Large, Theme.Radius.Large, 0, 0))
                    .Shadow(new ShadowStyle(new(0, 8), 40, Palette.Shadow.WithAlpha(0.22f)))
                    .Padding(Space.Medium, Space.Small, Space.Medium, Space.Medium)
                    .HorizontalLayout(Space.XSmall, TextAnchor.MiddleCenter, expandWidth: true, expandHeight: true));
            }));

        // The bar component exists before the pages do because the home page's button captures it
        // to hide and show the panel.
        var bar = panel.GameObject.AddComponent<TabsDemoBar>();
        bar._tabsPanel = panel.Rect;
        // Enum order decides both the left-to-right order of the buttons and their index in the
        // bar's list.
        foreach (var tab in Enum.GetValues<DemoTab>())
        {
            // With no hosted page the comparison with null is false for every tab, so all of them
            // get the demo's own content.
            var page = hosted?.Tab == tab ? Hosted(pages, hosted) : Page(pages, tab, bar);
            var button = TabButton(panel, tab, page);
            bar._tabs.Add(button);
        }

        // The badge goes to the last tab in enum order, whichever that is; a new value at the end
        // of DemoTab would take it over.
        bar._tabs[^1].SetActiveBadge(true);
        // Comes after the loop because the list must already hold every button.
        bar.PrepareTabs();
        return bar;
    }

    /// <summary>
    /// Adds one cell to the bar and fills in the button's references to its page and its visual
    /// parts. The page must be finished first, since the button keeps it and the repeat action is
    /// bound to it here.
    /// </summary>
    private static DemoTabButton TabButton(UiNode panel, DemoTab tab, DemoPage page)
    {
        DemoTabButton button = null!;
        panel.Children(c => c.Node(tab.ToString(), n =>
        {
            // The clear fill is invisible but covers the whole cell, so the tap area is not
            // limited to the icon and caption. The flexible width lets the cells share the bar
            // between them.
            n.Fill(Color.Clear).FlexibleWidth();
            button = n.GameObject.AddComponent<DemoTabButton>();
            button.Tab = tab;
            button._page = page;
            button._eventTrigger = EventTrigger.Get(n.GameObject);
            n.Children(t =>
            {
                // Starts fully transparent and sits outside Content, so the press tint can change
                // without touching the icon, and Content can move without carrying the tint along.
                t.Node("Press").Anchor(Anchors.Stretch).Margin(Space.Tiny).Rounded(Theme.Radius.Medium)
                    .Fill(Palette.Muted.WithAlpha(0f)).Raycast(false).Ref(out Graphic press);
                t.Node("Content", content =>
                {
                    content.Anchor(Anchors.Stretch).Ref(out RectTransform rect);
                    button._content = rect;
                    content.Children(parts =>
                    {
                        // Created before the icon so that it lies behind it.
                        parts.Node("Highlight").Anchor(Anchors.Top).Size(132, 76).Position(0, -Space.XSmall).Pill()
                            .Gradient(Color.Lerp(Palette.Primary, Palette.Warning, 0.35f), Palette.Primary).Raycast(false)
                            .Ref(out Graphic highlight);
                        // The extra 12 centres the icon in the highlight: the pill is 76 high and
                        // the icon 52, which leaves 24, or 12 above and 12 below. Change either
                        // size and this offset has to follow.
                        parts.Vector("Icon", TabsDemoArt.IconOf(tab)).Anchor(Anchors.Top).Size(52).Position(0, -Space.XSmall - 12)
                            .Fill(Palette.TextSecondary).Ref(out Graphic icon);
                        // Its centre is 40 to the right of the middle and its radius 11, so it
                        // begins at 29, just clear of the icon's edge at 26. It stays inactive
                        // until SetActiveBadge is called.
                        parts.Circle("Badge").Anchor(Anchors.Top).Size(22).Position(40, -Space.XSmall - 2)
                            .Fill(Palette.Danger).Active(false).Ref(out GameObject badge);
                        parts.Label("Caption", tab.ToString(), Theme.Text.Strong.WithSize(ThemeTypography.CaptionSize).WithColor(Palette.TextSecondary))
                            .Anchor(Anchors.StretchBottom).Height(44).Margin(0, 0, 0, Space.Tiny).Align(TextAlignment.Center).Wrap(false)
                            .Ref(out Label label);
                        button._highlight = highlight;
                        button._icon = icon;
                        button._badge = badge;
                        button._label = label;
                    });
                });
                button._press = press;
            });
        }));

        page.InitializeOnRepeatAction(page.Bounce);
        return button;
    }

    /// <summary>
    /// Builds one of the demo's own pages: a stretched node with a DemoPage, a header, and the
    /// content chosen by tab. The bar is passed through only for the home page, whose button moves
    /// it.
    /// </summary>
    private static DemoPage Page(UiNode pages, DemoTab tab, TabsDemoBar bar)
    {
        DemoPage page = null!;
        pages.Children(c => c.Node(tab + " Page", p =>
        {
            p.Anchor(Anchors.Stretch).CanvasGroup();
            page = p.GameObject.AddComponent<DemoPage>();
            // Depends on the CanvasGroup call above having added the group to this node.
            page._group = p.Get<CanvasGroup>();
            p.Children(body => body.Column("Body", Space.XLarge, column => column
                .Anchor(Anchors.Stretch).Margin(Space.XLarge, Space.XXLarge + Space.Large, Space.XLarge, Space.XLarge)
                .Children(s =>
                {
                    var (title, caption) = Heading(tab);
                    s.Column("Header", Space.XSmall, h => h.Children(lines =>
                    {
                        lines.Label("Title", title, Theme.Text.Title.WithColor(Palette.TextOnPrimary)).Wrap(false).Ellipsis();
                        lines.Label("Caption", caption, Theme.Text.Body.WithColor(Palette.TextOnPrimary.WithAlpha(0.86f)));
                    })).Ref(out RectTransform header);
                    // Kept so that the page can move its header alone, apart from the cards below
                    // it.
                    page._header = header;
                    switch (tab)
                    {
                        case DemoTab.Home:
                            HomeCards(s, bar);
                            break;
                        case DemoTab.Play:
                            CategoryTiles(s);
                            break;
                        case DemoTab.Ranks:
                            Leaderboard(s);
                            break;
                        // Takes Shop and any value added to DemoTab later; the fallback arm in
                        // Heading does the same, so a new tab needs a case in both.
                        default:
                            ShopPacks(s);
                            break;
                    }
                })));
        }));
        return page;
    }

    /// <summary>A page of the caller's: the heading at the page's margins, the content across its full width below (it may scroll).</summary>
    private static DemoPage Hosted(UiNode pages, HostedPage hosted)
    {
        DemoPage page = null!;
        pages.Children(c => c.Node(hosted.Tab + " Page", p =>
        {
            p.Anchor(Anchors.Stretch).CanvasGroup();
            page = p.GameObject.AddComponent<DemoPage>();
            page._group = p.Get<CanvasGroup>();
            // The content ends at the bar's top, where the other pages run on under its rounded corners.
            p.Children(body => body.Column("Body", Space.Medium, column => column
                .Anchor(Anchors.Stretch).Margin(0, Space.XXLarge + Space.Large, 0, Theme.Radius.Large)
                .Children(s =>
                {
                    // The column has no side margins here, so the header brings its own padding to
                    // line up with the headings of the other pages.
                    s.Column("Header", Space.XSmall, h => h.Padding(Space.XLarge, 0, Space.XLarge, 0).Children(lines =>
                    {
                        lines.Label("Title", hosted.Title, Theme.Text.Title.WithColor(Palette.TextOnPrimary)).Wrap(false).Ellipsis();
                        lines.Label("Caption", hosted.Caption, Theme.Text.Body.WithColor(Palette.TextOnPrimary.WithAlpha(0.86f)));
                    })).Ref(out RectTransform header);
                    page._header = header;
                    // Takes all the height left under the header, down to the top of the bar.
                    s.Node("Content").FlexibleHeight().Ref(out RectTransform content);
                    // The caller's builder runs during Build, once the content node is in the tree
                    // but before this tab's button exists.
                    hosted.Build(content);
                })));
        }));
        return page;
    }

    private static (string Title, string Caption) Heading(DemoTab tab) => tab switch
    {
        DemoTab.Home => ("Good evening!", "Tap a tab to change pages; tap the current one again and its page bounces."),
        DemoTab.Play => ("Pick a category", "Six of today\u2019s categories, five questions a level."),
        DemoTab.Ranks => ("This week", "Gold league \u00B7 two days left"),
        _ => ("Shop", "Crystals pay for boosters and premium categories."),
    };

    private static void HomeCards(UiChildren s, TabsDemoBar bar)
    {
        s.Row("Counters", Space.Medium, row => row.Height(112).Children(chips =>
        {
            Chip(chips, "Stars", "1,610", "\u2605", Palette.Warning);
            Chip(chips, "Level", "12", "\u25B2", Palette.Primary);
            Chip(chips, "Streak", "7 days", "\u2713", Palette.Success);
        }));

        // The caption and the track state the same progress separately: 3 of 5 is the 0.6 passed
        // to Track.
        Card(s, "Continue", "Science \u00B7 Level 12", "3 of 5 questions answered", body =>
        {
            Track(body, 0.6f, Palette.Warning, Palette.Primary);
            body.Button("Continue", "Continue", ButtonStyle.Primary);
        });

        Card(s, "Bar", "The tab bar", "It can slide down out of sight and come back.", body =>
            body.Button("Hide", "Hide the bar for a moment", ButtonStyle.Secondary, () =>
            {
                bar.HidePanel();
                // The return is timed from the tap, not from the end of the slide, so
                // PanelAwaySeconds includes the time the bar takes to leave. The bar is set as the
                // tween's target, which ties the pending call to it.
                Tween.DelayedCall(PanelAwaySeconds, () => bar.ShowPanel()).SetTarget(bar);
            }));
    }

    /// <summary>
    /// Zero width plus flexible width gives the chips equal shares of the row whatever the length
    /// of their texts. The circle's minimum width keeps it round when space is tight.
    /// </summary>
    private static void Chip(UiChildren row, string name, string value, string glyph, Color colour) =>
        row.Panel(name, chip => chip
            .Width(0).FlexibleWidth().Height(112).Rounded(Theme.Radius.Medium).Shadow(Theme.Elevation.Low)
            .Padding(Space.Medium, 0).HorizontalLayout(Space.Small, TextAnchor.MiddleLeft)
            .Children(c =>
            {
                c.Circle("Icon").Size(64).MinWidth(64).Fill(colour).Children(icon => icon
                    .Label("Glyph", glyph, Theme.Text.Strong.WithColor(Palette.TextOnPrimary)).Anchor(Anchors.Stretch).Align(TextAlignment.Center).Wrap(false));
                c.Column("Text", 0, t => t.FlexibleWidth().Children(lines =>
                {
                    lines.Label("Value", value, Theme.Text.Strong).Wrap(false);
                    lines.Label("Name", name, Theme.Text.Caption).Wrap(false);
                }));
            }));

    /// <summary>A progress track filled to <paramref name="share"/> of its width.</summary>
    private static void Track(UiChildren body, float share, Color from, Color to) =>
        body.Node("Track", track => track.Height(24).Pill().Fill(Palette.Muted).Children(t =>
            t.Node("Fill", fill =>
            {
                // The fill is sized by anchors, not by pixels: its right anchor sits at share and
                // the size delta is zero. On a track 500 wide, 0.6 gives 300, and it follows when
                // the track is resized. The share is not clamped, so callers pass 0 to 1.
                fill.Pill().HorizontalGradient(from, to).Raycast(false);
                (fill.Rect.AnchorMin, fill.Rect.AnchorMax, fill.Rect.SizeDelta) = (new(0, 0), new(share, 1), new(0, 0));
            })));

    private static void CategoryTiles(UiChildren s)
    {
        const float tileHeight = 200;
        Color[] colours = [Palette.Primary, Palette.Accent, Palette.Warning, Palette.Success, Palette.Danger, Palette.PrimaryDark];
        // Rounds up so that an odd last tile still gets a row: six names give 7 / 2 = 3, and five
        // give 6 / 2 = 3.
        var rows = (Categories.Length + 1) / 2;
        // The height is worked out by hand from the rows and the gaps between them: three rows
        // make 3 * 200 plus two gaps.
        s.Node("Tiles", grid => grid.Grid(480, tileHeight, Space.Medium, columns: 2).Height((rows * tileHeight) + ((rows - 1) * Space.Medium))
            .Children(tiles =>
            {
                for (var i = 0; i < Categories.Length; i++)
                {
                    var colour = colours[i];
                    tiles.Node(Categories[i], tile => tile.Rounded(Theme.Radius.Medium).Gradient(Color.Lerp(colour, Color.White, 0.25f), colour)
                        .Shadow(Theme.Elevation.Low).Children(t =>
                        {
                            t.Circle("Dot").Anchor(Anchors.TopLeft).Size(56).Position(24, -24).Fill(Palette.Surface.WithAlpha(0.45f));
                            // A long name shrinks from 48 down to 30 to fit the tile, since it may
                            // not wrap.
                            t.Label("Name", Categories[i], Theme.Text.Heading.WithColor(Palette.TextOnPrimary))
                                .Anchor(Anchors.StretchBottom).Height(72).Margin(24, 0, 24, 16).Wrap(false).AutoSize(30, 48);
                        }));
                }
            }));

        Card(s, "Daily", "Daily challenge", "Ten questions from every category, a gift at the end.", body =>
            body.Button("Play", "Play the challenge", ButtonStyle.Primary));
    }

    private static void Leaderboard(UiChildren s)
    {
        s.Panel("Board", card => card
            .Rounded(Theme.Radius.Large).Shadow()
            .Padding(Space.Medium)
            .VerticalLayout(Space.XSmall)
            .Children(rows =>
            {
                for (var i = 0; i < Leaders.Length; i++)
                {
                    var (name, stars) = Leaders[i];
                    var you = name == "You";
                    var top = i == 0;
                    var rank = (i + 1).ToString(CultureInfo.InvariantCulture);
                    // The invariant culture fixes the comma as separator, so 1840 reads as 1,840
                    // on any machine.
                    var points = stars.ToString("N0", CultureInfo.InvariantCulture) + " \u2605";
                    rows.Row(name, Space.Medium, row =>
                    {
                        row.Height(104).Padding(Space.Medium, 0);
                        if (you)
                        {
                            row.Rounded(Theme.Radius.Medium).Fill(Palette.SurfaceAlt);
                        }

                        row.Children(r =>
                        {
                            // First place is tested before the player's own row, so a player in
                            // the lead would get the gold circle rather than the primary one.
                            r.Circle("Rank").Size(64).MinWidth(64).Fill(top ? Palette.Warning : you ? Palette.Primary : Palette.Muted)
                                .Children(b => b.Label("Number", rank, Theme.Text.Strong.WithColor(top || you ? Palette.TextOnPrimary : Palette.TextPrimary))
                                    .Anchor(Anchors.Stretch).Align(TextAlignment.Center).Wrap(false));
                            r.Label("Name", name, you ? Theme.Text.Strong.WithColor(Palette.PrimaryDark) : Theme.Text.Body).FlexibleWidth().Wrap(false);
                            r.Label("Stars", points, Theme.Text.Strong.WithColor(Palette.TextSecondary)).Width(200).Align(TextAlignment.Right).Wrap(false);
                        });
                    });
                }
            }));

        // The share is a fixed sample and is not worked out from Leaders.
        Card(s, "League", "Promotion zone", "The top five move up to the Platinum league on Sunday.", body =>
            Track(body, 0.8f, Palette.Accent, Palette.Success));
    }

    private static void ShopPacks(UiChildren s)
    {
        foreach (var (amount, caption, price) in Packs)
        {
            s.Panel(amount, card => card
                .Rounded(Theme.Radius.Large).Shadow(Theme.Elevation.Low)
                .Padding(Space.Large, Space.Medium)
                .HorizontalLayout(Space.Medium, TextAnchor.MiddleLeft)
                .Height(168)
                .Children(row =>
                {
                    row.Vector("Gem", TabsDemoArt.Gem).Size(104).MinWidth(104);
                    row.Column("Text", Space.Tiny, t => t.FlexibleWidth().Children(lines =>
                    {
                        lines.Label("Amount", amount, Theme.Text.Heading).Wrap(false);
                        lines.Label("Caption", caption, Theme.Text.Caption).Wrap(false).Ellipsis();
                    }));
                    row.Button("Buy", "$" + price, ButtonStyle.Primary).Width(200).MinWidth(200);
                }));
        }

        s.Node("No Ads", offer => offer
            .Height(200).Rounded(Theme.Radius.Large).HorizontalGradient(Palette.Accent, Color.Lerp(Palette.Accent, Palette.Success, 0.6f))
            .Shadow(Theme.Elevation.Low).Padding(Space.XLarge, Space.Medium).VerticalLayout(Space.Tiny, TextAnchor.MiddleLeft)
            .Children(lines =>
            {
                lines.Label("Title", "No more ads", Theme.Text.Heading.WithColor(Palette.TextOnPrimary)).Wrap(false);
                lines.Label("Caption", "One purchase, and every banner and break is gone.", Theme.Text.Caption.WithColor(Palette.TextOnPrimary));
            }));
    }

    /// <summary>
    /// The shared box of heading, caption and free content. The body receives the same child
    /// builder as the two labels, so what it adds stacks below them in the card's vertical layout.
    /// </summary>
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
}
