/*
 * Covers the controller's ad timer, its static Instance and its camera lookup. Controllers are
 * created through the base class, which runs their creation hooks at once, whereas Start waits for
 * the first frame and resets the timer. Tests that need a preset timer therefore step no frames,
 * and tests that measure time account for that reset.
 */
using Pegwise.Engine;
using Quillmark.Pegwise;
using Quillmark.Pegwise.Gameplay;

namespace Pegwise.Tests.Game;

public sealed class GameControllerTests : GameTestBase
{
    /// <summary>
    /// The threshold is 90 and inclusive. Resetting must make the answer false whatever the timer
    /// held before.
    /// </summary>
    [Theory]
    [InlineData(89.9f, false)]
    [InlineData(90f, true)]
    [InlineData(120f, true)]
    public void It_is_time_for_an_ad_once_the_timer_reaches_the_threshold(float timer, bool expected)
    {
        var controller = Create<GameController>("GameController");
        controller.m_AdTimer = timer;

        Assert.Equal(expected, GameController.TimeForAd());
        GameController.ResetAdTimer();
        Assert.False(GameController.TimeForAd());
    }

    [Fact]
    public void The_ad_timer_runs_on_real_time_from_the_start_even_when_game_time_stands_still()
    {
        var controller = Create<GameController>("GameController");
        Assert.Same(controller, GameController.Instance);
        controller.m_AdTimer = 50f;

        Time.TimeScale = 0f;
        // Sixty headless frames add up to about one second, although the time scale is 0.
        Host.StepFrames(60);

        // Start set it back to 0 before the first frame counted.
        Assert.InRange(controller.m_AdTimer, 0.99f, 1.01f);
    }

    [Theory]
    [InlineData(0.25, 40)] // slow frames, beyond the 0.1 s a frame is clamped to
    [InlineData(5.0, 2)]   // a stalled window
    public void The_ad_timer_counts_long_frames_in_full(double frameSeconds, int frames)
    {
        var controller = Create<GameController>("GameController");
        // A tick of zero length lets Start do its reset before any time is counted.
        GameLoop.Tick(0.0); // Start

        for (var i = 0; i < frames; i++)
            GameLoop.Tick(frameSeconds);

        // Both rows expect about 10 seconds. With frames clamped to 0.1 s they would reach only 4
        // and 0.2.
        Assert.InRange(controller.m_AdTimer, frameSeconds * frames - 0.01, frameSeconds * frames + 0.01);
    }

    [Fact]
    public void A_later_controller_replaces_the_earlier_one_and_hands_out_its_wired_catalogue()
    {
        Create<GameController>("First");
        var catalogue = Create<LevelManager>("LevelManager");
        // The catalogue is wired before the creation hooks run, so it is in place when the second
        // controller becomes Instance.
        var second = Create<GameController>("Second", c => c.m_LevelManager = catalogue);

        Assert.Same(second, GameController.Instance);
        Assert.Same(catalogue, GameController.GetLevelManager());
    }

    [Fact]
    public void The_game_camera_is_found_by_name()
    {
        var controller = Create<GameController>("GameController");
        GameController.InitGameController();
        Assert.Null(controller.m_GameCamera);

        // The camera sits below a parent, so the search has to reach child objects. It is repeated
        // explicitly because the first call ran before the camera existed.
        var parent = new GameObject("UI");
        var cameraObject = new GameObject("GameCamera");
        cameraObject.SetParent(parent);
        var camera = cameraObject.AddComponent<Camera>();
        GameController.InitGameController();
        Assert.Same(camera, controller.m_GameCamera);
    }
}
