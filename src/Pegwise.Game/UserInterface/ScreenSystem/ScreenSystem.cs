using System.Collections;
using Pegwise.Ads;
using Pegwise.Engine;
using Quillmark.Harrow.Interfaces;
using Quillmark.Pegwise.Gameplay;
using WindowId = Quillmark.Pegwise.UI.GameWindow.WindowId;

namespace Quillmark.Pegwise.UI;

/// <summary>
/// The entry of the game's flow and owner of everything above a single screen: the current screen and its
/// timed switches, the managed windows, the black fade overlay, the loading overlay, the global input
/// switch and the orientation watch, plus small services (text highlight, screen shake, safe-area
/// viewport). It sits on the user-interface root's object; screens and windows are created below the
/// event camera. The praise and coin pop-ups and the tutorial fingers are services of this class too;
/// they are declared in their own part of it, next to the objects they create.
/// </summary>
public partial class ScreenSystem : Component, IScreenSystem
{
    private static readonly ContextSlot<State> s_State = new();

    private static State S => s_State.Value;

    public enum ScreenId
    {
        Main = 0,
        Game = 1,
        Levels = 2,
        Chapters = 3,
        None = 4,
    }

    private const string SCREEN_LAYOUT_PREFIX = "UserInterface/Screens/Screen_";
    public const string WINDOW_SETTINGS_LAYOUT = "UserInterface/Windows/Window_Settings";
    public const string WINDOW_LANGUAGE_SELECTION_LAYOUT = "UserInterface/Windows/Window_LanguageSelection";
    public const string WINDOW_DATA_USAGE_LAYOUT = "UserInterface/Windows/Window_DataUsage";
    public const string WINDOW_DEBUG_LAYOUT = "UserInterface/Windows/Window_Debug";
    public const string WINDOW_QUIT_LAYOUT = "UserInterface/Windows/Window_Quit";
    public const string WINDOW_ENDING_LAYOUT = "UserInterface/Windows/Window_Ending";
    public const string WINDOW_PRIVACY_POLICY_LAYOUT = "UserInterface/Windows/Window_PrivacyPolicy";
    public const string WINDOW_HELP_LAYOUT = "UserInterface/Windows/Window_Help";
    public const string LOADING_OVERLAY_LAYOUT = "UserInterface/LoadingOverlay";

    /// <summary>Frames between noticing an orientation change and telling the screens.</summary>
    private const int ORIENTATION_MESSAGE_DELAY_FRAMES = 5;

    public static ScreenSystem? Instance { get => S.Instance; set => S.Instance = value; }

    /// <summary>Shakes the view; wired in the scene.</summary>
    public CameraShake? m_CameraShake;

    /// <summary>Root of the user-interface tree; wired in the scene. Its parent is the broadcast root of the named events.</summary>
    public UIRoot m_UIRoot = null!;

    /// <summary>The event camera; screens, windows and pop-ups are created below it. Wired in the scene.</summary>
    public EventCamera m_UICamera = null!;

    /// <summary>The full-screen black fade overlay, drawn above screens and windows; wired in the scene.</summary>
    public Sprite m_BlackOverlay = null!;

    /// <summary>The overlay's alpha tween; its duration is set in the scene, its start and end values here.</summary>
    public TweenAlpha m_BlackOverlayTween = null!;

    /// <summary>Colour code of <see cref="HighlightText"/>.</summary>
    public const string HIGHLIGHTCOLOR = "[003FFF]";

    public static DeviceOrientation m_PreviousScreenOrientation { get => S.PreviousScreenOrientation; set => S.PreviousScreenOrientation = value; }

    public static GameScreen? m_CurrentScreen { get => S.CurrentScreen; set => S.CurrentScreen = value; }

    public LoadingOverlay? m_LoadingOverlay;

