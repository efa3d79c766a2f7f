/*
 * Builds the game window's object tree in code and stores its parts in the fields of the
 * components that drive them. CreateTemplate makes the root and registers the vector art, then
 * BuildField fills the Field object from back to front, with Answer, Booster and RoundButton
 * making the repeated pieces. The builder callbacks run while the tree is being built, so a
 * variable set inside one can be read right after the call that took it. Siblings added later lie
 * over earlier ones, which makes the order of the blocks part of the layout. Colours and spacing
 * are read from Theme during the build.
 */
using Client.Core;
using Client.Gameplay;
using Client.Popups;
using Client.UI;
using Dravolt.Windows;
using Engine;
using Engine.UI;
using UI;

namespace Client.Views;

public partial class GameWindow
{
    /// <summary>
    /// These sizes work together with the fixed positions in BuildField. The card starts 340 below
    /// the top and is 560 high, so it ends at 900, 40 above the answers at 940; a change to one of
    /// them means checking the others.
    /// </summary>
    public const float ContentWidth = 960f;
    public const float AnswerHeight = 150f;
    public const float AnswerSpacing = 26f;
    public const float BoosterWidth = 466f;
    public const float BoosterHeight = 176f;
    public const float CardHeight = 560f;

    /// <summary>
    /// The length of this array sets how many answer buttons are built, and its entries name the
    /// nodes and fill the letter badges.
    /// </summary>
    private static readonly string[] AnswerLetters = ["A", "B", "C", "D"];

    /// <summary>
    /// The game window's template: the top bar with back, lives, crystals and settings; the countdown; the question
    /// card with its banner; four answers; the booster bar, and the continue button that takes its place after an
    /// answer. It fades in and out; the manager keeps the one instance.
    /// </summary>
    public static Template CreateTemplate() =>
        WindowTemplate.Of<GameWindow>(root =>
        {
            root.Anchor(Anchors.Stretch);
            var window = root.GameObject.AddComponent<GameWindow>();
            window.IsDestroyAfterClose = false;
            window.IsNeedShadow = false;
            window._canvasGroup = root.GameObject.AddComponent<CanvasGroup>();
            window._windowTransform = root.Rect;
            var vectors = UiSystem.Current.VectorSprites;
            // Both sets are registered before the tree is built, because the nodes below ask for
            // icons by name: FieldArt's for buttons, boosters and banner, CurrencyArt.Gem for the
            // booster's price.
            CurrencyArt.EnsureRegistered(vectors);
            FieldArt.EnsureRegistered(vectors);
            root.Children(c =>
            {
                // A sibling of Field, not a child, so fading the field's own canvas group leaves
                // the background in place; the root's group covers both. It takes no raycasts.
                c.Node("Backdrop").Anchor(Anchors.Stretch).Gradient(Theme.Color.BackgroundTop, Theme.Color.BackgroundBottom).Raycast(false);
                c.Node("Field", f =>
                {
                    f.Anchor(Anchors.Stretch).CanvasGroup();
                    window._contentCanvasGroup = f.Get<CanvasGroup>();
                    // Added before the children are built, since BuildField writes the finished
                    // parts into this component.
                    var field = f.GameObject.AddComponent<Field>();
                    window._field = field;
                    f.Children(parts => BuildField(window, field, parts));
                });
            });
        }).Template;

