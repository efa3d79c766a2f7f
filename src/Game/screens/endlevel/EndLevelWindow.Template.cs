/*
 * Builds the node tree of the end-of-level window in code and wires it to the window component.
 * The component is added to the root first; each builder then adds its part of the tree and stores
 * the nodes, labels and canvas groups that the window needs in the component's private fields. The
 * builders run in drawing order, which also decides what a tap reaches: the full-screen tap zone
 * lies over the scenery and under the counters and the offer. Several parts share one place on the
 * screen and have canvas groups of their own, so that they can be shown in turn.
 */
using System.Numerics;
using Client.Scripts.UI;
using Client.UI;
using Dravolt.Localizations;
using Dravolt.Windows;
using Engine;
using Engine.UI;
using UI;

namespace Client.Views;

/// <summary>The end-of-level window's template: the brain and its title at the top, the stars, the bar, the rewards and the way on below.</summary>
public partial class EndLevelWindow
{
    /// <summary>The names of the template's tap zone, double-reward button and settings button.</summary>
    public const string TapZoneName = "TapZone", RewardButtonName = "DoubleReward", SettingsButtonName = "Settings";

    /// <summary>
    /// Multiplies the sizes and the offsets of the brain's parts alike, so the face keeps its
    /// proportions when this changes.
    /// </summary>
    private const float BrainScale = 1.4f;
    /// <summary>
    /// These heights are the centres of the parts, measured down from the top edge. The message,
    /// 232 high, covers -724 to -956; the score, 200 high, -1020 to -1220; the progress panel, 170
    /// high, -1245 to -1415; the description, 60 high, -1430 to -1490. A taller part or a moved
    /// centre has to be checked against its neighbours.
    /// </summary>
    private const float MessageY = -840f;
    private const float ScoreY = -1120f;
    private const float ProgressY = -1330f;
    private const float DescriptionY = -1460f;

    private static readonly Color PinkLid = Color.Hex("#FFB8CF");
    /// <summary>
    /// Shared by the star and the overlay of the star counter, so the two match.
    /// </summary>
    private static readonly Color Gold = Color.Hex("#F4B92A");
    /// <summary>
    /// A fraction of the arm's size: 6 / 96 = 0.0625 of its width and half its height, so an arm
    /// turns about a point near one end and not about its middle.
    /// </summary>
    private static readonly Vector2 ArmPivot = new(6f / 96f, 0.5f);

    /// <summary>The window's template; the manager keeps the one instance.</summary>
    public static Template CreateTemplate() =>
        WindowTemplate.Of<EndLevelWindow>(root =>
        {
            var sprites = UiSystem.Current.VectorSprites;
            // The art is registered before any node below names a sprite by its key.
            BrainArt.EnsureRegistered(sprites);
            EndLevelArt.EnsureRegistered(sprites);
            CurrencyArt.EnsureRegistered(sprites);
            FieldArt.EnsureRegistered(sprites);
            root.Anchor(Anchors.Stretch);
            // Added before the children are built, because every builder writes into this
            // component's fields.
            var window = root.GameObject.AddComponent<EndLevelWindow>();
            // The instance outlives a closing, so whatever one showing changes in these nodes is
            // still there at the next unless it is reset.
            window.IsDestroyAfterClose = false;
            window.IsNeedShadow = false;
            window._canvasGroup = root.GameObject.AddComponent<CanvasGroup>();
            CanvasGroup content = null!;
            root.Children(c =>
            {
                c.Node("Backdrop").Anchor(Anchors.Stretch).Gradient(Theme.Color.BackgroundTop, Theme.Color.BackgroundBottom).Raycast(false);
                // The content has a canvas group of its own, and the backdrop stays outside it:
                // fading the content leaves the gradient in place.
                c.Node("Content", n => n.Anchor(Anchors.Stretch).CanvasGroup().Ref(out content).Children(parts =>
                {
                    // Order matters from here on: a part added later is drawn over the earlier
                    // ones. The gift layer therefore follows the score, progress and reward panels
                    // that the gift lies on.
                    Decorations(parts, window);
                    Mascot(parts, window);
                    Message(parts, window);
                    Score(parts, window);
                    Progress(parts, window);
                    Rewards(parts, window);
                    GiftLayer(parts, window);
                    window._descriptionText = parts.Label("Description", "", Theme.Text.Strong.WithColor(Theme.Color.TextOnPrimary))
                        .Anchor(Anchors.Top).Pivot(0.5f, 0.5f).Size(900, 60).Position(0, DescriptionY).Align(TextAlignment.Center).Raycast(false)
                        .CanvasGroup(blocksRaycasts: false).Ref<CanvasGroup>(out window._descriptionCanvasGroup).Get<Label>();
                    Bottom(parts, window);

                    // Over the rest: a tap anywhere goes on, except on the controls above it.
                    parts.Node(TapZoneName, zone => zone.Anchor(Anchors.Stretch).Fill(new Color(1f, 1f, 1f, 0f))
                        .Add<Button>(b => b.Transition = TransitionMode.None).Ref<Button>(out window._tapZone));
                    // These two have to follow the tap zone. Placed before it, their buttons would
                    // lie under a full-screen button that takes the taps.
                    Counters(parts, window);
                    Offer(parts, window);
                }));
            });
            // The local is filled inside the callback above, so it can be copied to the window
            // only after the children are built.
            window._contentCanvasGroup = content;
        }).Template;

