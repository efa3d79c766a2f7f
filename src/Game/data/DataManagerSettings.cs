using Engine.Assets;

namespace Dravolt.DataManager;

/// <summary>
/// The data manager's settings: the content hosts the game starts with, the hosts requests may go to, the body
/// limits of downloads and the attribution dashboard's host. Read from the configuration asset "DataManagerSettings" when it is shipped;
/// otherwise these defaults hold.
/// </summary>
public sealed class DataManagerSettings
{
    public const string ResourcePath = "DataManagerSettings";

    private Provider.ServerBodyLimits _bodyLimits = new();

    /// <summary>Base URLs of the content hosts in order of preference; none until our content server is set up.</summary>
    public List<string> DefaultHosts { get; set; } = [];

    /// <summary>Put before every request path on the content hosts.</summary>
    public string DatabasePrefix { get; set; } = "";

    /// <summary>Put after the prefix for text requests.</summary>
    public string DatabasePostfix { get; set; } = "";

    /// <summary>Host names (DNS names or addresses) requests may go to over https; loopback needs no entry and
    /// may also use http.</summary>
    public List<string> AllowedHosts { get; set; } = [];

    /// <summary>How large a download's body may be, per kind of answer (4 MiB for text, 16 MiB for pictures,
    /// 64 MiB for content bundles unless the asset says otherwise).</summary>
    public Provider.ServerBodyLimits BodyLimits
    {
        get => _bodyLimits;
        set => _bodyLimits = value ?? new();
    }

    /// <summary>The attribution service's dashboard host; empty while none is set.</summary>
    public string AttributionDashboardHost { get; set; } = "";

    /// <summary>The shipped asset, or the defaults when there is none (or no asset registry yet).</summary>
    public static DataManagerSettings LoadOrDefault()
    {
        var registry = Resources.Current;
        return registry?.Load<DataManagerSettings>(ResourcePath) ?? new DataManagerSettings();
    }
}
