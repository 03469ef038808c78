using Pegwise.Engine;

namespace Pegwise.Desktop.Audio;

/// <summary>Stands in when there is no audio device: nothing sounds and nothing is ever playing.</summary>
internal sealed class SilentAudioBackend : IAudioBackend
{
    private int m_Next;

    public int LoadSound(AudioClipData clip) => m_Next++;

    public int LoadMusic(AudioClipData clip) => m_Next++;

    public void PlaySound(int sound, float volume)
    {
    }

    public void StopSound(int sound)
    {
    }

    public bool IsSoundPlaying(int sound) => false;

    public void PlayMusic(int music, float volume, float startSeconds)
    {
    }

    public void StopMusic(int music)
    {
    }

    public bool IsMusicPlaying(int music) => false;

    public void Update(int music)
    {
    }

    public void Dispose()
    {
    }
}
