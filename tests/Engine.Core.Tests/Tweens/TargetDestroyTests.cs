using Engine.Testing;
using Engine.Tweens;

namespace Engine.Core.Tests.Tweens;

/// <summary>A tween targeted at a scene object or component dies, killed and not completed, with its target.</summary>
public sealed class TargetDestroyTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly GameObject _parent = new("Parent");
    private readonly Dial _doomed;
    private readonly Dial _survivor;

    public TargetDestroyTests()
    {
        _doomed = new GameObject("Doomed", _parent.Transform).AddComponent<Dial>();
        _survivor = new GameObject("Survivor").AddComponent<Dial>();
        _host.FixedStep = 0.25;
    }

    /// <summary>How the doomed dial dies, and what its tween is targeted at.</summary>
    public static TheoryData<string, string> Deaths => new()
    {
        { "Destroy(object)", "component" },
        { "DestroyImmediate(object)", "component" },
        { "Destroy(component)", "component" },
        { "Destroy(parent)", "component" },
        { "Destroy(object)", "object" },
        { "DestroyImmediate(parent)", "transform" },
    };

    [Theory]
    [MemberData(nameof(Deaths))]
    public async Task A_tween_stops_with_its_destroyed_target_and_one_on_another_object_goes_on(string death, string target)
    {
        var completed = new List<string>();
        var doomed = Spin(_doomed, target).OnComplete(() => completed.Add("doomed")).OnKill(() => completed.Add("doomed killed"));
        var survivor = Spin(_survivor, "component").OnComplete(() => completed.Add("survivor"));
        var outcome = doomed.WaitForCompletion();
        _host.RunFrames(2);
        Assert.Equal(50f, _doomed.Value, 3);

        Kill(death);
        _host.RunFrames(4);

        Assert.True(_doomed.IsDestroyed);
        Assert.Equal(0, _doomed.WritesAfterDeath);
        Assert.False(doomed.IsActive);
        Assert.False(doomed.IsComplete);
        Assert.True(outcome.IsCompleted);
        Assert.False(await outcome);
        Assert.Equal(100f, _survivor.Value, 3);
        Assert.True(survivor.IsComplete);
        Assert.Equal(["doomed killed", "survivor"], completed);
    }

    [Fact]
    public void A_sequence_holding_a_tween_on_a_destroyed_object_is_killed_with_it_as_TweenManager_Kill_does()
    {
        var calls = new List<string>();
        var sequence = Tween.Sequence()
            .Append(Spin(_survivor, "component"))
            .Join(Spin(_doomed, "component"))
            .AppendCallback(() => calls.Add("end"))
            .OnComplete(() => calls.Add("complete"))
            .OnKill(() => calls.Add("killed"));
        var alone = Spin(_survivor.GameObject.AddComponent<Dial>(), "component");
        _host.RunFrames(2);

        EngineObject.DestroyImmediate(_doomed.GameObject);
        var held = _survivor.Value;
        _host.RunFrames(4);

        Assert.False(sequence.IsActive);
        Assert.False(sequence.IsComplete);
        Assert.Equal(["killed"], calls);
        Assert.Equal(held, _survivor.Value);
        Assert.True(alone.IsComplete);
    }

    [Fact]
    public void OnDestroy_ends_its_own_tweens_its_own_way_before_the_engine_kills_the_rest()
    {
        var own = Spin(_doomed, "component");
        var other = Spin(_doomed, "component");
        _doomed.OnDestroying = () => own.Kill(complete: true);
        _host.RunFrame();

        EngineObject.DestroyImmediate(_doomed);

        Assert.True(own.IsComplete);
        Assert.Equal(100f, _doomed.Value, 3);
        Assert.False(other.IsActive);
        Assert.False(other.IsComplete);
    }

    public void Dispose() => _host.Dispose();

    private static Tweener<float> Spin(Dial dial, string target)
    {
        var tween = Tween.To(() => dial.Value, dial.Set, 100f, 1f).SetEase(Ease.Linear);
        return target switch
        {
            "object" => tween.SetTarget(dial.GameObject),
            "transform" => tween.SetTarget(dial.Transform),
            _ => tween.SetTarget(dial),
        };
    }

    private void Kill(string death)
    {
        switch (death)
        {
            case "Destroy(object)":
                EngineObject.Destroy(_doomed.GameObject);
                break;
            case "DestroyImmediate(object)":
                EngineObject.DestroyImmediate(_doomed.GameObject);
                break;
            case "Destroy(component)":
                EngineObject.Destroy(_doomed);
                break;
            case "Destroy(parent)":
                EngineObject.Destroy(_parent);
                break;
            case "DestroyImmediate(parent)":
                EngineObject.DestroyImmediate(_parent);
                break;
        }
    }

    private sealed class Dial : Component
    {
        public float Value { get; private set; }

        public int WritesAfterDeath { get; private set; }

        public Action? OnDestroying { get; set; }

        public void Set(float value)
        {
            if (IsDestroyed || GameObject.IsDestroyed)
            {
                WritesAfterDeath++;
            }

            Value = value;
        }

        protected override void OnDestroy() => OnDestroying?.Invoke();
    }
}
