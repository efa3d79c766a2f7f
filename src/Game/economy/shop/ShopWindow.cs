using Client.UI;
using Dravolt.Localizations;
using Dravolt.Tabs;
using Dravolt.Windows;
using Engine;
using Engine.UI;
using UI;

namespace Client.Shop;

/// <summary>
/// The shop: slides in over the screen that opened it, shows the player's counters when it has them, and calls the
/// opener's close action once it has been hidden. One instance is kept and initialised for every opening.
/// </summary>
/// <remarks>Public fields with a leading underscore are template settings.</remarks>
public class ShopWindow : BaseWindowAnimatedPos
{
    /// <summary>The lives counter shown in the shop, if any.</summary>
    public LivesPanel? _livesPanel;

    /// <summary>The crystals counter shown in the shop, if any.</summary>
    public CrystalPanel? _crystalPanel;

    /// <summary>The back button.</summary>
    public Button? _closeBtn;

    private Action? _onClose;
    private string? _placement;

    static ShopWindow() => HostState.Register(typeof(ShopWindow), ResetForTests);

    /// <summary>Raised each time the shop has been hidden.</summary>
    public static event Action? OnClosedWindow;

    /// <summary>The placement the opener gave, until the shop is hidden.</summary>
    public string? Placement => _placement;

    /// <summary>Prepares the shop for one opening from <paramref name="placement"/>; <paramref name="closeAction"/> runs when it has been hidden.</summary>
    public void Initialize(string? placement, Action? closeAction)
    {
        _placement = placement;
        _livesPanel?.OnActivate();
        _crystalPanel?.OnActivate();
        _onClose = closeAction;
    }

    public override void InitializeWindow(WindowsManager manager)
    {
        base.InitializeWindow(manager);
        _closeBtn?.OnClick.AddListener(OnBackButton);
    }

    public override void OnHided()
    {
        base.OnHided();
        _livesPanel?.OnDeactivate();
        _crystalPanel?.OnDeactivate();
        var onClose = _onClose;
        _onClose = null;
        _placement = null;
        onClose?.Invoke();
        OnClosedWindow?.Invoke();
    }

    internal static void ResetForTests() => OnClosedWindow = null;

    private void OnBackButton() => Close();

    /// <summary>The shop's template: a titled card with a back button, sliding in from the right and out to it.</summary>
    public static Template CreateTemplate() =>
        Ui.Template(nameof(ShopWindow), root =>
        {
            root.Anchor(Anchors.Stretch);
            var window = root.GameObject.AddComponent<ShopWindow>();
            window.IsDestroyAfterClose = false;
            window.PreInitializeAnimation(Side.Right, Side.Right);
            var space = Theme.Space;
            CanvasGroup content = null!;
            Button close = null!;
            root.Children(c => c.Panel("Card", card => card
                .Width(900).Rounded(Theme.Radius.Large).Shadow(Theme.Elevation.High)
                .Padding(space.XLarge).VerticalLayout(space.Large).FitHeight()
                .CanvasGroup().Ref(out content)
                .Children(s =>
                {
                    s.Label("Title", "Shop", Theme.Text.Title).Align(TextAlignment.Center).Wrap(false)
                        .Add<LocalizationText>(t => t.rule = new Rule
                        {
                            key = nameof(LockitKey.shop_title),
                            EmptyIfNotTranslate = true,
                            SkipChangeVisibleIfnNotTranslated = true,
                        });
                    s.Button("Close", "Close", ButtonStyle.Primary).Ref(out close);
                })));
            window._contentCanvasGroup = content;
            window._closeBtn = close;
        });
}
