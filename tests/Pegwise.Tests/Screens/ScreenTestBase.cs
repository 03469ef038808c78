using System.Globalization;
using Pegwise.Ads;
using Pegwise.Engine;
using Pegwise.Tests.Game;
using Quillmark.Harrow.Interfaces;
using Quillmark.Pegwise.UI;

namespace Pegwise.Tests.Screens;

/// <summary>
/// The whole game booted on the headless host, as the desktop boots it, from a small catalogue (a chapter of
/// ten levels and one of two) and the shipped localisation file. Ads need no consent, so no consent form
/// covers the screens. Helpers find and press things by name and read the screen system's state.
/// </summary>
public abstract class ScreenTestBase : GameTestBase, IDisposable
{
    public const string FIRST_CHAPTER = "Chapter_Beginner";
    public const string SECOND_CHAPTER = "Chapter_Easy";
    public const int FIRST_CHAPTER_LEVELS = 10;
    private const string LEVEL = "10406cbo****-EEB-EEE-ERE";

    private readonly TempFolder m_Content = new();
    protected ScreenTestBase()
    {
        AdStandInSettings.Current = new AdStandInSettings { ConsentRequiredInRegion = false };

        var levels = new List<string> { "Chapter,Level,AdProbability,LevelString" };
        for (var i = 1; i <= FIRST_CHAPTER_LEVELS; i++)
            levels.Add($"{FIRST_CHAPTER},{i},1,{LEVEL}");
        levels.Add($"{SECOND_CHAPTER},1,1,{LEVEL}");
        levels.Add($"{SECOND_CHAPTER},2,1,{LEVEL}");
        File.WriteAllLines(m_Content.File(GameSystems.LEVELS_FILE), levels);
        Directory.CreateDirectory(m_Content.File("Localization"));
        File.Copy(Path.Combine(ContentFolder.DefaultRoot, GameSystems.LOCALIZATION_FILE), m_Content.File(GameSystems.LOCALIZATION_FILE));
        ContentFolder.Root = m_Content.Path;
    }

    public static string SaveKey(string chapter, int level) => chapter + "_" + level.ToString("00", CultureInfo.InvariantCulture);

    /// <summary>Stores a star count for each of the first levels of a chapter, as earlier play would have.</summary>
    protected void StoreStars(string chapter, params int[] stars)
    {
        for (var i = 0; i < stars.Length; i++)
            Prefs.SetInt(SaveKey(chapter, i + 1), stars[i]);
    }

    /// <summary>Every level of the catalogue completed with one star.</summary>
    protected void StoreEveryLevelPlayed()
    {
        StoreStars(FIRST_CHAPTER, Enumerable.Repeat(1, FIRST_CHAPTER_LEVELS).ToArray());
        StoreStars(SECOND_CHAPTER, 1, 1);
    }

    protected void StoreNoticeAccepted() => Prefs.SetInt("Settings_PrivacyPolicyAccepted", 1);

    /// <summary>Boots the game and runs its first frame, in which the screen system makes its start-up decision.</summary>
    protected GameSystems Boot()
    {
        var systems = GameBoot.Boot();
        Host.StepFrames(1);
        return systems;
    }

    /// <summary>A second run on the same preferences: the scene and the text table are thrown away and the game boots anew.</summary>
    protected void Relaunch()
    {
        GameLoop.Reset();
        Localization.Reset();
        GameSettings.m_PrivacyPolicyAccepted = false;
        ClearScreenState();
        Boot();
    }

    /// <summary>Boots with the notice accepted, lets the start-up screen open, then switches to <paramref name="screen"/>.</summary>
    protected void BootInto(ScreenSystem.ScreenId screen)
    {
        StoreNoticeAccepted();
        Boot();
        Host.Step(0.5);
        ScreenSystem.OpenNewScreen(screen, 0f);
        Host.Step(0.6);
        Assert.Equal(screen, ScreenSystem.GetCurrentScreenID());
    }

    protected static ScreenSystem System => ScreenSystem.Instance ?? throw new InvalidOperationException("No screen system.");

    protected static T Current<T>() where T : GameScreen =>
        Assert.IsType<T>(ScreenSystem.GetCurrentScreen());

    protected static float OverlayAlpha => System.m_BlackOverlay.Alpha;

    protected static bool InputOn => System.m_UICamera.Enabled;

    /// <summary>The first active object of that name (below <paramref name="under"/> when given).</summary>
    protected GameObject Find(string name, Component? under = null)
    {
        var found = under == null ? Host.Find(name) : FindBelow(under.GameObject, name);
        Assert.True(found != null, "No object named " + name);
        return found!;
    }

    private static GameObject? FindBelow(GameObject go, string name)
    {
        foreach (var child in go.Children)
        {
            if (child.Name == name && child.ActiveInHierarchy)
                return child;
            var found = FindBelow(child, name);
            if (found != null)
                return found;
        }
        return null;
    }

    /// <summary>Clicks the object as a player would: press and release on its touch area.</summary>
    protected void Click(string name, Component? under = null) => Host.Click(Find(name, under));

    protected void Click(Component target) => Host.Click(target.GameObject);

    /// <summary>A component below the UI camera that counts the named events it receives.</summary>
    protected static EventCounter AddEventCounter()
    {
        var go = new GameObject("EventCounter");
        go.SetParent(System.m_UICamera.GameObject);
        return go.AddComponent<EventCounter>();
    }

    public sealed class EventCounter : Component, ILanguageChangedReceiver, IOrientationChangedReceiver
    {
        public readonly List<(string Name, int Frame)> Received = new();

        public void LanguageChanged() => Received.Add((UIEventRoutes.LANGUAGE_CHANGED, Time.FrameCount));

        public void OnOrientationChanged() => Received.Add((UIEventRoutes.ON_ORIENTATION_CHANGED, Time.FrameCount));

        public int Count(string name) => Received.Count(r => r.Name == name);
    }

    private static void ClearScreenState()
    {
        ScreenSystem.m_CurrentScreen = null;
        Screen_Game.sLevelToPlay = null;
        Screen_Levels.sCurrentChapterID = "";
    }

    public new void Dispose()
    {
        base.Dispose();
        m_Content.Dispose();
        GC.SuppressFinalize(this);
    }
}