    /// <summary>
    /// Every window the screen system keeps, in the order Escape looks for the top-most one: its id, the
    /// window class its layout must carry, the layout, and the live window. The managed ones open and close
    /// through <see cref="ShowWindow"/>, their layouts loaded at start; the development window (F3) and the
    /// list of keys (F1, or the "?" of the settings) are toggled by their keys, made from their layouts each time.
    /// </summary>
    private readonly WindowSlot[] m_Windows =
    [
        new(WindowId.Settings, typeof(Window_Settings), WINDOW_SETTINGS_LAYOUT, Managed: true),
        new(WindowId.LanguageSelection, typeof(Window_LanguageSelection), WINDOW_LANGUAGE_SELECTION_LAYOUT, Managed: true),
        new(WindowId.DataUsage, typeof(Window_DataUsage), WINDOW_DATA_USAGE_LAYOUT, Managed: true),
        new(WindowId.Quit, typeof(Window_Quit), WINDOW_QUIT_LAYOUT, Managed: true),
        new(WindowId.Ending, typeof(Window_Ending), WINDOW_ENDING_LAYOUT, Managed: true),
        new(WindowId.PrivacyPolicy, typeof(Window_PrivacyPolicy), WINDOW_PRIVACY_POLICY_LAYOUT, Managed: true),
        new(WindowId.Debug, typeof(Window_Debug), WINDOW_DEBUG_LAYOUT, Managed: false),
        new(WindowId.Help, typeof(Window_Help), WINDOW_HELP_LAYOUT, Managed: false),
    ];

    private sealed record WindowSlot(WindowId Id, Type Kind, string LayoutPath, bool Managed)
    {
        public Layout? Prefab;
        public GameWindow? Live;
    }

    // The managed windows' slots by name: views of the table above.
    public Window_Settings? m_Window_Settings { get => Live<Window_Settings>(WindowId.Settings); set => Slot(WindowId.Settings).Live = value; }
    public Layout? m_Window_Settings_Prefab { get => Slot(WindowId.Settings).Prefab; set => Slot(WindowId.Settings).Prefab = value; }
    public Window_LanguageSelection? m_Window_LanguageSelection { get => Live<Window_LanguageSelection>(WindowId.LanguageSelection); set => Slot(WindowId.LanguageSelection).Live = value; }
    public Layout? m_Window_LanguageSelection_Prefab { get => Slot(WindowId.LanguageSelection).Prefab; set => Slot(WindowId.LanguageSelection).Prefab = value; }
    public Window_DataUsage? m_Window_DataUsage { get => Live<Window_DataUsage>(WindowId.DataUsage); set => Slot(WindowId.DataUsage).Live = value; }
    public Layout? m_Window_DataUsage_Prefab { get => Slot(WindowId.DataUsage).Prefab; set => Slot(WindowId.DataUsage).Prefab = value; }
    public Window_Quit? m_Window_Quit { get => Live<Window_Quit>(WindowId.Quit); set => Slot(WindowId.Quit).Live = value; }
    public Layout? m_Window_Quit_Prefab { get => Slot(WindowId.Quit).Prefab; set => Slot(WindowId.Quit).Prefab = value; }
    public Window_Ending? m_Window_Ending { get => Live<Window_Ending>(WindowId.Ending); set => Slot(WindowId.Ending).Live = value; }
    public Layout? m_Window_Ending_Prefab { get => Slot(WindowId.Ending).Prefab; set => Slot(WindowId.Ending).Prefab = value; }
    public Window_PrivacyPolicy? m_Window_PrivacyPolicy { get => Live<Window_PrivacyPolicy>(WindowId.PrivacyPolicy); set => Slot(WindowId.PrivacyPolicy).Live = value; }
    public Layout? m_Window_PrivacyPolicy_Prefab { get => Slot(WindowId.PrivacyPolicy).Prefab; set => Slot(WindowId.PrivacyPolicy).Prefab = value; }

    // ---- engine hooks -----------------------------------------------------------------------

    protected override void Awake()
    {
        if (Instance != null && Instance != this)
        {
            DestroyImmediate(GameObject);
            return;
        }
        Instance = this;
        SystemRegistry.RegisterSystem<ScreenSystem>(this);
        UIEventRoutes.RegisterAll();
    }

