/*
 * Checks the UI widgets by sending them pointer and wheel input, or by setting their values
 * directly, and reading back state, events and positions. Touchable and ClippedScrollView from the
 * base class build the objects under the event camera. Click, Press, MoveTo and Release each run a
 * frame after the input, while the wheel tests call Frames themselves. Positions are in UI units
 * with y pointing up.
 */
using System.Numerics;
using Pegwise.Engine;

namespace Pegwise.Tests.Engine;

public class WidgetTests : UITestBase
{
    [Fact]
    public void ToggleRaisesChangedOnlyOnRealChanges_AndKeepsItsGroupToOneOn()
    {
        var toggles = Enumerable.Range(0, 3).Select(i =>
        {
            // Spaced 200 apart at a size of 100, the toggles do not overlap, so a click at (200,
            // 0) can only hit T1.
            var t = Touchable("T" + i, new Vector2(i * 200, 0)).AddComponent<Toggle>();
            t.Group = 7;
            return t;
        }).ToList();
        var reports = new List<(string Name, bool Value)>();
        foreach (var t in toggles)
            t.Changed += () => reports.Add((Toggle.Current!.Name, Toggle.Current.Value));

        toggles[0].Value = true;
        toggles[0].Value = true;
        // The second assignment changed nothing and must not report.
        Assert.Equal(new[] { ("T0", true) }, reports);

        Click(new Vector2(200, 0));
        // The old toggle reports off before the new one reports on.
        Assert.Equal(new[] { ("T0", true), ("T0", false), ("T1", true) }, reports);
        Assert.Equal(new[] { false, true, false }, toggles.Select(t => t.Value));

        Frames(30);
        Click(new Vector2(200, 0)); // the one that is on stays on
        Assert.True(toggles[1].Value);
        Assert.Equal(3, reports.Count);
        // Current is valid only while Changed is being raised.
        Assert.Null(Toggle.Current);
    }

    [Fact]
    public void UngroupedToggleFlipsOnEveryClick_AndDrivesItsCheckmark()
    {
        var go = Touchable("Mute", Vector2.Zero);
        var check = new GameObject("Check");
        check.SetParent(go);
        var toggle = go.AddComponent<Toggle>();
        toggle.Checkmark = check.AddComponent<Sprite>();
        Click(Vector2.Zero);
        Assert.True(toggle.Value);
        Assert.Equal(1f, toggle.Checkmark.Alpha);
        // Puts half a second between two clicks on the same spot.
        Frames(30);
        Click(Vector2.Zero);
        Assert.False(toggle.Value);
        Assert.Equal(0f, toggle.Checkmark.Alpha);
    }

    [Fact]
    public void ProgressBarFillsItsForeground_AndNotifiesOnChange()
    {
        var bar = new GameObject("Bar").AddComponent<ProgressBar>();
        bar.Foreground = bar.GameObject.AddComponent<Sprite>();
        var changes = 0;
        bar.Changed += () => changes++;
        bar.Value = 0.25f;
        bar.Value = 0.25f;
        bar.SetValue(0.5f, notify: false);
        bar.Value = 7f;
        // Only 0 to 0.25 and 0.5 to 7 count: the repeated value is no change, and SetValue was
        // told to stay silent.
        Assert.Equal(2, changes);
        // 7 is clamped to 1 before it reaches the sprite.
        Assert.Equal(1f, bar.Foreground.FillAmount);
    }

    [Fact]
    public void GridPlacesActiveChildrenInRows()
    {
        var grid = new GameObject("Grid").AddComponent<Grid>();
        grid.CellWidth = 100;
        grid.CellHeight = 50;
        grid.MaxPerLine = 2;
        var children = Enumerable.Range(0, 4).Select(i =>
        {
            var c = new GameObject("C" + i);
            c.SetParent(grid.GameObject);
            return c;
        }).ToList();
        // An inactive child takes no cell, so C2 moves up into the second one and C3 starts the
        // next row, 50 lower.
        children[1].SetActive(false);
        grid.Reposition();
        Assert.Equal(new Vector3(0, 0, 0), children[0].LocalPosition);
        Assert.Equal(new Vector3(100, 0, 0), children[2].LocalPosition);
        Assert.Equal(new Vector3(0, -50, 0), children[3].LocalPosition);
    }

