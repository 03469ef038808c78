using System.CommandLine;
using System.CommandLine.Parsing;
using Quillmark.Pegwise.Gameplay;

namespace Pegwise.Desktop;

/// <summary>The program's command line.</summary>
internal static class CommandLine
{
    // Slower than a hundredth, frames round to no game time at all; beyond a hundred times, one frame
    // jumps over whole animations.
    internal const double MIN_SPEED = 0.01;
    internal const double MAX_SPEED = 100;

    /// <summary>Parses <paramref name="args"/> and runs <paramref name="run"/> with the options; returns the exit code.</summary>
    public static int Invoke(string[] args, Func<DesktopOptions, int> run)
    {
        var dataDir = new Option<string?>("--data-dir")
        {
            Description = "Folder for preferences and the log (default $PEGWISE_DATA_DIR, else the system's place: ~/.config/pegwise, %APPDATA%\\Pegwise, ~/Library/Application Support/Pegwise).",
        };
        var language = new Option<string?>("--language")
        {
            Description = "Language to start in instead of the system's, e.g. German or Japanese.",
        };
        var frames = new Option<int?>("--frames") { Description = "Run this many frames, then exit." };
        frames.Validators.Add(Positive<int>);
        var screenshot = new Option<string?>("--screenshot") { Description = "With --frames: save the last frame as a PNG file at this path." };
        var speed = new Option<double>("--speed")
        {
            Description = "Run the game's clock this many times faster (for automated runs).",
            DefaultValueFactory = _ => 1.0,
        };
        speed.Validators.Add(result =>
        {
            if (TryValue<double>(result, out var value) && !(value >= MIN_SPEED && value <= MAX_SPEED))
                result.AddError($"--speed must be a number from {MIN_SPEED} to {MAX_SPEED}.");
        });
        var benchFrames = new Option<int?>("--bench-frames")
        {
            Description = "Benchmark: draw the scene this many frames uncapped, then the same quads and text with bare calls, and print both.",
        };
        benchFrames.Validators.Add(Positive<int>);
        var benchStart = new Option<int?>("--bench-start")
        {
            Description = "Benchmark: start the program and a bare window with the same fonts this many times each, and print the time to the first frame.",
        };
        benchStart.Validators.Add(Positive<int>);
        var bare = new Option<bool>("--bare") { Description = "Benchmark baseline: a bare window with the same fonts, no game." };

        // Automated play and the advertisements.
        var autoPlay = new Option<int?>("--autoplay")
        {
            Description = "Play the next N unplayed levels by themselves (accepting the notice and the consent form, closing ads); exit 0 when all are solved, else 1.",
        };
        autoPlay.Validators.Add(Positive<int>);
        var autoPlayInput = new Option<string>("--input")
        {
            Description = "With --autoplay: play with the mouse (the default), only the keyboard, or only a gamepad: mouse, keyboard or gamepad.",
            DefaultValueFactory = _ => "mouse",
        };
        autoPlayInput.AcceptOnlyFromAmong("mouse", "keyboard", "gamepad");
        var adsDebug = new Option<bool>("--ads-debug") { Description = "Write the ad system's informational lines to the log." };
        var adThreshold = new Option<float?>("--ad-threshold")
        {
            Description = "Seconds of play before an interstitial may show (default 90; 0 allows one after every level).",
        };
        adThreshold.Validators.Add(result =>
        {
            if (TryValue<float?>(result, out var value) && value is { } v && (!(v >= 0) || float.IsInfinity(v)))
                result.AddError("--ad-threshold must be a number of seconds, 0 or more.");
        });

        var gallery = Gallery.CreateOption();
        var bake = new Option<string?>("--bake-cache")
        {
            Description = "Draw the sprites, synthesise the sounds and pack the sprite sheet into DIR, then exit (the build does this).",
        };

        var root = new RootCommand("Pegwise, a puzzle of wooden blocks and metal pins.")
        {
            dataDir,
            language,
            frames,
            screenshot,
            speed,
            benchFrames,
            benchStart,
            bare,
            autoPlay,
            autoPlayInput,
            adsDebug,
            adThreshold,
            gallery,
            bake,
        };
        var monkey = new MonkeyMode.Options(root);
        root.Validators.Add(result =>
        {
            if (result.GetValue(screenshot) != null && result.GetValue(frames) == null)
                result.AddError("--screenshot needs --frames.");
            if (result.GetResult(autoPlayInput) is { Implicit: false } && result.GetValue(autoPlay) == null)
                result.AddError("--input needs --autoplay.");
        });
        root.SetAction(parse => run(new DesktopOptions
        {
            DataDir = parse.GetValue(dataDir),
            Language = parse.GetValue(language),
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
        return root.Parse(args).Invoke();
    }

    internal static void Positive<T>(OptionResult result) where T : struct, IComparable<T>
    {
        if (TryValue<T?>(result, out var value) && value is { } v && v.CompareTo(default) <= 0)
            result.AddError($"{result.Option.Name} must be at least 1.");
    }

    /// <summary>The option's value; false when it is not a number at all (the parser reports that itself).</summary>
    private static bool TryValue<T>(OptionResult result, out T? value)
    {
        try
        {
            value = result.GetValueOrDefault<T>();
            return true;
        }
        catch (InvalidOperationException)
        {
            value = default;
            return false;
        }
    }
}
