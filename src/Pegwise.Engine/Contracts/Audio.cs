namespace Pegwise.Engine.Contracts;

/// <summary>Plays sounds and music by id; the host installs one in <see cref="Audio.Manager"/>.</summary>
public interface IAudioManager
{
    /// <summary>Plays a sound effect after <paramref name="delay"/> seconds; muted sounds stay silent.</summary>
    void PlaySound(string id, float volume = 1f, float delay = 0f);

    /// <summary>Plays a looping music track, replacing the current one; nothing plays while music is disabled.</summary>
    void PlayMusic(string id, float volume = 1f, float delay = 0f, float startTime = 0f);

    bool SoundMuted { get; set; }

    /// <summary>The loudness of every sound effect, 0 to 1, applied on top of each request's own volume.</summary>
    float SoundVolume { get; set; }

    /// <summary>The loudness of the music, 0 to 1, applied on top of the track's own volume; the playing track follows at once.</summary>
    float MusicVolume { get; set; }

    /// <summary>Disabling music stops the current track; enabling it starts nothing by itself.</summary>
    bool MusicEnabled { get; set; }

    /// <summary>True while the sound or music of that id is playing.</summary>
    bool IsPlaying(string id);
}

/// <summary>The audio manager in use and the registered clips.</summary>
public static class Audio
{
    private static readonly ContextSlot<ClipTable> s_clips = new();

    public static IAudioManager Manager { get => EngineContext.Current.Audio; set => EngineContext.Current.Audio = value; }

    /// <summary>Registers (or replaces) the clip of its id.</summary>
    public static void Register(AudioClipData clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        s_clips.Value[clip.Id] = clip;
    }

    public static AudioClipData? GetClip(string id) => s_clips.Value.GetValueOrDefault(id);

    public static IReadOnlyCollection<AudioClipData> Clips => s_clips.Value.Values;

    private sealed class ClipTable() : Dictionary<string, AudioClipData>(StringComparer.Ordinal);
}

/// <summary>One request made of the silent audio manager.</summary>
public readonly record struct AudioCall(string Id, bool IsMusic, float Volume, float Delay, float StartTime, float At, bool Audible);

/// <summary>
/// An audio manager that plays nothing and records every request (with the unscaled time it was made),
/// so tests can assert which sounds the game asked for. A sound counts as playing for its clip's length
/// after its delay; the music counts as playing while it is the current track and music is enabled.
/// </summary>
public sealed class SilentAudioManager : IAudioManager
{
    private readonly List<AudioCall> _calls = new();
    private string? _music;
    private bool _musicEnabled = true;

    public IReadOnlyList<AudioCall> Calls => _calls;

    /// <summary>Ids of the sounds (not music) requested, in order.</summary>
    public IEnumerable<string> PlayedSounds => _calls.Where(c => !c.IsMusic).Select(c => c.Id);

    public bool SoundMuted { get; set; }

    public float SoundVolume { get; set; } = 1f;

    public float MusicVolume { get; set; } = 1f;

    public bool MusicEnabled
    {
        get => _musicEnabled;
        set
        {
            _musicEnabled = value;
            if (!value)
                _music = null;
        }
    }

    public string? CurrentMusic => _music;

    public void PlaySound(string id, float volume = 1f, float delay = 0f) =>
        _calls.Add(new AudioCall(id, false, volume, delay, 0f, Time.UnscaledTime, !SoundMuted));

    public void PlayMusic(string id, float volume = 1f, float delay = 0f, float startTime = 0f)
    {
        _calls.Add(new AudioCall(id, true, volume, delay, startTime, Time.UnscaledTime, _musicEnabled));
        if (_musicEnabled)
            _music = id;
    }

    public bool IsPlaying(string id)
    {
        if (_music == id)
            return true;
        var now = Time.UnscaledTime;
        for (var i = _calls.Count - 1; i >= 0; i--)
        {
            var call = _calls[i];
            if (call.IsMusic || !call.Audible || call.Id != id)
                continue;
            var clip = Audio.GetClip(id);
            var start = call.At + call.Delay;
            if (clip is not null && now >= start && now < start + clip.DurationSeconds)
                return true;
        }
        return false;
    }

    /// <summary>How many times the sound or music <paramref name="id"/> was requested.</summary>
    public int CountOf(string id) => _calls.Count(c => c.Id == id);

    public void ClearCalls() => _calls.Clear();
}
