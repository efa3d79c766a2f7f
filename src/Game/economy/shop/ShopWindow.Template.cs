/*
 * Builds the shop page as a tree of nodes and stores the parts that code needs later in the
 * template fields of the window and its product views. CreateTemplate lays out the backdrop, the
 * header and the scrolled body, and calls Garland, Row, Pack and RemoveAds for the larger pieces.
 * Results leave the nested callbacks through captured locals and fields, so each callback must
 * have run before its enclosing call returns. Prices and counts start empty and offer parts
 * inactive; the views' UpdateView fills and toggles them once a product is bound.
 */
using Client.UI;
using Client.Views;
using Dravolt.Localizations;
using Dravolt.Tabs;
using Engine;
using Engine.UI;
using Engine.Vector;
using UI;

namespace Client.Shop;

public partial class ShopWindow
{
    public const float PackWidth = 300f;
    public const float PackHeight = 380f;
    /// <summary>
    /// Three packs and the two gaps between them: 900 plus twice PackSpacing. The counters row, the
    /// remove-ads card and the column's side padding are derived from it, so another number of
    /// packs per row means changing this together with the loop in Row and the slots in
    /// CreateTemplate.
    /// </summary>
    public const float RowWidth = (3 * PackWidth) + (2 * PackSpacing);

    /// <summary>
    /// The shop's template: a full-screen page with the back button, the title and both counters at the top, and the
    /// scrolled packs under them; it slides in from the right and out to it.
    /// </summary>
    public static Template CreateTemplate() =>
        Ui.Template(nameof(ShopWindow), root =>
        {
            root.Anchor(Anchors.Stretch);
            var window = root.GameObject.AddComponent<ShopWindow>();
            window.IsDestroyAfterClose = false;
            window.PreInitializeAnimation(Side.Right, Side.Right);
            // Done before any node is built, because the pack cards further down draw
            // CurrencyArt's icons by name.
            CurrencyArt.EnsureRegistered(UiSystem.Current.VectorSprites);
            var space = Theme.Space;
            // Filled by index while the rows are built: crystals take 0 to 2 and lives 3 to 5.
            // Code that walks the window's product views therefore meets them in this order.
            var views = new ProductView[6];
            root.Children(c =>
            {
                c.Node("Backdrop").Anchor(Anchors.Stretch).Gradient(Theme.Color.BackgroundTop, Theme.Color.BackgroundBottom);
                c.Panel("Header", h => h.Anchor(Anchors.StretchTop).Height(300)
                    .Rounded(new CornerRadii(0, 0, Theme.Radius.Large, Theme.Radius.Large)).Shadow()
                    .Children(parts =>
                    {
                        window._closeBtn = parts.Button("Back", "<", ButtonStyle.Ghost).Anchor(Anchors.TopLeft).Size(112)
                            .Position(40, -40).Get<StyledButton>();
                        Localized(parts.Label("Title", "Shop", Theme.Text.Title).Anchor(Anchors.Top).Size(600, 112).Position(0, -40)
                            .Align(TextAlignment.Center).Wrap(false), LockitKey.shop_title);

                        // The window's field takes an array, so the single garland is wrapped in
                        // one.
                        window._christmasLightsAnimation = [Garland(parts)];

                        // The counters only show the player's currencies here: they take no taps.
                        parts.Node("Counters", row => row.Anchor(Anchors.Bottom).Size(RowWidth, 120).Position(0, 24)
                            .CanvasGroup(blocksRaycasts: false)
                            .Children(counters =>
                            {
                                // The two counters mirror each other: each is moved from the
                                // centre by half a counter's width plus XLarge, which leaves a gap
                                // of twice XLarge between them.
                                window._livesPanel = counters.Template(CurrencyPanels.LivesPanel("shop")).Anchor(Anchors.Center)
                                    .Position(-(CurrencyPanels.Width / 2) - space.XLarge, 0).Get<LivesPanel>();
                                window._crystalPanel = counters.Template(CurrencyPanels.CrystalPanel("shop")).Anchor(Anchors.Center)
                                    .Position((CurrencyPanels.Width / 2) + space.XLarge, 0).Get<CrystalPanel>();
                            }));
                        // No plus signs: the player is in the shop already.
                        window._livesPanel!._isEnabledPlusObject = false;
                        window._crystalPanel!._isEnabledPlusObject = false;
                    }));
                // The top margin of 320 clears the header's height of 300 and leaves 20 between
                // them. The canvas group is kept so that the window can address the whole body at
                // once.
                window._contentCanvasGroup = c.Node("Body", body => body.Anchor(Anchors.Stretch).Margin(0, 320, 0, 0).CanvasGroup()
                    .Children(parts =>
                    {
                        parts.ScrollList("Scroll", column =>
                        {
                            // Both side paddings are half of what the reference width leaves
                            // beside a row, which centres the rows and makes the column's inner
                            // width exactly RowWidth.
                            column.Padding((UiSystem.ReferenceSize.X - RowWidth) / 2, space.Large, (UiSystem.ReferenceSize.X - RowWidth) / 2, space.XXLarge)
                                .With<VerticalLayoutGroup>(l => l.Spacing = space.Medium);
                            // The layout parts of the column are handed to the window along with
                            // those of the two rows, so renaming or nesting the column means
                            // updating these fields too.
                            window._contentScrollRect = column.Rect;
                            window._bigLayout = column.Get<VerticalLayoutGroup>();
                            window._sizeFitterBigLayout = column.Get<ContentSizeFitter>();
                            column.Children(rows =>
                            {
                                Section(rows, "CrystalsTitle", "Crystals", LockitKey.shop_gems);
                                window._crystalsRowLayout = Row(rows, "Crystals", CurrencyArt.Gem, views, 0);
                                Section(rows, "LivesTitle", "Lives", LockitKey.shop_hearts);
                                window._livesRowLayout = Row(rows, "Lives", CurrencyArt.Heart, views, 3);
                                window._removeAdsProductView = RemoveAds(rows, window);
                            });
                        }, scrollbar: false).Anchor(Anchors.Stretch);
                        // A cover for the body in the backdrop's own colours. It starts inactive
                        // and lets taps through, so it has no effect until something activates it.
                        window._bgForFrameLag = parts.Node("FrameLag").Anchor(Anchors.Stretch)
                            .Gradient(Theme.Color.BackgroundTop, Theme.Color.BackgroundBottom).Raycast(false).Active(false).GameObject;
                    })).Get<CanvasGroup>();
            });
            // Assigned only after the tree is built, when both Row calls have filled their slots.
            window._productViews = views;
        });

