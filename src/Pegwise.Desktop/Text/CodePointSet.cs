using System.Text;

namespace Pegwise.Desktop.Text;

/// <summary>The characters the fonts are loaded with: printable ASCII plus whatever the game's texts use.</summary>
internal static class CodePointSet
{
    /// <summary>The localisation files shipped beside the program.</summary>
    public static string LocalizationFolder => Path.Combine(AppContext.BaseDirectory, "Content", "Localization");

    /// <summary>
    /// Printable ASCII, the text of every CSV file under <paramref name="localizationFolder"/> and
    /// <paramref name="extraTexts"/>, normalised to NFC, without control characters; sorted.
    /// </summary>
    public static int[] Collect(string localizationFolder, IEnumerable<string> extraTexts)
    {
        var set = new SortedSet<int>();
        for (var c = 0x20; c < 0x7F; c++)
            set.Add(c);
        if (Directory.Exists(localizationFolder))
        {
            foreach (var file in Directory.EnumerateFiles(localizationFolder, "*.csv", SearchOption.AllDirectories))
                Add(set, File.ReadAllText(file, Encoding.UTF8));
        }
        foreach (var text in extraTexts)
            Add(set, text);
        return [.. set];
    }

    public static void Add(ISet<int> set, string text)
    {
        var normalized = text.IsNormalized(NormalizationForm.FormC) ? text : text.Normalize(NormalizationForm.FormC);
        foreach (var rune in normalized.EnumerateRunes())
        {
            if (!Rune.IsControl(rune) && rune.Value != 0xFEFF)
                set.Add(rune.Value);
        }
    }
}
