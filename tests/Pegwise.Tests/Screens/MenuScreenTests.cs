/*
 * Drives the chapter and level menus through a headless host and checks what the player would see
 * and hear. A test stores star progress, boots into a screen, clicks controls and steps simulated
 * time, then reads the fields of the live screen and its buttons. Stars are stored before the
 * boot, and the static Screen_Levels.sCurrentChapterID decides which chapter the level screen
 * builds. Clicks that lead on with a fade need about 0.3 s before the next screen exists, so such
 * tests step 0.35 s before they look at it.
 */
using Pegwise.Engine;
using Quillmark.Pegwise.Gameplay;
using Quillmark.Pegwise.UI;

namespace Pegwise.Tests.Screens;

/// <summary>The chapter and level menus: locks, stars, progress, the unlock animation and the way into a level.</summary>
public sealed class MenuScreenTests : ScreenTestBase
{
    /// <summary>
    /// Looks the button up on the screen that is current at the time of the call. After a screen
    /// change it returns a new button, so a test that needs the old one must keep its own
    /// reference.
    /// </summary>
    private static ChapterButton ChapterButtonAt(int index) => Current<Screen_Chapters>().m_ChapterButtons[index];

    private static LevelButton LevelButtonAt(int index) => Current<Screen_Levels>().m_LevelButtons[index];

    [Fact]
    public void Fresh_progress_opens_only_the_first_chapter_and_its_first_level()
    {
        BootInto(ScreenSystem.ScreenId.Chapters);
        Assert.Equal(2, Current<Screen_Chapters>().m_ChapterButtons.Count);
        Assert.True(ChapterButtonAt(0).m_Container_Unlocked.ActiveSelf);
        Assert.False(ChapterButtonAt(0).m_Container_Locked.ActiveSelf);
        Assert.False(ChapterButtonAt(1).m_Container_Unlocked.ActiveSelf);
        Assert.True(ChapterButtonAt(1).m_Container_Locked.ActiveSelf);
        Assert.Equal("Chapter 1 - Beginner", ChapterButtonAt(0).m_LabelChapterName.Text);
        Assert.Equal("Chapter 2 - Easy", ChapterButtonAt(1).m_LabelChapterName.Text);

        Click(ChapterButtonAt(0));
        // The fade swaps the screens at 0.3 s, so 0.35 s lands just past the swap, and Current can
        // then find the level screen.
        Host.Step(0.35);
        Assert.Equal(FIRST_CHAPTER, Screen_Levels.sCurrentChapterID);
        Assert.Equal(FIRST_CHAPTER_LEVELS, Current<Screen_Levels>().m_LevelButtons.Count);
        Assert.Equal("Chapter 1", Current<Screen_Levels>().m_ChapterName_Label.Text);

        // An open level without stars differs from a locked one: its three stars are visible but
        // tinted as disabled, while a locked level hides them and shows the lock.
        var first = LevelButtonAt(0);
        Assert.True(first.m_IsUnlocked);
        Assert.False(first.m_SpriteLock.GameObject.ActiveSelf);
        Assert.All(first.m_Stars, star => Assert.True(star.GameObject.ActiveSelf));
        Assert.All(first.m_Stars, star => Assert.Equal(first.m_DisabledColor, star.Color));
        for (var i = 1; i < FIRST_CHAPTER_LEVELS; i++)
        {
            Assert.False(LevelButtonAt(i).m_IsUnlocked);
            Assert.True(LevelButtonAt(i).m_SpriteLock.GameObject.ActiveSelf);
            Assert.All(LevelButtonAt(i).m_Stars, star => Assert.False(star.GameObject.ActiveSelf));
        }
    }

    [Fact]
    public void A_locked_chapter_says_no_with_a_sound_and_a_shaking_lock()
    {
        BootInto(ScreenSystem.ScreenId.Chapters);
        var locked = ChapterButtonAt(1);
        var lockObject = locked.m_LockTween.GameObject;
        // The resting position is taken before the click, because the shake must both leave it
        // (checked after 0.1 s) and return to it exactly (after another second).
        var rest = lockObject.LocalPosition;

        Click(locked);
        Assert.Equal(1, Host.AudioManager.CountOf("error"));
        Assert.True(locked.m_LockTween.Enabled);
        Host.Step(0.1);
        Assert.NotEqual(rest, lockObject.LocalPosition);
        Host.Step(1);
        Assert.Equal(rest, lockObject.LocalPosition);
        // A refused press must not begin a screen change, which would turn the input off at once.
        Assert.Equal(ScreenSystem.ScreenId.Chapters, ScreenSystem.GetCurrentScreenID());
        Assert.True(InputOn);
    }

