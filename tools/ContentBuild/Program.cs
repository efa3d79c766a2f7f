using ContentBuild;
using Game.Content;

// Builds what the game ships from content/ (the server builds its answers from content/ itself).
//   (no options)   keep the paths asset's picture requests the server's (src/Game/Resources/Configs/ScriptablePaths.json)
//   --out <dir>    also write the shipped first-start files to <dir>/StreamingAssets and their lists to
//                  <dir>/Resources (a build's output folder; the game's executable project runs this after its build)
//   --check        write nothing; exit 1 listing what is stale
//   --root <dir>   the repository (default: found upwards from here)
var check = false;
string? root = null;
string? output = null;
for (var i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--check":
            check = true;
            break;
        case "--root" when i + 1 < args.Length:
            root = args[++i];
            break;
        case "--out" when i + 1 < args.Length:
            output = args[++i];
            break;
        default:
            Console.Error.WriteLine($"Unknown argument \"{args[i]}\".");
            Console.Error.WriteLine("Usage: ContentBuild [--check] [--root <repository>] [--out <output folder>]");
            return 2;
    }
}

var content = root is not null ? Path.Combine(root, "content")
    : ContentSource.FindRoot(Directory.GetCurrentDirectory()) ?? ContentSource.FindRoot(AppContext.BaseDirectory);
if (content is null || !Directory.Exists(content))
{
    Console.Error.WriteLine("No repository with a content/ folder found; pass --root.");
    return 2;
}

var repository = Path.GetDirectoryName(Path.GetFullPath(content))!;
var source = new ContentSource(content);
var problems = new List<string>();
try
{
    problems.AddRange(PathsAsset.Sync(repository, check));
    if (output is not null)
    {
        problems.AddRange(ShippedFiles.Sync(source, Path.GetFullPath(output), check));
    }
    else
    {
        // Without an output folder the content is still read whole, so a file that does not read fails here.
        _ = ShippedFiles.Build(source);
    }
}
catch (Exception e) when (e is InvalidDataException or IOException or ArgumentException)
{
    Console.Error.WriteLine($"error: {e.Message}");
    return 1;
}

foreach (var problem in problems)
{
    Console.WriteLine(problem);
}

Console.WriteLine(check
    ? $"content checked, {problems.Count} stale file(s)."
    : $"content built, {problems.Count} file(s) written or removed.");
return check && problems.Count > 0 ? 1 : 0;
