using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using Pegwise.Desktop.Audio;
using Pegwise.Desktop.Benchmarks;
using Pegwise.Desktop.Platform;
using Pegwise.Desktop.Rendering;
using Pegwise.Desktop.Text;
using Pegwise.Engine;
using Pegwise.Levels;
using Quillmark.Pegwise.Gameplay;
using Raylib_cs;

namespace Pegwise.Desktop;

/// <summary>
/// The window and its frame loop. Drawing coordinates are window pixels: on a high-density screen
/// the window opens larger by the monitor's scale, so the game is drawn at the screen's full
/// resolution and the mouse needs no conversion beyond the UI root's mapping.
/// </summary>
internal sealed class DesktopHost
{
    public const int DEFAULT_WIDTH = 540;
    public const int DEFAULT_HEIGHT = 960;
    public const string TITLE = "Pegwise";
    public const string PREF_WINDOW_WIDTH = "Desktop_WindowWidth";
    public const string PREF_WINDOW_HEIGHT = "Desktop_WindowHeight";
    private const int MIN_WIDTH = 180;
    private const int MIN_HEIGHT = 320;
    private const int DEFAULT_FRAME_RATE = 60;

    private readonly DesktopOptions m_Options;
    private readonly DrawList m_DrawList = new();
    private readonly InputBridge m_Input = new();
    private DesktopDevice m_Device = null!;
    private DesktopAudioManager m_Audio = null!;
    private Renderer m_Renderer = null!;
    private FontAtlas m_Fonts = null!;
    private int m_AppliedFrameRate = int.MinValue;
    private int m_AppliedVSync = int.MinValue;
    private (int Width, int Height) m_WindowedSize;
    private string? m_DataFolder;

    public DesktopHost(DesktopOptions options)
    {
        m_Options = options;
    }

    /// <summary>
    /// Texts the game composes in code beyond the localisation files (the font loader needs their
    /// characters): counters and the move counter's zero padding, star tallies, the count-down of an
    /// advertisement, the chapter button's separator.
    /// </summary>
    internal static readonly string[] BootTexts = ["0123456789", "000", "/", ":", " - "];

    /// <summary>Wall-clock limit of a self-play run: it never keeps an automated run waiting for ever.</summary>
    internal static TimeSpan AutoPlayTimeout(int levels) => TimeSpan.FromSeconds(120 + 120 * levels);

    public int Run()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        using var logFile = OpenDataFolder();
        if (m_Options.Monkey != null)
            Preferences.Store = new MemoryPreferences(); // a soak run leaves the player's progress alone
        var language = SystemLocale.DeviceLanguage();
        if (m_Options.Language != null)
        {
            if (DesktopDevice.TryParseLanguage(m_Options.Language, out var chosen))
                language = chosen;
            else
                Log.Warning($"Unknown language '{m_Options.Language}'; using {language}.");
        }
        m_Device = new DesktopDevice(language);
        Device.Current = m_Device;
        UrlOpener.Handler = OpenInBrowser;

        // While the window opens, worker threads find and rasterise the fonts, and make the game's
        // sprites, sounds and layout builders (plain data) and pack the sprites: the window is the longest wait.
        var fontJob = FontAtlas.PrepareAsync(CodePointSet.Collect(CodePointSet.LocalizationFolder, BootTexts));
        var doubleClick = DoubleClickTime.ReadAsync();
        var window = RememberedWindowSize();
        OpenAudio();
        var assembleJob = Task.Run(async () =>
        {
            var prepared = await fontJob.ConfigureAwait(false);
            return prepared == null ? null : FontAtlas.Assemble(prepared);
        });
        var (startWidth, startHeight) = window ?? (DEFAULT_WIDTH, DEFAULT_HEIGHT);
        var contentJob = Task.Run(() => ContentCaches.Prepare(m_DataFolder, ContentCaches.ShippedFolder, Renderer.BaseLevelFor(startWidth, startHeight, startHeight)));
        OpenWindow(window);
        var assembled = assembleJob.GetAwaiter().GetResult();
        var sprites = contentJob.GetAwaiter().GetResult();
        m_Fonts = assembled ?? FontAtlas.BuiltIn();
        m_Fonts.Upload();
        TextMeasure.Measurer = new AtlasTextMeasurer(m_Fonts);
        m_Renderer = new Renderer(m_Fonts, sprites);

