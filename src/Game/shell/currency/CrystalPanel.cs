using Client.Core;
using Engine.DI;
using Engine.UI;
using UI;

namespace Client.UI;

/// <summary>The crystals counter: the shown crystals in the short form, redrawn at every currency change of the facade.</summary>
public class CrystalPanel : CurrencyItemPanel
{
    /// <summary>The row of the panel.</summary>
    public HorizontalLayoutGroup? _horizontalLayoutGroup;

    private ICurrencyShop? _shopContainer;

    /// <summary>Raised by a tap, before the shop opens.</summary>
    public event Action OnClickEvent = () => { };

    public override CurrencyType CurrencyType => CurrencyType.Crystals;

    /// <summary>Takes the currency facade the panel shows.</summary>
    [Inject]
    public void Construct(ICurrencyShop shopContainer) => _shopContainer = shopContainer;

    public override void UpdateView(CurrencyType type)
    {
        if (_shopContainer is null)
        {
            return;
        }

        SetCountText(_shopContainer.GetCurrencyCount(CurrencyType.Crystals, isVisible: true));
        SetRightPadding(_horizontalLayoutGroup, ShowPlusObject());
    }

    public override void OnClick()
    {
        OnClickEvent();
        base.OnClick();
    }

    protected override void Start()
    {
        _shopContainer?.AddObserver(this);
        base.Start();
        UpdateView(CurrencyType.Crystals);
    }

    protected override void OnDestroy() => _shopContainer?.RemoveObserver(this);
}
