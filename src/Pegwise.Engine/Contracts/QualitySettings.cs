namespace Pegwise.Engine.Contracts;

/// <summary>Rendering settings the game sets and the desktop host applies.</summary>
public static class QualitySettings
{
    static QualitySettings() => GameLoop.ResetDone += Reset;

    /// <summary>Multi-sample count: 0 or 1 is off, 2, 4 or 8 samples.</summary>
    public static int AntiAliasing { get; set; }

    /// <summary>0: no vertical sync; 1: every vertical blank.</summary>
    public static int VSyncCount { get; set; } = 1;

    /// <summary>Frames per second the host aims for; -1 for the platform's default.</summary>
    public static int TargetFrameRate { get; set; } = -1;

    private static void Reset()
    {
        AntiAliasing = 0;
        VSyncCount = 1;
        TargetFrameRate = -1;
    }
}
