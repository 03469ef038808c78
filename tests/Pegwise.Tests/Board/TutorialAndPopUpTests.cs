/*
 * Checks the tutorials' fingers and hints, the coin reward and the praise pop-ups on a running
 * board. Tests play or spawn something, step frames, then read the live components, since the
 * tutorial reacts to the board during frame steps. Finger positions are also hit-tested through
 * the interface camera, so a finger must point at something that would really take the touch. The
 * last test goes further and plays whole levels by obeying the fingers alone, with
 * AssertOnNoOtherButton checking each point.
 */
using System.Numerics;
using Pegwise.Engine;
using Quillmark.Pegwise;
using Quillmark.Pegwise.Gameplay;
using Quillmark.Pegwise.UI;

namespace Pegwise.Tests.Board;

public sealed class TutorialAndPopUpTests : BoardTestBase
{
    /// <summary>Pin 5 and pin 3 face open rows of slot 3; slot 3 starts free so blocks can move into it.</summary>
    private const string PIN_5_OPEN = "10406bo-EEE-EEE-EEE-EER";

    /// <summary>
    /// Goes through the current Screen on each access, so it follows along when another level is
    /// opened.
    /// </summary>
    private static Tutorials Tutorials => Screen.m_Tutorials!;

    /// <summary>
    /// Assert.Single makes each use a check as well: it fails when there is no tap finger or more
    /// than one.
    /// </summary>
    private static TutorialTapFinger TapFinger => Assert.Single(Tutorials.GameObject.GetComponentsInChildren<TutorialTapFinger>());

    /// <summary>What a touch where the finger's tip is would hit.</summary>
    private static GameObject? UnderFinger(Component finger) =>
        ScreenSystem.GetUICamera()!.HitTest(Flat(finger.GameObject.WorldPosition));

    [Fact]
    public void The_first_tutorial_points_at_pin_5_then_at_the_end_button_and_stays_there()
    {
        Play(PIN_5_OPEN);
        Assert.True(Tutorials.m_Container_Tutorial!.ActiveSelf);
        Assert.Equal(Localization.Get("Tut_ActivateButton"), Tutorials.m_Label_TutorialText!.Text);
        Assert.Equal(new Vector3(133f, 57f, 0f), TapFinger.m_Position);
        Assert.Same(PinAt(5).GameObject, UnderFinger(TapFinger));

        Host.Click(PinPoint(5));
        // One frame is enough: the tutorial moves on as soon as the pin is pushed, while it is
        // still travelling.
        Host.StepFrames(1);
        Assert.Equal(new Vector3(-237f, 380f, 0f), TapFinger.m_Position);
        Assert.Equal(-22.5f, TapFinger.m_FingerSprite!.GameObject.LocalEulerAngles.Z);
        Assert.Same(Screen.m_SpriteEndButton!.GameObject, UnderFinger(TapFinger));

        // The pin must have arrived before the second click, because a click on a travelling pin
        // is dropped. That click pulls pin 5 out again, and the finger must still not go back to
        // it.
        Host.Step(0.5);
        Host.Click(PinPoint(5));
        Host.Step(0.5);
        Assert.False(Logic.IsPinExtended(5));
        Assert.Equal(new Vector3(-237f, 380f, 0f), TapFinger.m_Position);
    }

    [Fact]
    public void The_third_tutorial_waits_for_the_block_that_started_in_slot_1()
    {
        // Slot 3 is free; the block of slot 2 may move right into it, the block of slot 1 down.
        PlayLevel(2, PIN_5_OPEN, PIN_5_OPEN, "10406bo-EEE-EEE-EER****");
        var tutorial = Assert.Single(Tutorials.GameObject.GetComponentsInChildren<Tutorial_03>());
        // The tutorial remembers blocks by id, not by slot, so it keeps watching the same block
        // wherever it goes.
        Assert.Equal(1, tutorial.m_BlockId01);
        Assert.Equal(0, tutorial.m_BlockId02);

        Host.Drag(SlotPoint(2), SlotPoint(3));
        Host.StepFrames(2);
        Assert.Equal(3, Logic.GetIndexForBlockId(2));
        // Block 2 has made a legal move into slot 3, but it is not the awaited block, so the step
        // stays at 0.
        Assert.Equal(0, tutorial.m_Step);

        // Block 2 has to go back first: it occupies slot 3, the only place block 1 can move down
        // into.
        Host.Drag(SlotPoint(3), SlotPoint(2));
        Host.Drag(SlotPoint(1), SlotPoint(3));
        Host.StepFrames(2);
        Assert.Equal(1, tutorial.m_Step);
    }

