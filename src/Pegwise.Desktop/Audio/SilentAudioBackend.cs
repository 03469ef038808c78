using Pegwise.Engine;

namespace Pegwise.Desktop.Audio;

/// <summary>
/// Stands in when there is no audio device: nothing sounds, but a sound counts as playing for its
/// length and music while it runs, so the game behaves as with a device.
/// </summary>
internal sealed class SilentAudioBackend : IAudioBackend
{
    private readonly Func<double> m_Clock;
    private readonly List<double> m_Lengths = new();
    private readonly List<double> m_EndsAt = new();

    /// <param name="clock">Seconds of the clock that delays and lengths are measured on.</param>
    public SilentAudioBackend(Func<double> clock)
    {
        m_Clock = clock;
    }

    public int LoadSound(AudioClipData clip) => Add(clip.DurationSeconds);

    public int LoadMusic(AudioClipData clip) => Add(double.PositiveInfinity);

    private int Add(double length)
    {
        m_Lengths.Add(length);
        m_EndsAt.Add(double.NegativeInfinity);
        return m_Lengths.Count - 1;
    }

    public void PlaySound(int sound, float volume) => m_EndsAt[sound] = m_Clock() + m_Lengths[sound];

    public void StopSound(int sound) => m_EndsAt[sound] = double.NegativeInfinity;

    public bool IsSoundPlaying(int sound) => m_Clock() < m_EndsAt[sound];

    public void PlayMusic(int music, float volume, float startSeconds) => m_EndsAt[music] = double.PositiveInfinity;

    public void StopMusic(int music) => m_EndsAt[music] = double.NegativeInfinity;

    public void SetMusicVolume(int music, float volume)
    {
    }

    public bool IsMusicPlaying(int music) => m_EndsAt[music] > m_Clock();

    public void Update(int music)
    {
    }

    public void Dispose()
    {
    }
}
