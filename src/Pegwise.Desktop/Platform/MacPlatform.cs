/*
 * Asks the system frameworks through native calls: CoreGraphics whether there is a session and a
 * display, and the Objective-C runtime for AppKit's double-click interval. Addresses go to the
 * open command instead, and its absence is thrown as InvalidOperationException. When a native
 * library or function is missing, the display check answers true and the double-click time is
 * null, so neither stops the start.
 */
using System.Runtime.InteropServices;

namespace Pegwise.Desktop.Platform;

/// <summary>macOS: <c>open</c> opens addresses, AppKit gives the double-click time, CoreGraphics the session.</summary>
internal sealed partial class MacPlatform : DesktopPlatform
{
    private const string CORE_GRAPHICS = "/System/Library/Frameworks/CoreGraphics.framework/CoreGraphics";
    private const string CORE_FOUNDATION = "/System/Library/Frameworks/CoreFoundation.framework/CoreFoundation";
    private const string APP_KIT = "/System/Library/Frameworks/AppKit.framework/AppKit";
    private const string OBJC = "/usr/lib/libobjc.A.dylib";

    public override DesktopOs Os => DesktopOs.MacOS;

    public override string NoDisplayMessage => "No display available: start the game in a logged-in desktop session";

    /// <summary>True inside a window-server session (not, say, a remote shell before anyone logged in).</summary>
    public override bool DisplayAvailable()
    {
        try
        {
            // A Copy function hands its caller ownership of the result, so the dictionary is
            // released below; zero means no session and leaves nothing to release.
            var session = CGSessionCopyCurrentDictionary();
            if (session == IntPtr.Zero)
                return false;
            CFRelease(session);
            // A session alone is not enough: display ID zero means there is no main display.
            return CGMainDisplayID() != 0;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return true; // cannot ask: the window library tries, and a window it cannot open is reported too
        }
    }

    public override void OpenAddress(string url)
    {
        if (!TryStart("open", url))
            throw new InvalidOperationException("open is not available");
    }

    /// <summary>NSEvent's double-click interval, the system setting.</summary>
    public override float? DoubleClickSeconds()
    {
        try
        {
            // NSEvent is registered with the Objective-C runtime only once AppKit is loaded, so
            // this must precede the class lookup. The handle is not freed, which keeps AppKit
            // loaded.
            if (!NativeLibrary.TryLoad(APP_KIT, out _))
                return null;
            var nsEvent = objc_getClass("NSEvent");
            if (nsEvent == IntPtr.Zero)
                return null;
            return DoubleClick.Plausible((float)SendDouble(nsEvent, sel_registerName("doubleClickInterval")));
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    [LibraryImport(CORE_GRAPHICS)]
    private static partial IntPtr CGSessionCopyCurrentDictionary();

    [LibraryImport(CORE_GRAPHICS)]
    private static partial uint CGMainDisplayID();

    [LibraryImport(CORE_FOUNDATION)]
    private static partial void CFRelease(IntPtr value);

    [LibraryImport(OBJC, StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr objc_getClass(string name);

    [LibraryImport(OBJC, StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr sel_registerName(string name);

    /// <summary>
    /// objc_msgSend takes the signature of the method it calls, so this declaration suits only
    /// methods without arguments that return a double; another shape needs its own import.
    /// </summary>
    [LibraryImport(OBJC, EntryPoint = "objc_msgSend")]
    private static partial double SendDouble(IntPtr receiver, IntPtr selector);
}
