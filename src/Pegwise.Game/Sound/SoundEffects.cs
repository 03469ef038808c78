using System.Runtime.CompilerServices;

namespace Quillmark.Pegwise.Sound;

/// <summary>
/// The game's sound effects, each rendered from scratch into a float buffer around a peak of 1;
/// <see cref="Mastering.FinishEffect"/> turns them into clips. Every effect has its own noise seed.
/// </summary>
internal static class SoundEffects
{
    /// <summary>The knock of a wooden block against its neighbour: a few short, inharmonic modes.</summary>
    private static readonly Mode[] BLOCK_KNOCK =
    [
        new(410, 1.0, 0.030),
        new(1090, 0.55, 0.016),
        new(2380, 0.25, 0.008),
        new(3650, 0.10, 0.004),
    ];

    /// <summary>A small hard-wood slider: higher and shorter than a block.</summary>
    private static readonly Mode[] SLIDER_TICK =
    [
        new(1850, 1.0, 0.010),
        new(3300, 0.6, 0.006),
        new(5200, 0.3, 0.003),
    ];

    /// <summary>A flat piece hitting the table: body and edge modes.</summary>
    private static readonly Mode[] PIECE_KNOCK =
    [
        new(520, 0.7, 0.032),
        new(1230, 0.45, 0.018),
        new(2650, 0.25, 0.009),
        new(4100, 0.10, 0.005),
    ];

    /// <summary>Bending modes of a free wooden plank (ratios 1 : 2.76 : 5.40 : 8.93).</summary>
    private static readonly Mode[] PLANK =
    [
        new(165, 0.8, 0.120),
        new(455, 0.55, 0.070),
        new(892, 0.35, 0.040),
        new(1474, 0.20, 0.022),
    ];

    private static int Samples(double seconds) => (int)Math.Round(seconds * SoundLibrary.SAMPLE_RATE);

    private static double Seconds(int samples) => (double)samples / SoundLibrary.SAMPLE_RATE;

    /// <summary>
    /// Adds a burst of noise under a quick attack and an exponential decay, shaped by <paramref name="filter"/>
    /// and left to ring in it for a few milliseconds after the burst.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void AddBurst(float[] buffer, int start, double decay, double amplitude, Biquad filter, Noise noise)
    {
        int length = Math.Min(buffer.Length - start, Samples(decay * 7 + 0.004));
        double attack = Math.Min(0.0004, decay * 0.5);
        for (int i = 0; i < length; i++)
        {
            double env = amplitude * Envelope.AttackDecay(Seconds(i), attack, decay);
            buffer[start + i] += filter.Process((float)(noise.NextFloat() * env));
        }
    }

    /// <summary>A wooden block sliding a short way in its column and settling against its stop.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] MoveBlock()
    {
        var buffer = new float[Samples(0.26)];
        var noise = new Noise(0x3F1A2B01);
        var band = new Biquad();
        var tone = Biquad.LowPass(2600, 0.7);
        var grain = Biquad.LowPass(60, 0.7);
        int slideEnd = Samples(0.175);
        for (int i = 0; i < slideEnd; i++)
        {
            double x = (double)i / slideEnd;
            if ((i & 31) == 0) band.SetBandPass(1150 - 450 * x, 0.9);
            double env = Envelope.Smoothstep(Seconds(i) / 0.03) * (1 - 0.4 * x)
                         * Envelope.Smoothstep(Seconds(slideEnd - i) / 0.04);
            // Stick-slip: the rub swells and thins at random, slowly.
            double flutter = Math.Clamp(1 + 10 * grain.Process(noise.NextFloat()), 0.3, 1.7);
            buffer[i] += 0.3f * (float)(env * flutter) * tone.Process(band.Process(noise.NextFloat()));
        }
        int knock = Samples(0.165);
        Oscillators.AddModes(buffer, knock, BLOCK_KNOCK, 1.0, 1.0, 0.0008);
        AddBurst(buffer, knock, 0.0008, 0.6, Biquad.LowPass(3200, 0.7), noise);
        return buffer;
    }

