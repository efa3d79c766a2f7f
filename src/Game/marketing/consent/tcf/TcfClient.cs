/*
 * Keeps one current vendor list together with the TC string parser built on it, and fills both
 * from either a config object or vendor-list JSON. Both forms of Initialize build a complete
 * TcfVendorList first and then hand it to Use, which replaces list and parser. The JSON form
 * copies the top-level members, reads purposes and features into maps by id, and only then reads
 * stacks and vendors, whose id arrays are resolved against those maps. Until an Initialize has
 * run, the parser works on an empty list: purpose ids still decode, but without a record.
 */
using System.Globalization;
using System.Text.Json;
using Engine;

namespace Dravolt.Legal;

/// <summary>
/// The vendor list TC strings are decoded against and the parser built on it. The consent platform initialises it
/// once from the "TcfConfig" asset; the published vendor-list JSON serves as well. Main thread.
/// </summary>
public sealed class TcfClient
{
    private static TcfClient? _instance;

    private IReadOnlyDictionary<string, JsonElement> _data = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
    private TcfVendorList _vendorList = new();
    private TcStringParser _tcStringParser;

    static TcfClient() => HostState.Register(typeof(TcfClient), () => _instance = null);

    private TcfClient() => _tcStringParser = new TcStringParser(_vendorList);

    /// <summary>The instance, made on first use.</summary>
    public static TcfClient I => _instance ??= new TcfClient();

    /// <summary>The vendor list the parser decodes against.</summary>
    public TcfVendorList VendorList => _vendorList;

    /// <summary>The top-level members of the last vendor-list JSON; empty until that form of Initialize ran.</summary>
    public IReadOnlyDictionary<string, JsonElement> Data => _data;

    /// <summary>
    /// Callers that keep the returned parser stay on the list it was built with, since a later
    /// Initialize makes a new parser instead of changing this one.
    /// </summary>
    public TcStringParser GetParser() => _tcStringParser;

    /// <summary>Builds the vendor list from the asset: its versions, its last update and its purposes.</summary>
    public void Initialize(TcfScriptable config)
    {
        ArgumentNullException.ThrowIfNull(config);
        var purposes = new Dictionary<int, TcfPurpose>();
        foreach (var record in config.Purposes ?? [])
        {
            // A repeated id keeps its last record.
            purposes[record.Id] = new TcfPurpose(record.Id, record.Name ?? "", record.Consentable, record.RightToObject);
        }

        // The asset has purposes only, so the other collections stay null. Data is not touched
        // either and still shows the members of an earlier JSON.
        Use(new TcfVendorList
        {
            GvlFormatVersion = config.GvlFormatVersion,
            VendorListVersion = config.VendorListVersion,
            TcfPolicyVersion = config.TcfPolicyVersion,
            LastUpdated = DateTime.UnixEpoch.AddMilliseconds(config.LastUpdated),
            Purposes = purposes,
        });
    }

    /// <summary>
    /// Builds the vendor list from the published vendor-list JSON. A missing collection stays absent; ids that a
    /// stack or vendor names but the list does not hold are dropped.
    /// </summary>
    /// <exception cref="JsonException">The text is not JSON.</exception>
    /// <exception cref="FormatException">The JSON is not a vendor list.</exception>
    public void Initialize(string json)
    {
        ArgumentNullException.ThrowIfNull(json);
        using var document = JsonDocument.Parse(json);
        var root = document.RootElement;
        if (root.ValueKind != JsonValueKind.Object)
        {
            throw new FormatException("vendor list JSON is not an object");
        }

        var data = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
        foreach (var member in root.EnumerateObject())
        {
            // The document is disposed when this method returns, and its elements become unusable
            // with it; the clones stay readable for as long as Data holds them. A repeated member
            // name keeps its last value.
            data[member.Name] = member.Value.Clone();
        }

        var purposes = ReadMap(data, "purposes", ReadPurpose);
        var specialPurposes = ReadMap(data, "specialPurposes", ReadPurpose);
        var features = ReadMap(data, "features", ReadFeature);
        var specialFeatures = ReadMap(data, "specialFeatures", ReadFeature);
        // Empty maps used for lookup only, so the list itself still has null for an absent
        // collection. A stack naming purpose 3 then resolves to no purposes rather than failing.
        var none = new Dictionary<int, TcfPurpose>();
        var noFeatures = new Dictionary<int, TcfFeature>();
        var stackLookup = new StackLookup(purposes ?? none, specialFeatures ?? noFeatures);
        var vendorLookup = new VendorLookup(purposes ?? none, specialPurposes ?? none, features ?? noFeatures, specialFeatures ?? noFeatures);
        var list = new TcfVendorList
        {
            // The key as the published vendor list spells it.
            GvlFormatVersion = ReadInt(data, "gvlSpecificationVersion"),
            VendorListVersion = ReadInt(data, "vendorListVersion"),
            TcfPolicyVersion = ReadInt(data, "tcfPolicyVersion"),
            LastUpdated = data.TryGetValue("lastUpdated", out var updated) ? ReadDate(updated, "lastUpdated") : DateTime.UnixEpoch,
            Purposes = purposes,
            SpecialPurposes = specialPurposes,
            Features = features,
            SpecialFeatures = specialFeatures,
            Stacks = ReadMap(data, "stacks", e => ReadStack(e, stackLookup)),
            Vendors = ReadMap(data, "vendors", e => ReadVendor(e, vendorLookup)),
        };
        // Set only after the whole list was read, so JSON that fails part-way leaves the former
        // data, list and parser in place.
        _data = data;
        Use(list);
    }

