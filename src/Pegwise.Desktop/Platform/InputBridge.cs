using System.Numerics;
using Pegwise.Engine;
using Raylib_cs;

namespace Pegwise.Desktop.Platform;

/// <summary>
/// Turns the window's mouse and keyboard into the engine's input: the left button is the touch,
/// the wheel scrolls, and the keys the engine knows are passed on. F11 toggles fullscreen here.
/// Every press and release counts, in order, also when both reach the window within one frame (a
/// touchpad tap, a quick key tap): the presses of keys come from the window library's queue of
/// pressed keys, those of the mouse button from <see cref="MouseButtonQueue"/>.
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

    private readonly List<(bool Down, Vector2 Position)> _buttons = new();
    private readonly List<KeyboardKey> _pressed = new();
    private Vector2 _lastMouse = new(float.NaN);
    private bool _held;

    /// <summary>Set when F11 was pressed this frame.</summary>
    public bool FullscreenRequested { get; private set; }

    /// <summary>Reads this frame's events and queues them for the engine; <paramref name="root"/> maps pixels to UI units.</summary>
    public void Poll(UIRoot? root)
    {
        CollectKeys();
        _buttons.Clear();
        MouseButtonQueue.Drain(_buttons);
        if (root == null)
            return;

        // Window coordinates are the drawing coordinates: the UI root maps the same space.
        var mouse = Raylib.GetMousePosition();
        var ui = root.ScreenToUI(mouse);
        if (MouseButtonQueue.Installed)
        {
            // Each event where it happened, then the pointer where it is now.
            foreach (var (down, at) in _buttons)
            {
                if (at != _lastMouse)
                    Input.PointerMove(root.ScreenToUI(at));
                _lastMouse = at;
                Button(down, root.ScreenToUI(at));
            }
            if (mouse != _lastMouse)
                Input.PointerMove(ui);
        }
        else
        {
            var pressed = Raylib.IsMouseButtonPressed(MouseButton.Left);
            if (mouse != _lastMouse && !pressed)
                Input.PointerMove(ui);
            if (pressed)
                Button(true, ui);
            if (Raylib.IsMouseButtonReleased(MouseButton.Left))
                Button(false, ui);
        }
        _lastMouse = mouse;

        var wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0)
            Input.Scroll(ui, wheel);
    }

    private void Button(bool down, Vector2 ui)
    {
        if (down == _held)
            return;
        if (down)
            Input.PointerDown(ui);
        else
            Input.PointerUp(ui);
        _held = down;
    }

    /// <summary>
    /// The keys of this frame. Each queued press is a press, followed by its release when the key is up
    /// again by now (a tap within the frame); a key held from an earlier frame is released by the state.
    /// </summary>
    private void CollectKeys()
    {
        _pressed.Clear();
        for (var key = Raylib.GetKeyPressed(); key != 0; key = Raylib.GetKeyPressed())
            _pressed.Add((KeyboardKey)key);
        FullscreenRequested = _pressed.Contains(KeyboardKey.F11);
        foreach (var (from, to) in KEYS)
        {
            var presses = 0;
            foreach (var pressed in _pressed)
            {
                if (pressed != from)
                    continue;
                if (presses++ > 0)
                    Input.InjectKeyUp(to);
                Input.InjectKeyDown(to);
            }
            if (presses > 0 ? !Raylib.IsKeyDown(from) : Raylib.IsKeyReleased(from))
                Input.InjectKeyUp(to);
        }
    }
}
