/*
 * Runs games in headless hosts and checks that Time, Log, Resources, Preferences and GameLoop act
 * on the engine context of the calling flow. The tests cover two games at once, one after another,
 * tasks started with and without the caller's execution context, and a scene reset inside one
 * game. A host's context is current while the host lives and the earlier one returns on Dispose,
 * so a game's state has to be read before its host is disposed.
 */
using Pegwise.Engine;

namespace Pegwise.Tests.Engine;

/// <summary>Games side by side in one process: each engine context keeps its own scene, clock, services and registries.</summary>
public class EngineContextTests
{
    [Fact]
    public async Task Two_games_on_two_threads_at_once_each_see_only_their_own_state()
    {
        // Both games meet here twice: once after booting, so that their frames overlap, and once
        // after the last frame, so that both hosts are still open when the results are read.
        using var start = new Barrier(2);
        (int Frames, int Roots, string Log, string Stored, bool Layout) Play(string name, int frames)
        {
            using var host = new HeadlessHost(() =>
            {
                _ = new GameObject(name);
                Resources.Register("Only/" + name, () => new GameObject(name + " instance"));
            });
            start.SignalAndWait();
            for (var i = 0; i < frames; i++)
            {
                host.StepFrames(1);
                Preferences.Store.SetInt("Frames", Time.FrameCount);
                Log.Info(name);
                Thread.Yield();
            }
            start.SignalAndWait();
            // Distinct folds the log to "A" when only the game's own lines arrived; a line from
            // the other game would give "A,B". The last item asks for the resource that only the
            // other game registered.
            return (Time.FrameCount, GameLoop.RootObjects.Count, string.Join(",", host.LogLines.Lines.Select(l => l.Message).Distinct()),
                host.Prefs.GetInt("Frames").ToString(), Resources.Exists("Only/" + (name == "A" ? "B" : "A")));
        }

        // Each game blocks on the barrier, so LongRunning asks for a thread of its own instead of
        // holding one of the pool's.
        var a = Task.Factory.StartNew(() => Play("A", 30), TaskCreationOptions.LongRunning);
        var b = Task.Factory.StartNew(() => Play("B", 45), TaskCreationOptions.LongRunning);
        Assert.Equal((30, 1, "A", "30", false), await a);
        Assert.Equal((45, 1, "B", "45", false), await b);
    }

    [Fact]
    public void A_finished_game_leaves_nothing_behind_for_the_next()
    {
        var outer = EngineContext.Current;
        using (var host = new HeadlessHost(() => _ = new GameObject("Left behind")))
        {
            Assert.Same(host.Context, EngineContext.Current);
            Time.TimeScale = 0.5f;
            Resources.Register("Left/Behind", () => new GameObject());
            host.Step(1);
        }
        Assert.Same(outer, EngineContext.Current);

        using var next = new HeadlessHost();
        Assert.Empty(GameLoop.RootObjects);
        Assert.Equal(0, Time.FrameCount);
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(Resources.Exists("Left/Behind"));
        Assert.Null(next.Find("Left behind"));
    }

    [Fact]
    public async Task A_thread_that_carries_no_context_gets_a_fresh_one_and_work_a_game_starts_sees_the_game()
    {
        using var host = new HeadlessHost(() => _ = new GameObject("Here"));
        Assert.Same(host.Context, await Task.Run(() => EngineContext.Current));

        Task<EngineContext?> bareTask;
        // Task.Run normally carries the caller's execution context along, and the engine context
        // with it. The task is started inside this block but awaited after it, because the flow
        // must be restored on the thread that suppressed it and an await could resume on another.
        using (ExecutionContext.SuppressFlow())
            bareTask = Task.Run(() => GameLoop.RootObjects.Count == 0 ? EngineContext.Current : null);
        var bare = await bareTask;
        // The task returns null if it finds root objects, so this also proves that the fresh
        // context has an empty scene.
        Assert.NotNull(bare);
        Assert.NotSame(host.Context, bare);
    }

    [Fact]
    public void A_scene_reset_starts_the_clock_and_cameras_afresh_and_keeps_registrations_and_listeners()
    {
        using var host = new HeadlessHost();
        var heard = 0;
        Log.ExceptionLogged += (_, _) => heard++;
        Resources.Register("Kept", () => new GameObject("Kept"));
        new GameObject("Camera").AddComponent<Camera>();
        // Moves the clock off zero, so that the zero checked below comes from the reset.
        host.Step(1);
        Assert.NotNull(Camera.Main);

        GameLoop.Reset();

        Assert.Equal(0, Time.FrameCount);
        Assert.Null(Camera.Main);
        Assert.True(Resources.Exists("Kept"));
        // Raised after the reset, so the count of one shows that the listener added before it is
        // still subscribed.
        Log.Error("after the reset", new InvalidOperationException());
        Assert.Equal(1, heard);
    }
}
