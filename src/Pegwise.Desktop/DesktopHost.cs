using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using Pegwise.Desktop.Audio;
using Pegwise.Desktop.Benchmarks;
using Pegwise.Desktop.Platform;
using Pegwise.Desktop.Rendering;
using Pegwise.Desktop.Text;
using Pegwise.Engine;
using Pegwise.Harness;
using Pegwise.Harness.Benchmarks;
using Quillmark.Pegwise.Gameplay;
using Quillmark.Pegwise.UI;
using Raylib_cs;

namespace Pegwise.Desktop;

/// <summary>
/// The window and its frame loop. Drawing coordinates are window pixels: on a high-density screen
/// the window opens larger by the monitor's scale, so the game is drawn at the screen's full
/// resolution and the mouse needs no conversion beyond the UI root's mapping.
/// </summary>
internal sealed class DesktopHost : IHarnessWindow
{
    public const int DEFAULT_WIDTH = 540;
    public const int DEFAULT_HEIGHT = 960;
    public const string TITLE = "Pegwise";
    public const string PREF_WINDOW_WIDTH = "Desktop_WindowWidth";
    public const string PREF_WINDOW_HEIGHT = "Desktop_WindowHeight";
    public const string PREF_WINDOW_X = "Desktop_WindowX";
    public const string PREF_WINDOW_Y = "Desktop_WindowY";
    private const int DEFAULT_FRAME_RATE = 60;

    /// <summary>Seconds of the first frame's drawing that the game's clock counts (see <see cref="RunFrames"/>).</summary>
    private const float FIRST_FRAME_STALL_LIMIT = 1f;

    private readonly DesktopOptions _options;
    private readonly DrawList _drawList = new();
    private readonly InputBridge _input = new();
    private readonly GamepadPoller _gamepad = new();
    private readonly PointerCursor _cursor = new();
    private readonly SaveFailureNotice _saveNotice = new();

    // The game's engine: its services are installed here as the run finds them.
    private readonly EngineContext _context = new();
    private DesktopDevice _device = null!;
    private DesktopAudioManager _audio = null!;
    private Renderer _renderer = null!;
    private FontAtlas _fonts = null!;
    private int _appliedFrameRate = int.MinValue;
    private int _appliedVSync = int.MinValue;
    private (int Width, int Height) _windowedSize;
    private (int X, int Y) _windowedPosition;
    private volatile bool _stopRequested;
    private string? _dataFolder;
    private bool _boardLiveShown;

    public DesktopHost(DesktopOptions options)
    {
        _options = options;
    }

    /// <summary>
    /// Texts the game composes in code beyond the localisation files (the font loader needs their
    /// characters): counters and the move counter's zero padding, star tallies, the count-down of an
    /// advertisement, the chapter button's separator. tools/subset-fonts.py keeps the same list for the
    /// shipped fonts.
    /// </summary>
    internal static readonly string[] BootTexts = ["0123456789", "000", "/", ":", " - "];

    /// <summary>Wall-clock limit of a self-play run: it never keeps an automated run waiting for ever.</summary>
    internal static TimeSpan AutoPlayTimeout(int levels) => TimeSpan.FromSeconds(120 + 120 * levels);

    public int Run()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        using var context = EngineContext.Enter(_context);
        using var logFile = OpenDataFolder();
        if (_options.Monkey != null)
            _context.Preferences = new MemoryPreferences(); // a soak run leaves the player's progress alone
        var platform = DesktopPlatform.Current;
        var language = platform.DeviceLanguage();
        if (_options.Language != null)
        {
            if (DesktopDevice.TryParseLanguage(_options.Language, out var chosen))
                language = chosen;
            else
                Log.Warning($"Unknown language '{_options.Language}'; using {language}.");
        }
        _device = new DesktopDevice(language);
        _context.Device = _device;
        _context.UrlHandler = platform.OpenAddress;

