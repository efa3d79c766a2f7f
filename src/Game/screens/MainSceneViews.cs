using Dravolt.Scopes;
using Engine.DI;

namespace Client.Views;

/// <summary>
/// The screens' part of the main scene's scope: the scene's fly-to registry and item pool (and, in development
/// builds, the developers' panel) as instances under their own types. The scene sets the references before its
/// scope wakes; a missing one stops the scope from being built.
/// </summary>
public sealed class MainSceneViews : IScopeInstaller
{
    public AdditionalViewController? AdditionalViewController { get; set; }

    public MovableAdditionalItemController? MovableAdditionalItemController { get; set; }

#if DEVELOPMENT_BUILD
    public DevMenu? DevelopController { get; set; }
#endif

    public void Install(ScopeBuilder builder)
    {
        ArgumentNullException.ThrowIfNull(builder);
        builder.RegisterInstance(Required(AdditionalViewController, nameof(AdditionalViewController)));
        builder.RegisterInstance(Required(MovableAdditionalItemController, nameof(MovableAdditionalItemController)));
#if DEVELOPMENT_BUILD
        builder.RegisterInstance(Required(DevelopController, nameof(DevelopController)));
#endif
    }

    private static T Required<T>(T? reference, string name)
        where T : class =>
        reference ?? throw new InvalidOperationException($"[MainSceneLifetimeScope] the scene did not set {name}");
}

/// <summary>The screens' references on the main scene's scope, kept by its <see cref="MainSceneViews"/> installer.</summary>
public static class MainSceneScopeViews
{
    extension(MainSceneLifetimeScope scope)
    {
        public AdditionalViewController? AdditionalViewController
        {
            get => scope.Installer<MainSceneViews>().AdditionalViewController;
            set => scope.Installer<MainSceneViews>().AdditionalViewController = value;
        }

        public MovableAdditionalItemController? MovableAdditionalItemController
        {
            get => scope.Installer<MainSceneViews>().MovableAdditionalItemController;
            set => scope.Installer<MainSceneViews>().MovableAdditionalItemController = value;
        }

#if DEVELOPMENT_BUILD
        public DevMenu? DevelopController
        {
            get => scope.Installer<MainSceneViews>().DevelopController;
            set => scope.Installer<MainSceneViews>().DevelopController = value;
        }
#endif
    }
}
