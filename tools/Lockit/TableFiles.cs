using System.Text.Json;
using Dravolt.Localizations;
using Google.Protobuf;

namespace Lockit;

/// <summary>The table files of a folder: "lockit_{code}.json", read in code order.</summary>
internal static class TableFiles
{
    private const string Prefix = "lockit_";

    /// <summary>Every table of the folder by code; throws on a file that is not a table.</summary>
    public static Dictionary<string, Dictionary<string, string>> Read(string folder)
    {
        var lockit = new Dictionary<string, Dictionary<string, string>>(StringComparer.Ordinal);
        foreach (var file in Directory.GetFiles(folder, Prefix + "*.json").Order(StringComparer.Ordinal))
        {
            try
            {
                lockit[CodeOf(file)] = LockitConverter.ParseJsonTable(File.ReadAllText(file));
            }
            catch (JsonException e)
            {
                throw new InvalidDataException($"{Path.GetFileName(file)}: {e.Message}", e);
            }
        }

        return lockit;
    }

    public static string PathOf(string folder, string code, string extension) => Path.Combine(folder, Prefix + code + extension);

    /// <summary>Writes each table's binary form; exit code 0, or 1 when a table does not read.</summary>
    public static int Convert(string folder, string outFolder)
    {
        Dictionary<string, Dictionary<string, string>> lockit;
        try
        {
            lockit = Read(folder);
        }
        catch (InvalidDataException e)
        {
            Console.Error.WriteLine($"error: {e.Message}");
            return 1;
        }

        Directory.CreateDirectory(outFolder);
        foreach (var (code, table) in lockit)
        {
            var path = PathOf(outFolder, code, ".bytes");
            File.WriteAllBytes(path, LockitConverter.ToLangContainer(table).ToByteArray());
            Console.WriteLine($"{path}: {table.Count} texts");
        }

        return 0;
    }

    private static string CodeOf(string file) => Path.GetFileNameWithoutExtension(file)[Prefix.Length..];
}
