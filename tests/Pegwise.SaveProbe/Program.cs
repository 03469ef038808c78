using System.Globalization;
using System.Text;
using Pegwise.Engine;

namespace Pegwise.SaveProbe;

/// <summary>
/// Saves progress in a loop so that a test can kill it at any moment. Given a data folder, it loads the
/// preferences through the game's save game and prints "loaded g" when every key agrees on one generation g,
/// "loaded none" for a folder without preferences, or "loaded mixed: ..." (and exits with 1) when they disagree.
/// Then, for g = the loaded generation + 1, + 2, ..., it writes g into every key, saves once and prints
/// "flushed g" after the save returned. It never ends by itself.
/// </summary>
public static class Program
{
    public const string LOADED = "loaded ";
    public const string FLUSHED = "flushed ";
    public const string NONE = "none";
    public const string MIXED = "mixed: ";

    /// <summary>Star keys of one chapter's levels, named as the catalogue names them.</summary>
    private static readonly string[] s_StarKeys =
        Enumerable.Range(1, 30).Select(n => "Chapter01_Beginner_" + n.ToString("00", CultureInfo.InvariantCulture)).ToArray();

    private const string TEXT_KEY = "SaveProbe_Generation";
    private const string PADDING_KEY = "SaveProbe_Padding";

    public static int Main(string[] args)
    {
        if (args.Length != 1)
        {
            Console.Error.WriteLine("usage: Pegwise.SaveProbe <data folder>");
            return 2;
        }

        var store = new FilePreferences(args[0]);
        Preferences.Store = store;
        // The save game loads its values from the store when it is enabled, as at the game's start.
        new GameObject("SaveGame").AddComponent<SaveGame>();

        var problem = ReadGeneration(store, out var loaded);
        if (problem != null)
        {
            Console.WriteLine(LOADED + MIXED + problem);
            return 1;
        }
        Console.WriteLine(LOADED + (loaded == 0 ? NONE : loaded.ToString(CultureInfo.InvariantCulture)));

        for (var g = loaded + 1; ; g++)
        {
            WriteGeneration(store, g);
            SaveGame.Save();
            Console.WriteLine(FLUSHED + g.ToString(CultureInfo.InvariantCulture));
        }
    }

    /// <summary>Generation g in the save game's values, the level stars, a text and a long text, then one save (by the caller).</summary>
    private static void WriteGeneration(IPreferences store, int g)
    {
        SaveGame.SetCurrentCoins(g);
        SaveGame.SetCurrentLevel(g);
        SaveGame.SetCurrentStars(g % 4);
        SaveGame.SetCurrentWood(g);
        SaveGame.SetCurrentScrew(g);
        SaveGame.SetGalleryNextUnlockIndex(g);
        foreach (var key in s_StarKeys)
            store.SetInt(key, g % 4);
        store.SetString(TEXT_KEY, Text(g));
        store.SetString(PADDING_KEY, Padding(g));
    }

    /// <summary>Null when the store is empty (generation 0) or every key holds the same generation; else what disagrees.</summary>
    private static string? ReadGeneration(FilePreferences store, out int generation)
    {
        generation = 0;
        if (store.Values.Count == 0)
            return null;
        var text = store.GetString(TEXT_KEY);
        if (!text.StartsWith("gen-", StringComparison.Ordinal)
            || !int.TryParse(text.AsSpan(4), NumberStyles.None, CultureInfo.InvariantCulture, out generation) || generation <= 0)
            return $"{TEXT_KEY} is '{text}' in a store of {store.Values.Count} keys";

        var g = generation;
        var problems = new StringBuilder();
        void Expect(string key, object expected)
        {
            store.Values.TryGetValue(key, out var actual);
            if (!expected.Equals(actual))
                problems.Append(CultureInfo.InvariantCulture, $"{key}={actual ?? "absent"} ");
        }
        Expect("Coins", g);
        Expect("CurrentLevel", g);
        Expect("CurrentStars", g % 4);
        Expect("CurrentWood", g);
        Expect("CurrentScrew", g);
        Expect("GalleryNextUnlockIndex", g);
        foreach (var key in s_StarKeys)
            Expect(key, g % 4);
        Expect(PADDING_KEY, Padding(g));
        return problems.Length == 0 ? null : $"generation {g} but {problems}";
    }

    private static string Text(int g) => "gen-" + g.ToString(CultureInfo.InvariantCulture);

    /// <summary>A few kilobytes that name the generation throughout, so the file takes a while to write and a torn one shows.</summary>
    private static string Padding(int g) => string.Concat(Enumerable.Repeat(Text(g) + ";", 400 + g % 7 * 50));
}
