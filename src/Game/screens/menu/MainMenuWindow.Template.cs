/*
 * Builds the main menu's node tree in code and wires its parts to the components that run it.
 * CreateTemplate lays out the page area and the tab bar, makes the three tab buttons, then the
 * three pages, since a page's tab takes its button. The page builders hand their tab component to
 * smaller helpers, which create nodes and store them in the tab's, animator's or window's public
 * fields. The build callbacks run at once, so a local set inside one can be used right after the
 * call. Some parts are looked up again by node name, so those names matter.
 */
using System.Numerics;
using Client.Popups;
using Client.Scripts.UI;
using Client.Shop;
using Client.UI;
using Dravolt.Localizations;
using Dravolt.Screen;
using Dravolt.Tabs;
using Dravolt.Windows;
using DravoltLifeOpsModule.UI;
using Engine;
using Engine.UI;
using Engine.Vector;
using UI;

namespace Client.Views;

public partial class MainMenuWindow
{
    /// <summary>
    /// Also sizes what depends on the bar: the pages stop at 216 - 40 = 176 units from the bottom,
    /// and the tab buttons are 176 high.
    /// </summary>
    public const float TabBarHeight = 216f;
    /// <summary>
    /// Shared by the logo, the gift progress panel, the play button and the bottom row, which keeps
    /// their edges in line. On a 1080-wide layout it leaves 70 units on either side.
    /// </summary>
    public const float ContentWidth = 940f;
    /// <summary>
    /// The title hangs from the button's top edge and the subtitle stands on its bottom edge, so a
    /// change here moves the two lines apart or together.
    /// </summary>
    public const float PlayButtonHeight = 210f;

    /// <summary>The bubble's places over the brain: beside the gift button when the bonus gift is on, else in the middle.</summary>
    public static readonly Vector2 BubbleMiddle = new(0, -480);
    /// <summary>
    /// Same height as the middle place, 110 units to its left. Both bubbles are built at the
    /// middle; the Home tab receives the two places as its coordinates.
    /// </summary>
    public static readonly Vector2 BubbleLeft = new(-110, -480);

    /// <summary>
    /// The menu's template: the pages of Shop, Home and Challenge over the tab bar, in an area that ends above the
    /// banner. It fades in and out; the manager keeps the one instance.
    /// </summary>
    public static Template CreateTemplate() =>
        WindowTemplate.Of<MainMenuWindow>(root =>
        {
            // The component exists before the build starts, because the callbacks below write its
            // fields: the tab system, the level label and the title.
            var window = root.GameObject.AddComponent<MainMenuWindow>();

            // The banner area under the bar lays itself out again when the screen changes.
            root.GameObject.AddComponent<CanvasListener>();
            // The art is registered before the nodes below ask for pictures by their MenuArt and
            // FieldArt names.
            var vectors = UiSystem.Current.VectorSprites;
            CurrencyArt.EnsureRegistered(vectors);
            FieldArt.EnsureRegistered(vectors);
            MenuArt.EnsureRegistered(vectors);
            FullScreenWindow.Build(root, window, AnimationWindowType.alpha, Side.Top, Side.Bottom, content =>
                content.Node("Tabs", area => area.Anchor(Anchors.Stretch).Add<BannerAreaResizerTabSystem>().Children(parts =>
                {
                    // Filled by Ref while the Pages node is being built, and needed further down
                    // once the tab buttons exist.
                    RectTransform pages = null!;
                    // The bottom margin is 176 rather than the bar's full 216, so the pages run 40
                    // units in behind the bar and reach past its rounded top corners.
                    parts.Node("Pages", p => p.Anchor(Anchors.Stretch).Margin(0, 0, 0, TabBarHeight - 40).Ref(out pages));
                    var bar = parts.Panel("TabBar", b => b.Anchor(Anchors.StretchBottom).Height(TabBarHeight)
                        .Rounded(new CornerRadii(Theme.Radius.Large, Theme.Radius.Large, 0, 0)).Shadow(Theme.Elevation.High));
                    // The tab system sits on the bar itself. The window keeps a reference to it,
                    // and its list of tabs is filled only after the pages have been built.
                    var tabSystem = bar.GameObject.AddComponent<TabSystem>();
                    tabSystem._tabsPanel = bar.Rect;
                    window._tabSystem = tabSystem;
                    // The last argument is the button's place from the left, starting at 0. Keep
                    // it in step with the order of the _tabs array below.
                    var shopButton = TabButtonNode(bar, "ShopTab", MenuArt.Shop, LockitKey.menu_tab_shop, "Shop", 0);
                    var homeButton = TabButtonNode(bar, "HomeTab", MenuArt.Home, LockitKey.menu_tab_home, "Home", 1);
                    var challengeButton = TabButtonNode(bar, "ChallengeTab", MenuArt.Trophy, LockitKey.menu_tab_challenge, "Challenge", 2);

                    // Goes back into the Pages node, which was made before the bar, to add the
                    // pages now that there are buttons to give them.
                    var pageNodes = Ui.Build(pages);
                    var shop = ShopPage(pageNodes, shopButton);
                    var home = HomePage(pageNodes, window, homeButton);
                    var challenge = ChallengePage(pageNodes, challengeButton);
                    tabSystem._tabs = [shop, home, challenge];

                    // The pages of the tabs not shown first wait inactive (neither laid out nor drawn nor started)
                    // until their tab first becomes current.
                    shop.GameObject.SetActive(false);
                    challenge.GameObject.SetActive(false);
                })));
        }).Template;

