using Engine.Rendering;
using Engine.UI;

namespace Engine;

/// <summary>
/// The engine's own frame systems, in the order they run: stage by stage in frame order, and inside a stage before
/// every plug-in system, whenever each was installed.
/// </summary>
public enum EngineSystem
{
    /// <summary><see cref="FrameStage.Input"/>: advances the audio voices (installed by <c>AudioSystem.Install</c>, which the executable and the headless host call).</summary>
    Audio,

    /// <summary><see cref="FrameStage.Input"/>: routes pointer and back-key events to the UI (<see cref="EventSystem"/>).</summary>
    UiInput,

    /// <summary><see cref="FrameStage.Animation"/>: advances animation players and particle emitters, after routines and tweens.</summary>
    UiAnimation,

    /// <summary><see cref="FrameStage.Layout"/>: canvas sizes, rects, layout rebuilds and meshes (<see cref="UiSystem"/>).</summary>
    UiLayout,

    /// <summary><see cref="FrameStage.Draw"/>: draws the canvases (<see cref="UiSystem"/>).</summary>
    UiDraw,
}

/// <summary>
/// Installs the engine's services on a host in one fixed order: the <see cref="EventSystem"/>, the UI animation
/// system, the <see cref="UiSystem"/> and the <see cref="TextureAtlases"/>. Every <see cref="GameHost"/> does this when it is made, so no component
/// installs a service by being made first. Audio is the one service a host gets later, from
/// <c>AudioSystem.Install</c>; its system still takes its place in <see cref="Order"/>.
/// </summary>
public static class EngineServices
{
    /// <summary>The engine's frame systems in the order they run.</summary>
    public static IReadOnlyList<EngineSystem> Order { get; } = Enum.GetValues<EngineSystem>();

    /// <summary>The stage an engine system runs in.</summary>
    public static FrameStage StageOf(EngineSystem system) => system switch
    {
        EngineSystem.Audio or EngineSystem.UiInput => FrameStage.Input,
        EngineSystem.UiAnimation => FrameStage.Animation,
        EngineSystem.UiLayout => FrameStage.Layout,
        EngineSystem.UiDraw => FrameStage.Draw,
        _ => throw new ArgumentOutOfRangeException(nameof(system), system, null),
    };

    /// <summary>Installs the engine's services on <paramref name="host"/> (the host's constructor calls it; again, it does nothing).</summary>
    public static void Install(GameHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        host.EnsureMainThread();
        if (!host.Services.Contains<EventSystem>())
        {
            EventSystem.Create(host);
        }

        if (!host.Services.Contains<UiAnimationSystem>())
        {
            UiAnimationSystem.Create(host);
        }

        if (!host.Services.Contains<UiSystem>())
        {
            UiSystem.Create(host);
        }

        if (!host.Services.Contains<TextureAtlases>())
        {
            TextureAtlases.Create(host);
        }
    }

    /// <summary>The message of a missing engine service.</summary>
    internal static string Missing(string service) =>
        $"The host has no {service}: call EngineServices.Install(host) first (every GameHost does it when it is made).";
}