    /// <summary>A string of lights along the header's lower edge.</summary>
    private static ChristmasLightsAnimation Garland(UiChildren parts)
    {
        const int count = 13;
        Color[] colors = [Theme.Color.Danger, Theme.Color.Warning, Theme.Color.Success, Theme.Color.Accent];
        var lights = new Image[count];
        // Starts inactive, so the lights stay unseen until their object is activated.
        var garland = parts.Node("ChristmasLights", g => g.Anchor(Anchors.StretchBottom).Height(28).Position(0, -14).Active(false)
            .Children(row =>
            {
                for (var i = 0; i < count; i++)
                {
                    // The middle of the light's equal share of the width: about 0.04 for the
                    // first, 0.5 for the seventh and 0.96 for the last, so both ends keep the same
                    // half-share margin.
                    var x = (i + 0.5f) / count;
                    // Subtracting 11, half the light's size of 22, puts its centre rather than its
                    // left edge on that point. The alternating 4 up and down makes the string
                    // zigzag.
                    lights[i] = row.Image($"Light {i + 1}").Anchor(Anchors.Left).Size(22).Rotate(45)
                        .Position((x * UiSystem.ReferenceSize.X) - 11, (i % 2 == 0 ? -4 : 4)).Raycast(false)
                        .Get<Image>();
                    // The four colours repeat: the fifth light takes the first colour again, and
                    // so does the thirteenth, so both ends match.
                    lights[i].Color = colors[i % colors.Length];
                }
            }));
        var animation = garland.GameObject.AddComponent<ChristmasLightsAnimation>();
        animation._lights = lights;
        return animation;
    }

    /// <summary>
    /// Callers create the label with a plain English text first and tie it to its key here.
    /// </summary>
    private static void Localized(UiNode label, LockitKey key) =>
        label.FollowLanguage(key);

    private static void Section(UiChildren rows, string name, string text, LockitKey key) =>
        Localized(rows.Label(name, text, Theme.Text.Heading.WithColor(Theme.Color.TextOnPrimary)).Height(72).Wrap(false), key);

