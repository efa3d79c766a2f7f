/*
 * Builds a scrolling column of cards that show the shared widgets, and wires each widget to the
 * parts it changes. Build registers the art, makes the sprites and adds the WidgetsShowcase
 * driver; the card methods then create nodes, add the widget components and store them on that
 * driver. The nested callbacks have to run during the building calls, because locals filled inside
 * them are read straight afterwards. Card and Tile supply the common frames, and
 * ShowcaseCategoryButton writes a category's name on its button.
 */
using System.Numerics;
using Client.Core;
using Client.Scripts.UI;
using Client.UI;
using Dravolt.Tools.Extensions;
using Engine;
using Engine.UI;
using UI;

namespace Game.Desktop.UiKit;

/// <summary>
/// Builds the shared widgets' showcase: switchers of each kind, a level's row of five question toggles that fill
/// one after another, the two loaders, the gift progress bar with its text and the gift box that opens when it is
/// full, and two category buttons. A <see cref="WidgetsShowcase"/> on the root drives them on the game's clock.
/// </summary>
public static class WidgetsDemo
{
    public const string RootName = "Widgets Demo";

    /// <summary>The categories the gift bar counts towards: the next one opens at level 20, the one before it at 12.</summary>
    public static readonly IReadOnlyList<CategoryInfo> Categories =
    [
        new() { Key = "general", Name = "General", OpenedFrom = 0, ColorHEX = "#F26A3D" },
        new() { Key = "history", Name = "History", OpenedFrom = 12, ColorHEX = "#E0475E" },
        new() { Key = "science", Name = "Science", OpenedFrom = 20, ColorHEX = "#22A699" },
        new() { Key = "art", Name = "Art", OpenedFrom = 30, ColorHEX = "#8E5BD0" },
    ];

    /// <summary>
    /// A property and not a stored value, so each use reads the theme as it is then; Palette works
    /// the same way.
    /// </summary>
    private static ThemeSpacing Space => Theme.Space;

    private static ThemePalette Palette => Theme.Color;

    /// <summary>Builds the showcase under <paramref name="parent"/>, filling it, and returns its driver.</summary>
    public static WidgetsShowcase Build(Transform parent)
    {
        ArgumentNullException.ThrowIfNull(parent);
        Theme.Current.Typography.Fonts.RegisterMissing();
        // The sprite cache belongs to the UI system of the running host, so Build needs a current
        // GameHost.
        var sprites = UiSystem.For(GameHost.RequireCurrent()).VectorSprites;
        // Must come before the Art below, whose constructor already asks the cache for each name.
        WidgetsArt.Register(sprites);
        var art = new Art(sprites);

        // Set inside the Node callback and returned at the end; the null is only there to satisfy
        // the compiler until then.
        WidgetsShowcase showcase = null!;
        Ui.Build(parent).Node(RootName, root =>
        {
            root.Anchor(Anchors.Stretch);
            // The driver is added before the cards, since every card method writes its widgets
            // into it.
            showcase = root.GameObject.AddComponent<WidgetsShowcase>();
            root.Children(c =>
            {
                var list = c.ScrollList("Scroll", content => content
                    .Padding(Space.XLarge, Space.XLarge, Space.XLarge, Space.XLarge)
                    .VerticalLayout(Space.Medium)
                    .Children(cards =>
                    {
                        SwitchersCard(cards, art, showcase);
                        ProgressCard(cards, art, showcase);
                        LoadersCard(cards, art, showcase);
                        GiftCard(cards, art, showcase);
                        CategoryCard(cards, showcase);
                    })).Anchor(Anchors.Stretch);
                // Runs after the list is built because it needs the list's ScrollRect and
                // scrollbar.
                Scrolling(list, showcase);
            });
        });
        return showcase;
    }

