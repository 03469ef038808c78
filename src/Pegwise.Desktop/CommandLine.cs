/*
 * Declares the program's options, checks them, and hands them to the caller's function as one
 * DesktopOptions object. Validators on single options check ranges, and a validator on the root
 * command checks the options that depend on each other. The function's result becomes the exit
 * code. Developer options are hidden from the normal help and listed by the nested DeveloperHelp
 * action, which is given the hidden options once they have been added to the root.
 */
using System.CommandLine;
using System.CommandLine.Invocation;
using System.CommandLine.Parsing;
using Pegwise.Harness;
using Pegwise.Harness.Benchmarks;

namespace Pegwise.Desktop;

/// <summary>The program's command line.</summary>
internal static class CommandLine
{
    // Slower than a hundredth, frames round to no game time at all; beyond a hundred times, one frame
    // jumps over whole animations.
    internal const double MIN_SPEED = 0.01;
    internal const double MAX_SPEED = 100;

    /// <summary>
    /// Parses <paramref name="args"/> and runs <paramref name="run"/> with the options; returns the exit code.
    /// Help and errors go to <paramref name="output"/> (standard output and error when not given).
    /// </summary>
    public static int Invoke(string[] args, Func<DesktopOptions, int> run, TextWriter? output = null)
    {
        var dataDir = new Option<string?>("--data-dir")
        {
            Description = "Folder for preferences and the log (default $PEGWISE_DATA_DIR, else the system's place: ~/.config/pegwise, %APPDATA%\\Pegwise, ~/Library/Application Support/Pegwise).",
        };
        var language = new Option<string?>("--language")
        {
            Description = "Language to start in instead of the system's, e.g. German or Japanese.",
        };
        var fullscreen = new Option<bool>("--fullscreen") { Description = "Start in fullscreen (F11 switches back to the window)." };
        var frames = new Option<int?>("--frames") { Description = "Run this many frames, then exit." };
        frames.Validators.Add(OptionRules.Positive<int>);
        var screenshot = new Option<string?>("--screenshot") { Description = "With --frames: save the last frame as a PNG file at this path." };
        var speed = new Option<double>("--speed")
        {
            Description = "Run the game's clock this many times faster (for automated runs).",
            DefaultValueFactory = _ => 1.0,
        };
        speed.Validators.Add(result =>
        {
            // Written as a negated range so that NaN is refused too: every comparison with NaN is
            // false, so testing for below or above the limits would let it through.
            if (OptionRules.TryValue<double>(result, out var value) && !(value >= MIN_SPEED && value <= MAX_SPEED))
                result.AddError($"--speed must be a number from {MIN_SPEED} to {MAX_SPEED}.");
        });
        var benchFrames = FrameBenchmark.CreateOption();
        var benchStart = StartBenchmark.CreateOption();
        var bare = BareMode.CreateOption();

        // Automated play and the advertisements.
        var autoPlay = new Option<int?>("--autoplay")
        {
            Description = "Play the next N unplayed levels by themselves (accepting the notice and the consent form, closing ads); exit 0 when all are solved, else 1.",
        };
        autoPlay.Validators.Add(OptionRules.Positive<int>);
        var autoPlayInput = new Option<string>("--input")
        {
            Description = "With --autoplay: play with the mouse (the default), only the keyboard, or only a gamepad: mouse, keyboard or gamepad.",
            DefaultValueFactory = _ => "mouse",
        };
        // These words must match the names of EAutoPlayInput apart from case, because Enum.Parse
        // turns the chosen one into the enum below and throws on a name it does not know.
        autoPlayInput.AcceptOnlyFromAmong("mouse", "keyboard", "gamepad");
        autoPlayInput.HelpName = "mouse|keyboard|gamepad";
        var adsDebug = new Option<bool>("--ads-debug") { Description = "Write the ad system's informational lines to the log." };
        var adThreshold = new Option<float?>("--ad-threshold")
        {
            Description = "Seconds of play before an interstitial may show (default 90; 0 allows one after every level).",
        };
        adThreshold.Validators.Add(result =>
        {
            // An absent value is left alone. The negated test catches both negative numbers and
            // NaN, infinity needs its own check, and 0 is allowed.
            if (OptionRules.TryValue<float?>(result, out var value) && value is { } v && (!(v >= 0) || float.IsInfinity(v)))
                result.AddError("--ad-threshold must be a number of seconds, 0 or more.");
        });

        var gallery = Gallery.CreateOption();
        var bake = BakeMode.CreateOption();

        var root = new RootCommand("Pegwise, a puzzle of wooden blocks and metal pins.")
        {
            dataDir,
            language,
            fullscreen,
            frames,
            screenshot,
        };
        // The developers' options work as ever but stay out of the player's --help; --help-dev lists them.
        Option[] developer = [speed, benchFrames, benchStart, bare, autoPlay, autoPlayInput, adsDebug, adThreshold, gallery, bake];
        foreach (var option in developer)
        {
            option.Hidden = true;
            root.Add(option);
        }
        // Has to come before --help-dev is built, so that hidden options added to the root here
        // are in its list.
        var monkey = new MonkeyMode.Options(root);
        root.Add(new Option<bool>("--help-dev")
        {
            Description = "Show the developers' options (self-play, soak runs, the gallery, benchmarks).",
            Action = new DeveloperHelp([.. root.Options.Where(option => option.Hidden)]),
        });
        // These rules need two options at once, so they sit on the root command, where both
        // results can be read.
        root.Validators.Add(result =>
        {
            if (result.GetValue(screenshot) != null && result.GetValue(frames) == null)
                result.AddError("--screenshot needs --frames.");
            // The option has a default, so its value is never null and cannot show whether it was
            // typed. Implicit can: a bare start passes, while --input mouse without --autoplay is
            // refused.
            if (result.GetResult(autoPlayInput) is { Implicit: false } && result.GetValue(autoPlay) == null)
                result.AddError("--input needs --autoplay.");
        });
        // Runs only when parsing gave no errors; otherwise the library reports them and the
        // function is not called.
        root.SetAction(parse => run(new DesktopOptions
        {
            DataDir = parse.GetValue(dataDir),
            Language = parse.GetValue(language),
            Fullscreen = parse.GetValue(fullscreen),
            Frames = parse.GetValue(frames),
            Screenshot = parse.GetValue(screenshot),
            Speed = parse.GetValue(speed),
            BenchFrames = parse.GetValue(benchFrames),
            BenchStart = parse.GetValue(benchStart),
            Bare = parse.GetValue(bare),
            AutoPlay = parse.GetValue(autoPlay),
            AutoPlayInput = Enum.Parse<EAutoPlayInput>(parse.GetValue(autoPlayInput) ?? "mouse", ignoreCase: true),
            AdsDebug = parse.GetValue(adsDebug),
            AdThreshold = parse.GetValue(adThreshold),
            Gallery = parse.GetValue(gallery),
            BakeCache = parse.GetValue(bake),
            Monkey = monkey.Read(parse),
        }));
        // One writer takes both streams, so a caller that passes it gets help and errors together;
        // null leaves the library's defaults, the console.
        var invocation = output == null ? null : new InvocationConfiguration { Output = output, Error = output };
        return root.Parse(args).Invoke(invocation);
    }

