using Dravolt.Shell;
using Dravolt.Windows;
using DravoltLifeOpsModule.Windows;
using Engine;
using Engine.Assets;

namespace DravoltLifeOpsModule;

/// <summary>The live-operations templates: the manager at "LifeOpsManager" and the event home window.</summary>
public sealed class LifeOpsTemplates : ITemplateTable
{
    private static readonly TemplateEntry[] Entries =
    [
        new(LifeOpsManager.TemplatePath, _ => Manager()),
        new(WindowsManager.ResourcesFolder + nameof(EventPfhHomeWindow), _ => EventPfhHomeWindow.CreateTemplate()),
    ];

    /// <summary>Every path <see cref="Register"/> fills.</summary>
    public static IReadOnlyList<string> Paths { get; } = [.. Entries.Select(e => e.Path)];

    IReadOnlyList<TemplateEntry> ITemplateTable.Entries => Entries;

    /// <summary>Registers every live-operations template in <paramref name="registry"/>.</summary>
    public static void Register(AssetRegistry registry) => TemplateTables.Register(registry, new LifeOpsTemplates());

    /// <summary>The manager on an object of its own.</summary>
    public static Template Manager() =>
        new(LifeOpsManager.TemplatePath, () => new GameObject(LifeOpsManager.TemplatePath).AddComponent<LifeOpsManager>().GameObject);
}
