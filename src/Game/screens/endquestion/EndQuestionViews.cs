/*
 * Builds the templates of EndQuestionWindow and EndQuestionWithoutFactWindow in code. Each
 * CreateTemplate passes a content callback to EndQuestionViews.Build, which adds the window
 * component, registers the art, lays out the shared parts and runs the callback between the mascot
 * area and the continue button. The builders store the parts they make in the window's fields, and
 * the window's InitializeContent later sets the texts and colours that depend on the answer.
 * Labels that follow the language start empty and get a LocalizationText rule. The order inside
 * Build matters, because the callbacks use fields that earlier steps have set.
 */
using Client.UI;
using Dravolt.Localizations;
using Dravolt.Tabs;
using Dravolt.Tools.Extensions;
using Dravolt.Windows;
using Engine;
using Engine.Assets;
using Engine.Rendering;
using Engine.UI;
using Engine.Vector;
using UI;

namespace Client.Views;

/// <summary>
/// The layout both end-of-question windows share: the top bar with home, lives, crystals and settings under the
/// seasonal lights; the title, the level's progress dots and the mascot; the twin's content; the continue button.
/// </summary>
internal static class EndQuestionViews
{
    /// <summary>
    /// Shared by the title, the dots row, the continue button, the fact panel and the level's line,
    /// so a change here resizes them together.
    /// </summary>
    public const float ContentWidth = 960f;

    /// <summary>Where the twin's content starts, from the top of the screen.</summary>
    public const float ContentTop = 930f;

    /// <summary>Where the twin's content ends, from the bottom of the screen: above the continue button.</summary>
    public const float ContentBottom = 290f;

    /// <summary>
    /// Side of one disc. Five discs take 5 * 76 = 380 of the row's 960, which leaves 580 for the
    /// four gaps between them.
    /// </summary>
    public const float DotSide = 76f;

    /// <summary>The dots a level has.</summary>
    public const int DotCount = 5;

    /// <summary>Adds a <typeparamref name="T"/> to <paramref name="root"/> and lays it out, with <paramref name="content"/> in the middle.</summary>
    public static T Build<T>(UiNode root, Action<UiChildren, T> content)
        where T : AEndQuestionWindow
    {
        root.Anchor(Anchors.Stretch);
        var window = root.GameObject.AddComponent<T>();
        // The instance outlives a close and serves later questions too, so whatever differs per
        // question belongs in InitializeContent and DisposeContent, not in this layout.
        window.IsDestroyAfterClose = false;
        window.IsNeedShadow = false;
        // This group covers the whole window. The one kept in _contentCanvasGroup covers only the
        // Content node, so fading that one leaves the backdrop as it is.
        window._canvasGroup = root.GameObject.AddComponent<CanvasGroup>();
        window._windowTransform = root.Rect;
        window.PreInitializeAnimation(AnimationWindowType.pos, Side.Right, Side.Left);
        var vectors = UiSystem.Current.VectorSprites;
        // Both sets are registered before any node is made, because the top bar, the dots and the
        // content callback refer to this art.
        CurrencyArt.EnsureRegistered(vectors);
        FieldArt.EnsureRegistered(vectors);
        Mascots(window);
        // Assigned by Ref while the nodes are built. Reading it after root.Children works only
        // because the build callbacks run at once, not later.
        CanvasGroup group = null!;
        root.Children(c =>
        {
            c.Node("Backdrop").Anchor(Anchors.Stretch).Gradient(Theme.Color.BackgroundTop, Theme.Color.BackgroundBottom).Raycast(false);
            c.Node("Content", n => n.Anchor(Anchors.Stretch).CanvasGroup().Ref(out group).Children(parts =>
            {
                TopBar(parts, window);
                window._titleText = parts.Label("Title", "", Theme.Text.Display with { FontName = Theme.Text.Fonts.Title })
                    .Anchor(Anchors.Top).Size(ContentWidth, 140).Position(0, -224).Align(TextAlignment.Center).Wrap(false).AutoSize(56, 96)
                    .Get<Label>();
                window._levelProgressPanel = Dots(parts);
                parts.Node("Mascot", m => m.Anchor(Anchors.Top).Size(BrainTemplates.AreaSize, BrainTemplates.AreaSize).Position(0, -500).Children(area =>
                {
                    area.Circle("Glow").Anchor(Anchors.Center).Size(360).RadialGradient(Color.White.WithAlpha(0.75f), Color.White.WithAlpha(0f))
                        .Raycast(false);
                    // Must be set before the content callback runs, since
                    // EndQuestionWithoutFactWindow scales this node there. The glow is a sibling,
                    // not a child, so that scale leaves it at 360.
                    window._parent = area.Node("Parent").Anchor(Anchors.Center).Size(BrainTemplates.AreaSize, BrainTemplates.AreaSize).Rect;
                }));
                content(parts, window);
                // Reaches from 110 to 110 + 150 = 260 above the bottom edge, 30 short of
                // ContentBottom, so content that keeps to its limits stays clear of the button.
                var continueButton = parts.Button("Continue", "", ButtonStyle.Primary).Anchor(Anchors.Bottom).Size(ContentWidth, 150).Position(0, 110)
                    .Get<StyledButton>();
                window._continueButton = Localized(continueButton, LockitKey.end_game_continue_btn);
            }));
        });
        window._contentCanvasGroup = group;
        return window;
    }

