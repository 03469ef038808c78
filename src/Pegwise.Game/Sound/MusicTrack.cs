using System.Numerics;
using System.Runtime.CompilerServices;

namespace Quillmark.Pegwise.Sound;

/// <summary>
/// The background track: 16 bars at 80 bpm in C major (48 s). Soft kalimba arpeggios over a warm pad and
/// a gentle bass, a bell melody from bar 5, a faint shaker in the second half of the loop. The track is
/// rendered with a long tail and the tail is folded back over the start, so the loop point is exactly
/// what playing on would sound like: no click, no cut reverb.
/// </summary>
internal static class MusicTrack
{
    private const double BEAT = 0.75;
    private const int BEATS_PER_BAR = 4;
    private const double BAR = BEAT * BEATS_PER_BAR;
    private const double TAIL = 6.0;
    private const double PEAK_DB = -10.0;
    private const uint SEED = 0x7EA5EED5;

    /// <summary>A chord: its root as a MIDI note and its tones as semitones above the root; the last tone is a colour tone used only by the arpeggios.</summary>
    private readonly record struct Chord(int Root, int[] Tones);

    private static readonly Chord C = new(60, [0, 4, 7, 14]);
    private static readonly Chord AM = new(57, [0, 3, 7, 14]);
    private static readonly Chord F = new(53, [0, 4, 7, 14]);
    private static readonly Chord G = new(55, [0, 4, 7, 14]);
    private static readonly Chord EM = new(52, [0, 3, 7, 10]);
    private static readonly Chord DM = new(50, [0, 3, 7, 10]);

    /// <summary>I–vi–IV–V twice, then a second half that turns through iii–vi and ii–V back to the top.</summary>
    private static readonly Chord[] PROGRESSION = [C, AM, F, G, C, AM, F, G, F, G, EM, AM, F, G, DM, G];

    /// <summary>Eighth-note patterns as steps on the chord's ladder of tones.</summary>
    private static readonly int[][] ARPEGGIOS =
    [
        [0, 2, 3, 4, 5, 4, 3, 2],
        [1, 3, 4, 6, 5, 3, 4, 2],
        [0, 3, 2, 4, 3, 5, 4, 6],
        [2, 4, 5, 7, 6, 4, 3, 1],
    ];

    private static readonly int[] ARPEGGIO_OF_BAR = [0, 1, 0, 2, 0, 1, 0, 3, 1, 0, 2, 1, 0, 1, 2, 3];

    private readonly record struct Note(int Bar, double Beat, int Pitch, double Beats);

    private static readonly Note[] MELODY =
    [
        new(4, 0, 76, 2), new(4, 2, 79, 1), new(4, 3, 81, 1),
        new(5, 0, 84, 2), new(5, 2, 81, 1), new(5, 3, 79, 1),
        new(6, 0, 81, 1.5), new(6, 1.5, 79, 0.5), new(6, 2, 76, 2),
        new(7, 0, 74, 2), new(7, 2, 79, 2),
        new(8, 0, 81, 2), new(8, 2, 84, 1), new(8, 3, 81, 1),
        new(9, 0, 79, 2), new(9, 2, 74, 1), new(9, 3, 76, 1),
        new(10, 0, 79, 2), new(10, 2, 76, 2),
        new(11, 0, 76, 1), new(11, 1, 79, 1), new(11, 2, 81, 2),
        new(12, 0, 84, 2), new(12, 2, 81, 1), new(12, 3, 79, 1),
        new(13, 0, 74, 2), new(13, 2, 79, 2),
        new(14, 0, 81, 1), new(14, 1, 79, 1), new(14, 2, 74, 2),
        new(15, 0, 74, 1), new(15, 1, 76, 1), new(15, 2, 79, 2),
    ];

    private const int SHAKER_FIRST_BAR = 8;

    public static int LoopSamples => Samples(PROGRESSION.Length * BAR);

