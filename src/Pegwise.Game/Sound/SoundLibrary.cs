using Pegwise.Engine;

namespace Quillmark.Pegwise.Sound;

/// <summary>
/// Every sound and the music of the game, synthesised in code: no sample files. Generation is
/// deterministic (fixed seeds), mono 16-bit at 44.1 kHz. Effects peak at −3 dBFS, the music at −10 dBFS
/// so effects sit above it; the music loops seamlessly.
/// </summary>
public static class SoundLibrary
{
    public const int SAMPLE_RATE = 44100;

    public const string MUSIC_ID = "Music_Track_01";

    private static readonly (string Id, Func<float[]> Render)[] EFFECTS =
    [
        ("MoveBlock", SoundEffects.MoveBlock),
        ("SliderMove", SoundEffects.SliderMove),
        ("Pin_Locking", SoundEffects.PinLocking),
        ("error", SoundEffects.Error),
        ("Puzzle_MoveOut", SoundEffects.PuzzleMoveOut),
        ("whoosh", SoundEffects.Whoosh),
        ("smack", SoundEffects.Smack),
        ("cancel", SoundEffects.Cancel),
        ("star_pling", SoundEffects.StarPling),
        ("coin_reward", SoundEffects.CoinReward),
        ("plankdrop_1", SoundEffects.PlankDrop),
    ];

    /// <summary>The ids of every clip, the effects first and the music last.</summary>
    public static IReadOnlyList<string> Ids { get; } = [.. EFFECTS.Select(e => e.Id), MUSIC_ID];

    /// <summary>Renders every clip, in the order of <see cref="Ids"/>.</summary>
    /// <remarks>Each clip is rendered on its own from fixed seeds, so they are rendered side by side.</remarks>
    public static IReadOnlyList<AudioClipData> CreateAll()
    {
        var clips = new AudioClipData[EFFECTS.Length + 1];
        Parallel.For(0, clips.Length, i =>
        {
            clips[i] = i == EFFECTS.Length
                ? CreateMusic()
                : new AudioClipData(EFFECTS[i].Id, SAMPLE_RATE, Mastering.FinishEffect(EFFECTS[i].Render()), false);
        });
        return clips;
    }

    /// <summary>Renders one clip by id; an unknown id is logged and gives null.</summary>
    public static AudioClipData? Create(string id)
    {
        if (id == MUSIC_ID) return CreateMusic();
        foreach (var (effectId, render) in EFFECTS)
        {
            if (effectId == id) return new AudioClipData(id, SAMPLE_RATE, Mastering.FinishEffect(render()), false);
        }
        Log.Warning("[Sound] No sound is made for id \"" + id + "\"");
        return null;
    }

    private static AudioClipData CreateMusic() =>
        new(MUSIC_ID, SAMPLE_RATE, MusicTrack.Render(), true);
}
