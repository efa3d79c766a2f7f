using System.Globalization;
using Engine;
using Engine.Logging;

namespace Dravolt.Tools;

/// <summary>The stored text form of a date: <see cref="DateTime.ToBinary"/> written as signed decimal digits.</summary>
internal static class StoredDate
{
    private static readonly HashSet<string> WarnedKeys = [];

    static StoredDate() => HostState.Register(typeof(StoredDate), ResetForTests);

    public static string Format(DateTime value) => value.ToBinary().ToString(CultureInfo.InvariantCulture);

    /// <summary>Reads the stored text; false for a text that is not a binary date.</summary>
    public static bool TryParse(string? text, out DateTime value)
    {
        if (long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var binary))
        {
            try
            {
                value = DateTime.FromBinary(binary);
                return true;
            }
            catch (ArgumentException)
            {
                // Ticks out of range: as bad as text that is no number at all.
            }
        }

        value = default;
        return false;
    }

    /// <summary>Reads the date under a key that is known to exist; a bad text counts as missing and is reported once per key.</summary>
    public static bool TryRead(string key, string source, out DateTime value)
    {
        if (TryParse(Engine.Storage.Prefs.GetString(key), out value))
        {
            return true;
        }

        lock (WarnedKeys)
        {
            if (WarnedKeys.Add(key))
            {
                Log.Warning($"[{source}] The date stored under \"{key}\" is not a binary date; the default is used until it is written again.");
            }
        }

        return false;
    }

    internal static void ResetForTests()
    {
        lock (WarnedKeys)
        {
            WarnedKeys.Clear();
        }
    }
}
