using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Engine.Logging;
using Engine.Storage;

namespace Dravolt.Store;

/// <summary>
/// The transactions whose contents were granted, kept in the settings store as hashes of their ids (the last
/// <see cref="Capacity"/> of them), so that a purchase reported twice is granted once, across restarts too.
/// </summary>
public static class GrantedTransactions
{
    public const string PrefsKey = "store_granted_transactions";

    /// <summary>How many of the latest transactions are remembered.</summary>
    public const int Capacity = 512;

    /// <summary>Whether the contents of <paramref name="transactionId"/> were granted.</summary>
    public static bool Contains(string transactionId) => Read().Contains(Hash(transactionId));

    /// <summary>Remembers <paramref name="transactionId"/> as granted and saves the settings store.</summary>
    public static void Add(string transactionId)
    {
        var hashes = Read();
        var hash = Hash(transactionId);
        if (hashes.Contains(hash))
        {
            return;
        }

        hashes.Add(hash);
        if (hashes.Count > Capacity)
        {
            hashes.RemoveRange(0, hashes.Count - Capacity);
        }

        Prefs.SetString(PrefsKey, JsonSerializer.Serialize(hashes));
        Prefs.Save();
    }

    private static List<string> Read()
    {
        var text = Prefs.GetString(PrefsKey);
        if (string.IsNullOrEmpty(text))
        {
            return [];
        }

        try
        {
            return JsonSerializer.Deserialize<List<string>>(text)?.Where(h => h is not null).ToList() ?? [];
        }
        catch (JsonException e)
        {
            Log.Warning($"[Store] the granted transactions could not be read, starting a new list: {e.Message}");
            return [];
        }
    }

    private static string Hash(string transactionId) =>
        Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(transactionId)));
}
