using System.Numerics;

namespace Pegwise.Engine.Interaction;

/// <summary>
/// Keys and pointer events injected by the host. Key presses and releases reported between two frames
/// are seen by <see cref="GetKeyDown"/> and <see cref="GetKeyUp"/> during the next frame. Pointer events
/// (in UI units) are queued and handed to the enabled event cameras in that frame, before the Update hooks.
/// </summary>
public static class Input
{
    private static readonly ContextSlot<State> s_state = new(scene: true);

    private static State S => s_state.Value;

    // Listeners stay when the scene is reset.
    private static readonly ContextSlot<Listeners> s_listeners = new();

    internal enum PointerEventKind
    {
        Down,
        Move,
        Up,
        Scroll,
    }

    internal readonly struct PointerEvent(PointerEventKind kind, Vector2 position, float scroll)
    {
        public readonly PointerEventKind Kind = kind;
        public readonly Vector2 Position = position;
        public readonly float Scroll = scroll;
    }

    private static readonly int s_keyCount = Enum.GetValues<Key>().Length;

    /// <summary>How long a key is held before it repeats, and then the time between repeats (unscaled seconds).</summary>
    public const double REPEAT_DELAY = 0.4;

    public const double REPEAT_INTERVAL = 0.11;


    /// <summary>The last pointer position the host reported, in UI units.</summary>
    public static Vector2 PointerPosition { get => S.PointerPosition; private set => S.PointerPosition = value; }

    public static bool PointerHeld { get => S.PointerHeld; private set => S.PointerHeld = value; }

    /// <summary>What the player used last: the pointer, the keyboard or the gamepad (prompts and the focus ring follow it).</summary>
    public static InputDevice LastDevice { get => S.LastDevice; private set => S.LastDevice = value; }

    /// <summary>Raised when <see cref="LastDevice"/> changes.</summary>
    public static event Action<InputDevice>? LastDeviceChanged { add => s_listeners.Value.LastDeviceChanged += value; remove => s_listeners.Value.LastDeviceChanged -= value; }

    /// <summary>True during the frame after the key went down.</summary>
    public static bool GetKeyDown(Key key) => S.Down[(int)key];

    /// <summary>True during the frame after the key was released.</summary>
    public static bool GetKeyUp(Key key) => S.Up[(int)key];

    /// <summary>True while the key is held.</summary>
    public static bool GetKey(Key key) => S.Held[(int)key];

    /// <summary>
    /// True in the frame after the key went down and then, while it stays held, once every
    /// <see cref="REPEAT_INTERVAL"/> after <see cref="REPEAT_DELAY"/>: how held arrows and a held stick step on.
    /// </summary>
    public static bool GetKeyRepeat(Key key) => S.Down[(int)key] || S.Repeat[(int)key];

    /// <summary>A gamepad button rather than a keyboard key.</summary>
    public static bool IsPadKey(Key key) => key >= Key.PadUp;

    public static void InjectKeyDown(Key key)
    {
        var s = S;
        s.PendingDown[(int)key] = true;
        s.Held[(int)key] = true;
        s.NextRepeat[(int)key] = Time.UnscaledTimeExact + REPEAT_DELAY;
        NoteDevice(IsPadKey(key) ? InputDevice.Gamepad : InputDevice.Keyboard);
    }

    private static void NoteDevice(InputDevice device)
    {
        if (LastDevice == device)
            return;
        LastDevice = device;
        s_listeners.Value.LastDeviceChanged?.Invoke(device);
    }

    public static void InjectKeyUp(Key key)
    {
        var s = S;
        s.PendingUp[(int)key] = true;
        s.Held[(int)key] = false;
    }

    public static void PointerDown(Vector2 uiPosition)
    {
        NoteDevice(InputDevice.Pointer);
        PointerPosition = uiPosition;
        PointerHeld = true;
        S.Pointer.Add(new PointerEvent(PointerEventKind.Down, uiPosition, 0));
    }

    public static void PointerMove(Vector2 uiPosition)
    {
        NoteDevice(InputDevice.Pointer);
        PointerPosition = uiPosition;
        S.Pointer.Add(new PointerEvent(PointerEventKind.Move, uiPosition, 0));
    }

    public static void PointerUp(Vector2 uiPosition)
    {
        PointerPosition = uiPosition;
        PointerHeld = false;
        S.Pointer.Add(new PointerEvent(PointerEventKind.Up, uiPosition, 0));
    }

    /// <summary>A mouse-wheel turn at <paramref name="uiPosition"/>; positive <paramref name="delta"/> scrolls up.</summary>
    public static void Scroll(Vector2 uiPosition, float delta) =>
        S.Pointer.Add(new PointerEvent(PointerEventKind.Scroll, uiPosition, delta));

    internal static void BeginFrame()
    {
        var s = S;
        var now = Time.UnscaledTimeExact;
        for (var i = 0; i < s_keyCount; i++)
        {
            s.Repeat[i] = s.Held[i] && !s.PendingDown[i] && now >= s.NextRepeat[i];
            if (s.Repeat[i])
                s.NextRepeat[i] = Math.Max(s.NextRepeat[i] + REPEAT_INTERVAL, now);
            s.Down[i] = s.PendingDown[i];
            s.Up[i] = s.PendingUp[i];
            s.PendingDown[i] = false;
            s.PendingUp[i] = false;
        }
    }

    internal static void DispatchPointerEvents()
    {
        var s = S;
        if (s.Pointer.Count == 0)
            return;
        s.Dispatching.Clear();
        s.Dispatching.AddRange(s.Pointer);
        s.Pointer.Clear();
        foreach (var e in s.Dispatching)
            EventCamera.DispatchToCameras(e);
        s.Dispatching.Clear();
    }


    private sealed class Listeners
    {
        public Action<InputDevice>? LastDeviceChanged;
    }

    private sealed class State
    {
        public readonly bool[] Held = new bool[s_keyCount];
        public readonly bool[] PendingDown = new bool[s_keyCount];
        public readonly bool[] PendingUp = new bool[s_keyCount];
        public readonly bool[] Down = new bool[s_keyCount];
        public readonly bool[] Up = new bool[s_keyCount];
        public readonly bool[] Repeat = new bool[s_keyCount];
        public readonly double[] NextRepeat = new double[s_keyCount];
        public readonly List<PointerEvent> Pointer = new();
        public readonly List<PointerEvent> Dispatching = new();
        public Vector2 PointerPosition;
        public bool PointerHeld;
        public InputDevice LastDevice = InputDevice.Pointer;
    }
}

/// <summary>The kinds of input a player uses.</summary>
public enum InputDevice
{
    Pointer,
    Keyboard,
    Gamepad,
}
