namespace Pegwise.Engine.Timing;

/// <summary>
/// Frame time, driven by the clock of the host through <see cref="GameLoop.Tick"/>.
/// Scaled values follow <see cref="TimeScale"/>; unscaled ones do not. Inside a fixed step
/// <see cref="DeltaTime"/> reads the fixed step.
/// </summary>
public static class Time
{
    public const float DEFAULT_FIXED_DELTA_TIME = 0.02f;
    public const float DEFAULT_MAXIMUM_DELTA_TIME = 0.1f;
    public const int DEFAULT_MAX_FIXED_STEPS = 8;

    private static float s_deltaTime;
    private static float s_unscaledDeltaTime;
    private static float s_realDeltaTime;
    private static double s_scaledTime;
    private static double s_unscaledTime;
    private static double s_realtime;
    private static double s_fixedAccumulator;
    internal static bool s_inFixedStep;

    /// <summary>Scaled duration of the current frame in seconds (the fixed step inside FixedUpdate).</summary>
    public static float DeltaTime => s_inFixedStep ? FixedDeltaTime : s_deltaTime;

    public static float UnscaledDeltaTime => s_unscaledDeltaTime;

    /// <summary>Seconds of the host clock in the current frame, neither scaled nor clamped: a stall counts in full.</summary>
    public static float RealDeltaTime => s_realDeltaTime;

    public static float TimeScale { get; set; } = 1f;

    public static float FixedDeltaTime { get; set; } = DEFAULT_FIXED_DELTA_TIME;

    /// <summary>Longest frame the game sees: a first frame or a stall longer than this counts as this long.</summary>
    public static float MaximumDeltaTime { get; set; } = DEFAULT_MAXIMUM_DELTA_TIME;

    /// <summary>At most this many fixed steps run in one frame; the rest of a long stall is dropped.</summary>
    public static int MaxFixedStepsPerFrame { get; set; } = DEFAULT_MAX_FIXED_STEPS;

    /// <summary>Frames begun since start (1 during the first frame).</summary>
    public static int FrameCount { get; private set; }

    /// <summary>Scaled seconds since start, at the beginning of this frame.</summary>
    public static float ScaledTime => (float)s_scaledTime;

    public static float UnscaledTime => (float)s_unscaledTime;

    /// <summary>Seconds of the host clock since start, without clamping.</summary>
    public static float RealtimeSinceStartup => (float)s_realtime;

    /// <summary>
    /// The wall clock in seconds, set by a host whose own clock may run faster than it (a sped-up automated run).
    /// Unset, the host clock stands for it.
    /// </summary>
    public static Func<double>? WallClock { get; set; }

    /// <summary>
    /// Seconds on the wall clock, for what is timed against the player's own hand and the desktop's settings
    /// (a double click): a sped-up game clock or clamped frames must not change it.
    /// </summary>
    public static double WallTime => WallClock?.Invoke() ?? s_realtime;

    internal static double ScaledTimeExact => s_scaledTime;

    internal static double UnscaledTimeExact => s_unscaledTime;

    internal static void BeginFrame(double unscaledSeconds)
    {
        if (double.IsNaN(unscaledSeconds) || unscaledSeconds < 0)
            unscaledSeconds = 0;
        s_realtime += unscaledSeconds;
        s_realDeltaTime = (float)unscaledSeconds;
        var clamped = Math.Min(unscaledSeconds, MaximumDeltaTime);
        var scaled = clamped * Math.Max(0f, TimeScale);
        s_unscaledDeltaTime = (float)clamped;
        s_deltaTime = (float)scaled;
        s_unscaledTime += clamped;
        s_scaledTime += scaled;
        s_fixedAccumulator += scaled;
        FrameCount++;
    }

    /// <summary>How many fixed steps this frame runs.</summary>
    internal static int TakeFixedSteps()
    {
        var step = FixedDeltaTime;
        if (step <= 0)
            return 0;
        var steps = 0;
        // A tiny tolerance keeps 0.02 s frames from skipping a step through rounding.
        while (s_fixedAccumulator + 1e-7 >= step && steps < MaxFixedStepsPerFrame)
        {
            s_fixedAccumulator -= step;
            steps++;
        }
        if (steps == MaxFixedStepsPerFrame && s_fixedAccumulator >= step)
            s_fixedAccumulator = 0;
        if (s_fixedAccumulator < 0)
            s_fixedAccumulator = 0;
        return steps;
    }

    internal static void Reset()
    {
        s_deltaTime = 0;
        s_unscaledDeltaTime = 0;
        s_realDeltaTime = 0;
        s_scaledTime = 0;
        s_unscaledTime = 0;
        s_realtime = 0;
        s_fixedAccumulator = 0;
        s_inFixedStep = false;
        FrameCount = 0;
        TimeScale = 1f;
        FixedDeltaTime = DEFAULT_FIXED_DELTA_TIME;
        MaximumDeltaTime = DEFAULT_MAXIMUM_DELTA_TIME;
        MaxFixedStepsPerFrame = DEFAULT_MAX_FIXED_STEPS;
        WallClock = null;
    }
}