    [Theory]
    [InlineData(new[] { 3, 3, 3 }, " 9/30")]
    [InlineData(new[] { 3, 3, 3, 1 }, "10/30")]
    [InlineData(new int[0], " 0/30")]
    public void The_star_text_pads_counts_below_ten_with_one_space(int[] stars, string text)
    {
        // The array holds the stars of the leading levels in order; levels beyond its end have
        // none. For { 3, 3, 3, 1 } the sum is 10 and the label has no padding, while 9 becomes "
        // 9/30".
        StoreStars(FIRST_CHAPTER, stars);
        BootInto(ScreenSystem.ScreenId.Chapters);

        Assert.Equal(text, ChapterButtonAt(0).m_LabelStarCount.Text);
        Assert.Equal(stars.Sum() / 30f, ChapterButtonAt(0).m_ProgressBar.Value, 5);
        // The screen's own bar counts both chapters: 30 stars in the first and 6 in the second
        // make 36. With 9 stars it stands at 0.25, while the chapter's bar stands at 0.3.
        Assert.Equal(stars.Sum() / 36f, Current<Screen_Chapters>().m_ProgressBar.Value, 5);
        Assert.Equal(" 0/6", ChapterButtonAt(1).m_LabelStarCount.Text);
    }

    [Fact]
    public void The_next_chapter_opens_once_every_level_of_the_previous_one_has_a_star()
    {
        // One star on each level is the least that opens the next chapter; a full three is not
        // required.
        StoreStars(FIRST_CHAPTER, Enumerable.Repeat(1, FIRST_CHAPTER_LEVELS).ToArray());
        BootInto(ScreenSystem.ScreenId.Chapters);

        Assert.True(ChapterButtonAt(1).m_Container_Unlocked.ActiveSelf);
        Click(ChapterButtonAt(1));
        Host.Step(0.35);
        Assert.Equal(SECOND_CHAPTER, Screen_Levels.sCurrentChapterID);
        Assert.Equal(ScreenSystem.ScreenId.Levels, ScreenSystem.GetCurrentScreenID());
        // The bar counts only the shown chapter, so the stars of the first chapter do not appear
        // here.
        Assert.Equal(0f, Current<Screen_Levels>().m_ProgressBar.Value);
    }

    [Fact]
    public void Stars_earned_show_white_and_the_rest_in_the_disabled_tint()
    {
        StoreStars(FIRST_CHAPTER, 3, 1, 2);
        Screen_Levels.sCurrentChapterID = FIRST_CHAPTER;
        BootInto(ScreenSystem.ScreenId.Levels);

        // Each row lists the star positions that must be white for one level. The fourth level is
        // open because the third has a star, yet it has earned none itself, so its row is empty.
        int[][] expectedWhite = [[0, 1, 2], [0], [0, 1], []];
        for (var level = 0; level < expectedWhite.Length; level++)
        {
            var button = LevelButtonAt(level);
            Assert.True(button.m_IsUnlocked);
            for (var i = 0; i < 3; i++)
                Assert.Equal(expectedWhite[level].Contains(i) ? Color4.White : button.m_DisabledColor, button.m_Stars[i].Color);
        }
        Assert.False(LevelButtonAt(4).m_IsUnlocked);
        // The stored 3, 1 and 2 add up to 6 of the chapter's 30 stars.
        Assert.Equal(6f / 30f, Current<Screen_Levels>().m_ProgressBar.Value, 5);
    }

