using Pegwise.Engine;

namespace Pegwise.Desktop.Audio;

/// <summary>The device side of the audio manager: loaded clips addressed by handle.</summary>
internal interface IAudioBackend : IDisposable
{
    /// <summary>Loads a sound effect that can play several times at once; returns its handle.</summary>
    int LoadSound(AudioClipData clip);

    /// <summary>Loads a looping music track; returns its handle.</summary>
    int LoadMusic(AudioClipData clip);

    void PlaySound(int sound, float volume);

    void StopSound(int sound);

    bool IsSoundPlaying(int sound);

    void PlayMusic(int music, float volume, float startSeconds);

    void StopMusic(int music);

    /// <summary>Changes the volume of a playing (or the next) run of the music.</summary>
    void SetMusicVolume(int music, float volume);

    bool IsMusicPlaying(int music);

    /// <summary>Keeps the playing music fed; once a frame.</summary>
    void Update(int music);
}
