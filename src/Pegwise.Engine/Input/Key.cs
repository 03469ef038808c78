namespace Pegwise.Engine;

/// <summary>Keyboard keys the host can report.</summary>
public enum Key
{
    None,
    Escape,
    Enter,
    Space,
    Backspace,
    Tab,
    Left,
    Right,
    Up,
    Down,
    F1,
    F2,
    F3,
    F4,
    F5,
    F6,
    F7,
    F8,
    F9,
    F10,
    F11,
    F12,
    H,
    Y,
    Z,

    /// <summary>Either Control key.</summary>
    Control,

    /// <summary>Either Shift key.</summary>
    Shift,
}
