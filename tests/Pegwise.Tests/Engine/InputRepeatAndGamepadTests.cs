/*
 * Plays input into the engine and checks what it reports frame by frame. Keys are injected
 * directly, or a gamepad state is handed to a GamepadFeed; the tests then tick the loop by 1/60 s
 * and read Input for that frame. The order of feed, tick and read matters, since pressed and
 * released edges belong to a single frame.
 */
using Pegwise.Engine;

namespace Pegwise.Tests.Engine;

public sealed class InputRepeatAndGamepadTests : EngineTestBase
{
    /// <summary>The frames (of 1/60 s, counted from 1) in which <paramref name="key"/> reads as pressed or repeating.</summary>
    private static List<int> RepeatFrames(Key key, int frames)
    {
        var seen = new List<int>();
        for (var i = 1; i <= frames; i++)
        {
            GameLoop.Tick(1.0 / 60.0);
            if (Input.GetKeyRepeat(key))
                seen.Add(i);
        }
        return seen;
    }

    [Fact]
    public void A_held_key_repeats_after_the_delay_at_the_interval_and_stops_when_released()
    {
        Input.InjectKeyDown(Key.Down);
        var seen = RepeatFrames(Key.Down, 60);

        // Down at once, then first after 0.4 s and every 0.11 s (six or seven frames) after.
        Assert.Equal(1, seen[0]);
        Assert.InRange(seen[1], 24, 25);
        // The 0.4 s delay is 24 frames and the interval 6.6, so repeats fall near frames 25, 32,
        // 38, 45, 51 and 58; a seventh would come after frame 60.
        Assert.Equal(6, seen.Count - 1);
        for (var i = 2; i < seen.Count; i++)
            Assert.InRange(seen[i] - seen[i - 1], 6, 7);
        Input.InjectKeyUp(Key.Down);
        // Forty frames outlast the 24-frame delay, so a key still taken as held would show up
        // here.
        Assert.Empty(RepeatFrames(Key.Down, 40));
    }

    [Fact]
    public void The_stick_presses_the_d_pad_outside_its_dead_zone_and_lets_go_only_well_inside()
    {
        var feed = new GamepadFeed();
        var held = new List<bool>();
        // Positive Y is down. 0.3 is too weak to press, 0.55 presses, 0.4 keeps the hold and 0.3
        // ends it; -0.6 then presses the opposite direction.
        foreach (var y in new[] { 0.3f, 0.55f, 0.4f, 0.3f, -0.6f })
        {
            feed.Feed(new GamepadState { StickY = y });
            GameLoop.Tick(1.0 / 60.0);
            held.Add(Input.GetKey(Key.PadDown));
        }
        Assert.Equal([false, true, true, false, false], held);
        Assert.True(Input.GetKey(Key.PadUp));
        Assert.Equal(InputDevice.Gamepad, Input.LastDevice);
    }

    [Fact]
    public void Buttons_pass_on_their_changes_and_a_disconnect_lets_go_of_all()
    {
        var feed = new GamepadFeed();
        var state = new GamepadState();
        state.Set(Key.PadA, true);
        state.Set(Key.PadLeft, true);
        feed.Feed(state);
        GameLoop.Tick(1.0 / 60.0);
        Assert.True(Input.GetKeyDown(Key.PadA));
        Assert.True(Input.GetKey(Key.PadLeft));

        feed.Feed(state); // no change: no second press
        GameLoop.Tick(1.0 / 60.0);
        Assert.False(Input.GetKeyDown(Key.PadA));

        feed.Disconnect();
        GameLoop.Tick(1.0 / 60.0);
        Assert.True(Input.GetKeyUp(Key.PadA));
        Assert.False(Input.GetKey(Key.PadLeft));
        Assert.Throws<ArgumentOutOfRangeException>(() => state.Set(Key.Enter, true));
    }
}
