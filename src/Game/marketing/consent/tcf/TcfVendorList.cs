namespace Dravolt.Legal;

/// <summary>A purpose (or special purpose) of a vendor list.</summary>
public sealed record TcfPurpose(int Id, string Name, bool Consentable = true, bool RightToObject = true);

/// <summary>A feature (or special feature) of a vendor list.</summary>
public sealed record TcfFeature(int Id, string Name, string Description = "", string LegalDescription = "");

/// <summary>A stack: purposes and special features shown together.</summary>
public sealed record TcfStack(
    int Id,
    string Name,
    string Description,
    IReadOnlyDictionary<int, TcfPurpose> Purposes,
    IReadOnlyDictionary<int, TcfFeature> SpecialFeatures);

/// <summary>A vendor and what it declares.</summary>
public sealed record TcfVendor(
    int Id,
    string Name,
    IReadOnlyDictionary<int, TcfPurpose> Purposes,
    IReadOnlyDictionary<int, TcfPurpose> SpecialPurposes,
    IReadOnlyDictionary<int, TcfFeature> Features,
    IReadOnlyDictionary<int, TcfFeature> SpecialFeatures,
    DateTime? DeletedDate,
    int? OverflowHttpGetLimit);

/// <summary>What a stack's ids are resolved against.</summary>
public readonly record struct StackLookup(
    IReadOnlyDictionary<int, TcfPurpose> Purposes,
    IReadOnlyDictionary<int, TcfFeature> SpecialFeatures);

/// <summary>What a vendor's ids are resolved against.</summary>
public readonly record struct VendorLookup(
    IReadOnlyDictionary<int, TcfPurpose> Purposes,
    IReadOnlyDictionary<int, TcfPurpose> SpecialPurposes,
    IReadOnlyDictionary<int, TcfFeature> Features,
    IReadOnlyDictionary<int, TcfFeature> SpecialFeatures);

/// <summary>
/// A global vendor list as TC strings are decoded against it. A collection the list's source did not carry is null.
/// </summary>
public sealed class TcfVendorList
{
    public int GvlFormatVersion { get; init; }

    public int VendorListVersion { get; init; }

    public int TcfPolicyVersion { get; init; }

    /// <summary>The list's last update, UTC.</summary>
    public DateTime LastUpdated { get; init; } = DateTime.UnixEpoch;

    public IReadOnlyDictionary<int, TcfPurpose>? Purposes { get; init; }

    public IReadOnlyDictionary<int, TcfPurpose>? SpecialPurposes { get; init; }

    public IReadOnlyDictionary<int, TcfFeature>? Features { get; init; }

    public IReadOnlyDictionary<int, TcfFeature>? SpecialFeatures { get; init; }

    public IReadOnlyDictionary<int, TcfStack>? Stacks { get; init; }

    public IReadOnlyDictionary<int, TcfVendor>? Vendors { get; init; }

    /// <summary>The purpose under <paramref name="id"/>, or null when the list has none.</summary>
    public TcfPurpose? FindPurpose(int id) => Purposes is not null && Purposes.TryGetValue(id, out var purpose) ? purpose : null;
}
