/*
 * Builds the node tree of the tutorial window and stores its parts in the window's fields, through
 * which they can be driven later. CreateTemplate registers the art, then adds the backdrop, the
 * two pages from StartPage and MainPage, the buttons and the hand. MainPage adds four
 * demonstration pages, each framed by Page, and the progress row from Dots. Fields and locals are
 * assigned inside nested callbacks, so whatever reads them has to come after the call that runs
 * the callback. The start page begins active; the main page, its four pages, the start button and
 * the hand begin inactive.
 */
using Client.Gameplay;
using Client.Popups;
using Client.UI;
using Dravolt.Localizations;
using Dravolt.Windows;
using Engine;
using Engine.UI;
using UI;

namespace Client.Views;

public partial class TutorialWindow
{
    /// <summary>The scale of the category buttons on their page, against the category choice's.</summary>
    public const float CategoryButtonsScale = 0.66f;

    /// <summary>
    /// Used with a pivot on the top edge, so the page area spans from 560 to 1520 below the top of
    /// the main page.
    /// </summary>
    private const float PagesTop = -560f;
    private const float PagesHeight = 960f;
    private const float DotSide = 34f;

    /// <summary>
    /// The tutorial's template: the skip button; the start page with the mascot; the main page with its title,
    /// description, the five demonstration pages and the progress dots; the next and start buttons and, over
    /// everything, the pointing hand. The window slides or fades as its opener sets it; each opening builds it anew.
    /// </summary>
    public static Template CreateTemplate() =>
        WindowTemplate.Of<TutorialWindow>(root =>
        {
            root.Anchor(Anchors.Stretch);
            var window = root.GameObject.AddComponent<TutorialWindow>();
            window.IsNeedShadow = false;
            // This group covers the whole window. The one stored in _contentCanvasGroup covers
            // just the Content node, so fading that one leaves the backdrop standing.
            window._canvasGroup = root.GameObject.AddComponent<CanvasGroup>();
            window._windowTransform = root.Rect;
            // The nodes below name their pictures by key, so the art is registered before the
            // first node is built.
            var vectors = UiSystem.Current.VectorSprites;
            CurrencyArt.EnsureRegistered(vectors);
            FieldArt.EnsureRegistered(vectors);
            BrainArt.EnsureRegistered(vectors);
            TutorialArt.EnsureRegistered(vectors);
            // Set by Ref inside the callback and read once root.Children has returned; reading it
            // earlier would store null in the window.
            CanvasGroup content = null!;
            root.Children(c =>
            {
                c.Node("Backdrop").Anchor(Anchors.Stretch).Gradient(Theme.Color.BackgroundTop, Theme.Color.BackgroundBottom);
                c.Node("Content", n => n.Anchor(Anchors.Stretch).CanvasGroup().Ref(out content).Children(parts =>
                {
                    // The order sets the stacking: pages first, buttons over them, and the hand
                    // last so that nothing covers it.
                    StartPage(parts, window);
                    MainPage(parts, window);
                    // With the pivot on its right edge the button ends 40 before the window's
                    // right side, and its middle is 110 below the top, so it spans 55 to 165.
                    var skip = parts.Button("Skip", "Skip", ButtonStyle.Secondary).Anchor(Anchors.TopRight).Size(260, 110).Position(-40, -110)
                        .Pivot(1f, 0.5f).Get<StyledButton>();
                    Localize(skip.Label, LockitKey.tutor_skip_btn);
                    window._skipBtn = skip;
                    var next = parts.Button("Next", "", ButtonStyle.Primary).Anchor(Anchors.Bottom).Size(680, 150).Position(0, 190)
                        .Get<StyledButton>();
                    Localize(next.Label, LockitKey.tutor_next_btn);
                    window._nextBtn = next;
                    // Has the same place and size as Next, so showing one means hiding the other.
                    // No key is tied to its label; the text stays empty until it is set through
                    // _startButtonText.
                    var start = parts.Button("Start", "", ButtonStyle.Primary).Anchor(Anchors.Bottom).Size(680, 150).Position(0, 190)
                        .Active(false).Get<StyledButton>();
                    window._startBtn = start;
                    window._startButtonText = start.Label;
                    // The pivot is the fingertip, so the position given to the rect is the point
                    // the finger shows, and turning or scaling keeps the tip in place. Showing the
                    // hand takes both activating it and raising its alpha from 0. With raycasts
                    // off, taps reach what lies beneath.
                    var hand = parts.Node("Hand").Anchor(Anchors.Center).Size(TutorialArt.HandSize.X, TutorialArt.HandSize.Y)
                        .Pivot(TutorialArt.HandTip.X, TutorialArt.HandTip.Y).Vector(TutorialArt.Hand).Raycast(false)
                        .CanvasGroup(alpha: 0f, interactable: false, blocksRaycasts: false).Active(false);
                    window._handRectTransform = hand.Rect;
                    window._handGroup = hand.Get<CanvasGroup>();
                }));
            });
            window._contentCanvasGroup = content;
        }).Template;

