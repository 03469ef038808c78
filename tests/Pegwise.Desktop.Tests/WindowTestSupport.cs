using System.Diagnostics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;

namespace Pegwise.Desktop.Tests;

/// <summary>A test that needs a virtual display: skipped where Xvfb is missing, except in CI.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute([CallerFilePath] string? sourceFilePath = null, [CallerLineNumber] int sourceLineNumber = -1)
        : base(sourceFilePath, sourceLineNumber)
    {
        if (!Tools.Has("Xvfb") && Environment.GetEnvironmentVariable("CI") != "true")
            Skip = "Xvfb is not installed; install it with: apt-get install xvfb xdotool";
    }
}

/// <summary>A window test that also drives the mouse: needs xdotool as well.</summary>
public sealed class MouseFactAttribute : FactAttribute
{
    public MouseFactAttribute([CallerFilePath] string? sourceFilePath = null, [CallerLineNumber] int sourceLineNumber = -1)
        : base(sourceFilePath, sourceLineNumber)
    {
        if ((!Tools.Has("Xvfb") || !Tools.Has("xdotool")) && Environment.GetEnvironmentVariable("CI") != "true")
            Skip = "Xvfb or xdotool is not installed; install them with: apt-get install xvfb xdotool";
    }
}

internal static class Tools
{
    public static bool Has(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Any(folder => File.Exists(Path.Combine(folder, program)));

    /// <summary>Runs a helper program to its end; its standard output, or an exception naming the failure.</summary>
    public static string Run(string program, IDictionary<string, string?> environment, TimeSpan timeout, params string[] arguments)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var argument in arguments)
            start.ArgumentList.Add(argument);
        foreach (var (key, value) in environment)
            start.Environment[key] = value;
        using var process = Process.Start(start) ?? throw new InvalidOperationException($"{program} did not start");
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(timeout))
        {
            process.Kill(true);
            throw new TimeoutException($"{program} {string.Join(' ', arguments)} did not finish within {timeout.TotalSeconds} s");
        }
        if (process.ExitCode != 0)
            throw new InvalidOperationException($"{program} {string.Join(' ', arguments)} failed ({process.ExitCode}): {error.Result}");
        return output.Result;
    }
}

/// <summary>xdotool on the program's window, aiming at UI positions through the letterbox mapping.</summary>
internal sealed class XdoWindow
{
    private readonly Dictionary<string, string?> m_Environment;
    private readonly int m_Width;
    private readonly int m_Height;

    public XdoWindow(string display, int processId)
    {
        m_Environment = new Dictionary<string, string?> { ["DISPLAY"] = display };
        Id = Run("search", "--sync", "--pid", processId.ToString()).Split('\n')[0].Trim();
        var geometry = Run("getwindowgeometry", "--shell", Id)
            .Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.Split('=')).ToDictionary(p => p[0], p => int.Parse(p[1]));
        (m_Width, m_Height) = (geometry["WIDTH"], geometry["HEIGHT"]);
    }

    /// <summary>The window's id, for xdotool steps that name it.</summary>
    public string Id { get; }

    /// <summary>Where a UI position lies in the window, in pixels: the UI root's letterbox, uniform scale, centred, y up.</summary>
    public (int X, int Y) PixelOf(System.Numerics.Vector2 ui)
    {
        var scale = Math.Min(m_Width / 1080f, m_Height / 1920f);
        return ((int)(m_Width / 2f + ui.X * scale), (int)(m_Height / 2f - ui.Y * scale));
    }

    /// <summary>Moves there, then holds the button down a little and lets go, <paramref name="clicks"/> times 0.1 s apart.</summary>
    public void Press(System.Numerics.Vector2 ui, int clicks = 1)
    {
        var (x, y) = PixelOf(ui);
        // One xdotool run chains the steps, so the pauses between them are what they say.
        var steps = new List<string> { "mousemove", "--window", Id, x.ToString(), y.ToString(), "sleep", "0.1" };
        for (var i = 0; i < clicks; i++)
            steps.AddRange(["mousedown", "1", "sleep", "0.06", "mouseup", "1", "sleep", "0.1"]);
        Run([.. steps]);
    }

    /// <summary>Gives the window the keyboard focus and types <paramref name="key"/> (events sent to a window are ignored by it).</summary>
    public void Key(string key) => Run("windowfocus", "--sync", Id, "key", key);

    /// <summary>One xdotool run of the given steps.</summary>
    public string Run(params string[] arguments) => Tools.Run("xdotool", m_Environment, TimeSpan.FromSeconds(20), arguments);
}

/// <summary>An Xvfb server on a free display number, stopped on dispose.</summary>
internal sealed partial class VirtualDisplay : IDisposable
{
    private const int SIGTERM = 15;

    private readonly Process m_Server;

    private VirtualDisplay(Process server, string name)
    {
        m_Server = server;
        Name = name;
    }

    /// <summary>The DISPLAY value, e.g. ":93".</summary>
    public string Name { get; }

    // Window tests of several classes start displays at once: one at a time here, so two never pick the same number.
    private static readonly object s_Starting = new();

    public static VirtualDisplay Start()
    {
        lock (s_Starting)
            return StartFree();
    }

