/*
 * Drives DesktopAudioManager with a hand-moved clock and a backend that records what would reach
 * the device. The constructor gives manager and backend the same clock, m_Now, and registers the
 * test clips in the process-wide clip table, which is why the class joins the GlobalContent
 * collection. A test makes requests, calls Advance to move the time and let the manager act, then
 * checks Calls for the device traffic and IsPlaying for the resulting state. xUnit builds a new
 * instance for each test, so the clock starts at zero and the call list empty.
 */
using Pegwise.Desktop.Audio;
using Pegwise.Engine;

namespace Pegwise.Desktop.Tests;

[Collection(GlobalContent.NAME)]
public class AudioManagerTests
{
    /// <summary>Records what reaches the device; a sound plays for its clip's length on the test clock.</summary>
    private sealed class RecordingBackend(Func<double> clock) : IAudioBackend
    {
        /// <summary>
        /// Hands out the handles and decides from the clock when a sound has ended; the wrapper
        /// only adds the recording.
        /// </summary>
        private readonly SilentAudioBackend m_Timing = new(clock);

        public List<string> Calls { get; } = new();

        public int LoadSound(AudioClipData clip)
        {
            Calls.Add("load sound " + clip.Id);
            return m_Timing.LoadSound(clip);
        }

        public int LoadMusic(AudioClipData clip)
        {
            Calls.Add("load music " + clip.Id);
            return m_Timing.LoadMusic(clip);
        }

        public void PlaySound(int sound, float volume)
        {
            Calls.Add($"play {sound} {volume}");
            m_Timing.PlaySound(sound, volume);
        }

        public void StopSound(int sound)
        {
            Calls.Add($"stop {sound}");
            m_Timing.StopSound(sound);
        }

        /// <summary>
        /// Queries are not recorded, so however often the manager polls, Calls holds commands only.
        /// </summary>
        public bool IsSoundPlaying(int sound) => m_Timing.IsSoundPlaying(sound);

        public void PlayMusic(int music, float volume, float startSeconds)
        {
            Calls.Add($"music {music} {volume} from {startSeconds}");
            m_Timing.PlayMusic(music, volume, startSeconds);
        }

        public void StopMusic(int music)
        {
            Calls.Add($"stop music {music}");
            m_Timing.StopMusic(music);
        }

        /// <summary>
        /// Recorded but not passed on, since timing does not depend on volume.
        /// </summary>
        public void SetMusicVolume(int music, float volume) => Calls.Add($"music volume {music} {volume}");

        public bool IsMusicPlaying(int music) => m_Timing.IsMusicPlaying(music);

        public void Update(int music)
        {
        }

        public void Dispose()
        {
        }
    }

    private double m_Now;
    private readonly RecordingBackend m_Backend;
    private readonly DesktopAudioManager m_Manager;

    public AudioManagerTests()
    {
        // The lambda reads the field at each call, so a later change to m_Now is seen by the
        // backend and the manager alike.
        m_Backend = new RecordingBackend(() => m_Now);
        m_Manager = new DesktopAudioManager(m_Backend, () => m_Now);
        Engine.Contracts.Audio.Register(new AudioClipData("test.click", 1000, new short[500], isMusic: false));   // 0.5 s
        // 4000 samples at 1000 per second last 4 s, longer than any test lets its clock run.
        Engine.Contracts.Audio.Register(new AudioClipData("test.tune", 1000, new short[4000], isMusic: true));
        Engine.Contracts.Audio.Register(new AudioClipData("test.other", 1000, new short[4000], isMusic: true));
    }

    /// <summary>
    /// The clock has to move before Update, which is where waiting requests that have come due are
    /// started.
    /// </summary>
    private void Advance(double seconds)
    {
        m_Now += seconds;
        m_Manager.Update();
    }

    [Fact]
    public void DelayedSoundStartsWhenItsTimeComesOnTheClock()
    {
        m_Manager.PlaySound("test.click", 0.5f, delay: 1f);
        Advance(0.9);
        Assert.DoesNotContain(m_Backend.Calls, c => c.StartsWith("play"));
        Assert.False(m_Manager.IsPlaying("test.click"));
        // The clock reaches 1.1 s, past the 1 s delay, so this update starts the sound.
        Advance(0.2);
        Assert.Contains("play 0 0.5", m_Backend.Calls);
        Assert.True(m_Manager.IsPlaying("test.click"));
        // Started at 1.1 s, the 0.5 s clip ends at 1.6 s; the clock now stands at 1.7 s.
        Advance(0.6);
        Assert.False(m_Manager.IsPlaying("test.click"));
    }