    /// <summary>Prints the hidden options, one a line with its description, like --help does the rest.</summary>
    private sealed class DeveloperHelp(Option[] options) : SynchronousCommandLineAction
    {
        /// <summary>
        /// Lets the list be printed even when the rest of the line is invalid, as with --screenshot
        /// given without --frames.
        /// </summary>
        public override bool ClearsParseErrors => true;

        public override int Invoke(ParseResult parseResult)
        {
            var output = parseResult.InvocationConfiguration.Output;
            var names = options.Select(Usage).ToArray();
            // Two spaces more than the longest usage text, so the descriptions line up in one
            // column.
            var width = names.Max(name => name.Length) + 2;
            output.WriteLine("Developer options (besides those of --help):");
            for (var i = 0; i < options.Length; i++)
                output.WriteLine("  " + names[i].PadRight(width) + options[i].Description);
            return 0;
        }

        /// <summary>
        /// A bool option is a plain switch and shows just its name. Others show a value
        /// placeholder, from HelpName or else the name without its dashes, and any default: --speed
        /// &lt;speed&gt; [default: 1], or --input &lt;mouse|keyboard|gamepad&gt; [default: mouse].
        /// </summary>
        private static string Usage(Option option)
        {
            if (option.ValueType == typeof(bool))
                return option.Name;
            var usage = $"{option.Name} <{option.HelpName ?? option.Name.TrimStart('-')}>";
            return option.HasDefaultValue ? $"{usage} [default: {option.GetDefaultValue()}]" : usage;
        }
    }
}
