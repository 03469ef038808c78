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

    private static readonly int KEY_COUNT = Enum.GetValues<Key>().Length;

    /// <summary>How long a key is held before it repeats, and then the time between repeats (unscaled seconds).</summary>
    public const double REPEAT_DELAY = 0.4;

    public const double REPEAT_INTERVAL = 0.11;

    private static readonly bool[] s_Held = new bool[KEY_COUNT];
    private static readonly bool[] s_PendingDown = new bool[KEY_COUNT];
    private static readonly bool[] s_PendingUp = new bool[KEY_COUNT];
    private static readonly bool[] s_Down = new bool[KEY_COUNT];
    private static readonly bool[] s_Up = new bool[KEY_COUNT];
    private static readonly bool[] s_Repeat = new bool[KEY_COUNT];
    private static readonly double[] s_NextRepeat = new double[KEY_COUNT];
    private static readonly List<PointerEvent> s_Pointer = new();
    private static readonly List<PointerEvent> s_Dispatching = new();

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
    public static bool GetKeyDown(Key key) => s_Down[(int)key];

    /// <summary>True during the frame after the key was released.</summary>
    public static bool GetKeyUp(Key key) => s_Up[(int)key];

    /// <summary>True while the key is held.</summary>
    public static bool GetKey(Key key) => s_Held[(int)key];

    /// <summary>
    /// True in the frame after the key went down and then, while it stays held, once every
    /// <see cref="REPEAT_INTERVAL"/> after <see cref="REPEAT_DELAY"/>: how held arrows and a held stick step on.
    /// </summary>
    public static bool GetKeyRepeat(Key key) => s_Down[(int)key] || s_Repeat[(int)key];

    /// <summary>A gamepad button rather than a keyboard key.</summary>
    public static bool IsPadKey(Key key) => key >= Key.PadUp;

    public static void InjectKeyDown(Key key)
    {
        s_PendingDown[(int)key] = true;
        s_Held[(int)key] = true;
        s_NextRepeat[(int)key] = Time.UnscaledTimeExact + REPEAT_DELAY;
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
        s_PendingUp[(int)key] = true;
        s_Held[(int)key] = false;
    }

    public static void PointerDown(Vector2 uiPosition)
    {
        NoteDevice(InputDevice.Pointer);
        PointerPosition = uiPosition;
        PointerHeld = true;
        s_Pointer.Add(new PointerEvent(PointerEventKind.Down, uiPosition, 0));
    }

    public static void PointerMove(Vector2 uiPosition)
    {
        NoteDevice(InputDevice.Pointer);
        PointerPosition = uiPosition;
        s_Pointer.Add(new PointerEvent(PointerEventKind.Move, uiPosition, 0));
    }

    public static void PointerUp(Vector2 uiPosition)
    {
        PointerPosition = uiPosition;
        PointerHeld = false;
        s_Pointer.Add(new PointerEvent(PointerEventKind.Up, uiPosition, 0));
    }

    /// <summary>A mouse-wheel turn at <paramref name="uiPosition"/>; positive <paramref name="delta"/> scrolls up.</summary>
    public static void Scroll(Vector2 uiPosition, float delta) =>
        s_Pointer.Add(new PointerEvent(PointerEventKind.Scroll, uiPosition, delta));

    internal static void BeginFrame()
    {
        var now = Time.UnscaledTimeExact;
        for (var i = 0; i < KEY_COUNT; i++)
        {
            s_Repeat[i] = s_Held[i] && !s_PendingDown[i] && now >= s_NextRepeat[i];
            if (s_Repeat[i])
                s_NextRepeat[i] = Math.Max(s_NextRepeat[i] + REPEAT_INTERVAL, now);
            s_Down[i] = s_PendingDown[i];
            s_Up[i] = s_PendingUp[i];
            s_PendingDown[i] = false;
            s_PendingUp[i] = false;
        }
    }

    internal static void DispatchPointerEvents()
    {
        if (s_Pointer.Count == 0)
            return;
        s_Dispatching.Clear();
        s_Dispatching.AddRange(s_Pointer);
        s_Pointer.Clear();
        foreach (var e in s_Dispatching)
            PointerDispatch?.Invoke(e);
        s_Dispatching.Clear();
    }

    internal static void Reset()
    {
        Array.Clear(s_Held);
        Array.Clear(s_PendingDown);
        Array.Clear(s_PendingUp);
        Array.Clear(s_Down);
        Array.Clear(s_Up);
        Array.Clear(s_Repeat);
        Array.Clear(s_NextRepeat);
        s_Pointer.Clear();
        s_Dispatching.Clear();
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
