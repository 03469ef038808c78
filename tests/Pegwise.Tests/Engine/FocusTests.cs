/*
 * Tests how keyboard and gamepad focus works: which controls can take it, the order Tab follows,
 * the control an arrow picks, and how the focus and its ring answer to keys and pointer. AddButton
 * places named buttons whose clicks are collected in m_Clicks. Some tests call the functions of
 * Focus directly; others add a FocusNavigator to the camera's object, which turns key taps into
 * moves and presses. A frame is run after a scene is laid out, before the focus is looked at.
 */
using System.Numerics;
using Pegwise.Engine;

namespace Pegwise.Tests.Engine;

public sealed class FocusTests : UITestBase
{
    private readonly List<string> m_Clicks = new();

    /// <summary>
    /// The name serves both to find the button and as its entry in m_Clicks, so names should differ
    /// within a test.
    /// </summary>
    private Button AddButton(string name, float x, float y, GameObject? parent = null, float size = 100f)
    {
        var go = Touchable(name, new Vector2(x, y), size, parent: parent);
        var button = go.AddComponent<Button>();
        button.OnClick += () => m_Clicks.Add(name);
        return button;
    }

    private static string[] Names(IEnumerable<Component> controls) => controls.Select(c => c.Name).ToArray();

    /// <summary>
    /// Input shows up in the frame after it is reported, so the press and the release get a frame
    /// each. When Tap returns, the key is up again and the next tap counts as a new one.
    /// </summary>
    private static void Tap(Key key)
    {
        Input.InjectKeyDown(key);
        Frames(1);
        Input.InjectKeyUp(key);
        Frames(1);
    }

    /// <summary>Layouts of named buttons ("name x y") and their reading order.</summary>
    public static TheoryData<string[], string[]> ReadingOrders => new()
    {
        // Two rows of three; the rows' heights wobble within the tolerance.
        { ["C 300 500", "A -300 510", "B 0 480", "F 300 0", "D -300 -20", "E 0 10"], ["A", "B", "C", "D", "E", "F"] },
        // A column: top to bottom whatever the order of creation.
        { ["Low 0 -600", "High 0 600", "Mid 0 0"], ["High", "Mid", "Low"] },
        // Heights just beyond the tolerance make separate rows even when further right.
        { ["Right 300 0", "Left -300 -60"], ["Right", "Left"] },
    };

    [Theory]
    [MemberData(nameof(ReadingOrders))]
    public void Candidates_come_in_reading_order_and_tab_wraps_both_ways(string[] layout, string[] expected)
    {
        foreach (var entry in layout)
        {
            var parts = entry.Split(' ');
            AddButton(parts[0], float.Parse(parts[1]), float.Parse(parts[2]));
        }
        Frames(1);

        var order = Focus.Candidates();
        Assert.Equal(expected, Names(order));
        // Going forwards from the last control leads to the first, going backwards from the first
        // leads to the last, and with no current control the first is taken.
        Assert.Equal(expected[0], Focus.Next(order, order[^1], backwards: false)!.Name);
        Assert.Equal(expected[^1], Focus.Next(order, order[0], backwards: true)!.Name);
        Assert.Equal(expected[0], Focus.Next(order, null, backwards: false)!.Name);
    }

    [Theory]
    [InlineData(FocusDirection.Up, "North")]
    [InlineData(FocusDirection.Down, "South")]
    [InlineData(FocusDirection.Left, "West")]
    [InlineData(FocusDirection.Right, "Near")] // nearer across but a little off the line beats far on it
    public void An_arrow_goes_to_the_nearest_control_that_way_weighing_distance_aside_twice(FocusDirection direction, string expected)
    {
        var centre = AddButton("Centre", 0, 0);
        AddButton("North", 40, 400);
        AddButton("NorthFar", 0, 800);
        AddButton("South", -30, -300);
        AddButton("West", -400, 150);
        AddButton("Near", 250, 60);
        AddButton("FarOnLine", 700, 0);
        Frames(1);

        // With the distance aside counted twice, as the test's name has it, Near costs 250 + 2 *
        // 60 = 370 against 700 for FarOnLine, and North costs 400 + 2 * 40 = 480 against 800 for
        // NorthFar.
        Assert.Equal(expected, Focus.Nearest(Focus.Candidates(), centre, direction)!.Name);
    }

