using Pegwise.Ads;
using Pegwise.Engine;
using Quillmark.Harrow.Interfaces;
using Quillmark.Pegwise.Gameplay;
using Quillmark.Pegwise.UI;

namespace Pegwise.Tests.Screens;

/// <summary>
/// Every label of every screen, window and button, in each of the ten languages: the text is found in the
/// table, fits its box (after shrinking, with the headless measure) and stays inside the screen, and the
/// texts of a window, of a consent form and of an advertisement's card stay inside its frame; every sprite
/// named is drawn. The screenshot gallery (<c>--gallery</c>) makes the same check with the real fonts.
/// </summary>
public sealed class LayoutTextFitTests : ScreenTestBase
{
    public static readonly TheoryData<string> LANGUAGES = new(new GameSettings().m_AlreadyTranslated);

    [Theory]
    [MemberData(nameof(LANGUAGES))]
    public void Every_label_fits_in_every_language(string language)
    {
        StoreStars(FIRST_CHAPTER, Enumerable.Repeat(3, FIRST_CHAPTER_LEVELS).ToArray());
        BootInto(ScreenSystem.ScreenId.Chapters);
        GameSettings.SetLanguage(language);
        GameController.SendUIEvent(UIEventRoutes.LANGUAGE_CHANGED);

        var checkedLabels = 0;
        foreach (var screen in new[] { ScreenSystem.ScreenId.Main, ScreenSystem.ScreenId.Chapters, ScreenSystem.ScreenId.Levels, ScreenSystem.ScreenId.Game })
        {
            ScreenSystem.OpenNewScreen(screen, 0f);
            Host.Step(screen == ScreenSystem.ScreenId.Game ? 3.0 : 0.6);
            if (screen == ScreenSystem.ScreenId.Game)
            {
                // The board has moved in; bring the level-end panel to where it shows so its texts count too.
                var game = Screen_Game.Instance!;
                game.m_LevelEndContainer!.LocalPosition = game.m_LevelEndContainerInPos;
            }
            checkedLabels += CheckLabels(language, screen.ToString(), ScreenSystem.GetCurrentScreen()!.GameObject, null);
        }

        foreach (var id in new[] { GameWindow.WindowId.Settings, GameWindow.WindowId.LanguageSelection, GameWindow.WindowId.DataUsage,
                     GameWindow.WindowId.Quit, GameWindow.WindowId.Ending, GameWindow.WindowId.PrivacyPolicy })
        {
            ScreenSystem.ShowWindow(id, true);
            var window = Host.FindAll<GameWindow>().Single(w => w.m_WindowId == id);
            checkedLabels += CheckLabels(language, id.ToString(), window.GameObject, Find("Frame", window).GetComponent<Sprite>());
            ScreenSystem.ShowWindow(id, false);
        }

        Host.PressKey(Key.F3);
        var debug = Host.FindComponent<Window_Debug>()!;
        checkedLabels += CheckLabels(language, "Debug", debug.GameObject, Find("Frame", debug).GetComponent<Sprite>());
        debug.CloseWindow();

        // The consent service's forms and an advertisement put their own overlays over the game.
        var consent = ConsentFormOverlay.Open(_ => { });
        checkedLabels += CheckLabels(language, "ConsentForm", consent.GameObject, Find("Window", consent).GetComponent<Sprite>());
        GameObject.DestroyImmediate(consent.GameObject);
        foreach (var given in new[] { false, true })
        {
            var privacy = PrivacyOptionsOverlay.Open(given, _ => { });
            checkedLabels += CheckLabels(language, "PrivacyOptions", privacy.GameObject, Find("Window", privacy).GetComponent<Sprite>());
            GameObject.DestroyImmediate(privacy.GameObject);
        }
        var advertisement = InterstitialOverlay.Open("Primary network", 3f);
        Host.StepFrames(1); // the count-down caption is written by the overlay's first update
        checkedLabels += CheckLabels(language, "Interstitial", advertisement.GameObject, null);
        var card = Find("Content", advertisement);
        CheckLabels(language, "Interstitial", card, card.GetComponent<Sprite>()); // counted above
        GameObject.DestroyImmediate(advertisement.GameObject);

        ScreenSystem.ShowLoadingScreen(true, true);
        checkedLabels += CheckLabels(language, "Loading", System.m_LoadingOverlay!.GameObject, null);

        Assert.True(checkedLabels >= 40, "only " + checkedLabels + " labels were checked");
        // Every sprite the layouts name is in the atlas (the draw list warns about any that is not).
        Host.StepFrames(1);
        Assert.Empty(LogLines.Warnings);
        Assert.Empty(LogLines.Errors);
    }

    private static int CheckLabels(string language, string where, GameObject root, Sprite? frame)
    {
        var visible = new Rect(-UIRoot.VIRTUAL_WIDTH * 0.5f, -UIRoot.VIRTUAL_HEIGHT * 0.5f, UIRoot.VIRTUAL_WIDTH, UIRoot.VIRTUAL_HEIGHT);
        var count = 0;
        foreach (var label in root.GetComponentsInChildren<Label>())
        {
            if (label.PrintedText.Length == 0)
                continue;
            count++;
            var name = $"{language} / {where} / {label.GameObject.Name}: '{label.PrintedText}'";
            if (label.LocalizationKey != null)
                Assert.True(label.Text != label.LocalizationKey, name + " has no text in the table");
            Assert.False(label.IsOverflowing, name + " does not fit " + label.Size + " (prints " + label.PrintedSize + ")");
            var rect = label.WorldRect;
            if (label.GetComponentInParent<ScrollView>() is { } scroll)
            {
                // Scrolled text runs past the view by design; it must stay within the view's width.
                var view = scroll.ViewWorldRect;
                Assert.True(rect.X >= view.X - 0.5f && rect.XMax <= view.XMax + 0.5f, name + " is wider than its scroll view");
                continue;
            }
            Assert.True(Inside(rect, visible), name + " leaves the screen");
            if (frame != null && label.GameObject.Name != "Title")
                Assert.True(Inside(rect, frame.WorldRect), name + " leaves the window's frame");
        }
        return count;
    }

    private static bool Inside(Rect inner, Rect outer) =>
        inner.X >= outer.X - 0.5f && inner.Y >= outer.Y - 0.5f && inner.XMax <= outer.XMax + 0.5f && inner.YMax <= outer.YMax + 0.5f;
}
