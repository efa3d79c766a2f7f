/*
 * Relays a booster tap as an event, so the buttons need no reference to the gameplay.
 */
using Client.Core;
using Engine;

namespace Client.Gameplay;

/// <summary>Carries booster taps from the buttons to the running gameplay.</summary>
public sealed class BoostersManager
{
    private static BoostersManager? _instance;

    /// <summary>
    /// The registered callback drops the instance along with its subscribers; the next read of
    /// Instance builds an empty one.
    /// </summary>
    static BoostersManager() => HostState.Register(typeof(BoostersManager), () => _instance = null);

    public static BoostersManager Instance => _instance ??= new BoostersManager();

    public event Action<CurrencyType>? OnClickedBooster;

    public void ClickBooster(CurrencyType type) => OnClickedBooster?.Invoke(type);
}