    private static void StartPage(UiChildren parts, TutorialWindow window)
    {
        window._startPageGroup = parts.Node("StartPage", page => page.Anchor(Anchors.Stretch).CanvasGroup().Children(p =>
        {
            p.Circle("Glow").Size(620).Position(0, 260).Fill(Color.White.WithAlpha(0.18f)).Raycast(false);
            // The mascot is assembled from BrainArt's parts at twice their size. Sizes and offsets
            // are doubled alike; changing one factor alone would shift the face on the body. Parts
            // are added from back to front.
            p.Node("Mascot", m => m.Size(BrainArt.BodySize.X * 2, BrainArt.BodySize.Y * 2).Position(0, 260).Children(brain =>
            {
                brain.Vector("Shadow", BrainArt.Shadow).Anchor(Anchors.Bottom).Size(BrainArt.ShadowSize.X * 2, BrainArt.ShadowSize.Y * 2).Position(0, -40);
                brain.Vector("Body", BrainArt.Body).Anchor(Anchors.Stretch);
                // One offset serves both eyes, mirrored by the sign: an x offset of 20 would put
                // them at -40 and 40.
                foreach (var side in new[] { -1f, 1f })
                {
                    brain.Vector(side < 0 ? "LeftEye" : "RightEye", BrainArt.Eye).Size(BrainArt.EyeSize.X * 2, BrainArt.EyeSize.Y * 2)
                        .Position(side * BrainArt.EyeOffset.X * 2, BrainArt.EyeOffset.Y * 2);
                }

                brain.Vector("Mouth", BrainArt.Mouth).Size(BrainArt.MouthSize.X * 2, BrainArt.MouthSize.Y * 2)
                    .Position(BrainArt.MouthOffset.X * 2, BrainArt.MouthOffset.Y * 2);
            }));
            var title = p.Label("Title", LockitKey.tutor_start_title.Translate(), Theme.Text.Display.WithColor(Theme.Color.TextOnPrimary))
                .Size(960, 140).Position(0, -180).Align(TextAlignment.Center);
            PopupTemplates.Localized(title, LockitKey.tutor_start_title);
            var description = p.Label("Description", LockitKey.tutor_start_description.Translate(), Theme.Text.Heading.WithColor(Theme.Color.TextOnPrimary))
                .Size(900, 220).Position(0, -360).Align(TextAlignment.Center);
            PopupTemplates.Localized(description, LockitKey.tutor_start_description);
        })).Get<CanvasGroup>();
    }

