using Engine;

namespace Dravolt.Legal;

/// <summary>
/// The tracking-permission prompt of platforms that have one, on the persistent object "IdfaHelper". This platform
/// never prompts: tracking counts as allowed.
/// </summary>
public sealed class IdfaHelper : Component
{
    public const string ObjectName = "IdfaHelper";

    private static Action? _onIdfaRequested;

    static IdfaHelper() => HostState.Register(typeof(IdfaHelper), () => _onIdfaRequested = null);

    /// <summary>Raised after a prompt was answered; never raised here.</summary>
    public static event Action? OnIdfaRequested
    {
        add => _onIdfaRequested += value;
        remove => _onIdfaRequested -= value;
    }

    public bool IDFANeed => false;

    public bool IDFARequested => true;

    public bool IDFANeedRequest => false;

    public bool ATTSuccess => true;

    public void RequestIDFA()
    {
    }

    /// <summary>Makes the helper on a new persistent object.</summary>
    internal static IdfaHelper Create()
    {
        var host = new GameObject(ObjectName);
        DontDestroyOnLoad(host);
        return host.AddComponent<IdfaHelper>();
    }
}
