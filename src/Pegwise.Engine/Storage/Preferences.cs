namespace Pegwise.Engine.Storage;

/// <summary>
/// The preferences store the running game uses. The host installs one (a file store on the desktop,
/// an in-memory store in tests) in its context before the game boots.
/// </summary>
public static class Preferences
{
    public static IPreferences Store { get => EngineContext.Current.Preferences; set => EngineContext.Current.Preferences = value; }
}
