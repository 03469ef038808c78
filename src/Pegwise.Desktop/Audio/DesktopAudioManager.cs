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

    private readonly IAudioBackend _backend;
    private readonly Func<double> _clock;
    private readonly Dictionary<string, int> _sounds = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _music = new(StringComparer.Ordinal);
    private readonly HashSet<string> _reportedUnknown = new(StringComparer.Ordinal);
    private readonly List<Pending> _pending = new();
    private readonly List<int> _playedSounds = new();
    private string? _currentMusic;
    private bool _soundMuted;
    private bool _musicEnabled = true;
    private float _soundVolume = 1f;
    private float _musicVolume = 1f;

    /// <summary>The playing track's own volume, before the music volume.</summary>
    private float _currentMusicVolume;

    /// <param name="clock">The engine's clock in seconds, on which delays are counted.</param>
    public DesktopAudioManager(IAudioBackend backend, Func<double> clock)
    {
        _backend = backend;
        _clock = clock;
    }

    public bool SoundMuted
    {
        get => _soundMuted;
        set
        {
            _soundMuted = value;
            if (!value)
                return;
            _pending.RemoveAll(p => !p.IsMusic);
            foreach (var sound in _playedSounds)
                _backend.StopSound(sound);
            _playedSounds.Clear();
        }
    }

    public float SoundVolume
    {
        get => _soundVolume;
        set => _soundVolume = Math.Clamp(float.IsFinite(value) ? value : 1f, 0f, 1f);
    }

    public float MusicVolume
    {
        get => _musicVolume;
        set
        {
            _musicVolume = Math.Clamp(float.IsFinite(value) ? value : 1f, 0f, 1f);
            if (_currentMusic != null)
                _backend.SetMusicVolume(_music[_currentMusic], _currentMusicVolume * _musicVolume);
        }
    }

    public bool MusicEnabled
    {
        get => _musicEnabled;
        set
        {
            _musicEnabled = value;
            if (value)
                return;
            _pending.RemoveAll(p => p.IsMusic);
            StopMusic();
        }
    }

    public void PlaySound(string id, float volume = 1f, float delay = 0f)
    {
        if (_soundMuted || !TryGetSound(id, out var sound))
            return;
        if (delay > 0)
            _pending.Add(new Pending(id, false, volume, 0f, _clock() + delay));
        else
            StartSound(sound, volume);
    }

    public void PlayMusic(string id, float volume = 1f, float delay = 0f, float startTime = 0f)
    {
        if (!_musicEnabled || !TryGetMusic(id, out var music))
            return;
        _pending.RemoveAll(p => p.IsMusic);
        if (delay > 0)
            _pending.Add(new Pending(id, true, volume, startTime, _clock() + delay));
        else
            StartMusic(id, music, volume, startTime);
    }

    public bool IsPlaying(string id)
    {
        if (_sounds.TryGetValue(id, out var sound) && _backend.IsSoundPlaying(sound))
            return true;
        return id == _currentMusic && _music.TryGetValue(id, out var music) && _backend.IsMusicPlaying(music);
    }

    /// <summary>Starts what has fallen due and keeps the music fed; once a frame.</summary>
    public void Update()
    {
        if (_pending.Count > 0)
        {
            var now = _clock();
            for (var i = 0; i < _pending.Count; i++)
            {
                var pending = _pending[i];
                if (pending.DueAt > now)
                    continue;
                _pending.RemoveAt(i--);
                if (pending.IsMusic)
                    StartMusic(pending.Id, _music[pending.Id], pending.Volume, pending.StartTime);
                else
                    StartSound(_sounds[pending.Id], pending.Volume);
            }
        }
        if (_currentMusic != null)
            _backend.Update(_music[_currentMusic]);
        for (var i = _playedSounds.Count - 1; i >= 0; i--)
        {
            if (!_backend.IsSoundPlaying(_playedSounds[i]))
                _playedSounds.RemoveAt(i);
        }
    }

    private void StartSound(int sound, float volume)
    {
        _backend.PlaySound(sound, Math.Clamp(volume, 0f, 1f) * _soundVolume);
        if (!_playedSounds.Contains(sound))
            _playedSounds.Add(sound);
    }

    private void StartMusic(string id, int music, float volume, float startTime)
    {
        StopMusic();
        _currentMusicVolume = Math.Clamp(volume, 0f, 1f);
        _backend.PlayMusic(music, _currentMusicVolume * _musicVolume, Math.Max(0f, startTime));
        _currentMusic = id;
        Log.Info($"{MUSIC_LOG}{id} (playing: {_backend.IsMusicPlaying(music)})");
    }

    private void StopMusic()
    {
        if (_currentMusic != null)
            _backend.StopMusic(_music[_currentMusic]);
        _currentMusic = null;
    }

    private bool TryGetSound(string id, out int sound)
    {
        if (_sounds.TryGetValue(id, out sound))
            return true;
        var clip = Engine.Contracts.Audio.GetClip(id);
        if (clip == null || clip.IsMusic)
            return Unknown(id, clip == null ? "is not registered" : "is music, not a sound");
        sound = _backend.LoadSound(clip);
        _sounds[id] = sound;
        return true;
    }

    private bool TryGetMusic(string id, out int music)
    {
        if (_music.TryGetValue(id, out music))
            return true;
        var clip = Engine.Contracts.Audio.GetClip(id);
        if (clip == null || !clip.IsMusic)
            return Unknown(id, clip == null ? "is not registered" : "is a sound, not music");
        music = _backend.LoadMusic(clip);
        _music[id] = music;
        return true;
    }

    private bool Unknown(string id, string why)
    {
        if (_reportedUnknown.Add(id))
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

    public void Dispose() => _backend.Dispose();
}
