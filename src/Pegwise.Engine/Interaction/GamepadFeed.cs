namespace Pegwise.Engine.Interaction;

/// <summary>One reading of a gamepad: which buttons are down and where the left stick points (x right, y down, -1..1).</summary>
public struct GamepadState
{
    private uint _buttons;

    public float StickX;
    public float StickY;

    public readonly bool this[Key button] => (_buttons & Bit(button)) != 0;

    public void Set(Key button, bool down)
    {
        if (down)
            _buttons |= Bit(button);
        else
            _buttons &= ~Bit(button);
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

    private static readonly Key[] s_buttons = Enum.GetValues<Key>().Where(Input.IsPadKey).ToArray();

    private GamepadState _previous;
    private bool _stickUp;
    private bool _stickDown;
    private bool _stickLeft;
    private bool _stickRight;

    public bool Connected { get; private set; }

    /// <summary>Passes on what changed since the last reading.</summary>
    public void Feed(GamepadState state)
    {
        Connected = true;
        _stickUp = Lean(-state.StickY, _stickUp);
        _stickDown = Lean(state.StickY, _stickDown);
        _stickLeft = Lean(-state.StickX, _stickLeft);
        _stickRight = Lean(state.StickX, _stickRight);
        var merged = state;
        merged.Set(Key.PadUp, state[Key.PadUp] || _stickUp);
        merged.Set(Key.PadDown, state[Key.PadDown] || _stickDown);
        merged.Set(Key.PadLeft, state[Key.PadLeft] || _stickLeft);
        merged.Set(Key.PadRight, state[Key.PadRight] || _stickRight);
        foreach (var button in s_buttons)
        {
            var down = merged[button];
            if (down == _previous[button])
                continue;
            if (down)
                Input.InjectKeyDown(button);
            else
                Input.InjectKeyUp(button);
        }
        _previous = merged;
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