    /// <summary>
    /// Builds the frame the demonstration pages share: title, description, page area and progress
    /// row. Title and description start empty and are filled through the window's fields.
    /// </summary>
    private static void MainPage(UiChildren parts, TutorialWindow window)
    {
        window._mainPageGroup = parts.Node("MainPage", page => page.Anchor(Anchors.Stretch).CanvasGroup().Active(false).Children(p =>
        {
            window._mainTitleText = p.Label("Title", "", Theme.Text.Display.WithColor(Theme.Color.TextOnPrimary)).Anchor(Anchors.Top)
                .Size(900, 130).Position(0, -250).Align(TextAlignment.Center).Wrap(false).AutoSize(56, 96).Get<Label>();
            window._mainDescriptionText = p.Label("Description", "", Theme.Text.Heading.WithColor(Theme.Color.TextOnPrimary)).Anchor(Anchors.Top)
                .Size(940, 170).Position(0, -410).Align(TextAlignment.Center).AutoSize(34, 48).Get<Label>();
            p.Node("Pages", pages => pages.Anchor(Anchors.Top).Size(1080, PagesHeight).Pivot(0.5f, 1f).Position(0, PagesTop).Children(inner =>
            {
                // The four pages stretch over the same area, so showing one calls for hiding the
                // one before.
                window._categoriesPageGroup = CategoriesPage(inner, window);
                window._boostersPageGroup = BoostersPage(inner, window);
                window._starsPageGroup = StarsPage(inner, window);
                window._leaderboardMapPageGroup = MapPage(inner, window);
            }));
            window._progressPanel = Dots(p);
        })).Get<CanvasGroup>();
    }

    /// <summary>
    /// Makes an inactive page that fills its parent, lets build add the content and returns the
    /// page's group. The group takes no input, so the real buttons inside do not answer taps while
    /// it stays that way.
    /// </summary>
    private static CanvasGroup Page(UiChildren pages, string name, Action<UiChildren> build) =>
        pages.Node(name, page => page.Anchor(Anchors.Stretch).CanvasGroup(interactable: false, blocksRaycasts: false).Active(false)
            .Children(build)).Get<CanvasGroup>();

    private static CanvasGroup CategoriesPage(UiChildren pages, TutorialWindow window) => Page(pages, "CategoriesPage", p =>
    {
        var buttons = new List<AnimatedMaskButton>();
        const int count = ChooseCategoryWindow.RegularButtons + 1;
        const float spacing = 30f;
        // Each button gets 14 extra, and there is one gap fewer than buttons: a count of 4 and a
        // button height of 150 would give 4 * 164 + 3 * 30 = 746.
        var height = (count * (ChooseCategoryWindow.ButtonHeight + 14f)) + ((count - 1) * spacing);
        // The column is laid out at full size and then scaled towards its pivot at the top middle,
        // so its top edge stays put and a gap of 30 shows as 19.8.
        p.Node("Buttons", column => column.Anchor(Anchors.Top).Size(ChooseCategoryWindow.ButtonWidth, height).Pivot(0.5f, 1f).Position(0, 0)
            .Scale(CategoryButtonsScale).VerticalLayout(spacing, TextAnchor.UpperCenter, expandWidth: false).Children(list =>
            {
                for (var i = 0; i < count; i++)
                {
                    var premium = i == count - 1;
                    var button = ChooseCategoryWindow.BuildButton(list, premium ? "Premium" : "Category " + (i + 1), premium);
                    if (premium)
                    {
                        // Stays null when the button has no cost view.
                        window._premiumPriceText = button._costView?.GameObject.GetComponentInChildren<Label>();
                    }

                    buttons.Add(button);
                }
            }));
        // Title and price fit their widths to their texts, so the pair stays centred whatever the
        // length of the translation. Neither takes raycasts, which leaves the pill as the button's
        // surface.
        p.Node("ReRoll", reroll => reroll.Anchor(Anchors.Bottom).Size(640, 136).Position(0, 60).Pill().Fill(Theme.Color.PrimaryDark)
            .Shadow(Theme.Elevation.Medium).Add<Button>(b => window._reRollButton = b)
            .HorizontalLayout(Theme.Space.Medium, TextAnchor.MiddleCenter).Children(row =>
            {
                var title = row.Label("Title", LockitKey.choose_category_reroll_btn.Translate(), Theme.Text.Heading.WithColor(Theme.Color.TextOnPrimary))
                    .Wrap(false).FitWidth().Height(100).Raycast(false).With<Label>(l => l.VerticalAlignment = Engine.Text.TextVerticalAlign.Middle);
                PopupTemplates.Localized(title, LockitKey.choose_category_reroll_btn);
                row.Node("Price", price => price.Pill().Fill(Theme.Color.PrimaryDark.WithAlpha(0.45f)).Height(80).Raycast(false)
                    .HorizontalLayout(Theme.Space.XSmall, TextAnchor.MiddleCenter).Padding(Theme.Space.Small, 0).FitWidth()
                    .Children(tag =>
                    {
                        tag.Node("Gem").Size(60).Vector(CurrencyArt.Gem).Raycast(false);
                        window._reRollPriceText = tag.Label("Count", "", Theme.Text.Heading.WithColor(Theme.Color.TextOnPrimary)).Wrap(false).FitWidth()
                            .Height(80).Raycast(false).Get<Label>();
                    }));
            }));
        // Copied after the column is filled, in display order, with the premium button last.
        window._categoryButtons = [.. buttons];
    });

