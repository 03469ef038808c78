using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Pegwise.Desktop.Platform;

/// <summary>Windows: the shell opens addresses, the system setting gives the double-click time.</summary>
internal sealed partial class WindowsPlatform : DesktopPlatform
{
    private const int SM_CMONITORS = 80;
    private const int UOI_FLAGS = 1;
    private const int WSF_VISIBLE = 1;
    private const int STD_OUTPUT_HANDLE = -11;
    private const int STD_ERROR_HANDLE = -12;
    private const int ATTACH_PARENT_PROCESS = -1;

    public override DesktopOs Os => DesktopOs.Windows;

    public override string NoDisplayMessage => "No display available: the game needs a desktop session with a monitor";

    /// <summary>
    /// True in an interactive session (a visible window station) with at least one monitor where a
    /// window can be made: the window library's first step is a hidden window of its own.
    /// </summary>
    public override bool DisplayAvailable()
    {
        try
        {
            if (GetSystemMetrics(SM_CMONITORS) < 1)
                return false;
            var station = GetProcessWindowStation();
            if (station == IntPtr.Zero)
                return false;
            // A service's window station is invisible: windows made there never reach a screen.
            if (GetUserObjectInformationW(station, UOI_FLAGS, out var flags, Marshal.SizeOf<UserObjectFlags>(), out _)
                && (flags.dwFlags & WSF_VISIBLE) == 0)
                return false;
            var probe = CreateWindowExW(0, "STATIC", "", 0, 0, 0, 1, 1, IntPtr.Zero, IntPtr.Zero, IntPtr.Zero, IntPtr.Zero);
            if (probe == IntPtr.Zero)
                return false;
            DestroyWindow(probe);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    /// <summary>The shell's own opener (ShellExecute): the player's default browser.</summary>
    public override void OpenAddress(string url) =>
        Process.Start(new ProcessStartInfo(url) { UseShellExecute = true })?.Dispose();

    public override float? DoubleClickSeconds()
    {
        try
        {
            return DoubleClick.Plausible(GetDoubleClickTime() / 1000f);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>
    /// The program is a windowed one, so it has no console of its own. Started from a terminal, it
    /// writes to the terminal's console; started with its output redirected, it keeps the redirection.
    /// </summary>
    public override void ConnectConsole()
    {
        try
        {
            if (HasStream(STD_OUTPUT_HANDLE) || HasStream(STD_ERROR_HANDLE))
                return;
            AttachConsole(ATTACH_PARENT_PROCESS); // fails quietly when started from the desktop
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
        }
    }

    private static bool HasStream(int which)
    {
        var handle = GetStdHandle(which);
        return handle != IntPtr.Zero && handle != new IntPtr(-1);
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct UserObjectFlags
    {
        public int fInherit;
        public int fReserved;
        public int dwFlags;
    }

    [LibraryImport("user32.dll")]
    private static partial int GetSystemMetrics(int index);

    [LibraryImport("user32.dll")]
    private static partial uint GetDoubleClickTime();

    [LibraryImport("user32.dll")]
    private static partial IntPtr GetProcessWindowStation();

    [LibraryImport("user32.dll", SetLastError = true)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool GetUserObjectInformationW(IntPtr handle, int index, out UserObjectFlags info, int length, out int needed);

    [LibraryImport("user32.dll", StringMarshalling = StringMarshalling.Utf16)]
    private static partial IntPtr CreateWindowExW(int exStyle, string className, string windowName, int style,
        int x, int y, int width, int height, IntPtr parent, IntPtr menu, IntPtr instance, IntPtr parameter);

    [LibraryImport("user32.dll")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool DestroyWindow(IntPtr window);

    [LibraryImport("kernel32.dll")]
    private static partial IntPtr GetStdHandle(int which);

    [LibraryImport("kernel32.dll")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool AttachConsole(int processId);
}
