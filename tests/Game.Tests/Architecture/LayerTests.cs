using System.Reflection;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.CSharp.Syntax;

namespace Game.Tests.Architecture;

/// <summary>
/// The layers of src/Game, by folder: foundation, then data, then shell make the framework; the game's subsystems
/// stand on it. A file may name types of its own layer and of the layers below it.
/// </summary>
internal static class GameLayers
{
    public const string Foundation = "foundation";
    public const string Data = "data";
    public const string Shell = "shell";

    /// <summary>The folders of the game's subsystems; they all stand on the framework.</summary>
    public static readonly string[] Subsystems = ["game", "screens", "economy", "marketing", "ads", "journey", "liveops"];

    /// <summary>
    /// Upward references that stay, by the referring file's path (a folder when it ends in '/') and the type named
    /// ("*" for any), each with its reason.
    /// </summary>
    public static readonly (string From, string Type, string Reason)[] Allowed =
    [
    ];

    /// <summary>The layer of a file by its path relative to src/Game ('/' separated): its first folder; null outside the layers.</summary>
    public static string? LayerOf(string path)
    {
        var slash = path.IndexOf('/', StringComparison.Ordinal);
        if (slash < 0)
        {
            return null;
        }

        var folder = path[..slash];
        return Rank(folder) is null ? null : folder;
    }

    private const int TopRank = 3;

    private static int? Rank(string layer) => layer switch
    {
        Foundation => 0,
        Data => 1,
        Shell => 2,
        _ when Subsystems.Contains(layer) => TopRank,
        _ => null,
    };

    /// <summary>
    /// Compiles the sources together (paths relative to src/Game) against the assemblies of this process and lists every
    /// place where a file names a type declared in a layer above its own.
    /// </summary>
    public static IReadOnlyList<LayerViolation> FindUpwardReferences(IEnumerable<(string Path, string Source)> sources) =>
        Check(sources).Violations;

    /// <summary>
    /// <see cref="FindUpwardReferences"/>, with the compiler's errors in the framework's files: a name that does not
    /// bind names no layer, so the check of the tree needs them to be none.
    /// </summary>
    public static (IReadOnlyList<LayerViolation> Violations, IReadOnlyList<string> Errors) Check(IEnumerable<(string Path, string Source)> sources)
    {
        var options = new CSharpParseOptions(LanguageVersion.Preview, preprocessorSymbols: ["DEVELOPMENT_BUILD"]);
        var trees = sources
            .Select(s => CSharpSyntaxTree.ParseText(s.Source, options, s.Path.Replace('\\', '/')))
            .ToList();
        var compilation = CSharpCompilation.Create(
            "Game",
            trees,
            References.Value,
            new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary, nullableContextOptions: NullableContextOptions.Enable));