    /// <summary>
    /// Adds one tab button to the bar and returns its component. The callback assigns the local
    /// while the node is built, so it is set by the time of the return. The index only decides the
    /// horizontal place.
    /// </summary>
    private static TabButton TabButtonNode(UiNode bar, string name, string icon, LockitKey key, string text, int index)
    {
        // A third of a 1080-wide bar, 360 units per tab. A fourth tab would need another divisor
        // here.
        const float width = 1080f / 3f;
        TabButton button = null!;
        bar.Children(c => c.Node(name, n =>
        {
            // The pivot is in the middle, so the position is the button's centre: index 0 gives
            // 180, index 1 gives 540 and index 2 gives 900. At 336 wide, a button leaves 12 units
            // free on either side of its slot, 24 between neighbours.
            n.Anchor(Anchors.Left).Pivot(0.5f, 0.5f).Size(width - 24, TabBarHeight - 40).Position((width * index) + (width / 2), 8)
                .Rounded(Theme.Radius.Medium).Fill(Color.White);
            button = n.GameObject.AddComponent<TabButton>();
            // Read after the rounding and fill have been set up on the node. The same graphic
            // serves as the background the tab recolours and as the button's target.
            button._bg = n.Graphic;
            button.TargetGraphic = n.Graphic;
            button._normalBgColor = Theme.Color.Surface;
            button._highlightedBgColor = Theme.Color.Primary;
            button._disabledBgColor = Theme.Color.Muted;
            button._normalTextColor = Theme.Color.TextSecondary;
            button._highlightedTextColor = Theme.Color.TextOnPrimary;
            button._disabledTextColor = Theme.Color.TextSecondary;
            n.Children(parts =>
            {
                // The icon and the title take no raycasts, so a tap on them reaches the button's
                // own graphic underneath.
                parts.Node("Icon").Anchor(Anchors.Top).Size(84).Position(0, -22).Vector(icon).Raycast(false).Ref(out Graphic iconGraphic);
                var label = parts.Label("Title", text, Theme.Text.Strong).Anchor(Anchors.StretchBottom).Height(56).Position(0, 18)
                    .Align(TextAlignment.Center).Wrap(false).Raycast(false).Get<Label>();
                // The text passed in is only the label's first content; the key ties the label to
                // its localized string.
                PopupTemplates.Localized(label, key);
                button._buttonTitle = label;
                // TabButton is given colours for its background and title but none for the icon.
                // This component copies the title's colour to the icon, so it needs both the
                // button and the icon graphic.
                var tint = iconGraphic.GameObject.AddComponent<TabIconTint>();
                tint._button = button;
                tint._icon = iconGraphic;
            });
        }));
        return button;
    }

