using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Pegwise.Desktop.Platform;

/// <summary>
/// Every press and release of the left mouse button, in order, with the pointer position of each.
/// The window library keeps only the buttons' state, compared once a frame, so a click whose press
/// and release arrive within one frame (a touchpad tap, remote-desktop input) would be lost. Its
/// windowing layer does call a button function for each event: that function is kept in the window's
/// own record, next to the other input functions the library installs, and the bundled library does
/// not export the call that replaces it. So the slot is found in the record by the library's own set
/// of installed functions, which is distinctive, and our function is put in, calling the library's
/// first. Where the record does not look as expected nothing is changed, and the per-frame state
/// serves (with a warning in the log).
/// </summary>
internal static unsafe partial class MouseButtonQueue
{
    /// <summary>Events beyond this many, not taken by the frame loop, drop the oldest.</summary>
    private const int CAPACITY = 256;

    // Bounds of the search through the window's record, in bytes.
    private const int RECORD_BYTES = 1280;

    // The window's callbacks in their order, from the window-position one, and which of them the
    // library installs: position, size, [close], [refresh], focus, iconify, maximise, [framebuffer
    // size], [content scale], mouse button, cursor position, cursor enter, scroll, key, character,
    // [character with modifiers], drop. The content-scale one is installed only for high-density
    // windows, so it is not checked.
    private static readonly bool?[] INSTALLED =
        [true, true, false, false, true, true, true, false, null, true, true, true, true, true, true, false, true];
    private const int BUTTON_SLOT = 9;

    // A function of the library lies within this distance of its exported entry points.
    private const long LIBRARY_SPAN = 32L << 20;

    private static readonly Queue<(bool Down, Vector2 Position)> s_Events = new();
    private static delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void> s_LibraryButton;

    /// <summary>True once our function receives the button events.</summary>
    public static bool Installed { get; private set; }

    /// <summary>Puts our button function in, after the window is open. False (logged by the caller) where it cannot be.</summary>
    public static bool TryInstall()
    {
        if (Installed)
            return true;
        var window = LibraryWindowRecord();
        if (window == 0 || !TryFindLibraryEntry(out var anchor))
            return false;
        var slots = (nint*)window;
        var count = RECORD_BYTES / IntPtr.Size - INSTALLED.Length;
        for (var start = 0; start < count; start++)
        {
            if (!Matches(slots + start, anchor))
                continue;
            var slot = slots + start + BUTTON_SLOT;
            s_LibraryButton = (delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>)*slot;
            *slot = (nint)(delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>)&OnButton;
            Installed = true;
            return true;
        }
        return false;
    }

    /// <summary>Takes the events that arrived since the last call, oldest first.</summary>
    public static void Drain(List<(bool Down, Vector2 Position)> into)
    {
        while (s_Events.TryDequeue(out var e))
            into.Add(e);
    }

    /// <summary>
    /// The window library's record of the window, or 0. Its handle is that record only on Linux; on
    /// Windows it is the native window, which carries the record as its "GLFW" property; macOS hands
    /// out only the native window, so nothing is changed there.
    /// </summary>
    private static nint LibraryWindowRecord()
    {
        var handle = (nint)Raylib.GetWindowHandle();
        if (handle == 0)
            return 0;
        if (OperatingSystem.IsLinux())
            return handle;
        if (OperatingSystem.IsWindows())
            return GetPropW(handle, "GLFW");
        return 0;
    }

    [LibraryImport("user32.dll", StringMarshalling = StringMarshalling.Utf16)]
    private static partial nint GetPropW(nint window, string name);

    private static bool Matches(nint* at, nint anchor)
    {
        for (var i = 0; i < INSTALLED.Length; i++)
        {
            if (INSTALLED[i] is not { } installed)
                continue;
            var value = at[i];
            var inLibrary = value != 0 && Math.Abs((long)value - anchor) < LIBRARY_SPAN;
            if (installed ? !inLibrary : value != 0)
                return false;
        }
        return true;
    }

    private static bool TryFindLibraryEntry(out nint entry)
    {
        entry = 0;
        try
        {
            var library = NativeLibrary.Load("raylib", typeof(Raylib).Assembly, null);
            return NativeLibrary.TryGetExport(library, "PollInputEvents", out entry);
        }
        catch (DllNotFoundException)
        {
            return false;
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnButton(IntPtr window, int button, int action, int mods)
    {
        s_LibraryButton(window, button, action, mods);
        // 0 is the left button; the actions are release (0), press (1).
        if (button != 0 || action > 1)
            return;
        if (s_Events.Count == CAPACITY)
            s_Events.Dequeue();
        s_Events.Enqueue((action == 1, Raylib.GetMousePosition()));
    }
}
