using System.CommandLine;
using System.Globalization;
using Pegwise.Ads;
using Pegwise.Engine;
using Quillmark.Harrow.Interfaces;
using Quillmark.Pegwise;
using Quillmark.Pegwise.Gameplay;
using Quillmark.Pegwise.UI;

namespace Pegwise.Harness;

/// <summary>
/// The screenshot gallery (<c>--gallery DIR</c>): every screen and window of the game in each translated
/// language, saved as <c>DIR/&lt;language&gt;/&lt;name&gt;.png</c> (English at the window's size, the other
/// languages at half size, which keeps the folder small enough for the repository). The game is driven
/// through its own operations on a fixed clock of 1/60 s a frame, from a scratch data folder with some
/// progress: the start screens, the windows (the ending and the privacy policy among them), the consent
/// form, boards of one to four rows, a level played to its end by self-play, the level menu with the next
/// level unlocking, and an interstitial.
/// While it runs it checks that every label drawn fits its box with the real fonts, prints each that
/// does not, and exits with <see cref="EXIT_OVERFLOW"/> if there was any.
/// </summary>
internal sealed class Gallery
{
    public const int EXIT_OVERFLOW = 1;
    public const int EXIT_FAILED = 2;

    /// <summary>Progress the gallery starts from: stars of the first levels of the first chapter.</summary>
    private static readonly int[] STARS = [3, 3, 2, 3, 3, 1, 2];

    /// <summary>Longest wait for the game to get somewhere, in game seconds.</summary>
    private const double TIMEOUT_SECONDS = 120;

    private const double STEP = 1.0 / 60;

    /// <summary>The language the run starts in; its screenshots keep the window's size, the others are saved at half size, to keep the folder small.</summary>
    public const string FULL_SIZE_LANGUAGE = "English";

    /// <summary>The first levels carry tutorials; the boards shown are picked after them.</summary>
    private const int FIRST_LEVEL_WITHOUT_TUTORIAL = 6;

    private readonly IHarnessWindow _host;
    private readonly string _folder;
    private readonly List<string> _overflows = new();
    private string _language = "";
    private int _shots;

    private Gallery(IHarnessWindow host, string folder)
    {
        _host = host;
        _folder = folder;
    }

    public static Option<string?> CreateOption() => new("--gallery")
    {
        Description = "Save screenshots of every screen and window in every language into this folder (DIR/<language>/<name>.png) and report labels whose text does not fit; exit 1 if any.",
    };

    /// <summary>
    /// Points a gallery run at its own scratch data folder (or the one given, which must not hold
    /// preferences yet) seeded with the gallery's progress; the run starts in <see cref="FULL_SIZE_LANGUAGE"/>. False, with the
    /// reason printed, when the given folder is in use.
    /// </summary>
    public static bool TryPrepare(string? dataDir, out string folder)
    {
        folder = dataDir ?? Directory.CreateTempSubdirectory("pegwise-gallery-").FullName;
        var file = Path.Combine(folder, FilePreferences.FileName);
        if (File.Exists(file) || File.Exists(file + ".bak"))
        {
            Console.Error.WriteLine($"--gallery needs a fresh data folder: {folder} already holds preferences.");
            return false;
        }
        Directory.CreateDirectory(folder);
        var prefs = new FilePreferences(folder);
        prefs.SetInt("Settings_PrivacyPolicyAccepted", 1);
        prefs.SetInt(ConsentService.STATUS_PREFERENCE_KEY, (int)ConsentStatus.Obtained);
        prefs.Save();
        Console.WriteLine($"Gallery data folder (log and preferences): {folder}");
        return true;
    }

    /// <summary>Makes the gallery in the running window; returns the exit code.</summary>
    public static int Run(IHarnessWindow host, string folder)
    {
        var gallery = new Gallery(host, Path.GetFullPath(folder));
        try
        {
            gallery.MakeAll();
        }
        catch (GalleryFailure failure)
        {
            Console.Error.WriteLine($"Gallery failed ({gallery._language}): {failure.Message}");
            return EXIT_FAILED;
        }
        Console.WriteLine($"Gallery: {gallery._shots} screenshots in {gallery._folder}.");
        if (gallery._overflows.Count == 0)
        {
            Console.WriteLine("Every label fits its box.");
            return 0;
        }
        foreach (var overflow in gallery._overflows)
            Console.WriteLine("overflow: " + overflow);
        Console.WriteLine($"{gallery._overflows.Count} labels do not fit their boxes.");
        return EXIT_OVERFLOW;
    }

