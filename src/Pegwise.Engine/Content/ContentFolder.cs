namespace Pegwise.Engine.Content;

/// <summary>
/// The game's data folder "Content" beside the running assembly, holding the level catalogue and the
/// localisation files. Tests point <see cref="Root"/> elsewhere and call <see cref="Reset"/> afterwards.
/// </summary>
public static class ContentFolder
{
    private static readonly ContextSlot<State> s_state = new();

    private static State S => s_state.Value;

    public const string FOLDER_NAME = "Content";

    /// <summary>"Content" under the folder of the running assembly.</summary>
    public static string DefaultRoot => Path.Combine(AppContext.BaseDirectory, FOLDER_NAME);

    public static string Root { get => S.Root; set => S.Root = value; }

    /// <summary>The full path of a file given relative to <see cref="Root"/> ("Localization/Localization.csv").</summary>
    public static string GetPath(string relativePath) => Path.Combine(Root, relativePath);

    /// <summary>The text asset of a file under <see cref="Root"/>; null, with an error logged, when it cannot be read.</summary>
    public static TextAsset? LoadText(string relativePath) => TextAsset.FromFile(GetPath(relativePath));

    public static void Reset() => Root = DefaultRoot;

    private sealed class State
    {
        public string Root = DefaultRoot;
    }
}
