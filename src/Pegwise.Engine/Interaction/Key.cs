namespace Pegwise.Engine.Interaction;

/// <summary>
/// Keys the host can report: the keyboard's, and the gamepad's buttons (the <c>Pad</c> keys), which go
/// through the same presses, releases and repeats.
/// </summary>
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
    T,
    P,
    E,
    R,
    Digit1,
    Digit2,
    Digit3,

    // The gamepad: the D-pad (the left stick presses it too), the four face buttons, the shoulders,
    // the triggers, Start and Back.
    PadUp,
    PadDown,
    PadLeft,
    PadRight,
    PadA,
    PadB,
    PadX,
    PadY,
    PadLeftShoulder,
    PadRightShoulder,
    PadLeftTrigger,
    PadRightTrigger,
    PadStart,
    PadBack,
}
