using Pegwise.Engine;

namespace Quillmark.Pegwise.UI;

/// <summary>
/// Builds the long-lived user-interface part of the scene and the screen system that drives it:
/// <code>
/// "Pegwise"                 broadcast root of the named events
///   "UI Root"               UIRoot, ScreenSystem (the loading overlay is created here)
///     "UI Camera"           Camera, EventCamera, CameraShake (screens, windows and pop-ups are created here)
///     "Black Overlay"       Panel at the top depth, full-screen black sprite, its alpha tween
///   "GameCamera"            Camera, found by name by the game controller
/// </code>
/// </summary>
public static class UISceneLayout
{
    public const string SCENE_ROOT_NAME = "Pegwise";
    public const string UI_ROOT_NAME = "UI Root";
    public const string UI_CAMERA_NAME = "UI Camera";
    public const string BLACK_OVERLAY_NAME = "Black Overlay";
    public const string GAME_CAMERA_NAME = "GameCamera";

    /// <summary>Seconds of one fade of the black overlay.</summary>
    public const float BLACK_OVERLAY_FADE_SECONDS = 0.25f;

    public const float SHAKE_STRENGTH = 24f;
    public const float SHAKE_SECONDS = 0.45f;

    /// <summary>
    /// Creates the objects and the screen system, wired, with the scene root left inactive so that nothing
    /// runs before the caller activates it (<c>ScreenSystem.GameObject.Parent</c>) in scene order. The
    /// layouts must be registered before the first frame.
    /// </summary>
    public static ScreenSystem Create()
    {
        var sceneRoot = new GameObject(SCENE_ROOT_NAME);
        sceneRoot.SetActive(false);
        var uiRootObject = LayoutKit.Node(sceneRoot, UI_ROOT_NAME);
        var uiRoot = uiRootObject.AddComponent<UIRoot>();

        var cameraObject = LayoutKit.Node(uiRootObject, UI_CAMERA_NAME);
        var uiCamera = cameraObject.AddComponent<Camera>();
        var eventCamera = cameraObject.AddComponent<EventCamera>();
        cameraObject.AddComponent<FocusNavigator>();
        var shake = cameraObject.AddComponent<CameraShake>();
        shake.Strength = SHAKE_STRENGTH;
        shake.Duration = SHAKE_SECONDS;
        uiRoot.Camera = uiCamera;

        var overlayObject = LayoutKit.Node(uiRootObject, BLACK_OVERLAY_NAME);
        overlayObject.AddComponent<Panel>().Depth = LayoutKit.BLACK_OVERLAY_DEPTH;
        var overlay = overlayObject.AddComponent<Sprite>();
        overlay.SpriteName = "white";
        overlay.Size = new System.Numerics.Vector2(LayoutKit.FULL_SCREEN, LayoutKit.FULL_SCREEN);
        overlay.Color = Color4.Black;
        var overlayTween = overlayObject.AddComponent<TweenAlpha>();
        overlayTween.Target = overlay;
        overlayTween.Duration = BLACK_OVERLAY_FADE_SECONDS;

        LayoutKit.Node(sceneRoot, GAME_CAMERA_NAME).AddComponent<Camera>();

        var screenSystem = uiRootObject.AddComponent<ScreenSystem>();
        screenSystem.m_UIRoot = uiRoot;
        screenSystem.m_UICamera = eventCamera;
        screenSystem.m_CameraShake = shake;
        screenSystem.m_BlackOverlay = overlay;
        screenSystem.m_BlackOverlayTween = overlayTween;
        screenSystem.m_TextPopUp_Prefab = BoardLayouts.TextPopUp;
        screenSystem.m_CoinRewardPopUp_Prefab = BoardLayouts.CoinRewardPopUp;
        screenSystem.m_TutorialSwipeFinger = BoardLayouts.SwipeFinger;
        screenSystem.m_TutorialHoldFinger = BoardLayouts.HoldFinger;
        return screenSystem;
    }
}