    /// <summary>The start-up decision: the next unplayed level, or the data-usage notice first.</summary>
    protected override void Start()
    {
        foreach (var slot in m_Windows)
        {
            if (slot.Managed)
                slot.Prefab = Resources.Load(slot.LayoutPath);
        }

        m_CurrentScreen = null;

        m_BlackOverlay.Alpha = 1f;
        ShowBlackOverlay(true, true, 0f);
        EnableAllUserInput(false);

        var levelManager = GameController.GetLevelManager();
        if (levelManager == null)
            Log.Error("The screen system found no level catalogue; the game starts without levels.");
        var (chapterId, levelIndex) = levelManager?.GetNexUnplayedLevel() ?? ("", -1);
        if (levelIndex >= 0)
        {
            Screen_Levels.sCurrentChapterID = chapterId;
            Screen_Game.sLevelToPlay = levelManager!.GetChapterByChapterId(chapterId)?.GetLevelSetup(levelIndex);
            if (GameSettings.m_PrivacyPolicyAccepted)
                OpenNewScreen(ScreenId.Game, 0.2f);
            else
                ShowWindow(GameWindow.WindowId.DataUsage, true);
        }
        else
        {
            OpenNewScreen(ScreenId.Chapters, 0f);
            if (!GameSettings.m_PrivacyPolicyAccepted)
                ShowWindow(GameWindow.WindowId.DataUsage, true);
        }

        m_PreviousScreenOrientation = Device.Current.Orientation;

        QualitySettings.TargetFrameRate = 60;
        QualitySettings.VSyncCount = 0;

        GameController.InitGameController();
    }

    protected override void Update()
    {
        var orientation = Device.Current.Orientation;
        if (orientation != m_PreviousScreenOrientation)
        {
            m_PreviousScreenOrientation = orientation;
            StartSequence(SendOrientationChangeMessage());
        }

        if (DebugKeysAllowed())
        {
            if (Input.GetKeyUp(Key.F2))
                OnDebugFingerKey();
            if (Input.GetKeyUp(Key.F6))
                ShakeScreen(0f);
            if (Input.GetKeyUp(Key.F3))
                ToggleDebugWindow();
        }
        if (Input.GetKeyUp(Key.F1) && m_UICamera.Enabled)
            ToggleHelpWindow();
        if (Input.GetKeyUp(Key.Escape) || Input.GetKeyUp(Key.PadB))
            OnBackKey();
        if (Input.GetKeyUp(Key.PadStart))
            OnStartButton();
    }

    /// <summary>
    /// The debug keys act only where their result can be seen and closed again: input on, no advertisement or
    /// consent form up, no fade and no loading cover over the screen, and the data-usage notice not waiting.
    /// </summary>
    private bool DebugKeysAllowed() =>
        m_UICamera.Enabled
        && !AdOverlayLayout.AnyShowing
        && m_BlackOverlay.Alpha <= 0f
        && m_LoadingOverlay.Alive() == null
        && m_Window_DataUsage.Alive() == null;

    /// <summary>F2: the finger service shows a swipe finger; implemented with the finger services.</summary>
    partial void OnDebugFingerKey();

    // ---- screens ----------------------------------------------------------------------------

    /// <summary>Starts the timed switch to <paramref name="screen"/> after <paramref name="fDelay"/> seconds and returns at once.</summary>
    public static void OpenNewScreen(ScreenId screen, float fDelay)
    {
        var instance = Instance;
        if (instance == null)
            return;
        instance.StartSequence(instance._OpenScreenInternal(screen, fDelay, false));
    }

    /// <summary>As <see cref="OpenNewScreen"/> for a switch to a fresh copy of the current screen (the next level's game screen).</summary>
    public static void ReopenCurrentScreen(float fDelay)
    {
        var instance = Instance;
        if (instance == null || m_CurrentScreen.Alive() is not { } current)
            return;
        instance.StartSequence(instance._OpenScreenInternal(current.m_ScreenId, fDelay, true));
    }

