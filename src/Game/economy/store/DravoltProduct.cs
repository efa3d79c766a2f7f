/*
 * Holds a product in two stages: the entry the game declares in its catalogue, and the product
 * with its store id, price and purchase details. The entry's three constructors differ only in how
 * the product type is given, and two of them convert it and chain to the first, where the checks
 * are. A DravoltProduct is built from a definition and metadata, or straight from an entry when
 * the default price has to serve. Its purchase fields start empty and are set after construction,
 * once a purchase has completed.
 */
using System.Globalization;
using Platform.Store;

namespace Dravolt.Store;

/// <summary>One entry of the game's catalogue.</summary>
public sealed class DravoltBuilderProduct
{
    public DravoltBuilderProduct(
        string id,
        DravoltProductType productType,
        IReadOnlyDictionary<DravoltIdsType, string> storeIds,
        float defaultPrice,
        string? name = null,
        string? description = null,
        DravoltProductFuncType productFuncType = DravoltProductFuncType.None)
    {
        // The two chained constructors reach these checks too, so an entry has an id and a store
        // id map however it was made.
        ArgumentNullException.ThrowIfNull(id);
        ArgumentNullException.ThrowIfNull(storeIds);
        Id = id;
        ProductType = productType;
        // The map is kept by reference, so a caller that changes its dictionary later changes this
        // entry as well.
        StoreIds = storeIds;
        ProductFuncType = productFuncType;
        DefaultPrice = defaultPrice;
        Name = name;
        Description = description;
    }

    /// <summary>The same entry with the product type given as its plain number.</summary>
    public DravoltBuilderProduct(
        string id,
        int productType,
        IReadOnlyDictionary<DravoltIdsType, string> storeIds,
        float defaultPrice,
        string? name = null,
        string? description = null,
        DravoltProductFuncType productFuncType = DravoltProductFuncType.None)
        : this(id, (DravoltProductType)productType, storeIds, defaultPrice, name, description, productFuncType)
    {
    }

    /// <summary>The same entry with the product type in the purchase service's form.</summary>
    public DravoltBuilderProduct(
        string id,
        StoreProductKind productType,
        IReadOnlyDictionary<DravoltIdsType, string> storeIds,
        float defaultPrice,
        string? name = null,
        string? description = null,
        DravoltProductFuncType productFuncType = DravoltProductFuncType.None)
        : this(id, productType.ToProductType(), storeIds, defaultPrice, name, description, productFuncType)
    {
    }

    public string Id { get; }

    public DravoltProductType ProductType { get; }

    /// <summary>
    /// A store may be missing from the map; code that looks up the Google Play id falls back to Id.
    /// </summary>
    public IReadOnlyDictionary<DravoltIdsType, string> StoreIds { get; }

    /// <summary>
    /// Independent of ProductType: special_offer is a NonConsumable that also carries NoAds, while
    /// a plain pack has None.
    /// </summary>
    public DravoltProductFuncType ProductFuncType { get; }

    /// <summary>US dollars.</summary>
    public float DefaultPrice { get; }

    public string? Name { get; }

    public string? Description { get; }
}

#pragma warning disable SA1300, IDE1006 // field names as the store reports them
/// <summary>
/// The id is the game's own key, the one grants are chosen by, and storeSpecificId is the one the
/// store sells under. PurchaseServicePlatform sets enabled to false on the placeholder it builds
/// for a failed purchase of an id the service does not know.
/// </summary>
public sealed record DravoltProductDefinition(string id, string storeSpecificId, DravoltProductType type, bool enabled);

/// <summary>
/// The price comes twice, as text to show and as a number to count with: an entry at 0.99f gives
/// "$0.99" and 0.99.
/// </summary>
public sealed record DravoltProductMetadata(
    string priceString,
    string? localizedTitle,
    string? localizedDescription,
    string isoCurrencyCode,
    decimal localizedPrice);
#pragma warning restore SA1300, IDE1006

/// <summary>A product as the store reports it; the purchase record is filled for a completed purchase.</summary>
public sealed class DravoltProduct
{
    public DravoltProduct(DravoltProductDefinition definition, DravoltProductMetadata metadata)
    {
        ArgumentNullException.ThrowIfNull(definition);
        ArgumentNullException.ThrowIfNull(metadata);
        ProductDefinition = definition;
        ProductMetadata = metadata;
    }

    /// <summary>A product made from a catalogue entry, at its default price in US dollars.</summary>
    public DravoltProduct(DravoltBuilderProduct entry)
        : this(
            new DravoltProductDefinition(
                (entry ?? throw new ArgumentNullException(nameof(entry))).Id,
                entry.StoreIds.TryGetValue(DravoltIdsType.GooglePlay, out var storeId) ? storeId : entry.Id,
                entry.ProductType,
                true),
            new DravoltProductMetadata(
                string.Format(CultureInfo.InvariantCulture, "${0}", entry.DefaultPrice),
                entry.Name,
                entry.Description,
                "USD",
                (decimal)entry.DefaultPrice))
    {
    }

    public DravoltProductDefinition ProductDefinition { get; }

    public DravoltProductMetadata ProductMetadata { get; }

    /// <summary>
    /// Empty on a product that was only listed; ToDravoltProduct for a StorePurchase fills it
    /// together with the date and the transaction id.
    /// </summary>
    public string PurchaseToken { get; set; } = string.Empty;

    /// <summary>
    /// Null means that no completed purchase stands behind this object.
    /// </summary>
    public DateTime? PurchaseDate { get; set; }

    public string TransactionId { get; set; } = string.Empty;

    public override string ToString() => ProductDefinition.id;
}