        // While the window opens, worker threads find and rasterise the fonts, and make the game's
        // sprites, sounds and layout builders (plain data) and pack the sprites: the window is the longest wait.
        var fontJob = FontAtlas.PrepareAsync(CodePointSet.Collect(CodePointSet.LocalizationFolder, BootTexts));
        var doubleClick = DoubleClick.ReadAsync(platform);
        var window = RememberedWindowSize();
        var position = RememberedWindowPosition();
        OpenAudio();
        var assembleJob = Task.Run(async () =>
        {
            var prepared = await fontJob.ConfigureAwait(false);
            return prepared == null ? null : FontAtlas.Assemble(prepared);
        });
        // The debug window's anti-aliasing switch takes effect here: multi-sampling is chosen with the window.
        QualitySettings.AntiAliasing = Window_Debug.StoredAntiAliasing();
        var (startWidth, startHeight) = window ?? (DEFAULT_WIDTH, DEFAULT_HEIGHT);
        var contentJob = Task.Run(() => ContentCaches.Prepare(_dataFolder, ContentCaches.ShippedFolder, Renderer.BaseLevelFor(startWidth, startHeight, startHeight)));
        if (!OpenWindow(window, position))
        {
            // The display went away between the check and the window: say so like the check would.
            return Program.NoDisplay();
        }
        if (_options.Fullscreen)
            ToggleFullscreen();
        var assembled = assembleJob.GetAwaiter().GetResult();
        var sprites = contentJob.GetAwaiter().GetResult();
        _fonts = assembled ?? FontAtlas.BuiltIn();
        _fonts.Upload();
        TextMeasure.Measurer = new AtlasTextMeasurer(_fonts);
        _renderer = new Renderer(_fonts, sprites);

