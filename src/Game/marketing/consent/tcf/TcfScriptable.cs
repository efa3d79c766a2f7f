namespace Dravolt.Legal;

/// <summary>
/// The vendor list that ships with the game, the configuration asset "TcfConfig": the list's versions, its last
/// update and the purposes the game knows.
/// </summary>
public sealed class TcfScriptable
{
    public const string ResourcePath = "TcfConfig";

    public int GvlFormatVersion { get; set; }

    public int VendorListVersion { get; set; }

    public int TcfPolicyVersion { get; set; }

    /// <summary>Milliseconds since 1970-01-01 00:00 UTC.</summary>
    public long LastUpdated { get; set; }

    public List<TcfPurposeRecord> Purposes { get; set; } = [];
}

/// <summary>One purpose of the asset.</summary>
public sealed class TcfPurposeRecord
{
    public int Id { get; set; }

    public string Name { get; set; } = "";

    public bool Consentable { get; set; }

    public bool RightToObject { get; set; }
}