    /// <summary>
    /// Builds the Shop page: a stretched node with a canvas group, the tab, its animator and an
    /// embedded shop window. The tab and the animator must hold the same window instance, so both
    /// fields are set from the one local.
    /// </summary>
    private static ShopTab ShopPage(UiChildren pages, TabButton button)
    {
        ShopTab tab = null!;
        pages.Node("Shop", page =>
        {
            // The canvas group has to be added before the animator's field is read from the page a
            // few lines below.
            page.Anchor(Anchors.Stretch).CanvasGroup();
            tab = page.GameObject.AddComponent<ShopTab>();
            tab.Tab = Tabs.Shop;
            tab._tabButton = button;
            // The trigger belongs to the button in the bar, not to the page, because the page is
            // inactive while another tab is shown and the button stays.
            tab._eventTrigger = EventTrigger.Get(button.GameObject);
            var animator = page.GameObject.AddComponent<ShopTabAnimator>();
            animator._canvasGroup = page.Get<CanvasGroup>();
            page.Children(c =>
            {
                var shop = c.Template(ShopWindow.CreateTemplate()).Anchor(Anchors.Stretch).Get<ShopWindow>();
                // As a page the shop is left through the tab bar, so the window's own close button
                // is hidden. The null check allows for a template without one.
                shop._closeBtn?.GameObject.SetActive(false);
                tab._shopWindow = shop;
                animator._shopWindow = shop;
            });
            tab._pageAnimator = animator;
        });
        return tab;
    }

    /// <summary>
    /// Builds the Challenge page in the same way as the Shop page, around the leaderboard window.
    /// ChallengeTab injects and initializes the board while ChallengeTabAnimator calls its show and
    /// hide hooks, so the two must be given the same instance.
    /// </summary>
    private static ChallengeTab ChallengePage(UiChildren pages, TabButton button)
    {
        ChallengeTab tab = null!;
        pages.Node("Challenge", page =>
        {
            page.Anchor(Anchors.Stretch).CanvasGroup();
            tab = page.GameObject.AddComponent<ChallengeTab>();
            tab.Tab = Tabs.Challenge;
            tab._tabButton = button;
            tab._eventTrigger = EventTrigger.Get(button.GameObject);
            var animator = page.GameObject.AddComponent<ChallengeTabAnimator>();
            // Without this group ChallengeTabAnimator would return empty sequences from Show and
            // Hide, and the page would neither fade nor run the board's hooks.
            animator._canvasGroup = page.Get<CanvasGroup>();
            page.Children(c =>
            {
                var board = c.Template(LeaderboardMainWindow.CreateTemplate()).Anchor(Anchors.Stretch).Get<LeaderboardMainWindow>();
                tab._leaderboardMainWindow = board;
                animator._leaderboardMainWindow = board;
            });
            tab._pageAnimator = animator;
        });
        return tab;
    }

    /// <summary>
    /// Builds the Home page, which has no embedded window. The helpers add their nodes to the same
    /// parent and fill in the tab's fields; the window is passed along for the level label and the
    /// title, and the animator for the brain and the bubble that its intro scales.
    /// </summary>
    private static MenuTab HomePage(UiChildren pages, MainMenuWindow window, TabButton button)
    {
        MenuTab tab = null!;
        pages.Node("Home", page =>
        {
            page.Anchor(Anchors.Stretch).CanvasGroup();
            tab = page.GameObject.AddComponent<MenuTab>();
            tab.Tab = Tabs.Home;
            tab._tabButton = button;
            tab._eventTrigger = EventTrigger.Get(button.GameObject);
            var animator = page.GameObject.AddComponent<HomePageAnimator>();
            animator._canvasGroup = page.Get<CanvasGroup>();
            tab._pageAnimator = animator;
            tab._messageDefaultColor = Theme.Color.Surface;
            // The tab gets both places of the bubble as plain coordinates, so moving the bubble in
            // the layout means changing the constants and not the node.
            tab._middleCoordinate = BubbleMiddle;
            tab._leftCoordinate = BubbleLeft;
            page.Children(parts =>
            {
                // Two complete sets of counters are built, one at full size and one at 0.85, and
                // the tab holds the panels of both. Code that updates a counter through the tab
                // has to consider its twin as well.
                tab._topPanelPhone = TopPanel(parts, "TopPanelPhone", 1f, out tab._livesPanel, out tab._crystalPanel, out tab._starsPanel);
                tab._topPanelTablet = TopPanel(parts, "TopPanelTablet", 0.85f, out tab._livesPanelTablet, out tab._crystalPanelTalet, out tab._starsPanelTablet);
                // The phone panel is the one that starts visible. The two share the same place, so
                // they should not be active together.
                tab._topPanelTablet.SetActive(false);
                ButtonsRow(parts, window, tab);
                Logo(parts, window, tab);
                Mascot(parts, tab, animator);
                tab._giftButton = GiftButton(parts);
                // A column for event badges on the left edge, built empty here; its vertical
                // layout stacks whatever is added to it.
                tab._badgeEvent = parts.Node("EventBadges", b => b.Anchor(Anchors.TopLeft).Size(180, 420).Position(40, -660)
                    .VerticalLayout(Theme.Space.Medium, TextAnchor.UpperCenter)).Add<CustomLifeOpsContainer>().Get<CustomLifeOpsContainer>();
                tab._giftProgress = GiftProgress(parts);
                PlayButton(parts, tab);
                BottomButtons(parts, tab);
                tab._christmasLightsAnimation = ChristmasLightsAnimation.Build(parts, Anchors.StretchTop, -140);
            });
        });
        return tab;
    }

