using System.Numerics;
using Pegwise.Engine;
using Raylib_cs;

namespace Pegwise.Desktop.Platform;

/// <summary>
/// Turns the window's mouse and keyboard into the engine's input: the left button is the touch,
/// the wheel scrolls, and the keys the engine knows are passed on. F11 toggles fullscreen here.
/// </summary>
internal sealed class InputBridge
{
    private static readonly (KeyboardKey From, Key To)[] KEYS =
    [
        (KeyboardKey.Escape, Key.Escape), (KeyboardKey.Enter, Key.Enter), (KeyboardKey.KpEnter, Key.Enter),
        (KeyboardKey.Space, Key.Space), (KeyboardKey.Backspace, Key.Backspace), (KeyboardKey.Tab, Key.Tab),
        (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right), (KeyboardKey.Up, Key.Up), (KeyboardKey.Down, Key.Down),
        (KeyboardKey.F1, Key.F1), (KeyboardKey.F2, Key.F2), (KeyboardKey.F3, Key.F3), (KeyboardKey.F4, Key.F4),
        (KeyboardKey.F5, Key.F5), (KeyboardKey.F6, Key.F6), (KeyboardKey.F7, Key.F7), (KeyboardKey.F8, Key.F8),
        (KeyboardKey.F9, Key.F9), (KeyboardKey.F10, Key.F10), (KeyboardKey.F12, Key.F12),
        (KeyboardKey.H, Key.H), (KeyboardKey.Y, Key.Y), (KeyboardKey.Z, Key.Z),
        (KeyboardKey.LeftControl, Key.Control), (KeyboardKey.RightControl, Key.Control),
        (KeyboardKey.LeftShift, Key.Shift), (KeyboardKey.RightShift, Key.Shift),
        (KeyboardKey.T, Key.T), (KeyboardKey.P, Key.P), (KeyboardKey.E, Key.E), (KeyboardKey.R, Key.R),
        (KeyboardKey.One, Key.Digit1), (KeyboardKey.Two, Key.Digit2), (KeyboardKey.Three, Key.Digit3),
        (KeyboardKey.Kp1, Key.Digit1), (KeyboardKey.Kp2, Key.Digit2), (KeyboardKey.Kp3, Key.Digit3),
    ];

    private Vector2 m_LastMouse = new(float.NaN);
    private bool m_Held;

    /// <summary>Set when F11 was pressed this frame.</summary>
    public bool FullscreenRequested { get; private set; }

    /// <summary>Reads this frame's events and queues them for the engine; <paramref name="root"/> maps pixels to UI units.</summary>
    public void Poll(UIRoot? root)
    {
        FullscreenRequested = Raylib.IsKeyPressed(KeyboardKey.F11);
        foreach (var (from, to) in KEYS)
        {
            if (Raylib.IsKeyPressed(from))
                Input.InjectKeyDown(to);
            if (Raylib.IsKeyReleased(from))
                Input.InjectKeyUp(to);
        }
        if (root == null)
            return;

        // Window coordinates are the drawing coordinates: the UI root maps the same space.
        var mouse = Raylib.GetMousePosition();
        var ui = root.ScreenToUI(mouse);
        var pressed = Raylib.IsMouseButtonPressed(MouseButton.Left);
        var released = Raylib.IsMouseButtonReleased(MouseButton.Left);
        if (mouse != m_LastMouse && !pressed)
            Input.PointerMove(ui);
        if (pressed && !m_Held)
        {
            Input.PointerDown(ui);
            m_Held = true;
        }
        if (released && m_Held)
        {
            Input.PointerUp(ui);
            m_Held = false;
        }
        m_LastMouse = mouse;

        var wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0)
            Input.Scroll(ui, wheel);
    }
}