    /// <summary>
    /// Builds three sets of scenery, of which only the default confetti starts active; the event
    /// picture and the seasonal lights and snow wait, switched off, for the window to choose them.
    /// </summary>
    private static void Decorations(UiChildren parts, EndLevelWindow window)
    {
        parts.Image("EventDecoration").Anchor(Anchors.Stretch).Raycast(false).Active(false).With<Image>(i => i.Color = Color.White.WithAlpha(0.35f))
            .Ref<Image>(out window._bgDecoration);
        Color[] confetti = [Theme.Color.Warning, Theme.Color.Accent, Color.White, Theme.Color.Success, Theme.Color.Primary];
        parts.Node("DefaultDecoration", d => d.Anchor(Anchors.Stretch).Children(bits =>
        {
            (float X, float Y)[] places = [(-430, -220), (-360, -520), (-470, -760), (420, -250), (380, -560), (470, -800), (-300, -1500), (320, -1420), (-450, -1180), (450, -1120)];
            for (var i = 0; i < places.Length; i++)
            {
                // Varies the bits by index, so the picture is the same each time. For i = 5 the
                // size is 18 + 12 = 30 by 34 - 10 = 24, the turn is 205 degrees and the colour is
                // the first again, as there are five.
                bits.Node($"Bit {i + 1}").Anchor(Anchors.Top).Size(18 + (i % 3 * 6), 34 - (i % 2 * 10)).Position(places[i].X, places[i].Y)
                    .Rotate(i * 41).Rounded(4).Fill(confetti[i % confetti.Length].WithAlpha(0.8f)).Raycast(false);
            }
        }).Ref(out window._defaultDecoration));
        parts.Node("SeasonalDecoration", d => d.Anchor(Anchors.Stretch).Active(false).Children(snow =>
        {
            for (var i = 0; i < 9; i++)
            {
                // Nine lights from x -480 to 480 in steps of 120, hanging in turn at y -190 and
                // -216.
                snow.Circle($"Light {i + 1}").Anchor(Anchors.Top).Size(30).Position(-480 + (i * 120), -190 - (i % 2 * 26))
                    .Fill(confetti[i % confetti.Length]).Raycast(false);
            }

            for (var i = 0; i < 14; i++)
            {
                // Scatters the flakes without a random source: x advances by 73, while y drops by
                // i * 97 within a band of 1300. The last flake, i = 13, lies at x 479 and y -330 -
                // 1261 = -1591. From a fifteenth flake on the remainder would wrap to the top of
                // the band: 14 * 97 = 1358 gives 58.
                snow.Circle($"Snow {i + 1}").Anchor(Anchors.Top).Size(10 + (i % 4 * 5)).Position(-470 + (i * 73), -330 - (i * 97 % 1300))
                    .Fill(Color.White.WithAlpha(0.7f)).Raycast(false);
            }
        }).Ref(out window._christmasDecoration));
    }