    /// <summary>A small slider flicked along its groove: a click, a short rub, a tiny tick at the end.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] SliderMove()
    {
        var buffer = new float[Samples(0.12)];
        var noise = new Noise(0x51D3A11E);
        Oscillators.AddModes(buffer, 0, SLIDER_TICK, 1.0);
        AddBurst(buffer, 0, 0.0006, 0.5, Biquad.HighPass(2000, 0.7), noise);

        var band = Biquad.BandPass(2600, 1.2);
        int rubStart = Samples(0.008);
        int rubLength = Samples(0.072);
        for (int i = 0; i < rubLength; i++)
        {
            double x = (double)i / rubLength;
            double env = Math.Sin(Math.PI * x) * (1 - 0.5 * x);
            buffer[rubStart + i] += 0.22f * (float)env * band.Process(noise.NextFloat());
        }
        Oscillators.AddModes(buffer, Samples(0.085), SLIDER_TICK, 0.45, 0.82);
        return buffer;
    }

    /// <summary>A metal pin pushed home: a short scrape, a bright click with a ringing pin, and the latch behind it.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] PinLocking()
    {
        var buffer = new float[Samples(0.25)];
        var noise = new Noise(0x9A11C0DE);
        int click = Samples(0.03);

        var scrape = Biquad.BandPass(4200, 2.0);
        for (int i = 0; i < click; i++)
        {
            double env = Envelope.Smoothstep((double)i / click);
            buffer[i] += 0.12f * (float)env * scrape.Process(noise.NextFloat());
        }

        AddBurst(buffer, click, 0.0007, 0.9, Biquad.HighPass(3000, 0.7), noise);
        // Free steel bar: 1 : 2.76 : 5.40.
        Oscillators.AddDampedSine(buffer, click, 2450, 0.8, 0.070, 0.0002);
        Oscillators.AddDampedSine(buffer, click, 2450 * 2.756, 0.40, 0.035, 0.0002);
        Oscillators.AddDampedSine(buffer, click, 2450 * 5.404, 0.18, 0.015, 0.0002);
        // The holder takes the knock.
        Oscillators.AddDampedSine(buffer, click, 230, 0.35, 0.022, 0.001);

        int latch = Samples(0.055);
        AddBurst(buffer, latch, 0.0005, 0.4, Biquad.HighPass(3500, 0.7), noise);
        Oscillators.AddDampedSine(buffer, latch, 3120, 0.35, 0.040, 0.0002);
        Oscillators.AddDampedSine(buffer, latch, 3120 * 2.756, 0.12, 0.018, 0.0002);
        return buffer;
    }

    /// <summary>A friendly "no": two soft, hollow wooden bonks, the second a third lower.</summary>
    public static float[] Error()
    {
        var buffer = new float[Samples(0.32)];
        var noise = new Noise(0xE7707001);
        AddBonk(buffer, 0, 247, 1.0, noise);
        AddBonk(buffer, Samples(0.15), 196, 0.9, noise);
        Biquad.LowPass(2200, 0.7).Process(buffer);
        return buffer;

        static void AddBonk(float[] buffer, int start, double frequency, double gain, Noise noise)
        {
            Oscillators.AddGlidingSine(buffer, start, frequency * 1.08, frequency, 0.012, gain, 0.004, 0.055);
            Oscillators.AddDampedSine(buffer, start, frequency * 2.0, 0.30 * gain, 0.030, 0.003);
            Oscillators.AddDampedSine(buffer, start, frequency * 3.1, 0.10 * gain, 0.015, 0.003);
            AddBurst(buffer, start, 0.002, 0.25 * gain, Biquad.LowPass(900, 0.7), noise);
        }
    }