    [Fact]
    public void The_fifth_level_shows_only_its_hint_and_the_seventh_none()
    {
        // The level index counts from zero, so 4 is the fifth level and the catalogue needs five
        // entries to hold it.
        PlayLevel(4, PIN_5_OPEN, PIN_5_OPEN, PIN_5_OPEN, PIN_5_OPEN, PIN_5_OPEN);
        Assert.True(Tutorials.m_Container_Tutorial!.ActiveSelf);
        Assert.Equal(Localization.Get("Tut_FewMoves"), Tutorials.m_Label_TutorialText!.Text);
        Assert.Null(Tutorials.m_CurrentTutorial);
        Assert.Empty(Tutorials.GameObject.GetComponentsInChildren<TutorialTapFinger>());

        // Called directly with index 6, the seventh level, which spares a catalogue of seven
        // entries.
        Tutorials.StartTutorialForLevel(6, Logic);
        Assert.False(Tutorials.m_Container_Tutorial.ActiveSelf);
        // The label keeps its old text; hiding the container is what removes the hint from view.
        Assert.Equal(Localization.Get("Tut_FewMoves"), Tutorials.m_Label_TutorialText.Text);
    }

    [Fact]
    public void A_hold_finger_fills_its_bar_by_half_a_fixed_step_a_frame_and_starts_over_after_90_frames()
    {
        Play(PIN_5_OPEN);
        ScreenSystem.ShowTutorialHoldFinger();
        var finger = Host.FindComponent<TutorialHoldFinger>()!;
        Assert.True(Host.StepUntil(() => finger.m_AnimateProgress, 3));

        Host.StepFrames(90);
        // 90 frames at 0.01 each, half of a 0.02 fixed step, give 0.9. The comparison is to three
        // decimals because the value is a sum of many floats. The next frame resets the bar, so it
        // starts over without reaching 1.
        Assert.Equal(0.9f, finger.m_Progress, 3);
        Assert.True(finger.m_AnimateProgress);
        Host.StepFrames(1);
        Assert.Equal(0f, finger.m_Progress);
        Assert.False(finger.m_AnimateProgress);

        // Setting this static flag is enough to make the finger go within two frames; no move is
        // played here.
        TutorialHoldFinger.sPlayerCompletedMove = true;
        Host.StepFrames(2);
        Assert.Null(Host.FindComponent<TutorialHoldFinger>());
    }

    [Fact]
    public void A_coin_reward_shows_its_amount_and_credits_it_2_9_seconds_after_the_spawn()
    {
        Play(PIN_5_OPEN);
        var coins = SaveGame.GetCurrentCoins();

        ScreenSystem.SpawnCoinReward();
        var popUp = Host.FindComponent<PopupCoinReward>()!;
        // The amount is copied while the pop-up lives, since it is gone by the time the credit is
        // checked.
        var amount = popUp.m_Amount;
        Assert.Contains(amount, new[] { 10, 15, 20, 25 });
        Host.StepFrames(1);
        Assert.Equal(amount.ToString(), popUp.m_LabelAmount!.Text);
        Assert.Equal(1, Host.AudioManager.CountOf("coin_reward"));

        // One frame plus 2.8 seconds falls just short of 2.9, so nothing may be credited yet; the
        // further 0.15 seconds crosses it. Together the two checks pin the delay from both sides.
        Host.Step(2.8);
        Assert.Equal(coins, SaveGame.GetCurrentCoins());
        Host.Step(0.15);
        Assert.Equal(coins + amount, SaveGame.GetCurrentCoins());
        Assert.Equal(coins + amount, Prefs.GetInt("Coins", 0));
        Assert.Null(Host.FindComponent<PopupCoinReward>());
    }

    [Fact]
    public void Praise_never_repeats_twice_in_a_row_and_every_word_comes_up()
    {
        Play(PIN_5_OPEN);
        var shown = new List<int>();
        for (var i = 0; i < 100; i++)
        {
            ScreenSystem.SpawnTextPopUp(new Vector3(0f, 100f, 0f));
            // Holds the index into PRAISE_KEYS of the word just spawned, which lets the label be
            // checked against the last entry below.
            shown.Add(ScreenSystem.Instance!.m_LastPopUpText);
        }

        // Zipping the list with itself shifted by one pairs each word with its successor, so 100
        // words give 99 pairs.
        Assert.All(shown.Zip(shown.Skip(1)), pair => Assert.NotEqual(pair.First, pair.Second));
        Assert.Equal(8, shown.Distinct().Count());
        var popUp = Host.FindAll<TextPopUp>().Last();
        Assert.Equal(Localization.Get(ScreenSystem.PRAISE_KEYS[shown[^1]]), popUp.m_Label!.Text);
        Host.Step(2);
        Assert.Null(Host.FindComponent<TextPopUp>());
    }

