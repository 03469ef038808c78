/*
 * Puts touchable sprites under the event camera, feeds it pointer and key input and checks which
 * object is hit and which events reach it. Click, Press, MoveTo and Release drive the pointer, and
 * TouchRecorder components write "name.Event" lines to a shared journal that the tests compare.
 * Time matters: frames are run between clicks to stay inside or outside the double-click time. Hit
 * tests ask the camera directly and need no input.
 */
using System.Numerics;
using Pegwise.Engine;

namespace Pegwise.Tests.Engine;

public class EventCameraTests : UITestBase
{
    private static List<string> Journal => TouchRecorder.Journal;

    /// <summary>
    /// The journal is reached through the type and not through a recorder, so it is emptied before
    /// a test starts to record.
    /// </summary>
    public EventCameraTests() => Journal.Clear();

    [Fact]
    public void HitTestPrefersPanelDepth_ThenWidgetDepth_ThenLaterInHierarchy()
    {
        var low = Touchable("Low", Vector2.Zero, depth: 5);
        var later = Touchable("Later", Vector2.Zero, depth: 5);
        // At equal depth the later object wins, the same one that is drawn on top.
        Assert.Same(later, EventCamera.HitTest(Vector2.Zero));

        var deep = Touchable("Deep", Vector2.Zero, depth: 9);
        Assert.Same(deep, EventCamera.HitTest(new Vector2(10, 10)));

        var window = new GameObject("Window");
        window.SetParent(EventCamera.GameObject);
        window.AddComponent<Panel>().Depth = 1;
        var onWindow = Touchable("OnWindow", Vector2.Zero, depth: -100, parent: window);
        // The panel's depth of 1 decides before the widget depths are compared, so -100 on the
        // window still beats 9 outside it.
        Assert.Same(onWindow, EventCamera.HitTest(Vector2.Zero));

        // From here the stack is taken apart from the top: hiding the window uncovers Deep, and
        // disabling Deep's touch area uncovers Later.
        window.SetActive(false);
        Assert.Same(deep, EventCamera.HitTest(Vector2.Zero));
        deep.GetComponent<TouchArea>()!.Enabled = false;
        Assert.Same(later, EventCamera.HitTest(Vector2.Zero));
        Assert.Null(EventCamera.HitTest(new Vector2(300, 0)));
        Assert.NotNull(low);
    }

    [Fact]
    public void HitTestFollowsRotationAndScale_AndClipping()
    {
        var turned = Touchable("Turned", new Vector2(200, 0));
        turned.GetComponent<Sprite>()!.Size = new Vector2(200, 20);
        turned.LocalEulerAngles = new Vector3(0, 0, 90);
        // Turned by 90 degrees, the 200 by 20 sprite at (200, 0) covers x from 190 to 210 and y
        // from -100 to 100. So (200, 90) hits it, while (290, 0) would only hit it unturned.
        Assert.Same(turned, EventCamera.HitTest(new Vector2(200, 90)));
        Assert.Null(EventCamera.HitTest(new Vector2(290, 0)));

        var view = new GameObject("View");
        view.SetParent(EventCamera.GameObject);
        var panel = view.AddComponent<Panel>();
        panel.Clipping = true;
        panel.ClipSize = new Vector2(100, 100);
        var inside = Touchable("Clipped", new Vector2(-200, 0), size: 400, parent: view);
        // The sprite covers x from -400 to 0 and the clip area x from -50 to 50. The point at -40
        // lies in both; the one at -150 lies on the sprite but is clipped away.
        Assert.Same(inside, EventCamera.HitTest(new Vector2(-40, 0)));
        Assert.Null(EventCamera.HitTest(new Vector2(-150, 0)));
    }

