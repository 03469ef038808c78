using System.CommandLine;
using Pegwise.Engine;
using Quillmark.Pegwise.Gameplay;

namespace Pegwise.Harness;

/// <summary>What <c>--monkey FRAMES [--seed S] [--headless]</c> asked for.</summary>
internal sealed record MonkeyRequest(int Frames, int Seed, bool Headless);

/// <summary>
/// The soak run from the command line: random gestures for a number of frames at the fixed 60 Hz step, as
/// fast as the machine goes, on fresh in-memory preferences (the player's own stay untouched), then one
/// summary line on standard output and exit code 0 when it passed, 1 when not. In the window the game is
/// drawn by the real renderer and the mouse and keys are not read; <c>--headless</c> runs it on the
/// headless host instead, without a window.
/// </summary>
internal static class MonkeyMode
{
    public const int EXIT_FAILED = 1;

    private const double STEP = 1.0 / 60;

    /// <summary>The three options, added to <paramref name="root"/> hidden; <see cref="Read"/> gives the request.</summary>
    public sealed class Options
    {
        private readonly Option<int?> _frames = new("--monkey")
        {
            Description = "Soak run: random touches, keys and wheel turns for this many frames, then a summary; exit 1 on an exception or piling objects.",
        };

        private readonly Option<int> _seed = new("--seed")
        {
            Description = "With --monkey: the seed of its random gestures.",
            DefaultValueFactory = _ => 1,
        };

        private readonly Option<bool> _headless = new("--headless") { Description = "With --monkey: run the game without a window." };

        public Options(RootCommand root)
        {
            _frames.Validators.Add(OptionRules.Positive<int>);
            // Developers' options: out of the player's --help, listed by --help-dev.
            foreach (var option in new Option[] { _frames, _seed, _headless })
            {
                option.Hidden = true;
                root.Add(option);
            }
            root.Validators.Add(result =>
            {
                if (result.GetResult(_frames) != null)
                    return;
                if (result.GetResult(_seed) is { Implicit: false })
                    result.AddError("--seed needs --monkey.");
                if (result.GetValue(_headless))
                    result.AddError("--headless needs --monkey.");
            });
        }

        public MonkeyRequest? Read(ParseResult parse) =>
            parse.GetValue(_frames) is { } frames ? new MonkeyRequest(frames, parse.GetValue(_seed), parse.GetValue(_headless)) : null;
    }

    /// <summary>Boots the game on the headless host and runs the monkey there.</summary>
    public static int RunHeadless(MonkeyRequest request) => Report(MonkeyRunner.RunHeadless(request.Frames, request.Seed));

    /// <summary>Runs the monkey on the game the window booted, drawing every frame.</summary>
    public static int RunWindowed(IHarnessWindow host, MonkeyRequest request)
    {
        // Links the monkey presses are logged, not opened.
        UrlOpener.Handler = url => Log.Info($"Would open {url}");
        using var runner = new MonkeyRunner(request.Seed, forwardLog: Log.Sink);
        return Report(runner.Run(request.Frames, () => host.Frame(STEP)));
    }

    /// <summary>The summary line, then each crash kept and the most frequent error lines, indented.</summary>
    private static int Report(MonkeyResult result)
    {
        Console.WriteLine(result.Summary());
        foreach (var crash in result.Crashes)
            Console.WriteLine("  crash in " + crash);
        foreach (var (line, count) in result.ErrorTexts.OrderByDescending(p => p.Value).Take(10))
            Console.WriteLine($"  error line x{count}: {line}");
        return result.Passed ? 0 : EXIT_FAILED;
    }
}
