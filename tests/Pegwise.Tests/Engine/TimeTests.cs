/*
 * Checks how a tick's length feeds the clocks: the frame delta is capped at 0.1 s, TimeScale holds
 * back scaled time and fixed steps, and the remainder of time carries over between frames.
 */
using Pegwise.Engine;

namespace Pegwise.Tests.Engine;

public class TimeTests : EngineTestBase
{
    [Fact]
    public void AHugeFirstFrameIsClampedTo100Milliseconds()
    {
        GameLoop.Tick(3.0);
        Assert.Equal(0.1f, Time.DeltaTime, 5);
        Assert.Equal(0.1f, Time.ScaledTime, 5);
        // Real time takes the full 3 s; only the game's own clocks see the cap.
        Assert.Equal(3.0f, Time.RealtimeSinceStartup, 5);
        Assert.Equal(1, Time.FrameCount);
    }

    [Fact]
    public void TimeScaleZero_StopsScaledTimeAndFixedSteps_UnscaledTimeGoesOn()
    {
        var r = new GameObject("X").AddComponent<HookRecorder>();
        Time.TimeScale = 0;
        Frames(60);
        Assert.Equal(0f, Time.ScaledTime);
        Assert.Equal(0f, Time.DeltaTime);
        Assert.Equal(1f, Time.UnscaledTime, 3);
        Assert.Equal(1f / 60f, Time.UnscaledDeltaTime, 5);
        Assert.Equal(0, r.FixedUpdates);
        Assert.Equal(60, r.Updates);
    }

    [Theory]
    [InlineData(1.0 / 60.0, 60, 50)]
    [InlineData(0.02, 10, 10)]
    [InlineData(0.1, 3, 15)]
    public void FixedStepsFollowTheAccumulatedTime(double frame, int frames, int expectedSteps)
    {
        var r = new GameObject("X").AddComponent<HookRecorder>();
        GameLoop.Tick(0); // Start runs; no time passes
        for (var i = 0; i < frames; i++)
            GameLoop.Tick(frame);
        // One fixed step per 0.02 s: 60 frames of 1/60 s make 50, and 3 frames of 0.1 s make 15,
        // five in each frame.
        Assert.Equal(expectedSteps, r.FixedUpdates);
    }
}