    private static void BuildField(GameWindow window, Field field, UiChildren parts)
    {
        var space = Theme.Space;
        parts.Node("TopBar", bar => bar.Anchor(Anchors.StretchTop).Height(200).Children(top =>
        {
            window._backButton = RoundButton(top, "Back", FieldArt.Back, Anchors.Left, RoundButtonInset);
            // This panel and the crystal one sit at minus and plus (Width / 2 + Medium), both then
            // moved 40 to the right. Their centres are therefore Width + 2 * Medium apart, around
            // x = 40 and not around the middle of the bar.
            field._livesPanel = top.Template(CurrencyPanels.LivesPanel("game_screen")).Anchor(Anchors.Center)
                .Position(-(CurrencyPanels.Width / 2) - space.Medium + 40, -10).Get<LivesPanel>();
            field._crystalPanel = top.Template(CurrencyPanels.CrystalPanel("game_screen")).Anchor(Anchors.Center)
                .Position((CurrencyPanels.Width / 2) + space.Medium + 40, -10).Get<CrystalPanel>();
            // The inset is negated because x grows to the right, which puts the button as far from
            // the right side as Back is from the left.
            window._settingsButton = RoundButton(top, "Settings", FieldArt.Settings, Anchors.Right, -RoundButtonInset);
            window._christmasLightsAnimation = ChristmasLightsAnimation.Build(top, Anchors.StretchBottom, -14);
        }));

        parts.Node("Timer", t => t.Add<QuestionTimerView>().Anchor(Anchors.Top).Size(280, 100).Position(0, -214).Pill().Fill(Theme.Color.Surface)
            .Shadow(Theme.Elevation.Low).Raycast(false)
            .HorizontalLayout(space.Small, TextAnchor.MiddleCenter).Children(row =>
            {
                var timer = row.Node("Clock").Size(60).Vector(FieldArt.Clock).Raycast(false);
                // The fixed width and the lack of wrapping keep the clock icon still in this
                // centred row when the time text changes length.
                var label = row.Label("Text", "00:30", Theme.Text.Title with { FontName = Theme.Text.Fonts.Bold, Bold = true })
                    .Align(TextAlignment.Center).Wrap(false).Width(170).Height(100).Get<Label>();
                var view = t.Get<QuestionTimerView>();
                view._timerText = label;
                view._icon = timer.Graphic;
                field._questionTimer = view;
            }));

        parts.Panel("QuestionCard", card => card.Anchor(Anchors.Top).Size(ContentWidth, CardHeight).Position(0, -340)
            .Rounded(Theme.Radius.Large).Shadow(Theme.Elevation.High).Children(inside =>
            {
                var view = card.GameObject.AddComponent<QuestionView>();
                view._bg = card.Graphic;
                // The right margin of 200 keeps a long title, which ends in an ellipsis, away from
                // the category picture, 140 wide, in the top right corner.
                view._levelTitle = inside.Label("LevelTitle", "", Theme.Text.Strong.WithColor(Theme.Color.TextSecondary))
                    .Anchor(Anchors.StretchTop).Height(64).Margin(space.XLarge, space.Large, 200, 0).Wrap(false).Ellipsis().Get<Label>();
                // Must stay anchored to the top: AQuestionView.PlaceTexts leaves the labels alone
                // when the picture's AnchorMin.Y is below 1. With the top at -100, a height of 300
                // and a gap of 16, the picture's lower limit is -416, so a label whose top is at
                // -110 moves down to -416 while the picture shows.
                view._questionImage = inside.Node("QuestionImage").Anchor(Anchors.StretchTop).Height(300).Margin(space.XLarge, 100, space.XLarge, 0)
                    .Add<RawImage>().Raycast(false).Active(false).Get<RawImage>();
                // A picture of another shape is fitted into the box instead of stretched. The box
                // stays 300 high, so the text below does not depend on the picture's proportions.
                view._questionImage.PreserveAspect = true;
                // The font shrinks from 60 to as little as 36 to fit, which matters most when a
                // picture has pushed the label's top down and less height is left.
                view._questionTitle = inside.Label("Question", "", Theme.Text.Title.WithSize(60).WithColor(Theme.Color.TextPrimary))
                    .Anchor(Anchors.Stretch).Margin(space.XLarge, 110, space.XLarge, space.XLarge).Align(TextAlignment.Center)
                    .AutoSize(36, 60).Get<Label>();
                // Takes the same box as the label above and starts inactive; with both active the
                // two texts would lie on top of each other.
                view._defaultQuestionTextForChineese = inside.Label("QuestionZh", "", Theme.Text.Title.WithSize(56).WithColor(Theme.Color.TextPrimary))
                    .Anchor(Anchors.Stretch).Margin(space.XLarge, 110, space.XLarge, space.XLarge).Align(TextAlignment.Center)
                    .AutoSize(36, 56).Active(false).Get<Label>();
                // The category picture sits in a corner of an area inset from the card's rounded edge.
                inside.Node("CornerArea", area => area.Anchor(Anchors.Stretch).Margin(space.Large).Children(corner =>
                    view._icon = corner.Node("CategoryIcon").Anchor(Anchors.TopRight).Size(140).Add<RawImage>().Raycast(false).Active(false)
                        .Get<RawImage>()));
                // Has to come after the CornerArea block, whose callback sets _icon; before it the
                // field would still be null.
                view._iconRectTransform = view._icon!.GameObject.GetComponent<RectTransform>();
                // The offset of -24 and 24 moves the icon left and up, so it hangs over the card's
                // corner.
                view._eventIcon = inside.Image("EventIcon").Anchor(Anchors.TopLeft).Size(120).Position(-24, 24).Raycast(false).Active(false)
                    .Get<Image>();
                view._textOnDarkColor = Theme.Color.TextOnPrimary;
                view._textOnLightColor = Theme.Color.TextPrimary;
                field._questionView = view;
            }));

        // The height follows from the content: four answers of 150 and three gaps of 26 make 678,
        // so the column reaches from 940 to 1618 below the top.
        parts.Column("Answers", AnswerSpacing, col => col.Anchor(Anchors.Top).Width(ContentWidth).Position(0, -940).FitHeight()
            .Children(list =>
            {
                var buttons = new AnswerButton[AnswerLetters.Length];
                for (var i = 0; i < buttons.Length; i++)
                {
                    // The position in the array is also the letter's index, so element 0 is the
                    // button marked A.
                    buttons[i] = Answer(list, i);
                }

                field._answerButtons = buttons;
            }));

        // Over the answers, under the bottom bar: a tap anywhere continues once a question has ended.
        field._continueScreenButton = parts.Node("ContinueScreen", area => area.Anchor(Anchors.Stretch).Fill(Color.White.WithAlpha(0f))
            .Add<Button>().Active(false)).Get<Button>();

        // Boosters and the continue button share this one area, 200 high, and their canvas groups
        // decide which of them is seen and takes taps.
        parts.Node("Bottom", bottom => bottom.Anchor(Anchors.Bottom).Size(ContentWidth, BoosterHeight + 24).Position(0, 56).Children(b =>
        {
            // The spacing is what two boosters leave of the width: 960 - 2 * 466 = 28. The row is
            // thus filled exactly, and a third booster would not fit without a smaller
            // BoosterWidth.
            field._boostersCanvasGroup = b.Node("Boosters", row => row.Anchor(Anchors.Stretch).CanvasGroup()
                .HorizontalLayout(ContentWidth - (2 * BoosterWidth), TextAnchor.MiddleCenter).Children(r =>
                {
                    field._boosterViews =
                    [
                        Booster(r, "Half", CurrencyType.HalfAnswers, FieldArt.Half, "50/50", null),
                        Booster(r, "Vote", CurrencyType.PeopleVoice, FieldArt.Vote, "Audience vote", LockitKey.game_wnd_hint_voting),
                    ];
                })).Get<CanvasGroup>();
            var animator = field._boostersCanvasGroup.GameObject.AddComponent<BoostersAnimator>();
            // Field and animator hold the same array, which exists by now because the row's
            // callback above has filled it.
            animator._boosterViews = field._boosterViews;
            field._boostersAnimator = animator;

            // Lies over the boosters, so it starts transparent and with raycasts off; otherwise it
            // would catch the taps meant for them.
            field._continueButtonCanvasGroup = b.Node("Continue", g => g.Anchor(Anchors.Center).Size(ContentWidth, AnswerHeight)
                .CanvasGroup(alpha: 0f, interactable: false, blocksRaycasts: false).Children(cg =>
                {
                    var button = cg.Node("Button", n => n.Anchor(Anchors.Stretch).Pill().Fill(Theme.Color.Primary).Shadow(Theme.Elevation.Medium)
                        .Children(inside =>
                        {
                            PopupTemplates.Localized(inside.Label("Title", "Continue", Theme.Text.Heading.WithColor(Theme.Color.TextOnPrimary)
                                with
                            { FontName = Theme.Text.Fonts.Bold, Bold = true })
                                .Anchor(Anchors.Stretch).Margin(0, 0, 0, 24).Align(TextAlignment.Center).Wrap(false), LockitKey.game_wnd_continue_btn);
                            // A bar 960 - 240 = 720 wide, from 24 to 38 above the button's bottom
                            // edge; the title's bottom margin of 24 shifts the text up to make
                            // room. Its Fill image starts at 0, an empty bar, and is kept in
                            // _animationBg so that its amount can be changed.
                            inside.Node("Track", track => track.Anchor(Anchors.Bottom).Size(ContentWidth - 240, 14).Position(0, 24).Pill()
                                .Fill(Color.White.WithAlpha(0.3f)).Raycast(false).Children(t =>
                                    field._animationBg = t.Node("Fill").Anchor(Anchors.Stretch).Image(null).Filled(FillMethod.Horizontal, 0f)
                                        .Raycast(false).Get<Image>()));
                        }));
                    var tap = button.GameObject.AddComponent<Button>();
                    tap.TargetGraphic = button.Graphic;
                    field._continueButton = tap;
                    // The button is hidden twice, by its own inactive state and by the alpha of 0
                    // on the group around it. Showing it takes both: activating this object and
                    // raising the group's alpha, with interaction and raycasts turned on for taps.
                    button.Active(false);
                })).Get<CanvasGroup>();
        }));

        // The pivot is in the centre, so -620 places the banner's middle, which is also the middle
        // of the question card: 340 + 560 / 2 = 620. With raycasts off, the invisible banner does
        // not block what lies under it.
        parts.Node("Banner", banner => banner.Anchor(Anchors.Top).Pivot(0.5f, 0.5f).Size(900, 220).Position(0, -620)
            .CanvasGroup(alpha: 0f, interactable: false, blocksRaycasts: false).Children(inside =>
            {
                var vectors = UiSystem.Current.VectorSprites;
                var animation = banner.GameObject.AddComponent<QuestionAnimation>();
                // The pill pops; the title only fades with the banner, so its text is not drawn anew at every scale.
                RectTransform pop = null!;
                inside.Node("Pop", p => p.Anchor(Anchors.Stretch).Ref(out pop).Children(popped =>
                {
                    popped.Panel("Bg", bg => bg.Anchor(Anchors.Stretch).Pill().Shadow(Theme.Elevation.High).Raycast(false));
                    // The icon ends at 40 + 150 = 190, just short of the title's left margin of
                    // 200. The hourglass below occupies nearly the same place and starts inactive,
                    // so one has to be hidden when the other is shown.
                    animation._icon = popped.Image("Icon", FieldArt.Sprite(vectors, FieldArt.Star)).Anchor(Anchors.Left).Size(150).Position(40, 0)
                        .Raycast(false).Get<Image>();
                    animation._icon.PreserveAspect = true;
                    animation._timerObject = popped.Node("Hourglass", h => h.Anchor(Anchors.Left).Size(120).Position(50, 0).Active(false).Children(g =>
                    {
                        // Two sand images, each 56 high, at the top and bottom of a box 120 high,
                        // which leaves a neck of 8 between them. They start with different fill
                        // amounts, 0 here and 0.5 for the lower one.
                        animation._sand1 = g.Node("Sand1").Anchor(Anchors.Top).Size(80, 56).Image(null).Filled(FillMethod.Vertical, 0f, 1)
                            .Raycast(false).Get<Image>();
                        animation._sand2 = g.Node("Sand2").Anchor(Anchors.Bottom).Size(80, 56).Image(null).Filled(FillMethod.Vertical, 0.5f, 1)
                            .Raycast(false).Get<Image>();
                    })).GameObject;
                }));
                animation._title = inside.Label("Title", "", Theme.Text.Display with { FontName = Theme.Text.Fonts.Title })
                    .Anchor(Anchors.Stretch).Margin(200, 0, 40, 0).Align(TextAlignment.Center).Wrap(false).AutoSize(40, 78).Get<Label>();
                // Read after the Pop block, whose callbacks create the hourglass and its two sand
                // images; moving these lines above it would find nulls.
                animation._timer = animation._timerObject!.GetComponent<RectTransform>();
                animation._sand1!.Color = Theme.Color.Warning;
                animation._sand2!.Color = Theme.Color.Warning;
                // Fading and scaling act on different objects: this group covers the whole banner,
                // title included, while _rectTransform is the Pop node, which holds the pill, the
                // icon and the hourglass but not the title.
                animation._canvasGroup = banner.Get<CanvasGroup>();
                animation._rectTransform = pop;
                // The three sprites go with the title colours set below: star with primary, heart
                // with danger, clock with accent.
                animation._starSprite = FieldArt.Sprite(vectors, FieldArt.Star);
                animation._heartSprite = FieldArt.Sprite(vectors, FieldArt.BrokenHeart);
                animation._timeSprite = FieldArt.Sprite(vectors, FieldArt.Clock);
                animation._starTitleColor = Theme.Color.Primary;
                animation._heartTitleColor = Theme.Color.Danger;
                animation._timeTitleColor = Theme.Color.Accent;
                animation._timerTitleColor = Theme.Color.TextPrimary;
                field._questionAnimation = animation;
            }));
    }

