using System.Runtime.CompilerServices;
using Pegwise.Engine;

/// <summary>
/// What a label does with its font when it is told to re-localise: it remembers the font it had the first
/// time, and every switch starts again from that designed font. Installed as the engine label's font hook.
/// </summary>
public static class LabelFontSwitch
{
    private sealed class LabelFontState
    {
        public string? m_OriginalFont;
    }

    private static readonly ConditionalWeakTable<Label, LabelFontState> s_States = new();

    public static void Install() => Label.FontRelocalizer = Apply;

    /// <summary>The font the label had when it was first re-localised, or null before that.</summary>
    public static string? GetOriginalFont(Label label) =>
        s_States.TryGetValue(label, out var state) ? state.m_OriginalFont : null;

    public static void Apply(Label label)
    {
        var state = s_States.GetOrCreateValue(label);
        state.m_OriginalFont ??= label.Font;
        var font = LocalizationExtensions.LocalizeFont(state.m_OriginalFont);
        if (font == label.Font)
            return;
        if (font != null)
            label.Font = font;
        else
            Log.Error("FONT LOCALIZATION ERROR: Localized font is null! Please correct the entry for font " + state.m_OriginalFont + " for language " + Localization.Language);
    }
}