    /// <summary>The mascot slots: marching for a fast right answer, five scenes for a right one, keeling over for a wrong one.</summary>
    private static void Mascots(AEndQuestionWindow window)
    {
        // These fields hold templates, not live mascots; nothing is put under _parent here. A path
        // with neither a loaded resource nor a recipe in BrainTemplates.All makes First throw,
        // which stops the build of the window.
        window._fastEndAnimation = Mascot(BrainTemplates.Path<GoGoGoBrainAnimation>());
        window._positiveAnimations =
        [
            Mascot(BrainTemplates.Path<FlyBrainAnimation>()),
            Mascot(BrainTemplates.Path<ShtangaBrainAnimation>()),
            Mascot(BrainTemplates.Path<StarBrainAnimation>()),
            Mascot(BrainTemplates.Path<WeighBrainAnimation>()),
            Mascot(BrainTemplates.Path<HighFiveBrainAnimation>()),
        ];
        window._negativeAnimation = Mascot(BrainTemplates.Path<LoseBrainAnimation>());
    }

    /// <summary>The registered mascot template at <paramref name="path"/>, else a fresh one of the built-in recipes.</summary>
    private static Template Mascot(string path) =>
        Resources.Load<Template>(path) ?? BrainTemplates.All.First(t => t.Path == path).Build();

    private static void TopBar(UiChildren parts, AEndQuestionWindow window)
    {
        var space = Theme.Space;
        parts.Node("TopBar", bar => bar.Anchor(Anchors.StretchTop).Height(200).Children(top =>
        {
            // The insets of the two round buttons mirror each other: positive from the left edge
            // here, negative from the right edge for the settings.
            window._menuButton = GameWindow.RoundButton(top, "Menu", FieldArt.Home, Anchors.Left, GameWindow.RoundButtonInset);
            // Each currency panel's centre lies half a width plus Medium from the middle, so the
            // gap between the two is twice Medium. The 40 added to both moves the pair to the
            // right without changing that gap.
            window._livesPanel = top.Template(CurrencyPanels.LivesPanel("end_question_screen")).Anchor(Anchors.Center)
                .Position(-(CurrencyPanels.Width / 2) - space.Medium + 40, -10).Get<LivesPanel>();
            window._crystalPanel = top.Template(CurrencyPanels.CrystalPanel("end_question_screen")).Anchor(Anchors.Center)
                .Position((CurrencyPanels.Width / 2) + space.Medium + 40, -10).Get<CrystalPanel>();
            window._settingsButton = GameWindow.RoundButton(top, "Settings", FieldArt.Settings, Anchors.Right, -GameWindow.RoundButtonInset);
            window._christmasLightsAnimation = ChristmasLightsAnimation.Build(top, Anchors.StretchBottom, -14);
        }));
    }

