namespace Pegwise.Desktop.Platform;

/// <summary>The desktop's double-click time, read in the background; 0.3 s until (or unless) it is known.</summary>
internal static class DoubleClick
{
    public const float DEFAULT_SECONDS = 0.3f;

    /// <summary>Starts asking the system; the task yields its seconds, or the default.</summary>
    public static Task<float> ReadAsync(DesktopPlatform platform) => Task.Run(() => platform.DoubleClickSeconds() ?? DEFAULT_SECONDS);

    /// <summary>The seconds when they are a believable setting (0.1 to 5 s), else null.</summary>
    public static float? Plausible(float seconds) => seconds is >= 0.1f and <= 5f ? seconds : null;
}
