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

    // The clock of the current game; a scene reset starts it again from zero with the default settings.
    private static readonly ContextSlot<State> s_state = new(scene: true);

    private static State S => s_state.Value;

    internal static bool InFixedStep { get => S.InFixedStep; set => S.InFixedStep = value; }

    /// <summary>Scaled duration of the current frame in seconds (the fixed step inside FixedUpdate).</summary>
    public static float DeltaTime => InFixedStep ? FixedDeltaTime : S.DeltaTime;

    public static float UnscaledDeltaTime => S.UnscaledDeltaTime;

    /// <summary>Seconds of the host clock in the current frame, neither scaled nor clamped: a stall counts in full.</summary>
    public static float RealDeltaTime => S.RealDeltaTime;

    public static float TimeScale { get => S.TimeScale; set => S.TimeScale = value; }

    public static float FixedDeltaTime { get => S.FixedDeltaTime; set => S.FixedDeltaTime = value; }

    /// <summary>Longest frame the game sees: a first frame or a stall longer than this counts as this long.</summary>
    public static float MaximumDeltaTime { get => S.MaximumDeltaTime; set => S.MaximumDeltaTime = value; }

    /// <summary>At most this many fixed steps run in one frame; the rest of a long stall is dropped.</summary>
    public static int MaxFixedStepsPerFrame { get => S.MaxFixedStepsPerFrame; set => S.MaxFixedStepsPerFrame = value; }

    /// <summary>Frames begun since start (1 during the first frame).</summary>
    public static int FrameCount { get => S.FrameCount; private set => S.FrameCount = value; }

    /// <summary>Scaled seconds since start, at the beginning of this frame.</summary>
    public static float ScaledTime => (float)S.ScaledTime;

    public static float UnscaledTime => (float)S.UnscaledTime;

    /// <summary>Seconds of the host clock since start, without clamping.</summary>
    public static float RealtimeSinceStartup => (float)S.Realtime;

    /// <summary>
    /// The wall clock in seconds, set by a host whose own clock may run faster than it (a sped-up automated run).
    /// Unset, the host clock stands for it.
    /// </summary>
    public static Func<double>? WallClock { get => S.WallClock; set => S.WallClock = value; }

    /// <summary>
    /// Seconds on the wall clock, for what is timed against the player's own hand and the desktop's settings
    /// (a double click): a sped-up game clock or clamped frames must not change it.
    /// </summary>
    public static double WallTime => WallClock?.Invoke() ?? S.Realtime;

    internal static double ScaledTimeExact => S.ScaledTime;

    internal static double UnscaledTimeExact => S.UnscaledTime;

    internal static void BeginFrame(double unscaledSeconds)
    {
        if (double.IsNaN(unscaledSeconds) || unscaledSeconds < 0)
            unscaledSeconds = 0;
        var s = S;
        s.Realtime += unscaledSeconds;
        s.RealDeltaTime = (float)unscaledSeconds;
        var clamped = Math.Min(unscaledSeconds, s.MaximumDeltaTime);
        var scaled = clamped * Math.Max(0f, s.TimeScale);
        s.UnscaledDeltaTime = (float)clamped;
        s.DeltaTime = (float)scaled;
        s.UnscaledTime += clamped;
        s.ScaledTime += scaled;
        s.FixedAccumulator += scaled;
        s.FrameCount++;
    }

    /// <summary>How many fixed steps this frame runs.</summary>
    internal static int TakeFixedSteps()
    {
        var s = S;
        var step = FixedDeltaTime;
        if (step <= 0)
            return 0;
        var steps = 0;
        // A tiny tolerance keeps 0.02 s frames from skipping a step through rounding.
        while (s.FixedAccumulator + 1e-7 >= step && steps < MaxFixedStepsPerFrame)
        {
            s.FixedAccumulator -= step;
            steps++;
        }
        if (steps == MaxFixedStepsPerFrame && s.FixedAccumulator >= step)
            s.FixedAccumulator = 0;
        if (s.FixedAccumulator < 0)
            s.FixedAccumulator = 0;
        return steps;
    }

    private sealed class State
    {
        public float DeltaTime;
        public float UnscaledDeltaTime;
        public float RealDeltaTime;
        public double ScaledTime;
        public double UnscaledTime;
        public double Realtime;
        public double FixedAccumulator;
        public bool InFixedStep;
        public float TimeScale = 1f;
        public float FixedDeltaTime = DEFAULT_FIXED_DELTA_TIME;
        public float MaximumDeltaTime = DEFAULT_MAXIMUM_DELTA_TIME;
        public int MaxFixedStepsPerFrame = DEFAULT_MAX_FIXED_STEPS;
        public int FrameCount;
        public Func<double>? WallClock;
    }
}