        // Only the framework can name a layer above its own; its files are checked in parallel on one compilation.
        var results = trees
            .Where(t => LayerOf(t.FilePath) is { } layer && Rank(layer) < TopRank)
            .AsParallel()
            .Select(t => CheckTree(compilation, t))
            .ToList();
        var found = results.SelectMany(r => r.Violations).OrderBy(v => v.File, StringComparer.Ordinal).ThenBy(v => v.Line).ToList();
        var errors = results.SelectMany(r => r.Errors).ToList();
        return (found, errors);
    }

    private static (List<LayerViolation> Violations, List<string> Errors) CheckTree(CSharpCompilation compilation, SyntaxTree tree)
    {
        var from = LayerOf(tree.FilePath)!;
        var model = compilation.GetSemanticModel(tree);
        var found = new List<LayerViolation>();
        var seen = new HashSet<(int Line, string Type)>();
        foreach (var node in tree.GetRoot().DescendantNodes())
        {
            foreach (var symbol in NamedSymbols(model, node))
            {
                var to = DeclaringLayer(symbol);
                if (to is null || Rank(to) <= Rank(from))
                {
                    continue;
                }

                var type = symbol as INamedTypeSymbol ?? symbol.ContainingType;
                var line = node.GetLocation().GetLineSpan().StartLinePosition.Line + 1;
                if (seen.Add((line, type.Name)))
                {
                    found.Add(new LayerViolation(tree.FilePath, line, from, to, type.Name));
                }
            }
        }

        var errors = model.GetDiagnostics()
            .Where(d => d.Severity == DiagnosticSeverity.Error)
            .Select(d => d.ToString())
            .ToList();
        return (found, errors);
    }

    /// <summary>The violations no entry of <see cref="Allowed"/> covers.</summary>
    public static IEnumerable<LayerViolation> NotAllowed(IEnumerable<LayerViolation> violations) =>
        violations.Where(v => !Allowed.Any(a => Covers(a, v)));

    /// <summary>The entries of <see cref="Allowed"/> that cover none of the violations.</summary>
    public static IEnumerable<string> UnusedAllowances(IReadOnlyCollection<LayerViolation> violations) =>
        Allowed.Where(a => !violations.Any(v => Covers(a, v))).Select(a => $"{a.From} {a.Type}");

    private static bool Covers((string From, string Type, string Reason) allowance, LayerViolation v) =>
        (allowance.From.EndsWith('/') ? v.File.StartsWith(allowance.From, StringComparison.Ordinal) : v.File == allowance.From)
        && (allowance.Type == "*" || allowance.Type == v.Type);

    // What a node names: the type a name binds to, the member a name binds to (an extension method as declared), the
    // type an implicit `new()` creates.
    private static IEnumerable<ISymbol> NamedSymbols(SemanticModel model, SyntaxNode node)
    {
        var symbol = node switch
        {
            SimpleNameSyntax name => Bound(model.GetSymbolInfo(name)),
            ImplicitObjectCreationExpressionSyntax creation => model.GetTypeInfo(creation).Type,
            _ => null,
        };

        switch (symbol)
        {
            case INamedTypeSymbol type:
                yield return type.OriginalDefinition;
                break;
            case IMethodSymbol { ReducedFrom: { } extension }:
                yield return extension.OriginalDefinition;
                break;
            case IMethodSymbol or IPropertySymbol or IFieldSymbol or IEventSymbol when symbol.ContainingType is not null:
                yield return symbol.OriginalDefinition;
                break;
        }
    }

    private static ISymbol? Bound(SymbolInfo info) =>
        info.Symbol ?? (info.CandidateSymbols.Length > 0 ? info.CandidateSymbols[0] : null);

    // The layer a symbol is declared in: a member's own declaration (so one half of a partial type may sit lower than
    // the other), else the lowest layer that declares part of the type.
    private static string? DeclaringLayer(ISymbol symbol)
    {
        var locations = symbol.Locations.Where(l => l.IsInSource).ToList();
        if (locations.Count == 0 && symbol is not INamedTypeSymbol)
        {
            locations = [.. symbol.ContainingType.OriginalDefinition.Locations.Where(l => l.IsInSource)];
        }

        return locations
            .Select(l => LayerOf(l.SourceTree!.FilePath))
            .OfType<string>()
            .MinBy(Rank);
    }

    // The assemblies of this process, which include the game's dependencies; the game's own assembly is compiled from
    // source instead, and this one is left out.
    private static readonly Lazy<MetadataReference[]> References = new(() =>
        [.. ((string)AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES")!)
            .Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Where(p => Path.GetFileName(p) is not ("Game.dll" or "Game.Tests.dll"))
            .Select(p => MetadataReference.CreateFromFile(p))]);
}

internal sealed record LayerViolation(string File, int Line, string From, string To, string Type)
{
    public override string ToString() => $"{File}:{Line}  {From} -> {To}  {Type}";
}

