/*
 * Renders the sound library once and checks the clips as raw samples: ids, length, loudness, clean
 * starts and ends, the music's loop seam and repeatability. The Clips table is the reference for
 * both the set of ids and the limits of each clip, so a new sound needs a row there. The rendered
 * clips are shared by the tests and must only be read.
 */
using Pegwise.Engine;
using Quillmark.Pegwise.Sound;

namespace Pegwise.Tests.Sound;

public class SoundLibraryTests
{
    /// <summary>
    /// The largest positive 16-bit sample; levels below are fractions of it.
    /// </summary>
    private const double FULL_SCALE = 32767.0;

    /// <summary>
    /// Static because xUnit makes a new instance of the class for each test; an instance field
    /// would render everything again each time.
    /// </summary>
    private static readonly Lazy<IReadOnlyList<AudioClipData>> sClips = new(SoundLibrary.CreateAll);

    /// <summary>Every id with its kind, the range its length must fall in and the peak level it is mastered to.</summary>
    public static TheoryData<string, bool, double, double, double> Clips => new()
    {
        { "MoveBlock", false, 0.18, 0.35, -3 },
        { "SliderMove", false, 0.08, 0.18, -3 },
        { "Pin_Locking", false, 0.18, 0.35, -3 },
        { "error", false, 0.22, 0.40, -3 },
        { "Puzzle_MoveOut", false, 0.22, 0.40, -3 },
        { "whoosh", false, 0.30, 0.50, -3 },
        { "smack", false, 0.18, 0.35, -3 },
        { "cancel", false, 0.10, 0.20, -3 },
        { "star_pling", false, 0.45, 0.75, -3 },
        { "coin_reward", false, 0.55, 0.85, -3 },
        { "plankdrop_1", false, 0.40, 0.65, -3 },
        { "Music_Track_01", true, 32, 64, -10 },
    };

    [Fact]
    public void EveryIdHasExactlyOneClip()
    {
        // Sorting makes the order irrelevant, while a missing, extra or doubled id still makes the
        // sequences differ.
        var expected = Clips.Select(row => row.Data.Item1).Order();
        Assert.Equal(expected, sClips.Value.Select(c => c.Id).Order());
        Assert.Equal(expected, SoundLibrary.Ids.Order());
    }

    [Theory]
    [MemberData(nameof(Clips))]
    public void ClipIsAudibleUnclippedAndCentred(string id, bool isMusic, double minSeconds, double maxSeconds, double peakDb)
    {
        var clip = sClips.Value.Single(c => c.Id == id);
        Assert.Equal(isMusic, clip.IsMusic);
        Assert.Equal(44100, clip.SampleRate);
        Assert.InRange(clip.DurationSeconds, minSeconds, maxSeconds);

        var samples = clip.Samples;
        double rms = Math.Sqrt(samples.Average(s => (double)s * s)) / FULL_SCALE;
        Assert.True(rms > 0.01, $"{id} is nearly silent: RMS {rms:F4} of full scale");
        // Widened to int before Abs, since the absolute value of -32768 does not fit in 16 bits.
        int peak = samples.Max(s => Math.Abs((int)s));
        Assert.True(peak < 32767, $"{id} reaches full scale");
        // Turns the peak into decibels below full scale, with half a decibel of leeway. For -3
        // that allows peaks from about 21,900 to 24,570.
        Assert.InRange(20 * Math.Log10(peak / FULL_SCALE), peakDb - 0.5, peakDb + 0.5);
        double mean = samples.Average(s => (double)s) / FULL_SCALE;
        // 0.002 of full scale is an average offset of about 65 sample units.
        Assert.True(Math.Abs(mean) < 0.002, $"{id} carries a DC offset of {mean:F4} of full scale");
    }

    [Fact]
    public void EffectsStartAndEndInSilence()
    {
        foreach (var clip in sClips.Value.Where(c => !c.IsMusic))
        {
            // The start may be as far as 199 units from zero, the end only 49.
            Assert.True(Math.Abs((int)clip.Samples[0]) < 200, $"{clip.Id} starts with a click");
            Assert.True(Math.Abs((int)clip.Samples[^1]) < 50, $"{clip.Id} is cut off at the end");
        }
    }

    [Fact]
    public void MusicWrapsAroundWithoutAClick()
    {
        var samples = sClips.Value.Single(c => c.IsMusic).Samples;
        double typicalStep = 0;
        for (int i = 1; i < samples.Length; i++)
        {
            typicalStep += Math.Abs(samples[i] - samples[i - 1]);
        }
        // A clip of n samples has n - 1 steps between neighbours.
        typicalStep /= samples.Length - 1;

        // When looping, the first sample follows the last, so this is the step heard at the wrap.
        // With a typical step of 100 it may be at most 300.
        double seam = Math.Abs(samples[0] - samples[^1]);
        Assert.True(seam <= 3 * typicalStep, $"loop seam jumps {seam} where a step is typically {typicalStep:F0}");
    }

    [Fact]
    public void RenderingIsDeterministicAndCreateMatchesCreateAll()
    {
        foreach (var clip in sClips.Value)
        {
            // Renders the clip a second time, singly, so its samples must not depend on chance or
            // on the clips rendered before it.
            var again = SoundLibrary.Create(clip.Id);
            Assert.NotNull(again);
            Assert.Equal(clip.IsMusic, again.IsMusic);
            Assert.True(clip.Samples.AsSpan().SequenceEqual(again.Samples), $"{clip.Id} differs between two renders");
        }
    }

    [Fact]
    public void UnknownIdGivesNoClip()
    {
        Assert.Null(SoundLibrary.Create("no_such_sound"));
    }
}