    [Fact]
    public void Nothing_lies_beyond_the_edge_and_a_control_far_aside_is_taken_only_when_nothing_lies_nearer_the_line()
    {
        var only = AddButton("Only", 0, 0);
        var right = AddButton("Right", 300, 0);
        AddButton("LowLeft", -40, -400);
        Frames(1);

        Assert.Null(Focus.Nearest(Focus.Candidates(), right, FocusDirection.Right));
        Assert.Null(Focus.Nearest(Focus.Candidates(), only, FocusDirection.Up));
        // LowLeft is only 40 to the left but 400 down. It is still chosen, because no other
        // control lies to the left of Only.
        Assert.Equal("LowLeft", Focus.Nearest(Focus.Candidates(), only, FocusDirection.Left)!.Name);
    }

    [Fact]
    public void Only_what_a_touch_could_reach_takes_the_focus()
    {
        // The three other buttons are each ruled out by one thing: being disabled, not being
        // focusable, or lying far off the screen.
        AddButton("Screen", 0, 0);
        AddButton("Disabled", 300, 0).IsEnabled = false;
        AddButton("Skipped", -300, 0).Focusable = false;
        AddButton("Offscreen", 0, 5000);
        Frames(1);
        Assert.Equal(["Screen"], Names(Focus.Candidates()));

        // A window with a backdrop over everything: only its own controls remain.
        var window = new GameObject("Window");
        window.SetParent(EventCamera.GameObject);
        window.AddComponent<Panel>().Depth = 10;
        // The backdrop lies on a panel of depth 10 and covers Screen, which a touch can then no
        // longer reach. Ok is added after it in the same window, so it lies above the backdrop.
        Touchable("Backdrop", Vector2.Zero, 4000, parent: window);
        AddButton("Ok", 0, -200, parent: window);
        Frames(1);
        Assert.Equal(["Ok"], Names(Focus.Candidates()));

        EventCamera.Enabled = false;
        // A camera that is switched off delivers no touches, so no control is reachable.
        Assert.Empty(Focus.Candidates());
    }

    [Fact]
    public void Keys_move_and_press_the_focus_the_first_key_only_shows_the_ring_and_the_pointer_hides_it()
    {
        EventCamera.GameObject.AddComponent<FocusNavigator>();
        AddButton("A", -200, 0);
        var b = AddButton("B", 200, 0);
        // Makes the focus start on B, although A comes first in reading order.
        b.GameObject.AddComponent<FocusDefault>();
        Frames(1);
        // Finds the ring through one of its sprites and gives null when there is none. It is
        // looked up on each call, because the ring hangs below whichever control has the focus.
        GameObject? ring() => EventCamera.GameObject.GetComponentsInChildren<Sprite>(true).FirstOrDefault(s => s.Name == "Outer0")?.GameObject.Parent;

        Assert.Equal("B", Focus.Current?.Name);
        Assert.False(Focus.RingVisible);

        Tap(Key.Tab); // shows the ring where the focus already is
        Assert.Equal("B", Focus.Current?.Name);
        Assert.True(ring()?.ActiveInHierarchy);

        Tap(Key.Left);
        Assert.Equal("A", Focus.Current?.Name);
        Assert.Same(Focus.Current!.GameObject, ring()?.Parent);
        Tap(Key.Enter);
        Tap(Key.Space);
        // Enter and Space each press the focused button once, which makes two entries for A.
        Assert.Equal(["A", "A"], m_Clicks);

        // Moving the pointer hides the ring but keeps the focus on A. That is why the first
        // gamepad key below only shows the ring, and it takes a second one to move to B.
        Input.PointerMove(new Vector2(500, 500));
        Frames(1);
        Assert.False(Focus.RingVisible);
        Assert.False(ring()?.ActiveInHierarchy ?? false);

        Tap(Key.PadRight); // the gamepad shows it again, still on A
        Assert.Equal("A", Focus.Current?.Name);
        Tap(Key.PadRight);
        Tap(Key.PadA);
        Assert.Equal(["A", "A", "B"], m_Clicks);
    }