    private IEnumerator _OpenScreenInternal(ScreenId screen, float fDelay, bool bSameScreen)
    {
        yield return new WaitSeconds(fDelay);

        var current = m_CurrentScreen.Alive();
        if (!bSameScreen && current != null && current.m_ScreenId == screen)
            Log.Warning("Trying to switch from screen '" + current.m_ScreenId + "' to screen '" + screen + "'! Probably by mistake.");

        CloseCurrentScreen();
        OpenScreen(screen);
        Resources.UnloadUnusedAssets();
    }

    private void OpenScreen(ScreenId screen)
    {
        var layout = Resources.Load(SCREEN_LAYOUT_PREFIX + screen);
        var instance = layout?.Instantiate(m_UICamera.GameObject);
        if (instance == null)
        {
            Log.Error("Could not instantiate screen prefab for screen " + screen);
            return;
        }
        var gameScreen = instance.GetComponent<GameScreen>();
        if (gameScreen == null)
        {
            Log.Error("Instantiated screen prefab does not have a game screen component attached");
            return;
        }
        m_CurrentScreen = gameScreen;
        gameScreen.Open();
    }

    public static void CloseCurrentScreen() => m_CurrentScreen.Alive()?.Close();

    public static GameScreen? GetCurrentScreen() => m_CurrentScreen.Alive();

    public static ScreenId GetCurrentScreenID() => m_CurrentScreen.Alive()?.m_ScreenId ?? ScreenId.None;

    /// <summary>Enables or disables the drawing panel of the current screen; the id is not consulted.</summary>
    public static void EnableScreenUIOnCurrenScreen(ScreenId screenId, bool bEnable)
    {
        var panel = m_CurrentScreen.Alive()?.GetComponent<Panel>();
        if (panel != null)
            panel.Enabled = bEnable;
    }

    /// <summary>Fades out to the main screen.</summary>
    public void BackToMainScreen()
    {
        EnableAllUserInput(false);
        ShowBlackOverlay(true, false, 0f);
        OpenNewScreen(ScreenId.Main, 0.3f);
    }

    // ---- black overlay and input ------------------------------------------------------------

    /// <summary>Fades the black overlay in (<paramref name="bShow"/>) or out after <paramref name="fDelay"/> seconds, or sets it at once.</summary>
    public static void ShowBlackOverlay(bool bShow, bool bInstant, float fDelay)
    {
        var instance = Instance;
        if (instance == null)
            return;
        instance.StartSequence(instance._ShowBlackOverlayInternal(bShow, bInstant, fDelay));
    }

    private IEnumerator _ShowBlackOverlayInternal(bool bShow, bool bInstant, float fDelay)
    {
        yield return new WaitSeconds(fDelay);
        if (bInstant)
        {
            // A fade still running would overrule the value set here.
            m_BlackOverlayTween.Enabled = false;
            m_BlackOverlay.Alpha = bShow ? 1f : 0f;
            yield break;
        }
        m_BlackOverlayTween.From = bShow ? 0f : 1f;
        m_BlackOverlayTween.To = bShow ? 1f : 0f;
        Tweener.Restart(m_BlackOverlayTween);
    }

    /// <summary>Turns every user-interface touch and click on or off; drawing goes on.</summary>
    public static void EnableAllUserInput(bool bEnable)
    {
        var instance = Instance;
        if (instance != null)
            instance.m_UICamera.Enabled = bEnable;
    }

    public static UIRoot? GetUIRoot() => Instance.Alive()?.m_UIRoot;

    public static EventCamera? GetUICamera() => Instance.Alive()?.m_UICamera;

    // ---- windows ----------------------------------------------------------------------------

