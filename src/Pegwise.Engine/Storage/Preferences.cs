namespace Pegwise.Engine.Storage;

/// <summary>
/// The preferences store the running game uses. The host installs one (a file store on the desktop,
/// an in-memory store in tests) before the game boots.
/// </summary>
public static class Preferences
{
    public static IPreferences Store { get; set; } = new MemoryPreferences();
}