    [Fact]
    public void A_newly_opened_level_plays_its_unlock_animation_once_and_ignores_presses_until_it_ends()
    {
        StoreNoticeAccepted();
        StoreStars(FIRST_CHAPTER, 2);
        Boot();
        Host.Step(0.5);
        var levelManager = GameController.GetLevelManager()!;
        // Level setups are counted from 0 but save keys from 1: completing setup 0 unlocks the
        // level with key 2, which is the button at index 1.
        levelManager.OnLevelCompleted(levelManager.GetLevelSetup(FIRST_CHAPTER, 0)!, 2);
        Assert.Equal(SaveKey(FIRST_CHAPTER, 2), levelManager.GetLastUnlockedLevelId());

        ScreenSystem.OpenNewScreen(ScreenSystem.ScreenId.Levels, 0f);
        Host.StepFrames(1);
        // The clock starts after the frame that built the screen, so the later limits of 2.0 and
        // 2.82 s are measured from here.
        var startedAt = Host.Elapsed;
        var button = LevelButtonAt(1);
        Assert.Equal("", levelManager.GetLastUnlockedLevelId());
        Assert.False(button.m_IsUnlocked);
        Assert.True(button.m_SpriteLock.GameObject.ActiveSelf);
        Assert.All(button.m_Stars, star => Assert.False(star.GameObject.ActiveSelf));

        // The two steps bracket the sound: silent at 0.95 s, played once by 1.05 s. The shake and
        // the glow are running by then, and the unlock effect follows by about 1.2 s.
        Host.Step(0.95);
        Assert.Equal(0, Host.AudioManager.CountOf("coin_reward"));
        Host.Step(0.1);
        Assert.Equal(1, Host.AudioManager.CountOf("coin_reward"));
        Assert.True(button.m_ButtonShakeTween.Enabled);
        Assert.True(button.m_FXGlow.IsPlaying);
        Host.Step(0.15);
        Assert.True(button.m_FXUnlock.IsPlaying);

        // Presses during the animation do nothing.
        Host.StepUntil(() => Host.Elapsed - startedAt >= 2.0);
        Click(button);
        // An accepted press would have swapped the screen within 0.3 s, so 0.4 s is enough to show
        // that it was ignored. The stars are already visible now, but the button stays locked
        // until the animation has ended.
        Host.Step(0.4);
        Assert.Equal(ScreenSystem.ScreenId.Levels, ScreenSystem.GetCurrentScreenID());
        Assert.All(button.m_Stars, star => Assert.True(star.GameObject.ActiveSelf));
        Assert.False(button.m_IsUnlocked);

        Host.StepUntil(() => Host.Elapsed - startedAt >= 2.82);
        Assert.True(button.m_IsUnlocked);
        Assert.False(button.m_SpriteLock.GameObject.ActiveSelf);
        Assert.All(button.m_Stars, star => Assert.Equal(button.m_DisabledColor, star.Color));
        // The handle is kept after the coroutine has finished. A button that never animated has a
        // null handle instead, which is how the second visit is told apart below.
        Assert.False(button.m_CoroutineHandle!.IsRunning);

        Click(button);
        Host.Step(0.35);
        Assert.Equal(ScreenSystem.ScreenId.Game, ScreenSystem.GetCurrentScreenID());
        Assert.Equal(SaveKey(FIRST_CHAPTER, 2), Screen_Game.sLevelToPlay?.GetSaveKey());

        // Back on the level screen the level shows plainly unlocked.
        Current<Screen_Game>().OnExitButton();
        Host.Step(0.35);
        Assert.True(LevelButtonAt(1).m_IsUnlocked);
        Assert.Null(LevelButtonAt(1).m_CoroutineHandle);
        // Three seconds outlast the whole animation, so a replay would have raised the sound count
        // to 2.
        Host.Step(3);
        Assert.Equal(1, Host.AudioManager.CountOf("coin_reward"));
    }

