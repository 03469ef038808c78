using System.Numerics;

namespace Pegwise.Engine.Interaction;

/// <summary>
/// Keys and pointer events injected by the host. Key presses and releases reported between two frames
/// are seen by <see cref="GetKeyDown"/> and <see cref="GetKeyUp"/> during the next frame. Pointer events
/// (in UI units) are queued and handed to the enabled event cameras in that frame, before the Update hooks.
/// </summary>
public static class Input
{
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

    private static readonly bool[] s_held = new bool[s_keyCount];
    private static readonly bool[] s_pendingDown = new bool[s_keyCount];
    private static readonly bool[] s_pendingUp = new bool[s_keyCount];
    private static readonly bool[] s_down = new bool[s_keyCount];
    private static readonly bool[] s_up = new bool[s_keyCount];
    private static readonly bool[] s_repeat = new bool[s_keyCount];
    private static readonly double[] s_nextRepeat = new double[s_keyCount];
    private static readonly List<PointerEvent> s_pointer = new();
    private static readonly List<PointerEvent> s_dispatching = new();

    /// <summary>Receives the queued pointer events of a frame (the event cameras listen here).</summary>
    internal static event Action<PointerEvent>? PointerDispatch;

    /// <summary>The last pointer position the host reported, in UI units.</summary>
    public static Vector2 PointerPosition { get; private set; }

    public static bool PointerHeld { get; private set; }

    /// <summary>What the player used last: the pointer, the keyboard or the gamepad (prompts and the focus ring follow it).</summary>
    public static InputDevice LastDevice { get; private set; } = InputDevice.Pointer;

    /// <summary>Raised when <see cref="LastDevice"/> changes.</summary>
    public static event Action<InputDevice>? LastDeviceChanged;

    /// <summary>True during the frame after the key went down.</summary>
    public static bool GetKeyDown(Key key) => s_down[(int)key];

    /// <summary>True during the frame after the key was released.</summary>
    public static bool GetKeyUp(Key key) => s_up[(int)key];

    /// <summary>True while the key is held.</summary>
    public static bool GetKey(Key key) => s_held[(int)key];

    /// <summary>
    /// True in the frame after the key went down and then, while it stays held, once every
    /// <see cref="REPEAT_INTERVAL"/> after <see cref="REPEAT_DELAY"/>: how held arrows and a held stick step on.
    /// </summary>
    public static bool GetKeyRepeat(Key key) => s_down[(int)key] || s_repeat[(int)key];

    /// <summary>A gamepad button rather than a keyboard key.</summary>
    public static bool IsPadKey(Key key) => key >= Key.PadUp;

    public static void InjectKeyDown(Key key)
    {
        s_pendingDown[(int)key] = true;
        s_held[(int)key] = true;
        s_nextRepeat[(int)key] = Time.UnscaledTimeExact + REPEAT_DELAY;
        NoteDevice(IsPadKey(key) ? InputDevice.Gamepad : InputDevice.Keyboard);
    }

    private static void NoteDevice(InputDevice device)
    {
        if (LastDevice == device)
            return;
        LastDevice = device;
        LastDeviceChanged?.Invoke(device);
    }

    public static void InjectKeyUp(Key key)
    {
        s_pendingUp[(int)key] = true;
        s_held[(int)key] = false;
    }

    public static void PointerDown(Vector2 uiPosition)
    {
        NoteDevice(InputDevice.Pointer);
        PointerPosition = uiPosition;
        PointerHeld = true;
        s_pointer.Add(new PointerEvent(PointerEventKind.Down, uiPosition, 0));
    }

    public static void PointerMove(Vector2 uiPosition)
    {
        NoteDevice(InputDevice.Pointer);
        PointerPosition = uiPosition;
        s_pointer.Add(new PointerEvent(PointerEventKind.Move, uiPosition, 0));
    }

    public static void PointerUp(Vector2 uiPosition)
    {
        PointerPosition = uiPosition;
        PointerHeld = false;
        s_pointer.Add(new PointerEvent(PointerEventKind.Up, uiPosition, 0));
    }

    /// <summary>A mouse-wheel turn at <paramref name="uiPosition"/>; positive <paramref name="delta"/> scrolls up.</summary>
    public static void Scroll(Vector2 uiPosition, float delta) =>
        s_pointer.Add(new PointerEvent(PointerEventKind.Scroll, uiPosition, delta));

    internal static void BeginFrame()
    {
        var now = Time.UnscaledTimeExact;
        for (var i = 0; i < s_keyCount; i++)
        {
            s_repeat[i] = s_held[i] && !s_pendingDown[i] && now >= s_nextRepeat[i];
            if (s_repeat[i])
                s_nextRepeat[i] = Math.Max(s_nextRepeat[i] + REPEAT_INTERVAL, now);
            s_down[i] = s_pendingDown[i];
            s_up[i] = s_pendingUp[i];
            s_pendingDown[i] = false;
            s_pendingUp[i] = false;
        }
    }

    internal static void DispatchPointerEvents()
    {
        if (s_pointer.Count == 0)
            return;
        s_dispatching.Clear();
        s_dispatching.AddRange(s_pointer);
        s_pointer.Clear();
        foreach (var e in s_dispatching)
            PointerDispatch?.Invoke(e);
        s_dispatching.Clear();
    }

    internal static void Reset()
    {
        Array.Clear(s_held);
        Array.Clear(s_pendingDown);
        Array.Clear(s_pendingUp);
        Array.Clear(s_down);
        Array.Clear(s_up);
        Array.Clear(s_repeat);
        Array.Clear(s_nextRepeat);
        s_pointer.Clear();
        s_dispatching.Clear();
        PointerHeld = false;
        PointerPosition = Vector2.Zero;
        LastDevice = InputDevice.Pointer;
    }
}

/// <summary>The kinds of input a player uses.</summary>
public enum InputDevice
{
    Pointer,
    Keyboard,
    Gamepad,
}
