using System.Numerics;
using Dravolt.Tools;
using Engine;
using Engine.DI;

namespace Game.Tests.Foundation;

public sealed class InstantiateManagerTests : IDisposable
{
    private static readonly List<string> Journal = [];

    private readonly FoundationHost _host = new();
    private Scope? _root;

    public InstantiateManagerTests() => Journal.Clear();

    public void Dispose()
    {
        try
        {
            _root?.Dispose();
            _host.Dispose();
        }
        finally
        {
            Journal.Clear();
        }
    }

    [Fact]
    public void TheComponentIsInjectedFirstThenActiveMarkedComponentsInHierarchyOrderEachInitialisedAndTheComponentLast()
    {
        BuildRoot();
        var template = new Template("Panel", () =>
        {
            var root = new GameObject("Panel");
            root.AddComponent<Recorder>().Label = "panel";
            var a = new GameObject("A", root.Transform);
            a.AddComponent<MarkedRecorder>().Label = "A";
            new GameObject("A1", a.Transform).AddComponent<MarkedRecorder>().Label = "A1";
            var off = new GameObject("Off", root.Transform);
            off.AddComponent<MarkedRecorder>().Label = "off";
            new GameObject("Below off", off.Transform).AddComponent<MarkedRecorder>().Label = "below off";
            off.SetActive(false);
            var c = new GameObject("C", root.Transform);
            c.AddComponent<Recorder>().Label = "unmarked C";
            c.AddComponent<MarkedRecorder>().Label = "C";
            c.AddComponent<MarkedWithoutInitialise>();
            return root;
        });

        var panel = InstantiateManager.InstantiateAndInject<Recorder>(template);

        Assert.Equal(
            ["inject panel", "inject A", "init A", "inject A1", "init A1", "inject C", "init C", "inject plain", "init panel"],
            Journal);
        Assert.Equal("panel", panel.Label);
        Assert.NotNull(panel.Service);
        var skipped = _host.Host.Get("Panel/Off").GetComponentsInChildren<MarkedRecorder>(includeInactive: true);
        Assert.All(skipped, s => Assert.Null(s.Service));
    }

    [Fact]
    public void AMarkedComponentOnTheComponentsOwnObjectIsInjectedOnceAndInitialisedLast()
    {
        BuildRoot();
        var target = new GameObject("Solo").AddComponent<MarkedRecorder>();
        target.Label = "solo";
        var sibling = target.GameObject.AddComponent<MarkedRecorder>();
        sibling.Label = "sibling";

        InstantiateManager.Inject(target);

        Assert.Equal(["inject solo", "inject sibling", "init sibling", "init solo"], Journal);
    }

    [Fact]
    public void ThePlacingFormsPutTheObjectWhereTheySay()
    {
        BuildRoot();
        var parent = new GameObject("Parent").Transform;
        parent.Position = new Vector3(10, 0, 0);
        var template = new Template("Item", () =>
        {
            var item = new GameObject("Item");
            item.Transform.LocalPosition = new Vector3(1, 2, 0);
            item.AddComponent<Recorder>().Label = "item";
            return item;
        });
        var position = new Vector3(5, 6, 7);
        var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);

        var plain = InstantiateManager.InstantiateAndInject<Recorder>(template);
        var under = InstantiateManager.InstantiateAndInject<Recorder>(template, parent);
        var localKept = InstantiateManager.InstantiateAndInject<Recorder>(template, parent, worldPositionStays: false);
        var worldKept = InstantiateManager.InstantiateAndInject<Recorder>(template, parent, worldPositionStays: true);
        var moved = InstantiateManager.InstantiateAndInject<Recorder>(template, parent, position);
        var turned = InstantiateManager.InstantiateAndInject<Recorder>(template, parent, position, rotation);
        var topTurned = InstantiateManager.InstantiateAndInject<Recorder>(template, position, rotation);