    /// <summary>The row of the level's dots: each a numbered disc that the answered mark covers.</summary>
    private static LevelProgressPanel Dots(UiChildren parts)
    {
        var vectors = UiSystem.Current.VectorSprites;
        Sprite right = FieldArt.Sprite(vectors, FieldArt.DotRight), wrong = FieldArt.Sprite(vectors, FieldArt.DotWrong);
        // The layout callback fills this array and takes its loop bound from it; the panel
        // receives it once the slots are set.
        var toggles = new ProgressToggle[DotCount];
        var row = parts.Node("Progress", r => r.Anchor(Anchors.Top).Size(ContentWidth, DotSide + 8).Position(0, -384)
            .HorizontalLayout(Theme.Space.Medium, TextAnchor.MiddleCenter, expandWidth: false, expandHeight: false).Children(dots =>
            {
                for (var i = 0; i < toggles.Length; i++)
                {
                    // Declared inside the loop, so each disc's callbacks capture a variable of
                    // their own and each toggle gets its own mark.
                    Image mark = null!;
                    var disc = dots.Node($"Dot {i + 1}").Size(DotSide).Pill().Fill(Theme.Color.Surface).Shadow(Theme.Elevation.Low).Raycast(false)
                        .Children(inner =>
                        {
                            inner.Label("Number", (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture),
                                Theme.Text.Heading.WithColor(Theme.Color.TextSecondary) with { FontName = Theme.Text.Fonts.Bold, Bold = true })
                                .Anchor(Anchors.Stretch).Align(TextAlignment.Center).Wrap(false);
                            // Added after the number so that it lies on top of it. It starts with
                            // the right sprite; the switcher below holds both, right as the
                            // activated one and wrong as the deactivated one.
                            inner.Image("Mark", right).Anchor(Anchors.Stretch).Raycast(false).Ref(out mark);
                        });
                    var toggle = disc.GameObject.AddComponent<Toggle>();
                    // The toggle only displays progress: it does not react to the player and has
                    // no visual transition, and the mark is the graphic it controls.
                    toggle.Transition = TransitionMode.None;
                    toggle.Interactable = false;
                    toggle.Graphic = mark;
                    var switcher = disc.GameObject.AddComponent<SpriteSwitcher>();
                    (switcher._image, switcher._activatedSprite, switcher._deactivatedSprite, switcher._isNeedNativeSize) = (mark, right, wrong, false);
                    var item = disc.GameObject.AddComponent<ProgressToggle>();
                    (item._toggle, item._switcher, item.Icon) = (toggle, switcher, mark);
                    // Called once the fields are wired, and it does not end the item's use: the
                    // same item goes into the array next.
                    item.Dispose();
                    toggles[i] = item;
                }
            }));
        var panel = row.GameObject.AddComponent<LevelProgressPanel>();
        panel._toggles = toggles;
        return panel;
    }

    /// <summary>The button's label follows the language with <paramref name="key"/>.</summary>
    public static StyledButton Localized(StyledButton button, LockitKey key)
    {
        // A button without a label comes back unchanged, so callers can store the result either
        // way.
        if (button.Label is { } label)
        {
            label.GameObject.AddComponent<LocalizationText>().rule = RuleOf(key);
        }

        return button;
    }

    /// <summary>The rule of a text that follows the language with <paramref name="key"/>.</summary>
    public static Rule RuleOf(LockitKey key) => LocalizedLabels.RuleOf(key);

