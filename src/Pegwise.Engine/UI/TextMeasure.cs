namespace Pegwise.Engine.UI;

/// <summary>How wide characters print in a font; the desktop host installs one that knows its real fonts.</summary>
public interface ITextMeasurer
{
    /// <summary>Horizontal advance of <paramref name="c"/> at <paramref name="fontSize"/>, in UI units.</summary>
    float Advance(char c, string font, float fontSize, bool bold);

    /// <summary>Distance between two baselines at <paramref name="fontSize"/>.</summary>
    float LineHeight(string font, float fontSize);
}

/// <summary>The text measurer in use by every label.</summary>
public static class TextMeasure
{
    private static readonly ContextSlot<State> s_state = new();

    private static State S => s_state.Value;

    public static ITextMeasurer Measurer
    {
        get => S.Measurer;
        set
        {
            S.Measurer = value ?? new ApproximateTextMeasurer();
            Version++;
        }
    }

    /// <summary>Changes when the measurer is replaced, so labels lay themselves out again.</summary>
    public static int Version { get => S.Version; private set => S.Version = value; }

    private sealed class State
    {
        public ITextMeasurer Measurer = new ApproximateTextMeasurer();
        public int Version;
    }
}

/// <summary>
/// Headless measure: about 0.55 of the size for Latin, Cyrillic and similar letters, the full size for
/// CJK and other wide characters, 0.3 for a space; lines are 1.2 sizes apart.
/// </summary>
public sealed class ApproximateTextMeasurer : ITextMeasurer
{
    public float Advance(char c, string font, float fontSize, bool bold)
    {
        var factor = c == ' ' ? 0.3f : IsWide(c) ? 1f : 0.55f;
        return fontSize * factor * (bold ? 1.05f : 1f);
    }

    public float LineHeight(string font, float fontSize) => fontSize * 1.2f;

    /// <summary>Characters that print one full size wide: CJK, kana, Hangul and full-width forms.</summary>
    public static bool IsWide(char c) =>
        c is >= '\u1100' and <= '\u115F'
            or >= '\u2E80' and <= '\uA4CF'
            or >= '\uAC00' and <= '\uD7A3'
            or >= '\uF900' and <= '\uFAFF'
            or >= '\uFE30' and <= '\uFE4F'
            or >= '\uFF00' and <= '\uFF60'
            or >= '\uFFE0' and <= '\uFFE6';
}