    /// <summary>A purpose from an object with "id" and "name"; consentable and open to objection unless it says otherwise.</summary>
    public static TcfPurpose ReadPurpose(JsonElement element) => new(
        RequireInt(element, "id"),
        OptionalString(element, "name"),
        OptionalBool(element, "consentable", true),
        OptionalBool(element, "rightToObject", true));

    private static TcfFeature ReadFeature(JsonElement element) => new(
        RequireInt(element, "id"),
        OptionalString(element, "name"),
        OptionalString(element, "description"),
        OptionalString(element, "descriptionLegal"));

    private static TcfStack ReadStack(JsonElement element, StackLookup lookup) => new(
        RequireInt(element, "id"),
        OptionalString(element, "name"),
        OptionalString(element, "description"),
        Resolve(element, "purposes", lookup.Purposes),
        Resolve(element, "specialFeatures", lookup.SpecialFeatures));

    /// <summary>
    /// A missing or null deletedDate means none, while any other value must be a date. The limit is
    /// null unless it is a number, and a number that is not a 32-bit integer fails with
    /// FormatException.
    /// </summary>
    private static TcfVendor ReadVendor(JsonElement element, VendorLookup lookup) => new(
        RequireInt(element, "id"),
        OptionalString(element, "name"),
        Resolve(element, "purposes", lookup.Purposes),
        Resolve(element, "specialPurposes", lookup.SpecialPurposes),
        Resolve(element, "features", lookup.Features),
        Resolve(element, "specialFeatures", lookup.SpecialFeatures),
        element.TryGetProperty("deletedDate", out var deleted) && deleted.ValueKind != JsonValueKind.Null ? ReadDate(deleted, "deletedDate") : null,
        element.TryGetProperty("httpGetLimit", out var limit) && limit.ValueKind == JsonValueKind.Number ? limit.GetInt32() : null);

    private void Use(TcfVendorList list)
    {
        _vendorList = list;
        _tcStringParser = new TcStringParser(list);
    }

    /// <summary>
    /// Null means the member was missing, as opposed to an empty map for a member without entries.
    /// </summary>
    private static Dictionary<int, T>? ReadMap<T>(Dictionary<string, JsonElement> data, string key, Func<JsonElement, T> read)
        where T : class
    {
        if (!data.TryGetValue(key, out var map))
        {
            return null;
        }

        if (map.ValueKind != JsonValueKind.Object)
        {
            throw new FormatException($"vendor list member \"{key}\" is not an object");
        }

        var items = new Dictionary<int, T>();
        foreach (var entry in map.EnumerateObject())
        {
            // Checked before the reader runs, because TryGetProperty throws
            // InvalidOperationException on anything but an object, and callers are told to expect
            // FormatException.
            if (entry.Value.ValueKind != JsonValueKind.Object)
            {
                throw new FormatException($"vendor list entry \"{key}\".\"{entry.Name}\" is not an object");
            }

            var item = read(entry.Value);
            // Keyed by the id inside the entry, not by its JSON name: "7": {"id": 9} is stored
            // under 9. Of two entries with the same id the later one stays.
            items[RequireInt(entry.Value, "id")] = item;
        }

        return items;
    }

    // The ids of the array that the lookup holds, in the array's order; a missing array is empty.
    private static Dictionary<int, T> Resolve<T>(JsonElement element, string key, IReadOnlyDictionary<int, T> lookup)
    {
        var resolved = new Dictionary<int, T>();
        if (!element.TryGetProperty(key, out var ids) || ids.ValueKind == JsonValueKind.Null)
        {
            return resolved;
        }

        if (ids.ValueKind != JsonValueKind.Array)
        {
            throw new FormatException($"vendor list member \"{key}\" is not an array of ids");
        }

        foreach (var id in ids.EnumerateArray())
        {
            // Elements that are not 32-bit integers are skipped just like unknown ids. With 1 and
            // 2 in the lookup, [2, 99, "x", 1] gives the items 2 and 1.
            if (id.ValueKind == JsonValueKind.Number && id.TryGetInt32(out var value) && lookup.TryGetValue(value, out var item))
            {
                resolved[value] = item;
            }
        }

        return resolved;
    }

    /// <summary>
    /// A missing, non-numeric, fractional or too large value counts as 0. The list's versions may
    /// be absent in this way, whereas an entry's id goes through RequireInt and may not.
    /// </summary>
    private static int ReadInt(Dictionary<string, JsonElement> data, string key) =>
        data.TryGetValue(key, out var value) && value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var number) ? number : 0;

    private static int RequireInt(JsonElement element, string key) =>
        element.TryGetProperty(key, out var value) && value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var number)
            ? number
            : throw new FormatException($"vendor list entry has no integer \"{key}\"");

    private static string OptionalString(JsonElement element, string key) =>
        element.TryGetProperty(key, out var value) && value.ValueKind == JsonValueKind.String ? value.GetString() ?? "" : "";

    /// <summary>
    /// Only a JSON true or false counts; null, 0 or "false" in quotes gives the default.
    /// </summary>
    private static bool OptionalBool(JsonElement element, string key, bool defaultValue) =>
        element.TryGetProperty(key, out var value) && value.ValueKind is JsonValueKind.True or JsonValueKind.False
            ? value.GetBoolean()
            : defaultValue;

    /// <summary>
    /// Text without an offset is taken as UTC, and 02:00+02:00 becomes 00:00. Callers handle an
    /// absent date themselves, since a value that does not parse throws here.
    /// </summary>
    private static DateTime ReadDate(JsonElement value, string key) =>
        value.ValueKind == JsonValueKind.String
        && DateTimeOffset.TryParse(value.GetString(), CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal, out var date)
            ? date.UtcDateTime
            : throw new FormatException($"vendor list member \"{key}\" is not a date");
}
