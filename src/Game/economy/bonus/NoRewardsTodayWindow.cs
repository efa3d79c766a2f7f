using Dravolt.Analytics;
using Dravolt.Windows;
using Engine.Tweens;
using Engine.UI;

namespace Client.Shop;

/// <summary>Tells the player, once a day, that today's bonus gifts are used up; the close callback runs once it has hidden.</summary>
/// <remarks>Public fields with a leading underscore are template settings.</remarks>
public partial class NoRewardsTodayWindow : BaseWindowAnimatedPosAlpha
{
    public Button? _okBtn;

    private Action? _onClose;

    public void Initialize(Action? onClose)
    {
        AnalyticsManager.BonusGiftShow();
        _onClose = onClose;
    }

    public override void InitializeWindow(WindowsManager manager)
    {
        base.InitializeWindow(manager);
        _okBtn?.OnClick.AddListener(() => Close());
    }

    /// <summary>Reports the close and closes; the close callback runs when the window has hidden.</summary>
    public override Sequence Close()
    {
        AnalyticsManager.BonusGiftAction("no_gift_close");
        var onClose = _onClose;
        _onClose = null;
        return base.Close(onClose);
    }
}
