/*
 * Covers the pins' setup, gems, clicks and refused pokes, and the holders that slide pins on and
 * off the board. The pin tests open a board from a level string and compare pieces with the puzzle
 * logic; the holder test builds its own object by hand and drives the tweens directly.
 */
using System.Numerics;
using Pegwise.Engine;
using Quillmark.Pegwise;
using Quillmark.Pegwise.UI;

namespace Pegwise.Tests.Board;

public sealed class PinTests : BoardTestBase
{
    [Fact]
    public void Pins_are_classed_by_index_and_their_gems_follow_what_they_can_do()
    {
        // Pin 1 (left of slot 2) faces a solid row; pin 5 (right of slot 3) an open one.
        Play("10406cbo****-EEE-EEE-EER");

        for (var i = 0; i < 24; i++)
        {
            // On this board pins 1 and 5 are Active, 0, 2, 3 and 4 Inactive, and 6 to 23 Hidden.
            // Active does not mean movable: pin 1 is Active and still shows the blocked gem.
            var expected = i is 1 or 5 ? EPinSetup.Active : i < 6 ? EPinSetup.Inactive : EPinSetup.Hidden;
            Assert.Equal(expected, PinAt(i).m_PinState);
            Assert.Equal(expected == EPinSetup.Active, PinAt(i).GameObject.ActiveSelf);
        }
        Assert.Equal(Pin.GEM_BLOCKED, PinAt(1).m_SpriteIndicator!.SpriteName);
        Assert.Equal(Pin.GEM_MOVABLE, PinAt(5).m_SpriteIndicator!.SpriteName);

        Host.Click(PinPoint(5));
        Host.Click(PinPoint(5)); // still travelling: dropped
        Assert.True(Logic.IsPinExtended(5));
        Assert.Equal(Pin.GEM_PUSHED_IN, PinAt(5).m_SpriteIndicator!.SpriteName);
        Assert.Equal(1, Sounds.Count(s => s == "Pin_Locking"));
        Host.Step(0.5);
        Assert.Equal(PinAt(5).m_RightPinOutsidePos, PinAt(5).GameObject.LocalPosition);
    }

    [Theory]
    [InlineData(1, 26f)]
    [InlineData(3, 144f)]
    public void A_pin_that_cannot_move_pokes_towards_the_block_and_says_so(int pin, float pokeX)
    {
        Play("10406cbm****-EEE-EEE-EEE");

        Host.Click(PinPoint(pin));

        // Other sounds are filtered out, so this demands exactly one error sound.
        Assert.Equal(["error"], Sounds.Where(s => s == "error"));
        var poke = PinAt(pin).m_PopOutErrorTween!;
        Assert.Equal(new Vector3(pokeX, 2f, 0f), poke.To);
        Assert.True(poke.Enabled);
        Assert.False(Logic.IsPinExtended(pin));
        Assert.Equal(Pin.GEM_BLOCKED, PinAt(pin).m_SpriteIndicator!.SpriteName);
        Host.Step(0.5);
        Assert.True(Vector3.Distance(poke.From, PinAt(pin).GameObject.LocalPosition) < 0.01f, "the poke comes back");
    }

    [Fact]
    public void A_holder_enabled_at_x_40_hides_at_minus_860_on_the_left_and_940_on_the_right()
    {
        foreach (var bLeft in new[] { true, false })
        {
            var go = new GameObject("Holder") { LocalPosition = new Vector3(40f, 7f, 0f) };
            // The object stays inactive until side and tweens are set, because enabling it is what
            // works out the positions from them and the current x.
            go.SetActive(false);
            var holder = go.AddComponent<PinContainer>();
            holder.m_Left = bLeft;
            holder.m_MoveInTween = go.AddComponent<TweenPosition>();
            holder.m_MoveOutTween = go.AddComponent<TweenPosition>();
            go.SetActive(true);

            // Both sides are worked out whichever side the holder is on: 40 - 900 = -860 and 40 +
            // 900 = 940. m_Left only decides which one MoveOut uses.
            Assert.Equal(new Vector3(-860f, 7f, 0f), holder.m_OutPositionLeft);
            Assert.Equal(new Vector3(940f, 7f, 0f), holder.m_OutPositionRight);
            Assert.Equal(0.75f, holder.m_MoveInTween.Duration);
            holder.MoveOut(bInstant: true);
            Assert.Equal(bLeft ? -860f : 940f, go.LocalPosition.X);
            holder.MoveIn();
            Host.Step(1);
            Assert.Equal(40f, go.LocalPosition.X);
        }
    }
}