    /// <summary>
    /// Four tiles, one per kind of switcher. Each adds its component to the tile's icon area and
    /// appends it to showcase.Switchers, so the order of the tiles is also the order of that
    /// collection.
    /// </summary>
    private static void SwitchersCard(UiChildren c, Art art, WidgetsShowcase showcase) =>
        Card(c, "Switchers", "Switchers", "On and off, shown four ways", body =>
            body.Row("Tiles", Space.Medium, row => row.HorizontalLayout(Space.Medium, TextAnchor.MiddleCenter, expandWidth: true).Children(tiles =>
            {
                Tile(tiles, "Visibility", "Shown", icon =>
                {
                    GameObject badge = null!;
                    icon.Node("App").Size(104).Rounded(Theme.Radius.Medium).Gradient(Palette.Accent, Color.Lerp(Palette.Accent, Palette.TextPrimary, 0.25f))
                        .Shadow(Theme.Elevation.Low).Raycast(false).Children(app =>
                            app.Node("Screen").Size(56, 40).Rounded(8).Fill(Palette.Surface.WithAlpha(0.85f)).Raycast(false));
                    // The app square is 104 wide, so its corner is 52 from the centre; a badge
                    // centred at (48, 48) sits over that corner. Ref hands out its GameObject, the
                    // one thing this switcher is given to switch.
                    icon.Node("Badge").Size(40).Position(48, 48).Pill().Fill(Palette.Danger).Raycast(false).Ref(out badge)
                        .Children(b => b.Node("Dot").Size(14).Pill().Fill(Color.White).Raycast(false));
                    var switcher = icon.Parent.GameObject.AddComponent<ActiveSwitcher>();
                    switcher._objects = [badge];
                    showcase.Switchers.Add(switcher);
                });
                Tile(tiles, "Colour", "Colour", icon =>
                {
                    Graphic lamp = null!;
                    // The lamp gets no fill here: its two colours, success and muted, go to the
                    // switcher below.
                    icon.Circle("Lamp").Size(104).Raycast(false).Ref(out lamp);
                    icon.Circle("Shine").Size(30).Position(-22, 24).Fill(Color.White.WithAlpha(0.5f));
                    var switcher = icon.Parent.GameObject.AddComponent<ColorSwitcher>();
                    (switcher._graphic, switcher._activatedState, switcher._deactivatedState) = (lamp, Bytes(Palette.Success), Bytes(Palette.Muted));
                    showcase.Switchers.Add(switcher);
                });
                Tile(tiles, "Colours", "Colours", icon =>
                {
                    var bars = new Graphic[3];
                    for (var i = 0; i < bars.Length; i++)
                    {
                        // Heights are 40, 72 and 104. Taking half the height and subtracting 52
                        // gives centres at -32, -16 and 0, so the three bars stand on one line at
                        // -52 while their tops rise. Ref fills the array slot, which the switcher
                        // needs complete after the loop.
                        var height = 40 + (i * 32);
                        icon.Node($"Bar {i + 1}").Size(26, height).Position(-36 + (i * 36), (height / 2f) - 52).Pill().Fill(Color.White)
                            .Raycast(false).Ref(out bars[i]);
                    }

                    var switcher = icon.Parent.GameObject.AddComponent<ColorSwitcherMulti>();
                    (switcher._graphics, switcher._activatedState, switcher._deactivatedState) = (bars, Bytes(Palette.Primary), Bytes(Palette.Muted));
                    showcase.Switchers.Add(switcher);
                });
                Tile(tiles, "Picture", "Picture", icon =>
                {
                    Image star = null!;
                    // Starts with the same sprite that the switcher gets for its deactivated
                    // state.
                    icon.Image("Star", art.StarOff).Size(112).Raycast(false).Ref(out star);
                    var switcher = icon.Parent.GameObject.AddComponent<SpriteSwitcher>();
                    (switcher._image, switcher._activatedSprite, switcher._deactivatedSprite) = (star, art.StarOn, art.StarOff);
                    showcase.Switchers.Add(switcher);
                });
            })));

    /// <summary>
    /// The array is created first, filled by the row's callback and only then given to the panel,
    /// so the panel never receives empty slots. The toggles stand in it in question order, left to
    /// right.
    /// </summary>
    private static void ProgressCard(UiChildren c, Art art, WidgetsShowcase showcase) =>
        Card(c, "Level", "Level progress", "The one just answered pulses", body =>
        {
            var toggles = new ProgressToggle[5];
            body.Row("Questions", Space.Large, row => row.HorizontalLayout(Space.Large, TextAnchor.MiddleCenter).Height(128).Children(q =>
            {
                for (var i = 0; i < toggles.Length; i++)
                {
                    toggles[i] = Question(q, art, i);
                }
            }));
            // Starts empty; the label is passed to the driver as ProgressStatus.
            body.Label("Status", "", Theme.Text.Strong).Align(TextAlignment.Center).Wrap(false).Ref(out Label status);
            // The body's parent is the card itself, so the panel sits above both the row of
            // questions and the status label.
            var panel = body.Parent.GameObject.AddComponent<LevelProgressPanel>();
            panel._toggles = toggles;
            showcase.Progress = panel;
            showcase.ProgressStatus = status;
        });

