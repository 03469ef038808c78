using System.Globalization;
using FsCheck;
using FsCheck.Fluent;
using Microsoft.FSharp.Core;
using Pegwise.Engine;

namespace Pegwise.Tests.Fuzz;

/// <summary>
/// Runs the fuzzing properties with a fixed seed per property, so every run tries the same inputs.
/// <c>PEGWISE_FUZZ_RUNS</c> overrides the number of inputs (for a long run), <c>PEGWISE_FUZZ_SEED</c> the
/// seed; a failure names both so it can be replayed.
/// </summary>
internal static class Fuzz
{
    public const string RUNS_VARIABLE = "PEGWISE_FUZZ_RUNS";
    public const string SEED_VARIABLE = "PEGWISE_FUZZ_SEED";

    public static int Runs(int defaultRuns) =>
        int.TryParse(Environment.GetEnvironmentVariable(RUNS_VARIABLE), NumberStyles.Integer, CultureInfo.InvariantCulture, out var runs) && runs > 0
            ? runs
            : defaultRuns;

    /// <summary>The seed of one property: the override when set, else a fixed number derived from the property's name.</summary>
    public static ulong Seed(string property)
    {
        if (ulong.TryParse(Environment.GetEnvironmentVariable(SEED_VARIABLE), NumberStyles.Integer, CultureInfo.InvariantCulture, out var seed))
            return seed;
        // FNV-1a, so the seed does not change between runs as string.GetHashCode would.
        var hash = 14695981039346656037UL;
        foreach (var c in property)
            hash = (hash ^ c) * 1099511628211UL;
        return hash;
    }

    /// <summary>
    /// Feeds <paramref name="defaultRuns"/> (or <c>PEGWISE_FUZZ_RUNS</c>) generated inputs to <paramref name="body"/>,
    /// which throws on a violated property. Without a shrinker the failing input is reported as generated.
    /// </summary>
    public static void Check<T>(ITestOutputHelper output, string property, int defaultRuns, Gen<T> gen, Action<T> body,
        Func<T, IEnumerable<T>>? shrink = null)
    {
        var runs = Runs(defaultRuns);
        var seed = Seed(property);
        var arbitrary = shrink != null ? Arb.From(gen, shrink) : Arb.From(gen);
        var config = Config.QuickThrowOnFailure
            .WithMaxTest(runs)
            .WithQuietOnSuccess(true)
            .WithReplay(FSharpOption<Replay>.Some(new Replay(new Rnd(seed), FSharpOption<int>.None)));

        var previousSink = Log.Sink;
        var sink = new CountingLogSink();
        Log.Sink = sink;
        try
        {
            FsCheck.Check.One(config, Prop.ForAll(arbitrary, body));
        }
        catch (Exception ex)
        {
            throw new FuzzFailure(
                $"{property} failed with seed {seed}; replay with {SEED_VARIABLE}={seed} {RUNS_VARIABLE}={runs}.\n{ex.Message}", ex);
        }
        finally
        {
            Log.Sink = previousSink;
        }
        output.WriteLine($"{property}: {runs} inputs, all passed (seed {seed}; {sink.Count} log lines written)");
    }

    /// <summary>Characters a fuzzed text is made of: mostly the format's own, then any printable, control or UTF-16 unit.</summary>
    public static Gen<char> AnyChar(string formatCharacters) =>
        Gen.Frequency(
            (6, Gen.Elements(formatCharacters.ToCharArray())),
            (2, Gen.Choose(32, 126).Select(i => (char)i)),
            (1, Gen.Choose(0, 31).Select(i => (char)i)),
            (1, Gen.Choose(0, 0xFFFF).Select(i => (char)i)));

    public static Gen<string> StringOf(Gen<char> chars, int maxLength) =>
        Gen.Choose(0, maxLength).SelectMany(n => Gen.ArrayOf(chars, n)).Select(a => new string(a));

    public static Gen<byte[]> Bytes(int maxLength) =>
        Gen.Choose(0, maxLength).SelectMany(n => Gen.ArrayOf(Gen.Choose(0, 255).Select(b => (byte)b), n));

    /// <summary>Shorter versions of a text: halves, then single characters removed from the end and the start.</summary>
    public static IEnumerable<string> ShrinkText(string text)
    {
        if (text.Length == 0)
            yield break;
        yield return text[..(text.Length / 2)];
        yield return text[(text.Length / 2)..];
        yield return text[..^1];
        yield return text[1..];
    }

    private sealed class CountingLogSink : ILogSink
    {
        public long Count;

        public void Write(LogLevel level, string message) => Count++;
    }
}

/// <summary>A property that did not hold; the message carries the seed to replay it.</summary>
public sealed class FuzzFailure(string message, Exception inner) : Exception(message, inner);
