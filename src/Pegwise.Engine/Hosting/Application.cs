namespace Pegwise.Engine.Hosting;

/// <summary>
/// The game's wish to end the program. The host finishes the frame, then closes as when the player closes
/// the window (storing what it stores then); a host without a window only records the request.
/// </summary>
public static class Application
{
    public static bool QuitRequested { get; private set; }

    public static void Quit()
    {
        if (!QuitRequested)
            Log.Info("Quit requested.");
        QuitRequested = true;
    }

    internal static void Reset() => QuitRequested = false;
}