    /// <summary>Opens (creating it when needed) or closes the managed window <paramref name="wndID"/>; ids without a slot do nothing.</summary>
    public static void ShowWindow(GameWindow.WindowId wndID, bool bShow)
    {
        var slot = Instance?.ManagedSlot(wndID);
        if (slot == null)
            return;
        if (!bShow)
            slot.Live.Alive()?.Close();
        else if (slot.Live.Alive() is { } window)
            window.Open();
        else if (slot.Prefab == null)
            Log.Error("No layout for window " + wndID);
        else if (Instance!.CreateWindow(slot, slot.Prefab) is { } go)
        {
            go.LocalPosition = System.Numerics.Vector3.Zero;
            if (slot.Live == null)
                Log.Error("The layout of window " + wndID + " has no window component of that kind");
            else
                slot.Live.Open();
        }
    }

    public static bool IsAnyWindowOpen()
    {
        var instance = Instance;
        return instance != null && instance.m_Windows.Any(slot => slot.Managed && slot.Live != null);
    }

    private WindowSlot Slot(GameWindow.WindowId wndID) => m_Windows.First(slot => slot.Id == wndID);

    private WindowSlot? ManagedSlot(GameWindow.WindowId wndID) => m_Windows.FirstOrDefault(slot => slot.Managed && slot.Id == wndID);

    private T? Live<T>(GameWindow.WindowId wndID) where T : GameWindow => (T?)Slot(wndID).Live;

    /// <summary>
    /// Makes a window from <paramref name="layout"/> below the event camera and keeps it in the slot when it
    /// is of the slot's kind (else the slot reads empty); returns the made object, null when none was made.
    /// </summary>
    private GameObject? CreateWindow(WindowSlot slot, Layout? layout)
    {
        var go = layout?.Instantiate(m_UICamera.GameObject);
        var window = go?.GetComponent<GameWindow>();
        slot.Live = slot.Kind.IsInstanceOfType(window) ? window : null;
        return go;
    }

    // ---- loading overlay --------------------------------------------------------------------

    public static void ShowLoadingScreen(bool bShow, bool bInstant)
    {
        var instance = Instance;
        if (instance == null)
            return;
        if (bShow)
        {
            if (instance.m_LoadingOverlay == null)
            {
                // Below the event camera, so that its cover takes the touches meant for the screen beneath.
                var go = Resources.Load(LOADING_OVERLAY_LAYOUT)?.Instantiate(instance.m_UICamera.GameObject);
                instance.m_LoadingOverlay = go?.GetComponent<LoadingOverlay>();
                if (instance.m_LoadingOverlay == null)
                {
                    Log.Error("Could not create the loading overlay from " + LOADING_OVERLAY_LAYOUT);
                    return;
                }
            }
            instance.m_LoadingOverlay.Show(true, bInstant);
        }
        else
        {
            instance.m_LoadingOverlay.Alive()?.Show(false, bInstant);
        }
    }

    // ---- services ---------------------------------------------------------------------------

    /// <summary>Wraps <paramref name="sText"/> in markup that draws it in the highlight colour whatever the label's tint.</summary>
    public static string HighlightText(string sText) => "[c]" + HIGHLIGHTCOLOR + sText + "[-][/c]";

    /// <summary>After <paramref name="fDelay"/> seconds: the sound "plankdrop_1" and the camera shake.</summary>
    public static void ShakeScreen(float fDelay)
    {
        var instance = Instance;
        instance?.Invoke(instance.ShakeScreenInternal, fDelay);
    }

    private void ShakeScreenInternal()
    {
        Audio.Manager.PlaySound("plankdrop_1");
        m_CameraShake.Alive()?.Shake();
    }

    /// <summary>Sets the camera's viewport: the top 5 % is left undrawn when <paramref name="apply"/> is set, except on Android.</summary>
    public static void ApplySafeAreaToCamera(EventCamera? camera, bool apply)
    {
        if (camera == null)
            return;
        var height = apply && Device.Current.Platform != RuntimePlatform.Android ? 0.95f : 1f;
        var view = camera.GetComponent<Camera>();
        if (view != null)
            view.Viewport = new Rect(0f, 0f, 1f, height);
    }

