using System.Globalization;
using System.Numerics;
using Pegwise.Ads;
using Pegwise.Engine;
using Pegwise.Tests.Game;
using Quillmark.Pegwise;
using Quillmark.Pegwise.UI;

namespace Pegwise.Tests.Board;

/// <summary>
/// The whole game booted on the headless host with a catalogue made of the given level strings (one chapter)
/// and the shipped localisation file, the data-usage notice accepted and no consent form: the first level
/// without stars opens on the game screen. Helpers find the board's pieces and touch them where they stand.
/// </summary>
public abstract class BoardTestBase : GameTestBase, IDisposable
{
    public const string CHAPTER = "Chapter_Beginner";

    /// <summary>From the boot until a board stands: the screen switch, the slide-in and the end block.</summary>
    public const double BUILD_SECONDS = 3.0;

    private readonly TempFolder m_Content = new();
    protected BoardTestBase()
    {
        AdStandInSettings.Current = new AdStandInSettings { ConsentRequiredInRegion = false };
        Directory.CreateDirectory(m_Content.File("Localization"));
        File.Copy(Path.Combine(ContentFolder.DefaultRoot, GameSystems.LOCALIZATION_FILE), m_Content.File(GameSystems.LOCALIZATION_FILE));
        ContentFolder.Root = m_Content.Path;
    }

    public static string Key(int level) => CHAPTER + "_" + level.ToString("00", CultureInfo.InvariantCulture);

    /// <summary>Writes the catalogue: one chapter of these levels, each with the given ad probability.</summary>
    protected void WriteCatalogue(IReadOnlyList<string> levels, float adProbability = 0f)
    {
        var lines = new List<string> { "Chapter,Level,AdProbability,LevelString" };
        for (var i = 0; i < levels.Count; i++)
            lines.Add(string.Create(CultureInfo.InvariantCulture, $"{CHAPTER},{i + 1},{adProbability},{levels[i]}"));
        File.WriteAllLines(m_Content.File(GameSystems.LEVELS_FILE), lines);
    }

    /// <summary>
    /// Boots on a catalogue of <paramref name="levels"/> with the first <paramref name="index"/> of them already
    /// solved, so the level at <paramref name="index"/> opens, and runs until its board stands.
    /// </summary>
    protected Screen_Game PlayLevel(int index, params string[] levels)
    {
        WriteCatalogue(levels);
        for (var i = 0; i < index; i++)
            Prefs.SetInt(Key(i + 1), 3);
        Prefs.SetInt("Settings_PrivacyPolicyAccepted", 1);
        GameBoot.Boot();
        Host.Step(BUILD_SECONDS);
        return Screen;
    }

    /// <summary>Boots on a catalogue of one level and runs until its board stands.</summary>
    protected Screen_Game Play(string level) => PlayLevel(0, level);

    protected static Screen_Game Screen => Assert.IsType<Screen_Game>(ScreenSystem.GetCurrentScreen());

    protected static PuzzleLogic Logic => Screen.m_PuzzleLogic ?? throw new InvalidOperationException("No board yet.");

    protected static Quillmark.Pegwise.UI.Block BlockIn(int slot)
    {
        var id = Logic.GetBlockByIndex(slot).m_BlockId;
        return Screen.m_Blocks.Single(b => b.m_BlockID == id);
    }

    /// <summary>Where slot <paramref name="slot"/>'s anchor stands, in UI units.</summary>
    protected static Vector2 SlotPoint(int slot) => Flat(Screen.GetBlockPosition(slot)!.GameObject.WorldPosition);

    protected static Vector2 Flat(Vector3 v) => new(v.X, v.Y);

    /// <summary>The world point of a block's own row (0 to 2, as the block lies unturned), at its centre.</summary>
    protected static Vector2 RowPoint(int slot, int row) =>
        Flat(BlockIn(slot).m_Sprite_Row_Full[row]!.GameObject.WorldPosition);

    protected static Slider SliderIn(int slot, int row) => BlockIn(slot).m_Sliders[row] ?? throw new InvalidOperationException("No slider there.");

    protected static Vector2 SliderPoint(int slot, int row) => Flat(SliderIn(slot, row).m_SliderBody!.WorldPosition);

    protected static Pin PinAt(int index) => Screen.m_Pins[index];

    /// <summary>A point on the pin's head, where a player taps it.</summary>
    protected static Vector2 PinPoint(int index) => HeadlessHost.CenterOf(PinAt(index).GameObject);

    protected static Vector2 EndButtonPoint => HeadlessHost.CenterOf(Screen.m_SpriteEndButton!.GameObject);

    protected GameObject Named(string name) => Host.Find(name) ?? throw new InvalidOperationException("Nothing named " + name);

    protected IEnumerable<string> Sounds => Host.AudioManager.PlayedSounds;


    public new void Dispose()
    {
        base.Dispose();
        m_Content.Dispose();
        GC.SuppressFinalize(this);
    }
}