    [Fact]
    public void MutingStopsPlayingSoundsAndDropsWaitingOnesAtOnce()
    {
        m_Manager.PlaySound("test.click");
        m_Manager.PlaySound("test.click", 1f, delay: 0.2f);
        m_Manager.SoundMuted = true;
        Assert.False(m_Manager.IsPlaying("test.click"));
        Assert.Contains("stop 0", m_Backend.Calls);
        m_Manager.PlaySound("test.click");
        Advance(1);
        // One play from three requests: the delayed one would have come due at 0.2 s had muting
        // merely held it back, and the one made while muted is discarded.
        Assert.Single(m_Backend.Calls, c => c.StartsWith("play"));

        m_Manager.SoundMuted = false;
        m_Manager.PlaySound("test.click");
        Assert.True(m_Manager.IsPlaying("test.click"));
    }

    [Fact]
    public void TheVolumesScaleEveryRequestAndTheMusicFollowsAtOnce()
    {
        m_Manager.SoundVolume = 0.5f;
        m_Manager.PlaySound("test.click", 0.8f);
        // Request times master volume: 0.8 × 0.5 = 0.4.
        Assert.Contains("play 0 0.4", m_Backend.Calls);

        m_Manager.PlayMusic("test.tune", 0.8f);
        m_Manager.MusicVolume = 0.25f;
        // 0.8 × 0.25 = 0.2, sent without an Advance in between. The handle is 1 because the click
        // was loaded first and took 0.
        Assert.Equal("music volume 1 0.2", m_Backend.Calls[^1]);
        // NaN would spread through every product, so the setter has to replace it with full
        // volume.
        m_Manager.MusicVolume = float.NaN;
        Assert.Equal(1f, m_Manager.MusicVolume);
    }

    [Fact]
    public void MusicFollowsTheMusicSwitch()
    {
        m_Manager.PlayMusic("test.tune", 0.8f, startTime: 1.5f);
        Assert.True(m_Manager.IsPlaying("test.tune"));
        Assert.Contains(m_Backend.Calls, c => c.EndsWith("0.8 from 1.5"));

        // Another track replaces it.
        m_Manager.PlayMusic("test.other");
        Assert.False(m_Manager.IsPlaying("test.tune"));
        Assert.True(m_Manager.IsPlaying("test.other"));

        m_Manager.MusicEnabled = false;
        Assert.False(m_Manager.IsPlaying("test.other"));
        // A request made while music is off is forgotten, not kept for later; the end of the test
        // relies on that.
        m_Manager.PlayMusic("test.tune");
        Assert.False(m_Manager.IsPlaying("test.tune"));

        // Enabling starts nothing by itself.
        m_Manager.MusicEnabled = true;
        // Gives Update a chance to start a remembered track, if there were one.
        Advance(1);
        Assert.False(m_Manager.IsPlaying("test.tune") || m_Manager.IsPlaying("test.other"));
    }

    [Fact]
    public void DelayedMusicIsDroppedWhenMusicIsSwitchedOffMeanwhile()
    {
        // Shows first that delayed music does start while the switch is on, so the silence below
        // is due to the switch.
        m_Manager.PlayMusic("test.tune", delay: 0.5f);
        Advance(0.6);
        Assert.True(m_Manager.IsPlaying("test.tune"));

        // Due at 1.1 s; the switch goes off at 0.6 s and the clock then runs to 1.6 s.
        m_Manager.PlayMusic("test.other", delay: 0.5f);
        m_Manager.MusicEnabled = false;
        Advance(1);
        Assert.False(m_Manager.IsPlaying("test.other"));
    }

    [Fact]
    public void UnknownOrMismatchedIdsStaySilentAndAreLoggedOnce()
    {
        var sink = new ListSink();
        // The sink is static, so it is put back even when a call throws.
        var previous = Log.Sink;
        Log.Sink = sink;
        try
        {
            m_Manager.PlaySound("test.nothing");
            m_Manager.PlaySound("test.nothing");
            m_Manager.PlaySound("test.tune");
            m_Manager.PlayMusic("test.click");
        }
        finally
        {
            Log.Sink = previous;
        }
        // Four requests give three lines: the repeated unknown id is logged once, and each clip of
        // the wrong kind once.
        Assert.Equal(3, sink.Lines.Count);
        Assert.Contains(sink.Lines, l => l.Contains("'test.nothing' is not registered"));
        Assert.DoesNotContain(m_Backend.Calls, c => c.StartsWith("play") || c.StartsWith("music"));
    }

    private sealed class ListSink : ILogSink
    {
        public List<string> Lines { get; } = new();

        public void Write(LogLevel level, string message) => Lines.Add(message);
    }
}
