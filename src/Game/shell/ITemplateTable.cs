using Engine;
using Engine.Assets;

namespace Dravolt.Shell;

/// <summary>One built-in template: the asset path it is registered at and how to build it.</summary>
/// <param name="Build">Makes the template; it may load what it needs from the registry it is given.</param>
public readonly record struct TemplateEntry(string Path, Func<AssetRegistry, Template> Build);

/// <summary>
/// A subsystem's built-in templates, kept beside its windows. The composition root registers every table in the
/// host's asset registry; a test builds every entry of every table in the game's assembly.
/// </summary>
public interface ITemplateTable
{
    IReadOnlyList<TemplateEntry> Entries { get; }
}

/// <summary>Registers template tables in an asset registry.</summary>
public static class TemplateTables
{
    /// <summary>Registers every entry of <paramref name="table"/> in <paramref name="registry"/>.</summary>
    public static void Register(AssetRegistry registry, ITemplateTable table)
    {
        ArgumentNullException.ThrowIfNull(registry);
        ArgumentNullException.ThrowIfNull(table);
        foreach (var (path, build) in table.Entries)
        {
            registry.Register(path, build(registry));
        }
    }
}
