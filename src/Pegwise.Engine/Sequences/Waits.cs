namespace Pegwise.Engine.Sequences;

/// <summary>
/// Yielded by a sequence: resume once this many seconds of scaled time have passed.
/// An instance holds only its length, so one can be kept and yielded again.
/// </summary>
public sealed class WaitSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Yielded by a sequence: resume once this many seconds of unscaled time have passed.</summary>
public sealed class WaitUnscaledSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Yielded by a sequence: resume after this many frames (1 is the same as yielding null).</summary>
public sealed class WaitFrames(int frames)
{
    public int Frames { get; } = frames;
}

/// <summary>Yielded by a sequence: resume once the other sequence has ended (yielding the handle itself does the same).</summary>
public sealed class WaitForSequence(SequenceHandle handle)
{
    public SequenceHandle Handle { get; } = handle;
}

/// <summary>Yielded by a sequence: resume in the first frame in which the condition holds.</summary>
public sealed class WaitUntil(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}