    /// <summary>
    /// Plays the first four shipped levels by following their fingers only. Every tap lands on a pin, a block or
    /// the end button, every swipe starts on a block, and no point of any finger is on a button of the game
    /// screen that is not its target: the test knows the buttons only as buttons, so new ones are covered too.
    /// </summary>
    [Fact]
    public void Every_finger_of_the_first_four_levels_lands_on_its_target_and_on_no_other_button()
    {
        // Skips the header line, then takes the fourth comma-separated column of the next four
        // lines, which holds the level string.
        var shipped = File.ReadLines(Path.Combine(ContentFolder.DefaultRoot, GameSystems.LEVELS_FILE))
            .Skip(1).Take(4).Select(line => line.Split(',')[3]).ToArray();
        Assert.Equal(4, shipped.Length);
        WriteCatalogue(shipped);
        Prefs.SetInt("Settings_PrivacyPolicyAccepted", 1);
        GameBoot.Boot();
        Host.Step(BUILD_SECONDS);
        var camera = ScreenSystem.GetUICamera()!;

        for (var level = 0; level < shipped.Length; level++)
        {
            var fingers = 0;
            while (true)
            {
                // The loop ends only when a finger points at the end button. The cap allows ten
                // fingers per level, so a tutorial that gets stuck fails with a message instead of
                // looping forever.
                Assert.True(fingers++ < 10, $"Level {level + 1}: the tutorial does not come to its end button.");
                // SingleOrDefault gives null when there is no such finger and throws when there
                // are two, so at most one of each kind can be showing.
                var tap = Tutorials.GameObject.GetComponentsInChildren<TutorialTapFinger>().SingleOrDefault();
                var swipe = Tutorials.GameObject.GetComponentsInChildren<TutorialSwipeFinger>().SingleOrDefault();
                if (tap != null)
                {
                    var point = Flat(tap.GameObject.WorldPosition);
                    var hit = camera.HitTest(point);
                    if (ReferenceEquals(hit, Screen.m_SpriteEndButton!.GameObject))
                        break;
                    Assert.True(hit?.GetComponentInParent<Pin>() != null || hit?.GetComponentInParent<Quillmark.Pegwise.UI.Block>() != null,
                        $"Level {level + 1}: a tap finger at {point} points at {hit?.Name ?? "nothing"}.");
                    AssertOnNoOtherButton(point, hit!, level);
                    if (tap.m_DoubleTap)
                        Host.DoubleClick(point);
                    else
                        Host.Click(point);
                }
                else
                {
                    // With no tap finger on show there must be a swipe finger, or the player would
                    // be left without guidance.
                    Assert.NotNull(swipe);
                    var tween = swipe.m_PositionTween!;
                    var parent = swipe.GameObject.Parent!;
                    // The finger's tip stands off the path by the art's own offset.
                    var tip = swipe.m_FingerSprite!.GameObject.LocalPosition;
                    // The tween's ends are local to the finger's parent, so the tip's offset is
                    // added there and the sum is then turned into a world point.
                    var from = Flat(parent.TransformPoint(tween.From + tip));
                    var to = Flat(parent.TransformPoint(tween.To + tip));
                    var start = camera.HitTest(from);
                    Assert.True(start?.GetComponentInParent<Quillmark.Pegwise.UI.Block>() != null,
                        $"Level {level + 1}: a swipe starts at {from} on {start?.Name ?? "nothing"}.");
                    AssertOnNoOtherButton(from, start!, level);
                    // The end of the swipe is checked too, with the block it starts on as the one
                    // allowed target.
                    AssertOnNoOtherButton(to, start!, level);
                    Host.Drag(from, to);
                }
                // Gives the move time to finish and the tutorial time to put up its next finger
                // before the loop looks again.
                Host.Step(1.0);
            }

            Screen_Game.sLevelToPlay = GameController.GetLevelManager()!.GetChapterByIndex(0)!.GetLevelSetup(level + 1);
            ScreenSystem.OpenNewScreen(ScreenSystem.ScreenId.Game, 0f);
            Host.Step(BUILD_SECONDS);
        }
    }

    private void AssertOnNoOtherButton(Vector2 point, GameObject target, int level)
    {
        foreach (var button in Screen.GameObject.GetComponentsInChildren<Button>())
        {
            var go = button.GameObject;
            // The target itself may be a button and is allowed; buttons without an enabled touch
            // area cannot be pressed and do not count.
            if (ReferenceEquals(go, target) || go.GetComponent<TouchArea>() is not { Enabled: true } area)
                continue;
            // Testing each button's own rectangle in its local space also finds one that lies
            // under the object the hit test returned, which a single hit would not reveal.
            var local = go.InverseTransformPoint(new Vector3(point, 0f));
            Assert.False(area.LocalRect.Contains(Flat(local)), $"Level {level + 1}: a finger at {point} is on the button {go.Name}.");
        }
    }
}
