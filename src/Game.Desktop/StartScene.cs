using System.Numerics;
using Engine;
using Engine.Raylib;

namespace Game.Desktop;

/// <summary>The "start" scene: the start screen, drawn every frame while the scene is loaded.</summary>
public static class StartScene
{
    public const string ObjectName = "StartScreen";

    public static void Build(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        new GameObject(ObjectName).AddComponent<StartScreenLayer>();
    }
}

/// <summary>Draws the <see cref="StartScreen"/> through a draw system of the host while it is enabled.</summary>
public sealed class StartScreenLayer : Component
{
    private IFrameSystem? _draw;

    protected override void OnEnable()
    {
        var host = GameHost.RequireCurrent();
        var screen = new StartScreen(MeasureFor(host));
        _draw = host.AddSystem(FrameStage.Draw, frame => screen.Draw(frame.Renderer, frame.Time.FrameCount));
    }

    protected override void OnDisable()
    {
        if (_draw is not null)
        {
            GameHost.Current?.RemoveSystem(_draw);
            _draw = null;
        }
    }

    /// <summary>The window's text measure; a headless host has none, so a line is taken as half its size per character.</summary>
    private static Func<string, float, Vector2> MeasureFor(GameHost host) =>
        host.Backend is RaylibBackend raylib ? raylib.RaylibRenderer.MeasureText : (text, size) => new Vector2(text.Length * size * 0.5f, size);
}
