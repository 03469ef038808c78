using System.Text;

namespace Pegwise.Engine.Content;

/// <summary>A text resource of the game (a CSV table, for example): its name and its raw bytes.</summary>
public sealed class TextAsset
{
    private static readonly UTF8Encoding s_utf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: false);

    public TextAsset(string name, byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(bytes);
        Name = name;
        Bytes = bytes;
    }

    /// <summary>The file name without its extension ("Levels" for Levels.csv).</summary>
    public string Name { get; }

    public byte[] Bytes { get; }

    /// <summary>The bytes read as UTF-8 (a byte-order mark is kept as U+FEFF).</summary>
    public string Text => s_utf8.GetString(Bytes);

    /// <summary>A text asset of the given text, stored as UTF-8.</summary>
    public static TextAsset FromText(string name, string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        return new TextAsset(name, s_utf8.GetBytes(text));
    }

    /// <summary>Reads a whole file; null, with an error logged, when it is missing or cannot be read.</summary>
    public static TextAsset? FromFile(string path)
    {
        try
        {
            return new TextAsset(System.IO.Path.GetFileNameWithoutExtension(path), File.ReadAllBytes(path));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"Could not read the text asset '{path}': {ex.Message}");
            return null;
        }
    }
}