    /// <summary>
    /// Builds one question: a tinted disc with its number, and over it a check picture that can be
    /// right or wrong. The index is zero-based and the name and number shown are one higher, so
    /// index 0 reads "1".
    /// </summary>
    private static ProgressToggle Question(UiChildren q, Art art, int index)
    {
        Image check = null!;
        var node = q.Node($"Question {index + 1}", n => n.Size(112).Image(art.Disc).Fill(Palette.SurfaceAlt).Raycast(false).Children(parts =>
        {
            parts.Label("Number", (index + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), Theme.Text.Heading.WithColor(Palette.TextSecondary))
                .Anchor(Anchors.Stretch).Align(TextAlignment.Center).Wrap(false);
            // Comes after the number and fills the node. Both marks are drawn on a full disc of
            // the same size as the base, so a visible mark covers the number.
            parts.Image("Check", art.Right).Anchor(Anchors.Stretch).Raycast(false).Ref(out check);
        }));
        // Used for display only: no transition and no input. Its graphic is the check image, while
        // the switcher below holds the two sprites for that same image; one component decides
        // whether there is a mark, the other which mark it is.
        var toggle = node.GameObject.AddComponent<Toggle>();
        toggle.Transition = TransitionMode.None;
        toggle.Interactable = false;
        toggle.Graphic = check;
        var switcher = node.GameObject.AddComponent<SpriteSwitcher>();
        (switcher._image, switcher._activatedSprite, switcher._deactivatedSprite, switcher._isNeedNativeSize) = (check, art.Right, art.Wrong, false);
        // Icon is the node's own disc image, not the check lying over it.
        var item = node.GameObject.AddComponent<ProgressToggle>();
        (item._toggle, item._switcher, item.Icon) = (toggle, switcher, node.Get<Image>());
        // Has to follow the wiring of the fields above. It does not end the item's use: the same
        // item is returned and handed to the panel.
        item.Dispose();
        return item;
    }

    private static void LoadersCard(UiChildren c, Art art, WidgetsShowcase showcase) =>
        Card(c, "Loaders", "Loading", "Two endless animations", body =>
            body.Row("Tiles", Space.Medium, row => row.HorizontalLayout(Space.Medium, TextAnchor.MiddleCenter, expandWidth: true).Children(tiles =>
            {
                Tile(tiles, "Spinner", "Spinner", icon =>
                {
                    icon.Image("Ring", art.Ring).Size(128).Raycast(false);
                    var loader = icon.Parent.GameObject.AddComponent<LoaderAnimation>();
                    // Looked up by name, so it must match the name given to the ring image above.
                    // The ring has to exist before this line runs.
                    loader._spinner = icon.Parent.Find("Ring");
                    showcase.Spinner = loader;
                }, height: 230);
                // The taller 230 leaves 166 for the icon area once the caption's 64 is taken off;
                // the default 180 would leave 116, less than the 128 ring next to it needs.
                Tile(tiles, "Bounce", "Bounce", icon =>
                {
                    // The bounce's heights are the widget's own; the stage scales them to the tile.
                    icon.Node("Stage", stage => stage.Size(0).Position(0, 12).Scale(0.75f).Children(st =>
                    {
                        // In the stage's own units the ball's lower edge is at -54 - 48 = -102,
                        // just above the shadow's centre at -104, so the ball starts out resting
                        // on it. Scaled by 0.75 and raised by 12, the shadow's centre lands at
                        // -66, inside the icon area's lower half of 83. The shadow comes first so
                        // that the ball is drawn over it.
                        st.Image("Shadow", art.Shadow).Size(120, 28).Position(0, -104).Raycast(false).Ref(out Image shadow);
                        st.Image("Ball", art.Ball).Size(96).Position(0, -54).Raycast(false);
                        // The component sits on the icon area, outside the scaled stage, but the
                        // two parts it gets are the stage's children.
                        var bouncer = icon.Parent.GameObject.AddComponent<LoadingAnimator>();
                        (bouncer._mainImage, bouncer._shadowImage) = (st.Parent.Find("Ball"), shadow);
                        showcase.Bouncer = bouncer;
                    }));
                }, height: 230);
            })));

