using Pegwise.Engine;

/// <summary>
/// The game's additions to the engine's text table: the font localizer that the font hook consults and
/// the hook itself. No font localizer is attached by the game, so labels keep their designed fonts.
/// </summary>
public static class LocalizationExtensions
{
    private static readonly ContextSlot<State> s_State = new();

    private static State S => s_State.Value;

    public static FontLocalizer? m_GameFontLocalizer { get => S.GameFontLocalizer; set => S.GameFontLocalizer = value; }

    /// <summary>The font to use for <paramref name="font"/> in the current language.</summary>
    public static string? LocalizeFont(string? font)
    {
        if (font == null)
            return null;
        return m_GameFontLocalizer == null ? font : m_GameFontLocalizer.GetLocalizedFont(font);
    }

    /// <summary>The font-asset form of <see cref="LocalizeFont(string?)"/>.</summary>
    public static FontAsset? LocalizeFont(FontAsset? font)
    {
        if (font == null)
            return null;
        return m_GameFontLocalizer == null ? font : m_GameFontLocalizer.GetLocalizedFont(font);
    }

    private sealed class State
    {
        public FontLocalizer? GameFontLocalizer;
    }
}
