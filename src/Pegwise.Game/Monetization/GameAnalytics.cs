using Pegwise.Engine;

/// <summary>
/// The game's entry point for usage analytics. No analytics back-end is attached: reports go nowhere
/// unless something listens on <see cref="sEventReported"/>.
/// </summary>
public class GameAnalytics : Component
{
    private static readonly ContextSlot<State> s_State = new();

    private static State S => s_State.Value;

    public enum GameAnalyticsEvent
    {
        None = 0,
        LevelCompleted = 1,
    }

    public enum GameAnalyticsUserProperty
    {
        None = 0,
        Audio = 1,
    }

    /// <summary>Set at start; null before.</summary>
    public static GameAnalytics? Instance { get => S.Instance; set => S.Instance = value; }

    /// <summary>True until the component starts, then whether the player has not opted out. Nothing reads it yet.</summary>
    public static bool m_AllowAnalytics { get => S.AllowAnalytics; set => S.AllowAnalytics = value; }

    /// <summary>Where an analytics back-end would take the reported events (kind and name/value pairs).</summary>
    public static Action<GameAnalyticsEvent, string[]>? sEventReported { get => S.EventReported; set => S.EventReported = value; }

    protected override void Start()
    {
        Instance = this;
        m_AllowAnalytics = !Device.Current.AnalyticsOptOut;
    }

    /// <summary>Reports an event with its parameters as name, value, name, value, ...</summary>
    public static void LogEvent(GameAnalyticsEvent analyticsEvent, params string[] parameterPairs) =>
        sEventReported?.Invoke(analyticsEvent, parameterPairs);

    /// <summary>Sets a user property; without a back-end this has no effect.</summary>
    public static void SetUserProperty(GameAnalyticsUserProperty property, string sValue)
    {
    }

    private sealed class State
    {
        public GameAnalytics? Instance;
        public bool AllowAnalytics = true;
        public Action<GameAnalyticsEvent, string[]>? EventReported;
    }
}