    /// <summary>
    /// A row of two: a flexible column with title, bar and hint, and beside it the fixed box. The
    /// view and the opening animation are stored separately on the driver, and nothing here links
    /// one to the other.
    /// </summary>
    private static void GiftCard(UiChildren c, Art art, WidgetsShowcase showcase) =>
        Card(c, "Gift", "Gift progress", "Opens when the bar is full", body =>
            body.Row("Bar And Box", Space.Large, row => row.HorizontalLayout(Space.Large, TextAnchor.MiddleLeft, expandHeight: false).Height(168).Children(parts =>
            {
                parts.Column("Progress", Space.Small, column => column.FlexibleWidth().Children(p =>
                {
                    p.Label("Title", "", Theme.Text.Heading).Wrap(false).Ref(out Label title);
                    p.Node("Bar", bar => bar.Height(40).Children(b =>
                    {
                        b.Node("Track").Anchor(Anchors.Stretch).Pill().Fill(Palette.Muted).Raycast(false);
                        // The canvas group is on the area around the fill, so fading it leaves the
                        // track behind it untouched.
                        b.Node("Fill Area").Anchor(Anchors.Stretch).CanvasGroup().Ref(out CanvasGroup fillGroup).Children(area =>
                            area.Node("Fill").Anchor(Anchors.Stretch).Pill().HorizontalGradient(Palette.Warning, Palette.Primary).Raycast(false));
                        // The slider only displays a value: input and transition are off, and it
                        // has no handle.
                        var slider = bar.GameObject.AddComponent<Slider>();
                        slider.Transition = TransitionMode.None;
                        slider.Interactable = false;
                        // The path depends on the names of the two nodes above; it is resolved
                        // here because they exist by now. Renaming either one means changing this
                        // string.
                        slider.FillRect = (RectTransform)bar.Rect.Find("Fill Area/Fill")!;
                        // Added to the column and not to the bar, as the column holds both the
                        // title and the slider that the view is given.
                        var view = column.GameObject.AddComponent<GiftProgressView>();
                        (view._title, view._slider, view._fillPartGroup) = (title, slider, fillGroup);
                        showcase.Gift = view;
                    }));
                    // This starting text repeats the name and level of the "science" entry in
                    // Categories, so change them together.
                    p.Label("Hint", "Science opens at level 20", Theme.Text.Caption).Wrap(false).Ref(out Label hint);
                    showcase.GiftHint = hint;
                }));
                // The minimum width keeps the row from squeezing the box when the flexible column
                // wants more room.
                parts.Node("Box", box => box.Size(160).MinWidth(160).Children(b => GiftBox(b, art, showcase)));
            })));

    // The lid and its shadow hang from an anchor on the box's top, so their closed place is local zero.
    private static void GiftBox(UiChildren b, Art art, WidgetsShowcase showcase)
    {
        // First among the box's children, so it is drawn behind the others, and at alpha 0, so it
        // is not seen until something raises its group.
        b.Image("Glow", art.Glow).Size(200).Position(0, 30).Raycast(false).CanvasGroup(alpha: 0).Ref(out CanvasGroup glow);
        // The body is 96 high around -28, so its top edge is at 20. The lid, 34 high around 30,
        // spans 13 to 47 and overlaps that edge by 7, which leaves no gap while the box is closed.
        b.Node("Body", body => body.Size(120, 96).Position(0, -28).Rounded(Theme.Radius.Small).Gradient(Palette.Danger, Color.Lerp(Palette.Danger, Palette.TextPrimary, 0.3f))
            .Raycast(false).Children(r => r.Node("Ribbon").Size(22, 96).Fill(Palette.Warning).Raycast(false)));
        b.Node("Lid Anchor", anchor => anchor.Size(0).Position(0, 30).Children(a =>
        {
            // Made before the lid and narrower than it (120 against 140). Around the anchor it
            // spans -15 to -1, within the lid's -17 to 17, so the closed lid hides it.
            a.Node("Lid Shadow").Size(120, 14).Position(0, -8).Fill(Palette.Shadow.WithAlpha(0.35f)).Raycast(false).CanvasGroup().Ref(out CanvasGroup lidShadow);
            a.Node("Lid").Size(140, 34).Rounded(Theme.Radius.Small).Gradient(Color.Lerp(Palette.Danger, Color.White, 0.15f), Palette.Danger).Shadow(Theme.Elevation.Low)
                .Raycast(false).Children(l => l.Node("Ribbon").Size(22, 34).Fill(Palette.Warning).Raycast(false));
            // The animator sits on the box, while the lid positions it gets are relative to the
            // anchor. Its _shadowEnd is given the glow's group, not a second shadow, so the glow
            // is what that field acts on.
            var opening = b.Parent.GameObject.AddComponent<GiftOpeningAnimator>();
            opening._boxCover = a.Parent.Find("Lid");
            (opening._shadowStart, opening._shadowEnd) = (lidShadow, glow);
            (opening._pos1, opening._shadowPos, opening._pos2, opening._pos3) = (new(0, 20, 0), new(0, -6, 0), new(28, 46, 0), new(52, 22, 0));
            opening._rotate1 = new Vector3(0, 0, -24);
            showcase.GiftBox = opening;
        }));
    }