    /// <summary>A label that follows the language with <paramref name="key"/>.</summary>
    public static UiNode Localized(UiNode label, LockitKey key) => label.Add<LocalizationText>(t => t.rule = RuleOf(key));

}

public partial class EndQuestionWindow
{
    /// <summary>
    /// The window's template: the shared layout with the fact on a panel tinted for the answer (its gradient band and
    /// scroll bar too), under the "Did you know?" heading, the like and dislike buttons below it. The manager keeps
    /// the one instance.
    /// </summary>
    public static Template CreateTemplate() =>
        WindowTemplate.Of<EndQuestionWindow>(root =>
            EndQuestionViews.Build<EndQuestionWindow>(root, (parts, window) =>
            {
                var space = Theme.Space;
                // The fact panel takes what is left between the two limits: a reference height of
                // 1920 would give 1920 - 930 - 290 = 700.
                var height = UiSystem.ReferenceSize.Y - EndQuestionViews.ContentTop - EndQuestionViews.ContentBottom;
                parts.Panel("Fact", fact => fact.Anchor(Anchors.Top).Size(EndQuestionViews.ContentWidth, height).Position(0, -EndQuestionViews.ContentTop)
                    .Rounded(Theme.Radius.Large).Shadow(Theme.Elevation.High).Children(inside =>
                    {
                        // The right colour is only the starting fill; InitializeContent picks the
                        // colour for each answer through the switcher.
                        window._factBg = inside.Node("Tint").Anchor(Anchors.Stretch).Rounded(Theme.Radius.Large).Fill(window._rightColor)
                            .Raycast(false).Get<Graphic>();
                        // Both colours are copied as bytes at this point, so changing _rightColor
                        // or _wrongColor after the build does not reach the tint.
                        window._factBgColorSwitcher = Switcher(window._factBg, window._rightColor, window._wrongColor);
                        // Only the top corners are rounded, to follow the panel's outline. The
                        // white fades to nothing at the straight lower edge, so the band ends
                        // without a visible line.
                        var band = inside.Node("Gradient").Anchor(Anchors.StretchTop).Height(150)
                            .Rounded(new CornerRadii(Theme.Radius.Large, Theme.Radius.Large, 0, 0))
                            .Gradient(Color.White.WithAlpha(0.55f), Color.White.WithAlpha(0f)).Raycast(false).Get<Graphic>();
                        window._factGradientColorSwitcher = Switcher(band, Theme.Color.Success, Theme.Color.Danger);
                        EndQuestionViews.Localized(inside.Label("Heading", "", Theme.Text.Heading.WithColor(Theme.Color.TextPrimary)
                            with
                        { FontName = Theme.Text.Fonts.Bold, Bold = true })
                            .Anchor(Anchors.StretchTop).Height(96).Margin(space.XLarge, space.Medium, space.XLarge, 0).Align(TextAlignment.Center)
                            .Wrap(false), LockitKey.end_game_fact_title);
                        // The margins keep the text clear of its neighbours: 120 at the top for
                        // the heading, and 156 at the bottom, where the opinion row ends at 22 +
                        // 110 = 132 and so leaves 24 free.
                        var scroll = inside.ScrollList("Scroll", list => list.Padding(0, 0, space.Large, space.Medium).Children(rows =>
                            window._factText = rows.Label("FactText", "", Theme.Text.Body.WithSize(44).WithColor(Theme.Color.TextPrimary))
                                .Align(TextAlignment.Center).Get<Label>()))
                            .Anchor(Anchors.Stretch).Margin(space.XLarge, 120, space.Large, 156);
                        Scrollbar(scroll, window);
                        inside.Node("Opinion", row => row.Anchor(Anchors.StretchBottom).Height(110).Position(0, 22)
                            .HorizontalLayout(space.Large, TextAnchor.MiddleCenter, expandWidth: false, expandHeight: false).Children(buttons =>
                            {
                                window._likeButton = Opinion(buttons, "Like", FieldArt.ThumbUp, LockitKey.end_game_like_btn);
                                window._dislikeButton = Opinion(buttons, "Dislike", FieldArt.ThumbDown, LockitKey.end_game_dislike_btn);
                            }));
                    }));
            })).Template;

