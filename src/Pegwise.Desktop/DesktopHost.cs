using System.Numerics;
using System.Runtime.InteropServices;
using Pegwise.Desktop.Benchmarks;
using Pegwise.Desktop.Rendering;
using Pegwise.Desktop.Text;
using Pegwise.Engine;
using Raylib_cs;

namespace Pegwise.Desktop;

/// <summary>The window, its loop and everything the game gets from the desktop.</summary>
internal sealed class DesktopHost
{
    public const int DEFAULT_WIDTH = 540;
    public const int DEFAULT_HEIGHT = 960;
    public const string TITLE = "Pegwise";

    private readonly DesktopOptions m_Options;

    public DesktopHost(DesktopOptions options)
    {
        m_Options = options;
    }

    public int Run()
    {
        string[] texts = ["Hello", "Hallo", "Hola", "Bonjour", "Olá", "こんにちは", "Привет", "Ciao", "안녕하세요", "Xin chào", "Xin cha\u0300o"];
        var fontJob = FontAtlas.PrepareAsync(CodePointSet.Collect(CodePointSet.LocalizationFolder, texts));
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(DEFAULT_WIDTH, DEFAULT_HEIGHT, TITLE);
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(60);
        Rlgl.DisableBackfaceCulling();
        var atlas = FontAtlas.Build(fontJob.GetAwaiter().GetResult());
        var frames = m_Options.Frames ?? int.MaxValue;
        for (var frame = 1; frame <= frames && !Raylib.WindowShouldClose(); frame++)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Color(40, 40, 60, 255));
            Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
            var y = 20f;
            var size = 20f;
            foreach (var text in texts)
            {
                TextDrawer.DrawLine(atlas, FontAtlas.Compose(text), new Vector2(20, y), size, Color.White, Matrix3x2.Identity);
                y += size * 1.2f;
                size += 4;
            }
            QuadBatch.Flush();
            Raylib.EndBlendMode();
            if (frame == frames && m_Options.Screenshot != null)
                SaveScreenshot(m_Options.Screenshot);
            Raylib.EndDrawing();
            if (frame == 1)
                Console.WriteLine(StartBenchmark.FIRST_FRAME_MARK);
        }
        PeakMemory.ReportIfAsked();
        atlas.Dispose();
        Raylib.CloseWindow();
        return 0;
    }

    /// <summary>Saves the frame drawn so far as PNG at exactly <paramref name="path"/>.</summary>
    private static unsafe void SaveScreenshot(string path)
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            int size;
            byte* png;
            fixed (sbyte* type = ".png\0"u8.ToArray().Select(b => (sbyte)b).ToArray())
                png = (byte*)Raylib.ExportImageToMemory(image, type, &size);
            if (png == null)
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
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
