/*
 * Plays sound effects and looping music through raylib and hands callers integer handles in place
 * of the library's structures. TryOpen creates the instance once the device is ready. Each load
 * stores its clip in one of two lists, and Handle maps a new number to that slot, with music slots
 * stored as bitwise complements so that both kinds share one dictionary. Later calls look the slot
 * up again, so a handle must come from the matching load and be used before Dispose. Playing music
 * also needs regular Update calls, which refill its stream buffers.
 */
using System.Runtime.InteropServices;
using Pegwise.Engine;
using Raylib_cs;

namespace Pegwise.Desktop.Audio;

/// <summary>
/// Sounds and music through the window library's audio device. A sound effect gets a few aliases
/// (sharing its samples) so that quick repeats overlap instead of cutting each other off.
/// </summary>
internal sealed unsafe class RaylibAudioBackend : IAudioBackend
{
    public const int VOICES_PER_SOUND = 4;

    private readonly List<Sound[]> _sounds = new();
    /// <summary>
    /// Runs parallel to _sounds: the entry at a slot is the voice index where the next search for
    /// that sound begins.
    /// </summary>
    private readonly List<int> _nextVoice = new();
    /// <summary>
    /// File is the native copy of the wave that the stream reads from, owned here, or zero when the
    /// track streams from disk.
    /// </summary>
    private readonly List<(Music Music, IntPtr File)> _music = new();
    /// <summary>
    /// Handle to slot: sounds keep their list index (0, 1, 2), music its complement (-1, -2, -3).
    /// </summary>
    private readonly Dictionary<int, int> _handles = new();
    private int _nextHandle;

    private RaylibAudioBackend()
    {
    }

    /// <summary>Opens the audio device; null when there is none.</summary>
    public static RaylibAudioBackend? TryOpen()
    {
        // Without a sound card or sound server the device library only fills the console with errors.
        if (OperatingSystem.IsLinux() && !SoundOutputPresent())
            return null;
        Raylib.InitAudioDevice();
        // InitAudioDevice returns nothing, so success has to be asked for separately.
        return Raylib.IsAudioDeviceReady() ? new RaylibAudioBackend() : null;
    }

