namespace Pegwise.Engine.Sound;

/// <summary>
/// A sound or a music track made in code: mono 16-bit samples at a given rate, held in memory or, for a
/// track a host streams, kept in a WAVE file (<see cref="StreamFile"/>) and not held at all.
/// </summary>
public sealed class AudioClipData
{
    public AudioClipData(string id, int sampleRate, short[] samples, bool isMusic)
    {
        ArgumentException.ThrowIfNullOrEmpty(id);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        Id = id;
        SampleRate = sampleRate;
        Samples = samples;
        SampleCount = samples.Length;
        IsMusic = isMusic;
    }

    /// <summary>A clip whose <paramref name="sampleCount"/> samples are in the mono 16-bit WAVE file <paramref name="streamFile"/>.</summary>
    public AudioClipData(string id, int sampleRate, int sampleCount, string streamFile, bool isMusic)
        : this(id, sampleRate, [], isMusic)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(sampleCount);
        ArgumentException.ThrowIfNullOrEmpty(streamFile);
        SampleCount = sampleCount;
        StreamFile = streamFile;
    }

    public string Id { get; }
    public int SampleRate { get; }

    /// <summary>The samples held in memory; empty for a clip kept in <see cref="StreamFile"/>.</summary>
    public short[] Samples { get; }

    public int SampleCount { get; }

    /// <summary>The WAVE file holding the samples instead of <see cref="Samples"/>, or null.</summary>
    public string? StreamFile { get; }

    /// <summary>Music loops and follows the music switch; sounds follow the mute switch.</summary>
    public bool IsMusic { get; }

    public double DurationSeconds => (double)SampleCount / SampleRate;
}