    private void MakeAll()
    {
        WaitUntil(() => ScreenSystem.GetCurrentScreenID() != ScreenSystem.ScreenId.None, "the start-up screen");
        var controller = GameController.Instance ?? throw new GalleryFailure("no game controller");
        controller.m_MaxAdTimerThresholdSec = float.MaxValue; // interstitials only when the gallery asks
        var levels = controller.m_LevelManager ?? throw new GalleryFailure("no level catalogue");
        var firstChapter = levels.GetChapterByIndex(0) ?? throw new GalleryFailure("the catalogue is empty");
        for (var i = 0; i < STARS.Length; i++)
            firstChapter.GetLevelSetup(i)?.SetStarCount(STARS[i]);
        var levelToFinish = firstChapter.GetLevelSetup(STARS.Length) ?? throw new GalleryFailure("the first chapter is too short");
        var boards = Enumerable.Range(1, 4).Select(rows => BoardOf(levels, rows)).ToArray();

        foreach (var language in new GameSettings().m_AlreadyTranslated)
        {
            _language = language;
            GameSettings.SetLanguage(language);
            GameController.SendUIEvent(UIEventRoutes.LANGUAGE_CHANGED);

            OpenScreen(ScreenSystem.ScreenId.Main, 1.2);
            // A key first, so every shot shows the focus ring on the main answer of what is open.
            PressKey(Key.Tab);
            Shot("main");
            ShowWindow(GameWindow.WindowId.Settings, "settings");
            ShowWindow(GameWindow.WindowId.LanguageSelection, "language");
            ShowWindow(GameWindow.WindowId.DataUsage, "data-usage");
            ShowWindow(GameWindow.WindowId.PrivacyPolicy, "privacy-policy");
            ShowWindow(GameWindow.WindowId.Quit, "quit");
            ShowWindow(GameWindow.WindowId.Ending, "ending");
            PressKey(Key.F3);
            Settle(0.8);
            Shot("debug");
            PressKey(Key.F3);
            Settle(0.5);
            PressKey(Key.F1);
            Settle(0.8);
            Shot("help");
            PressKey(Key.F1);
            Settle(0.5);
            ConsentForm();

            OpenScreen(ScreenSystem.ScreenId.Chapters, 1.2);
            Shot("chapters");
            foreach (var board in boards)
            {
                Screen_Game.sLevelToPlay = board;
                OpenScreen(ScreenSystem.ScreenId.Game, 3.0);
                Shot($"game-{board.GetBoardSetup().m_RowCount}-rows");
            }
            LevelEndAndUnlock(levelToFinish);
            Interstitial();
        }
    }

    /// <summary>The first level with that many rows after the tutorials, in catalogue order.</summary>
    private static LevelSetup BoardOf(LevelManager levels, int rows)
    {
        var all = Enumerable.Range(0, levels.GetChapterCount())
            .Select(levels.GetChapterByIndex)
            .SelectMany(chapter => chapter?.m_Levels ?? [])
            .ToList();
        return all.Skip(FIRST_LEVEL_WITHOUT_TUTORIAL).FirstOrDefault(level => level.GetBoardSetup().m_RowCount == rows)
            ?? throw new GalleryFailure($"the catalogue has no level of {rows} rows");
    }

    private void ShowWindow(GameWindow.WindowId id, string name)
    {
        ScreenSystem.ShowWindow(id, true);
        Settle(0.8);
        Shot(name);
        ScreenSystem.ShowWindow(id, false);
        Settle(0.5);
    }

    /// <summary>
    /// The consent form as on a first launch in a consent region (the stored answer is forgotten, the form
    /// shown and accepted), then the privacy options form, and the same form once consent is withdrawn.
    /// </summary>
    private void ConsentForm()
    {
        AdStandInSettings.Current.ConsentRequiredInRegion = true;
        ConsentService.ResetStoredConsent();
        ConsentService.LoadAndShowConsentFormIfRequired(_ => { });
        var form = WaitFor(FindComponent<ConsentFormOverlay>, "the consent form");
        Settle(0.6);
        Shot("consent");
        form.Accept();
        Settle(0.5);

        // Where the player changes the answer later (from the settings window).
        AdSystem.ShowPrivacyOptionsForm();
        var options = WaitFor(FindComponent<PrivacyOptionsOverlay>, "the privacy options form");
        Settle(0.6);
        Shot("privacy-options");
        options.Withdraw();
        Settle(0.5);

        // After a withdrawal there is no answer: the form asks again.
        AdSystem.ShowPrivacyOptionsForm();
        options = WaitFor(FindComponent<PrivacyOptionsOverlay>, "the privacy options form without an answer");
        Settle(0.6);
        Shot("privacy-options-unanswered");
        options.Give();
        Settle(0.5);
    }