    private static void Mascot(UiChildren parts, EndLevelWindow window)
    {
        // Added before the brains, so the rays lie behind them. It is placed where the brain ends
        // up when shown, while the brains themselves start at the hidden height.
        window._fireworkRectTransform = parts.Vector("Firework", EndLevelArt.Rays).Anchor(Anchors.Top).Pivot(0.5f, 0.5f).Size(760).Position(0, BrainShownY).Active(false)
            .Get<RectTransform>();
        window._brainIconRectTransform = Brain(parts, "Brain", window, seasonal: false);
        // Gets no window, so that its parts don't replace the arms, mouth and eyes stored for the
        // plain brain.
        window._brainIconRectTransformChristmas = Brain(parts, "BrainSeasonal", null, seasonal: true);
    }

    // The brain with arms, blinking eyes and a mouth; the window moves the parts of the plain one.
    private static RectTransform Brain(UiChildren parts, string name, EndLevelWindow? window, bool seasonal)
    {
        var body = BrainArt.BodySize * BrainScale;
        RectTransform brain = null!;
        parts.Node(name, b => b.Anchor(Anchors.Top).Pivot(0.5f, 0.5f).Size(body.X, body.Y).Position(0, BrainHiddenY).Ref(out brain).Children(p =>
        {
            var arm = BrainArt.ArmSize * BrainScale;
            // Both arms come before the body, which covers their inner ends. The left arm is at
            // positive x and the right one at the mirrored negative x, each 0.36 of the body's
            // width from the middle.
            var left = p.Vector("LeftArm", BrainArt.Arm).Size(arm.X, arm.Y).Pivot(ArmPivot.X, ArmPivot.Y).Position(body.X * 0.36f, -body.Y * 0.12f).Get<RectTransform>();
            var right = p.Vector("RightArm", BrainArt.Arm).Size(arm.X, arm.Y).Pivot(ArmPivot.X, ArmPivot.Y).Position(-body.X * 0.36f, -body.Y * 0.12f).Get<RectTransform>();
            left.LocalEulerAngles = LeftArmRest;
            right.LocalEulerAngles = RightArmRest;
            p.Vector("Body", BrainArt.BodyPlain).Anchor(Anchors.Stretch);
            var eye = BrainArt.EyeSize * BrainScale;
            // Collects the lids in the order of the loop, so the first belongs to LeftEye and the
            // second to RightEye.
            var lids = new List<RectTransform>();
            foreach (var side in new[] { -1f, 1f })
            {
                // The lid is 6 units larger than the eye, 3 on each side, so it can cover the eye
                // completely; the mask cuts off what reaches outside. It starts at the open
                // position, and moving it over the eye makes a blink.
                p.Node(side < 0 ? "LeftEye" : "RightEye", e => e.Size(eye.X, eye.Y).Position(side * BrainArt.EyeOffset.X * BrainScale, BrainArt.EyeOffset.Y * BrainScale)
                    .Vector(BrainArt.Eye).Raycast(false).Children(inside => inside.Node("Lid Mask", m => m.Anchor(Anchors.Stretch).Mask().Children(mask =>
                        lids.Add(mask.Circle("Lid").Size(eye.X + 6, eye.Y + 6).Position(0, EyesOpenY).Fill(PinkLid).Raycast(false).Get<RectTransform>())))));
            }

            var mouth = BrainArt.MouthSize * BrainScale;
            var mouthRect = p.Vector("Mouth", BrainArt.Mouth).Size(mouth.X, mouth.Y).Position(0, BrainArt.MouthOffset.Y * BrainScale).Get<RectTransform>();
            if (seasonal)
            {
                // A child of the brain, so it moves along with it. Its centre is half the body's
                // height above the middle, which is the body's top edge, and 40 units to the side.
                p.Vector("Hat", EndLevelArt.Hat).Size(EndLevelArt.HatSize.X * 1.3f, EndLevelArt.HatSize.Y * 1.3f).Position(40, body.Y * 0.5f).Rotate(-12);
            }

            // The window's eyes are in fact the lids: the eyes themselves stay still, and only the
            // lids have to move.
            if (window is not null)
            {
                (window._leftArm, window._rightArm, window._mouth, window._eyes) = (left, right, mouthRect, [.. lids]);
            }
        }));
        // Exactly one of the two brains starts active, the plain one.
        brain.GameObject.SetActive(!seasonal);
        return brain;
    }

