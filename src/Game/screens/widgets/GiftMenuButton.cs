using Dravolt.Tools;
using Engine;

namespace Client.Views;

/// <summary>The Home page's bonus-gift button; its badge marks that the shop was not opened today.</summary>
public class GiftMenuButton : Component
{
    /// <summary>The settings key of the date the shop was last opened.</summary>
    public const string PrefsKeyLastShopWindowOpen = "last_opened_show_time";

    // The button's countdown, badge and attention animation are built with the Home page.

    /// <summary>The date the shop was last opened; the minimum date (then written) before the first time.</summary>
    public static DateTime LastOpenedShopWindowTime
    {
        get => PrefsExtensions.GetDate(PrefsKeyLastShopWindowOpen, DateTime.MinValue);
        set => PrefsExtensions.SetDate(PrefsKeyLastShopWindowOpen, value);
    }

    /// <summary>Stores today's date as the date the shop was last opened.</summary>
    public static void UpdateLastOpenedShopWindowTime() => LastOpenedShopWindowTime = Time.Now.Date;
}
