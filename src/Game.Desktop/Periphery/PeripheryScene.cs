/*
 * Lays out the periphery page in code and wires its parts to the PeripheryDemo component that runs
 * it. Build creates the canvas and root, Page adds the header and two columns, and the card
 * methods store the controls they create in the demo's properties. Page also passes back the empty
 * stage, which Build fills last with the skeleton demo or a placeholder figure. Nested callbacks
 * assign many of the locals, so the code depends on those callbacks running before the builder
 * calls return.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Engine.Vector;

namespace Game.Desktop.Periphery;

/// <summary>
/// The "periphery" scene: a long pooled grid of category tiles that scrolls by itself (500 records shown by the
/// grid's 14 views) on the left, and on the right a stage for the skeleton demo above the pool's figures.
/// </summary>
public static class PeripheryScene
{
    public const string Name = "periphery";

    /// <summary>The records in the grid.</summary>
    public const int RecordCount = 500;

    /// <summary>Every how many records one is marked new.</summary>
    public const int NewEvery = 9;

    /// <summary>
    /// Sets both the header's height and the body's top margin (208 + 32 = 240), so the cards move
    /// along when it changes.
    /// </summary>
    private const float HeaderHeight = 208f;
    private const float Margin = 32f;
    private const float Gap = 24f;
    /// <summary>
    /// The right column gets what this leaves: 1080 − 64 − 640 − 24 = 352 units. Widening the grid
    /// card narrows the skeleton stage and the pool figures by the same amount.
    /// </summary>
    private const float GridCardWidth = 640f;
    /// <summary>
    /// Also places the pool card, whose top margin is this height plus the gap, 1124 units.
    /// </summary>
    private const float SkeletonCardHeight = 1100f;

    private static ThemeSpacing Space => Theme.Space;

    /// <summary>
    /// Builds the skeleton demo into the stage it is given: the right-hand card's empty, masked, rounded panel
    /// (about 312 × 940 canvas units): the mascot by default. When none is set the stage shows a placeholder figure.
    /// </summary>
    public static Action<RectTransform>? AddSkeletonDemo { get; set; } = SkeletonDemo.Build;

    /// <summary>
    /// Reads AddSkeletonDemo while building, so a replacement or null has to be set before this
    /// call.
    /// </summary>
    public static void Build(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        Theme.Current.Typography.Fonts.RegisterMissing();
        var canvas = Ui.CreateCanvas("Periphery Canvas");
        PeripheryDemo demo = null!;
        RectTransform stage = null!;
        // The stage is assigned inside this factory and read right after it, so the factory must
        // have run by the time Instantiate returns. The demo component is added before Page
        // because the card methods write into it.
        EngineObject.Instantiate(() =>
        {
            var root = new GameObject("Periphery");
            root.AddComponent<RectTransform>().Stretch();
            demo = root.AddComponent<PeripheryDemo>();
            stage = Page(Ui.Build(root.Transform), demo);
            return root;
        }, canvas.Transform);

        if (AddSkeletonDemo is { } addSkeleton)
        {
            addSkeleton(stage);
        }
        else
        {
            Placeholder(Ui.Build(stage));
        }
    }

    /// <summary>
    /// Builds the backdrop, header and body, and returns the stage that SkeletonCard creates deep
    /// inside the body's callbacks.
    /// </summary>
    private static RectTransform Page(UiChildren c, PeripheryDemo demo)
    {
        RectTransform stage = null!;
        c.Node("Backdrop").Anchor(Anchors.Stretch).Gradient(Theme.Color.BackgroundTop, Theme.Color.BackgroundBottom).Raycast(false);
        c.Panel("Header", h => h
            .Anchor(Anchors.StretchTop).Height(HeaderHeight)
            .Rounded(new CornerRadii(0, 0, Theme.Radius.Large, Theme.Radius.Large)).Shadow()
            .Padding(Space.XLarge, Space.Medium, Space.XLarge, Space.Medium)
            .HorizontalLayout(Space.Medium, TextAnchor.MiddleLeft, expandWidth: false, expandHeight: false)
            .Children(bar =>
            {
                bar.Node("Badge", b => b.Size(112).MinWidth(112).Rounded(Theme.Radius.Medium)
                    .Gradient(Theme.Color.Accent, Color.Hex("#2D9CDB")).Shadow(Theme.Elevation.Low).Children(icon =>
                    {
                        // Four 22-unit squares centred 14 units off the middle leave a gap of 6
                        // between neighbours. The one with negative x and positive y is opaque,
                        // the other three are at 0.6.
                        foreach (var (x, y) in new[] { (-14f, 14f), (14f, 14f), (-14f, -14f), (14f, -14f) })
                        {
                            icon.Node($"Square {x} {y}").Anchor(Anchors.Center).Size(22).Position(x, y).Rounded(6)
                                .Fill(Theme.Color.Surface.WithAlpha(x < 0 && y > 0 ? 1f : 0.6f)).Raycast(false);
                        }
                    }));
                bar.Column("Titles", 0, t => t.FlexibleWidth().Children(titles =>
                {
                    titles.Label("Title", "Periphery", Theme.Text.Title).Wrap(false);
                    titles.Label("Subtitle", $"{RecordCount} categories, {BaseDynamicLibrary<CategoryTile, CategoryTileView>.PoolSize} views, one skeleton", Theme.Text.Caption)
                        .Wrap(false).Ellipsis();
                }));
            }));

        c.Node("Body", body => body.Anchor(Anchors.Stretch).Margin(Margin, HeaderHeight + Margin, Margin, Margin).Children(b =>
        {
            GridCard(b, demo);
            b.Node("Side", side => side.Anchor(Anchors.StretchRight).Width(1080f - (2 * Margin) - GridCardWidth - Gap).Children(s =>
            {
                stage = SkeletonCard(s);
                PoolCard(s, demo);
            }));
        }));
        return stage;
    }

    /// <summary>
    /// Builds the scrolling grid and gives the demo its status label, scroll rect, swapper and
    /// grid. Without the grid the demo's Start and Update return early, and the page stays still.
    /// </summary>
    private static void GridCard(UiChildren b, PeripheryDemo demo) =>
        b.Panel("Grid Card", card => card.Anchor(Anchors.StretchLeft).Width(GridCardWidth).Rounded(Theme.Radius.Large).Shadow().Children(c =>
        {
            c.Label("Heading", "Categories", Theme.Text.Heading).Anchor(Anchors.StretchTop).Height(60).Margin(28, 24, 28, 0).Wrap(false);
            demo.Status = c.Label("Status", "Laying out…", Theme.Text.Caption).Anchor(Anchors.StretchTop).Height(40).Margin(28, 88, 28, 0)
                .Wrap(false).Get<Label>();
            c.Node("Scroll", scroll =>
            {
                // The top margin of 140 clears the heading (24 to 84) and the status line (88 to
                // 128). SkeletonCard uses the same figures, which keeps the two cards aligned.
                scroll.Anchor(Anchors.Stretch).Margin(20, 140, 20, 20);
                // These four are filled by the callbacks below and then handed to the scroll rect,
                // swapper and grid, so the hierarchy has to be built before the components are
                // wired.
                RectTransform viewport = null!;
                RectTransform content = null!;
                DimensionEvents dimensions = null!;
                CategoryTileView template = null!;
                scroll.Children(s => s.Node("Viewport", v =>
                {
                    v.Anchor(Anchors.Stretch).Mask().Rounded(Theme.Radius.Medium).Fill(Theme.Color.SurfaceAlt);
                    viewport = v.Rect;
                    dimensions = v.GameObject.AddComponent<DimensionEvents>();
                    v.Children(inner => inner.Node("Content", n =>
                    {
                        // Anchored to the top, so the content's Y is the distance scrolled, which
                        // is how PeripheryDemo reads and writes it.
                        n.Anchor(Anchors.StretchTop).Height(0);
                        content = n.Rect;
                        n.Children(tiles => template = Tile(tiles));
                    }));
                }));

                var rect = scroll.GameObject.AddComponent<ScrollRect>();
                rect.Viewport = viewport;
                rect.Content = content;
                rect.Horizontal = false;
                rect.Vertical = true;
                var swapper = scroll.GameObject.AddComponent<DynamicScrollSwapper>();
                swapper._scroll = rect;
                swapper._gridRect = content;
                swapper._dimensionEvents = dimensions;
                var grid = scroll.GameObject.AddComponent<CategoryGrid>();
                grid._dynamicScrollSwapper = swapper;
                // The template sits inside the content but stays inactive, so VisibleRange would
                // skip it even if it were among the views.
                grid.InfoViewTemplate = template;
                grid._contentWrapper = scroll.GameObject;
                grid._topOffset = 16f;
                grid._buttonOffset = 16f;
                demo.Scroll = rect;
                demo.Swapper = swapper;
                demo.Grid = grid;
            });
        }));

    /// <summary>The tile template: switched off inside the content, anchored at its top centre.</summary>
    private static CategoryTileView Tile(UiChildren tiles)
    {
        CategoryTileView view = null!;
        tiles.Node("Tile", tile =>
        {
            // Two 252-unit columns take 504 of the 600 units left inside the grid card's margins
            // (640 − 40). The gradient here is provisional: CategoryTileView.Activate recolours it
            // from the record's palette.
            tile.Anchor(Anchors.Top).Size(252).Rounded(Theme.Radius.Medium).Gradient(Theme.Color.Warning, Theme.Color.Primary)
                .Shadow(Theme.Elevation.Low);
            var onPrimary = Theme.Text.Caption.WithColor(Theme.Color.TextOnPrimary);
            view = tile.GameObject.AddComponent<CategoryTileView>();
            view._background = tile.Get<Gradient>();
            // CategoryTileView.Awake adds its click listener through this field, so the button has
            // to be assigned before Awake runs; otherwise taps would not reach the demo's last-tap
            // label.
            view._button = tile.GameObject.AddComponent<Button>();
            view._button.Transition = TransitionMode.None;
            tile.Children(t =>
            {
                t.Circle("Glow").Anchor(Anchors.Right).Size(132).Position(-14, 34).Fill(Theme.Color.Surface.WithAlpha(0.2f));
                // The sample texts here and below are replaced when Activate binds a record, for
                // example with "#042", "Music" and its question count.
                view._number = t.Label("Number", "#000", Theme.Text.Strong.WithColor(Theme.Color.TextOnPrimary.WithAlpha(0.9f)))
                    .Anchor(Anchors.TopLeft).Size(150, 48).Position(22, -18).Wrap(false).Get<Label>();
                // Keeps the whole mark's GameObject, not its label, because SetNewIndicator
                // switches the pill and its text together.
                view._newMark = t.Node("New", mark => mark.Anchor(Anchors.TopRight).Size(78, 40).Position(-16, -22).Pill()
                    .Fill(Theme.Color.Surface).Children(m => m.Label("Text", "New", Theme.Text.Strong.WithSize(28).WithColor(Theme.Color.Primary))
                        .Anchor(Anchors.Stretch).Align(TextAlignment.Center).Wrap(false))).GameObject;
                view._name = t.Label("Name", "Category", Theme.Text.Heading.WithColor(Theme.Color.TextOnPrimary))
                    .Anchor(Anchors.StretchBottom).Height(60).Margin(22, 0, 22, 66).Wrap(false).AutoSize(30, 48).Get<Label>();
                view._questions = t.Label("Questions", "0 questions", onPrimary.WithColor(Theme.Color.TextOnPrimary.WithAlpha(0.85f)))
                    .Anchor(Anchors.StretchBottom).Height(40).Margin(22, 0, 22, 24).Wrap(false).Get<Label>();
            });
            tile.Active(false);
        });
        return view;
    }

    /// <summary>
    /// Builds the upper right card and returns its masked stage, leaving the content to Build.
    /// </summary>
    private static RectTransform SkeletonCard(UiChildren s)
    {
        RectTransform stage = null!;
        s.Panel("Skeleton Card", card => card.Anchor(Anchors.StretchTop).Height(SkeletonCardHeight).Rounded(Theme.Radius.Large).Shadow().Children(c =>
        {
            c.Label("Heading", "Skeleton", Theme.Text.Heading).Anchor(Anchors.StretchTop).Height(60).Margin(28, 24, 28, 0).Wrap(false);
            c.Label("Caption", "A looping clip", Theme.Text.Caption).Anchor(Anchors.StretchTop).Height(40).Margin(28, 88, 28, 0)
                .Wrap(false).Ellipsis();
            // Margins leave 352 − 40 = 312 by 1100 − 160 = 940 units. The default mascot needs 420
            // by 460, so the width decides its scale, about 0.74.
            stage = c.Node("Stage").Anchor(Anchors.Stretch).Margin(20, 140, 20, 20).Mask().Rounded(Theme.Radius.Medium).Fill(Theme.Color.SurfaceAlt).Rect;
        }));
        return stage;
    }

    /// <summary>
    /// Stands in when AddSkeletonDemo is null: a stick figure above two lines of text.
    /// </summary>
    private static void Placeholder(UiChildren stage) =>
        stage.Node("Placeholder", p => p.Anchor(Anchors.Stretch).Children(c =>
        {
            var ink = Theme.Color.TextSecondary.WithAlpha(0.45f);
            c.Node("Figure", f => f.Anchor(Anchors.Center).Size(200, 330).Position(0, 70).Children(figure =>
            {
                figure.Circle("Head").Anchor(Anchors.Top).Size(84).Position(0, 0).Fill(ink);
                // The limbs share points with the spine: the arms meet it at 0.62, between its
                // ends at 0.76 and 0.34, and the legs start at its lower end. Move these values
                // together or the figure comes apart.
                figure.Line("Spine", 12, new Vector2(0.5f, 0.76f), new Vector2(0.5f, 0.34f)).Anchor(Anchors.Stretch).Fill(ink);
                figure.Line("Arms", 12, new Vector2(0.08f, 0.44f), new Vector2(0.5f, 0.62f), new Vector2(0.92f, 0.44f)).Anchor(Anchors.Stretch).Fill(ink);
                figure.Line("Legs", 12, new Vector2(0.18f, 0f), new Vector2(0.5f, 0.34f), new Vector2(0.82f, 0f)).Anchor(Anchors.Stretch).Fill(ink);
            }));
            // The title begins 120 units above the bottom, just clear of the hint, which fills 36
            // to 116. The figure is shifted up by 70 to leave them room.
            c.Label("Title", "Skeleton demo", Theme.Text.Strong.WithColor(Theme.Color.TextSecondary)).Anchor(Anchors.StretchBottom).Height(50)
                .Margin(16, 0, 16, 120).Align(TextAlignment.Center).Wrap(false);
            c.Label("Hint", "A skeleton player attaches here", Theme.Text.Caption).Anchor(Anchors.StretchBottom).Height(80)
                .Margin(24, 0, 24, 36).Align(TextAlignment.Center);
        }));

    /// <summary>
    /// Fills the rest of the right column. The demo writes records, views and rows in Start, the
    /// first row as scrolling changes it, and the last tap when a tile is clicked.
    /// </summary>
    private static void PoolCard(UiChildren s, PeripheryDemo demo) =>
        s.Panel("Pool Card", card => card.Anchor(Anchors.Stretch).Margin(0, SkeletonCardHeight + Gap, 0, 0).Rounded(Theme.Radius.Large).Shadow()
            .Padding(28, 24, 28, 28).VerticalLayout(Space.Small).Children(c =>
            {
                c.Label("Heading", "Pool", Theme.Text.Heading).Wrap(false);
                demo.Records = Figure(c, "Records");
                demo.Views = Figure(c, "Views");
                demo.Rows = Figure(c, "Rows");
                demo.FirstRow = Figure(c, "First row");
                demo.LastTap = Figure(c, "Last tap");
                // ShowProgress measures the thumb's parent, so the thumb must stay a direct child
                // of the track. Its starting width of 18 equals the track's height, the minimum
                // ShowProgress keeps, and the left anchor makes it grow to the right.
                c.Node("Track", track => track.Height(18).Pill().Fill(Theme.Color.Muted).Children(t =>
                    demo.Thumb = t.Node("Thumb").Anchor(Anchors.StretchLeft).Width(18).Pill().Fill(Theme.Color.Accent).Rect));
            }));

    /// <summary>
    /// Adds one name and value row and returns the value label for the demo to update. The flexible
    /// name takes the spare width, which pushes the value to the right edge; the dash stays until
    /// something is written.
    /// </summary>
    private static Label Figure(UiChildren c, string name)
    {
        Label value = null!;
        c.Row(name, Space.Small, row => row.Height(48).Children(r =>
        {
            r.Label("Name", name, Theme.Text.Caption).FlexibleWidth().Wrap(false);
            value = r.Label("Value", "—", Theme.Text.Strong).Align(TextAlignment.Right).Wrap(false).Get<Label>();
        }));
        return value;
    }
}
