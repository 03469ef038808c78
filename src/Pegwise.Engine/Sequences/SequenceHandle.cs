using System.Collections;

namespace Pegwise.Engine.Sequences;

/// <summary>A running (or ended) timed sequence; stop it through <see cref="Scheduler.StopSequence"/>.</summary>
public sealed class SequenceHandle
{
    internal enum WaitKind
    {
        Frames,
        Seconds,
        UnscaledSeconds,
        Sequence,
        Condition,
    }

    internal readonly IEnumerator Routine;
    internal readonly GameObject? Owner;
    internal WaitKind Wait;
    internal int FramesLeft;
    internal double ResumeAt;
    internal SequenceHandle? WaitingFor;
    internal Func<bool>? Condition;
    internal SequenceHandle? NestedChild;

    internal SequenceHandle(IEnumerator routine, GameObject? owner)
    {
        Routine = routine;
        Owner = owner;
    }

    /// <summary>True until the sequence has run to its end, was stopped, or its owner was destroyed.</summary>
    public bool IsRunning { get; internal set; } = true;

    /// <summary>The object the sequence is bound to, if any.</summary>
    public GameObject? BoundTo => Owner;
}
