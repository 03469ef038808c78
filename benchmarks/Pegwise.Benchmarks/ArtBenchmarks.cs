using BenchmarkDotNet.Attributes;
using Pegwise.Engine;
using Quillmark.Pegwise.Art;

namespace Pegwise.Benchmarks;

/// <summary>Drawing every sprite at start-up: should stay well under 400 ms on one core.</summary>
[MemoryDiagnoser]
public class ArtBenchmarks
{
    [Benchmark]
    public IReadOnlyList<SpriteImage> CreateAllSprites() => GameArt.CreateAll();
}
