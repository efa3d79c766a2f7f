/*
 * Reads the metadata of the compiled game assembly and fails if it references an assembly ending
 * in ".Desktop" or names a type that Platform.Desktop defines. AssemblyReferences.Read turns an
 * assembly file into two lists of names, and DesktopViolations turns those lists into messages.
 * The other two tests run the same check on a made-up list and on this test assembly, so an empty
 * result for the game can't come from a check that finds nothing.
 */
using System.Reflection;
using System.Reflection.Metadata;
using System.Reflection.PortableExecutable;
using Dravolt.Tools;
using Platform.Desktop;

namespace Game.Tests.Architecture;

/// <summary>The game never names a desktop implementation: the executable installs them, tests install doubles.</summary>
public sealed class PlatformReferenceTests
{
    [Fact]
    public void ThePlantedReferencesToTheDesktopAreFound()
    {
        // "Platform" and INetworkReachability must pass: the first lacks the ".Desktop" ending,
        // and the second shares the namespace Platform.Device but is not defined in
        // Platform.Desktop.
        var planted = new AssemblyReferences(
            ["System.Runtime", "Engine.Core", "Platform", "Platform.Desktop"],
            ["Dravolt.Tools.GeoTool", "Platform.Device.DesktopNetworkReachability", "Platform.Device.INetworkReachability"]);

        Assert.Equal(
            ["references the assembly Platform.Desktop", "names the type Platform.Device.DesktopNetworkReachability"],
            DesktopViolations(planted));
    }

    [Fact]
    public void TheReaderSeesTheDesktopThatTheTestsName()
    {
        var tests = AssemblyReferences.Read(typeof(PlatformReferenceTests).Assembly);

        Assert.Contains("Platform.Desktop", tests.Assemblies);
        Assert.Contains(typeof(DesktopPlatform).FullName!, tests.Types);
        Assert.NotEmpty(DesktopViolations(tests));
    }

    [Fact]
    public void TheGameReferencesNoDesktopAssemblyAndNamesNoDesktopType()
    {
        var game = AssemblyReferences.Read(typeof(GeoTool).Assembly);

        // Proves the reader saw the game's references, without which the empty result below would
        // mean nothing.
        Assert.Contains("Platform", game.Assemblies);
        Assert.Empty(DesktopViolations(game));
    }

    /// <summary>Every assembly reference whose name ends in ".Desktop", and every type of Platform.Desktop named.</summary>
    private static List<string> DesktopViolations(AssemblyReferences references)
    {
        // Matching goes by defining assembly, since a namespace such as Platform.Device doesn't
        // reveal a desktop type.
        var desktopTypes = typeof(DesktopPlatform).Assembly.GetTypes()
            .Select(t => t.FullName!)
            .ToHashSet(StringComparer.Ordinal);
        return
        [
            .. references.Assemblies
                .Where(a => a.EndsWith(".Desktop", StringComparison.Ordinal))
                .Select(a => $"references the assembly {a}"),
            .. references.Types.Where(desktopTypes.Contains).Select(t => $"names the type {t}"),
        ];
    }

    /// <summary>The assemblies an assembly references and the full names of the types it references or defines
    /// (nested types as "Outer+Inner").</summary>
    private sealed record AssemblyReferences(IReadOnlyList<string> Assemblies, IReadOnlyList<string> Types)
    {
        public static AssemblyReferences Read(Assembly assembly)
        {
            using var stream = File.OpenRead(assembly.Location);
            using var pe = new PEReader(stream);
            var reader = pe.GetMetadataReader();
            // ToList runs the query while the PEReader is open; a lazy one would read metadata
            // after its disposal.
            var assemblies = reader.AssemblyReferences
                .Select(h => reader.GetString(reader.GetAssemblyReference(h).Name))
                .ToList();
            var types = reader.TypeReferences.Select(h => NameOf(reader, h))
                .Concat(reader.TypeDefinitions.Select(h => NameOf(reader, h)))
                .Distinct(StringComparer.Ordinal)
                .ToList();
            return new AssemblyReferences(assemblies, types);
        }

        private static string NameOf(MetadataReader reader, TypeReferenceHandle handle)
        {
            var type = reader.GetTypeReference(handle);
            var name = reader.GetString(type.Name);
            // A nested type's scope is its enclosing type's reference, so the recursion takes the
            // namespace from the outermost type: Inner within N.Outer gives "N.Outer+Inner", as
            // Type.FullName writes it.
            return type.ResolutionScope.Kind == HandleKind.TypeReference
                ? NameOf(reader, (TypeReferenceHandle)type.ResolutionScope) + "+" + name
                : Qualified(reader.GetString(type.Namespace), name);
        }

        private static string NameOf(MetadataReader reader, TypeDefinitionHandle handle)
        {
            var type = reader.GetTypeDefinition(handle);
            var name = reader.GetString(type.Name);
            var outer = type.GetDeclaringType();
            return outer.IsNil ? Qualified(reader.GetString(type.Namespace), name) : NameOf(reader, outer) + "+" + name;
        }

        /// <summary>
        /// A type in the global namespace gets no leading dot, which would keep it from matching
        /// its FullName.
        /// </summary>
        private static string Qualified(string ns, string name) => ns.Length == 0 ? name : ns + "." + name;
    }
}
