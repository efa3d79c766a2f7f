/*
 * Carries the details of a purchase or spend to analytics in two forms. The JSON attributes name
 * the fields when a serializer writes a record, while ToString passes the same four values through
 * BuyProductText.Format to get one line of text. The key names stand in both places, so a renamed
 * key has to change in the attributes and in the format together.
 */
using System.Globalization;
using System.Text.Json.Serialization;

namespace Dravolt.Store;

/// <summary>What a purchase or a spend buys, as analytics describes it.</summary>
public sealed record BuyProductSink
{
    /// <summary>
    /// Amount stays 0 and Currency stays USD unless the caller sets them in an object initializer.
    /// </summary>
    public BuyProductSink(string resourceType, string productId)
    {
        ResourceType = resourceType;
        ProductId = productId;
    }

    [JsonPropertyName("resourse_type")]
    public string ResourceType { get; init; }

    [JsonPropertyName("product_id")]
    public string ProductId { get; init; }

    [JsonPropertyName("currency")]
    public string Currency { get; init; } = "USD";

    [JsonPropertyName("amount")]
    public decimal Amount { get; init; }

    /// <summary>
    /// The invariant culture keeps the decimal point: 0.99 prints as 0.99 even where the device's
    /// language would write 0,99.
    /// </summary>
    public override string ToString() => BuyProductText.Format(ResourceType, ProductId, Currency, Amount.ToString(CultureInfo.InvariantCulture));
}

/// <summary>What a purchase or a spend costs or yields, as analytics describes it.</summary>
public sealed record BuyProductSource
{
    public BuyProductSource(string resourceType, string productId, string currency, int amount)
    {
        ResourceType = resourceType;
        ProductId = productId;
        Currency = currency;
        Amount = amount;
    }

    [JsonPropertyName("resourse_type")]
    public string ResourceType { get; init; }

    [JsonPropertyName("product_id")]
    public string ProductId { get; init; }

    [JsonPropertyName("currency")]
    public string Currency { get; init; }

    [JsonPropertyName("amount")]
    public int Amount { get; init; }

    public override string ToString() => BuyProductText.Format(ResourceType, ProductId, Currency, Amount.ToString(CultureInfo.InvariantCulture));
}

/// <summary>
/// The amount arrives as text and is printed in quotes, whereas a serializer writes the records'
/// Amount as a number.
/// </summary>
internal static class BuyProductText
{
    // One line: {"resourse_type": "lives", "product_id": "mistake", "currency": unit, "amount": "1"}
    public static string Format(string resourceType, string productId, string currency, string amount) =>
        $"{{\"resourse_type\": \"{resourceType}\", \"product_id\": \"{productId}\", \"currency\": {currency}, \"amount\": \"{amount}\"}}";
}