    [Fact]
    public void ClickDragAndDoubleClick()
    {
        Touchable("A", Vector2.Zero).AddComponent<TouchRecorder>();
        Touchable("B", new Vector2(300, 0)).AddComponent<TouchRecorder>();

        Click(Vector2.Zero);
        Assert.Equal(new[] { "A.Press", "A.Release", "A.Click" }, Journal);

        Journal.Clear();
        Frames(30); // past the double-click time
        Press(Vector2.Zero);
        MoveTo(new Vector2(5, 0)); // within the threshold: still a click
        Release(new Vector2(5, 0));
        Click(Vector2.Zero);
        // The second click reports both Click and DoubleClick, in that order, so a listener to
        // both hears the click first.
        Assert.Equal(new[] { "A.Press", "A.Release", "A.Click", "A.Press", "A.Release", "A.Click", "A.DoubleClick" }, Journal);

        Journal.Clear();
        Frames(30);
        Press(Vector2.Zero);
        MoveTo(new Vector2(40, 10));
        MoveTo(new Vector2(300, 10)); // drags go to the pressed object, wherever the pointer is
        Release(new Vector2(300, 10));
        // A press that turned into a drag ends without a Click, and B hears nothing although the
        // pointer was let go over it.
        Assert.Equal(new[] { "A.Press", "A.Drag", "A.DragEnd", "A.Release" }, Journal);
        // Dragged adds up the movements: (40, 10) and then (260, 0) make (300, 10). The distance
        // covered before the drag threshold was passed is therefore included.
        Assert.Equal(new Vector2(300, 10), EventCamera.GameObject.Find("A")!.GetComponent<TouchRecorder>()!.Dragged);

        Journal.Clear();
        Frames(30);
        var a = EventCamera.GameObject.Find("A")!.GetComponent<TouchRecorder>()!;
        var before = a.Dragged;
        Press(Vector2.Zero);
        Release(new Vector2(0, 100)); // a release far from the press, with no move reported: the last stretch is a drag
        Assert.Equal(new[] { "A.Press", "A.Drag", "A.DragEnd", "A.Release" }, Journal);
        // Dragged keeps its total from the earlier drag, so only the difference belongs to this
        // one.
        Assert.Equal(new Vector2(0, 100), a.Dragged - before);

        Journal.Clear();
        Press(new Vector2(45, 0));
        Release(new Vector2(52, 0)); // within the drag threshold but off the object: neither drag nor click
        Assert.Equal(new[] { "A.Press", "A.Release" }, Journal);
    }

    [Fact]
    public void ClicksOnTwoObjectsOrTooSlow_AreNoDoubleClick()
    {
        Touchable("A", Vector2.Zero).AddComponent<TouchRecorder>();
        Touchable("B", new Vector2(300, 0)).AddComponent<TouchRecorder>();
        Click(Vector2.Zero);
        Click(new Vector2(300, 0));
        Click(Vector2.Zero);
        // Twenty frames are a third of a second, too long for the default double-click time. The
        // same gap counts as a double click below, once the time is raised to 1 s.
        Frames(20);
        Click(Vector2.Zero);
        Assert.DoesNotContain(Journal, j => j.EndsWith("DoubleClick"));

        EventCamera.DoubleClickTime = 1f;
        Frames(60);
        Click(Vector2.Zero);
        Frames(20);
        Click(Vector2.Zero);
        Assert.Contains("A.DoubleClick", Journal);
    }

    [Fact]
    public void ASwitchedOffCameraDeliversNothing_ButTheSceneStillDraws()
    {
        Touchable("A", Vector2.Zero).AddComponent<TouchRecorder>();
        EventCamera.Enabled = false;
        Click(Vector2.Zero);
        Assert.Empty(Journal);
        var list = new DrawList();
        list.Build();
        // The draw list does not depend on the camera being enabled; only the delivery of input
        // stops.
        Assert.Equal(1, list.Count);

        EventCamera.Enabled = true;
        Click(Vector2.Zero);
        Assert.Contains("A.Click", Journal);
    }

    [Fact]
    public void DisabledButtonsIgnoreClicks_AndShowTheDisabledTint()
    {
        var go = Touchable("Button", Vector2.Zero);
        var sprite = go.GetComponent<Sprite>()!;
        sprite.Color = new Color4(1, 0, 0, 1);
        var button = go.AddComponent<Button>();
        var clicks = 0;
        button.OnClick += () => clicks++;

        Click(Vector2.Zero);
        button.IsEnabled = false;
        Click(Vector2.Zero);
        Assert.Equal(1, clicks);
        // The disabled tint halves the red from 1 to 0.5 and leaves alpha at 1. Enabling the
        // button again must bring back the colour set before the button was added.
        Assert.Equal(new Color4(0.5f, 0, 0, 1), sprite.Color);

        button.IsEnabled = true;
        Press(Vector2.Zero);
        Assert.Equal(1.05f, go.LocalScale.X, 3);
        Release(Vector2.Zero);
        Assert.Equal(1f, go.LocalScale.X, 3);
        Assert.Equal(new Color4(1, 0, 0, 1), sprite.Color);
        Assert.Equal(2, clicks);
    }

    [Fact]
    public void KeysAreSeenInTheFrameAfterTheHostReportsThem()
    {
        // Down and up are both reported before a frame runs. The next frame must show both, so a
        // quick tap is not lost, and the frame after that must show neither.
        Input.InjectKeyDown(Key.F6);
        Input.InjectKeyUp(Key.F6);
        Assert.False(Input.GetKeyUp(Key.F6));
        Frames(1);
        Assert.True(Input.GetKeyDown(Key.F6));
        Assert.True(Input.GetKeyUp(Key.F6));
        Assert.False(Input.GetKeyUp(Key.F1));
        Frames(1);
        Assert.False(Input.GetKeyUp(Key.F6));
    }
}
