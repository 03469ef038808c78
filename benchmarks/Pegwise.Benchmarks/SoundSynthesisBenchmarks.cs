using BenchmarkDotNet.Attributes;
using Pegwise.Engine;
using Quillmark.Pegwise.Sound;

namespace Pegwise.Benchmarks;

/// <summary>What start-up pays to synthesise the game's audio: every effect and the music loop.</summary>
[MemoryDiagnoser]
public class SoundSynthesisBenchmarks
{
    [Benchmark]
    public IReadOnlyList<AudioClipData> AllClips() => SoundLibrary.CreateAll();

    [Benchmark]
    public AudioClipData? Music() => SoundLibrary.Create(SoundLibrary.MUSIC_ID);

    [Benchmark]
    public int EffectsOnly()
    {
        int samples = 0;
        foreach (string id in SoundLibrary.Ids)
        {
            if (id == SoundLibrary.MUSIC_ID) continue;
            samples += SoundLibrary.Create(id)!.Samples.Length;
        }
        return samples;
    }
}
