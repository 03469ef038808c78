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
    private static readonly ContextSlot<State> s_state = new(scene: true);

    private static State S => s_state.Value;

    private const float SMOOTHING = 0.1f;

    public static FpsCounterMode Mode { get => S.Mode; set => S.Mode = value; }

    /// <summary>Smoothed frames per second of the host clock (0 until measured).</summary>
    public static float CurrentFps { get => S.CurrentFps; private set => S.CurrentFps = value; }

    internal static void Sample(double realSeconds)
    {
        if (Mode == FpsCounterMode.Disabled || realSeconds <= 0)
            return;
        var fps = (float)(1.0 / realSeconds);
        CurrentFps = CurrentFps <= 0 ? fps : CurrentFps + (fps - CurrentFps) * SMOOTHING;
    }

    private sealed class State
    {
        public FpsCounterMode Mode = FpsCounterMode.Disabled;
        public float CurrentFps;
    }
}
