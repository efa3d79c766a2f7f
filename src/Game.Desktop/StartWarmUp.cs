using Autofac;

namespace Game.Desktop;

/// <summary>
/// What the start pays once per process, done on a worker thread while the window opens so that the main thread
/// finds it done: the container library's shared reflection caches and the expression compiler its constructor
/// calls are compiled with, warmed by a container of two private types that nothing else sees.
/// </summary>
public static class StartWarmUp
{
    /// <summary>Starts the warm-up; the start never waits for it.</summary>
    public static Task Start() => Task.Run(WarmContainer);

    private static void WarmContainer()
    {
        var builder = new ContainerBuilder();
        builder.RegisterType<Leaf>().AsSelf().SingleInstance();
        builder.RegisterType<Root>().AsSelf().SingleInstance().OnActivated(e => e.Instance.Activated = true);
        using var container = builder.Build();
        _ = container.Resolve<Root>();
    }

    private sealed class Leaf;

    private sealed class Root(Leaf leaf)
    {
        public Leaf Leaf { get; } = leaf;

        public bool Activated { get; set; }
    }
}
