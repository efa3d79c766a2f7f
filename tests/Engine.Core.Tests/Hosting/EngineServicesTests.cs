using Engine.Audio;
using Engine.Testing;
using Engine.UI;

namespace Engine.Core.Tests.Hosting;

public sealed class EngineServicesTests
{
    /// <summary>What each host makes, in order: "animation", "particles", "canvas", or "plug-in" (an Input and an Animation system of its own).</summary>
    public static TheoryData<string[]> MakingOrders => new()
    {
        { ["animation", "particles", "canvas", "plug-in"] },
        { ["particles", "animation", "plug-in", "canvas"] },
        { ["plug-in", "canvas", "particles", "animation"] },
        { ["plug-in", "animation", "particles", "canvas"] },
    };

    [Theory]
    [MemberData(nameof(MakingOrders))]
    public void The_engine_systems_run_in_the_stated_order_whichever_component_is_made_first(string[] makingOrder)
    {
        using var host = new HeadlessHost();
        var seen = new List<string>();
        ParticleEmitter? emitter = null;
        foreach (var what in makingOrder)
        {
            switch (what)
            {
                case "animation":
                    Ui.Create<Image>("Animated", Ui.CreateCanvas("Animations").Transform).GameObject.AddComponent<AnimationPlayer>();
                    break;
                case "particles":
                    emitter = new GameObject("Confetti", Ui.CreateCanvas("Particles").Transform).AddComponent<ParticleEmitter>();
                    emitter.AddBurst(0, 12);
                    emitter.Lifetime = 10f;
                    break;
                case "canvas":
                    Ui.Create<Image>("Panel", Ui.CreateCanvas("Panels").Transform);
                    break;
                default:
                    host.Host.AddSystem(FrameStage.Input, _ => { });
                    host.Host.AddSystem(FrameStage.Animation, _ => seen.Add($"particles {emitter?.ParticleCount}"));
                    break;
            }
        }

        Assert.Equal(
            ["Audio", "UiInput", "plug-in Input", "UiAnimation", "plug-in Animation", "UiLayout", "UiDraw"],
            RunOrder(host.Host));

        // The plug-in animation system sees this frame's particles, whenever it was added.
        host.RunFrame();
        Assert.Equal(["particles 12"], seen);
    }

    [Fact]
    public void Audio_installed_after_plug_in_systems_still_runs_first_and_every_host_has_the_ui_services()
    {
        using var host = new GameHost(new GameHostOptions { Clock = new ManualClock() });
        host.AddSystem(FrameStage.Input, _ => { });
        Assert.Equal(["UiInput", "plug-in Input", "UiAnimation", "UiLayout", "UiDraw"], RunOrder(host));

        AudioSystem.Install(host);
        EngineServices.Install(host);

        Assert.Equal(["Audio", "UiInput", "plug-in Input", "UiAnimation", "UiLayout", "UiDraw"], RunOrder(host));
        Assert.Equal(EngineServices.Order, RunOrder(host).Where(s => !s.StartsWith("plug-in", StringComparison.Ordinal)).Select(Enum.Parse<EngineSystem>));
        Assert.Same(UiSystem.For(host), UiSystem.Current);
        Assert.Same(UiSystem.Current, UiSystem.Install(host));
        Assert.Same(EventSystem.For(host), EventSystem.Install(host));
    }

    [Fact]
    public void A_host_without_its_ui_services_says_what_installs_them()
    {
        using var host = new HeadlessHost();
        host.Host.Services.Remove<UiSystem>();
        host.Host.Services.Remove<EventSystem>();

        Assert.Contains("EngineServices.Install(host)", Assert.Throws<InvalidOperationException>(() => UiSystem.Current).Message, StringComparison.Ordinal);
        Assert.Contains("EngineServices.Install(host)", Assert.Throws<InvalidOperationException>(() => EventSystem.Current).Message, StringComparison.Ordinal);
    }

    /// <summary>Every system of the host in the order the frame runs them: engine systems by name, the others as "plug-in Stage".</summary>
    private static List<string> RunOrder(GameHost host) =>
        [.. Enum.GetValues<FrameStage>().SelectMany(stage => host.GetSystems(stage)
            .Select(system => host.EngineSystemOf(system)?.ToString() ?? $"plug-in {stage}"))];
}
