/*
 * Checks the scheduler that runs iterator sequences and delayed calls from the game loop.
 * StartSequence runs the first step at once; what the iterator yields then decides in which frame
 * it goes on. Steps are logged to a list with the frame number, so the expected values follow from
 * 1/60 s frames: 0.1 s is 6 frames. A sequence ends by finishing, by its handle, by an exception
 * or with the object it is bound to.
 */
using System.Collections;
using Pegwise.Engine;

namespace Pegwise.Tests.Engine;

public class SchedulerTests : EngineTestBase
{
    /// <summary>
    /// Filled by the iterators as they run, so it shows both the order of steps and, after the @,
    /// the frame they ran in.
    /// </summary>
    private readonly List<string> _steps = new();

    private IEnumerator Waits(string name, float seconds)
    {
        _steps.Add(name + ":begin@" + Time.FrameCount);
        yield return new WaitSeconds(seconds);
        _steps.Add(name + ":end@" + Time.FrameCount);
    }

    [Fact]
    public void FirstStepRunsAtOnce_WaitSecondsResumesInTheFrameItsTimeIsReached()
    {
        Frames(1);
        Scheduler.StartSequence(Waits("s", 0.25f));
        Assert.Equal(new[] { "s:begin@1" }, _steps);
        // Begun in frame 1, the wait has 14/60 = 0.233 s behind it in frame 15 and is not over
        // yet.
        Frames(14);
        Assert.Single(_steps);
        Frames(1); // 15 frames of 1/60 s = 0.25 s
        Assert.Equal("s:end@16", _steps[1]);
    }

    [Fact]
    public void WaitFramesAndNullCountFrames()
    {
        IEnumerator Routine()
        {
            yield return null;
            _steps.Add("after null@" + Time.FrameCount);
            yield return new WaitFrames(3);
            _steps.Add("after 3@" + Time.FrameCount);
        }
        Scheduler.StartSequence(Routine());
        // Started in frame 0: null resumes in frame 1, and three more frames lead to frame 4.
        Frames(5);
        Assert.Equal(new[] { "after null@1", "after 3@4" }, _steps);
    }

    [Fact]
    public void WaitingForAnotherSequence_ByHandleNestedIteratorOrWaitForSequence()
    {
        IEnumerator Outer()
        {
            var first = Scheduler.StartSequence(Waits("a", 0.1f));
            yield return first;
            _steps.Add("after a");
            yield return Waits("b", 0.1f);
            _steps.Add("after b");
            yield return new WaitForSequence(Scheduler.StartSequence(Waits("c", 0.1f)));
            _steps.Add("after c");
        }
        var outer = Scheduler.StartSequence(Outer());
        Frames(60);
        // Each wait takes 6 frames and each hand-over one more: a ends in 6 and b begins in 7, b
        // ends in 13 and c begins in 14.
        Assert.Equal(new[] { "a:begin@0", "a:end@6", "after a", "b:begin@7", "b:end@13", "after b", "c:begin@14", "c:end@20", "after c" },
            _steps);
        Assert.False(outer.IsRunning);
    }

    [Fact]
    public void StoppingByHandle_EndsTheSequence_AndItsNestedIterator()
    {
        IEnumerator Outer()
        {
            yield return Waits("inner", 1f);
            _steps.Add("outer resumed");
        }
        var handle = Scheduler.StartSequence(Outer());
        Frames(3);
        Scheduler.StopSequence(handle);
        // Two seconds, twice the inner wait, so a nested iterator that outlived its outer sequence
        // would have logged its end.
        Frames(120);
        Assert.False(handle.IsRunning);
        Assert.Equal(new[] { "inner:begin@0" }, _steps);
        Assert.Equal(0, Scheduler.RunningCount);
    }

    [Fact]
    public void BoundSequencesAndDelayedCalls_StopWithTheirObject()
    {
        var owner = new GameObject("Owner");
        var component = owner.AddComponent<HookRecorder>();
        // Started through the component, this sequence is tied to its object; the one started
        // through Scheduler without an owner is not and runs to its end.
        var handle = component.StartSequence(Waits("bound", 0.5f));
        var free = Scheduler.StartSequence(Waits("free", 0.5f));
        var calls = 0;
        component.Invoke(() => calls++, 0.2f);
        Frames(2);
        // Takes effect at the end of frame 3, about 0.05 s in, well before the call at 0.2 s and
        // the end of the wait at 0.5 s.
        GameObject.Destroy(owner);
        Frames(60);

        Assert.False(handle.IsRunning);
        Assert.Equal(0, calls);
        Assert.Contains(_steps, s => s.StartsWith("free:end"));
        Assert.DoesNotContain(_steps, s => s.StartsWith("bound:end"));
        Assert.False(free.IsRunning);
    }

    [Fact]
    public void DelayedCallsRunInTheOrderTheirDelaysExpire()
    {
        var owner = new GameObject("Owner").AddComponent<HookRecorder>();
        // Queued first but due last, so the result shows order by expiry (frames 6 and 18) and not
        // by insertion.
        owner.Invoke(() => _steps.Add("late@" + Time.FrameCount), 0.3f);
        owner.Invoke(() => _steps.Add("early@" + Time.FrameCount), 0.1f);
        Frames(30);
        Assert.Equal(new[] { "early@6", "late@18" }, _steps);
    }

    [Fact]
    public void ExceptionInsideASequence_IsLoggedAndEndsIt()
    {
        IEnumerator Broken()
        {
            yield return null;
            throw new InvalidOperationException("broken step");
        }
        var handle = Scheduler.StartSequence(Broken());
        Frames(2);
        Assert.False(handle.IsRunning);
        Assert.Contains(LogLines.Errors, e => e.Contains("broken step"));
    }

    [Fact]
    public void ScaledWaitsHoldAtTimeScaleZero_UnscaledOnesDoNot()
    {
        IEnumerator Unscaled()
        {
            yield return new WaitUnscaledSeconds(0.1f);
            _steps.Add("unscaled");
        }
        Time.TimeScale = 0;
        Scheduler.StartSequence(Waits("scaled", 0.1f));
        Scheduler.StartSequence(Unscaled());
        // Half a second of unscaled time, enough for the 0.1 s unscaled wait, while scaled time
        // stays at 0. The scaled sequence still logs its beginning, since the first step needs no
        // time to pass.
        Frames(30);
        Assert.Equal(new[] { "scaled:begin@0", "unscaled" }, _steps);
    }

    [Fact]
    public void ASequenceMayStopItselfOrDestroyItsOwnerMidStep()
    {
        SequenceHandle? self = null;
        IEnumerator StopsItself()
        {
            // Needed because self is assigned only when StartSequence returns, and the first step
            // runs inside that call.
            yield return null;
            Scheduler.StopSequence(self);
            // Stopping cannot cut a running step short: the iterator goes on to its next yield and
            // is then not resumed.
            _steps.Add("after stop");
            yield return null;
            _steps.Add("never");
        }
        self = Scheduler.StartSequence(StopsItself());

        var owner = new GameObject("Owner");
        IEnumerator DestroysOwner()
        {
            yield return null;
            GameObject.DestroyImmediate(owner);
            yield return null;
            _steps.Add("never either");
        }
        // Bound to the object it destroys, so the sequence ends at its next yield although nobody
        // stops its handle.
        var bound = Scheduler.StartSequence(DestroysOwner(), owner);
        Frames(5);
        Assert.Equal(new[] { "after stop" }, _steps);
        Assert.False(self.IsRunning);
        Assert.False(bound.IsRunning);
        Assert.Equal(0, Scheduler.RunningCount);
    }
}