        // The scene is made on this thread once the window is open: its hooks reach the audio manager,
        // the preferences and the clock, which the frame loop owns.
        Resources.CollectGarbage = true;
        var systems = GameBoot.Boot();
        if (_options.AdsDebug)
            systems.AdSystem.m_DebugOutput = true;
        if (_options.AdThreshold is { } threshold)
            systems.Controller.m_MaxAdTimerThresholdSec = threshold;
        var autoPlayer = _options.AutoPlay is { } levels ? AutoPlayer.Begin(levels, AutoPlayer.PlanShortest, _options.AutoPlayInput) : null;
        try
        {
            if (_options.Gallery is { } galleryFolder)
                return Gallery.Run(this, galleryFolder);
            if (_options.BenchFrames is { } benchFrames)
                return FrameBenchmark.Run(new BenchmarkWindow(this), benchFrames);
            if (_options.Monkey is { } monkey)
                return MonkeyMode.RunWindowed(this, monkey);
            using var terminate = StopOnSignal(PosixSignal.SIGTERM);
            using var interrupt = StopOnSignal(PosixSignal.SIGINT);
            var frames = RunFrames(_options.Frames ?? int.MaxValue, _options.Screenshot, doubleClick, autoPlayer);
            return autoPlayer == null ? 0 : AutoPlayOutcome(autoPlayer, frames);
        }
        finally
        {
            PeakMemory.ReportIfAsked();
            Close();
        }
    }

    /// <summary>
    /// Runs up to <paramref name="frames"/> frames (until the window closes, or until the self-player is done
    /// or out of time) and saves the last one when asked; returns the number of frames run.
    /// </summary>
    private int RunFrames(int frames, string? screenshot, Task<float> doubleClick, AutoPlayer? autoPlayer)
    {
        // A faster clock makes longer frames; the stall limit grows with it so the speed holds.
        Time.MaximumDeltaTime = Time.DEFAULT_MAXIMUM_DELTA_TIME * (float)_options.Speed;
        var maximumDelta = Time.MaximumDeltaTime;
        var clock = Stopwatch.StartNew();
        Time.WallClock = () => clock.Elapsed.TotalSeconds; // the double click keeps to the desktop's time at any --speed
        var timeout = autoPlayer == null ? TimeSpan.MaxValue : AutoPlayTimeout(autoPlayer.m_LevelsToPlay);
        var last = clock.Elapsed.TotalSeconds;
        var frame = 0;
        while (frame < frames && !_stopRequested && !Application.QuitRequested && !Raylib.WindowShouldClose() && autoPlayer is not { IsFinished: true } && clock.Elapsed < timeout)
        {
            frame++;
            var now = clock.Elapsed.TotalSeconds;
            if (doubleClick.IsCompletedSuccessfully)
                SetDoubleClickTime(doubleClick.Result);
            // Drawing the first frame is a one-off stall (the driver's first draw and swap) while the screen is
            // black and nothing moves: it counts in full, so the start-up wait runs during it, not after it.
            Time.MaximumDeltaTime = frame == 2 ? Math.Max(maximumDelta, FIRST_FRAME_STALL_LIMIT) : maximumDelta;
            Frame((now - last) * _options.Speed, frame == frames ? screenshot : null);
            last = now;
            if (frame == 1)
                FirstFrameShown();
            if (frame == 2)
                _audio.Preload(); // after the first frame is up, so loading clips does not delay it
            if (!_boardLiveShown && BoardAcceptsInput())
                BoardLiveShown();
        }
        return frame;
    }

    /// <summary>
    /// Ends the game as the close button does (the frame loop stops, the window is remembered) when the
    /// system asks the process to end or Ctrl+C is pressed. A second signal, while the first is still
    /// being handled, ends the process at once.
    /// </summary>
    private PosixSignalRegistration? StopOnSignal(PosixSignal signal)
    {
        try
        {
            return PosixSignalRegistration.Create(signal, context =>
            {
                if (_stopRequested)
                    return;
                context.Cancel = true;
                _stopRequested = true;
            });
        }
        catch (PlatformNotSupportedException)
        {
            return null;
        }
    }

    /// <summary>The exit code of a self-play run: 0 when it solved every level, else 1 with the reason printed.</summary>
    private static int AutoPlayOutcome(AutoPlayer player, int frames)
    {
        if (player.IsFinished && player.Succeeded)
        {
            Console.WriteLine($"Autoplay: {player.LevelsCompleted} levels completed in {frames} frames.");
            return 0;
        }
        var reason = player.IsFinished
            ? player.Failure
            : $"not finished after {frames} frames ({player.LevelsCompleted} of {player.m_LevelsToPlay} levels completed)";
        Console.WriteLine("Autoplay failed: " + reason);
        return 1;
    }

    /// <summary>One frame: input, the game's tick, audio, drawing.</summary>
    public void Frame(double seconds, string? screenshot = null)
    {
        _device.Refresh();
        ApplyQuality();
        var root = FirstRoot();
        if (_options.Monkey == null) // the monkey is the only input of a soak run
        {
            _input.Poll(root);
            _gamepad.Poll();
        }
        if (_input.FullscreenRequested)
            ToggleFullscreen();
        GameLoop.Tick(seconds);
        _cursor.Update();
        _audio.Update();
        _drawList.Build();

        Raylib.BeginDrawing();
        _renderer.Draw(_drawList, _device.ScreenWidth, _device.ScreenHeight);
        _saveNotice.Draw(_fonts, _device.ScreenWidth, _device.ScreenHeight);
        if (FpsCounter.Mode == FpsCounterMode.Normal)
            DrawFrameRate();
        if (screenshot != null)
            Screenshot.Save(screenshot);
        Raylib.EndDrawing();
    }

    public void HalveScreenshot(string path) => Screenshot.Halve(path);

    internal Renderer Renderer => _renderer;

    internal FontAtlas Fonts => _fonts;

    internal DrawList DrawList => _drawList;

    // Indexed loops over the engine's lists: a foreach through their interface would box an enumerator every frame.
    private static UIRoot? FirstRoot()
    {
        var roots = UIRoot.ActiveRoots;
        for (var i = 0; i < roots.Count; i++)
        {
            if (roots[i].IsActiveAndEnabled)
                return roots[i];
        }
        return null;
    }

    /// <summary>
    /// Points the log and the preferences at the data folder. Without a usable folder the game still
    /// runs, logging to the console and keeping its preferences in memory.
    /// </summary>
    private FileLogSink? OpenDataFolder()
    {
        string? folder;
        try
        {
            // The program has refused to start already when there is no place for a data folder at all.
            folder = DataFolder.Resolve(_options.DataDir, Environment.GetEnvironmentVariable, DesktopPlatform.Current.DefaultDataFolder)
                ?? throw new IOException("no place for a data folder");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            _context.LogSink = new SynchronizedLogSink(new ConsoleLogSink());
            Log.Error($"No data folder ({e.Message}): preferences are not kept this time.");
            _context.Preferences = new MemoryPreferences();
            return null;
        }
        _dataFolder = folder;
        var logFile = new FileLogSink(folder);
        _context.LogSink = new SynchronizedLogSink(logFile);
        var preferences = new FilePreferences(folder);
        _saveNotice.Attach(preferences);
        _context.Preferences = preferences;
        Log.Info($"Data folder: {folder}");
        return logFile;
    }

    /// <summary>The window size stored by the last run, if any.</summary>
    private static (int Width, int Height)? RememberedWindowSize()
    {
        var prefs = Preferences.Store;
        if (!prefs.HasKey(PREF_WINDOW_WIDTH) || !prefs.HasKey(PREF_WINDOW_HEIGHT))
            return null;
        return WindowPlacement.Sane(prefs.GetInt(PREF_WINDOW_WIDTH, DEFAULT_WIDTH), prefs.GetInt(PREF_WINDOW_HEIGHT, DEFAULT_HEIGHT));
    }

    /// <summary>Where the window was at the end of the last run, if that was stored.</summary>
    private static (int X, int Y)? RememberedWindowPosition()
    {
        var prefs = Preferences.Store;
        if (!prefs.HasKey(PREF_WINDOW_X) || !prefs.HasKey(PREF_WINDOW_Y))
            return null;
        return (prefs.GetInt(PREF_WINDOW_X), prefs.GetInt(PREF_WINDOW_Y));
    }

    /// <summary>
    /// Opens the window hidden at a size the window system accepts, fits it to the monitor it belongs on
    /// (the remembered one when it still exists), and only then shows it; false when the window library
    /// could not open it.
    /// </summary>
    private bool OpenWindow((int Width, int Height)? remembered, (int X, int Y)? position)
    {
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.HiddenWindow;
        if (QualitySettings.VSyncCount > 0 && !Uncapped)
            flags |= ConfigFlags.VSyncHint;
        if (QualitySettings.AntiAliasing > 1)
        {
            flags |= ConfigFlags.Msaa4xHint;
            Log.Info("Multi-sample anti-aliasing is on (the debug window's switch).");
        }
        Raylib.SetConfigFlags(flags);
        var (width, height) = remembered ?? (DEFAULT_WIDTH, DEFAULT_HEIGHT);
        Raylib.InitWindow(width, height, TITLE);
        if (!Raylib.IsWindowReady())
            return false;
        Raylib.SetWindowMinSize(WindowPlacement.MIN_WIDTH, WindowPlacement.MIN_HEIGHT);
        Raylib.SetExitKey(KeyboardKey.Null); // Escape belongs to the game
        if (!MouseButtonQueue.TryInstall())
            Log.Warning("The mouse button is read once a frame: a click shorter than a frame may be lost.");
        Rlgl.DisableBackfaceCulling();        // mirrored sprites turn their quads over

        var dpi = Raylib.GetWindowScaleDPI();
        if (remembered == null && dpi.X > 1.01f)
        {
            width = (int)MathF.Round(width * dpi.X);
            height = (int)MathF.Round(height * dpi.Y);
        }
        var monitors = new MonitorArea[Raylib.GetMonitorCount()];
        for (var i = 0; i < monitors.Length; i++)
        {
            var at = Raylib.GetMonitorPosition(i);
            monitors[i] = new MonitorArea((int)at.X, (int)at.Y, Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i));
        }
        if (WindowPlacement.Fit(width, height, position, monitors, Raylib.GetCurrentMonitor()) is { } place)
        {
            width = place.Width;
            height = place.Height;
            Raylib.SetWindowPosition(place.X, place.Y);
        }
        else
        {
            Log.Warning($"The monitor's size is unknown: the window opens at {width} x {height}.");
        }
        if (width != Raylib.GetScreenWidth() || height != Raylib.GetScreenHeight())
            Raylib.SetWindowSize(width, height);
        Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        _windowedSize = (width, height);
        _windowedPosition = WindowPosition();
        return true;
    }

    private static (int X, int Y) WindowPosition()
    {
        var at = Raylib.GetWindowPosition();
        return ((int)at.X, (int)at.Y);
    }

    private void OpenAudio()
    {
        IAudioBackend backend = RaylibAudioBackend.TryOpen() is { } device ? device : new SilentAudioBackend(() => Time.UnscaledTime);
        if (backend is SilentAudioBackend)
            Log.Warning("No audio device: the game runs silent.");
        _audio = new DesktopAudioManager(backend, () => Time.UnscaledTime);
        _context.Audio = _audio;
    }

    /// <summary>Benchmarks, soak runs and the gallery draw as fast as they can.</summary>
    private bool Uncapped => _options.BenchFrames != null || _options.Monkey != null || _options.Gallery != null;

    private void ApplyQuality()
    {
        var rate = Uncapped ? 0 : QualitySettings.TargetFrameRate > 0 ? QualitySettings.TargetFrameRate : DEFAULT_FRAME_RATE;
        if (rate != _appliedFrameRate)
        {
            Raylib.SetTargetFPS(rate);
            _appliedFrameRate = rate;
        }
        var vsync = Uncapped ? 0 : QualitySettings.VSyncCount;
        if (vsync != _appliedVSync)
        {
            if (vsync > 0)
                Raylib.SetWindowState(ConfigFlags.VSyncHint);
            else
                Raylib.ClearWindowState(ConfigFlags.VSyncHint);
            _appliedVSync = vsync;
        }
    }

    private static void SetDoubleClickTime(float seconds)
    {
        var cameras = EventCamera.AllEnabled;
        for (var i = 0; i < cameras.Count; i++)
            cameras[i].DoubleClickTime = seconds;
    }

    private void ToggleFullscreen()
    {
        var entering = !Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
        if (entering)
        {
            _windowedSize = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            _windowedPosition = WindowPosition();
        }
        Raylib.ToggleBorderlessWindowed();
        Log.Info(entering ? "Fullscreen." : "Back to the window.");
    }

    private void DrawFrameRate()
    {
        var size = Math.Max(12f, _device.ScreenHeight / 40f);
        var text = $"{FpsCounter.CurrentFps:F0} FPS";
        var at = new Matrix3x2(1, 0, 0, 1, 8, 8);
        Rlgl.SetBlendMode(BlendMode.AlphaPremultiply);
        TextDrawer.DrawLine(_fonts, text, new Vector2(1, 1), size, new Color(0, 0, 0, 200), at);
        TextDrawer.DrawLine(_fonts, text, Vector2.Zero, size, Color.White, at);
        QuadBatch.Flush();
        Rlgl.SetBlendMode(BlendMode.Alpha);
    }

    /// <summary>A game screen's board is built and live, and touches reach it.</summary>
    private static bool BoardAcceptsInput() =>
        ScreenSystem.GetCurrentScreen() is Screen_Game { m_IsBuilding: false, m_PuzzleLogic: not null, m_GameEnded: false }
        && ScreenSystem.GetUICamera() is { Enabled: true };

    private void BoardLiveShown()
    {
        _boardLiveShown = true;
        ReportSinceStart("The board accepts input", StartBenchmark.BOARD_LIVE_MARK);
    }

    private static void FirstFrameShown() => ReportSinceStart("First frame shown", StartBenchmark.FIRST_FRAME_MARK);

    /// <summary>Logs how long after the process started <paramref name="what"/> happened; the start benchmark reads <paramref name="mark"/>.</summary>
    private static void ReportSinceStart(string what, string mark)
    {
        var started = Process.GetCurrentProcess().StartTime;
        Log.Info($"{what} {(DateTime.Now - started).TotalMilliseconds:F0} ms after start.");
        if (StartBenchmark.Reporting)
            Console.WriteLine(mark);
    }

    private void Close()
    {
        var prefs = Preferences.Store;
        // A minimised window has no size or place worth keeping: the last ones stay.
        if (!Raylib.IsWindowMinimized())
        {
            var fullscreen = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
            var (width, height) = fullscreen ? _windowedSize : (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            var (x, y) = fullscreen ? _windowedPosition : WindowPosition();
            prefs.SetInt(PREF_WINDOW_WIDTH, width);
            prefs.SetInt(PREF_WINDOW_HEIGHT, height);
            prefs.SetInt(PREF_WINDOW_X, x);
            prefs.SetInt(PREF_WINDOW_Y, y);
        }
        prefs.Save();
        _renderer.Dispose();
        _fonts.Dispose();
        _audio.Dispose();
        Raylib.CloseWindow();
    }
}

/// <summary>Saving the frame being drawn.</summary>
internal static class Screenshot
{
    /// <summary>
    /// Draws what is batched, reads the back buffer and writes it as PNG to exactly
    /// <paramref name="path"/> (whatever its extension), creating the folder.
    /// </summary>
    public static unsafe void Save(string path)
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            // The back buffer comes as straight RGBA8, which is what our own encoder writes.
            if (image.Format != PixelFormat.UncompressedR8G8B8A8)
                Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            var pixels = new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4);
            var png = PngEncoder.Encode(image.Width, image.Height, pixels);
            var folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (folder != null)
                Directory.CreateDirectory(folder);
            File.WriteAllBytes(path, png);
            Log.Info($"Screenshot saved to {path}.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The screenshot could not be saved to {path}: {e.Message}");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>Scales the PNG saved at <paramref name="path"/> down to half its size and writes it again with our encoder.</summary>
    public static unsafe void Halve(string path)
    {
        var image = Raylib.LoadImage(path);
        try
        {
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            Raylib.ImageResize(ref image, image.Width / 2, image.Height / 2);
            var pixels = new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4);
            File.WriteAllBytes(path, PngEncoder.Encode(image.Width, image.Height, pixels));
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