    /// <summary>
    /// The panel takes no taps, and its labels start empty. The title and the subtitle are active
    /// from the start, the category line is not.
    /// </summary>
    private static void Message(UiChildren parts, EndLevelWindow window) =>
        parts.Panel("Message", m => m.Anchor(Anchors.Top).Pivot(0.5f, 0.5f).Size(920, 232).Position(0, MessageY).Rounded(Theme.Radius.Large).Shadow(Theme.Elevation.High)
            .Raycast(false).Ref<RectTransform>(out window._messageRectTransform).Children(inner => inner.Node("Titles", t => t.Anchor(Anchors.Stretch).Padding(Theme.Space.Large, Theme.Space.Medium)
                .VerticalLayout(Theme.Space.XSmall, TextAnchor.MiddleCenter, expandHeight: false).Children(titles =>
                {
                    window._messageTitle = titles.Label("Title", "", Theme.Text.Display.WithColor(Theme.Color.Primary)).Align(TextAlignment.Center).Wrap(false)
                        .Height(100).Raycast(false).Get<Label>();
                    window._messageSubtitle = titles.Label("Subtitle", "", Theme.Text.Heading.WithColor(Theme.Color.TextSecondary)).Align(TextAlignment.Center)
                        .Wrap(false).Height(56).Raycast(false).Get<Label>();
                    // Two fields refer to this one node: the label for setting its text, and the
                    // object for switching the line on, as it starts inactive.
                    window._categoryText = titles.Label("Category", "", Theme.Text.Title.WithColor(Theme.Color.TextPrimary)).Align(TextAlignment.Center)
                        .Wrap(false).Height(76).Raycast(false).Active(false).Ref(out window._categoryTitleObject).Get<Label>();
                }))));

    private static void Score(UiChildren parts, EndLevelWindow window) =>
        parts.Node("Score", s => s.Anchor(Anchors.Top).Pivot(0.5f, 0.5f).Size(760, 200).Position(0, ScoreY).CanvasGroup(blocksRaycasts: false).Ref<CanvasGroup>(out window._scorePanelCanvasGroup)
            .Children(score =>
            {
                // The panel covers x -165 to 305 and the star, added after it, -325 to -135, so
                // the star overlaps the pill's left end by 30. The count's left margin of 90 keeps
                // the number clear of it.
                score.Node("StarPanel", panel => panel.Size(470, 140).Position(70, 0).CanvasGroup(blocksRaycasts: false).Ref<CanvasGroup>(out window._starPanelCanvasGroup).Children(p =>
                {
                    p.Node("Pill").Anchor(Anchors.Stretch).Pill().Fill(Theme.Color.Surface).Shadow(Theme.Elevation.Low).Raycast(false);
                    window._starsCounterText = p.Label("Count", "", Theme.Text.Display.WithColor(Theme.Color.TextPrimary)).Anchor(Anchors.Stretch).Margin(90, 0, 20, 0)
                        .Align(TextAlignment.Center).Wrap(false).Raycast(false).Get<Label>();
                    // The added points have a canvas group and a rectangle of their own, so they
                    // can move and fade while the count stays as it is.
                    window._starsAdditionalText = p.Label("Points", "", Theme.Text.Title.WithColor(Theme.Color.TextOnPrimary)).Size(300, 80).Position(40, StarsAdditionalPanelStartPosY)
                        .Align(TextAlignment.Center).Wrap(false).Raycast(false).CanvasGroup(blocksRaycasts: false).Ref<CanvasGroup>(out window._starsAdditionalCanvasGroup)
                        .Ref<RectTransform>(out window._starsAdditionalRectTransform).Get<Label>();
                    // The pivot is on the left edge, so a change of horizontal scale grows or
                    // shrinks the overlay from the left. It comes last in the panel and so covers
                    // the count.
                    window._starPanelOverlayRectTransform = p.Node("Overlay").Anchor(Anchors.Stretch).Pivot(0f, 0.5f).Pill().Fill(Gold).Raycast(false)
                        .Get<RectTransform>();
                    // Works on the same label as the window's own counter field, which therefore
                    // has to be set before this point.
                    var stars = panel.GameObject.AddComponent<StarsPanel>();
                    stars._text = window._starsCounterText;
                    window._starsPanel = stars;
                }));
                window._starRectTransform = score.Polygon("Star", StarPoints()).Size(190).Position(-230, 4).Fill(Gold).Raycast(false)
                    .Get<RectTransform>();
            }));