    /// <summary>
    /// Shows four answers and two boosters with the measures of GameWindow, so a change of size
    /// there carries over to this page.
    /// </summary>
    private static CanvasGroup BoostersPage(UiChildren pages, TutorialWindow window) => Page(pages, "BoostersPage", p =>
    {
        p.Column("Answers", GameWindow.AnswerSpacing, col => col.Anchor(Anchors.Top).Width(GameWindow.ContentWidth).Position(0, -10).Pivot(0.5f, 1f)
            .FitHeight().Children(list =>
            {
                var answers = new AnswerButton[4];
                for (var i = 0; i < answers.Length; i++)
                {
                    answers[i] = GameWindow.Answer(list, i);
                }

                window._answerButtons = answers;
            }));
        // The gap is what two boosters leave of the content width, which puts them flush with both
        // edges: a width of 1000 and boosters of 450 would give 100. Another booster would need a
        // new formula. The views are stored with Half first, then Vote.
        p.Node("Boosters", row => row.Anchor(Anchors.Bottom).Size(GameWindow.ContentWidth, GameWindow.BoosterHeight + 24).Position(0, 30)
            .HorizontalLayout(GameWindow.ContentWidth - (2 * GameWindow.BoosterWidth), TextAnchor.MiddleCenter).Children(r =>
                window._boosterViews =
                [
                    Booster(r, "Half", FieldArt.Half, "50/50", null),
                    Booster(r, "Vote", FieldArt.Vote, "Audience vote", LockitKey.game_wnd_hint_voting),
                ]));
    });