    /// <summary>
    /// Builds one answer row in the given list and returns its component for the caller to keep.
    /// The index must be within AnswerLetters, 0 to 3, or the lookup throws.
    /// </summary>
    internal static AnswerButton Answer(UiChildren list, int index)
    {
        var space = Theme.Space;
        var palette = Theme.Color;
        // Set inside the Node callback, which has run by the time the method returns it; the null!
        // satisfies the compiler until then.
        AnswerButton answer = null!;
        list.Node($"Answer {AnswerLetters[index]}", node =>
        {
            node.Height(AnswerHeight).Rounded(Theme.Radius.Medium).Fill(palette.Surface).Shadow(Theme.Elevation.Low);
            answer = node.GameObject.AddComponent<AnswerButton>();
            var button = node.GameObject.AddComponent<Button>();
            button.TargetGraphic = node.Graphic;
            // These tints act on the same graphic that AnswerButton holds as _bg, so they stay at
            // or near white to let the answer's state colour show.
            button.Colors = new ColorBlock(Color.White, new Color(0.97f, 0.97f, 0.97f), new Color(0.9f, 0.9f, 0.9f), Color.White, Color.White,
                FadeDuration: 0.08f);
            answer._button = button;
            answer._bg = node.Graphic;
            answer._rectTransform = node.Rect;
            // The colours for an answer's states are copied from the theme here, once per button,
            // so a theme change after the build does not reach them. An unused answer keeps the
            // plain surface colour at 55 percent opacity.
            answer._answerNoneBgColor = palette.Surface;
            answer._answerRightBgColor = palette.Success;
            answer._answerWrongBgColor = palette.Danger;
            answer._answerSelectedBgColor = palette.Primary;
            answer._answerUnusedBgColor = palette.Surface.WithAlpha(0.55f);
            answer._answerTitleNoneColor = palette.TextPrimary;
            answer._answerTitleUnusedColor = palette.TextSecondary.WithAlpha(0.7f);
            answer._answerCounterActiveColor = Color.White;
            answer._answerCounterDeactiveColor = palette.Muted;
            node.Children(inside =>
            {
                inside.Circle("Letter").Anchor(Anchors.Left).Size(88).Position(space.Medium, 0).Fill(palette.BackgroundTop.WithAlpha(0.35f))
                    .Raycast(false).Children(l => l.Label("Text", AnswerLetters[index], Theme.Text.Heading.WithColor(palette.PrimaryDark)
                        with
                    { FontName = Theme.Text.Fonts.Bold, Bold = true }).Anchor(Anchors.Stretch).Align(TextAlignment.Center).Wrap(false));
                // The left margin of 136 leaves room for the letter badge, 88 wide, and the right
                // one of 190 for the counter, 150 wide. Raycasts are off here as on the badge and
                // counter, so a tap on them still reaches the row's button.
                answer._text = inside.Label("Text", "", Theme.Text.Heading with { FontName = Theme.Text.Fonts.Bold, Bold = true })
                    .Anchor(Anchors.Stretch).Margin(136, 8, 190, 8).Align(TextAlignment.Left).AutoSize(30, 48).Raycast(false).Get<Label>();
                // Same box as the label above and inactive at first, so the two texts do not
                // overlap.
                answer._chineseText = inside.Label("TextZh", "", Theme.Text.Heading).Anchor(Anchors.Stretch).Margin(136, 8, 190, 8)
                    .Align(TextAlignment.Left).AutoSize(30, 48).Raycast(false).Active(false).Get<Label>();
                // Starts both inactive and at alpha 0; it can be seen after the object is
                // activated and its group's alpha raised, which allows it to fade in.
                var counter = inside.Node("Counter", cn => cn.Anchor(Anchors.Right).Size(150, 84).Position(-space.Medium, 0).Pill()
                    .Fill(palette.Muted).Raycast(false).CanvasGroup(alpha: 0f, interactable: false, blocksRaycasts: false).Active(false)
                    .Children(t => answer._counterText = t.Label("Text", "", Theme.Text.Heading.WithColor(palette.TextPrimary)
                        with
                    { FontName = Theme.Text.Fonts.Bold, Bold = true }).Anchor(Anchors.Stretch).Align(TextAlignment.Center).Wrap(false)
                        .Get<Label>()));
                answer._counterObject = counter.GameObject;
                answer._counterBg = counter.Graphic;
                answer._counterGroup = counter.Get<CanvasGroup>();
            });
        });
        return answer;
    }