    [Fact]
    public void A_main_answer_that_becomes_reachable_takes_the_focus_from_a_lesser_one()
    {
        EventCamera.GameObject.AddComponent<FocusNavigator>();
        var box = AddButton("Box", 0, 0);
        box.GameObject.AddComponent<FocusDefault>();
        AddButton("Other", 0, 300);
        var ok = AddButton("Ok", 0, -300);
        ok.GameObject.AddComponent<FocusDefault>().Priority = 2;
        // While it is disabled, Ok cannot take the focus despite its higher priority, so Box gets
        // it first.
        ok.IsEnabled = false;
        Frames(1);
        Assert.Equal("Box", Focus.Current?.Name);

        ok.IsEnabled = true;
        Frames(1);
        Assert.Equal("Ok", Focus.Current?.Name);

        // Once there, the player's own choice stands.
        Focus.Set(box);
        // Ok is still enabled and still has the higher priority. The frames show that the
        // navigator does not pull the focus back to it.
        Frames(2);
        Assert.Equal("Box", Focus.Current?.Name);
    }

    [Fact]
    public void Focusing_a_control_below_a_scroll_view_brings_it_into_view()
    {
        var scroll = ClippedScrollView();
        var view = scroll.GameObject;
        // Gives the view itself something to touch. Without a reachable view its clipped items
        // would not count as candidates.
        Touchable("ViewArea", Vector2.Zero, 400, parent: view);
        var content = view.AddChild("Content");
        scroll.Content = content;
        // The items stand 150 apart from y = 100 down to 100 - 5 * 150 = -650, so the last one
        // starts far below the view.
        for (var i = 0; i < 6; i++)
            AddButton("Item" + i, 0, 100 - i * 150, parent: content);
        Frames(1);

        var order = Focus.Candidates();
        Assert.Equal(6, order.Count); // clipped items count while the view is reachable
        Focus.Set(order[5]);

        // Measured after Focus.Set, which has scrolled the content by then.
        var centre = Focus.CentreOf(order[5]);
        Assert.InRange(centre.Y, -200f, 200f);
        // The position alone does not prove that the item can be seen; the hit test also takes
        // clipping and covering objects into account.
        Assert.Equal(EventCamera.HitTest(centre), order[5].GameObject);
    }

    [Fact]
    public void The_pointer_grows_an_enabled_button_it_hovers_and_asks_for_a_hand_only_over_what_it_can_press()
    {
        var button = AddButton("B", 0, 0);
        Touchable("Plain", new Vector2(300, 0));
        Frames(1);
        float Scale() => button.GameObject.LocalScale.X;

        MoveTo(Vector2.Zero);
        Assert.Equal(button.HoverScale, Scale(), 3);
        Assert.True(EventCamera.PointerWantsHand);
        Press(Vector2.Zero);
        Assert.Equal(button.PressScale, Scale(), 3); // from the resting size, not the hovered one
        Release(Vector2.Zero);
        // After the release the button rests at its plain size, although the pointer is still over
        // it.
        Assert.Equal(1f, Scale(), 3);

        MoveTo(new Vector2(300, 0));
        Assert.False(EventCamera.PointerWantsHand);
        MoveTo(Vector2.Zero);
        // Disabling takes the hover size and the hand away at once, without a frame or a pointer
        // move in between.
        button.IsEnabled = false;
        Assert.Equal(1f, Scale(), 3);
        Assert.False(EventCamera.PointerWantsHand);
    }
}
