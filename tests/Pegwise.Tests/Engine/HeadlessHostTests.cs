/*
 * Tests the headless host, which runs a whole game inside a test, and the services games call:
 * addresses, audio and random numbers. For the host, Boot sets up a root, a camera and a sample
 * screen whose button plays a sound and starts a timed sequence; the tests then step frames, click
 * and read the results from the host. ContractTests uses no host: it calls the services directly
 * on the scene of its base class and moves time on with Frames.
 */
using System.Collections;
using System.Numerics;
using Pegwise.Engine;
using Random = Pegwise.Engine.Contracts.Random;

namespace Pegwise.Tests.Engine;

public class HeadlessHostTests
{
    /// <summary>A tiny screen: a start button that, when clicked, plays a sound and runs a sequence that shows a label after 0.5 s.</summary>
    private sealed class SampleScreen : Component
    {
        /// <summary>
        /// The factory in Boot sets the button and the label before the first frame. The screen
        /// uses both without a null check.
        /// </summary>
        public Button? StartButton { get; set; }
        public Label? Status { get; set; }
        /// <summary>
        /// Stays null until the button has been clicked once, which the test uses to tell a miss
        /// from a hit.
        /// </summary>
        public SequenceHandle? Reveal { get; private set; }

        /// <summary>
        /// Subscribes in Start, because the factory assigns StartButton only after it has added
        /// this component.
        /// </summary>
        protected override void Start() => StartButton!.OnClick += OnStart;

        private void OnStart()
        {
            Audio.Manager.PlaySound("click");
            // Keeps a second click from playing the sound again and starting a second sequence.
            StartButton!.IsEnabled = false;
            Reveal = StartSequence(_Reveal());
        }

        /// <summary>
        /// Runs in steps: the wait is handed to the sequence runner, and the rest follows once half
        /// a second of game time has passed. The value is set before Save, so the single save
        /// includes it.
        /// </summary>
        private IEnumerator _Reveal()
        {
            yield return new WaitSeconds(0.5f);
            Status!.Text = "Level complete";
            Preferences.Store.SetInt("Done", 1);
            Preferences.Store.Save();
        }
    }

    private static void Boot()
    {
        var root = new GameObject("UI Root").AddComponent<UIRoot>();
        var cameraObject = new GameObject("UI Camera");
        cameraObject.SetParent(root.GameObject);
        cameraObject.AddComponent<EventCamera>();
        // Only registers the factory; the screen is built when Load asks for it at the end of
        // Boot.
        Resources.Register("UserInterface/Sample", () =>
        {
            var screen = new GameObject("Sample");
            // With a height of 120 around y = -300 the button covers y from -360 to -240, so a
            // click at the origin misses it.
            var button = new GameObject("StartButton") { LocalPosition = new Vector3(0, -300, 0) };
            button.SetParent(screen);
            var face = button.AddComponent<Sprite>();
            face.Size = new Vector2(400, 120);
            button.AddComponent<TouchArea>();
            var status = new GameObject("Status");
            status.SetParent(screen);
            var sample = screen.AddComponent<SampleScreen>();
            sample.StartButton = button.AddComponent<Button>();
            sample.Status = status.AddComponent<Label>();
            sample.Status.Size = new Vector2(800, 100);
            return screen;
        });
        Resources.Load("UserInterface/Sample")!.Instantiate(cameraObject);
    }

    [Fact]
    public void ATestClicksThroughASampleScreenAndWaitsForItsSequence()
    {
        using var host = new HeadlessHost(Boot);
        // Gives the screen's Start a frame to connect the button before the first click.
        host.StepFrames(1);
        var screen = host.FindComponent<SampleScreen>()!;

        host.Click(new Vector2(0, 0)); // misses the button
        Assert.Null(screen.Reveal);

        host.Click(host.Find("StartButton")!);
        Assert.True(screen.Reveal!.IsRunning);
        Assert.Equal(new[] { "click" }, host.AudioManager.PlayedSounds);

        host.Click(host.Find("StartButton")!); // disabled now
        Assert.Single(host.AudioManager.PlayedSounds);

        // The timeout of 1 s leaves room for the wait of 0.5 s, and the result is false if the
        // sequence is still running by then.
        Assert.True(host.StepUntil(() => !screen.Reveal.IsRunning, timeoutSeconds: 1));
        host.StepFrames(1);
        Assert.True(host.IsTextDrawn("Level complete"));
        var prefs = Assert.IsType<MemoryPreferences>(host.Prefs);
        Assert.Equal(1, prefs.GetInt("Done"));
        Assert.Equal(1, prefs.SaveCount);
        Assert.Empty(host.LogLines.Errors);
    }

    [Fact]
    public void TheHostReportsItsSceneLoaded_AndUnloadingItDestroysTheScene()
    {
        var seen = new List<string>();
        // Listeners belong to the host's own context, so the boot subscribes.
        using var host = new HeadlessHost(() =>
        {
            SceneManager.SceneLoaded += name => seen.Add(name);
            _ = new GameObject("Controller");
        }, sceneName: "Main");
        // The scene is reported after the boot has run, so a listener added during the boot still
        // hears it.
        Assert.Equal(new[] { "Main" }, seen);
        Assert.False(SceneManager.Unload("Game"));
        var controller = host.Find("Controller")!;
        Assert.True(SceneManager.Unload("Main"));
        host.StepFrames(1);
        // The variable still refers to the object, so Assert.Null would not do. The engine's own
        // comparison with null tells that the object has been destroyed.
        Assert.True(controller == null);
        Assert.False(SceneManager.IsLoaded("Main"));
    }