    private static void Progress(UiChildren parts, EndLevelWindow window) =>
        parts.Panel("Progress", p => p.Anchor(Anchors.Top).Pivot(0.5f, 0.5f).Size(900, 170).Position(0, ProgressY).Rounded(Theme.Radius.Large).Shadow(Theme.Elevation.Low)
            .Raycast(false).CanvasGroup(blocksRaycasts: false).Ref<CanvasGroup>(out window._progressPanelCanvasGroup).Children(panel =>
            {
                // The right margin of 230 keeps the title and the bar out of the gift's place. The
                // panel ends at x 450, so the view ends at 220, while the gift, 200 wide around x
                // 350, begins at 250.
                panel.Node("View", v => v.Anchor(Anchors.Stretch).Margin(Theme.Space.Large, Theme.Space.Medium, 230, Theme.Space.Medium).Children(view =>
                {
                    view.Label("Title", "", Theme.Text.Heading).Anchor(Anchors.StretchTop).Height(60).Wrap(false).Raycast(false).Ref(out Label title);
                    view.Node("Bar", bar => bar.Anchor(Anchors.StretchBottom).Height(44).Children(b =>
                    {
                        b.Node("Track").Anchor(Anchors.Stretch).Pill().Fill(Theme.Color.Muted).Raycast(false);
                        // The fill has a group apart from the track, so it can fade while the
                        // empty track remains visible.
                        b.Node("Fill Area").Anchor(Anchors.Stretch).CanvasGroup(blocksRaycasts: false).Ref(out CanvasGroup fillGroup).Children(area =>
                            area.Node("Fill").Anchor(Anchors.Stretch).Pill().HorizontalGradient(Theme.Color.Warning, Theme.Color.Primary).Raycast(false));
                        var slider = bar.GameObject.AddComponent<Slider>();
                        slider.Transition = TransitionMode.None;
                        // The slider only displays a value: it takes no input, and without a
                        // transition its disabled state doesn't tint the bar.
                        slider.Interactable = false;
                        // Looks the fill up by the names given above, so the nodes have to exist
                        // already, and renaming one means changing this path too.
                        slider.FillRect = (RectTransform)bar.Rect.Find("Fill Area/Fill")!;
                        var progress = view.Parent.GameObject.AddComponent<GiftProgressView>();
                        (progress._title, progress._slider, progress._fillPartGroup) = (title, slider, fillGroup);
                        window._giftProgress = progress;
                    }));
                }));
            }));

    /// <summary>
    /// Has the same centre as the score, so the two overlap; a canvas group on each lets one be
    /// hidden while the other shows. The preview covers x -455 to -225 and the list 155 to 485,
    /// which leaves the middle free for the gift.
    /// </summary>
    private static void Rewards(UiChildren parts, EndLevelWindow window) =>
        parts.Node("Rewards", r => r.Anchor(Anchors.Top).Pivot(0.5f, 0.5f).Size(1000, 240).Position(0, ScoreY).CanvasGroup(blocksRaycasts: false).Ref<CanvasGroup>(out window._rewardsPanelCanvasGroup)
            .Children(rewards =>
            {
                // The margin of 12 leaves a frame of the tile visible around the masked picture,
                // which starts inactive.
                rewards.Panel("Preview", tile => tile.Size(230).Position(-340, 0).Rounded(Theme.Radius.Large).Shadow(Theme.Elevation.Low).Raycast(false)
                    .Ref<Graphic>(out window._categoryTile).Children(t => t.Node("Clip", clip => clip.Anchor(Anchors.Stretch).Margin(12).Mask().Children(m =>
                        window._categoryImage = m.Node("Image").Anchor(Anchors.Stretch).Add<RawImage>(i => i.RaycastTarget = false).Active(false).Get<RawImage>()))));
                rewards.Node("List", list => list.Size(330, 260).Position(320, 0).VerticalLayout(0, TextAnchor.MiddleLeft, expandHeight: false).Children(rows =>
                {
                    (window._rewardCrystal, window._cristalIconWrapperRectTransform, window._rewardCrystalText, window._cristalTextCanvasGroup, window._cristalOverlayRectTransform) =
                        RewardRow(rows, "Crystals", Theme.Color.Accent);
                    // The list has no spacing of its own, so this node is the gap between the two
                    // rows. It can be switched apart from them, and it starts inactive as they do.
                    window._space = rows.Node("Space").Height(Theme.Space.Medium).Active(false).Get<RectTransform>().GameObject;
                    (window._rewardLife, window._lifeIconWrapperRectTransform, window._rewardLifeText, window._lifeTextCanvasGroup, window._lifeOverlayRectTransform) =
                        RewardRow(rows, "Lives", Theme.Color.Danger);
                }));
            }));

