namespace Pegwise.Engine;

/// <summary>A sound or a music track made in code: mono 16-bit samples at a given rate.</summary>
public sealed class AudioClipData
{
    public AudioClipData(string id, int sampleRate, short[] samples, bool isMusic)
    {
        ArgumentException.ThrowIfNullOrEmpty(id);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        Id = id;
        SampleRate = sampleRate;
        Samples = samples;
        IsMusic = isMusic;
    }

    public string Id { get; }
    public int SampleRate { get; }
    public short[] Samples { get; }

    /// <summary>Music loops and follows the music switch; sounds follow the mute switch.</summary>
    public bool IsMusic { get; }

    public double DurationSeconds => (double)Samples.Length / SampleRate;
}