    /// <summary>
    /// Puts the switcher on the graphic's own object and stores the two states without applying
    /// either, so the graphic keeps its built colour until SetState is called.
    /// </summary>
    private static ColorSwitcher Switcher(Graphic graphic, Color active, Color inactive)
    {
        var switcher = graphic.GameObject.AddComponent<ColorSwitcher>();
        (switcher._graphic, switcher._activatedState, switcher._deactivatedState) = (graphic, Bytes(active), Bytes(inactive));
        return switcher;
    }

    /// <summary>The fact's scroll bar shows while the fact is touched, in the answer's colour; a short fact does not scroll.</summary>
    private static void Scrollbar(UiNode scroll, EndQuestionWindow window)
    {
        var view = scroll.Get<ScrollRect>();
        // The scroll view is told to keep the bar permanently, and the bar is hidden by its
        // group's zero alpha instead. Visibility is thus left to ScrollViewExtension, which
        // receives that group.
        view.ScrollbarVisibility = ScrollbarVisibility.Permanent;
        // The list must have come with a vertical scroll bar; without one the next line throws.
        var bar = view.VerticalScrollbar!;
        var group = bar.GameObject.AddComponent<CanvasGroup>();
        group.Alpha = 0;
        // Without a handle graphic the window's switcher stays null, which InitializeContent
        // allows for with a null check.
        if (bar.HandleRect?.GameObject.GetComponent<Graphic>() is { } handle)
        {
            window._factScrollbarColorSwitcher = Switcher(handle, Theme.Color.Success, Theme.Color.Danger);
        }

        // The extension needs both the view and the group before use; the window calls its
        // Initialize when content is set and its Dispose when content is disposed.
        var extension = scroll.GameObject.AddComponent<ScrollViewExtension>();
        (extension._scrollView, extension._scrollBarGroup) = (view, group);
        window._scrollRectExtension = extension;
    }

    /// <summary>A pill with a thumb and its text; pressed it turns the primary colour, disabled it fades.</summary>
    private static LikeDislikeButton Opinion(UiChildren row, string name, string icon, LockitKey key)
    {
        // Assigned inside the nested callback and returned after row.Node, so this too relies on
        // the callbacks running at once.
        LikeDislikeButton view = null!;
        row.Node(name, n =>
        {
            // Of the 300 width, the padding takes 2 * 24, the thumb 60 and the label 170, 278
            // together, which leaves 22 for the spacing between thumb and label.
            n.Size(300, 110).Pill().Fill(Color.White).Shadow(Theme.Elevation.Low)
                .HorizontalLayout(Theme.Space.Small, TextAnchor.MiddleCenter, expandWidth: false, expandHeight: false).Padding(24, 0)
                .Children(inside =>
                {
                    var thumb = inside.Node("Thumb", t => t.Size(60).Pill().Fill(Theme.Color.Accent).Raycast(false)
                        .Children(i => i.Node("Icon").Anchor(Anchors.Center).Size(44).Vector(icon).Raycast(false)));
                    var label = EndQuestionViews.Localized(inside.Label("Title", "", Theme.Text.Strong.WithColor(Theme.Color.TextPrimary)
                        with
                    { FontName = Theme.Text.Fonts.Bold, Bold = true }).Wrap(false).Width(170).Align(TextAlignment.Left), key);
                    view = n.GameObject.AddComponent<LikeDislikeButton>();
                    // No click handler is attached here; the window adds its own through
                    // AddListener in InitializeContent.
                    var button = n.GameObject.AddComponent<Button>();
                    button.TargetGraphic = n.Graphic;
                    view._button = button;
                    // Only the pill's background is listed, so the state colours are meant for it
                    // and not for the thumb or the text. This needs the Fill above, which gives
                    // the node its graphic.
                    view._graphics = [n.Graphic];
                    // Pressed is 45% accent and 55% white, light enough for the dark text;
                    // Disabled is white at 45% opacity. The window disables one button while the
                    // other is pressed.
                    view._stateColorDictionary = new()
                    {
                        [LikeDislikeButton.State.Normal] = Color.White,
                        [LikeDislikeButton.State.Pressed] = Color.Lerp(Theme.Color.Accent, Color.White, 0.55f),
                        [LikeDislikeButton.State.Disabled] = Color.White.WithAlpha(0.45f),
                    };
                });
        });
        return view;
    }

