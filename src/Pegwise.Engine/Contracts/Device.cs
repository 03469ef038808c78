namespace Pegwise.Engine.Contracts;

/// <summary>Languages a device can report; the game uses the enumerator names ("English", "German", ...).</summary>
public enum SystemLanguage
{
    Unknown,
    English,
    German,
    Spanish,
    French,
    Portuguese,
    Japanese,
    Russian,
    Italian,
    Korean,
    Vietnamese,
    Chinese,
    Indonesian,
    Turkish,
    Polish,
    Dutch,
    Swedish,
    Danish,
    Norwegian,
    Finnish,
    Czech,
    Greek,
    Hungarian,
    Arabic,
    Hebrew,
    Thai,
    Ukrainian,
}

public enum DeviceOrientation
{
    Portrait,
    Landscape,
}

public enum RuntimePlatform
{
    Linux,
    WindowsPlayer,
    WindowsEditor,
    OSXPlayer,
    Android,
    IPhonePlayer,
    Headless,
}

/// <summary>What the game asks about the machine it runs on. The host installs one in <see cref="Device.Current"/>.</summary>
public interface IDevice
{
    SystemLanguage Language { get; }

    /// <summary>Portrait when the window is taller than wide.</summary>
    DeviceOrientation Orientation { get; }

    RuntimePlatform Platform { get; }

    /// <summary>The part of the window not covered by notches or bars, in pixels (y down from the top).</summary>
    Rect SafeArea { get; }

    int ScreenWidth { get; }

    int ScreenHeight { get; }

    /// <summary>The player has opted out of analytics.</summary>
    bool AnalyticsOptOut { get; }
}

public static class Device
{
    public static IDevice Current { get => EngineContext.Current.Device; set => EngineContext.Current.Device = value; }

    /// <summary>Orientation from a window's shape: portrait when taller than wide.</summary>
    public static DeviceOrientation OrientationOf(int width, int height) =>
        height > width ? DeviceOrientation.Portrait : DeviceOrientation.Landscape;
}

/// <summary>A device whose every answer can be set; the headless host and tests use it.</summary>
public sealed class HeadlessDevice : IDevice
{
    public SystemLanguage Language { get; set; } = SystemLanguage.English;

    public DeviceOrientation Orientation => Device.OrientationOf(ScreenWidth, ScreenHeight);

    public RuntimePlatform Platform { get; set; } = RuntimePlatform.Headless;

    /// <summary>Null means the whole screen.</summary>
    public Rect? SafeAreaOverride { get; set; }

    public Rect SafeArea => SafeAreaOverride ?? new Rect(0, 0, ScreenWidth, ScreenHeight);

    public int ScreenWidth { get; set; } = UIRoot.VIRTUAL_WIDTH;

    public int ScreenHeight { get; set; } = UIRoot.VIRTUAL_HEIGHT;

    public bool AnalyticsOptOut { get; set; }

    /// <summary>Turns the screen to the given orientation, swapping width and height when needed.</summary>
    public void SetOrientation(DeviceOrientation orientation)
    {
        if (orientation == Orientation)
            return;
        (ScreenWidth, ScreenHeight) = (ScreenHeight, ScreenWidth);
    }
}
