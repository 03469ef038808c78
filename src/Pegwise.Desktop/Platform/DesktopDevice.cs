using Pegwise.Engine;
using Raylib_cs;

namespace Pegwise.Desktop.Platform;

/// <summary>The machine as the game sees it: the locale's language (or the command line's), and the window.</summary>
internal sealed class DesktopDevice : IDevice
{
    public DesktopDevice(SystemLanguage language)
    {
        Language = language;
    }

    public SystemLanguage Language { get; }

    public DeviceOrientation Orientation => Device.OrientationOf(ScreenWidth, ScreenHeight);

    public RuntimePlatform Platform =>
        OperatingSystem.IsWindows() ? RuntimePlatform.WindowsPlayer : OperatingSystem.IsMacOS() ? RuntimePlatform.OSXPlayer : RuntimePlatform.Linux;

    /// <summary>A desktop window has no notches: all of it.</summary>
    public Rect SafeArea => new(0, 0, ScreenWidth, ScreenHeight);

    /// <summary>The window's width in the drawing coordinates (device pixels on Linux).</summary>
    public int ScreenWidth { get; private set; } = DesktopHost.DEFAULT_WIDTH;

    public int ScreenHeight { get; private set; } = DesktopHost.DEFAULT_HEIGHT;

    public bool AnalyticsOptOut => false;

    /// <summary>Reads the window size; once a frame, before the game runs.</summary>
    public void Refresh()
    {
        ScreenWidth = Math.Max(1, Raylib.GetScreenWidth());
        ScreenHeight = Math.Max(1, Raylib.GetScreenHeight());
    }

    /// <summary>A language named on the command line, by the engine's names ("German"), any case.</summary>
    public static bool TryParseLanguage(string name, out SystemLanguage language)
    {
        language = SystemLanguage.Unknown;
        var trimmed = name.Trim();
        return trimmed.Length > 0 && char.IsLetter(trimmed[0])
            && Enum.TryParse(trimmed, ignoreCase: true, out language) && language != SystemLanguage.Unknown;
    }
}