    /// <summary>The three counters in a row; the tablet's twin is smaller.</summary>
    private static GameObject TopPanel(UiChildren parts, string name, float scale, out LivesPanel lives, out CrystalPanel crystals, out StarsPanel stars)
    {
        // A lambda cannot capture out parameters, so the callback fills these locals and they are
        // copied out after the node is built.
        LivesPanel l = null!;
        CrystalPanel g = null!;
        StarsPanel s = null!;
        // Distance between the centres of neighbouring counters: the scaled width plus 56. Panels
        // of that width thus stay 56 units apart at either scale, since only the width shrinks
        // with the 0.85.
        var gap = (CurrencyPanels.Width * scale) + 56;
        var node = parts.Node(name, row => row.Anchor(Anchors.Top).Size(1080, 150).Position(0, -40).Children(r =>
        {
            // Lives go to the left, stars stay in the middle and crystals go to the right, which
            // differs from the order of the out parameters.
            l = r.Template(CurrencyPanels.LivesPanel("main_menu")).Anchor(Anchors.Center).Position(-gap, 0).Scale(scale).Get<LivesPanel>();
            s = r.Template(StarsPanel.CreateTemplate()).Anchor(Anchors.Center).Position(0, 0).Scale(scale).Get<StarsPanel>();
            g = r.Template(CurrencyPanels.CrystalPanel("main_menu")).Anchor(Anchors.Center).Position(gap, 0).Scale(scale).Get<CrystalPanel>();
        }));
        lives = l;
        crystals = g;
        stars = s;
        return node.GameObject;
    }

    /// <summary>Settings on the left; remove-ads on the right.</summary>
    private static void ButtonsRow(UiChildren parts, MainMenuWindow window, MenuTab tab)
    {
        // The two buttons mirror each other: the same height, and 110 units in from their own
        // side.
        tab._settingsButton = RoundButton(parts, "Settings", FieldArt.Settings, Theme.Color.Primary, Anchors.TopLeft, 110, -230);
        tab._noAdsButton = RoundButton(parts, "NoAds", MenuArt.NoAds, Theme.Color.Accent, Anchors.TopRight, -110, -230);
        // The level chip belongs to the window and not to the tab. Its label is fetched by the
        // child name "Text", so the name in Find must change together with the label's, or the
        // lookup fails while the menu is being built.
        window._levelLabel = parts.Node("Level", chip => chip.Anchor(Anchors.Top).Size(300, 84).Position(0, -190).Pill()
            .Fill(Theme.Color.Surface.WithAlpha(0.9f)).Shadow(Theme.Elevation.Low).Raycast(false)
            .Children(c => c.Label("Text", "", Theme.Text.Heading.WithColor(Theme.Color.Primary)).Anchor(Anchors.Stretch)
                .Align(TextAlignment.Center).Wrap(false)))
            .Rect.Find("Text")!.GameObject.GetComponent<Label>();
    }