    /// <summary>
    /// Converts channels from the 0 to 1 range into bytes for ColorSwitcher, so an alpha of 1
    /// becomes 255.
    /// </summary>
    private static Color32 Bytes(Color color)
    {
        var (r, g, b, a) = color.ToBytes();
        return new Color32(r, g, b, a);
    }
}

public partial class EndQuestionWithoutFactWindow
{
    /// <summary>
    /// The window's template: the shared layout with a message bubble, tinted for the answer, whose tail points up at
    /// the mascot, and the level's line under it.
    /// </summary>
    public static Template CreateTemplate() =>
        WindowTemplate.Of<EndQuestionWithoutFactWindow>(root =>
            EndQuestionViews.Build<EndQuestionWithoutFactWindow>(root, (parts, window) =>
            {
                var space = Theme.Space;
                // No fact: the mascot is larger, and the bubble points up at it.
                window._parent!.LocalScale = new System.Numerics.Vector3(1.25f, 1.25f, 1f);
                // Starts 930 + 90 = 1020 below the top, which leaves 90 of the content area free
                // for the larger mascot and the tail.
                parts.Node("Bubble", bubble => bubble.Anchor(Anchors.Top).Size(820, 260).Position(0, -EndQuestionViews.ContentTop - 90).Children(b =>
                {
                    // A 64 square turned by 45 degrees and centred on the bubble's top edge. Its
                    // half diagonal is about 45, so the tip rises slightly less than that once the
                    // corners are rounded.
                    window._tailMessage = b.Node("Tail").Anchor(Anchors.Top).Pivot(0.5f, 0.5f).Size(64).Position(0, 0).Rotate(45)
                        .Rounded(10).Fill(window._goodColor).Raycast(false).Get<Graphic>();
                    // Added after the tail so that it covers the tail's lower half. Both start in
                    // the same colour and InitializeContent recolours both, or the tail would
                    // stand out from the bubble.
                    window._bgMessage = b.Node("Message").Anchor(Anchors.Stretch).Rounded(Theme.Radius.Large).Fill(window._goodColor)
                        .Shadow(Theme.Elevation.Medium).Raycast(false).Get<Graphic>();
                    // The text stays on one line, so a long translation shrinks towards size 48
                    // instead of wrapping.
                    window._subTitle = b.Label("SubTitle", "", Theme.Text.Display.WithColor(Theme.Color.TextOnPrimary) with { FontName = Theme.Text.Fonts.Title })
                        .Anchor(Anchors.Stretch).Margin(space.XLarge, space.Medium).Align(TextAlignment.Center).Wrap(false).AutoSize(48, 88)
                        .Get<Label>();
                }));
                // Starts at 930 + 400 = 1330, 50 below the bubble's end at 1020 + 260 = 1280.
                // Changing the bubble's height or offset means moving this line too.
                window._levelTitle = parts.Label("LevelTitle", "", Theme.Text.Title.WithColor(Theme.Color.TextPrimary))
                    .Anchor(Anchors.Top).Size(EndQuestionViews.ContentWidth, 110).Position(0, -EndQuestionViews.ContentTop - 400)
                    .Align(TextAlignment.Center).Wrap(false).Get<Label>();
            })).Template;
}