    [Fact]
    public void DragObjectMovesItsTargetInTheParentsSpace_AndLeavesItWhereReleased()
    {
        var parent = new GameObject("Board") { LocalScale = new Vector3(2, 2, 1) };
        parent.SetParent(EventCamera.GameObject);
        var block = Touchable("Block", Vector2.Zero, parent: parent);
        block.AddComponent<DragObject>();

        Press(Vector2.Zero);
        MoveTo(new Vector2(40, 0));
        MoveTo(new Vector2(100, 20));
        Release(new Vector2(100, 20));
        // Extra frames would reveal any drift or snapping back after the release.
        Frames(10);
        // The pointer travelled (100, 20), which is (50, 10) inside a parent of scale 2. The
        // distance covered by the first move counts too.
        Assert.Equal(new Vector3(50, 10, 0), block.LocalPosition);
    }

    [Fact]
    public void ScrollViewScrollsByDragAndWheel_WithinBounds_AndItsButtonsDoNotClickAfterADrag()
    {
        var scroll = ClippedScrollView();
        var view = scroll.GameObject;
        // Without this the content could glide on after the release and miss the exact positions
        // below.
        scroll.Momentum = false;
        var content = new GameObject("Content");
        content.SetParent(view);
        var clicks = 0;
        for (var i = 0; i < 10; i++)
        {
            var b = Touchable("Item" + i, new Vector2(0, 150 - i * 100), parent: content);
            b.AddComponent<Button>().OnClick += () => clicks++;
        }
        // Content spans y 200 .. -800; the view shows 200 .. -200.
        scroll.ResetPosition();
        Assert.Equal(0f, content.LocalPosition.Y, 3);

        Press(new Vector2(0, 0));
        MoveTo(new Vector2(0, 50));
        MoveTo(new Vector2(0, 300));
        Release(new Vector2(0, 300));
        // The drag moves the content one to one, 300 units up, and the release over a button does
        // not click it.
        Assert.Equal(300f, content.LocalPosition.Y, 3);
        Assert.Equal(0, clicks);

        Input.Scroll(Vector2.Zero, -10);
        Frames(1);
        // The content is 1000 units tall and the view 400, so scrolling stops at 1000 - 400 = 600
        // however far the wheel turns.
        Assert.Equal(600f, content.LocalPosition.Y, 3); // the bottom of the content stops at the bottom of the view
        Input.Scroll(Vector2.Zero, 100);
        Frames(1);
        Assert.Equal(0f, content.LocalPosition.Y, 3);

        // After scrolling back, Item0 is at y 150 again; a click without a drag must still get
        // through.
        Click(new Vector2(0, 150));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void TheWheelReachesOnlyScrollViewsOfTheFrontWindowOrScreen()
    {
        // A screen with a list whose empty rows have no touch area, and a modal window in front with a backdrop.
        var screen = new GameObject("Screen");
        screen.SetParent(EventCamera.GameObject);
        screen.AddComponent<Panel>().Depth = 0;
        var scroll = ClippedScrollView(screen, depth: 1);
        var view = scroll.GameObject;
        scroll.Momentum = false;
        var content = new GameObject("Content");
        content.SetParent(view);
        for (var i = 0; i < 10; i++)
        {
            var row = new GameObject("Row" + i) { LocalPosition = new Vector3(0, 150 - i * 100, 0) };
            row.SetParent(content);
            row.AddComponent<Sprite>().Size = new Vector2(100, 100);
        }
        scroll.ResetPosition();

        var window = new GameObject("Window");
        window.SetParent(EventCamera.GameObject);
        window.AddComponent<Panel>().Depth = 100;
        // At 5000 units the backdrop covers the whole list, and its panel depth of 100 puts it in
        // front of depths 0 and 1.
        Touchable("Backdrop", Vector2.Zero, size: 5000, parent: window);

        Input.Scroll(Vector2.Zero, -1);
        Frames(1);
        // The list must not scroll although the pointer is over it, because the window in front
        // owns that point.
        Assert.Equal(0f, content.LocalPosition.Y, 3);

        // With the window inactive, the same wheel input at the same point must reach the list,
        // even though its rows have no touch area.
        window.SetActive(false);
        Input.Scroll(Vector2.Zero, -1);
        Frames(1);
        Assert.True(content.LocalPosition.Y > 0f, "with nothing in front the list scrolls");
    }

    [Fact]
    public void CameraShakeOffsetsItsTargetAndPutsItBack()
    {
        var shake = Root.GameObject.AddComponent<CameraShake>();
        shake.Duration = 0.2f;
        shake.Shake();
        // Two of the 12 frames that 0.2 s last, so the shake is still under way.
        Frames(2);
        Assert.NotEqual(Vector3.Zero, Root.GameObject.LocalPosition);
        Frames(20);
        Assert.False(shake.IsShaking);
        // The offset must be removed completely, or repeated shakes would push the root away.
        Assert.Equal(Vector3.Zero, Root.GameObject.LocalPosition);
    }
}
