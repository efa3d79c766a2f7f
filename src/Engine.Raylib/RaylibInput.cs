using Engine.Input;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>Reads raylib's mouse and keyboard after a poll into an <see cref="InputFrame"/>.</summary>
internal sealed class RaylibInput : IKeyboardSource
{
    private readonly PointerTracker _pointer = new();

    /// <param name="scripted">A mouse state that stands in for raylib's at this poll (a position in window units and
    /// whether the button is down), or null to read the mouse.</param>
    public void Read(InputFrame input, CanvasViewport viewport, (System.Numerics.Vector2 Window, bool Down)? scripted = null)
    {
        input.BeginFrame();
        var sample = scripted is { } mouse
            ? PointerSample.FromWindow(viewport, mouse.Window, overWindow: true, mouse.Down, pressed: false, released: false)
            : PointerSample.FromWindow(
                viewport,
                Rl.GetMousePosition(),
                Rl.IsCursorOnScreen(),
                Rl.IsMouseButtonDown(MouseButton.Left),
                Rl.IsMouseButtonPressed(MouseButton.Left),
                Rl.IsMouseButtonReleased(MouseButton.Left));
        _pointer.Update(input, sample, viewport.CanvasSize);
        input.Scroll = Rl.GetMouseWheelMoveV();
        KeyboardReader.Read(input, this, OperatingSystem.IsMacOS());
    }

    public int NextKeyPressed() => Rl.GetKeyPressed();

    public int NextChar() => Rl.GetCharPressed();

    public bool IsRepeat(KeyboardKey key) => Rl.IsKeyPressedRepeat(key);

    public bool IsDown(KeyboardKey key) => Rl.IsKeyDown(key);
}
