using Client.Shop;
using Client.Store;
using Dravolt;
using Dravolt.Ads;
using Dravolt.Store;
using Dravolt.Windows;
using Engine;
using Engine.DI;
using Engine.UI;
using Engine.Vector;

namespace Game.Desktop.Shop;

/// <summary>
/// The "shop" scene: the shop opens by itself over a page whose buttons open it again and open the bonus gift. The
/// store controller runs on the desktop's purchase service, which lists the packs at their default prices and
/// refuses every purchase; with no ad network, the bonus gift's video answers with the connection popup.
/// </summary>
public static class ShopScene
{
    public const string Name = "shop";

    public const string CanvasName = "Shop Canvas";

    /// <summary>The placement the scene opens the shop with.</summary>
    public const string Placement = "shop_scene";

    private const float HeaderHeight = 208f;

    private static ThemeSpacing Space => Theme.Space;

    public static void Build(Scene scene, Scope root)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(root);
        Theme.Current.Typography.Fonts.RegisterMissing();
        SceneTexts.StartEnglish();
        StartServices(root);

        var canvas = Ui.CreateCanvas(CanvasName);
        var demo = canvas.GameObject.AddComponent<ShopDemo>();
        demo.Windows = root.Resolve<WindowsManager>();
        demo.Shop = root.Resolve<ShopContainer>();
        Ui.Build(canvas).Node("Shop Demo", page => page.Anchor(Anchors.Stretch).Children(c =>
        {
            c.Node("Backdrop").Anchor(Anchors.Stretch).Gradient(Theme.Color.BackgroundTop, Theme.Color.BackgroundBottom).Raycast(false);
            c.Panel("Header", h => h
                .Anchor(Anchors.StretchTop).Height(HeaderHeight)
                .Rounded(new CornerRadii(0, 0, Theme.Radius.Large, Theme.Radius.Large)).Shadow()
                .Children(bar => bar.Column("Titles", 0, t => t.Anchor(Anchors.Stretch).Margin(Space.XLarge, Space.Large).Children(titles =>
                {
                    titles.Label("Title", "Shop", Theme.Text.Title).Wrap(false);
                    titles.Label("Subtitle", "The packs at the desktop store's prices, and the bonus gift", Theme.Text.Caption).Wrap(false).Ellipsis();
                }))));
            c.Panel("Card", card => card
                .Anchor(Anchors.StretchTop).Margin(Space.XLarge, HeaderHeight + Space.XLarge, Space.XLarge, 0)
                .Rounded(Theme.Radius.Large).Shadow().Padding(Space.XLarge).VerticalLayout(Space.Large).FitHeight()
                .Children(s =>
                {
                    s.Button("OpenShop", "Open the shop", ButtonStyle.Primary, demo.OpenShop);
                    s.Button("BonusGift", "Bonus gift", ButtonStyle.Secondary, demo.OpenBonusGift);
                }));
        }));
    }

    /// <summary>The lives as the game's start runs them, the store controller on the facade's purchase service and the default ad controller, once per host.</summary>
    private static void StartServices(Scope root)
    {
        var lives = root.Resolve<LivesController>();
        if (!lives.IsEnabled)
        {
            lives.Initialize();
        }

        if (StoreManager.GetController<ABaseIapController>() is null)
        {
            StoreManager.Initialize(new IapController(StoreManager.Platform));
        }

        if (AdsManager.GetController<IAdsController>() is null)
        {
            AdsManager.SetController(null);
        }
    }
}

/// <summary>The scene's buttons; the shop opens by itself on the first frame.</summary>
public sealed class ShopDemo : Component
{
    private bool _opened;

    public WindowsManager Windows { get; set; } = null!;

    public ShopContainer Shop { get; set; } = null!;

    public void OpenShop()
    {
        if (!Windows.IsOpened<ShopWindow>())
        {
            Shop.OpenShop(Windows, ShopScene.Placement, () => { });
        }
    }

    /// <summary>Opens the bonus gift as leaving the shop does when a video is ready.</summary>
    public void OpenBonusGift() => Windows.OpenWindow<BonusGiftWindow>().Initialize(null);

    protected override void Update()
    {
        if (_opened)
        {
            return;
        }

        _opened = true;
        OpenShop();
    }
}