        Assert.Null(plain.Transform.Parent);
        Assert.Equal(new Vector3(1, 2, 0), plain.Transform.Position);
        Assert.Same(parent, under.Transform.Parent);
        Assert.Equal(new Vector3(11, 2, 0), under.Transform.Position);
        Assert.Equal(new Vector3(11, 2, 0), localKept.Transform.Position);
        Assert.Same(parent, worldKept.Transform.Parent);
        Assert.Equal(new Vector3(1, 2, 0), worldKept.Transform.Position);
        Assert.Same(parent, moved.Transform.Parent);
        Assert.Equal(position, moved.Transform.Position);
        Assert.Same(parent, turned.Transform.Parent);
        Assert.Equal(position, turned.Transform.Position);
        Assert.True(Quaternion.Dot(rotation, turned.Transform.Rotation) > 0.9999f);
        Assert.Null(topTurned.Transform.Parent);
        Assert.Equal(position, topTurned.Transform.Position);
        Assert.True(Quaternion.Dot(rotation, topTurned.Transform.Rotation) > 0.9999f);
        Assert.Equal(7, Journal.Count(line => line == "init item"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AnObjectMadeUnderASwitchedOffParentDoesNotWakeWhateverTheWorldPositionFlag(bool worldPositionStays)
    {
        BuildRoot();
        var parent = new GameObject("Closed");
        parent.SetActive(false);
        var template = new Template("Sleeper", () =>
        {
            var item = new GameObject("Sleeper");
            item.AddComponent<Recorder>().Label = "sleeper";
            return item;
        });

        var made = InstantiateManager.InstantiateAndInject<Recorder>(template, parent.Transform, worldPositionStays);

        Assert.False(made.Awoken);
        Assert.Same(parent.Transform, made.Transform.Parent);
        Assert.Equal(["inject sleeper", "init sleeper"], Journal);
    }

    [Fact]
    public void InjectionFollowsTheScopeTheManagerIsPointedAt()
    {
        var rootService = new Service("root");
        var scene = BuildRoot(rootService).CreateChild(b => b.RegisterInstance(new Service("scene")));

        Assert.Same(rootService, InstantiateManager.NewAndInject<PlainTarget>().Service);
        InstantiateManager.Instance!.SetLifetimeScope(scene);
        Assert.Equal("scene", InstantiateManager.NewAndInject<PlainTarget>().Service?.Name);
    }

    [Fact]
    public void NewAndInjectMakesInjectsAndInitialisesAPlainObjectOrOneFromAFactory()
    {
        BuildRoot();

        var made = InstantiateManager.NewAndInject<PlainTarget>();
        var given = new PlainTarget();
        var fromFactory = InstantiateManager.NewAndInject(() => given);

        Assert.NotNull(made.Service);
        Assert.True(made.Initialised);
        Assert.Same(given, fromFactory);
        Assert.True(given.Initialised);
        Assert.Throws<InvalidOperationException>(() => InstantiateManager.NewAndInject<PlainTarget>(() => null!));
    }

    [Fact]
    public void UsingTheManagerBeforeTheRootScopeIsBuiltIsAClearErrorAndLeavesNothingBehind()
    {
        var template = new Template("Early", () =>
        {
            var item = new GameObject("Early");
            item.AddComponent<Recorder>();
            return item;
        });

        var plain = Assert.Throws<InvalidOperationException>(() => InstantiateManager.Inject(new PlainTarget()));
        var made = Assert.Throws<InvalidOperationException>(() => InstantiateManager.InstantiateAndInject<Recorder>(template));
        Assert.Throws<InvalidOperationException>(() => InstantiateManager.NewAndInject<PlainTarget>());

        Assert.Contains("root scope", plain.Message);
        Assert.Contains("root scope", made.Message);
        Assert.Null(_host.Host.Find("Early"));
        Assert.Empty(Journal);
    }

    private Scope BuildRoot(Service? service = null)
    {
        _root = Scope.CreateRoot(b => b
            .RegisterInstance(service ?? new Service("root"))
            .RegisterSingleton<InstantiateManager>());
        Assert.NotNull(InstantiateManager.Instance);
        return _root;
    }

    private sealed class Service(string name)
    {
        public string Name { get; } = name;
    }

    private sealed class PlainTarget : IInitializable
    {
        [Inject]
        public Service? Service { get; private set; }

        public bool Initialised { get; private set; }

        public void Initialize() => Initialised = true;
    }

    private class Recorder : Component, IInitializable
    {
        public string Label { get; set; } = "";

        public Service? Service { get; private set; }

        public bool Awoken { get; private set; }

        [Inject]
        public void Construct(Service service)
        {
            Service = service;
            Journal.Add($"inject {Label}");
        }

        public void Initialize() => Journal.Add($"init {Label}");

        protected override void Awake() => Awoken = true;
    }

    private sealed class MarkedRecorder : Recorder, IAutoInjectable;

    private sealed class MarkedWithoutInitialise : Component, IAutoInjectable
    {
        [Inject]
        public void Construct(Service service) => Journal.Add("inject plain");
    }
}
