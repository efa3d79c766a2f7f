using AudioSynth;
using Engine.Audio;

// Synthesises the game's sounds and music loops into src/Game/Resources/Audio/.
//   (no options)     write every file that is missing or differs
//   --check          write nothing; exit 1 listing files that are missing, differ or are not ours
//   --root <dir>     the repository (default: found upwards from here)
//   --png <dir>      also draw each file's waveform as a PNG into <dir>
//   --stats          print length, peak, loudness and edge levels of each file
var check = false;
var stats = false;
string? root = null;
string? pngDir = null;
for (var i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--check":
            check = true;
            break;
        case "--stats":
            stats = true;
            break;
        case "--root" when i + 1 < args.Length:
            root = args[++i];
            break;
        case "--png" when i + 1 < args.Length:
            pngDir = args[++i];
            break;
        default:
            Console.Error.WriteLine($"Unknown argument \"{args[i]}\".");
            Console.Error.WriteLine("Usage: AudioSynth [--check] [--stats] [--root <repository>] [--png <folder>]");
            return 2;
    }
}

root ??= FindRoot(Directory.GetCurrentDirectory()) ?? FindRoot(AppContext.BaseDirectory);
if (root is null || !File.Exists(Path.Combine(root, "src", "Game", "Game.csproj")))
{
    Console.Error.WriteLine("No repository with src/Game found; pass --root.");
    return 2;
}

var audioDir = Path.GetFullPath(Path.Combine(root, "src", "Game", "Resources", "Audio"));
var items = Sounds.All.Select(s => ($"Sounds/{s.Name}.wav", s.Render, Sounds.SampleRate, Loop: false))
    .Concat(Music.All.Select(m => ($"Music/{m.Name}.wav", m.Render, Music.SampleRate, Loop: true)))
    .ToList();

// Each file renders on its own; the results do not depend on the order or the thread.
var rendered = new (string Path, byte[] Wav, SampleBuffer SampleBuffer, bool Loop)[items.Count];
Parallel.For(0, items.Count, i =>
{
    var (path, render, rate, loop) = items[i];
    var buffer = render();
    rendered[i] = (path, WavWriter.Write(buffer.ToFloats(), rate, 1), buffer, loop);
});

var problems = new List<string>();
var written = 0;
foreach (var (path, wav, buffer, loop) in rendered)
{
    var file = Path.Combine(audioDir, path);
    var state = !File.Exists(file) ? "missing" : File.ReadAllBytes(file).AsSpan().SequenceEqual(wav) ? null : "differs";
    if (stats)
    {
        Console.WriteLine(Stats.Describe(path, buffer, loop));
    }

    if (pngDir is not null)
    {
        Directory.CreateDirectory(pngDir);
        File.WriteAllBytes(Path.Combine(pngDir, Path.GetFileNameWithoutExtension(path) + ".png"), Stats.Waveform(buffer));
    }

    if (state is null)
    {
        continue;
    }

    if (check)
    {
        problems.Add($"{state}: {Relative(file)}");
    }
    else
    {
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllBytes(file, wav);
        written++;
        Console.WriteLine($"wrote {Relative(file)}");
    }
}

// Sound files that nothing here makes would ship without a recipe.
if (Directory.Exists(audioDir))
{
    var planned = rendered.Select(r => r.Path).ToHashSet(StringComparer.Ordinal);
    foreach (var file in Directory.GetFiles(audioDir, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
    {
        if (!planned.Contains(Path.GetRelativePath(audioDir, file).Replace('\\', '/')))
        {
            problems.Add($"not made by this tool: {Relative(file)}");
        }
    }
}

foreach (var problem in problems)
{
    Console.WriteLine(problem);
}

Console.WriteLine(check
    ? $"{rendered.Length} audio files checked, {problems.Count} problem(s)."
    : $"{rendered.Length} audio files, {written} written, {problems.Count} left-over file(s).");
return check && problems.Count > 0 ? 1 : 0;

string Relative(string file) => Path.GetRelativePath(root, file).Replace('\\', '/');

static string? FindRoot(string start)
{
    for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
    {
        if (File.Exists(Path.Combine(dir.FullName, "Trivia.slnx")))
        {
            return dir.FullName;
        }
    }

    return null;
}
