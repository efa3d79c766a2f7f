using Dravolt.Scopes;
using Engine;
using Engine.Assets;
using Engine.DI;

namespace DravoltLifeOpsModule;

/// <summary>The live-operations manager in the game's scope: made from its template on first use, kept across scene loads.</summary>
public sealed class LifeOpsScopeInstaller : IScopeInstaller
{
    public void Install(ScopeBuilder builder)
    {
        ArgumentNullException.ThrowIfNull(builder);
        var template = Resources.Load<Template>(LifeOpsManager.TemplatePath)
            ?? throw new InvalidOperationException($"[LifeOpsScopeInstaller] the template \"{LifeOpsManager.TemplatePath}\" is not registered");
        builder.RegisterComponentInNewTemplate<LifeOpsManager>(template, dontDestroyOnLoad: true);
    }
}
