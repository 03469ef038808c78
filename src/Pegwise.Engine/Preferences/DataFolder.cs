namespace Pegwise.Engine;

/// <summary>The folder that holds the desktop game's preferences and log file.</summary>
public static class DataFolder
{
    public const string EnvironmentVariable = "PEGWISE_DATA_DIR";

    /// <summary>
    /// The data folder, created if needed: the <c>--data-dir</c> value when given, else
    /// <c>PEGWISE_DATA_DIR</c>, else <c>$XDG_CONFIG_HOME/pegwise</c>, else <c>~/.config/pegwise</c>.
    /// </summary>
    public static string Resolve(string? commandLineDir) =>
        Resolve(commandLineDir, Environment.GetEnvironmentVariable,
            Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));

    internal static string Resolve(string? commandLineDir, Func<string, string?> getEnvironment, string home)
    {
        string folder;
        if (!string.IsNullOrEmpty(commandLineDir))
            folder = commandLineDir;
        else if (getEnvironment(EnvironmentVariable) is { Length: > 0 } fromEnvironment)
            folder = fromEnvironment;
        else
        {
            // A relative XDG_CONFIG_HOME is invalid and ignored, the same as an empty one.
            var configHome = getEnvironment("XDG_CONFIG_HOME");
            if (string.IsNullOrEmpty(configHome) || !Path.IsPathRooted(configHome))
                configHome = Path.Combine(home, ".config");
            folder = Path.Combine(configHome, "pegwise");
        }

        folder = Path.GetFullPath(folder);
        Directory.CreateDirectory(folder);
        return folder;
    }
}
