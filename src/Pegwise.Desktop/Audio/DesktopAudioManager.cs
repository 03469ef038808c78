using Pegwise.Engine;

namespace Pegwise.Desktop.Audio;

/// <summary>
/// The game's audio manager on the desktop. Clips registered with the engine are loaded on first
/// use; delayed requests wait on the engine's unscaled clock and start in the frame they fall due.
/// Muting stops the playing sounds and drops the waiting ones at once; disabling music stops the
/// track at once. The sound and music volumes scale every request; a change of the music volume reaches
/// the playing track at once.
/// </summary>
internal sealed class DesktopAudioManager : IAudioManager, IDisposable
{
    /// <summary>The start of the line logged whenever a piece of music starts.</summary>
    public const string MUSIC_LOG = "Music: ";

    private readonly struct Pending(string id, bool isMusic, float volume, float startTime, double dueAt)
    {
        public readonly string Id = id;
        public readonly bool IsMusic = isMusic;
        public readonly float Volume = volume;
        public readonly float StartTime = startTime;
        public readonly double DueAt = dueAt;
    }

    private readonly IAudioBackend m_Backend;
    private readonly Func<double> m_Clock;
    private readonly Dictionary<string, int> m_Sounds = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> m_Music = new(StringComparer.Ordinal);
    private readonly HashSet<string> m_ReportedUnknown = new(StringComparer.Ordinal);
    private readonly List<Pending> m_Pending = new();
    private readonly List<int> m_PlayedSounds = new();
    private string? m_CurrentMusic;
    private bool m_SoundMuted;
    private bool m_MusicEnabled = true;
    private float m_SoundVolume = 1f;
    private float m_MusicVolume = 1f;

    /// <summary>The playing track's own volume, before the music volume.</summary>
    private float m_CurrentMusicVolume;

    /// <param name="clock">The engine's clock in seconds, on which delays are counted.</param>
    public DesktopAudioManager(IAudioBackend backend, Func<double> clock)
    {
        m_Backend = backend;
        m_Clock = clock;
    }

    public bool SoundMuted
    {
        get => m_SoundMuted;
        set
        {
            m_SoundMuted = value;
            if (!value)
                return;
            m_Pending.RemoveAll(p => !p.IsMusic);
            foreach (var sound in m_PlayedSounds)
                m_Backend.StopSound(sound);
            m_PlayedSounds.Clear();
        }
    }

    public float SoundVolume
    {
        get => m_SoundVolume;
        set => m_SoundVolume = Math.Clamp(float.IsFinite(value) ? value : 1f, 0f, 1f);
    }

    public float MusicVolume
    {
        get => m_MusicVolume;
        set
        {
            m_MusicVolume = Math.Clamp(float.IsFinite(value) ? value : 1f, 0f, 1f);
            if (m_CurrentMusic != null)
                m_Backend.SetMusicVolume(m_Music[m_CurrentMusic], m_CurrentMusicVolume * m_MusicVolume);
        }
    }

    public bool MusicEnabled
    {
        get => m_MusicEnabled;
        set
        {
            m_MusicEnabled = value;
            if (value)
                return;
            m_Pending.RemoveAll(p => p.IsMusic);
            StopMusic();
        }
    }

    public void PlaySound(string id, float volume = 1f, float delay = 0f)
    {
        if (m_SoundMuted || !TryGetSound(id, out var sound))
            return;
        if (delay > 0)
            m_Pending.Add(new Pending(id, false, volume, 0f, m_Clock() + delay));
        else
            StartSound(sound, volume);
    }

    public void PlayMusic(string id, float volume = 1f, float delay = 0f, float startTime = 0f)
    {
        if (!m_MusicEnabled || !TryGetMusic(id, out var music))
            return;
        m_Pending.RemoveAll(p => p.IsMusic);
        if (delay > 0)
            m_Pending.Add(new Pending(id, true, volume, startTime, m_Clock() + delay));
        else
            StartMusic(id, music, volume, startTime);
    }

    public bool IsPlaying(string id)
    {
        if (m_Sounds.TryGetValue(id, out var sound) && m_Backend.IsSoundPlaying(sound))
            return true;
        return id == m_CurrentMusic && m_Music.TryGetValue(id, out var music) && m_Backend.IsMusicPlaying(music);
    }

    /// <summary>Starts what has fallen due and keeps the music fed; once a frame.</summary>
    public void Update()
    {
        if (m_Pending.Count > 0)
        {
            var now = m_Clock();
            for (var i = 0; i < m_Pending.Count; i++)
            {
                var pending = m_Pending[i];
                if (pending.DueAt > now)
                    continue;
                m_Pending.RemoveAt(i--);
                if (pending.IsMusic)
                    StartMusic(pending.Id, m_Music[pending.Id], pending.Volume, pending.StartTime);
                else
                    StartSound(m_Sounds[pending.Id], pending.Volume);
            }
        }
        if (m_CurrentMusic != null)
            m_Backend.Update(m_Music[m_CurrentMusic]);
        for (var i = m_PlayedSounds.Count - 1; i >= 0; i--)
        {
            if (!m_Backend.IsSoundPlaying(m_PlayedSounds[i]))
                m_PlayedSounds.RemoveAt(i);
        }
    }

    private void StartSound(int sound, float volume)
    {
        m_Backend.PlaySound(sound, Math.Clamp(volume, 0f, 1f) * m_SoundVolume);
        if (!m_PlayedSounds.Contains(sound))
            m_PlayedSounds.Add(sound);
    }

    private void StartMusic(string id, int music, float volume, float startTime)
    {
        StopMusic();
        m_CurrentMusicVolume = Math.Clamp(volume, 0f, 1f);
        m_Backend.PlayMusic(music, m_CurrentMusicVolume * m_MusicVolume, Math.Max(0f, startTime));
        m_CurrentMusic = id;
        Log.Info($"{MUSIC_LOG}{id} (playing: {m_Backend.IsMusicPlaying(music)})");
    }

    private void StopMusic()
    {
        if (m_CurrentMusic != null)
            m_Backend.StopMusic(m_Music[m_CurrentMusic]);
        m_CurrentMusic = null;
    }

    private bool TryGetSound(string id, out int sound)
    {
        if (m_Sounds.TryGetValue(id, out sound))
            return true;
        var clip = Engine.Contracts.Audio.GetClip(id);
        if (clip == null || clip.IsMusic)
            return Unknown(id, clip == null ? "is not registered" : "is music, not a sound");
        sound = m_Backend.LoadSound(clip);
        m_Sounds[id] = sound;
        return true;
    }

    private bool TryGetMusic(string id, out int music)
    {
        if (m_Music.TryGetValue(id, out music))
            return true;
        var clip = Engine.Contracts.Audio.GetClip(id);
        if (clip == null || !clip.IsMusic)
            return Unknown(id, clip == null ? "is not registered" : "is a sound, not music");
        music = m_Backend.LoadMusic(clip);
        m_Music[id] = music;
        return true;
    }

    private bool Unknown(string id, string why)
    {
        if (m_ReportedUnknown.Add(id))
            Log.Warning($"Audio '{id}' {why}; it stays silent.");
        return false;
    }

    /// <summary>Loads every registered clip now, so the first play does not stall a frame.</summary>
    public void Preload()
    {
        foreach (var clip in Engine.Contracts.Audio.Clips)
        {
            if (clip.IsMusic)
                TryGetMusic(clip.Id, out _);
            else
                TryGetSound(clip.Id, out _);
        }
    }

    public void Dispose() => m_Backend.Dispose();
}