    private static VirtualDisplay StartFree()
    {
        for (var number = 90 + Environment.ProcessId % 50; number < 400; number++)
        {
            if (InUse(number))
                continue;
            var start = new ProcessStartInfo("Xvfb") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var argument in new[] { $":{number}", "-screen", "0", "1280x1024x24", "-nolisten", "tcp" })
                start.ArgumentList.Add(argument);
            var server = Process.Start(start)!;
            server.BeginErrorReadLine();
            server.BeginOutputReadLine();
            var clock = Stopwatch.StartNew();
            while (clock.Elapsed < TimeSpan.FromSeconds(10) && !server.HasExited)
            {
                // Ours only when the lock names our server: another program's server may have taken the number.
                if (File.Exists($"/tmp/.X11-unix/X{number}") && LockOwner(number) == server.Id)
                    return new VirtualDisplay(server, $":{number}");
                Thread.Sleep(50);
            }
            Stop(server);
            server.Dispose();
        }
        throw new InvalidOperationException("Xvfb could not be started on any display.");
    }

    /// <summary>A display whose lock file names a live process (a lock left by a killed server is free again).</summary>
    private static bool InUse(int number)
    {
        var lockFile = $"/tmp/.X{number}-lock";
        if (!File.Exists(lockFile))
            return File.Exists($"/tmp/.X11-unix/X{number}");
        try
        {
            return !int.TryParse(File.ReadAllText(lockFile).Trim(), out var pid) || pid <= 0 || kill(pid, 0) == 0 || Marshal.GetLastPInvokeError() == EPERM;
        }
        catch (IOException)
        {
            return true;
        }
        catch (UnauthorizedAccessException)
        {
            return true;
        }
    }

    private const int EPERM = 1;

    private static int LockOwner(int number)
    {
        try
        {
            return int.TryParse(File.ReadAllText($"/tmp/.X{number}-lock").Trim(), out var pid) ? pid : -1;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return -1;
        }
    }

    public void Dispose()
    {
        Stop(m_Server);
        m_Server.Dispose();
    }

    /// <summary>Asks the server to end (so it removes its lock and socket), killing it only if it does not.</summary>
    private static void Stop(Process server)
    {
        if (server.HasExited)
            return;
        kill(server.Id, SIGTERM);
        if (!server.WaitForExit(5000))
        {
            server.Kill();
            server.WaitForExit(5000);
        }
    }

    [LibraryImport("libc", SetLastError = true)]
    private static partial int kill(int pid, int signal);
}

/// <summary>The built desktop program, run as a child process with its output collected.</summary>
internal sealed class GameProcess : IDisposable
{
    private readonly Process m_Process;
    private readonly StringBuilder m_Output = new();
    private readonly StringBuilder m_Error = new();
    private readonly object m_Lock = new();

    private GameProcess(Process process)
    {
        m_Process = process;
        process.OutputDataReceived += (_, e) => { if (e.Data != null) lock (m_Lock) m_Output.AppendLine(e.Data); };
        process.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (m_Lock) m_Error.AppendLine(e.Data); };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    public int Id => m_Process.Id;

    public string Output { get { lock (m_Lock) return m_Output.ToString(); } }

    public string Error { get { lock (m_Lock) return m_Error.ToString(); } }

    /// <summary>The program built next to this test (the project reference copies it here).</summary>
    public static string ProgramPath => Path.Combine(AppContext.BaseDirectory, "Pegwise.dll");

    /// <summary>
    /// Environment for a run under Xvfb: software GL with a private shader cache, and ALSA's null
    /// device as the sound card (no sound server is reached), so the audio path runs but stays silent.
    /// </summary>
    public static Dictionary<string, string?> Environment(string? display, string scratch)
    {
        var alsa = Path.Combine(scratch, "asound.conf");
        File.WriteAllText(alsa, "pcm.!default { type null }\n");
        return new Dictionary<string, string?>
        {
            ["DISPLAY"] = display,
            ["ALSA_CONFIG_PATH"] = alsa,
            ["PULSE_SERVER"] = "unix:" + Path.Combine(scratch, "no-sound-server"),
            ["XDG_RUNTIME_DIR"] = scratch,
            ["WAYLAND_DISPLAY"] = null,
            ["LIBGL_ALWAYS_SOFTWARE"] = "1",
            ["MESA_SHADER_CACHE_DIR"] = Path.Combine(scratch, "mesa-cache"),
            ["XDG_CONFIG_HOME"] = Path.Combine(scratch, "config"),
            ["PEGWISE_DATA_DIR"] = null,
            ["LANGUAGE"] = null,
            ["LC_ALL"] = null,
            ["LC_MESSAGES"] = null,
            ["LANG"] = "C.UTF-8",
        };
    }

    public static GameProcess Start(IDictionary<string, string?> environment, params string[] arguments)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(ProgramPath);
        foreach (var argument in arguments)
            start.ArgumentList.Add(argument);
        foreach (var (key, value) in environment)
        {
            if (value == null)
                start.Environment.Remove(key);
            else
                start.Environment[key] = value;
        }
        return new GameProcess(Process.Start(start)!);
    }

    /// <summary>Waits for the exit; the exit code, or an exception with the program's output after the timeout.</summary>
    public int WaitForExit(TimeSpan timeout)
    {
        if (!m_Process.WaitForExit(timeout))
            throw new TimeoutException($"The program did not exit within {timeout.TotalSeconds} s.\n{Error}");
        m_Process.WaitForExit();
        return m_Process.ExitCode;
    }

    /// <summary>Waits until the error stream (the log) contains <paramref name="text"/>.</summary>
    public bool WaitForLog(string text, TimeSpan timeout)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < timeout)
        {
            if (Error.Contains(text, StringComparison.Ordinal))
                return true;
            if (m_Process.HasExited)
                return Error.Contains(text, StringComparison.Ordinal);
            Thread.Sleep(50);
        }
        return false;
    }

    public void Dispose()
    {
        if (!m_Process.HasExited)
        {
            m_Process.Kill(true);
            m_Process.WaitForExit(5000);
        }
        m_Process.Dispose();
    }
}
