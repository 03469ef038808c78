using System.Diagnostics;
using System.Globalization;
using Pegwise.Desktop.Text;
using Pegwise.Engine;

namespace Pegwise.Desktop.Platform;

/// <summary>The operating systems the game is built for.</summary>
internal enum DesktopOs
{
    Linux,
    Windows,
    MacOS,
}

/// <summary>
/// Everything that differs between the desktops: where the player's data lives, the system's fonts,
/// how an address is opened, the locale, the double-click time and whether a window can be opened.
/// One instance for the running system, chosen at start.
/// </summary>
internal abstract class DesktopPlatform
{
    /// <summary>The running system's platform.</summary>
    public static DesktopPlatform Current { get; } =
        OperatingSystem.IsWindows() ? new WindowsPlatform() : OperatingSystem.IsMacOS() ? new MacPlatform() : new LinuxPlatform();

    public abstract DesktopOs Os { get; }

    /// <summary>What the player is told when <see cref="DisplayAvailable"/> is false.</summary>
    public abstract string NoDisplayMessage { get; }

    /// <summary>
    /// The data folder when the player named none (<c>--data-dir</c>, <c>PEGWISE_DATA_DIR</c>):
    /// the system's own place for it, or null when there is no usable one (no home folder).
    /// </summary>
    public string? DefaultDataFolder() =>
        DataFolderRules.Default(Os, Environment.GetEnvironmentVariable, HomeFolder(), Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData));

    /// <summary>True when a window can be opened; the window library crashes instead of failing when there is no display.</summary>
    public abstract bool DisplayAvailable();

    /// <summary>A system font of the first of <paramref name="families"/> installed, or null.</summary>
    public virtual FontFace? FindSystemFont(IReadOnlyList<string> families) => null;

    /// <summary>Opens an http or https address (checked by the caller) in the player's browser.</summary>
    public abstract void OpenAddress(string url);

    /// <summary>The system's double-click time in seconds, or null when it cannot be read.</summary>
    public abstract float? DoubleClickSeconds();

    /// <summary>The language the player's system speaks to them in.</summary>
    public virtual SystemLanguage DeviceLanguage() =>
        SystemLocale.LanguageFromEnvironment(Environment.GetEnvironmentVariable, CultureInfo.CurrentUICulture.Name);

    /// <summary>Lets a windowed program started from a terminal write its help and errors there (Windows).</summary>
    public virtual void ConnectConsole()
    {
    }

    /// <summary>The user's home folder when it is a real absolute folder, else null.</summary>
    private static string? HomeFolder()
    {
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.IsPathFullyQualified(home) && Directory.Exists(home) ? home : null;
    }

    /// <summary>Starts a helper program without a shell; false when it is not installed.</summary>
    protected static bool TryStart(string program, params string[] arguments)
    {
        var start = new ProcessStartInfo(program) { UseShellExecute = false };
        foreach (var argument in arguments)
            start.ArgumentList.Add(argument);
        try
        {
            Process.Start(start)?.Dispose();
            return true;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }

    /// <summary>The standard output of a helper program, or null when it is missing, fails or hangs.</summary>
    internal static string? ReadOutput(string program, params string[] arguments)
    {
        var start = new ProcessStartInfo(program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var argument in arguments)
            start.ArgumentList.Add(argument);
        try
        {
            using var process = Process.Start(start);
            if (process == null)
                return null;
            var output = process.StandardOutput.ReadToEndAsync();
            if (!process.WaitForExit(5000))
            {
                process.Kill();
                return null;
            }
            return process.ExitCode == 0 ? output.GetAwaiter().GetResult() : null;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return null; // not installed
        }
    }
}

/// <summary>Where each system keeps an application's data, as pure rules over the system's answers.</summary>
internal static class DataFolderRules
{
    /// <summary>
    /// Windows: <c>%APPDATA%\Pegwise</c>. macOS: <c>~/Library/Application Support/Pegwise</c>. Linux:
    /// <c>$XDG_CONFIG_HOME/pegwise</c> (an absolute one), else <c>~/.config/pegwise</c>. Null when the
    /// place depends on a home or application-data folder the system does not have: never the current folder.
    /// </summary>
    public static string? Default(DesktopOs os, Func<string, string?> getEnvironment, string? home, string? appData)
    {
        switch (os)
        {
            case DesktopOs.Windows:
                return IsWindowsAbsolute(appData) ? appData!.TrimEnd('\\', '/') + "\\Pegwise" : null;
            case DesktopOs.MacOS:
                return IsUnixAbsolute(home) ? home!.TrimEnd('/') + "/Library/Application Support/Pegwise" : null;
            default:
                var configHome = getEnvironment("XDG_CONFIG_HOME");
                if (IsUnixAbsolute(configHome))
                    return configHome!.TrimEnd('/') + "/pegwise";
                return IsUnixAbsolute(home) ? home!.TrimEnd('/') + "/.config/pegwise" : null;
        }
    }

    // Each system's own idea of an absolute path, whichever system asks (the rules are tested on one).
    private static bool IsUnixAbsolute(string? path) => path is ['/', ..];

    private static bool IsWindowsAbsolute(string? path) =>
        path is [_, ':', '\\' or '/', ..] && char.IsAsciiLetter(path[0]) || path is ['\\', '\\', _, ..];

    /// <summary>The refusal when there is no data folder: the player can name one.</summary>
    public static string NoFolderMessage(DesktopOs os) =>
        $"No home folder to keep the game's data in ({(os == DesktopOs.Windows ? "no application data folder" : "HOME is unset or not a folder")}): "
        + $"name a folder with --data-dir DIR or the {DataFolder.EnvironmentVariable} environment variable.";
}
