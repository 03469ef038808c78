using Pegwise.Engine;
using Quillmark.Pegwise.UI;

namespace Quillmark.Pegwise.Gameplay;

/// <summary>
/// The top-level controller: holds the level catalogue for everyone, paces interstitials with a timer on
/// real time, keeps the scene's game camera and carries the named user-interface event.
/// </summary>
public class GameController : Component
{
    private static readonly ContextSlot<State> s_State = new();

    private static State S => s_State.Value;

    public static GameController? Instance { get => S.Instance; set => S.Instance = value; }

    /// <summary>The level catalogue, wired with the scene objects.</summary>
    public LevelManager? m_LevelManager;

    /// <summary>Minimum real time between two interstitials, in seconds.</summary>
    public float m_MaxAdTimerThresholdSec = 90f;

    /// <summary>The camera of the object named "GameCamera"; empty until <see cref="InitGameController"/>.</summary>
    public Camera? m_GameCamera;

    /// <summary>Real seconds since start or since the last <see cref="ResetAdTimer"/>.</summary>
    public float m_AdTimer;

    protected override void Awake() => Instance = this;

    protected override void Start() => m_AdTimer = 0f;

    // Unclamped: slow frames and a stalled window count in full, so the pacing keeps to the clock.
    protected override void Update() => m_AdTimer += Time.RealDeltaTime;

    public static LevelManager? GetLevelManager() => Instance?.m_LevelManager;

    /// <summary>True once the ad timer has reached the threshold (equality counts).</summary>
    public static bool TimeForAd() => Instance != null && Instance.m_AdTimer >= Instance.m_MaxAdTimerThresholdSec;

    public static void ResetAdTimer()
    {
        if (Instance != null)
            Instance.m_AdTimer = 0f;
    }

    /// <summary>Finds the object named "GameCamera" and keeps its camera; stays empty when there is none.</summary>
    public static void InitGameController()
    {
        if (Instance != null)
            Instance.m_GameCamera = GameObject.FindByName("GameCamera")?.GetComponent<Camera>();
    }

    /// <summary>
    /// Delivers <paramref name="eventName"/> at once to every component below the user-interface root's parent
    /// that handles it (through the engine's message table). Without a screen system the event reaches nobody.
    /// </summary>
    public static void SendUIEvent(string eventName, object? param = null)
    {
        var uiRoot = ScreenSystem.GetUIRoot();
        if (uiRoot == null)
            return;
        uiRoot.GameObject.Parent?.BroadcastMessage(eventName, param);
    }

    private sealed class State
    {
        public GameController? Instance;
    }
}