    /// <summary>A pin pulled back out: a quick rising ratchet and a released ping that bends slightly up.</summary>
    public static float[] PuzzleMoveOut()
    {
        var buffer = new float[Samples(0.3)];
        var noise = new Noise(0x0E7F1A55);
        double[] clicks = [0.0, 0.026, 0.049, 0.069, 0.086];
        for (int k = 0; k < clicks.Length; k++)
        {
            int at = Samples(clicks[k]);
            double rise = 1 + 0.06 * k;
            double level = 0.35 + 0.04 * k;
            AddBurst(buffer, at, 0.0004, 0.5 * level, Biquad.HighPass(3500, 0.7), noise);
            Oscillators.AddDampedSine(buffer, at, 2800 * rise, level, 0.012, 0.0002);
            Oscillators.AddDampedSine(buffer, at, 4700 * rise, 0.4 * level, 0.006, 0.0002);
        }

        int ping = Samples(0.105);
        Oscillators.AddGlidingSine(buffer, ping, 1760, 1870, 0.05, 0.8, 0.0008, 0.065);
        Oscillators.AddGlidingSine(buffer, ping, 1760 * 2.756, 1870 * 2.756, 0.05, 0.22, 0.0008, 0.032);
        Oscillators.AddGlidingSine(buffer, ping, 1760 * 5.404, 1870 * 5.404, 0.05, 0.07, 0.0008, 0.018);
        return buffer;
    }

    /// <summary>Air swishing past: band-passed noise sweeping up and back down under a swell.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Whoosh()
    {
        var buffer = new float[Samples(0.42)];
        var noise = new Noise(0x5A15B00F);
        var band = new Biquad();
        var band2 = new Biquad();
        var body = Biquad.LowPass(280, 0.7);
        var air = Biquad.LowPass(7000, 0.7);
        int length = buffer.Length;
        for (int i = 0; i < length; i++)
        {
            double x = (double)i / length;
            if ((i & 15) == 0)
            {
                // Up to the passing point at 55 %, then down again, on a log scale.
                double sweep = x < 0.55 ? Envelope.Smoothstep(x / 0.55) : 1 - 0.6 * Envelope.Smoothstep((x - 0.55) / 0.45);
                double centre = 320 * Math.Pow(2600.0 / 320.0, sweep);
                band.SetBandPass(centre, 1.6);
                band2.SetBandPass(centre, 1.6);
            }
            double swell = Math.Pow(x, 1.8) * Math.Pow(1 - x, 1.3) / 0.1;
            float n = noise.NextFloat();
            buffer[i] += (float)swell * (air.Process(band2.Process(band.Process(n))) + 0.5f * body.Process(n));
        }
        return buffer;
    }

    /// <summary>A wooden piece landing on the table: a low thud under a knock, and a small bounce.</summary>
    public static float[] Smack()
    {
        var buffer = new float[Samples(0.25)];
        var noise = new Noise(0x5AC4F00D);
        Oscillators.AddGlidingSine(buffer, 0, 150, 75, 0.02, 1.0, 0.001, 0.045);
        Oscillators.AddModes(buffer, 0, PIECE_KNOCK, 1.0, 1.0, 0.0006);
        AddBurst(buffer, 0, 0.0015, 0.6, Biquad.LowPass(3500, 0.7), noise);

        int bounce = Samples(0.075);
        Oscillators.AddGlidingSine(buffer, bounce, 140, 80, 0.02, 0.2, 0.001, 0.03);
        Oscillators.AddModes(buffer, bounce, PIECE_KNOCK, 0.25, 1.03, 0.0006);
        AddBurst(buffer, bounce, 0.001, 0.15, Biquad.LowPass(3500, 0.7), noise);
        return buffer;
    }

    /// <summary>A muted, slightly falling low tone with a faint tick: the button has nothing to do.</summary>
    public static float[] Cancel()
    {
        var buffer = new float[Samples(0.15)];
        var noise = new Noise(0xCA9CE101);
        Oscillators.AddGlidingSine(buffer, 0, 300, 250, 0.04, 1.0, 0.005, 0.035);
        Oscillators.AddDampedSine(buffer, 0, 600, 0.25, 0.020, 0.004);
        AddBurst(buffer, 0, 0.0008, 0.15, Biquad.BandPass(2000, 1.0), noise);
        Biquad.LowPass(1500, 0.7).Process(buffer);
        return buffer;
    }