    /// <summary>
    /// Builds two versions of the logo in the same place, the plain one visible and the Christmas
    /// one inactive, and gives both objects to the tab. A change to the wording or size has to be
    /// made in both.
    /// </summary>
    private static void Logo(UiChildren parts, MainMenuWindow window, MenuTab tab)
    {
        parts.Node("Logo", logo => logo.Anchor(Anchors.Top).Size(ContentWidth, 200).Position(0, -300).Children(c =>
        {
            // The window's _title is the label of the plain logo only; text or colour set through
            // it does not reach the Christmas version.
            c.Node("DefaultIcon", d => d.Anchor(Anchors.Stretch).Children(t =>
                window._title = t.Label("Title", "QUIZ BOX", Theme.Text.Display.WithSize(132).WithColor(Theme.Color.TextOnPrimary))
                    .Anchor(Anchors.Stretch).Align(TextAlignment.Center).Wrap(false).Raycast(false).Get<Label>())).Ref(out GameObject plain);
            c.Node("ChristmasIcon", d => d.Anchor(Anchors.Stretch).Active(false).Children(t =>
            {
                t.Label("Title", "QUIZ BOX", Theme.Text.Display.WithSize(132).WithColor(Theme.Color.TextOnPrimary))
                    .Anchor(Anchors.Stretch).Align(TextAlignment.Center).Wrap(false).Raycast(false);
                t.Node("Hat").Anchor(Anchors.TopLeft).Size(110).Position(150, 10).Rotate(-18).Vector(BrainArt.Flag).Raycast(false);
            })).Ref(out GameObject christmas);
            tab._defaultIcon = plain;
            tab._christmasIcon = christmas;
        }));
    }

    /// <summary>
    /// Builds the brain with its shine and the two speech bubbles, and shares the brain and the
    /// first bubble with the page animator for the logo intro.
    /// </summary>
    private static void Mascot(UiChildren parts, MenuTab tab, HomePageAnimator animator)
    {
        parts.Node("Brain", b => b.Anchor(Anchors.Top).Size(BrainTemplates.AreaSize).Position(0, -620).Children(c =>
        {
            c.Node("Shine", s => s.Anchor(Anchors.Center).Size(760).Vector(MenuArt.Shine).Raycast(false).Add<ShineRotator>(r => r._playOnStart = true));
            tab._brainAnimation = c.Template(BrainTemplates.GoGoGo()).Anchor(Anchors.Center).Get<GoGoGoBrainAnimation>();
        })).Ref(out RectTransform brain);
        // The animator gets the outer node and not the brain alone, so scaling it from 0 to 1
        // grows the shine and the brain together.
        animator._brainIconRectTransform = brain;

        // The callback fills the bubble's body. FollowLanguage is given the same key as the first
        // translation, so keep the two equal when the text changes.
        tab._messageRectTransform = Bubble(parts, "Message", out var icon, out var tail, m =>
            m.Label("Text", LockitKey.main_menu_quiz_desc1.Translate(), Theme.Text.Heading.WithColor(Theme.Color.TextPrimary))
                .Anchor(Anchors.Stretch).Margin(24, 10).Align(TextAlignment.Center).AutoSize(30, 46).Raycast(false)
                .FollowLanguage(LockitKey.main_menu_quiz_desc1).Ref(out Label text));
        tab._messageIcon = icon;
        tab._messageTailIcon = tail;
        // The tab and the animator share this one rect: the animator changes its scale, and the
        // tab holds the places for it.
        animator._messageRectTransform = tab._messageRectTransform;

        // The daily streak bubble starts at the same spot as the message bubble and is switched
        // off below, so the two do not cover each other at first. Its body and tail graphics are
        // discarded because nothing here keeps them.
        tab._messageDailyRectTransform = Bubble(parts, "MessageDaily", out _, out _, m => m.Row("Row", Theme.Space.Small, r => r
            .Anchor(Anchors.Stretch).Padding(24, 0).Children(row =>
            {
                row.Label("Title", LockitKey.main_menu_wnd_streak.Translate(), Theme.Text.Heading.WithColor(Theme.Color.TextPrimary))
                    .FlexibleWidth().Align(TextAlignment.Center).Wrap(false).Raycast(false).FollowLanguage(LockitKey.main_menu_wnd_streak);
                // Only the number is stored in the tab. The title beside it follows the language
                // by itself and takes the width the 90-unit counter leaves.
                tab._messageDailyCounter = row.Label("Counter", "0", Theme.Text.Title.WithColor(Theme.Color.Primary)).Width(90)
                    .Align(TextAlignment.Center).Wrap(false).Raycast(false).Get<Label>();
            })));
        tab._messageDailyRectTransform.GameObject.SetActive(false);
    }