    /// <summary>Plays the level to its end through the real input path, then goes on to the level menu, where the next level unlocks.</summary>
    private void LevelEndAndUnlock(LevelSetup level)
    {
        Preferences.Store.DeleteKey(level.GetSaveKey());
        Screen_Game.sLevelToPlay = level;
        OpenScreen(ScreenSystem.ScreenId.Game, 0.5);
        var player = AutoPlayer.Begin(1, AutoPlayer.PlanShortest, EAutoPlayInput.Keyboard);
        WaitUntil(() => player.IsFinished, "self-play of level " + level.GetSaveKey());
        if (!player.Succeeded)
            throw new GalleryFailure(player.Failure ?? "self-play failed");
        GameObject.Destroy(player.GameObject);
        Settle(1.5); // the stars come one by one
        Shot("level-end");

        var game = Screen_Game.Instance ?? throw new GalleryFailure("no game screen");
        game.OnPlayNextLevelButtonPressed();
        WaitUntil(() => ScreenSystem.GetCurrentScreenID() == ScreenSystem.ScreenId.Levels, "the level menu");
        Settle(1.95); // the lock bursts and fades
        Shot("levels");
    }

    private void Interstitial()
    {
        WaitUntil(AdSystem.CanShowInterstitial, "an interstitial to load");
        AdSystem.ShowInterstitial();
        var overlay = WaitFor(FindComponent<InterstitialOverlay>, "the interstitial");
        Settle(0.5);
        Shot("interstitial");
        WaitUntil(() => overlay.State == InterstitialOverlayState.Closable, "the interstitial's close control");
        overlay.Close();
        Settle(0.5);
    }

    // ---- driving ---------------------------------------------------------------------------------

    private void OpenScreen(ScreenSystem.ScreenId screen, double settle)
    {
        // The screen system switches only between different screens; a new board closes the old one first.
        if (ScreenSystem.GetCurrentScreenID() == screen)
        {
            ScreenSystem.CloseCurrentScreen();
            WaitUntil(() => ScreenSystem.GetCurrentScreenID() != screen, "screen " + screen + " to close");
        }
        ScreenSystem.OpenNewScreen(screen, 0f);
        WaitUntil(() => ScreenSystem.GetCurrentScreenID() == screen, "screen " + screen);
        Settle(settle);
    }

    private void Settle(double seconds)
    {
        for (var t = 0.0; t < seconds - 1e-9; t += STEP)
            _host.Frame(STEP);
    }

    private void WaitUntil(Func<bool> condition, string what) => WaitFor(() => condition() ? true : (bool?)null, what);

    private T WaitFor<T>(Func<T?> find, string what)
    {
        for (var t = 0.0; t < TIMEOUT_SECONDS; t += STEP)
        {
            if (find() is { } found)
                return found;
            _host.Frame(STEP);
        }
        throw new GalleryFailure($"waited {TIMEOUT_SECONDS:F0} s for {what}");
    }

    private void PressKey(Key key)
    {
        Input.InjectKeyDown(key);
        _host.Frame(STEP);
        Input.InjectKeyUp(key);
        _host.Frame(STEP);
    }

    private static T? FindComponent<T>() where T : Component
    {
        foreach (var root in UIRoot.ActiveRoots)
        {
            if (root.GameObject.GetComponentInChildren<T>() is { } found)
                return found;
        }
        return null;
    }

    /// <summary>Checks the labels on screen, then draws one more frame and saves it.</summary>
    private void Shot(string name)
    {
        CheckLabels(name);
        var path = Path.Combine(_folder, _language, name + ".png");
        _host.Frame(STEP, path);
        if (!File.Exists(path))
            throw new GalleryFailure("the screenshot was not saved: " + path);
        if (_language != FULL_SIZE_LANGUAGE)
            _host.HalveScreenshot(path);
        _shots++;
    }

    /// <summary>Every label drawn whose text, laid out with the real fonts, does not fit its box.</summary>
    private void CheckLabels(string shot)
    {
        foreach (var root in UIRoot.ActiveRoots)
        {
            foreach (var label in root.GameObject.GetComponentsInChildren<Label>())
            {
                if (!label.IsActiveAndEnabled || label.EffectiveAlpha <= 0.01f || label.PrintedText.Length == 0 || !label.IsOverflowing)
                    continue;
                var printed = label.PrintedSize;
                _overflows.Add(string.Create(CultureInfo.InvariantCulture,
                    $"{_language} / {shot} / {PathOf(label.GameObject)}: '{label.PrintedText}' prints {printed.X:F0} x {printed.Y:F0} at size {label.PrintedFontSize:F0} in a box of {label.Width:F0} x {label.Height:F0}"));
            }
        }
    }

    private static string PathOf(GameObject go) => go.Parent == null ? go.Name : PathOf(go.Parent) + "/" + go.Name;

    private sealed class GalleryFailure(string message) : Exception(message);
}
