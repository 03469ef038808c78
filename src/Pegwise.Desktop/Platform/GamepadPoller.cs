using Pegwise.Engine;
using Raylib_cs;

namespace Pegwise.Desktop.Platform;

/// <summary>
/// Reads the first connected gamepad through the window library each frame and hands the reading to the
/// engine's <see cref="GamepadFeed"/>. Gamepads may come and go while the game runs: a new one is picked up
/// at once, and one that goes away lets go of every button it held.
/// </summary>
internal sealed class GamepadPoller
{
    private const int MAX_GAMEPADS = 4;

    private static readonly (GamepadButton From, Key To)[] BUTTONS =
    [
        (GamepadButton.LeftFaceUp, Key.PadUp), (GamepadButton.LeftFaceDown, Key.PadDown),
        (GamepadButton.LeftFaceLeft, Key.PadLeft), (GamepadButton.LeftFaceRight, Key.PadRight),
        (GamepadButton.RightFaceDown, Key.PadA), (GamepadButton.RightFaceRight, Key.PadB),
        (GamepadButton.RightFaceLeft, Key.PadX), (GamepadButton.RightFaceUp, Key.PadY),
        (GamepadButton.LeftTrigger1, Key.PadLeftShoulder), (GamepadButton.RightTrigger1, Key.PadRightShoulder),
        (GamepadButton.LeftTrigger2, Key.PadLeftTrigger), (GamepadButton.RightTrigger2, Key.PadRightTrigger),
        (GamepadButton.MiddleRight, Key.PadStart), (GamepadButton.MiddleLeft, Key.PadBack),
    ];

    private readonly GamepadFeed _feed = new();
    private int _gamepad = -1;

    public void Poll()
    {
        if (_gamepad >= 0 && !Raylib.IsGamepadAvailable(_gamepad))
        {
            Log.Info($"Gamepad {_gamepad} disconnected.");
            _gamepad = -1;
            _feed.Disconnect();
        }
        if (_gamepad < 0)
        {
            for (var i = 0; i < MAX_GAMEPADS && _gamepad < 0; i++)
            {
                if (Raylib.IsGamepadAvailable(i))
                {
                    _gamepad = i;
                    Log.Info($"Gamepad {i} connected: {Raylib.GetGamepadName_(i)}.");
                }
            }
            if (_gamepad < 0)
                return;
        }

        var state = new GamepadState
        {
            StickX = Raylib.GetGamepadAxisMovement(_gamepad, GamepadAxis.LeftX),
            StickY = Raylib.GetGamepadAxisMovement(_gamepad, GamepadAxis.LeftY),
        };
        foreach (var (from, to) in BUTTONS)
            state.Set(to, Raylib.IsGamepadButtonDown(_gamepad, from));
        _feed.Feed(state);
    }
}
