/*
 * Probes the display by connecting through libX11, and runs helper programs for addresses and the
 * double-click time. DisplayAvailable has to be asked before a window is opened, because window
 * creation crashes without a display. Reading the setting can block for seconds while gsettings
 * runs, so DoubleClick.ReadAsync calls it on a worker thread. A setting that cannot be read comes
 * back as null, whereas a missing xdg-open is thrown.
 */
using System.Globalization;
using System.Runtime.InteropServices;
using Pegwise.Desktop.Text;

namespace Pegwise.Desktop.Platform;

/// <summary>Linux (and the other X11 and Wayland desktops): fontconfig, xdg-open, the GNOME setting.</summary>
internal sealed partial class LinuxPlatform : DesktopPlatform
{
    public override DesktopOs Os => DesktopOs.Linux;

    public override string NoDisplayMessage => "No display available: set DISPLAY or run under Xvfb";

    /// <summary>True when an X display answers, or a Wayland session is announced.</summary>
    public override bool DisplayAvailable()
    {
        // A non-empty DISPLAY decides alone; WAYLAND_DISPLAY counts only without it, and is merely
        // checked for presence.
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(display))
            return CanOpenXDisplay();
        return !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
    }

    public override FontFace? FindSystemFont(IReadOnlyList<string> families) => FontDiscovery.FindFirst(families);

    public override void OpenAddress(string url)
    {
        if (!TryStart("xdg-open", url))
            throw new InvalidOperationException("xdg-open is not installed");
    }

    /// <summary>GNOME's setting, in milliseconds.</summary>
    public override float? DoubleClickSeconds() =>
        ReadOutput("gsettings", "get", "org.gnome.desktop.peripherals.mouse", "double-click") is { } output ? ParseMilliseconds(output) : null;

    /// <summary>"uint32 400" or "400" (milliseconds) → 0.4; null for anything implausible.</summary>
    public static float? ParseMilliseconds(string output)
    {
        // Taking the last word drops the type prefix: "uint32 400" leaves "400", giving 0.4, while
        // "uint32 50" gives 0.05, which Plausible turns into null.
        var word = output.Trim().Split(' ', StringSplitOptions.RemoveEmptyEntries).LastOrDefault();
        if (word == null || !int.TryParse(word, NumberStyles.None, CultureInfo.InvariantCulture, out var ms))
            return null;
        return DoubleClick.Plausible(ms / 1000f);
    }

    private static bool CanOpenXDisplay()
    {
        try
        {
            // A null name makes Xlib use DISPLAY; the connection is only a probe, so it is closed
            // at once.
            var handle = XOpenDisplay(IntPtr.Zero);
            if (handle == IntPtr.Zero)
                return false;
            _ = XCloseDisplay(handle);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr displayName);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
