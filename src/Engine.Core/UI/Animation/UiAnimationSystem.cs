using Engine.Logging;

namespace Engine.UI;

/// <summary>Something the animation stage advances once a frame while it is enabled.</summary>
internal interface IAnimatedComponent
{
    bool IsActiveAndEnabled { get; }

    void Advance(float deltaTime, float unscaledDeltaTime);
}

/// <summary>
/// Advances animation players and particle emitters in the <see cref="FrameStage.Animation"/> stage (after
/// routines and tweens, before layout and mesh rebuilds), in the order they were enabled. Every host installs it
/// when it is made (<see cref="EngineServices.Install"/>), ahead of the plug-in animation systems.
/// </summary>
internal sealed class UiAnimationSystem
{
    private readonly List<IAnimatedComponent> _items = [];
    private readonly List<IAnimatedComponent> _scratch = [];

    /// <summary>The host's animation system, which the host installed when it was made.</summary>
    public static UiAnimationSystem For(GameHost host) =>
        host.Services.TryGet<UiAnimationSystem>(out var system)
            ? system
            : throw new InvalidOperationException(EngineServices.Missing(nameof(UiAnimationSystem)));

    /// <summary>Makes the host's animation system and puts it in its place of the animation stage.</summary>
    internal static UiAnimationSystem Create(GameHost host)
    {
        var system = new UiAnimationSystem();
        host.Services.Add(system);
        host.AddEngineSystem(EngineSystem.UiAnimation, new DelegateFrameSystem(FrameStage.Animation, system.Run));
        return system;
    }

    public void Add(IAnimatedComponent item)
    {
        if (!_items.Contains(item))
        {
            _items.Add(item);
        }
    }

    public void Remove(IAnimatedComponent item) => _items.Remove(item);

    private void Run(FrameContext frame)
    {
        // A callback may enable or disable others, so walk a copy and skip those switched off meanwhile.
        _scratch.Clear();
        _scratch.AddRange(_items);
        var delta = frame.Time.DeltaTime;
        var unscaled = frame.Time.UnscaledDeltaTime;
        for (var i = 0; i < _scratch.Count; i++)
        {
            var item = _scratch[i];
            if (!item.IsActiveAndEnabled)
            {
                continue;
            }

            try
            {
                item.Advance(delta, unscaled);
            }
            catch (Exception e)
            {
                Log.Exception(e, $"[{item}] animation failed: {e.Message}");
            }
        }

        _scratch.Clear();
    }
}
