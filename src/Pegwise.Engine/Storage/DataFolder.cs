namespace Pegwise.Engine.Storage;

/// <summary>The player's data folder: the one they named, else the host system's own place (the host decides).</summary>
public static class DataFolder
{
    public const string EnvironmentVariable = "PEGWISE_DATA_DIR";

    /// <summary>
    /// The data folder, made absolute and created: the <c>--data-dir</c> value when given, else
    /// <c>PEGWISE_DATA_DIR</c>, else <paramref name="systemDefault"/>; null when none of them names one.
    /// </summary>
    public static string? Resolve(string? commandLineDir, Func<string, string?> getEnvironment, Func<string?> systemDefault)
    {
        string? folder;
        if (!string.IsNullOrEmpty(commandLineDir))
            folder = commandLineDir;
        else if (getEnvironment(EnvironmentVariable) is { Length: > 0 } fromEnvironment)
            folder = fromEnvironment;
        else
            folder = systemDefault();
        if (string.IsNullOrEmpty(folder))
            return null;

        folder = Path.GetFullPath(folder);
        Directory.CreateDirectory(folder);
        return folder;
    }
}