public class LayerTests
{
    public static TheoryData<string, string, string?> Plants => new()
    {
        // A foundation file naming an ads type as a field.
        { "namespace Client.Core; public class Probe { private Client.Ads.Sink? _sink; public object? Sink => _sink; }", "ads/Sink.cs", "foundation -> ads  Sink" },
        // Calling a static member of a subsystem's type.
        { "namespace Client.Core; public static class Probe { public static void Run() => Client.Ads.Sink.Ping(); }", "ads/Sink.cs", "foundation -> ads  Sink" },
        // A generic argument.
        { "namespace Client.Core; public class Probe { public List<Client.Ads.Sink> All { get; } = []; }", "data/Sink.cs", "foundation -> data  Sink" },
        // An implicit object creation.
        { "namespace Client.Core; public class Probe { public object Make() { Client.Ads.Sink s = new(); return s; } }", "economy/Sink.cs", "foundation -> economy  Sink" },
        // A downward reference is fine.
        { "namespace Client.Core; public class Probe : Client.Ads.Sink { }", "foundation/other/Sink.cs", null },
    };

    [Theory]
    [MemberData(nameof(Plants))]
    public void UpwardReferencesAreReported(string probe, string sinkPath, string? expected)
    {
        const string Sink = "namespace Client.Ads; public class Sink { public static void Ping() { } }";

        var found = GameLayers.FindUpwardReferences([("foundation/probe/Probe.cs", probe), (sinkPath, Sink)]);

        if (expected is null)
        {
            Assert.Empty(found);
        }
        else
        {
            Assert.Contains(found, v => v.ToString() == "foundation/probe/Probe.cs:1  " + expected);
        }
    }

    [Fact]
    public void AttributesBaseListsAndInstanceMembersAreReferences()
    {
        const string Shell = """
            namespace Client.UI;
            [Client.Game.Marked]
            public class Probe : Client.Game.Base
            {
                public int Read(Client.Game.Base b) => b.Value;
            }
            """;
        const string Game = """
            namespace Client.Game;
            public sealed class MarkedAttribute : System.Attribute { }
            public class Base { public int Value { get; } }
            """;

        var found = GameLayers.FindUpwardReferences([("shell/probe/Probe.cs", Shell), ("game/Base.cs", Game)]);

        Assert.Equal(
            ["shell/probe/Probe.cs:2  shell -> game  MarkedAttribute", "shell/probe/Probe.cs:3  shell -> game  Base", "shell/probe/Probe.cs:5  shell -> game  Base"],
            found.Select(v => v.ToString()));
    }

    [Fact]
    public void TheFrameworkNamesNoTypeAboveItsLayer()
    {
        var (found, errors) = GameLayers.Check(GameSources());

        Assert.True(errors.Count == 0, "The game's sources do not compile here (code from a source generator is not seen):\n" + string.Join('\n', errors.Take(20)));
        var unexpected = GameLayers.NotAllowed(found).Select(v => v.ToString()).ToList();
        Assert.True(unexpected.Count == 0, "Upward references:\n" + string.Join('\n', unexpected));
        Assert.Empty(GameLayers.UnusedAllowances(found));
    }

    // Every source of src/Game by its path there, with the sources the build generated (obj/<configuration>/<framework>/).
    private static IEnumerable<(string Path, string Source)> GameSources()
    {
        var root = FindGameFolder();
        foreach (var file in Directory.EnumerateFiles(root, "*.cs", SearchOption.AllDirectories))
        {
            var path = Path.GetRelativePath(root, file).Replace('\\', '/');
            if (!path.StartsWith("obj/", StringComparison.Ordinal) && !path.StartsWith("bin/", StringComparison.Ordinal))
            {
                yield return (path, File.ReadAllText(file));
            }
        }

        var configuration = typeof(LayerTests).Assembly.GetCustomAttribute<AssemblyConfigurationAttribute>()!.Configuration;
        var generated = Path.Combine(root, "obj", configuration, "net10.0");
        Assert.True(Directory.Exists(generated), $"the game's build output {generated} is missing");
        foreach (var file in Directory.EnumerateFiles(generated, "*.cs", SearchOption.AllDirectories))
        {
            yield return (Path.GetRelativePath(generated, file).Replace('\\', '/'), File.ReadAllText(file));
        }
    }

    private static string FindGameFolder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Trivia.slnx")))
            {
                return Path.Combine(dir.FullName, "src", "Game");
            }
        }

        throw new DirectoryNotFoundException("the repository root (Trivia.slnx) is not above " + AppContext.BaseDirectory);
    }
}