    /// <summary>
    /// Builds one booster tile and returns its view. A null key leaves the title as the literal
    /// passed in, as with 50/50, while a key hands the label to PopupTemplates.Localized.
    /// </summary>
    private static BoosterView Booster(UiChildren row, string name, CurrencyType type, string icon, string title, LockitKey? key)
    {
        var palette = Theme.Color;
        BoosterView view = null!;
        row.Node(name, main =>
        {
            main.Size(BoosterWidth, BoosterHeight);
            view = main.GameObject.AddComponent<BoosterView>();
            view._currencyType = type;
            view._mainRectTransform = main.Rect;
            view._activeColor = Color.White;
            view._inactiveColor = Color.White.WithAlpha(0.5f);
            // The row's layout positions the outer node, so the tile's visible parts go into this
            // inner wrapper, which can be moved or scaled without the layout putting it back. The
            // view gets both rectangles.
            main.Children(m => m.Node("Wrapper", wrapper =>
            {
                wrapper.Anchor(Anchors.Stretch);
                view._wrapperRectTransform = wrapper.Rect;
                wrapper.Children(w =>
                {
                    // The same shape as the face, shifted 12 down by the margins of 12 and -12.
                    // Built before the face, it shows as a darker rim under the lower edge.
                    view._shadowObject = w.Node("Shadow").Anchor(Anchors.Stretch).Margin(0, 12, 0, -12).Rounded(Theme.Radius.Large)
                        .Fill(Color.Lerp(palette.Accent, Color.Black, 0.3f)).Raycast(false).GameObject;
                    var face = w.Node("Face", f => f.Anchor(Anchors.Stretch).Rounded(Theme.Radius.Large).Fill(palette.Accent)
                        .Children(inside =>
                        {
                            view._icon = inside.Node("Icon").Anchor(Anchors.Left).Size(104).Position(28, 0).Vector(icon).Raycast(false).Graphic;
                            // The icon ends at 28 + 104 = 132, so the left margin of 144 leaves 12
                            // before the text.
                            var label = inside.Label("Title", title, Theme.Text.Strong.WithColor(Color.White) with { FontName = Theme.Text.Fonts.Bold, Bold = true })
                                .Anchor(Anchors.Stretch).Margin(144, 12, 24, 12).Align(TextAlignment.Left).AutoSize(28, 44);
                            if (key is { } k)
                            {
                                PopupTemplates.Localized(label, k);
                            }

                            view._title = label.Get<Label>();
                        }));
                    // The button sits on the face, not on the wrapper, so its tints change the
                    // face and leave the shadow and the price tag as they are.
                    var button = face.GameObject.AddComponent<Button>();
                    button.TargetGraphic = face.Graphic;
                    button.Colors = new ColorBlock(Color.White, new Color(0.95f, 0.95f, 0.95f), new Color(0.85f, 0.85f, 0.85f), Color.White,
                        new Color(0.8f, 0.8f, 0.8f), FadeDuration: 0.08f);
                    view._button = button;
                    // Hangs 16 past the right side and 26 above the top, and is built after the
                    // face so that it lies over it. Raycasts are off, so a tap where the two
                    // overlap goes to the face.
                    view._costObject = w.Node("Cost", cost => cost.Anchor(Anchors.TopRight).Size(150, 64).Position(16, 26).Pill()
                        .Fill(palette.Surface).Shadow(Theme.Elevation.Low).Raycast(false)
                        .HorizontalLayout(Theme.Space.XSmall, TextAnchor.MiddleCenter).Padding(12, 0)
                        .Children(cr =>
                        {
                            cr.Node("Gem").Size(48).Vector(CurrencyArt.Gem).Raycast(false);
                            // Inside the tag's padding there are 150 - 24 = 126 units; the gem
                            // takes 48 and this fixed width 64, which leaves 14 for the spacing
                            // between them.
                            view._costTitle = cr.Label("Text", "", Theme.Text.Strong with { FontName = Theme.Text.Fonts.Bold, Bold = true })
                                .Align(TextAlignment.Center).Wrap(false).Width(64).Get<Label>();
                        })).GameObject;
                });
            }));
        });
        return view;
    }

    /// <summary>How far a top-bar round button's centre sits from the bar's side: the margin and half its size.</summary>
    internal const float RoundButtonInset = 48 + 56;

    /// <summary>A round icon button of the top bar.</summary>
    internal static Button RoundButton(UiChildren top, string name, string icon, Anchors anchor, float x)
    {
        var node = top.Node(name).Pill().Anchor(anchor).Size(112).Pivot(0.5f, 0.5f).Position(x, -10).Fill(Theme.Color.Primary)
            .Shadow(Theme.Elevation.Low).Children(i => i.Node("Icon").Anchor(Anchors.Center).Size(64).Vector(icon).Raycast(false));
        // The graphic comes from the Pill and Fill calls above; without them the lookup would give
        // null and the next line would throw.
        var graphic = node.GameObject.GetComponent<Graphic>()!;
        // The disc takes the taps for the whole button, since the icon on top of it has raycasts
        // off.
        graphic.RaycastTarget = true;
        var button = node.GameObject.AddComponent<Button>();
        button.TargetGraphic = graphic;
        return button;
    }
}
