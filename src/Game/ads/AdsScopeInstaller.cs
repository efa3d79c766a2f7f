using Dravolt.Scopes;
using Dravolt.Windows;
using Engine.DI;

namespace Dravolt.Ads;

/// <summary>The ad layer's part of the root scope: the window stack's banner rule.</summary>
public sealed class AdsScopeInstaller : IScopeInstaller
{
    public void Install(ScopeBuilder builder)
    {
        ArgumentNullException.ThrowIfNull(builder);
        builder.RegisterSingleton<IWindowBannerRule, AdsWindowBannerRule>();
    }
}