    [Fact]
    public void TheHostRestoresTheProcessWideServicesItReplaced()
    {
        var audio = Audio.Manager;
        var store = Preferences.Store;
        var device = Device.Current;
        using (var host = new HeadlessHost(language: SystemLanguage.German))
        {
            Assert.Equal(SystemLanguage.German, Device.Current.Language);
            Assert.Same(host.AudioManager, Audio.Manager);
            host.Device.SetOrientation(DeviceOrientation.Landscape);
            Assert.Equal(DeviceOrientation.Landscape, Device.Current.Orientation);
            // Turning the device to landscape makes the long side of the screen its width.
            Assert.Equal(1920, Device.Current.ScreenWidth);
            host.Step(0.5);
            Assert.Equal(0.5, host.Elapsed, 3);
        }
        // The services noted before the host was created must be back, as the same objects and not
        // as equal copies.
        Assert.Same(audio, Audio.Manager);
        Assert.Same(store, Preferences.Store);
        Assert.Same(device, Device.Current);
    }
}

public class ContractTests : EngineTestBase
{
    [Theory]
    [InlineData("https://example.org/privacy", true)]
    [InlineData("http://example.org", true)]
    [InlineData("market://details?id=x", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("not a url", false)]
    [InlineData(null, false)]
    public void OnlyHttpAndHttpsAddressesAreOpened(string? url, bool opened)
    {
        var seen = new List<string>();
        UrlOpener.Handler = seen.Add;
        try
        {
            Assert.Equal(opened, UrlOpener.Open(url));
            Assert.Equal(opened ? 1 : 0, seen.Count);
            // A refused address, null included, never reaches the handler and logs exactly one
            // error; an accepted one logs none.
            Assert.Equal(opened ? 0 : 1, LogLines.Errors.Count());
        }
        finally
        {
            UrlOpener.Handler = null;
        }
    }

    [Fact]
    public void SilentAudioRecordsRequests_AndKnowsWhatPlays()
    {
        var audio = new SilentAudioManager { MusicEnabled = false };
        // 500 samples at 1000 a second make a clip of half a second.
        Audio.Register(new AudioClipData("ContractTests.blip", 1000, new short[500], isMusic: false));
        audio.PlayMusic("Music_Track_01");
        Assert.False(audio.IsPlaying("Music_Track_01"));
        audio.MusicEnabled = true;
        audio.PlayMusic("Music_Track_01");
        Assert.True(audio.IsPlaying("Music_Track_01"));

        // The sound is to start after 0.25 s and so to end at 0.75 s. It is silent at first,
        // playing after 20 frames (0.33 s) and over after 50 (0.83 s).
        audio.PlaySound("ContractTests.blip", 1f, 0.25f);
        Assert.False(audio.IsPlaying("ContractTests.blip"));
        Frames(20); // 0.33 s: past the delay, inside the half-second clip
        Assert.True(audio.IsPlaying("ContractTests.blip"));
        Frames(30);
        Assert.False(audio.IsPlaying("ContractTests.blip"));

        audio.SoundMuted = true;
        audio.PlaySound("ContractTests.blip");
        Assert.False(audio.IsPlaying("ContractTests.blip"));
        // A request made while muted is still recorded and counted, but marked as not audible.
        Assert.Equal(2, audio.CountOf("ContractTests.blip"));
        Assert.False(audio.Calls[^1].Audible);
    }

    [Fact]
    public void EffectsDoNotDisturbTheGamesRandomSequence()
    {
        Random.InitState(5);
        var expected = Enumerable.Range(0, 5).Select(_ => Random.Range(0, 1000)).ToList();
        // The same seed is set again and the effects run before the numbers are drawn. If they
        // took even one number from the game's generator, the five values would be shifted.
        Random.InitState(5);
        var fx = new GameObject("FX").AddComponent<ParticleEffect>();
        fx.Play();
        new GameObject("Shake").AddComponent<CameraShake>().Shake();
        Frames(5);
        Assert.Equal(expected, Enumerable.Range(0, 5).Select(_ => Random.Range(0, 1000)).ToList());
    }

    [Fact]
    public void RandomRangesAreSeedableAndStayInRange()
    {
        Random.InitState(42);
        var first = Enumerable.Range(0, 50).Select(_ => Random.Range(0, 6)).ToList();
        Random.InitState(42);
        var second = Enumerable.Range(0, 50).Select(_ => Random.Range(0, 6)).ToList();
        Assert.Equal(first, second);
        Assert.All(first, v => Assert.InRange(v, 0, 5));
        // For whole numbers the upper bound is left out: Range(0, 6) gives 0 to 5, and with this
        // seed 50 draws hit all six values.
        Assert.Equal(6, first.Distinct().Count());
        // An empty range gives its lower bound instead of failing.
        Assert.Equal(3, Random.Range(3, 3));
        Assert.All(Enumerable.Range(0, 100).Select(_ => Random.Range(-1f, 1f)), v => Assert.InRange(v, -1f, 1f));
    }
}