    /// <summary>
    /// Makes an empty bubble at the middle place, lets the caller fill its body, and returns the
    /// outer rect. Moving or scaling that rect carries the tail and the body along.
    /// </summary>
    private static RectTransform Bubble(UiChildren parts, string name, out Graphic icon, out Graphic tail, Action<UiChildren> content)
    {
        // Locals stand in for the out parameters, which the callbacks below could not capture.
        Graphic body = null!;
        Graphic tailGraphic = null!;
        var rect = parts.Node(name, m => m.Anchor(Anchors.Top).Size(400, 150).Position(BubbleMiddle.X, BubbleMiddle.Y).Children(c =>
        {
            // The tail is a 56-unit square turned by 45 degrees, so one corner points down. It
            // shares the body's surface colour, and both graphics are returned so that a
            // recolouring can keep them matched.
            c.Node("Tail").Anchor(Anchors.Bottom).Size(56).Position(0, -14).Rotate(45).Fill(Theme.Color.Surface).Raycast(false)
                .Ref(out tailGraphic);
            c.Panel("Body", p => p.Anchor(Anchors.Stretch).Rounded(Theme.Radius.Large).Shadow(Theme.Elevation.Medium).Raycast(false)
                .Ref(out body).Children(content));
        })).Rect;
        icon = body;
        tail = tailGraphic;
        return rect;
    }

    /// <summary>
    /// Builds the gift button with its picture, five sparkles, a badge and a timer, and stores the
    /// moving or changing parts in GiftMenuButton.
    /// </summary>
    private static GiftMenuButton GiftButton(UiChildren parts)
    {
        GiftMenuButton gift = null!;
        parts.Node("GiftButton", n =>
        {
            // The fill is fully transparent: it gives the button a graphic to target over the
            // whole 200 by 240 area without drawing a box.
            n.Anchor(Anchors.TopRight).Size(200, 240).Position(-40, -660).Fill(Color.White.WithAlpha(0f));
            gift = n.GameObject.AddComponent<GiftMenuButton>();
            var button = n.GameObject.AddComponent<Button>();
            button.TargetGraphic = n.Graphic;
            n.Children(c =>
            {
                gift._gift = c.Node("Gift").Anchor(Anchors.Top).Size(170).Position(0, -10).Vector(MenuArt.Gift).Raycast(false).Rect;
                // One place per sparkle field, five in all. With fewer entries the assignment
                // after the loop would read past the end of the array; a sixth would be built but
                // not handed to the button.
                Vector2[] sparkles = [new(-70, -20), new(72, -10), new(-56, -150), new(80, -130), new(0, 10)];
                var blicks = new RectTransform[sparkles.Length];
                for (var i = 0; i < sparkles.Length; i++)
                {
                    // Names count from 1 while the index counts from 0: index 0 becomes Blick1 at
                    // (-70, -20) with size 40, and index 4 becomes Blick5 at (0, 10) with the
                    // smaller size 30.
                    blicks[i] = c.Node($"Blick{i + 1}").Anchor(Anchors.Top).Size(i == 4 ? 30 : 40).Position(sparkles[i].X, sparkles[i].Y)
                        .Vector(MenuArt.Sparkle).Raycast(false).Rect;
                }

                (gift._blick1, gift._blick2, gift._blick3, gift._blick4, gift._blick5) = (blicks[0], blicks[1], blicks[2], blicks[3], blicks[4]);
                gift._badge = c.Node("Badge").Anchor(Anchors.TopRight).Size(48).Position(-20, -10).Pill().Fill(Theme.Color.Danger)
                    .Shadow(Theme.Elevation.Low).Raycast(false).Children(b => b.Label("Mark", "!", Theme.Text.Strong.WithColor(Color.White))
                        .Anchor(Anchors.Stretch).Align(TextAlignment.Center).Wrap(false)).GameObject;
                // The whole pill is kept as one object, so the arrow and the time text are shown
                // or hidden with it.
                gift._timerObject = c.Node("Timer", t => t.Anchor(Anchors.Bottom).Size(200, 56).Position(0, 20).Pill()
                    .Fill(Theme.Color.TextPrimary.WithAlpha(0.85f)).Raycast(false).Children(row =>
                    {
                        gift._arrow = row.Node("Arrow").Anchor(Anchors.Left).Size(40).Position(34, 0).Vector(MenuArt.ClockHand).Raycast(false).Rect;
                        gift._timer = row.Label("Text", "", Theme.Text.Caption with { FontName = Theme.Text.Fonts.Bold, Bold = true, Color = Theme.Color.TextOnPrimary })
                            .Anchor(Anchors.Stretch).Margin(58, 0, 10, 0).Align(TextAlignment.Center).Wrap(false).Get<Label>();
                    })).GameObject;
            });
        });
        return gift;
    }