    /// <summary>
    /// Shows the star counter on a card. 999 and +5 are the texts its labels start with, and they
    /// stay until replaced through the window's fields.
    /// </summary>
    private static CanvasGroup StarsPage(UiChildren pages, TutorialWindow window) => Page(pages, "StarsPage", p =>
    {
        p.Panel("Card", card => card.Anchor(Anchors.Top).Size(900, 760).Position(0, -20).Pivot(0.5f, 1f).Rounded(Theme.Radius.Large)
            .Shadow(Theme.Elevation.High).Children(inside =>
            {
                window._starsTitleText = inside.Label("Message", "", Theme.Text.Title.WithColor(Theme.Color.TextPrimary)).Anchor(Anchors.Top)
                    .Size(820, 150).Position(0, -110).Align(TextAlignment.Center).AutoSize(40, 64).Get<Label>();
                inside.Circle("Glow").Size(300).Position(0, 10).Fill(Theme.Color.Warning.WithAlpha(0.18f)).Raycast(false);
                inside.Image("Star", FieldArt.Sprite(UiSystem.Current.VectorSprites, FieldArt.Star)).Size(230).Position(0, 10).Raycast(false);
                inside.Node("Counter", counter => counter.Anchor(Anchors.Bottom).Size(520, 150).Position(0, 130).Pill().Fill(Theme.Color.SurfaceAlt)
                    .Raycast(false).Children(row =>
                    {
                        row.Image("Icon", FieldArt.Sprite(UiSystem.Current.VectorSprites, FieldArt.Star)).Anchor(Anchors.Left).Size(110).Position(80, 0)
                            .Raycast(false);
                        window._starsCounterText = row.Label("Value", "999", Theme.Text.Display.WithColor(Theme.Color.TextPrimary))
                            .Anchor(Anchors.Stretch).Margin(150, 0, 40, 0).Align(TextAlignment.Center).Wrap(false).Get<Label>();
                        // Starts transparent at StarsAdditionalPanelStartPosY and is added after
                        // the counter, so it lies over it. Position and alpha are reached through
                        // separate fields; replaying the effect means resetting both.
                        var bonus = row.Node("Bonus", b => b.Anchor(Anchors.Center).Size(220, 110).Position(120, StarsAdditionalPanelStartPosY)
                            .CanvasGroup(alpha: 0f, interactable: false, blocksRaycasts: false).Children(t => window._starsAdditionalText = t.Label("Text", "+5",
                                Theme.Text.Display.WithColor(Theme.Color.Success) with { FontName = Theme.Text.Fonts.Bold, Bold = true })
                                .Anchor(Anchors.Stretch).Align(TextAlignment.Center).Wrap(false).Get<Label>()));
                        window._starsAdditionalRectTransform = bonus.Rect;
                        window._starsAdditionalCanvasGroup = bonus.Get<CanvasGroup>();
                    }));
            }));
    });

    private static CanvasGroup MapPage(UiChildren pages, TutorialWindow window) => Page(pages, "LeaderboardMapPage", p =>
    {
        p.Panel("Card", card => card.Anchor(Anchors.Top).Size(900, 760).Position(0, -20).Pivot(0.5f, 1f).Rounded(Theme.Radius.Large)
            .Shadow(Theme.Elevation.High).Children(inside =>
            {
                // In the 760 by 420 drawing the arc's centre is (380, 390): the middle of the box,
                // 30 above its bottom. With the box 150 above the card's bottom the centre is at
                // 180, where the arrow's hub is placed.
                inside.Node("Gauge").Anchor(Anchors.Bottom).Size(TutorialArt.GaugeSize.X, TutorialArt.GaugeSize.Y).Pivot(0.5f, 0f).Position(0, 150)
                    .Vector(TutorialArt.Gauge).Raycast(false);
                // Active but scaled to 0, so it appears by growing and needs no activation of its
                // own. It sits right of the middle, on the top league's side.
                window._leaderboardMapFirework = inside.Node("Firework", f => f.Anchor(Anchors.Bottom).Size(TutorialArt.FireworkSize.X, TutorialArt.FireworkSize.Y)
                    .Position(290, 330).Vector(TutorialArt.Firework).Raycast(false).Scale(0f)
                    .CanvasGroup(interactable: false, blocksRaycasts: false)).Get<CanvasGroup>();
                // The hub is the pivot, so turning the rect swings the needle around the arc's
                // centre. Its tip is 286 from the hub and the colour band begins at 288, so it
                // stops just short. The start angle is 85 degrees from upright, 5 short of flat,
                // which lies within an end colour, as each spans 36.
                window._leaderboardMapArrowRectTransform = inside.Node("Arrow").Anchor(Anchors.Bottom)
                    .Size(TutorialArt.ArrowSize.X, TutorialArt.ArrowSize.Y).Pivot(TutorialArt.ArrowHub.X, TutorialArt.ArrowHub.Y).Position(0, 180)
                    .Rotate(85).Vector(TutorialArt.Arrow).Raycast(false).Get<RectTransform>();
            }));
    });