    private static void CategoryCard(UiChildren c, WidgetsShowcase showcase) =>
        Card(c, "Categories", "Category buttons", "A tap hands its category on", body =>
        {
            body.Row("Buttons", Space.Medium, row => row.HorizontalLayout(Space.Medium, TextAnchor.MiddleCenter, expandWidth: true).Height(160).Children(buttons =>
            {
                // Skips "general" and takes the next two, "history" and "science". The choice goes
                // by position, so reordering Categories changes which buttons appear.
                foreach (var category in Categories.Skip(1).Take(2))
                {
                    // The button is stored together with its category because it has not been
                    // initialized yet: its title stays blank until Initialize is called with that
                    // category.
                    showcase.CategoryButtons.Add((CategoryButton(buttons, category), category));
                }
            }));
            body.Label("Picked", "Tap a category", Theme.Text.Strong).Align(TextAlignment.Center).Wrap(false).Ref(out Label picked);
            showcase.Picked = picked;
        });

    /// <summary>
    /// Builds the look of one button from the category's colour, a darker slab under a lighter
    /// face, and returns the view with its three parts set. It leaves both the category and the
    /// click callback to Initialize.
    /// </summary>
    private static ShowcaseCategoryButton CategoryButton(UiChildren buttons, CategoryInfo category)
    {
        var colour = category.Color;
        GameObject shadow = null!;
        Label title = null!;
        var node = buttons.Node(category.Name, tile => tile.Height(150).Children(t =>
        {
            // Lies under the face and 10 units lower, so only a strip along the bottom shows,
            // which gives the button its depth.
            t.Node("Shadow").Anchor(Anchors.Stretch).Position(0, -10).Rounded(Theme.Radius.Medium).Fill(Color.Lerp(colour, Palette.TextPrimary, 0.45f))
                .Raycast(false).Ref(out shadow);
            t.Node("Face", face => face.Anchor(Anchors.Stretch).Rounded(Theme.Radius.Medium).Gradient(Color.Lerp(colour, Color.White, 0.2f), colour).Children(f =>
            {
                // Both circles are centred 72 from the right edge: 28 + 44 for this one and 54 +
                // 18 for the smaller. This one reaches 116 in from the edge, so the title's right
                // margin of 140 keeps long names 24 clear of it.
                f.Circle("Dot").Anchor(Anchors.Right).Size(88).Position(-28, 0).Fill(Color.White.WithAlpha(0.3f));
                f.Circle("Spot").Anchor(Anchors.Right).Size(36).Position(-54, 0).Fill(Color.White.WithAlpha(0.45f));
                f.Label("Title", "", Theme.Text.Title.WithColor(Palette.TextOnPrimary)).Anchor(Anchors.Stretch)
                    .Margin(36, 0, 140, 0).Align(TextAlignment.Left).Wrap(false).Ellipsis().Ref(out title);
            }));
        }));
        var button = node.GameObject.AddComponent<Button>();
        // The node has no graphic of its own, so the button is pointed at the face, found by name.
        button.TargetGraphic = node.Rect.Find("Face")!.GameObject.GetComponent<Graphic>();
        var view = node.GameObject.AddComponent<ShowcaseCategoryButton>();
        (view._button, view._title, view._shadow) = (button, title, shadow);
        return view;
    }

    /// <summary>
    /// Needs a list that was built with a vertical scrollbar. The bar is kept permanently present
    /// and starts invisible through a canvas group at alpha 0; the extension gets that group along
    /// with the scroll view.
    /// </summary>
    private static void Scrolling(UiNode list, WidgetsShowcase showcase)
    {
        var scroll = list.Get<ScrollRect>();
        scroll.ScrollbarVisibility = ScrollbarVisibility.Permanent;
        var group = scroll.VerticalScrollbar!.GameObject.AddComponent<CanvasGroup>();
        group.Alpha = 0;
        var extension = list.GameObject.AddComponent<ScrollViewExtension>();
        (extension._scrollView, extension._scrollBarGroup) = (scroll, group);
        showcase.Scroll = extension;
    }

