using Pegwise.Engine;

namespace Pegwise.Desktop.Audio;

/// <summary>
/// Stands in when there is no audio device: nothing sounds, but a sound counts as playing for its
/// length and music while it runs, so the game behaves as with a device.
/// </summary>
internal sealed class SilentAudioBackend : IAudioBackend
{
    private readonly Func<double> _clock;
    private readonly List<double> _lengths = new();
    private readonly List<double> _endsAt = new();

    /// <param name="clock">Seconds of the clock that delays and lengths are measured on.</param>
    public SilentAudioBackend(Func<double> clock)
    {
        _clock = clock;
    }

    public int LoadSound(AudioClipData clip) => Add(clip.DurationSeconds);

    public int LoadMusic(AudioClipData clip) => Add(double.PositiveInfinity);

    private int Add(double length)
    {
        _lengths.Add(length);
        _endsAt.Add(double.NegativeInfinity);
        return _lengths.Count - 1;
    }

    public void PlaySound(int sound, float volume) => _endsAt[sound] = _clock() + _lengths[sound];

    public void StopSound(int sound) => _endsAt[sound] = double.NegativeInfinity;

    public bool IsSoundPlaying(int sound) => _clock() < _endsAt[sound];

    public void PlayMusic(int music, float volume, float startSeconds) => _endsAt[music] = double.PositiveInfinity;

    public void StopMusic(int music) => _endsAt[music] = double.NegativeInfinity;

    public void SetMusicVolume(int music, float volume)
    {
    }

    public bool IsMusicPlaying(int music) => _endsAt[music] > _clock();

    public void Update(int music)
    {
    }

    public void Dispose()
    {
    }
}