        // The scene is made on this thread once the window is open: its hooks reach the audio manager,
        // the preferences and the clock, which the frame loop owns.
        Resources.CollectGarbage = true;
        var systems = GameBoot.Boot();
        if (m_Options.AdsDebug)
            systems.AdSystem.m_DebugOutput = true;
        if (m_Options.AdThreshold is { } threshold)
            systems.Controller.m_MaxAdTimerThresholdSec = threshold;
        var autoPlayer = m_Options.AutoPlay is { } levels ? AutoPlayer.Begin(levels, AutoPlayPlanner.Plan) : null;
        try
        {
            if (m_Options.Gallery is { } galleryFolder)
                return Gallery.Run(this, galleryFolder);
            if (m_Options.BenchFrames is { } benchFrames)
                return FrameBenchmark.Run(this, benchFrames);
            if (m_Options.Monkey is { } monkey)
                return MonkeyMode.RunWindowed(this, monkey);
            var frames = RunFrames(m_Options.Frames ?? int.MaxValue, m_Options.Screenshot, doubleClick, autoPlayer);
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
        Time.MaximumDeltaTime = Time.DEFAULT_MAXIMUM_DELTA_TIME * (float)m_Options.Speed;
        var clock = Stopwatch.StartNew();
        Time.WallClock = () => clock.Elapsed.TotalSeconds; // the double click keeps to the desktop's time at any --speed
        var timeout = autoPlayer == null ? TimeSpan.MaxValue : AutoPlayTimeout(autoPlayer.m_LevelsToPlay);
        var last = clock.Elapsed.TotalSeconds;
        var frame = 0;
        while (frame < frames && !Raylib.WindowShouldClose() && autoPlayer is not { IsFinished: true } && clock.Elapsed < timeout)
        {
            frame++;
            var now = clock.Elapsed.TotalSeconds;
            if (doubleClick.IsCompletedSuccessfully)
                SetDoubleClickTime(doubleClick.Result);
            Frame((now - last) * m_Options.Speed, frame == frames ? screenshot : null);
            last = now;
            if (frame == 1)
                FirstFrameShown();
            if (frame == 2)
                m_Audio.Preload(); // after the first frame is up, so loading clips does not delay it
        }
        return frame;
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
    internal void Frame(double seconds, string? screenshot = null)
    {
        m_Device.Refresh();
        ApplyQuality();
        var root = FirstRoot();
        if (m_Options.Monkey == null) // the monkey is the only input of a soak run
            m_Input.Poll(root);
        if (m_Input.FullscreenRequested)
            ToggleFullscreen();
        GameLoop.Tick(seconds);
        m_Audio.Update();
        m_DrawList.Build();

        Raylib.BeginDrawing();
        m_Renderer.Draw(m_DrawList, m_Device.ScreenWidth, m_Device.ScreenHeight);
        if (FpsCounter.Mode == FpsCounterMode.Normal)
            DrawFrameRate();
        if (screenshot != null)
            Screenshot.Save(screenshot);
        Raylib.EndDrawing();
    }

    internal Renderer Renderer => m_Renderer;

    internal FontAtlas Fonts => m_Fonts;

    internal DrawList DrawList => m_DrawList;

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
        string folder;
        try
        {
            folder = DataFolder.Resolve(m_Options.DataDir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Sink = new SynchronizedLogSink(new ConsoleLogSink());
            Log.Error($"No data folder ({e.Message}): preferences are not kept this time.");
            Preferences.Store = new MemoryPreferences();
            return null;
        }
        m_DataFolder = folder;
        var file = new FileLogSink(folder);
        Log.Sink = new SynchronizedLogSink(file);
        Preferences.Store = new FilePreferences(folder);
        Log.Info($"Data folder: {folder}");
        return file;
    }

    /// <summary>The window size stored by the last run, if any.</summary>
    private static (int Width, int Height)? RememberedWindowSize()
    {
        var prefs = Preferences.Store;
        if (!prefs.HasKey(PREF_WINDOW_WIDTH) || !prefs.HasKey(PREF_WINDOW_HEIGHT))
            return null;
        return (Math.Max(MIN_WIDTH, prefs.GetInt(PREF_WINDOW_WIDTH, DEFAULT_WIDTH)), Math.Max(MIN_HEIGHT, prefs.GetInt(PREF_WINDOW_HEIGHT, DEFAULT_HEIGHT)));
    }

    private void OpenWindow((int Width, int Height)? remembered)
    {
        var flags = ConfigFlags.ResizableWindow;
        if (QualitySettings.VSyncCount > 0 && !Uncapped)
            flags |= ConfigFlags.VSyncHint;
        if (QualitySettings.AntiAliasing > 1)
            flags |= ConfigFlags.Msaa4xHint;
        Raylib.SetConfigFlags(flags);
        var (width, height) = remembered ?? (DEFAULT_WIDTH, DEFAULT_HEIGHT);
        Raylib.InitWindow(width, height, TITLE);
        Raylib.SetWindowMinSize(MIN_WIDTH, MIN_HEIGHT);
        Raylib.SetExitKey(KeyboardKey.Null); // Escape belongs to the game
        Rlgl.DisableBackfaceCulling();        // mirrored sprites turn their quads over

        var monitor = Raylib.GetCurrentMonitor();
        var dpi = Raylib.GetWindowScaleDPI();
        if (remembered == null && dpi.X > 1.01f)
        {
            width = (int)MathF.Round(width * dpi.X);
            height = (int)MathF.Round(height * dpi.Y);
        }
        // A remembered size larger than this monitor (it may have changed) shrinks to fit, keeping the shape.
        var monitorWidth = Raylib.GetMonitorWidth(monitor);
        var monitorHeight = Raylib.GetMonitorHeight(monitor);
        if (monitorWidth > 0 && monitorHeight > 0 && (width > monitorWidth || height > monitorHeight))
        {
            var fit = Math.Min(monitorWidth * 0.95f / width, monitorHeight * 0.9f / height);
            width = Math.Max(MIN_WIDTH, (int)(width * fit));
            height = Math.Max(MIN_HEIGHT, (int)(height * fit));
        }
        if (width != Raylib.GetScreenWidth() || height != Raylib.GetScreenHeight())
            Raylib.SetWindowSize(width, height);
        m_WindowedSize = (width, height);
    }

    private void OpenAudio()
    {
        IAudioBackend backend = RaylibAudioBackend.TryOpen() is { } device ? device : new SilentAudioBackend(() => Time.UnscaledTime);
        if (backend is SilentAudioBackend)
            Log.Warning("No audio device: the game runs silent.");
        m_Audio = new DesktopAudioManager(backend, () => Time.UnscaledTime);
        Engine.Audio.Manager = m_Audio;
    }

    /// <summary>Benchmarks, soak runs and the gallery draw as fast as they can.</summary>
    private bool Uncapped => m_Options.BenchFrames != null || m_Options.Monkey != null || m_Options.Gallery != null;

    private void ApplyQuality()
    {
        var rate = Uncapped ? 0 : QualitySettings.TargetFrameRate > 0 ? QualitySettings.TargetFrameRate : DEFAULT_FRAME_RATE;
        if (rate != m_AppliedFrameRate)
        {
            Raylib.SetTargetFPS(rate);
            m_AppliedFrameRate = rate;
        }
        var vsync = Uncapped ? 0 : QualitySettings.VSyncCount;
        if (vsync != m_AppliedVSync)
        {
            if (vsync > 0)
                Raylib.SetWindowState(ConfigFlags.VSyncHint);
            else
                Raylib.ClearWindowState(ConfigFlags.VSyncHint);
            m_AppliedVSync = vsync;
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
            m_WindowedSize = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        Raylib.ToggleBorderlessWindowed();
        Log.Info(entering ? "Fullscreen." : "Back to the window.");
    }

    private void DrawFrameRate()
    {
        var size = Math.Max(12f, m_Device.ScreenHeight / 40f);
        var text = $"{FpsCounter.CurrentFps:F0} FPS";
        var at = new Matrix3x2(1, 0, 0, 1, 8, 8);
        Rlgl.SetBlendMode(BlendMode.AlphaPremultiply);
        TextDrawer.DrawLine(m_Fonts, text, new Vector2(1, 1), size, new Color(0, 0, 0, 200), at);
        TextDrawer.DrawLine(m_Fonts, text, Vector2.Zero, size, Color.White, at);
        QuadBatch.Flush();
        Rlgl.SetBlendMode(BlendMode.Alpha);
    }

    private static void FirstFrameShown()
    {
        var started = Process.GetCurrentProcess().StartTime;
        Log.Info($"First frame shown {(DateTime.Now - started).TotalMilliseconds:F0} ms after start.");
        if (StartBenchmark.Reporting)
            Console.WriteLine(StartBenchmark.FIRST_FRAME_MARK);
    }

    private void Close()
    {
        var prefs = Preferences.Store;
        var (width, height) = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode)
            ? m_WindowedSize
            : (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        prefs.SetInt(PREF_WINDOW_WIDTH, width);
        prefs.SetInt(PREF_WINDOW_HEIGHT, height);
        prefs.Save();
        m_Renderer.Dispose();
        m_Fonts.Dispose();
        m_Audio.Dispose();
        Raylib.CloseWindow();
    }

    private static void OpenInBrowser(string url)
    {
        var opener = OperatingSystem.IsWindows() ? "explorer" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        var start = new ProcessStartInfo(opener) { UseShellExecute = false };
        start.ArgumentList.Add(url);
        Process.Start(start)?.Dispose();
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
            int size;
            byte* png;
            var type = stackalloc sbyte[] { (sbyte)'.', (sbyte)'p', (sbyte)'n', (sbyte)'g', 0 };
            png = (byte*)Raylib.ExportImageToMemory(image, type, &size);
            if (png == null || size <= 0)
            {
                Log.Error($"The screenshot could not be encoded for {path}.");
                return;
            }
            var bytes = new byte[size];
            Marshal.Copy((IntPtr)png, bytes, 0, size);
            Raylib.MemFree(png);
            var folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (folder != null)
                Directory.CreateDirectory(folder);
            File.WriteAllBytes(path, bytes);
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
}
