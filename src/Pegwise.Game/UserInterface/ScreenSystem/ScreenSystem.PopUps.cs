using System.Numerics;
using Pegwise.Engine;
using EngineRandom = Pegwise.Engine.Contracts.Random;

namespace Quillmark.Pegwise.UI;

/// <summary>The screen system's praise and coin pop-ups and its tutorial finger services.</summary>
public partial class ScreenSystem
{
    /// <summary>The eight praise words, by the number drawn for them.</summary>
    public static readonly string[] PRAISE_KEYS = ["@Super", "@Great", "@Tight", "@Perfect", "@Nice", "@Excellent", "@Solid", "@Fantastic"];

    public Layout? m_TextPopUp_Prefab;
    public Layout? m_CoinRewardPopUp_Prefab;

    /// <summary>Index of the last praise word shown; −1 before the first.</summary>
    public int m_LastPopUpText = -1;

    public Layout? m_TutorialSwipeFinger;
    public Layout? m_TutorialHoldFinger;

    /// <summary>The swipe finger the last release of F2 showed.</summary>
    private GameObject? m_DebugFinger;

    /// <summary>Shows a praise word over <paramref name="spawnPos"/>, never the same one twice in a row.</summary>
    public static void SpawnTextPopUp(Vector3 spawnPos)
    {
        if (Instance.Alive() is not { } self)
            return;
        int r;
        do
        {
            r = EngineRandom.Range(0, PRAISE_KEYS.Length);
        }
        while (r == self.m_LastPopUpText);
        self.m_LastPopUpText = r;
        var text = Localization.Get(PRAISE_KEYS[r]);
        self.m_TextPopUp_Prefab?.Instantiate(self.m_UICamera.GameObject)?.GetComponent<TextPopUp>()?.Spawn(text, spawnPos);
    }

    /// <summary>Shows a coin reward of 10, 15, 20 or 25 coins; the coins are credited when it has gone.</summary>
    public static void SpawnCoinReward()
    {
        if (Instance.Alive() is not { } self)
            return;
        var r = EngineRandom.Range(0, 4);
        Audio.Manager.PlaySound("coin_reward");
        self.m_CoinRewardPopUp_Prefab?.Instantiate(self.m_UICamera.GameObject)?.GetComponent<PopupCoinReward>()?.Spawn(10 + 5 * r);
    }

    /// <summary>Places a swipe finger at the event camera's origin, as its layout has it.</summary>
    public static void ShowTutorialSwipeFinger() => Instance.Alive()?.CreateSwipeFinger();

    private GameObject? CreateSwipeFinger() => PlaceAtCameraOrigin(m_TutorialSwipeFinger?.Instantiate(m_UICamera.GameObject));

    /// <summary>Places a hold finger at the event camera's origin; it then cycles by itself.</summary>
    public static void ShowTutorialHoldFinger()
    {
        if (Instance.Alive() is { } self)
            PlaceAtCameraOrigin(self.m_TutorialHoldFinger?.Instantiate(self.m_UICamera.GameObject));
    }

    /// <summary>
    /// The service's fingers stand alone below the event camera, outside any screen: they get a panel of their
    /// own above the screens and windows, or the opaque screen would cover them.
    /// </summary>
    private static GameObject? PlaceAtCameraOrigin(GameObject? finger)
    {
        if (finger == null)
            return null;
        finger.LocalPosition = Vector3.Zero;
        var panel = finger.GetComponent<Panel>() ?? finger.AddComponent<Panel>();
        panel.Depth = LayoutKit.SERVICE_FINGER_DEPTH;
        return finger;
    }

    /// <summary>
    /// F2 shows a swipe finger. The fingers are never played nor removed, so each release replaces the
    /// previous one: otherwise every press would leave one more behind for as long as the game runs.
    /// </summary>
    partial void OnDebugFingerKey()
    {
        Destroy(m_DebugFinger);
        m_DebugFinger = CreateSwipeFinger();
    }
}
