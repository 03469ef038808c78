using System.Collections;
using Pegwise.Engine;

namespace Pegwise.Ads;

/// <summary>
/// Hands the stand-ins' callbacks to the game in its own frame loop: never on another thread and never
/// inside the call that caused them, at the earliest in the next frame.
/// </summary>
internal static class MainThreadDispatch
{
    /// <summary>Runs <paramref name="action"/> in a later frame, once <paramref name="unscaledDelaySeconds"/> have passed.</summary>
    public static void Post(Action action, float unscaledDelaySeconds = 0f) =>
        Scheduler.StartSequence(Deliver(action, Time.FrameCount, unscaledDelaySeconds));

    private static IEnumerator Deliver(Action action, int postedInFrame, float delay)
    {
        if (delay > 0f)
            yield return new WaitUnscaledSeconds(delay);
        while (Time.FrameCount <= postedInFrame)
            yield return null;
        action();
    }
}
