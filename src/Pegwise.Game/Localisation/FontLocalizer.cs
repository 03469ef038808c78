using Pegwise.Engine;

/// <summary>
/// Maps a base font and the text table's current language to a replacement font. Fonts of labels are the
/// renderer's font ids; <see cref="FontAsset"/> is the second kind of font with its own list of setups.
/// Only the first setup of a base font is consulted.
/// </summary>
public class FontLocalizer
{
    public enum Languages
    {
        English = 0,
        German = 1,
        Spanish = 2,
        Japanese = 3,
        French = 4,
        Italian = 5,
        Korean = 6,
        Portuguese = 7,
        Vietnamese = 8,
        Turkish = 9,
        Russian = 10,
        Polish = 11,
        Indonesian = 12,
        Thai = 13,
        Chinese = 14,
        Indian = 15,
    }

    public List<LocalizedFontSetup> m_FontSetups = new();
    public List<LocalizedFontAssetSetup> m_FontAssetSetups = new();

    /// <summary>
    /// The replacement of <paramref name="baseFont"/> in the current language: the base font when it has
    /// no setup or the language no override, the override's replacement (possibly none) otherwise.
    /// </summary>
    public string? GetLocalizedFont(string? baseFont) =>
        baseFont == null ? null : Replacement(baseFont,
            m_FontSetups.FirstOrDefault(setup => setup.m_BaseFont == baseFont)?.m_Overrides.Select(o => (o.Language, o.m_ReplacementFont)));

    /// <summary>The same lookup over <see cref="m_FontAssetSetups"/>; base fonts match by object.</summary>
    public FontAsset? GetLocalizedFont(FontAsset? baseFont) =>
        baseFont == null ? null : Replacement(baseFont,
            m_FontAssetSetups.FirstOrDefault(setup => ReferenceEquals(setup.m_BaseFont, baseFont))?.m_Overrides.Select(o => (o.Language, o.m_ReplacementFont)));

    /// <summary>What the overrides of a base font's first setup give the current language; the base font without setup or override.</summary>
    private static T? Replacement<T>(T baseFont, IEnumerable<(Languages Language, T? Font)>? overrides) where T : class
    {
        var language = Localization.Language;
        foreach (var (overridden, font) in overrides ?? [])
        {
            if (overridden.ToString() == language)
                return font;
        }
        return baseFont;
    }
}

/// <summary>Replacements of one label font, one per language.</summary>
public class LocalizedFontSetup
{
    public string? m_BaseFont;
    public List<OverrideFont> m_Overrides = new();
}

public class OverrideFont
{
    public FontLocalizer.Languages Language;
    public string? m_ReplacementFont;
}

/// <summary>Replacements of one font asset, one per language.</summary>
public class LocalizedFontAssetSetup
{
    public FontAsset? m_BaseFont;
    public List<OverrideFontAsset> m_Overrides = new();
}

public class OverrideFontAsset
{
    public FontLocalizer.Languages Language;
    public FontAsset? m_ReplacementFont;
}

/// <summary>A prepared font asset (for text drawn from a distance field rather than a label font id).</summary>
public sealed class FontAsset(string name)
{
    public string Name { get; } = name;
}
