/*
 * Builds the category choice screen in code and hands its live parts to the window component.
 * CreateTemplate puts the component on the root, then nests builder callbacks that create the
 * nodes and store buttons, labels, panels and canvas groups in the component's fields. BuildButton
 * makes one card per call and uses Layer twice, for a resting face and for an identical face
 * inside a mask that starts out of sight. References travel outward through captured locals, so
 * the code relies on a builder call running its callback before it returns. Titles, initials and
 * prices of the cards start empty here.
 */
using Dravolt.Localizations;
using Dravolt.Windows;
using Engine;
using Engine.UI;
using UI;

namespace Client.Views;

public partial class ChooseCategoryWindow
{
    /// <summary>Regular buttons of the template; one premium button follows them.</summary>
    public const int RegularButtons = 3;

    public const float ButtonWidth = 900f;
    public const float ButtonHeight = 230f;
    /// <summary>
    /// Height of the shadow strip visible under a card: the outer node is 230 + 14 = 244 high,
    /// while card and shadow are 230 each, pinned to opposite ends.
    /// </summary>
    private const float ButtonLift = 14f;
    private const float ButtonSpacing = 36f;
    /// <summary>
    /// Layer derives the round plate (150 + 20 = 170) and the title's left margin (150 + 160 = 310)
    /// from this, so a larger icon moves the text along with it.
    /// </summary>
    private const float IconSide = 150f;

