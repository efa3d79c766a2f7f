using Client.Views;
using Engine.DI;

namespace Dravolt.Scopes;

/// <summary>
/// The main scene's scope: the scene's fly-to registry and item pool (and, in development builds, the developers'
/// panel) as instances under their own types, so windows and views made afterwards receive them by injection.
/// The scene sets the three references and the parent scope before the component wakes.
/// </summary>
public class MainSceneLifetimeScope : LifetimeScope
{
    private AdditionalViewController? _additionalViewController;
    private MovableAdditionalItemController? _movableAdditionalItemController;
#if DEVELOPMENT_BUILD
    private DevMenu? _developController;
#endif

    public AdditionalViewController? AdditionalViewController
    {
        get => _additionalViewController;
        set => _additionalViewController = value;
    }

    public MovableAdditionalItemController? MovableAdditionalItemController
    {
        get => _movableAdditionalItemController;
        set => _movableAdditionalItemController = value;
    }

#if DEVELOPMENT_BUILD
    public DevMenu? DevelopController
    {
        get => _developController;
        set => _developController = value;
    }
#endif

    protected override void Configure(ScopeBuilder builder)
    {
        builder.RegisterInstance(Required(_additionalViewController, nameof(AdditionalViewController)));
        builder.RegisterInstance(Required(_movableAdditionalItemController, nameof(MovableAdditionalItemController)));
#if DEVELOPMENT_BUILD
        builder.RegisterInstance(Required(_developController, nameof(DevelopController)));
#endif
        base.Configure(builder);
    }

    private static T Required<T>(T? reference, string name)
        where T : class =>
        reference ?? throw new InvalidOperationException($"[MainSceneLifetimeScope] the scene did not set {name}");
}