    /// <summary>
    /// Builds one reward line and returns the pieces the window stores. The row starts inactive.
    /// The wrapper is an empty place at x 0 to 110 with the label from 125 to 315; the icons
    /// themselves belong to the gift layer.
    /// </summary>
    private static (GameObject Row, RectTransform Wrapper, Label Text, CanvasGroup TextGroup, RectTransform Overlay) RewardRow(UiChildren rows, string name, Color colour)
    {
        RectTransform wrapper = null!, overlay = null!;
        Label text = null!;
        CanvasGroup group = null!;
        var row = rows.Node(name, row => row.Size(330, 110).Active(false).Children(r =>
        {
            wrapper = r.Node("IconPlace").Anchor(Anchors.Left).Pivot(0.5f, 0.5f).Size(110).Position(55, 0).Get<RectTransform>();
            r.Node("Label", l => l.Anchor(Anchors.Left).Pivot(0.5f, 0.5f).Size(190, 96).Position(220, 0).Children(label =>
            {
                label.Node("Pill").Anchor(Anchors.Stretch).Pill().Fill(Theme.Color.Surface).Raycast(false);
                text = label.Label("Count", "", Theme.Text.Title.WithColor(colour)).Anchor(Anchors.Stretch).Align(TextAlignment.Center).Wrap(false).Raycast(false)
                    .CanvasGroup(blocksRaycasts: false).Ref(out group).Get<Label>();
                // Painted over the count in the count's own colour, with the pivot on the left
                // edge, so scaling it to zero width uncovers the number from right to left.
                overlay = label.Node("Overlay").Anchor(Anchors.Stretch).Pivot(0f, 0.5f).Pill().Fill(colour).Raycast(false).Get<RectTransform>();
            }));
        })).GameObject;
        return (row, wrapper, text, group, overlay);
    }

