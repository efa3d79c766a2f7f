namespace Dravolt.Legal;

/// <summary>A purpose id whose bit is set, with the vendor list's record for it (null when the list has none).</summary>
public readonly record struct TcPurposeEntry(int Id, TcfPurpose? Purpose);

/// <summary>A publisher restriction of the core segment: a purpose, how it is restricted and the vendors it binds.</summary>
public sealed record TcPublisherRestriction(int PurposeId, int RestrictionType, IReadOnlySet<int> Vendors);

/// <summary>The core segment of a TC string (version 2).</summary>
public sealed class TcCoreSegment
{
    public int Version { get; init; }

    public DateTime Created { get; init; }

    public DateTime LastUpdated { get; init; }

    public int CmpId { get; init; }

    public int CmpVersion { get; init; }

    public int ConsentScreen { get; init; }

    /// <summary>Two letters, "EN".</summary>
    public string ConsentLanguage { get; init; } = "";

    public int VendorListVersion { get; init; }

    public int TcfPolicyVersion { get; init; }

    public bool IsServiceSpecific { get; init; }

    public bool UseNonStandardTexts { get; init; }

    public IReadOnlySet<int> SpecialFeatureOptIns { get; init; } = new HashSet<int>();

    /// <summary>The purposes consented to, by ascending id.</summary>
    public IReadOnlyList<TcPurposeEntry> PurposesConsent { get; init; } = [];

    /// <summary>The purposes whose legitimate interest was made transparent (not objected to), by ascending id.</summary>
    public IReadOnlyList<TcPurposeEntry> PurposesLITransparency { get; init; } = [];

    public bool PurposeOneTreatment { get; init; }

    public string PublisherCountryCode { get; init; } = "";

    public IReadOnlySet<int> VendorConsents { get; init; } = new HashSet<int>();

    public IReadOnlySet<int> VendorLegitimateInterests { get; init; } = new HashSet<int>();

    public IReadOnlyList<TcPublisherRestriction> PublisherRestrictions { get; init; } = [];
}

/// <summary>A decoded TC string; only its core segment is read.</summary>
public sealed class TcString(TcCoreSegment core)
{
    public TcCoreSegment Core { get; } = core;
}

/// <summary>A TC string that cannot be decoded; the message says why.</summary>
public sealed class TcStringFormatException(string message, Exception? inner = null) : FormatException(message, inner);
