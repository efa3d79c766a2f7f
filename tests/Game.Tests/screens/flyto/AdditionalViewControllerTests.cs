/*
 * Checks the registry of extra animation positions: how named entries are added and removed, and
 * which controller serves as the shared instance. The instance is static, so it outlives a single
 * component and its handover depends on the order in which controllers are created and destroyed.
 */
using Client.Views;
using Engine;
using Engine.UI;

namespace Game.Tests.Screens.FlyTo;

public sealed class AdditionalViewControllerTests
{
    [Fact]
    public void DisposeFieldRemovesOnlyTheFirstEntryOfItsName()
    {
        using var fly = new FlyToHost();
        var registry = fly.Canvas.GameObject.AddComponent<AdditionalViewController>();
        var first = Ui.CreateRect("First", fly.Canvas.Transform);
        var second = Ui.CreateRect("Second", fly.Canvas.Transform);
        var tutorial = Ui.CreateRect("Tutorial", fly.Canvas.Transform);

        registry.InitializeByField(first);
        registry.InitializeByTutorialField(tutorial);
        registry.InitializeByField(second);
        // Entries were added as field, tutorial, field. Removal goes by name and takes the
        // earliest match, so the second field stays and the remaining order is kept.
        registry.DisposeField();

        Assert.Collection(
            registry.AdditionalAnimationPosList,
            p => Assert.Equal(("tutorial_gameplay_center", tutorial), (p.AddAnimPosName, Assert.Single(p.AddAnimRects))),
            p => Assert.Equal(("gameplay_center", second), (p.AddAnimPosName, Assert.Single(p.AddAnimRects))));

        // Each kind has one entry left, so the second call of each pair finds nothing and must
        // pass quietly.
        registry.DisposeTutorialField();
        registry.DisposeTutorialField();
        registry.DisposeField();
        registry.DisposeField();
        Assert.Empty(registry.AdditionalAnimationPosList);
    }

    [Fact]
    public void TheFirstLivingControllerIsTheInstanceAndFindsThePoolBelowIt()
    {
        using var fly = new FlyToHost();
        var first = fly.Canvas.GameObject.AddComponent<AdditionalViewController>();
        var second = new GameObject("Other").AddComponent<AdditionalViewController>();

        Assert.Same(first, AdditionalViewController.Instance);
        Assert.Same(fly.Pool, first.MovableAdditionalItemController);
        Assert.Null(second.MovableAdditionalItemController);

        // The second controller is still alive but does not inherit the role; the instance stays
        // null until a new controller is added.
        EngineObject.Destroy(first);
        fly.Host.RunFrame();
        Assert.Null(AdditionalViewController.Instance);

        var third = new GameObject("Third").AddComponent<AdditionalViewController>();
        Assert.Same(third, AdditionalViewController.Instance);
    }
}