    /// <summary>
    /// The window's template: the lives and crystal counters on top, the title, three regular buttons and the premium
    /// button with its price tag, and the reroll button with its price at the bottom. The manager keeps the one
    /// instance, so the weights live on between openings.
    /// </summary>
    public static Template CreateTemplate() =>
        WindowTemplate.Of<ChooseCategoryWindow>(root =>
        {
            root.Anchor(Anchors.Stretch);
            var window = root.GameObject.AddComponent<ChooseCategoryWindow>();
            window.IsDestroyAfterClose = false;
            window._canvasGroup = root.GameObject.AddComponent<CanvasGroup>();
            window._windowTransform = root.Rect;
            // Has to come before the nodes below that draw CurrencyArt.Gem, both in the reroll
            // price and in the premium card's tag.
            CurrencyArt.EnsureRegistered(UiSystem.Current.VectorSprites);
            // Filled by the Ref inside the nested callback; the null is never read, because the
            // local is used again only after root.Children has returned.
            CanvasGroup content = null!;
            var buttons = new List<AnimatedMaskButton>();
            root.Children(c =>
            {
                // A sibling of Content and so outside its canvas group: changing the alpha of the
                // content group leaves the gradient as it is, while the root's group covers both.
                c.Node("Backdrop").Anchor(Anchors.Stretch).Gradient(Theme.Color.BackgroundTop, Theme.Color.BackgroundBottom);
                c.Node("Content", n => n.Anchor(Anchors.Stretch).CanvasGroup().Ref(out content).Children(parts =>
                {
                    parts.Node("TopPanel", top => top.Anchor(Anchors.Top).Size(1000, 140).Position(0, -110).CanvasGroup().Ref(out CanvasGroup topGroup)
                        .Children(bar =>
                        {
                            bar.Template(CurrencyPanels.LivesPanel("category_lives")).Anchor(Anchors.Left).Position(200, 0).Ref(out LivesPanel lives);
                            bar.Template(CurrencyPanels.CrystalPanel("category_crystals")).Anchor(Anchors.Right).Position(-40, 0).Ref(out Client.UI.CrystalPanel crystals);
                            window._livesPanel = lives;
                            window._crystalPanel = crystals;
                            window._topPanelCanvasGroup = topGroup;
                        }));
                    parts.Label("Title", LockitKey.choose_category_title.Translate(), Theme.Text.Display.WithColor(Theme.Color.TextOnPrimary))
                        .Anchor(Anchors.Top).Size(980, 120).Position(0, -280).Align(TextAlignment.Center);
                    // Room for four cards and the three gaps between them: 4 * 244 + 3 * 36 =
                    // 1084. The 4 and the 3 are written out, so a change of RegularButtons has to
                    // be carried over here. The top pivot makes the column grow downwards from
                    // -420.
                    parts.Node("Buttons", column => column.Anchor(Anchors.Top).Size(ButtonWidth, (4 * (ButtonHeight + ButtonLift)) + (3 * ButtonSpacing))
                        .Position(0, -420).Pivot(0.5f, 1f)
                        .VerticalLayout(ButtonSpacing, TextAnchor.UpperCenter, expandWidth: false)
                        .Children(list =>
                        {
                            // The inclusive bound gives four passes: i = 0, 1, 2 build "Category
                            // 1" to "Category 3", and i = 3 builds "Premium".
                            for (var i = 0; i <= RegularButtons; i++)
                            {
                                buttons.Add(BuildButton(list, i == RegularButtons ? "Premium" : "Category " + (i + 1), i == RegularButtons));
                            }
                        }));
                    parts.Node("ReRoll", reroll => reroll.Anchor(Anchors.Bottom).Size(760, 150).Position(0, 170).Pill()
                        .Fill(Theme.Color.PrimaryDark).Shadow(Theme.Elevation.Medium).Add<Button>(b => window._reRollButton = b)
                        .HorizontalLayout(Theme.Space.Medium, TextAnchor.MiddleCenter).Children(row =>
                        {
                            row.Label("Title", LockitKey.choose_category_reroll_btn.Translate(), Theme.Text.Heading.WithColor(Theme.Color.TextOnPrimary))
                                .Wrap(false).FitWidth().Height(110).Raycast(false);
                            row.Node("Price", price => price.Pill().Fill(Theme.Color.PrimaryDark.WithAlpha(0.45f)).Height(84).Raycast(false)
                                .HorizontalLayout(Theme.Space.XSmall, TextAnchor.MiddleCenter).Padding(Theme.Space.Small, 0).FitWidth()
                                .Children(p =>
                                {
                                    p.Node("Gem").Size(64).Vector(CurrencyArt.Gem).Raycast(false);
                                    // Starts empty and fits its width to the text, so the price
                                    // pill around it, which also fits its width, follows the
                                    // number of digits.
                                    p.Label("Count", "", Theme.Text.Heading.WithColor(Theme.Color.TextOnPrimary)).Wrap(false).FitWidth().Height(84)
                                        .Raycast(false).Ref(out Label count);
                                    window._reRollPriceText = count;
                                }));
                        }));
                    parts.Node("Close", close => close.Anchor(Anchors.TopLeft).Size(96).Position(76, -110).Pill()
                        .Fill(Theme.Color.Surface.WithAlpha(0.9f)).Shadow(Theme.Elevation.Low).Add<Button>(b => window._closeButton = b)
                        .Children(cross =>
                        {
                            var ink = Theme.Color.TextSecondary;
                            // The two strokes have their y values swapped, so they cross in the
                            // middle at (0.5, 0.5).
                            cross.Line("Stroke 1", 8, new(0.32f, 0.32f), new(0.68f, 0.68f)).Anchor(Anchors.Stretch).Fill(ink);
                            cross.Line("Stroke 2", 8, new(0.32f, 0.68f), new(0.68f, 0.32f)).Anchor(Anchors.Stretch).Fill(ink);
                        }));
                }));
            });
            window._contentCanvasGroup = content;
            // Keeps the build order, so the premium button is the last element, at index
            // RegularButtons.
            window._categoryButtons = [.. buttons];
            // Works because the premium card was added last and its cost tag holds a single label,
            // "Price". A second label in that tag would make this search ambiguous.
            window._premiumCategoryPriceText = buttons[^1]._costView?.GameObject.GetComponentInChildren<Label>();
        }).Template;