    /// <summary>
    /// Builds the gift progress panel: an icon, a title and a slider used as a bar. The panel is
    /// returned inactive.
    /// </summary>
    private static GiftProgressView GiftProgress(UiChildren parts)
    {
        GiftProgressView view = null!;
        parts.Panel("GiftProgress", p =>
        {
            p.Anchor(Anchors.Bottom).Size(ContentWidth, 150).Position(0, 520).Rounded(Theme.Radius.Large).Shadow(Theme.Elevation.Low);
            view = p.GameObject.AddComponent<GiftProgressView>();
            p.Children(c =>
            {
                c.Node("GiftIcon").Anchor(Anchors.Left).Pivot(0f, 0.5f).Size(100).Position(Theme.Space.Large, 0).Vector(MenuArt.Gift).Raycast(false);
                view._title = c.Label("Title", "", Theme.Text.Strong.WithColor(Theme.Color.TextSecondary)).Anchor(Anchors.StretchTop).Height(56)
                    .Margin(170, 18, 40, 0).Wrap(false).Ellipsis().Raycast(false).Get<Label>();
                c.Node("Bar", bar => bar.Anchor(Anchors.StretchBottom).Height(36).Margin(170, 0, 40, 30).Children(b =>
                {
                    b.Node("Track").Anchor(Anchors.Stretch).Pill().Fill(Theme.Color.Muted).Raycast(false);
                    // The fill has its own canvas group, starting at 0, so the view can reveal it
                    // separately from the track, which stays visible.
                    b.Node("Fill Area", area => area.Anchor(Anchors.Stretch).CanvasGroup(0f).Children(a =>
                        a.Node("Fill").Anchor(Anchors.Stretch).Pill().HorizontalGradient(Theme.Color.Warning, Theme.Color.Primary).Raycast(false)
                            .Ref(out RectTransform fill))).Ref(out CanvasGroup group);
                    var slider = bar.GameObject.AddComponent<Slider>();
                    // The rect captured as fill lives only inside the inner lambda, so the node is
                    // found again by name under the group. Renaming "Fill" means changing this
                    // lookup too.
                    slider.FillRect = (RectTransform)group.Transform.Find("Fill")!;
                    // The bar only displays progress: the player cannot drag it, and its value
                    // moves in whole steps.
                    slider.Interactable = false;
                    slider.WholeNumbers = true;
                    view._slider = slider;
                    view._fillPartGroup = group;
                }));
            });
        });
        view.GameObject.SetActive(false);
        return view;
    }

    /// <summary>
    /// Builds the large play button and gives the tab the button and its two labels. Both labels
    /// start empty, so the button shows only its icon until they are given text.
    /// </summary>
    private static void PlayButton(UiChildren parts, MenuTab tab)
    {
        parts.Node(PlayButtonName, n =>
        {
            // The gradient is derived from the theme's success colour, from 15 percent towards
            // white to 12 percent towards black, so it follows a change of theme.
            n.Anchor(Anchors.Bottom).Size(ContentWidth, PlayButtonHeight).Position(0, 270).Pill()
                .Gradient(Color.Lerp(Theme.Color.Success, Color.White, 0.15f), Color.Lerp(Theme.Color.Success, Color.Black, 0.12f))
                .Shadow(Theme.Elevation.High);
            var button = n.GameObject.AddComponent<Button>();
            button.TargetGraphic = n.Graphic;
            tab._playButton = button;
            n.Children(c =>
            {
                c.Node("PlayIcon", i => i.Anchor(Anchors.Left).Size(150).Position(110, 0).Pill().Fill(Color.White.WithAlpha(0.25f)).Raycast(false)
                    .Children(ic => ic.Node("Arrow").Anchor(Anchors.Center).Size(84).Position(6, 0).Vector(MenuArt.Play).Raycast(false)));
                // Wrapping is off, so a long title stays on one line and its font shrinks from 76
                // down to 48 to fit.
                tab._playButtonTitle = c.Label("Title", "", Theme.Text.Display.WithSize(76).WithColor(Theme.Color.TextOnPrimary))
                    .Anchor(Anchors.StretchTop).Height(110).Margin(200, 24, 60, 0).Align(TextAlignment.Center).Wrap(false).AutoSize(48, 76)
                    .Raycast(false).Get<Label>();
                tab._playButtonSubTitle = c.Label("SubTitle", "", Theme.Text.Heading.WithColor(Theme.Color.TextOnPrimary.WithAlpha(0.9f)))
                    .Anchor(Anchors.StretchBottom).Height(64).Margin(200, 0, 60, 26).Align(TextAlignment.Center).Wrap(false).AutoSize(28, 44)
                    .Raycast(false).Get<Label>();
            });
        });
    }