    /// <summary>Renders one loop of the track as 16-bit samples, peaking at −10 dBFS.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static short[] Render()
    {
        int loop = LoopSamples;
        int total = loop + Samples(TAIL);
        var voices = new float[total];
        var bed = new float[total];
        var noise = new Noise(SEED);

        AddPad(bed, noise);
        AddBass(bed, noise);
        AddShaker(bed, noise);
        AddArpeggios(voices, noise);
        AddMelody(voices, noise);

        Mix(bed, voices, 1f);
        new Reverb(0.8f, 4000).Process(voices);
        Mix(bed, voices, 0.55f);
        OnePole.HighPass(bed, 20);

        // Whatever still rings past the loop end sounds over the loop's start when it plays again.
        for (int i = loop; i < total; i++)
        {
            bed[i - loop] += bed[i];
        }
        var track = bed.AsSpan(0, loop);
        Mastering.SoftClip(track, 1.2f);
        Mastering.Normalise(track, PEAK_DB);
        return Mastering.ToPcm16(track);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Mix(Span<float> destination, ReadOnlySpan<float> source, float gain)
    {
        int width = Vector<float>.Count;
        var gains = new Vector<float>(gain);
        int i = 0;
        for (; i <= destination.Length - width; i += width)
        {
            (new Vector<float>(destination[i..]) + new Vector<float>(source[i..]) * gains).CopyTo(destination[i..]);
        }
        for (; i < destination.Length; i++)
        {
            destination[i] += source[i] * gain;
        }
    }

    private static int Samples(double seconds) => (int)Math.Round(seconds * SoundLibrary.SAMPLE_RATE);

    private static double BarStart(int bar) => bar * BAR;

    /// <summary>A small push or drag in time, as a player would, never before the loop's start.</summary>
    private static int Humanised(double seconds, Noise noise) => Math.Max(0, Samples(seconds + noise.Range(-0.004f, 0.004f)));

    /// <summary>Two detuned voices per chord tone in a close voicing between F3 and E4, each a few soft harmonics, swelling into each other.</summary>
    private static void AddPad(float[] bed, Noise noise)
    {
        var shaper = new Waveshaper([0.02, 0.0084, 0.0044, 0.0024, 0.0014]);
        double[] detune = [-0.06, 0.07];
        const double ATTACK = 0.8;
        const double RELEASE = 1.6;
        const double GATE = BAR + 1.2 - RELEASE;

        for (int bar = 0; bar < PROGRESSION.Length; bar++)
        {
            var chord = PROGRESSION[bar];
            int start = Samples(BarStart(bar));
            for (int t = 0; t < 3; t++)
            {
                int pitch = chord.Root + chord.Tones[t];
                while (pitch >= 65) pitch -= 12;
                while (pitch < 53) pitch += 12;
                foreach (double semitones in detune)
                {
                    double frequency = Oscillators.MidiToFrequency(pitch + semitones);
                    Oscillators.AddShapedNote(bed, start, frequency, shaper, ATTACK, GATE, RELEASE,
                        2 * Math.PI * noise.NextUnit());
                }
            }
        }
    }

    /// <summary>Half notes on the root, the fifth on beat three of every other bar, between E2 and D#3.</summary>
    private static void AddBass(float[] bed, Noise noise)
    {
        for (int bar = 0; bar < PROGRESSION.Length; bar++)
        {
            var chord = PROGRESSION[bar];
            for (int half = 0; half < 2; half++)
            {
                int pitch = chord.Root + (half == 1 && bar % 2 == 1 ? 7 : 0);
                while (pitch >= 52) pitch -= 12;
                while (pitch < 40) pitch += 12;
                double frequency = Oscillators.MidiToFrequency(pitch);
                int start = Humanised(BarStart(bar) + half * 2 * BEAT, noise);
                double level = half == 0 ? 0.13 : 0.105;
                double gate = 2 * BEAT - 0.1;
                Oscillators.AddSineNote(bed, start, frequency, level, 1.2, 0.015, gate, 0.12);
                Oscillators.AddSineNote(bed, start, frequency * 2, level * 0.35, 0.6, 0.015, gate, 0.12);
                Oscillators.AddSineNote(bed, start, frequency * 3, level * 0.1, 0.3, 0.015, gate, 0.12);
            }
        }
    }

    /// <summary>A breath of high noise on every eighth, a touch louder off the beat.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void AddShaker(float[] bed, Noise noise)
    {
        var filter = Biquad.HighPass(5500, 0.7);
        int length = Samples(0.06);
        for (int bar = SHAKER_FIRST_BAR; bar < PROGRESSION.Length; bar++)
        {
            for (int eighth = 0; eighth < 2 * BEATS_PER_BAR; eighth++)
            {
                int start = Humanised(BarStart(bar) + eighth * BEAT / 2, noise);
                double level = (eighth % 2 == 1 ? 0.03 : 0.018) * noise.Range(0.8f, 1.2f);
                filter.Reset();
                for (int i = 0; i < length; i++)
                {
                    double env = level * Envelope.AttackDecay((double)i / SoundLibrary.SAMPLE_RATE, 0.004, 0.012);
                    bed[start + i] += filter.Process((float)(noise.NextFloat() * env));
                }
            }
        }
    }

    /// <summary>Kalimba eighths walking the chord's ladder of tones upwards from about A3.</summary>
    private static void AddArpeggios(float[] voices, Noise noise)
    {
        Span<int> ladder = stackalloc int[8];
        for (int bar = 0; bar < PROGRESSION.Length; bar++)
        {
            var chord = PROGRESSION[bar];
            int count = 0;
            for (int pitch = 57; count < ladder.Length; pitch++)
            {
                foreach (int tone in chord.Tones)
                {
                    if ((pitch - chord.Root - tone) % 12 == 0)
                    {
                        ladder[count++] = pitch;
                        break;
                    }
                }
            }

            int[] pattern = ARPEGGIOS[ARPEGGIO_OF_BAR[bar]];
            for (int eighth = 0; eighth < pattern.Length; eighth++)
            {
                double accent = eighth == 0 ? 1.0 : eighth == 4 ? 0.85 : noise.Range(0.62f, 0.78f);
                int start = Humanised(BarStart(bar) + eighth * BEAT / 2, noise);
                AddKalimba(voices, start, ladder[Math.Min(pattern[eighth], ladder.Length - 1)], 0.11 * accent);
            }
        }
    }

    private static void AddKalimba(float[] voices, int start, int pitch, double level)
    {
        double frequency = Oscillators.MidiToFrequency(pitch);
        double decay = 0.65 * Math.Pow(440 / frequency, 0.3);
        Oscillators.AddDampedSine(voices, start, frequency, level, decay, 0.0015);
        Oscillators.AddDampedSine(voices, start, frequency * 2.0, level * 0.15, decay * 0.35, 0.0015);
        Oscillators.AddDampedSine(voices, start, frequency * 5.4, level * 0.16, 0.04, 0.0015);
    }

    /// <summary>A soft bell: a slightly chorused fundamental with quickly fading second and third harmonics.</summary>
    private static void AddMelody(float[] voices, Noise noise)
    {
        foreach (var note in MELODY)
        {
            double frequency = Oscillators.MidiToFrequency(note.Pitch);
            int start = Humanised(BarStart(note.Bar) + note.Beat * BEAT, noise);
            double level = 0.11 * noise.Range(0.9f, 1.05f);
            double gate = note.Beats * BEAT;
            Oscillators.AddSineNote(voices, start, frequency, level, 1.1, 0.008, gate, 0.5);
            Oscillators.AddSineNote(voices, start, frequency * 1.0015, level * 0.5, 1.0, 0.008, gate, 0.5, 1.0);
            Oscillators.AddSineNote(voices, start, frequency * 2, level * 0.22, 0.45, 0.008, gate, 0.5);
            Oscillators.AddSineNote(voices, start, frequency * 3, level * 0.06, 0.2, 0.008, gate, 0.5);
        }
    }
}