    /// <summary>
    /// Builds one row of three packs and writes their views into the shared array from index first
    /// on, so first + 2 must lie inside the array. The array is changed in place; only the row's
    /// layout group is returned.
    /// </summary>
    private static HorizontalLayoutGroup Row(UiChildren rows, string name, string icon, ProductView[] views, int first)
    {
        // Set inside the callback, which has to run before Node returns; otherwise the caller
        // would get null.
        HorizontalLayoutGroup layout = null!;
        rows.Node(name, row =>
        {
            row.Size(RowWidth, PackHeight).MinHeight(PackHeight).HorizontalLayout(PackSpacing, TextAnchor.UpperLeft);
            layout = row.Get<HorizontalLayoutGroup>();
            row.Children(packs =>
            {
                for (var i = 0; i < 3; i++)
                {
                    // The loop index is also the pack's size step, so the icons grow from left to
                    // right.
                    views[first + i] = Pack(packs, $"Pack {i + 1}", icon, i);
                }
            });
        });
        return layout;
    }

    /// <summary>
    /// The size is a step from 0 to 2, not a length in pixels; it affects nothing but the icon.
    /// </summary>
    private static ProductView Pack(UiChildren packs, string name, string icon, int size)
    {
        ProductView view = null!;
        packs.Panel(name, card =>
        {
            card.Size(PackWidth, PackHeight).Rounded(Theme.Radius.Large).Shadow(Theme.Elevation.Low);
            view = card.GameObject.AddComponent<ProductView>();
            view._rect = card.Rect;
            // The gradient belongs to the offer look: it is disabled here, and UpdateView enables
            // it while a regular product is set.
            view._bgGradient = card.GameObject.AddComponent<Gradient>();
            view._bgGradient.StartColor = Color.White;
            view._bgGradient.EndColor = Theme.Color.SurfaceAlt;
            view._bgGradient.Enabled = false;
            // UpdateView picks between these two for the price button and its shadow, so setting
            // the graphics' colours directly would be overwritten at the next update.
            view._priceBgColor = Theme.Color.Primary;
            view._salePriceBgColor = Theme.Color.Danger;
            // Gives 110, 130 and 150 for the three steps.
            var iconSide = 110 + (size * 20);
            card.Children(parts =>
            {
                // Smaller icons sit lower by half the size they lack: the offsets are -48, -38 and
                // -28. Offset and half side always add up to 103, which keeps the three icons
                // centred on one line. The 150 is the largest side, so it must change along with
                // the steps.
                parts.Node("Icon").Anchor(Anchors.Top).Size(iconSide).Position(0, -28 - ((150 - iconSide) / 2f)).Vector(icon).Raycast(false);
                view._counter = parts.Label("Count", "", Theme.Text.Title).Anchor(Anchors.Top).Size(PackWidth - 32, 64).Position(0, -182)
                    .Align(TextAlignment.Center).Wrap(false).Get<Label>();
                view._saleObject = parts.Node("Sale", s => s.Anchor(Anchors.TopRight).Size(96, 48).Position(-20, -36).Pill()
                    .Fill(Theme.Color.Danger).Raycast(false).Active(false)).GameObject;
                view._timerObject = parts.Node("Timer", t => t.Anchor(Anchors.TopLeft).Size(150, 44).Position(95, -36).Pill()
                    .Fill(Theme.Color.TextPrimary).Raycast(false).Active(false)
                    .Children(text => view._timerTitle = text.Label("Text", "", Theme.Text.Caption.WithColor(Theme.Color.TextOnPrimary))
                        .Anchor(Anchors.Stretch).Align(TextAlignment.Center).Wrap(false).Get<Label>())).GameObject;
                view._originalPriceObject = parts.Node("OriginalPrice", o => o.Anchor(Anchors.Top).Size(PackWidth - 32, 40).Position(0, -20)
                    .Active(false)
                    .Children(text => view._originalPrice = text.Label("Text", "", Theme.Text.Caption.WithColor(Theme.Color.TextSecondary))
                        .Anchor(Anchors.Stretch).Align(TextAlignment.Center).Wrap(false).Get<Label>())).GameObject;
                // As large as the price button but 6 units lower and added before it, so a strip
                // shows beneath as its shadow. UpdateView recolours it with the same alpha.
                view._shadow = parts.Node("PriceShadow").Anchor(Anchors.Bottom).Size(PackWidth - 48, 88).Position(0, 22).Pill()
                    .Fill(Theme.Color.Primary.WithAlpha(ProductView.ShadowAlpha)).Raycast(false).Graphic;
                var price = parts.Button("Price", "", ButtonStyle.Primary).Anchor(Anchors.Bottom).Size(PackWidth - 48, 88).Position(0, 28)
                    .Get<StyledButton>();
                view._button = price;
                view._price = price.Label;
                // The button's own graphic, so that UpdateView can switch it between the regular
                // and the sale colour.
                view._priceBg = price.TargetGraphic;
            });
        });
        return view;
    }