    /// <summary>One category button: a coloured shadow under the card, the resting layer, and the mask with the incoming layer and its edge line.</summary>
    internal static AnimatedMaskButton BuildButton(UiChildren list, string name, bool premium)
    {
        AnimatedMaskButton button = null!;
        // Resting width of the mask and the edge line. Their start offsets are multiples of it,
        // and the button gets the same number as its start size, so the three stay in step.
        var collapsed = 96f;
        list.Node(name, outer =>
        {
            outer.Size(ButtonWidth, ButtonHeight + ButtonLift);
            button = outer.GameObject.AddComponent<AnimatedMaskButton>();
            button._startSizeMask = collapsed;
            var radius = Theme.Radius.Large;
            RectTransform mask = null!;
            RectTransform line = null!;
            RectTransform costRect = null!;
            outer.Children(parts =>
            {
                // Pinned to the bottom of the outer node while the frame is pinned to the top,
                // which leaves the lowest 14 units uncovered. The black shade at 22% darkens
                // whatever colour the node below it has.
                parts.Node("Shadow").Anchor(Anchors.Bottom).Size(ButtonWidth, ButtonHeight).Pivot(0.5f, 0f).Rounded(radius)
                    .Fill(button._defaultColor).Raycast(false).Ref(out Graphic shadow)
                    .Children(dark => dark.Node("Shade").Anchor(Anchors.Stretch).Rounded(radius).Fill(Color.Black.WithAlpha(0.22f)).Raycast(false));
                // Refers to the coloured node and not to its shade, so a new colour set through
                // this field still appears darkened.
                button._shadow = shadow;
                parts.Node("Frame", frame => frame.Anchor(Anchors.Top).Size(ButtonWidth, ButtonHeight).Pivot(0.5f, 1f).Mask().Ref(out RectTransform frameRect)
                    .Children(layers =>
                    {
                        button._rectTransformParent = frameRect;
                        layers.Node("Static", s => s.Anchor(Anchors.Stretch).Ref(out RectTransform staticRect).Children(layer =>
                        {
                            var (bg, title, icon, blick, initial) = Layer(layer, radius);
                            (button._staticBg, button._staticTitle, button._staticIcon, button._staticBlickRectTransform) = (bg, title, icon, blick);
                            button._staticInitial = initial;
                        }));
                        button._staticObjectRectTransform = frameRect;
                        // At rest the mask spans x = -192 to -96, left of the frame, whose own
                        // mask hides it. The dynamic face is offset by +192 inside it, so it lies
                        // at -192 + 192 = 0, exactly over the resting face. Whoever moves the mask
                        // must shift the face by the opposite amount to keep it still. The face
                        // has a fixed size because stretching would shrink it to the mask's 96.
                        layers.Node("Mask", m => m.Anchor(Anchors.Left).Pivot(0f, 0.5f).Size(collapsed, ButtonHeight).Position(-2 * collapsed, 0).Mask()
                            .Ref(out mask).Children(inside => inside.Node("Dynamic", d => d.Anchor(Anchors.Left).Pivot(0f, 0.5f)
                                .Size(ButtonWidth, ButtonHeight).Position(2 * collapsed, 0).Ref(out RectTransform dynamicRect).Children(layer =>
                                {
                                    // Built by the same call as the resting face, so background,
                                    // plate, icon and title line up when one is revealed over the
                                    // other.
                                    var (bg, title, icon, blick, initial) = Layer(layer, radius);
                                    (button._dynamicBg, button._dynamicTitle, button._dynamicIcon, button._dynamicBlickRectTransform) = (bg, title, icon, blick);
                                    button._dynamicInitial = initial;
                                    button._dynamicObjectRectTransform = dynamicRect;
                                }))));
                        button._maskAnimatedRectTransform = mask;
                        // Takes the same rectangle as the mask, so its 12 wide edge sits on the
                        // mask's right border. It is a sibling of the mask, which would otherwise
                        // clip the edge. The edge is 20 taller than the card, and the frame cuts
                        // off the 10 that overhang at either end.
                        layers.Node("Line", l => l.Anchor(Anchors.Left).Pivot(0f, 0.5f).Size(collapsed, ButtonHeight).Position(-2 * collapsed, 0)
                            .Ref(out line).Children(edge => edge.Node("Edge").Anchor(Anchors.Right).Pivot(1f, 0.5f).Size(12, ButtonHeight + 20)
                                .Rounded(6).Fill(Color.White.WithAlpha(0.85f)).Raycast(false)));
                        button._lineRectTransform = line;
                    }));
                if (premium)
                {
                    // Added beside the frame and not inside it, because the tag reaches above the
                    // card's top edge and the frame's mask would cut it off.
                    parts.Node("Cost", cost => cost.Anchor(Anchors.TopRight).Size(210, 88).Position(-40, 30).Pill().Fill(Theme.Color.Surface)
                        .Shadow(Theme.Elevation.Medium).Raycast(false).HorizontalLayout(Theme.Space.XSmall, TextAnchor.MiddleCenter)
                        .Ref(out costRect).Children(tag =>
                        {
                            tag.Node("Gem").Size(64).Vector(CurrencyArt.Gem).Raycast(false);
                            tag.Label("Price", "", Theme.Text.Heading).Wrap(false).FitWidth().Height(80).Raycast(false);
                        }));
                    // Assigned for the premium card alone; CreateTemplate reads it with a null
                    // check to find the price label.
                    button._costView = costRect;
                }
            });
            // Comes after the children, since the tap target's graphic is the resting background,
            // which the nested callbacks have just assigned.
            var tap = outer.GameObject.AddComponent<Button>();
            tap.TargetGraphic = button._staticBg;
            button._button = tap;
        });
        return button;
    }

