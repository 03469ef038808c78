using Pegwise.Desktop.Platform;

namespace Pegwise.Desktop.Text;

/// <summary>A font face on disk: the file and, for a collection, the face's index in it.</summary>
internal sealed record FontFace(string Family, string File, int Index);

/// <summary>
/// Finds the text faces: the system's where it has them (through fontconfig's <c>fc-match</c> on
/// Linux), else the subsets shipped in the program's Fonts folder, which hold every character of the
/// game's texts.
/// </summary>
internal static class FontDiscovery
{
    /// <summary>The shipped faces, beside the program.</summary>
    public static string ShippedFolder => Path.Combine(AppContext.BaseDirectory, "Fonts");

    public const string SHIPPED_TEXT_FILE = "NotoSans-Pegwise.ttf";
    public const string SHIPPED_CJK_FILE = "NotoSansCJKjp-Pegwise.otf";

    /// <summary>The faces for Latin, Cyrillic and Vietnamese text, in order of preference.</summary>
    public static readonly string[] TEXT_FAMILIES = ["Noto Sans", "DejaVu Sans"];

    /// <summary>The faces for Japanese and Korean text, in order of preference.</summary>
    public static readonly string[] CJK_FAMILIES = ["Noto Sans CJK JP"];

    /// <summary>The faces for Latin, Cyrillic and Vietnamese text, best first: the system's, then the shipped one.</summary>
    public static FontFace[] TextFaces(DesktopPlatform platform) =>
        Candidates(platform.FindSystemFont(TEXT_FAMILIES), Shipped("Noto Sans", SHIPPED_TEXT_FILE));

    /// <summary>The faces for Japanese and Korean text, best first: the system's, then the shipped one.</summary>
    public static FontFace[] CjkFaces(DesktopPlatform platform) =>
        Candidates(platform.FindSystemFont(CJK_FAMILIES), Shipped("Noto Sans CJK JP", SHIPPED_CJK_FILE));

    private static FontFace[] Candidates(params FontFace?[] faces) => faces.OfType<FontFace>().ToArray();

    private static FontFace? Shipped(string family, string file)
    {
        var path = Path.Combine(ShippedFolder, file);
        return File.Exists(path) ? new FontFace(family, path, 0) : null;
    }

    /// <summary>The first family of <paramref name="families"/> that fontconfig really has, or null.</summary>
    public static FontFace? FindFirst(IReadOnlyList<string> families)
    {
        foreach (var family in families)
        {
            var face = Find(family);
            if (face != null)
                return face;
        }
        return null;
    }

    /// <summary>Asks fontconfig for <paramref name="family"/>; null when it substitutes another family or is not installed.</summary>
    public static FontFace? Find(string family) =>
        DesktopPlatform.ReadOutput("fc-match", "-f", "%{family}\n%{file}\n%{index}", family) is { } output ? Parse(family, output) : null;

    /// <summary>
    /// Reads fc-match's answer (family list, file, index on three lines). fontconfig always answers
    /// with something, so the answer counts only when one of its family names is the one asked for.
    /// </summary>
    public static FontFace? Parse(string family, string output)
    {
        var lines = output.Split('\n');
        if (lines.Length < 2)
            return null;
        var families = lines[0].Split(',', StringSplitOptions.TrimEntries);
        if (!families.Any(name => string.Equals(name, family, StringComparison.OrdinalIgnoreCase)))
            return null;
        var file = lines[1].Trim();
        if (file.Length == 0 || !File.Exists(file))
            return null;
        var index = lines.Length > 2 && int.TryParse(lines[2].Trim(), out var parsed) && parsed >= 0 ? parsed : 0;
        return new FontFace(family, file, index);
    }
}
