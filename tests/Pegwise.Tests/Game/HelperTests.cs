/*
 * Checks small gameplay helpers: random picks and removals on lists, timed destruction, a timed
 * stop of a particle emitter, the mark that keeps an object across scenes, and the depth effects
 * take from a widget. The list tests call the helpers directly and rely on many repetitions. The
 * others build objects, set their fields before time moves, then advance game time with Host.Step
 * or GameLoop.Tick and assert on the state that results.
 */
using Pegwise.Engine;

namespace Pegwise.Tests.Game;

public sealed class HelperTests : GameTestBase
{
    /// <summary>
    /// Shared by the tests of this class, so a pick that removed an element would disturb later
    /// picks; the count check below guards that.
    /// </summary>
    private static readonly List<string> FIVE = ["a", "b", "c", "d", "e"];

    [Fact]
    public void Picks_come_from_the_allowed_indices_and_leave_the_list_alone()
    {
        var seen = new HashSet<string>();
        for (var i = 0; i < 200; i++)
        {
            // The argument is an exclusive upper bound: 2 allows indices 0 and 1, so only "a" and
            // "b" may turn up.
            seen.Add(FIVE.PickRandom(2)!);
            Assert.Equal("a", FIVE.PickRandom(0));
            // A bound beyond the end of the list is tolerated: with one element, 2 still picks
            // index 0.
            Assert.Equal("x", new List<string> { "x" }.PickRandom(2));
            Assert.Equal("x", new List<string> { "x" }.PickRandom());
        }
        Assert.Equal(["a", "b"], seen.Order());
        Assert.Equal(5, FIVE.Count);
        // With even odds, the chance that one of five elements is missing after 200 picks is about
        // 5 * 0.8^200, far too small to make the test flaky.
        Assert.Equal(5, Enumerable.Range(0, 200).Select(_ => FIVE.PickRandom()).Distinct().Count());
    }

    [Fact]
    public void An_empty_list_gives_the_default_value()
    {
        Assert.Equal(0, new List<int>().PickRandom());
        Assert.Equal(0, new List<int>().PickRandom(3));
        Assert.Null(new List<string>().PickRandom());
        var empty = new List<int>();
        Assert.Equal(0, empty.RemoveRandom());
        Assert.Empty(empty);
    }

    [Fact]
    public void Removing_three_times_from_three_returns_each_element_once()
    {
        var list = new List<int> { 1, 2, 3 };
        // The initialiser runs left to right, and each call shrinks the list before the next one
        // picks.
        var removed = new[] { list.RemoveRandom(), list.RemoveRandom(), list.RemoveRandom() };
        Assert.Equal([1, 2, 3], removed.Order());
        Assert.Empty(list);
    }

    [Fact]
    public void A_zero_destruction_time_removes_the_object_in_the_first_frame_in_which_time_advances()
    {
        var timed = Create<TimedDestruction>("Effect", t => t.m_DestructionTime = 0f);

        // A frame without elapsed time must not count, even though the delay of 0 has already been
        // reached.
        GameLoop.Tick(0);
        Assert.False(timed.GameObject.IsDestroyed);
        GameLoop.Tick(1.0 / 60.0);
        Assert.True(timed.GameObject.IsDestroyed);
    }

    [Fact]
    public void The_destruction_waits_for_its_delay_in_game_time()
    {
        var timed = Create<TimedDestruction>("Effect", t => t.m_DestructionTime = 0.5f);
        Host.Step(0.45);
        Assert.False(timed.GameObject.IsDestroyed);
        // The steps add up: 0.45 is short of the 0.5 delay, 0.55 is past it.
        Host.Step(0.1);
        Assert.True(timed.GameObject.IsDestroyed);
    }

    [Fact]
    public void The_emitter_is_stopped_after_each_delay()
    {
        var go = new GameObject("Sparks");
        var effect = go.AddComponent<ParticleEffect>();
        effect.EmissionRate = 60f;
        effect.Loop = true;
        effect.Lifetime = 0.05f;
        var disable = go.AddComponent<TimedEmitterDisable>();
        disable.m_DisableTime = 0.2f;
        effect.Play();

        Host.Step(0.15);
        Assert.True(effect.IsPlaying);
        // The total goes from 0.15, below the 0.2 delay, to 0.30, above it.
        Host.Step(0.15);
        Assert.False(effect.IsPlaying);

        // The countdown runs again: a restarted emitter is stopped at the next expiry.
        effect.Play();
        // With expiries near 0.2 and 0.4, the total of 0.35 still finds the emitter playing, and
        // 0.60 finds it stopped.
        Host.Step(0.05);
        Assert.True(effect.IsPlaying);
        Host.Step(0.25);
        Assert.False(effect.IsPlaying);
    }

    [Fact]
    public void Dont_destroy_on_load_marks_its_object()
    {
        var keeper = Create<DontDestroyOnLoad>("Music");
        Assert.True(keeper.GameObject.KeptAcrossScenes);
        Assert.False(new GameObject("Other").KeptAcrossScenes);
    }

    /// <summary>
    /// The offset is one step from the widget's depth: BACK subtracts 1 and FRONT adds 1.
    /// </summary>
    [Theory]
    [InlineData(RenderQueueModifier.RenderType.BACK, 3000, 2999)]
    [InlineData(RenderQueueModifier.RenderType.FRONT, 3000, 3001)]
    public void The_effects_follow_their_widget_just_in_front_or_behind(RenderQueueModifier.RenderType type, int widgetDepth, int expected)
    {
        var root = new GameObject("UI Root");
        root.AddComponent<UIRoot>();
        var widget = new GameObject("Panel Sprite");
        widget.SetParent(root);
        var sprite = widget.AddComponent<Sprite>();
        sprite.Depth = widgetDepth;
        var holder = new GameObject("Effects");
        holder.SetParent(root);
        var modifier = holder.AddComponent<RenderQueueModifier>();
        modifier.m_target = sprite;
        modifier.m_type = type;
        var child = new GameObject("Sparks");
        child.SetParent(holder);
        var effect = child.AddComponent<ParticleEffect>();

        Host.Step(0.05);
        Assert.Equal(expected, effect.Depth);

        // Added later: picked up only by Init, and given the depth at the next change.
        var late = new GameObject("Late");
        late.SetParent(holder);
        var lateEffect = late.AddComponent<ParticleEffect>();
        modifier.Init();
        sprite.Depth = widgetDepth + 10;
        Host.Step(0.05);
        Assert.Equal(expected + 10, lateEffect.Depth);

        // A widget that is not drawn leaves the depths as they are.
        sprite.Enabled = false;
        // Following this depth would give -1 or 1, so a value still at 2999 + 10 or 3001 + 10
        // shows that the change was ignored.
        sprite.Depth = 0;
        Host.Step(0.05);
        Assert.Equal(expected + 10, effect.Depth);
    }
}