    /// <summary>
    /// The frame shared by the cards: a padded panel with a header row, then whatever body adds
    /// below it. Body receives the panel's own children, so body.Parent is the card; ProgressCard
    /// relies on that.
    /// </summary>
    private static void Card(UiChildren c, string name, string heading, string caption, Action<UiChildren> body) =>
        c.Panel(name, card => card
            .Rounded(Theme.Radius.Large).Shadow()
            .Padding(Space.Large, Space.Medium, Space.Large, Space.Large)
            .VerticalLayout(Space.Small)
            .Children(s =>
            {
                s.Row("Header", Space.Medium, header => header.HorizontalLayout(Space.Medium, TextAnchor.MiddleLeft).Children(h =>
                {
                    h.Label("Heading", heading, Theme.Text.Heading).Wrap(false);
                    // Takes the width the heading leaves and is cut with an ellipsis, so a long
                    // caption cannot push the heading away.
                    h.Label("Caption", caption, Theme.Text.Caption).FlexibleWidth().Align(TextAlignment.Right).Wrap(false).Ellipsis();
                }));
                body(s);
            }));

    /// <summary>A tile with an icon area (its own coordinates, no layout, so widgets may move things in it) over a caption.</summary>
    private static void Tile(UiChildren tiles, string name, string caption, Action<UiChildren> icon, float height = 180) =>
        tiles.Node(name, tile => tile.Height(height).Rounded(Theme.Radius.Medium).Fill(Palette.SurfaceAlt).Children(t =>
        {
            // The bottom margin equals the caption's height of 64, so the two do not overlap;
            // change both together. The callback gets this area's children, which is why
            // icon.Parent in the cards means the icon area and not the tile.
            t.Node("Icon", area => area.Anchor(Anchors.Stretch).Margin(0, 0, 0, 64).Children(icon));
            t.Label("Caption", caption, Theme.Text.Caption).Anchor(Anchors.StretchBottom).Height(64).Align(TextAlignment.Center).Wrap(false);
        }));

    /// <summary>
    /// The switchers' colour fields take byte colours while the palette holds Color values, so the
    /// cards convert through here.
    /// </summary>
    private static Color32 Bytes(Color color)
    {
        var (r, g, b, a) = color.ToBytes();
        return new Color32(r, g, b, a);
    }

    /// <summary>
    /// Makes the nine sprites once, in its constructor, so the cards share them; the five
    /// questions, for example, use the same right and wrong sprites. The names must already be
    /// registered in the cache.
    /// </summary>
    private sealed class Art(Engine.Vector.VectorSpriteCache sprites)
    {
        public Engine.Rendering.Sprite Disc { get; } = WidgetsArt.Sprite(sprites, WidgetsArt.Disc);

        public Engine.Rendering.Sprite Right { get; } = WidgetsArt.Sprite(sprites, WidgetsArt.Right);

        public Engine.Rendering.Sprite Wrong { get; } = WidgetsArt.Sprite(sprites, WidgetsArt.Wrong);

        public Engine.Rendering.Sprite StarOn { get; } = WidgetsArt.Sprite(sprites, WidgetsArt.StarOn);

        public Engine.Rendering.Sprite StarOff { get; } = WidgetsArt.Sprite(sprites, WidgetsArt.StarOff);

        public Engine.Rendering.Sprite Ring { get; } = WidgetsArt.Sprite(sprites, WidgetsArt.Ring);

        public Engine.Rendering.Sprite Ball { get; } = WidgetsArt.Sprite(sprites, WidgetsArt.Ball);

        public Engine.Rendering.Sprite Shadow { get; } = WidgetsArt.Sprite(sprites, WidgetsArt.Shadow);

        public Engine.Rendering.Sprite Glow { get; } = WidgetsArt.Sprite(sprites, WidgetsArt.Glow);
    }
}

/// <summary>A category button of the showcase: the category's name as its title.</summary>
public sealed class ShowcaseCategoryButton : ACategoryButton
{
    public override void Initialize(CategoryInfo category, Action<CategoryInfo>? onClick)
    {
        // Checked before the base call, so a null category fails before anything is set up. A null
        // onClick is allowed and passed on.
        ArgumentNullException.ThrowIfNull(category);
        base.Initialize(category, onClick);
        // The title is written after the base call, so the category's name is what remains in it.
        // A label that is missing or already destroyed is skipped.
        if (_title.IsAlive())
        {
            _title.Text = category.Name;
        }
    }
}