    // The gift, its two places and the reward icons that spring out of it share one parent, so places are anchored positions.
    private static void GiftLayer(UiChildren parts, EndLevelWindow window) =>
        parts.Node("GiftLayer", layer => layer.Anchor(Anchors.Stretch).CanvasGroup(blocksRaycasts: false).Ref<CanvasGroup>(out window._giftBoxCanvasGroup).Children(l =>
        {
            // The two places are empty nodes that hold only a position and a scale. This one is
            // the gift's starting point beside the progress bar, the next is the gap between the
            // preview and the reward list.
            window._giftScorePanelRectTransform = l.Node("GiftScorePlace").Anchor(Anchors.Top).Pivot(0.5f, 0.5f).Size(10).Position(350, ProgressY).Scale(0.8f).Get<RectTransform>();
            window._giftRewardPanelRectTransform = l.Node("GiftRewardPlace").Anchor(Anchors.Top).Pivot(0.5f, 0.5f).Size(10).Position(-20, ScoreY - 10).Get<RectTransform>();
            l.Node("Gift", gift => gift.Anchor(Anchors.Top).Pivot(0.5f, 0.5f).Size(200).Position(350, ProgressY).Children(box =>
            {
                var opening = gift.GameObject.AddComponent<GiftOpeningAnimator>();
                // Comes first in the box, so it lies behind the gift, and starts invisible, unlike
                // the shadow under the lid.
                box.Circle("Glow").Size(230).Position(0, 26).Fill(Theme.Color.Warning.WithAlpha(0.55f)).Raycast(false).CanvasGroup(alpha: 0, blocksRaycasts: false)
                    .Ref<CanvasGroup>(out opening._shadowEnd);
                box.Node("Body", body => body.Size(150, 116).Position(0, -30).Rounded(Theme.Radius.Small)
                    .Gradient(Theme.Color.Danger, Color.Lerp(Theme.Color.Danger, Theme.Color.TextPrimary, 0.3f)).Raycast(false)
                    .Children(b => b.Node("Ribbon").Size(28, 116).Fill(Theme.Color.Warning).Raycast(false)));
                // A node without size, so the lid and its shadow are placed relative to the top of
                // the box. The body reaches up to y -30 + 58 = 28 and the lid down to 40 - 21 =
                // 19, so they overlap by 9 and show no gap.
                box.Node("Lid Anchor", anchor => anchor.Size(0).Position(0, 40).Children(a =>
                {
                    // Hidden while the lid rests: it is 150 wide and spans y -17 to -3, inside the
                    // lid's 176 and -21 to 21, and the lid is drawn over it. It shows only once
                    // the two move apart.
                    opening._shadowStart = a.Node("Lid Shadow").Size(150, 14).Position(0, -10).Fill(Theme.Color.Shadow.WithAlpha(0.35f)).Raycast(false)
                        .CanvasGroup(blocksRaycasts: false).Get<CanvasGroup>();
                    opening._boxCover = a.Node("Lid").Size(176, 42).Rounded(Theme.Radius.Small)
                        .Gradient(Color.Lerp(Theme.Color.Danger, Color.White, 0.15f), Theme.Color.Danger).Shadow(Theme.Elevation.Low).Raycast(false)
                        .Children(lid => lid.Node("Ribbon").Size(28, 42).Fill(Theme.Color.Warning).Raycast(false)).Get<RectTransform>();
                }));
                (opening._pos1, opening._shadowPos, opening._pos2, opening._pos3) = (new(0, 26, 0), new(0, -8, 0), new(36, 60, 0), new(66, 28, 0));
                opening._rotate1 = new Vector3(0, 0, -24);
                window._giftOpeningAnimator = opening;
            }));
            // The icons belong to this layer and not to the reward rows, so they can be seen while
            // a row is inactive or the reward panel is faded out. Coming after the gift, they are
            // drawn over it.
            window._cristalIconRectTransform = l.Vector("CrystalIcon", CurrencyArt.Gem).Size(110).CanvasGroup(blocksRaycasts: false).Ref<CanvasGroup>(out window._cristalIconCanvasGroup)
                .Get<RectTransform>();
            window._lifeIconRectTransform = l.Vector("LifeIcon", CurrencyArt.Heart).Size(110).CanvasGroup(blocksRaycasts: false).Ref<CanvasGroup>(out window._lifeIconCanvasGroup)
                .Get<RectTransform>();
        }));

    /// <summary>
    /// Uses two nested groups, one for the whole panel and one for the text, so the text can fade
    /// without touching the panel's own alpha. The panel shares the bottom strip with the offer,
    /// which starts invisible.
    /// </summary>
    private static void Bottom(UiChildren parts, EndLevelWindow window) =>
        parts.Node("DefaultBottom", d => d.Anchor(Anchors.Bottom).Size(700, 110).Position(0, 230).CanvasGroup(blocksRaycasts: false)
            .Ref<CanvasGroup>(out window._defaultBottomPanelCanvasGroup).Children(bottom => bottom.Label("TapToContinue", "Tap to continue",
                    Theme.Text.Heading.WithColor(Theme.Color.TextOnPrimary)).Anchor(Anchors.Stretch).Align(TextAlignment.Center).Wrap(false).Raycast(false)
                .Add<LocalizationText>(t => t.rule = EndQuestionViews.RuleOf(LockitKey.tap_continue_key))
                .CanvasGroup(blocksRaycasts: false).Ref<CanvasGroup>(out window._tapToContinueCanvasGroup)));