    /// <summary>Shop, leaderboard and more games under the play button.</summary>
    private static void BottomButtons(UiChildren parts, MenuTab tab)
    {
        // The layout places the buttons, which is why PillButton sets no position. Three buttons
        // of 296 take 888 of the 940 units, leaving 52 for the two gaps.
        parts.Node("Buttons", row => row.Anchor(Anchors.Bottom).Size(ContentWidth, 150).Position(0, 70)
            .HorizontalLayout(Theme.Space.Large, TextAnchor.MiddleCenter).Children(r =>
            {
                tab._shopButton = PillButton(r, "Shop", MenuArt.Shop, LockitKey.shop_title, "Shop", Theme.Color.Warning);
                tab._leaderboardButton = PillButton(r, "Leaderboard", MenuArt.Trophy, LockitKey.leaderboard_title, "Leaderboard", Theme.Color.Primary);
                tab._moreGamesButton = PillButton(r, "MoreGames", MenuArt.MoreGames, LockitKey.main_menu_more_game, "More games", Theme.Color.Accent);
            }));
    }

    /// <summary>
    /// Makes one button of the bottom row: a coloured plate with the icon above a one-line
    /// localized title. The caller stores the returned button in the tab; no click handler is
    /// attached here.
    /// </summary>
    private static Button PillButton(UiChildren row, string name, string icon, LockitKey key, string text, Color color)
    {
        var node = row.Node(name, n => n.Size(296, 130).Rounded(Theme.Radius.Large).Fill(color).Shadow(Theme.Elevation.Medium).Children(c =>
        {
            c.Node("Icon").Anchor(Anchors.Top).Size(64).Position(0, -12).Vector(icon).Raycast(false);
            var label = c.Label("Title", text, Theme.Text.Strong.WithColor(Theme.Color.TextOnPrimary)).Anchor(Anchors.StretchBottom).Height(48)
                .Margin(12, 0, 12, 10).Align(TextAlignment.Center).Wrap(false).AutoSize(22, 34).Raycast(false).Get<Label>();
            PopupTemplates.Localized(label, key);
        }));
        var button = node.GameObject.AddComponent<Button>();
        button.TargetGraphic = node.Graphic;
        return button;
    }

    /// <summary>
    /// Makes a round icon button. With the pivot in the middle, x and y give the circle's centre:
    /// at x = 110 and a size of 128, its edge is 110 - 64 = 46 units from the side.
    /// </summary>
    private static Button RoundButton(UiChildren parts, string name, string icon, Color color, Anchors anchor, float x, float y)
    {
        var node = parts.Node(name).Pill().Anchor(anchor).Size(128).Pivot(0.5f, 0.5f).Position(x, y).Fill(color)
            .Shadow(Theme.Elevation.Medium).Children(i => i.Node("Icon").Anchor(Anchors.Center).Size(72).Vector(icon).Raycast(false));
        var button = node.GameObject.AddComponent<Button>();
        button.TargetGraphic = node.Graphic;
        return button;
    }
}

/// <summary>Tints a tab's icon with its title's colour, so the icon follows the tab's look.</summary>
public sealed class TabIconTint : Component
{
    /// <summary>
    /// The source of the colour. It is read anew through the button's title, so the tint keeps no
    /// colour of its own.
    /// </summary>
    public TabButton? _button;

    public Graphic? _icon;

    /// <summary>
    /// Checks the colour every frame, as nothing here signals a change, and does so in the late
    /// update so that a colour set in the same frame's update is picked up.
    /// </summary>
    protected override void LateUpdate()
    {
        // A missing button, title or icon means there is nothing to do. Comparing first keeps the
        // icon from being written to on frames where the colour already matches.
        if (_button?._buttonTitle is { } title && _icon is not null && _icon.Color != title.Color)
        {
            _icon.Color = title.Color;
        }
    }
}
