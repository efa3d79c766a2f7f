namespace Dravolt.Analytics.Tools;

/// <summary>Helpers the hub and the sinks share.</summary>
public static class AnalyticsTools
{
    /// <summary>
    /// Replaces every text value longer than <paramref name="maxLength"/> by entries "{name}_0", "{name}_1", ...
    /// holding its consecutive pieces, in the place the value had; the order of the other entries is kept. A piece
    /// whose name is already taken replaces that entry.
    /// </summary>
    public static void ValidateParametersLength(Dictionary<string, object?> parameters, int maxLength)
    {
        ArgumentNullException.ThrowIfNull(parameters);
        ArgumentOutOfRangeException.ThrowIfLessThan(maxLength, 1);
        if (!parameters.Values.Any(v => v is string text && text.Length > maxLength))
        {
            return;
        }

        var entries = parameters.ToList();
        var longNames = entries.Where(p => p.Value is string text && text.Length > maxLength).Select(p => p.Key).ToHashSet(StringComparer.Ordinal);
        parameters.Clear();
        foreach (var (name, value) in entries)
        {
            if (!longNames.Contains(name))
            {
                // A piece that took this name earlier keeps it.
                parameters.TryAdd(name, value);
                continue;
            }

            var text = (string)value!;
            for (int piece = 0, start = 0; start < text.Length; piece++, start += maxLength)
            {
                parameters[$"{name}_{piece}"] = text.Substring(start, Math.Min(maxLength, text.Length - start));
            }
        }
    }
}
