using Client.Core;
using Dravolt.Windows;
using Engine;

namespace UI;

/// <summary>
/// What the currency counters ask of the game's currencies: the counts, the shown values, change notices, the shop,
/// and the translated formats of the countdowns. The game's currency facade implements it and installs itself in
/// <see cref="CurrencyShop"/>; in a scope it is injected under this interface too.
/// </summary>
public interface ICurrencyShop
{
    /// <summary>The shown value when <paramref name="isVisible"/>, else the stored one.</summary>
    int GetCurrencyCount(CurrencyType type, bool isVisible = false);

    /// <summary>Brings the shown value of <paramref name="type"/> up to the stored one.</summary>
    void UpdateVisible(CurrencyType type);

    void AddObserver(Dravolt.Tools.IObserver<CurrencyType>? observer);

    void RemoveObserver(Dravolt.Tools.IObserver<CurrencyType>? observer);

    /// <summary>Opens the shop through <paramref name="windowsManager"/> for <paramref name="placement"/>; its close calls <paramref name="closeAction"/>.</summary>
    void OpenShop(WindowsManager windowsManager, string placement, Action closeAction);

    /// <summary>Minutes and seconds with their translated units.</summary>
    string GetMinutesFormat();

    /// <summary>Hours and minutes with their translated units.</summary>
    string GetHoursFormat();

    /// <summary>The text of minutes and seconds with their translated units, which show as they stand.</summary>
    string FormatMinutes(int minutes, int seconds);

    /// <summary>The text of hours and minutes with their translated units, which show as they stand.</summary>
    string FormatHours(int hours, int minutes);
}

/// <summary>The installed currency facade of the counters; none until the game's facade initialises. Reset with the host.</summary>
public static class CurrencyShop
{
    static CurrencyShop() => HostState.Register(typeof(CurrencyShop), Reset);

    public static ICurrencyShop? Current { get; private set; }

    /// <summary>Installs <paramref name="shop"/>; a later call replaces it.</summary>
    public static void Install(ICurrencyShop shop)
    {
        ArgumentNullException.ThrowIfNull(shop);
        Current = shop;
    }

    /// <summary>Forgets <paramref name="shop"/> when it is the installed one.</summary>
    public static void Uninstall(ICurrencyShop? shop)
    {
        if (shop is not null && ReferenceEquals(Current, shop))
        {
            Current = null;
        }
    }

    private static void Reset() => Current = null;
}

/// <summary>What a counter's tap asks of the game's play: hold it while the shop shows.</summary>
public interface IGameplayPause
{
    /// <summary>Pauses (true) or resumes (false) the current gameplay.</summary>
    void SetPauseGameplay(bool active);
}

/// <summary>What the lives counter reads of the game's lives: their state, their countdowns and their events.</summary>
public interface ILivesCounter
{
    bool IsEnabled { get; }

    bool IsUnlimited { get; }

    int Count { get; }

    int DefaultCount { get; }

    TimeSpan UnlimitedTimer { get; }

    TimeSpan RestoreTimer { get; }

    event Action<TimeSpan>? OnUpdateUnlimitedTimer;

    event Action<TimeSpan>? OnUpdateRestoreTimer;

    event Action? OnRestore;

    void AddObserver(Dravolt.Tools.IObserver<CurrencyType>? observer);

    void RemoveObserver(Dravolt.Tools.IObserver<CurrencyType>? observer);
}
