/*
 * Keeps the running sequences and pending delayed calls in one State and moves them forward once
 * per RunFrame. StartSequence lists a handle and takes its first step; after that RunFrame asks
 * IsWaiting whether the handle's wait is over and, if so, Advance steps the iterator and turns the
 * yielded value into the next wait. Due calls run after the sequences. Ending a sequence just
 * clears its IsRunning flag, and the handle stays listed until RunFrame sweeps at its end, so
 * lists and indexes stay valid while user code runs. Bound work is tallied in the owner's
 * _boundCount, which must go up and down in pairs.
 */
using System.Collections;

namespace Pegwise.Engine.Sequences;

/// <summary>
/// Runs timed sequences (C# iterators) and delayed calls in the update phase of each frame, after the
/// components' Update hooks. A sequence runs its first step at once when started, up to its first yield;
/// it yields null (next frame), <see cref="WaitSeconds"/>, <see cref="WaitUnscaledSeconds"/>,
/// <see cref="WaitFrames"/>, <see cref="WaitUntil"/>, a <see cref="SequenceHandle"/> or
/// <see cref="WaitForSequence"/> (until that one ends) or another iterator (run nested and waited for;
/// it stops with its parent). A sequence bound to an object stops when the object is destroyed.
/// </summary>
public static class Scheduler
{
    private static readonly ContextSlot<State> s_state = new(scene: true);

    private static State S => s_state.Value;

    // Waits that land within this much of their time count as reached, so 15 frames of 1/60 s end a 0.25 s wait.
    private const double TIME_EPSILON = 1e-6;

    /// <summary>
    /// Order is the call's scheduling number, which lets RunDueInvokes tell calls made before its
    /// pass from those made during it.
    /// </summary>
    private struct PendingInvoke
    {
        public Action Action;
        public double DueAt;
        public GameObject? Owner;
        public long Order;
    }

    /// <summary>Number of sequences currently running.</summary>
    public static int RunningCount
    {
        get
        {
            // Ended handles stay in Running until the sweep, so the list's length would count too
            // many.
            var n = 0;
            foreach (var h in S.Running)
            {
                if (h.IsRunning)
                    n++;
            }
            return n;
        }
    }

