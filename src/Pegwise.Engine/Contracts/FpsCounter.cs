namespace Pegwise.Engine.Contracts;

public enum FpsCounterMode
{
    Disabled,

    /// <summary>Measures without showing.</summary>
    Background,

    /// <summary>Measures and the renderer shows the figure.</summary>
    Normal,
}

/// <summary>The frame-rate counter overlay: the frame loop measures, the renderer shows it in <see cref="FpsCounterMode.Normal"/>.</summary>
public static class FpsCounter
{
    private const float SMOOTHING = 0.1f;

    static FpsCounter() => GameLoop.ResetDone += () =>
    {
        Mode = FpsCounterMode.Disabled;
        CurrentFps = 0;
    };

    public static FpsCounterMode Mode { get; set; } = FpsCounterMode.Disabled;

    /// <summary>Smoothed frames per second of the host clock (0 until measured).</summary>
    public static float CurrentFps { get; private set; }

    internal static void Sample(double realSeconds)
    {
        if (Mode == FpsCounterMode.Disabled || realSeconds <= 0)
            return;
        var fps = (float)(1.0 / realSeconds);
        CurrentFps = CurrentFps <= 0 ? fps : CurrentFps + (fps - CurrentFps) * SMOOTHING;
    }
}
