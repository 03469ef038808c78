using System.Collections;
using System.Globalization;
using Pegwise.Engine;
using Quillmark.Pegwise;
using Quillmark.Pegwise.Gameplay;
using Quillmark.Pegwise.UI;

/// <summary>One level on the level screen: its number, its stars and its lock, and the unlock animation of a freshly opened level.</summary>
public class LevelButton : Component
{
    /// <summary>The three star sprites, left to right.</summary>
    public Sprite[] m_Stars = new Sprite[3];

    public Sprite m_SpriteLock = null!;

    /// <summary>Tint of a star that was not earned.</summary>
    public Color4 m_DisabledColor = new(0f, 0f, 0f, 0.8f);

    public LevelSetup? m_LevelData;

    /// <summary>Whether pressing the button starts the level.</summary>
    public bool m_IsUnlocked;

    public TweenScale m_LockScaleTween = null!;
    public TweenAlpha m_LockFadeTween = null!;
    public ParticleEffect m_FXGlow = null!;
    public ParticleEffect m_FXUnlock = null!;
    public TweenScale m_ButtonShakeTween = null!;

    /// <summary>The running unlock animation, if any.</summary>
    public SequenceHandle? m_CoroutineHandle;

    /// <summary>The level's number, shown with the stars once the level is open.</summary>
    public Label? m_LabelLevelNumber;

    private static readonly WaitSeconds s_WaitOne = new(1f);
    private static readonly WaitSeconds s_WaitGlow = new(0.15f);
    private static readonly WaitSeconds s_WaitBurst = new(0.65f);
    private static readonly WaitSeconds s_WaitHalf = new(0.5f);

    public void InitLevelButton(string chapterId, int levelIndex)
    {
        foreach (var star in m_Stars)
            star.GameObject.SetActive(false);
        ShowLevelNumber(levelIndex, false);

        var levelManager = GameController.GetLevelManager();
        var chapter = levelManager?.GetChapterByChapterId(chapterId);
        if (chapter == null)
            return;
        m_LevelData = chapter.GetLevelSetup(levelIndex);
        if (m_LevelData == null)
            return;

        if (m_LevelData.GetSaveKey() == levelManager!.GetLastUnlockedLevelId())
        {
            m_CoroutineHandle = StartSequence(_PlayUnlockAnimation(chapter, levelIndex));
            levelManager.ClearLastUnlockedLevelId();
        }
        else
        {
            UpdateStarSprites(chapter, levelIndex);
        }
    }

    public void UpdateStarSprites(Chapter chapter, int levelIndex)
    {
        m_IsUnlocked = chapter.GetMaxUnlockedLevelIndex() >= levelIndex;
        var stars = m_LevelData?.GetStarCount() ?? 0;
        m_SpriteLock.GameObject.SetActive(!m_IsUnlocked);
        for (var i = 0; i < m_Stars.Length; i++)
        {
            m_Stars[i].GameObject.SetActive(m_IsUnlocked);
            if (m_IsUnlocked)
                m_Stars[i].Color = i < stars ? Color4.White : m_DisabledColor;
        }
        ShowLevelNumber(levelIndex, m_IsUnlocked);
    }

    private IEnumerator _PlayUnlockAnimation(Chapter chapter, int levelIndex)
    {
        // The interstitial the game screen asked for on closing may cover the menu: the unlock waits for it,
        // or it would play out unseen beneath.
        while (AdSystem.IsShowingInterstitial() || Pegwise.Ads.AdOverlayLayout.AnyShowing)
            yield return null;
        yield return s_WaitOne;

        Audio.Manager.PlaySound("coin_reward");
        Tweener.Restart(m_ButtonShakeTween);
        m_FXGlow.Play();
        yield return s_WaitGlow;

        m_FXUnlock.Play();
        yield return s_WaitBurst;

        Tweener.Restart(m_LockScaleTween);
        Tweener.Restart(m_LockFadeTween);
        yield return s_WaitHalf;

        foreach (var star in m_Stars)
            star.GameObject.SetActive(true);
        ShowLevelNumber(levelIndex, true);
        yield return s_WaitHalf;

        UpdateStarSprites(chapter, levelIndex);
    }

    public void OnButtonClick()
    {
        if (!m_IsUnlocked || m_LevelData == null)
            return;
        Screen_Game.sLevelToPlay = m_LevelData;
        ScreenSystem.EnableAllUserInput(false);
        ScreenSystem.ShowBlackOverlay(true, false, 0f);
        ScreenSystem.OpenNewScreen(ScreenSystem.ScreenId.Game, 0.3f);
    }

    protected override void OnDestroy() => StopSequence(m_CoroutineHandle);

    private void ShowLevelNumber(int levelIndex, bool bShow)
    {
        if (m_LabelLevelNumber == null)
            return;
        m_LabelLevelNumber.Text = (levelIndex + 1).ToString(CultureInfo.InvariantCulture);
        m_LabelLevelNumber.GameObject.SetActive(bShow);
    }
}
