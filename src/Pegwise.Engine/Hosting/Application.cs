namespace Pegwise.Engine.Hosting;

/// <summary>
/// The game's wish to end the program. The host finishes the frame, then closes as when the player closes
/// the window (storing what it stores then); a host without a window only records the request.
/// </summary>
public static class Application
{
    private static readonly ContextSlot<State> s_state = new(scene: true);

    private static State S => s_state.Value;

    public static bool QuitRequested { get => S.QuitRequested; private set => S.QuitRequested = value; }

    public static void Quit()
    {
        if (!QuitRequested)
            Log.Info("Quit requested.");
        QuitRequested = true;
    }

    private sealed class State
    {
        public bool QuitRequested;
    }
}