    /// <summary>Starts <paramref name="routine"/>, bound to <paramref name="owner"/> when given.</summary>
    public static SequenceHandle StartSequence(IEnumerator routine, GameObject? owner = null)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var handle = new SequenceHandle(routine, owner);
        if (owner is not null)
        {
            // A destroyed owner yields a handle that has already stopped: the routine never takes
            // a step, and a sequence waiting for it is not held up.
            if (owner._destroyed)
            {
                handle.IsRunning = false;
                return handle;
            }
            owner._boundCount++;
        }
        // Listed before its first step, so that code in that step can already find and stop it,
        // and so that a nested child lands behind its parent.
        S.Running.Add(handle);
        Advance(handle);
        return handle;
    }

    public static void StopSequence(SequenceHandle? handle)
    {
        if (handle is null || !handle.IsRunning)
            return;
        End(handle);
    }

    /// <summary>Stops every sequence bound to <paramref name="owner"/>.</summary>
    public static void StopAllSequences(GameObject? owner)
    {
        // Without this check null would match the sequences that have no owner and stop them.
        if (owner is null)
            return;
        // End changes flags and counts but not the list, so it may be called inside this loop.
        foreach (var h in S.Running)
        {
            if (h.IsRunning && ReferenceEquals(h.Owner, owner))
                End(h);
        }
    }

    /// <summary>Calls <paramref name="action"/> after <paramref name="delaySeconds"/> of scaled time, unless its owner is destroyed first.</summary>
    public static void Invoke(Action action, float delaySeconds, GameObject? owner = null)
    {
        var s = S;
        ArgumentNullException.ThrowIfNull(action);
        if (owner is not null)
        {
            if (owner._destroyed)
                return;
            owner._boundCount++;
        }
        s.Invokes.Add(new PendingInvoke
        {
            Action = action,
            DueAt = Time.ScaledTimeExact + Math.Max(0f, delaySeconds),
            Owner = owner,
            Order = s.InvokeOrder++,
        });
    }

    public static void CancelInvokes(GameObject? owner)
    {
        var s = S;
        if (owner is null)
            return;
        // Runs backwards because RemoveAt shifts the later entries down, which would make a
        // forward loop skip one.
        for (var i = s.Invokes.Count - 1; i >= 0; i--)
        {
            if (ReferenceEquals(s.Invokes[i].Owner, owner))
            {
                owner._boundCount--;
                s.Invokes.RemoveAt(i);
            }
        }
    }

    public static bool IsInvoking(GameObject owner)
    {
        // A call that is executing has already left the list, so it does not count here.
        foreach (var p in S.Invokes)
        {
            if (ReferenceEquals(p.Owner, owner))
                return true;
        }
        return false;
    }

    internal static void RunFrame()
    {
        var s = S;
        // Sequences started during the loop land beyond this count. They have taken their first
        // step already and must not take a second in the same pass.
        var count = s.Running.Count;
        for (var i = 0; i < count; i++)
        {
            var h = s.Running[i];
            if (!h.IsRunning)
                continue;
            if (h.Owner is { _destroyed: true })
            {
                End(h);
                continue;
            }
            if (IsWaiting(h))
                continue;
            Advance(h);
        }
        // Runs after the sequences, so a zero-delay call made by a sequence's step above still
        // runs in this frame.
        RunDueInvokes();
        // Swept last, when no index into Running is in use and handles stopped by delayed calls
        // are included.
        if (s.HasStopped)
        {
            s.Running.RemoveAll(static h => !h.IsRunning);
            s.HasStopped = false;
        }
    }

    /// <summary>
    /// Ask once per frame: for a frame wait the question itself counts down. FramesLeft 3 goes to
    /// 2, 1, 0 and the sequence resumes on the third RunFrame.
    /// </summary>
    private static bool IsWaiting(SequenceHandle h)
    {
        switch (h.Wait)
        {
            case SequenceHandle.WaitKind.Frames:
                return --h.FramesLeft > 0;
            case SequenceHandle.WaitKind.Seconds:
                return Time.ScaledTimeExact + TIME_EPSILON < h.ResumeAt;
            case SequenceHandle.WaitKind.UnscaledSeconds:
                return Time.UnscaledTimeExact + TIME_EPSILON < h.ResumeAt;
            case SequenceHandle.WaitKind.Sequence:
                return h.WaitingFor is { IsRunning: true };
            case SequenceHandle.WaitKind.Condition:
                try
                {
                    return h.Condition is not null && !h.Condition();
                }
                catch (Exception ex)
                {
                    Log.Error($"A sequence's wait condition failed: {ex}", ex);
                    // A condition that throws ends the wait, so the sequence resumes as if it had
                    // held.
                    return false;
                }
            default:
                return false;
        }
    }

    private static void Advance(SequenceHandle h)
    {
        bool more;
        try
        {
            more = h.Routine.MoveNext();
        }
        catch (Exception ex)
        {
            Log.Error($"Sequence {h.Routine.GetType().Name} failed: {ex}", ex);
            more = false;
        }
        // The step may have stopped its own sequence. End has then cleaned up, and reading Current
        // could start a nested iterator for a dead parent.
        if (!h.IsRunning)
            return;
        if (!more)
        {
            End(h);
            return;
        }
        h.WaitingFor = null;
        h.Condition = null;
        switch (h.Routine.Current)
        {
            case WaitSeconds ws:
                SetTimeWait(h, SequenceHandle.WaitKind.Seconds, Time.ScaledTimeExact, ws.Seconds);
                break;
            case WaitUnscaledSeconds wu:
                SetTimeWait(h, SequenceHandle.WaitKind.UnscaledSeconds, Time.UnscaledTimeExact, wu.Seconds);
                break;
            case WaitFrames wf:
                h.Wait = SequenceHandle.WaitKind.Frames;
                h.FramesLeft = Math.Max(1, wf.Frames);
                break;
            case SequenceHandle other:
                WaitFor(h, other);
                break;
            case WaitForSequence wfs:
                WaitFor(h, wfs.Handle);
                break;
            case WaitUntil wu:
                h.Wait = SequenceHandle.WaitKind.Condition;
                h.Condition = wu.Condition;
                break;
            case IEnumerator nested:
                // The child takes its first step right here. It sits behind its parent in Running,
                // so when it ends in one frame's loop the parent resumes in the next.
                var child = StartSequence(nested, h.Owner);
                h.NestedChild = child;
                WaitFor(h, child);
                break;
            // Null and any unrecognised value wait one frame.
            default:
                h.Wait = SequenceHandle.WaitKind.Frames;
                h.FramesLeft = 1;
                break;
        }
    }

    private static void SetTimeWait(SequenceHandle h, SequenceHandle.WaitKind kind, double now, float seconds)
    {
        if (seconds <= 0)
        {
            h.Wait = SequenceHandle.WaitKind.Frames;
            h.FramesLeft = 1;
            return;
        }
        h.Wait = kind;
        // Counted from the moment of the yield, so overshoot adds up: with 0.1 s frames, a 0.25 s
        // wait from 2.0 resumes at 2.3, and a second one is due at 2.55, not 2.5.
        h.ResumeAt = now + seconds;
    }

    private static void WaitFor(SequenceHandle h, SequenceHandle other)
    {
        h.Wait = SequenceHandle.WaitKind.Sequence;
        h.WaitingFor = other;
    }

    private static void End(SequenceHandle h)
    {
        // Makes a repeated End harmless; otherwise _boundCount would drop twice for one sequence.
        if (!h.IsRunning)
            return;
        h.IsRunning = false;
        S.HasStopped = true;
        if (h.Owner is not null)
            h.Owner._boundCount--;
        if (h.NestedChild is { IsRunning: true } child)
            End(child);
        h.NestedChild = null;
        h.WaitingFor = null;
        h.Condition = null;
    }

    private static void RunDueInvokes()
    {
        var s = S;
        if (s.Invokes.Count == 0)
            return;
        var now = Time.ScaledTimeExact + TIME_EPSILON;
        // Calls made by the actions below get this number or higher and are passed over, so a call
        // that reschedules itself with no delay cannot loop for ever.
        var limit = s.InvokeOrder;
        while (true)
        {
            // The earliest due call first; calls scheduled by a call wait for the next frame.
            var best = -1;
            // Searched afresh each round because an action may add or cancel calls. The strict
            // comparison keeps the earlier-scheduled call on a tie: due times 1.0, 0.5, 0.5 run
            // second, third, first.
            for (var i = 0; i < s.Invokes.Count; i++)
            {
                var p = s.Invokes[i];
                if (p.DueAt > now || p.Order >= limit)
                    continue;
                if (best < 0 || p.DueAt < s.Invokes[best].DueAt)
                    best = i;
            }
            if (best < 0)
                return;
            var due = s.Invokes[best];
            // Removed before it runs, so a call that throws is not repeated and CancelInvokes
            // cannot lower the owner's count for it again.
            s.Invokes.RemoveAt(best);
            if (due.Owner is not null)
            {
                due.Owner._boundCount--;
                if (due.Owner._destroyed)
                    continue;
            }
            try
            {
                due.Action();
            }
            catch (Exception ex)
            {
                Log.Error($"Delayed call failed: {ex}", ex);
            }
        }
    }

    internal static void OwnerDestroyed(GameObject owner)
    {
        StopAllSequences(owner);
        CancelInvokes(owner);
    }

    /// <summary>Ends every sequence (their handles read as stopped) before the scene is reset.</summary>
    internal static void StopAll()
    {
        // Nested children are in Running themselves, so setting the flag reaches them without End.
        foreach (var h in S.Running)
            h.IsRunning = false;
    }

    private sealed class State
    {
        public readonly List<SequenceHandle> Running = new();
        public readonly List<PendingInvoke> Invokes = new();
        public long InvokeOrder;
        public bool HasStopped;
    }
}
