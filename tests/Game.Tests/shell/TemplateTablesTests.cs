using Dravolt.Shell;
using Engine;
using Engine.Testing;

namespace Game.Tests.Shell;

/// <summary>Every entry of every template table in the game's assembly, each built headlessly from the asset registry.</summary>
public sealed class TemplateTablesTests
{
    /// <summary>The tables of the game's assembly, found by their interface so that a new table is built too.</summary>
    public static IReadOnlyList<ITemplateTable> Tables { get; } =
    [
        .. typeof(ShellTemplates).Assembly.GetTypes()
            .Where(t => t is { IsClass: true, IsAbstract: false } && typeof(ITemplateTable).IsAssignableFrom(t))
            .OrderBy(t => t.FullName, StringComparer.Ordinal)
            .Select(t => (ITemplateTable)Activator.CreateInstance(t)!),
    ];

    public static TheoryData<string, string> Entries
    {
        get
        {
            var data = new TheoryData<string, string>();
            foreach (var table in Tables)
            {
                foreach (var entry in table.Entries)
                {
                    data.Add(table.GetType().Name, entry.Path);
                }
            }

            return data;
        }
    }

    [Theory]
    [MemberData(nameof(Entries))]
    public void Every_entry_of_every_table_builds_and_runs(string table, string path) => BuildsAndRuns(table, path);

#if DEVELOPMENT_BUILD
    /// <summary>The entries that only development builds hold, for the development test pass.</summary>
    public static TheoryData<string, string> DevelopmentEntries
    {
        get
        {
            var data = new TheoryData<string, string>();
            foreach (var path in Dravolt.Ads.AdsTemplates.Paths)
            {
                data.Add(nameof(Dravolt.Ads.AdsTemplates), path);
            }

            return data;
        }
    }

    [Theory]
    [Trait("Build", "Development")]
    [MemberData(nameof(DevelopmentEntries))]
    public void Every_development_entry_builds_and_runs(string table, string path) => BuildsAndRuns(table, path);
#endif

    private static void BuildsAndRuns(string table, string path)
    {
        using var host = new HeadlessHost();
        TemplateTables.Register(host.Host.Assets, Tables.Single(t => t.GetType().Name == table));

        var template = Engine.Assets.Resources.Load<Template>(path);
        Assert.NotNull(template);
        var root = EngineObject.Instantiate(template);
        host.RunFrames(3);

        Assert.True(root.ActiveInHierarchy);
        Assert.NotEmpty(root.GetComponentsInChildren<Component>());
    }

    [Fact]
    public void The_tables_hold_the_shell_and_economy_windows_and_no_path_twice()
    {
        var paths = Tables.SelectMany(t => t.Entries.Select(e => e.Path)).ToList();

        Assert.Equal(paths.Count, paths.Distinct(StringComparer.Ordinal).Count());
        Assert.Contains(Tables, t => t is ShellTemplates);
        Assert.Contains("Windows/ShopWindow", Client.Shop.EconomyTemplates.Paths);
        Assert.DoesNotContain("Windows/ShopWindow", ShellTemplates.Paths);
    }
}
