using System.Runtime.InteropServices;

namespace Pegwise.Desktop.Platform;

/// <summary>
/// Checks that a window can be opened before the window library is asked to: without a display it
/// crashes inside window creation instead of reporting an error.
/// </summary>
internal static partial class DisplayCheck
{
    public const string NO_DISPLAY_MESSAGE = "No display available: set DISPLAY or run under Xvfb";

    /// <summary>True when an X display answers, or a Wayland session is announced.</summary>
    public static bool DisplayAvailable()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
            return true;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(display))
            return CanOpenXDisplay();
        return !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
    }

    private static bool CanOpenXDisplay()
    {
        try
        {
            var handle = XOpenDisplay(IntPtr.Zero);
            if (handle == IntPtr.Zero)
                return false;
            _ = XCloseDisplay(handle);
            return true;
        }
        catch (DllNotFoundException)
        {
            return false;
        }
        catch (EntryPointNotFoundException)
        {
            return false;
        }
    }

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr displayName);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
