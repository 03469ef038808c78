namespace Pegwise.Engine.Contracts;

/// <summary>Rendering settings the game sets and the desktop host applies.</summary>
public static class QualitySettings
{
    private static readonly ContextSlot<State> s_state = new(scene: true);

    private static State S => s_state.Value;

    /// <summary>Multi-sample count: 0 or 1 is off, 2, 4 or 8 samples.</summary>
    public static int AntiAliasing { get => S.AntiAliasing; set => S.AntiAliasing = value; }

    /// <summary>0: no vertical sync; 1: every vertical blank.</summary>
    public static int VSyncCount { get => S.VSyncCount; set => S.VSyncCount = value; }

    /// <summary>Frames per second the host aims for; -1 for the platform's default.</summary>
    public static int TargetFrameRate { get => S.TargetFrameRate; set => S.TargetFrameRate = value; }


    private sealed class State
    {
        public int AntiAliasing;
        public int VSyncCount = 1;
        public int TargetFrameRate = -1;
    }
}
