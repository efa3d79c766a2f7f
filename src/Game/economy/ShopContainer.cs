using System.Collections;
using Client.Core;
using Dravolt.DataManager;
using Dravolt.RemoteConfig;
using Dravolt.Tools;
using Dravolt.Windows;
using Engine;
using Engine.DI;
using Engine.Storage;
using UI;

namespace Client.Shop;

/// <summary>
/// The one place through which the game reads, spends and grants lives, stars and crystals. Each is kept by the
/// application data as a stored value (which decides spends and totals) and a shown value (which feeds the
/// counters and may lag behind a grant until its animation has played). Observers hear the type that changed.
/// Main thread only.
/// </summary>
public class ShopContainer : AObservable<CurrencyType>, IInitializable, ICurrencyShop
{
    private readonly AppData _appData;

    static ShopContainer() => HostState.Register(typeof(ShopContainer), ResetForTests);

    public ShopContainer(AppData appData)
    {
        ArgumentNullException.ThrowIfNull(appData);
        _appData = appData;
    }

    /// <summary>The game's facade, once it has initialised.</summary>
    public static ShopContainer? Instance { get; private set; }

    /// <summary>Raised after a spend with the type and the new stored total.</summary>
    public event Action<CurrencyType, int>? OnCurrencyUsed;

    /// <summary>Raised after every grant with the type and the new stored total (not the amount granted).</summary>
    public event Action<CurrencyType, int>? OnCurrencyAdded;

    /// <summary>
    /// Starts following the shown values (from the next frame) and becomes <see cref="Instance"/> and the counters'
    /// <see cref="CurrencyShop.Current"/>.
    /// </summary>
    public virtual void Initialize()
    {
        RoutineHost.StartRoutineStatic(InitializeRoutine());
        Instance = this;
        CurrencyShop.Install(this);
    }

    /// <summary>The shown value when <paramref name="isVisible"/>, else the stored one; 0 for a type without a value.</summary>
    public int GetCurrencyCount(CurrencyType type, bool isVisible = false) => isVisible ? GetVisiblePrefs(type) : GetPrefs(type);

    /// <summary>Adds <paramref name="count"/> (may be negative) to the stored value; with <paramref name="updateVisible"/> also to the shown one.</summary>
    public void AddCurrencyCount(CurrencyType type, int count, bool updateVisible = true)
    {
        var total = GetPrefs(type) + count;
        SetPrefs(type, total, updateVisible);
        OnCurrencyAdded?.Invoke(type, total);
    }

    public bool CanUseCurrencyCount(CurrencyType type, int count = 1) => GetPrefs(type) >= count;

    /// <summary>Spends <paramref name="count"/> when the stored value allows it (moving the shown value too); answers whether it did.</summary>
    public bool UseCurrencyCount(CurrencyType type, int count = 1)
    {
        var old = GetPrefs(type);
        if (old < count)
        {
            return false;
        }

        SetPrefs(type, old - count, updateVisible: true);
        OnCurrencyUsed?.Invoke(type, old - count);
        return true;
    }

    /// <summary>Brings the shown value of lives, stars or crystals up to the stored one; other types: nothing.</summary>
    public void UpdateVisible(CurrencyType type) => Value(type)?.UpdateVisible();

    /// <summary>Opens the <see cref="ShopWindow"/> for <paramref name="placement"/>; its close calls <paramref name="closeAction"/>.</summary>
    public void OpenShop(WindowsManager windowsManager, string placement, Action closeAction)
    {
        ArgumentNullException.ThrowIfNull(windowsManager);
        var shop = windowsManager.OpenWindow<ShopWindow>();
        shop.Initialize(placement, closeAction);
    }

    /// <inheritdoc cref="AppData.GetMinutesFormat"/>
    public string GetMinutesFormat() => AppData.GetMinutesFormat();

    /// <inheritdoc cref="AppData.GetHoursFormat"/>
    public string GetHoursFormat() => AppData.GetHoursFormat();

    /// <inheritdoc cref="AppData.FormatMinutes"/>
    public string FormatMinutes(int minutes, int seconds) => AppData.FormatMinutes(minutes, seconds);

    /// <inheritdoc cref="AppData.FormatHours"/>
    public string FormatHours(int hours, int minutes) => AppData.FormatHours(hours, minutes);

    /// <summary>The shown value of a type; 0 for a type without a value.</summary>
    public int GetVisiblePrefs(CurrencyType type) => Value(type)?.GetVisibleValue() ?? 0;

    internal static void ResetForTests()
    {
        CurrencyShop.Uninstall(Instance);
        Instance = null;
    }

    private ComplexPrefsInt? Value(CurrencyType type) => type switch
    {
        CurrencyType.Life => _appData.Lives,
        CurrencyType.Star => _appData.Stars,
        CurrencyType.Crystals => _appData.Cristals,
        _ => null,
    };

    private int GetPrefs(CurrencyType type) => Value(type)?.GetValue() ?? 0;


    private void SetPrefs(CurrencyType type, int value, bool updateVisible = true)
    {
        Value(type)?.Set(value, updateVisible);
        if (updateVisible)
        {
            UpdateObservers(type);
        }

        Prefs.Save();
    }

    /// <summary>Remote values are in force: every counter shows its currency again. The flag is not used.</summary>
    private void OnSaveDefaultConfig(bool success = true)
    {
        if (!RemoteConfigManager<RemoteKey>.IsInitialized)
        {
            return;
        }

        foreach (var type in Enum.GetValues<CurrencyType>())
        {
            UpdateObservers(type);
        }
    }

    private IEnumerator InitializeRoutine()
    {
        yield return null;
        if (RemoteConfigManager<RemoteKey>.SettedDefaultValues)
        {
            OnSaveDefaultConfig();
        }
        else
        {
            RemoteConfigManager<RemoteKey>.OnSetDefaultValues += OnSaveDefaultConfig;
        }

        _appData.Lives.OnVisibleChanged += _ => UpdateObservers(CurrencyType.Life);
        _appData.Cristals.OnVisibleChanged += _ => UpdateObservers(CurrencyType.Crystals);
        _appData.Stars.OnVisibleChanged += _ => UpdateObservers(CurrencyType.Star);
    }
}