    /// <summary>A bright celesta ping for one star: a strong fundamental with a few quick overtones and a slow shimmer.</summary>
    public static float[] StarPling()
    {
        var buffer = new float[Samples(0.6)];
        var noise = new Noise(0x57A4F1E5);
        const double F = 1568; // G6
        Oscillators.AddDampedSine(buffer, 0, F, 1.0, 0.19, 0.001);
        Oscillators.AddDampedSine(buffer, 0, F * 1.003, 0.3, 0.18, 0.001);
        Oscillators.AddDampedSine(buffer, 0, F * 2.0, 0.35, 0.11, 0.001);
        Oscillators.AddDampedSine(buffer, 0, F * 3.0, 0.12, 0.07, 0.001);
        Oscillators.AddDampedSine(buffer, 0, F * 4.2, 0.18, 0.045, 0.001);
        Oscillators.AddDampedSine(buffer, 0, F * 5.4, 0.06, 0.025, 0.001);
        AddBurst(buffer, 0, 0.0015, 0.15, Biquad.HighPass(6000, 0.7), noise);
        return buffer;
    }

    /// <summary>A cheerful coin chime: a quick rising C major arpeggio of small FM bells, the last one ringing on.</summary>
    public static float[] CoinReward()
    {
        var buffer = new float[Samples(0.7)];
        double[] notes = [1046.5, 1318.5, 1568.0, 2093.0];
        for (int k = 0; k < notes.Length; k++)
        {
            bool last = k == notes.Length - 1;
            int start = Samples(0.07 * k);
            AddFmBell(buffer, start, notes[k], last ? 1.0 : 0.7, last ? 0.19 : 0.12);
        }
        return buffer;

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        static void AddFmBell(float[] buffer, int start, double frequency, double gain, double decay)
        {
            int rate = SoundLibrary.SAMPLE_RATE;
            double step = 2 * Math.PI * frequency / rate;
            double carrier = 0, modulator = 0, glint = 0;
            double envelope = 1, fall = Envelope.DecayPerSample(decay);
            double index = 2.2, indexFall = Envelope.DecayPerSample(0.05);
            double glintLevel = 0.12, glintFall = Envelope.DecayPerSample(0.03);
            int attack = (int)(0.001 * rate);
            for (int i = start; i < buffer.Length; i++)
            {
                double fm = Math.Sin(carrier + (index + 0.35) * Math.Sin(modulator));
                double shimmer = glintLevel * Math.Sin(glint);
                double level = i - start < attack ? (double)(i - start) / attack : envelope;
                buffer[i] += (float)(gain * level * (fm + shimmer));
                carrier = Wrap(carrier + step);
                modulator = Wrap(modulator + 2 * step);
                glint = Wrap(glint + 4.07 * step);
                if (i - start >= attack) envelope *= fall;
                index *= indexFall;
                glintLevel *= glintFall;
            }
        }

        static double Wrap(double phase) => phase >= 2 * Math.PI ? phase - 2 * Math.PI : phase;
    }

    /// <summary>A wooden plank dropped on a floor: a heavy first hit, then the plank rattles down in smaller and smaller bounces.</summary>
    public static float[] PlankDrop()
    {
        var buffer = new float[Samples(0.5)];
        var noise = new Noise(0x91A4D201);
        Oscillators.AddGlidingSine(buffer, 0, 120, 65, 0.03, 1.0, 0.0015, 0.08);
        Oscillators.AddModes(buffer, 0, PLANK, 1.0, 1.0, 0.001);
        AddBurst(buffer, 0, 0.003, 0.6, Biquad.LowPass(2500, 0.7), noise);

        double[] bounces = [0.12, 0.20, 0.255, 0.295, 0.325];
        double level = 0.45;
        foreach (double at in bounces)
        {
            int start = Samples(at);
            // Each landing hits the floor with a different end and angle: shift the pitch and balance a little.
            double pitch = noise.Range(0.97f, 1.04f);
            for (int m = 0; m < PLANK.Length; m++)
            {
                var mode = PLANK[m];
                double weight = noise.Range(0.5f, 1.3f);
                Oscillators.AddDampedSine(buffer, start, mode.Frequency * pitch, mode.Amplitude * level * weight,
                    mode.Decay * 0.6, 0.001);
            }
            Oscillators.AddGlidingSine(buffer, start, 110, 70, 0.02, 0.3 * level, 0.0015, 0.03);
            AddBurst(buffer, start, 0.0015, 0.5 * level, Biquad.LowPass(3000, 0.7), noise);
            level *= 0.68;
        }
        return buffer;
    }
}