    /// <summary>A layer of the card: background, picture on the left, title, and the premium shine (hidden).</summary>
    private static (Graphic Bg, Label Title, RawImage Icon, RectTransform Blick, Label Initial) Layer(UiChildren layer, float radius)
    {
        Label initial = null!;
        layer.Node("Bg").Anchor(Anchors.Stretch).Rounded(radius).Fill(Color.White).Ref(out Graphic bg);
        // Plate and icon share the centre x = 125: 40 + 170 / 2 for the plate, 50 + 150 / 2 for
        // the icon. The plate therefore shows as a rim of 10 around the icon's square at the left
        // and right.
        layer.Circle("IconPlate").Anchor(Anchors.Left).Size(IconSide + 20).Position(40 + ((IconSide + 20) / 2), 0)
            .Fill(Color.White.WithAlpha(0.22f)).Raycast(false).Children(plate => plate.Label("Initial", "", Theme.Text.Display.WithColor(Color.White))
                .Anchor(Anchors.Stretch).Align(TextAlignment.Center).Raycast(false).Ref(out initial));
        // Inactive at first, so the plate with its initial is what shows until the icon is
        // switched on.
        layer.Node("Icon").Anchor(Anchors.Left).Size(IconSide).Position(50 + (IconSide / 2), 0).Add<RawImage>().Raycast(false).Active(false)
            .Ref(out RawImage icon);
        layer.Label("Title", "", Theme.Text.Title.WithColor(Color.White).WithSize(64)).Anchor(Anchors.Stretch).Margin(IconSide + 160, 10, 40, 10)
            .Align(TextAlignment.Left).Raycast(false).Ref(out Label title);
        layer.Node("Blick").Anchor(Anchors.Right).Pivot(1f, 0.5f).Size(56, ButtonHeight * 0.8f).Position(-30, 0).Rotate(-16)
            .Rounded(28).Fill(Color.White.WithAlpha(0.3f)).Raycast(false).Active(false).Ref(out RectTransform blick);
        // Both callers unpack this by position. Title and Initial are both labels, so swapping
        // them would still compile and put the texts in the wrong places.
        return (bg, title, icon, blick, initial);
    }
}
