namespace Pegwise.Engine.Interaction;

/// <summary>One reading of a gamepad: which buttons are down and where the left stick points (x right, y down, -1..1).</summary>
public struct GamepadState
{
    private uint m_Buttons;

    public float StickX;
    public float StickY;

    public readonly bool this[Key button] => (m_Buttons & Bit(button)) != 0;

    public void Set(Key button, bool down)
    {
        if (down)
            m_Buttons |= Bit(button);
        else
            m_Buttons &= ~Bit(button);
    }

    private static uint Bit(Key button) =>
        Input.IsPadKey(button) ? 1u << (button - Key.PadUp) : throw new ArgumentOutOfRangeException(nameof(button), button, "not a gamepad button");
}

/// <summary>
/// Turns successive gamepad readings into the engine's key presses and releases of the <c>Pad</c> keys.
/// The left stick presses the D-pad's directions once it leaves the dead zone (with a little hysteresis,
/// so a stick resting at the edge does not chatter); held, they repeat like held keys. The window's
/// poller and the gamepad self-player feed their readings here alike.
/// </summary>
public sealed class GamepadFeed
{
    /// <summary>How far the stick must lean before it counts as a direction, and how far back it must come to let go.</summary>
    public const float DEAD_ZONE = 0.5f;

    public const float RELEASE_ZONE = 0.35f;

    private static readonly Key[] BUTTONS = Enum.GetValues<Key>().Where(Input.IsPadKey).ToArray();

    private GamepadState m_Previous;
    private bool m_StickUp;
    private bool m_StickDown;
    private bool m_StickLeft;
    private bool m_StickRight;

    public bool Connected { get; private set; }

    /// <summary>Passes on what changed since the last reading.</summary>
    public void Feed(GamepadState state)
    {
        Connected = true;
        m_StickUp = Lean(-state.StickY, m_StickUp);
        m_StickDown = Lean(state.StickY, m_StickDown);
        m_StickLeft = Lean(-state.StickX, m_StickLeft);
        m_StickRight = Lean(state.StickX, m_StickRight);
        var merged = state;
        merged.Set(Key.PadUp, state[Key.PadUp] || m_StickUp);
        merged.Set(Key.PadDown, state[Key.PadDown] || m_StickDown);
        merged.Set(Key.PadLeft, state[Key.PadLeft] || m_StickLeft);
        merged.Set(Key.PadRight, state[Key.PadRight] || m_StickRight);
        foreach (var button in BUTTONS)
        {
            var down = merged[button];
            if (down == m_Previous[button])
                continue;
            if (down)
                Input.InjectKeyDown(button);
            else
                Input.InjectKeyUp(button);
        }
        m_Previous = merged;
    }

    /// <summary>The gamepad went away: everything it held is let go.</summary>
    public void Disconnect()
    {
        if (!Connected)
            return;
        Feed(default);
        Connected = false;
    }

    private static bool Lean(float amount, bool wasLeaning) => amount >= (wasLeaning ? RELEASE_ZONE : DEAD_ZONE);
}
