using Pegwise.Harness;

namespace Pegwise.Desktop;

/// <summary>What the command line asked for.</summary>
internal sealed record DesktopOptions
{
    public string? DataDir { get; init; }

    /// <summary>Overrides the device language (an engine language name such as "German").</summary>
    public string? Language { get; init; }

    /// <summary>The window starts in fullscreen.</summary>
    public bool Fullscreen { get; init; }

    /// <summary>Run this many frames, then exit with 0; null runs until the window closes.</summary>
    public int? Frames { get; init; }

    /// <summary>With <see cref="Frames"/>: where the last frame is saved as PNG.</summary>
    public string? Screenshot { get; init; }

    /// <summary>The game's clock runs this many times faster than the wall clock.</summary>
    public double Speed { get; init; } = 1.0;

    /// <summary>Frame-time benchmark: this many frames of the scene, then as many of the same quads and text by bare calls.</summary>
    public int? BenchFrames { get; init; }

    /// <summary>Start-up benchmark: this many runs of the program and of the bare window, alternating.</summary>
    public int? BenchStart { get; init; }

    /// <summary>The bare comparison program: a window and the same fonts, no engine.</summary>
    public bool Bare { get; init; }

    /// <summary>Self-play: this many of the next unplayed levels, then exit with 0 when all were solved, else 1.</summary>
    public int? AutoPlay { get; init; }

    /// <summary>What the self-player plays with: the mouse, only keys, or only gamepad buttons.</summary>
    public EAutoPlayInput AutoPlayInput { get; init; } = EAutoPlayInput.Mouse;

    /// <summary>The ad system writes its informational lines.</summary>
    public bool AdsDebug { get; init; }

    /// <summary>Seconds of play before an interstitial may show; null keeps the game's own threshold.</summary>
    public float? AdThreshold { get; init; }

    /// <summary>Screenshot gallery: every screen and window in every language into this folder (see <see cref="Harness.Gallery"/>).</summary>
    public string? Gallery { get; init; }

    /// <summary>Write the made content's caches into this folder and exit (see <see cref="BakeMode"/>).</summary>
    public string? BakeCache { get; init; }

    /// <summary>The soak run (<see cref="MonkeyMode"/>); null for an ordinary run.</summary>
    public MonkeyRequest? Monkey { get; init; }
}