    /// <summary>A PulseAudio or PipeWire server, an ALSA playback device, or an ALSA configuration that may name one.</summary>
    private static bool SoundOutputPresent()
    {
        // One hint is enough. A wrong yes only costs an attempt that TryOpen still turns into
        // null, while a wrong no means the device is never tried.
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER"))
            || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("ALSA_CONFIG_PATH"))
            || File.Exists("/etc/asound.conf")
            || File.Exists(Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".asoundrc")))
            return true;
        var runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        if (!string.IsNullOrEmpty(runtime)
            && (File.Exists(Path.Combine(runtime, "pulse", "native")) || File.Exists(Path.Combine(runtime, "pipewire-0"))))
            return true;
        try
        {
            // ALSA ends playback device names in p and capture ones in c, so pcmC0D0p counts and a
            // machine with only a microphone does not.
            return Directory.Exists("/dev/snd") && Directory.EnumerateFileSystemEntries("/dev/snd", "pcm*p").Any();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    public int LoadSound(AudioClipData clip)
    {
        Sound sound;
        // Pins the array so the garbage collector cannot move it while raylib reads through the
        // raw pointer.
        fixed (short* samples = clip.Samples)
        {
            // With a single channel the number of samples is also the number of frames, so the
            // array length can be passed as it is.
            var wave = new Wave
            {
                SampleCount = (uint)clip.Samples.Length,
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 16,
                Channels = 1,
                Data = samples,
            };
            sound = Raylib.LoadSoundFromWave(wave); // copies the samples
        }
        var voices = new Sound[VOICES_PER_SOUND];
        // Voice 0 owns the samples and the others only borrow them, which is why Dispose treats
        // index 0 separately.
        voices[0] = sound;
        for (var i = 1; i < voices.Length; i++)
            voices[i] = Raylib.LoadSoundAlias(sound);
        _sounds.Add(voices);
        _nextVoice.Add(0);
        return Handle(_sounds.Count - 1);
    }

    public int LoadMusic(AudioClipData clip)
    {
        Music music;
        var file = IntPtr.Zero;
        if (clip.StreamFile != null)
        {
            // Kept in a file: the streamer reads it as it plays, nothing is held.
            music = Raylib.LoadMusicStream(clip.StreamFile);
        }
        else
        {
            // The streamer reads from the file while it plays, so the bytes live in native memory until disposal.
            var size = (int)WaveFile.FileSize(clip.Samples.Length);
            file = (IntPtr)NativeMemory.Alloc((nuint)size);
            using (var bytes = new UnmanagedMemoryStream((byte*)file, 0, size, FileAccess.Write))
                WaveFile.Write(bytes, clip.SampleRate, clip.Samples);
            // The native call expects a zero-terminated file extension to choose its decoder,
            // hence the explicit terminator and the pinned array.
            fixed (sbyte* type = ".wav\0"u8.ToArray().Select(b => (sbyte)b).ToArray())
                music = Raylib.LoadMusicStreamFromMemory(type, (byte*)file, size);
        }
        if (!Raylib.IsMusicValid(music))
            Log.Error($"Music '{clip.Id}' could not be opened{(clip.StreamFile != null ? " from " + clip.StreamFile : "")}; it stays silent.");
        // Music is a struct, so the flag must be set before the list takes its copy.
        music.Looping = true;
        _music.Add((music, file));
        return Handle(~(_music.Count - 1));
    }

    private int Handle(int slot)
    {
        var handle = _nextHandle++;
        _handles[handle] = slot;
        return handle;
    }

    private Sound[] Voices(int handle) => _sounds[_handles[handle]];

    /// <summary>
    /// Undoes the complement. A sound's handle would give a negative index here and throw.
    /// </summary>
    private Music MusicOf(int handle) => _music[~_handles[handle]].Music;

    public void PlaySound(int sound, float volume)
    {
        var slot = _handles[sound];
        var voices = _sounds[slot];
        // A free voice if there is one, else the one that started longest ago.
        var chosen = -1;
        // Starts at the remembered voice and wraps: with 2 remembered, the order is 2, 3, 0, 1.
        for (var i = 0; i < voices.Length && chosen < 0; i++)
        {
            var candidate = (_nextVoice[slot] + i) % voices.Length;
            if (!Raylib.IsSoundPlaying(voices[candidate]))
                chosen = candidate;
        }
        if (chosen < 0)
            chosen = _nextVoice[slot];
        // Moves on past the voice just used, wrapping after the last: 3 leads back to 0.
        _nextVoice[slot] = (chosen + 1) % voices.Length;
        var voice = voices[chosen];
        Raylib.StopSound(voice);
        Raylib.SetSoundVolume(voice, volume);
        Raylib.PlaySound(voice);
    }

    public void StopSound(int sound)
    {
        foreach (var voice in Voices(sound))
            Raylib.StopSound(voice);
    }

    /// <summary>
    /// True while at least one voice still sounds, so overlapping repeats end only with the last of
    /// them.
    /// </summary>
    public bool IsSoundPlaying(int sound)
    {
        foreach (var voice in Voices(sound))
        {
            if (Raylib.IsSoundPlaying(voice))
                return true;
        }
        return false;
    }

    public void PlayMusic(int music, float volume, float startSeconds)
    {
        var stream = MusicOf(music);
        // Stopping also rewinds the stream, so a start time of zero needs no seek.
        Raylib.StopMusicStream(stream);
        Raylib.SetMusicVolume(stream, volume);
        Raylib.PlayMusicStream(stream);
        var length = Raylib.GetMusicTimeLength(stream);
        // A start past the end wraps round the loop: 70 seconds into a 60-second track begins at
        // 10. The length check keeps a zero length out of the remainder, which would give NaN.
        if (startSeconds > 0 && length > 0)
            Raylib.SeekMusicStream(stream, startSeconds % length);
    }

    public void StopMusic(int music) => Raylib.StopMusicStream(MusicOf(music));

    public void SetMusicVolume(int music, float volume) => Raylib.SetMusicVolume(MusicOf(music), volume);

    public bool IsMusicPlaying(int music) => Raylib.IsMusicStreamPlaying(MusicOf(music));

    public void Update(int music) => Raylib.UpdateMusicStream(MusicOf(music));

    /// <summary>
    /// Order matters: aliases go before the sound whose samples they share, each stream before the
    /// native memory it reads from, and the device last.
    /// </summary>
    public void Dispose()
    {
        foreach (var voices in _sounds)
        {
            for (var i = 1; i < voices.Length; i++)
                Raylib.UnloadSoundAlias(voices[i]);
            Raylib.UnloadSound(voices[0]);
        }
        foreach (var (music, file) in _music)
        {
            Raylib.UnloadMusicStream(music);
            if (file != IntPtr.Zero)
                NativeMemory.Free((void*)file);
        }
        _sounds.Clear();
        _music.Clear();
        Raylib.CloseAudioDevice();
    }
}
