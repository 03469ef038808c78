namespace Quillmark.Pegwise.Gameplay;

/// <summary>The top-level controller. For now it only carries the named user-interface event.</summary>
public class GameController
{
    /// <summary>
    /// Delivers a named event to the user-interface root's parent and everything below it. The screen
    /// system sets this once it owns a user-interface root; while it is null every event reaches nobody.
    /// </summary>
    public static Action<string, object?>? sUIEventBroadcast;

    /// <summary>Sends <paramref name="eventName"/> to every object of the user-interface tree that handles it.</summary>
    public static void SendUIEvent(string eventName, object? param = null) => sUIEventBroadcast?.Invoke(eventName, param);
}
