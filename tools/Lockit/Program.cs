using Lockit;

// Editor tasks on the localisation tables (lockit_{code}.json in a folder):
//   convert <tables> <out>            write each table's binary form to <out>/lockit_{code}.bytes
//   refresh <tables> [--url <address>] fetch the sheet's export and write back the tables whose texts changed;
//                                      the address comes from lockit-tool.json ("LockitGoogleUrl", empty by
//                                      default) unless --url is given; https only (http on loopback)
const string Usage = "Usage: Lockit convert <tables-folder> <out-folder> | Lockit refresh <tables-folder> [--url <address>]";
if (args.Length < 2)
{
    Console.Error.WriteLine(Usage);
    return 2;
}

var tables = args[1];
if (!Directory.Exists(tables))
{
    Console.Error.WriteLine($"No folder \"{tables}\".");
    return 2;
}

switch (args[0])
{
    case "convert" when args.Length == 3:
        return TableFiles.Convert(tables, args[2]);
    case "refresh" when args.Length == 2:
        return SheetRefresh.Run(tables, ToolSettings.Load().LockitGoogleUrl);
    case "refresh" when args.Length == 4 && args[2] == "--url":
        return SheetRefresh.Run(tables, args[3]);
    default:
        Console.Error.WriteLine(Usage);
        return 2;
}
