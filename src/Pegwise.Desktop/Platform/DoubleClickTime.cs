using System.Diagnostics;
using System.Globalization;

namespace Pegwise.Desktop.Platform;

/// <summary>The desktop's double-click time, read in the background; 0.3 s until (or unless) it is known.</summary>
internal static class DoubleClickTime
{
    public const float DEFAULT_SECONDS = 0.3f;

    /// <summary>Starts reading the GNOME setting; the task yields the seconds, or the default.</summary>
    public static Task<float> ReadAsync() => Task.Run(() =>
    {
        try
        {
            var start = new ProcessStartInfo("gsettings")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            foreach (var argument in new[] { "get", "org.gnome.desktop.peripherals.mouse", "double-click" })
                start.ArgumentList.Add(argument);
            using var process = Process.Start(start);
            if (process == null)
                return DEFAULT_SECONDS;
            var output = process.StandardOutput.ReadToEnd();
            if (!process.WaitForExit(2000) || process.ExitCode != 0)
                return DEFAULT_SECONDS;
            return Parse(output) ?? DEFAULT_SECONDS;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return DEFAULT_SECONDS; // no gsettings on this desktop
        }
    });

    /// <summary>"uint32 400" or "400" (milliseconds) → 0.4; null for anything implausible.</summary>
    public static float? Parse(string output)
    {
        var word = output.Trim().Split(' ', StringSplitOptions.RemoveEmptyEntries).LastOrDefault();
        if (word == null || !int.TryParse(word, NumberStyles.None, CultureInfo.InvariantCulture, out var ms) || ms < 100 || ms > 5000)
            return null;
        return ms / 1000f;
    }
}