    [Fact]
    public void Leaving_the_level_screen_during_the_animation_stops_it()
    {
        StoreStars(FIRST_CHAPTER, 2);
        BootInto(ScreenSystem.ScreenId.Chapters);
        // Names the pending unlock directly instead of completing a level; the level screen reads
        // it when it builds its buttons.
        GameController.GetLevelManager()!.m_LastUnlockedLevel = SaveKey(FIRST_CHAPTER, 2);
        Screen_Levels.sCurrentChapterID = FIRST_CHAPTER;
        // Despite its name, this handler leads on to the level screen of the current chapter, and
        // without a fade, so a single frame is enough.
        Current<Screen_Chapters>().OnExitButton();
        Host.StepFrames(1);
        // Kept in a local because the button goes away with its screen, and the handle must still
        // be asked afterwards.
        var handle = LevelButtonAt(1).m_CoroutineHandle!;
        Assert.True(handle.IsRunning);

        Current<Screen_Levels>().OnExitButton();
        Host.Step(0.35);
        Assert.False(handle.IsRunning);
        // The sound would come about 1 s into the animation, so silence after 3 s shows that the
        // coroutine did not run on.
        Host.Step(3);
        Assert.Equal(0, Host.AudioManager.CountOf("coin_reward"));
    }

    [Fact]
    public void Locked_levels_ignore_presses()
    {
        Screen_Levels.sCurrentChapterID = FIRST_CHAPTER;
        BootInto(ScreenSystem.ScreenId.Levels);
        // No stars are stored, so only the level at index 0 is open and index 3 is locked.
        Click(LevelButtonAt(3));
        Host.Step(0.5);
        Assert.Equal(ScreenSystem.ScreenId.Levels, ScreenSystem.GetCurrentScreenID());
        Assert.True(InputOn);
    }

    [Fact]
    public void The_level_screen_of_an_unknown_chapter_shows_the_first_chapter()
    {
        BootInto(ScreenSystem.ScreenId.Chapters);
        Screen_Levels.sCurrentChapterID = "Chapter_Nowhere";
        Current<Screen_Chapters>().OnExitButton();
        Host.StepFrames(1);

        Assert.Contains("Unable to retrieve chapter Chapter_Nowhere", LogLines.Errors);
        // The fallback also rewrites the static id, so later visits start from a chapter that
        // exists.
        Assert.Equal(FIRST_CHAPTER, Screen_Levels.sCurrentChapterID);
        Assert.Equal(FIRST_CHAPTER_LEVELS, Current<Screen_Levels>().m_LevelButtons.Count);
        Assert.Equal("Chapter 1", Current<Screen_Levels>().m_ChapterName_Label.Text);
    }

    [Fact]
    public void The_chapter_screen_continues_with_the_current_chapter_without_a_fade_and_its_back_control_leads_home()
    {
        BootInto(ScreenSystem.ScreenId.Chapters);
        Screen_Levels.sCurrentChapterID = FIRST_CHAPTER;
        Click("ContinueButton");
        // A fade would have turned the input off by now; that it is still on shows the direct
        // switch.
        Assert.True(InputOn);
        Host.StepFrames(1);
        Assert.Equal(ScreenSystem.ScreenId.Levels, ScreenSystem.GetCurrentScreenID());

        // Both menu screens have a control of this name, so the current screen is passed along
        // with it.
        Click("BackButton", ScreenSystem.GetCurrentScreen());
        Host.Step(0.35);
        Assert.Equal(ScreenSystem.ScreenId.Chapters, ScreenSystem.GetCurrentScreenID());
        Click("BackButton", ScreenSystem.GetCurrentScreen());
        Host.Step(0.35);
        Assert.Equal(ScreenSystem.ScreenId.Main, ScreenSystem.GetCurrentScreenID());
    }

    [Theory]
    [InlineData(ScreenSystem.ScreenId.Chapters)]
    [InlineData(ScreenSystem.ScreenId.Levels)]
    [InlineData(ScreenSystem.ScreenId.Main)]
    public void The_menu_screens_show_the_notice_while_it_is_not_accepted(ScreenSystem.ScreenId screen)
    {
        BootInto(screen);
        Assert.False(EngineObject.IsAlive(System.m_Window_DataUsage));
        // Acceptance is withdrawn only after the boot, and the same screen is then opened again,
        // so that the notice can come only from building the screen.
        GameSettings.m_PrivacyPolicyAccepted = false;
        ScreenSystem.OpenNewScreen(screen, 0f);
        Host.StepFrames(2);
        // The level screen is the exception: it opens without the notice even though acceptance is
        // missing.
        Assert.Equal(screen != ScreenSystem.ScreenId.Levels, EngineObject.IsAlive(System.m_Window_DataUsage));
    }
}