    // The counters and the settings button sit as on the end-of-question windows' bar, each group fading on its own.
    private static void Counters(UiChildren parts, EndLevelWindow window)
    {
        var space = Theme.Space;
        parts.Node("TopPanel", top => top.Anchor(Anchors.StretchTop).Height(200).CanvasGroup().Ref<CanvasGroup>(out window._currencyPanelsCanvasGroup)
            .Children(bar =>
            {
                // The two counters mirror each other about the middle, each shifted by half a
                // panel's width plus a medium space, which leaves two medium spaces between them.
                bar.Template(CurrencyPanels.LivesPanel("end_level_lives")).Anchor(Anchors.Center)
                    .Position(-(CurrencyPanels.Width / 2) - space.Medium, -10).Ref(out LivesPanel lives);
                bar.Template(CurrencyPanels.CrystalPanel("end_level_crystals")).Anchor(Anchors.Center)
                    .Position((CurrencyPanels.Width / 2) + space.Medium, -10).Ref(out CrystalPanel crystals);
                (window._livesPanel, window._crystalPanel) = (lives, crystals);
                // The cast gives null, and no exception, if the target is not a RectTransform; the
                // same goes for the crystals.
                window._livesTopPanelRectTransform = lives.MoveTo as RectTransform;
                window._cristalsTopPanelRectTransform = crystals.MoveTo as RectTransform;
            }));
        // Covers the same strip as the counters, but as a separate node. The button hangs from the
        // right edge, so its inset is negated to move it inwards.
        parts.Node("Buttons", b => b.Anchor(Anchors.StretchTop).Height(200).CanvasGroup().Ref<CanvasGroup>(out window._buttonsCanvasGroup)
            .Children(buttons => window._settingsButton = GameWindow.RoundButton(buttons, SettingsButtonName, FieldArt.Settings, Anchors.Right, -GameWindow.RoundButtonInset)));
    }

    /// <summary>
    /// Starts transparent, not interactive and not blocking taps, so although it lies over the tap
    /// zone, taps go through it. To offer the reward, all three settings of the group have to be
    /// turned on; the refusal text has a group of its own, also at zero, and appears separately.
    /// </summary>
    private static void Offer(UiChildren parts, EndLevelWindow window) =>
        parts.Node("Offer", o => o.Anchor(Anchors.Bottom).Size(660, 300).Position(0, 80).CanvasGroup(0f, interactable: false, blocksRaycasts: false)
            .Ref<CanvasGroup>(out window._bottomBtnsCanvasGroup).Children(offer =>
            {
                var button = offer.Button(RewardButtonName, "Double reward", ButtonStyle.Primary).Anchor(Anchors.StretchTop).Height(150).Get<StyledButton>();
                // A button without a label is left without a localisation rule.
                if (button.Label is { } label)
                {
                    label.GameObject.AddComponent<LocalizationText>().rule = EndQuestionViews.RuleOf(LockitKey.end_level_reward_btn);
                }

                window._rewardBtn = button;
                window._rewardBtnRectTransform = button.Transform as RectTransform;

                // Not a button: a tap on it reaches the tap zone below, which goes on without doubling.
                offer.Label("NoThanks", "No, thanks", Theme.Text.Strong.WithColor(Theme.Color.TextOnPrimary)).Anchor(Anchors.StretchBottom).Height(80)
                    .Position(0, 20).Align(TextAlignment.Center).Wrap(false).Raycast(false)
                    .Add<LocalizationText>(t => t.rule = EndQuestionViews.RuleOf(LockitKey.end_level_reward_btn_no))
                    .CanvasGroup(0f, blocksRaycasts: false).Ref<CanvasGroup>(out window._noRewardBtncanvasGroup);
            }));

    /// <summary>The five points and five notches of a star in the unit square.</summary>
    private static Vector2[] StarPoints()
    {
        // Ten points alternate between tip and notch, beginning with a tip.
        var points = new Vector2[10];
        for (var i = 0; i < points.Length; i++)
        {
            var radius = i % 2 == 0 ? 0.5f : 0.22f;
            // Starts at -90 degrees and goes on in steps of 36. Point 0 is (0.5, 0), and point 1,
            // a notch at -54 degrees, is about (0.63, 0.32). Points 4 and 6, the tips at the far
            // end, reach only y 0.90, so the star doesn't fill the square's height.
            var angle = (-MathF.PI / 2) + (i * MathF.PI / 5);
            points[i] = new Vector2(0.5f + (radius * MathF.Cos(angle)), 0.5f + (radius * MathF.Sin(angle)));
        }

        return points;
    }
}