    /// <summary>
    /// Builds the remove-ads card and returns its view. The window is passed in because the moving
    /// highlight is stored on it and not on the view.
    /// </summary>
    private static RemoveAdsProductView RemoveAds(UiChildren rows, ShopWindow window)
    {
        RemoveAdsProductView view = null!;
        rows.Panel("RemoveAds", card =>
        {
            // The mask hides the highlight while it rests outside the card. Its pivot of -1.5 with
            // a width of 60 puts its left edge 90 units to the right of its position.
            card.Size(RowWidth, 220).MinHeight(220).Rounded(Theme.Radius.Large).Shadow(Theme.Elevation.Low).Mask();
            view = card.GameObject.AddComponent<RemoveAdsProductView>();
            view._rect = card.Rect;
            // Reuses the image the panel already has. The template sets neither background sprite,
            // so UpdateView keeps this picture with and without an offer.
            view._bg = card.GameObject.GetComponent<Image>();
            card.Children(parts =>
            {
                // This wrapper and the offer's are opposites: UpdateView activates exactly one of
                // them, and the card starts in the state without an offer.
                view._defaultObjectWrapper = parts.Node("Default", d => d.Anchor(Anchors.Stretch).Children(mark =>
                    mark.Node("Badge", b => b.Anchor(Anchors.Left).Size(140).Position(48, 0).Rounded(Theme.Radius.Medium)
                        .Fill(Theme.Color.Accent).Raycast(false).Children(x => x.Label("Text", "AD", Theme.Text.Title.WithColor(Theme.Color.TextOnPrimary))
                            .Anchor(Anchors.Stretch).Align(TextAlignment.Center).Wrap(false))))).GameObject;
                view._saleObjectWrapper = parts.Node("Offer", o => o.Anchor(Anchors.Stretch).Active(false)).GameObject;
                var title = parts.Label("Title", "No ads", Theme.Text.Title).Anchor(Anchors.Left).Size(420, 90).Position(220, 0)
                    .Wrap(false);
                Localized(title, LockitKey.special_offer_no_ads);
                view._textRemoveAds = title.Get<Label>();
                view._timerObject = parts.Node("Timer", t => t.Anchor(Anchors.Left).Size(200, 44).Position(220, -44).Active(false)
                    .Children(text => view._timerTitle = text.Label("Text", "", Theme.Text.Caption).Anchor(Anchors.Stretch).Wrap(false).Get<Label>()))
                    .GameObject;
                // The offset of 64 is half the price button's height plus half of this label's, 44
                // + 20, so the regular price sits directly on top of the button.
                view._originalPriceObject = parts.Node("OriginalPrice", o => o.Anchor(Anchors.Right).Size(240, 40).Position(-40, 64).Active(false)
                    .Children(text => view._originalPrice = text.Label("Text", "", Theme.Text.Caption).Anchor(Anchors.Stretch)
                        .Align(TextAlignment.Center).Wrap(false).Get<Label>())).GameObject;
                var price = parts.Button("Price", "", ButtonStyle.Primary).Anchor(Anchors.Right).Size(240, 88).Position(-40, 0)
                    .Get<StyledButton>();
                view._button = price;
                view._price = price.Label;
                // At rest just past the right edge; the entry starts it a card's width to the left of that.
                window._removeAdsBlick = parts.Node("Blick").Anchor(Anchors.Right).Pivot(-1.5f, 0.5f).Size(60, 220).Position(BlickEndX, 0)
                    .Fill(Color.White.WithAlpha(0.45f)).Raycast(false).Rect;
            });
        });
        return view;
    }
}