    /// <summary>
    /// Builds LastStep dots and hands them to the panel in order, so index i is the dot named i +
    /// 1.
    /// </summary>
    private static LevelProgressPanel Dots(UiChildren p)
    {
        var toggles = new ProgressToggle?[LastStep];
        var panel = p.Row("Progress", Theme.Space.Medium, row => row.Anchor(Anchors.Bottom).Position(0, 350).Height(DotSide)
            .HorizontalLayout(Theme.Space.Medium, TextAnchor.MiddleCenter, expandWidth: false, expandHeight: false).FitWidth().Children(dots =>
            {
                for (var i = 0; i < toggles.Length; i++)
                {
                    // The dot itself stays faint; the opaque On circle above it is the graphic the
                    // toggle controls.
                    var dot = dots.Circle($"Dot {i + 1}").Size(DotSide).Fill(Color.White.WithAlpha(0.4f)).Raycast(false);
                    Graphic on = null!;
                    dot.Children(inner => on = inner.Circle("On").Anchor(Anchors.Stretch).Fill(Color.White).Raycast(false).Graphic!);
                    var toggle = dot.GameObject.AddComponent<Toggle>();
                    toggle.Transition = TransitionMode.None;
                    toggle.Interactable = false;
                    toggle.Graphic = on;
                    var item = dot.GameObject.AddComponent<ProgressToggle>();
                    item._toggle = toggle;
                    item.Dispose();
                    toggles[i] = item;
                }
            }));
        var progress = panel.GameObject.AddComponent<LevelProgressPanel>();
        progress._toggles = toggles;
        return progress;
    }

    /// <summary>
    /// Builds a booster button and returns its view, wired to icon, title and button. With a null
    /// key the title stays as passed, as for 50/50; otherwise it is tied to the key.
    /// </summary>
    private static TutorialBoosterView Booster(UiChildren row, string name, string icon, string title, LockitKey? key)
    {
        var palette = Theme.Color;
        TutorialBoosterView view = null!;
        row.Node(name, main =>
        {
            main.Size(GameWindow.BoosterWidth, GameWindow.BoosterHeight);
            view = main.GameObject.AddComponent<TutorialBoosterView>();
            // The title is created white as well, so it already matches the view's default state,
            // Active, before SetState is called.
            view._activeColor = Color.White;
            view._inactiveColor = Color.White.WithAlpha(0.45f);
            main.Children(m =>
            {
                // Margins of 12 and -12 on opposite edges keep the shade as large as the face but
                // shift it by 12, so a darker strip shows along one side. It is added first to lie
                // under the face.
                m.Node("Shadow").Anchor(Anchors.Stretch).Margin(0, 12, 0, -12).Rounded(Theme.Radius.Large)
                    .Fill(Color.Lerp(palette.Accent, Color.Black, 0.3f)).Raycast(false);
                var face = m.Node("Face", f => f.Anchor(Anchors.Stretch).Rounded(Theme.Radius.Large).Fill(palette.Accent).Children(inside =>
                {
                    view._icon = inside.Node("Icon").Anchor(Anchors.Left).Size(104).Position(28, 0).Vector(icon).Raycast(false).Graphic;
                    var label = inside.Label("Title", title, Theme.Text.Strong.WithColor(Color.White) with { FontName = Theme.Text.Fonts.Bold, Bold = true })
                        .Anchor(Anchors.Stretch).Margin(144, 12, 24, 12).Align(TextAlignment.Left).AutoSize(28, 44);
                    if (key is { } k)
                    {
                        PopupTemplates.Localized(label, k);
                    }

                    view._title = label.Get<Label>();
                }));
                var button = face.GameObject.AddComponent<Button>();
                // The button sits on Face and targets its graphic, so its visual feedback applies
                // to the face and not to the shade.
                button.TargetGraphic = face.Graphic;
                view._button = button;
            });
        });
        return view;
    }

    /// <summary>
    /// Ties a button's caption to a key; a button without a label is left as it is.
    /// </summary>
    private static void Localize(Label? label, LockitKey key)
    {
        if (label is not null)
        {
            PopupTemplates.Localized(label, key);
        }
    }
}
