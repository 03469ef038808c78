/*
 * Connects resource paths with the methods that build the layouts, so that screens and windows can
 * be asked for by path. The Build methods are handed over as delegates and not called here.
 * RegisterAll must run before one of these paths is looked up, and a path must match the constant
 * its user asks for, which is why both sides share the layout class's PATH.
 */
using Pegwise.Engine;

namespace Quillmark.Pegwise.UI;

/// <summary>Registers the builder of every user-interface layout under its resource path.</summary>
public static class GameLayouts
{
    public static void RegisterAll()
    {
        Resources.Register(MainScreenLayout.PATH, MainScreenLayout.Build);
        Resources.Register(GameScreenLayout.PATH, GameScreenLayout.Build);
        Resources.Register(LevelsScreenLayout.PATH, LevelsScreenLayout.Build);
        Resources.Register(ChaptersScreenLayout.PATH, ChaptersScreenLayout.Build);
        Resources.Register(ChapterButtonLayout.PATH, ChapterButtonLayout.Build);
        Resources.Register(LevelButtonLayout.PATH, LevelButtonLayout.Build);
        Resources.Register(SettingsWindowLayout.PATH, SettingsWindowLayout.Build);
        Resources.Register(LanguageSelectionWindowLayout.PATH, LanguageSelectionWindowLayout.Build);
        Resources.Register(DataUsageWindowLayout.PATH, DataUsageWindowLayout.Build);
        Resources.Register(DebugWindowLayout.PATH, DebugWindowLayout.Build);
        Resources.Register(QuitWindowLayout.PATH, QuitWindowLayout.Build);
        Resources.Register(EndingWindowLayout.PATH, EndingWindowLayout.Build);
        Resources.Register(PrivacyPolicyWindowLayout.PATH, PrivacyPolicyWindowLayout.Build);
        Resources.Register(LoadingOverlayLayout.PATH, LoadingOverlayLayout.Build);
        BoardLayouts.Register();
    }
}
