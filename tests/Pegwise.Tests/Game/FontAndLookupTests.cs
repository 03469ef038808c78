/*
 * Checks how fonts are swapped per language and how text is looked up through the localization
 * facade. The constructor loads a small three-language table, and Localizer builds the font setups
 * that several tests share. Tests either query a FontLocalizer directly or assign one to
 * LocalizationExtensions.m_GameFontLocalizer, which the font hook and the label switch then use.
 * Localization.Language has to be set before a lookup or relocalization, since the result depends
 * on it.
 */
using Pegwise.Engine;
using Quillmark.Harrow.Helper;
using Quillmark.Harrow.Interfaces;
using static FontLocalizer;

namespace Pegwise.Tests.Game;

public sealed class FontAndLookupTests : GameTestBase
{
    private const string TABLE = "Key,English,Japanese,Korean\nGoal,Goal,目標,목표\n";

    /// <summary>
    /// Runs after the base constructor has created the host, so the table lands in this test's own
    /// engine context.
    /// </summary>
    public FontAndLookupTests() => Localization.LoadCsv(System.Text.Encoding.UTF8.GetBytes(TABLE), merge: false);

    /// <summary>
    /// The entries marked NeverUsed are traps: they would surface if a lookup went past the first
    /// match. The Korean override is null on purpose, for the missing replacement case.
    /// </summary>
    private static FontLocalizer Localizer() => new()
    {
        m_FontSetups =
        {
            new LocalizedFontSetup
            {
                m_BaseFont = "Body",
                m_Overrides =
                {
                    new OverrideFont { Language = Languages.Japanese, m_ReplacementFont = "BodyCJK" },
                    new OverrideFont { Language = Languages.Korean, m_ReplacementFont = null },
                    new OverrideFont { Language = Languages.Japanese, m_ReplacementFont = "NeverUsed" },
                },
            },
            // A second setup for the same base font is never consulted.
            new LocalizedFontSetup { m_BaseFont = "Body", m_Overrides = { new OverrideFont { Language = Languages.English, m_ReplacementFont = "NeverUsed" } } },
        },
    };

    /// <summary>
    /// Title has no setup, so it comes back unchanged, while the Korean row expects null from its
    /// matching but empty override.
    /// </summary>
    [Theory]
    [InlineData("English", "Body", "Body")]
    [InlineData("Japanese", "Body", "BodyCJK")]
    [InlineData("Korean", "Body", null)]
    [InlineData("Japanese", "Title", "Title")]
    [InlineData("Japanese", null, null)]
    public void The_font_lookup_takes_the_first_setup_and_the_first_override_of_the_language(string language, string? baseFont, string? expected)
    {
        Localization.Language = language;
        Assert.Equal(expected, Localizer().GetLocalizedFont(baseFont));
    }

    [Fact]
    public void The_font_asset_form_matches_base_fonts_by_object()
    {
        var sdf = new FontAsset("Body SDF");
        var cjk = new FontAsset("Body CJK SDF");
        var localizer = new FontLocalizer
        {
            m_FontAssetSetups = { new LocalizedFontAssetSetup { m_BaseFont = sdf, m_Overrides = { new OverrideFontAsset { Language = Languages.Japanese, m_ReplacementFont = cjk } } } },
        };
        Localization.Language = "Japanese";

        Assert.Same(cjk, localizer.GetLocalizedFont(sdf));
        // Same name as sdf but another object, so it finds no setup and is returned itself.
        var lookalike = new FontAsset("Body SDF");
        Assert.Same(lookalike, localizer.GetLocalizedFont(lookalike));
    }

    [Fact]
    public void Without_a_font_localizer_the_hook_keeps_every_font()
    {
        Assert.Equal("Body", LocalizationExtensions.LocalizeFont("Body"));
        Assert.Null(LocalizationExtensions.LocalizeFont((string?)null));
        LocalizationExtensions.m_GameFontLocalizer = Localizer();
        Localization.Language = "Japanese";
        Assert.Equal("BodyCJK", LocalizationExtensions.LocalizeFont("Body"));
    }

    [Fact]
    public void A_label_switches_from_its_designed_font_every_time_and_keeps_its_font_on_an_empty_override()
    {
        LocalizationExtensions.m_GameFontLocalizer = Localizer();
        LabelFontSwitch.Install();
        var label = new GameObject("Label").AddComponent<Label>();
        label.Font = "Body";

        Localization.Language = "Japanese";
        label.Relocalize();
        Assert.Equal("BodyCJK", label.Font);

        // The null override leaves the Japanese font in place. The error names Body, not BodyCJK,
        // because the lookup starts from the designed font.
        Localization.Language = "Korean";
        label.Relocalize();
        Assert.Equal("BodyCJK", label.Font);
        Assert.Equal(["FONT LOCALIZATION ERROR: Localized font is null! Please correct the entry for font Body for language Korean"], LogLines.Errors);

        // The first Body setup has no English override, so the designed font returns.
        Localization.Language = "English";
        label.Relocalize();
        Assert.Equal("Body", label.Font);
        Assert.Equal("Body", LabelFontSwitch.GetOriginalFont(label));
    }

    [Fact]
    public void The_lookup_facade_answers_the_key_until_a_service_is_set()
    {
        Assert.Equal("Goal", ILocalization.Get("Goal"));

        // Installs one helper as both the facade's Instance and the registered ILocalization
        // system.
        LocalizationHelper.GenerateLocalizationHelper();
        Localization.Language = "Korean";

        Assert.IsType<LocalizationHelper>(ILocalization.Instance);
        Assert.Same(ILocalization.Instance, SystemRegistry.GetSystem<ILocalization>());
        Assert.Equal("목표", ILocalization.Get("Goal"));
        Assert.Equal("Missing", ILocalization.Get("Missing"));
    }

    /// <summary>
    /// Channels are scaled by 255, rounded and clamped: 0.5 gives 127.5 and so 80, 0.002 gives 0.51
    /// and so 01, 1.5 gives FF and -0.2 gives 00.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f, 1f, "FF0000FF")]
    [InlineData(0.5f, 0.25f, 1.5f, -0.2f, "8040FF00")]
    [InlineData(0.002f, 0.998f, 0f, 0.5f, "01FE0080")]
    public void Color_wraps_the_text_in_rounded_clamped_hex(float r, float g, float b, float a, string hex) =>
        Assert.Equal("<color=#" + hex + ">abc</color>", "abc".Color(new Color4(r, g, b, a)));
}
