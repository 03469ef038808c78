/*
 * Checks the life of a tween: idle when added, set to its start by ResetToBeginning, run by
 * PlayForward, and disabled at its end unless its style repeats. The tests drive time only through
 * Frames, at 60 frames a second, and then read the object's transform. AddMove supplies a move
 * from x 0 to 100, so x reads directly as percent of the way. Lookup by name and the rotation and
 * scale tweens are covered too.
 */
using System.Numerics;
using Pegwise.Engine;

namespace Pegwise.Tests.Engine;

public class TweenTests : EngineTestBase
{
    private static TweenPosition AddMove(GameObject go, string name, float duration = 0.5f)
    {
        var t = go.AddComponent<TweenPosition>();
        t.TweenName = name;
        t.From = new Vector3(0, 0, 0);
        t.To = new Vector3(100, 0, 0);
        t.Duration = duration;
        return t;
    }

    [Fact]
    public void AddedTweenIsIdle_ResetAppliesTheStartAtOnce_PlayRunsToTheEndAndFinishesOnce()
    {
        var go = new GameObject("X") { LocalPosition = new Vector3(7, 7, 0) };
        var tween = AddMove(go, "In");
        var finished = 0;
        // Counts the event, so that finishing twice would show as 2.
        tween.Finished += () => finished++;
        Frames(5);
        Assert.False(tween.Enabled);
        Assert.Equal(new Vector3(7, 7, 0), go.LocalPosition);

        tween.ResetToBeginning();
        Assert.Equal(Vector3.Zero, go.LocalPosition);
        tween.PlayForward();
        Frames(15);
        // 15 frames are 0.25 s, half of the 0.5 s duration; the range leaves room for the easing
        // curve.
        Assert.InRange(go.LocalPosition.X, 40f, 60f);
        // 35 frames in all pass the 30 the tween needs, so it must rest exactly on To.
        Frames(20);
        Assert.Equal(new Vector3(100, 0, 0), go.LocalPosition);
        Assert.False(tween.Enabled);
        Assert.Equal(1, finished);
    }

    [Fact]
    public void ReplayingAfterTheEnd_NeedsAReset()
    {
        var go = new GameObject("X");
        var tween = AddMove(go, "In", 0.1f);
        tween.ResetToBeginning();
        tween.PlayForward();
        Frames(10);
        // Enabling alone does not rewind: the tween is still at its end, so the next frame
        // disables it again.
        tween.Enabled = true;
        Frames(1);
        Assert.False(tween.Enabled); // still at its end
        tween.ResetToBeginning();
        tween.PlayForward();
        Frames(1);
        Assert.True(tween.Enabled);
        // One frame of a 6-frame tween is about a sixth of the way, which shows that it restarted
        // from the beginning.
        Assert.InRange(go.LocalPosition.X, 1f, 50f);
    }

    [Fact]
    public void DelayIgnoreTimeScaleAndPunch()
    {
        var go = new GameObject("X");
        var poke = AddMove(go, "Error", 0.5f);
        poke.Curve = Ease.Punch;
        poke.Delay = 0.25f;
        poke.IgnoreTimeScale = true;
        // With game time stopped, only IgnoreTimeScale lets the delay and the tween advance.
        Time.TimeScale = 0;
        poke.ResetToBeginning();
        poke.PlayForward();
        Frames(15);
        // The 0.25 s delay takes exactly these 15 frames, so nothing has moved yet.
        Assert.Equal(0f, go.LocalPosition.X, 3);
        Frames(15);
        // Another 15 frames reach the middle of the 0.5 s tween, where the punch is near its peak.
        Assert.True(go.LocalPosition.X > 90f);
        Frames(20);
        Assert.Equal(0f, go.LocalPosition.X, 3); // a punch ends where it began
        Assert.False(poke.Enabled);
    }

    [Theory]
    [InlineData(TweenStyle.Loop, 36, 20f)] // 0.6 s of a 0.5 s tween: 0.2 into the second round
    [InlineData(TweenStyle.PingPong, 42, 60f)] // 0.7 s: on the way back, 0.4 from the end
    public void LoopingStylesKeepPlaying(TweenStyle style, int frames, float expectedX)
    {
        var go = new GameObject("X");
        var tween = AddMove(go, "Loop", 0.5f);
        tween.Style = style;
        tween.ResetToBeginning();
        tween.PlayForward();
        Frames(frames);
        Assert.True(tween.Enabled);
        Assert.Equal(expectedX, go.LocalPosition.X, 0);
    }

    [Fact]
    public void FindByName_OnTheObjectOrBelowIt()
    {
        var go = new GameObject("Panel");
        var child = new GameObject("Child");
        child.SetParent(go);
        var own = AddMove(go, "Out");
        var below = AddMove(child, "In");
        // Shares the name "In" with the move below it, so Find must also filter by type.
        child.AddComponent<TweenScale>().TweenName = "In";

        Assert.Same(own, Tweener.Find<TweenPosition>(go, "Out", false));
        Assert.Null(Tweener.Find<TweenPosition>(go, "In", false));
        Assert.Same(below, Tweener.Find<TweenPosition>(go, "In", true));
        var all = new List<Tweener>();
        Tweener.FindAll(go, true, all);
        // The move on the panel plus the move and the scale on the child.
        Assert.Equal(3, all.Count);
    }

    [Fact]
    public void TweenRotationAndScaleApplyEulerAndScale()
    {
        var go = new GameObject("X");
        var turn = go.AddComponent<TweenRotation>();
        turn.To = new Vector3(0, 0, 180);
        turn.Duration = 0.2f;
        var grow = go.AddComponent<TweenScale>();
        grow.To = new Vector3(1.1f, 1.1f, 1.1f);
        grow.Duration = 0.2f;
        foreach (Tweener t in new Tweener[] { turn, grow })
        {
            t.ResetToBeginning();
            t.PlayForward();
        }
        // 0.2 s are 12 frames, so both tweens have ended and hold their To values.
        Frames(20);
        Assert.Equal(180f, go.LocalEulerAngles.Z, 3);
        Assert.Equal(1.1f, go.LocalScale.X, 3);
    }
}