    public static Rect GetSafeArea() => new(0f, 0f, 1f, 0.95f);

    /// <summary>The device's safe-area height over the screen height, both in pixels.</summary>
    public static float GetSafeAreaHeightScale()
    {
        var device = Device.Current;
        return device.ScreenHeight > 0 ? device.SafeArea.Height / device.ScreenHeight : 1f;
    }

    // ---- orientation ------------------------------------------------------------------------

    private IEnumerator SendOrientationChangeMessage()
    {
        // Counted on the frame counter, so the message arrives in the fifth frame after the change was seen.
        var due = Time.FrameCount + ORIENTATION_MESSAGE_DELAY_FRAMES;
        yield return new WaitUntil(() => Time.FrameCount >= due);
        GameObject.BroadcastMessage(UIEventRoutes.ON_ORIENTATION_CHANGED);
    }

    // ---- keys -------------------------------------------------------------------------------

    /// <summary>
    /// Escape: closes the top-most window that has a close control, otherwise does what the current
    /// screen's exit control does. Ignored while input is off (during a fade) and while the data-usage
    /// notice waits for its answer. An advertisement or a consent form above everything answers the key
    /// itself (or not at all): nothing beneath it moves.
    /// </summary>
    private void OnBackKey()
    {
        if (!m_UICamera.Enabled || AdOverlayLayout.AnyShowing)
            return;
        GameWindow? top = null;
        foreach (var slot in m_Windows)
        {
            if (slot.Live.Alive() is { } window && (top == null || window.GetPanelDepth() >= top.GetPanelDepth()))
                top = window;
        }
        if (top != null)
        {
            if (top is not Window_DataUsage)
                CloseWindow(top);
            return;
        }
        m_CurrentScreen.Alive()?.OnBackKey();
    }

    private static void CloseWindow(GameWindow window)
    {
        if (Instance?.ManagedSlot(window.m_WindowId) != null)
            ShowWindow(window.m_WindowId, false);
        else
            window.Close();
    }

    /// <summary>
    /// The gamepad's Start: opens the settings, or closes them when they are on top. Like Escape it waits
    /// while input is off, and an advertisement, a consent form or the data-usage notice keeps it out.
    /// </summary>
    private void OnStartButton()
    {
        if (!m_UICamera.Enabled || AdOverlayLayout.AnyShowing || m_Window_DataUsage.Alive() != null)
            return;
        if (m_Window_Settings.Alive() is { } settings)
        {
            if (m_Window_LanguageSelection.Alive() == null && Slot(WindowId.Help).Live.Alive() == null)
                CloseWindow(settings);
            return;
        }
        ShowWindow(GameWindow.WindowId.Settings, true);
    }

    /// <summary>Opens the list of keys above the screen and its windows, or closes it when it is open.</summary>
    public void ToggleHelpWindow()
    {
        var slot = Slot(WindowId.Help);
        if (slot.Live == null && AdOverlayLayout.AnyShowing)
            return;
        ToggleCameraWindow(slot);
    }

    /// <summary>F3: opens the debug window below the event camera, or closes it when it is open.</summary>
    private void ToggleDebugWindow() => ToggleCameraWindow(Slot(WindowId.Debug));

    /// <summary>Closes the slot's window when it is open, else makes it from its layout below the event camera and opens it.</summary>
    private void ToggleCameraWindow(WindowSlot slot)
    {
        if (slot.Live != null)
        {
            slot.Live.Close();
            return;
        }
        CreateWindow(slot, Resources.Load(slot.LayoutPath));
        if (slot.Live == null)
        {
            Log.Error("Could not create a window from " + slot.LayoutPath);
            return;
        }
        slot.Live.Open();
    }

    private sealed class State
    {
        public ScreenSystem? Instance;
        public DeviceOrientation PreviousScreenOrientation;
        public GameScreen? CurrentScreen;
    }
}
