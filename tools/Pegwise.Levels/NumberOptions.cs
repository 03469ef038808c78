using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;

namespace Pegwise.Levels;

/// <summary>
/// Whole-number options read by the tool itself, so that a value that is no number, does not fit or is
/// out of range is one clear parse error (exit 2) instead of the parser's exception.
/// </summary>
internal static class NumberOptions
{
    public static Option<int> Create(string name, string description, int least, int most, int defaultValue) =>
        new(name)
        {
            Description = description,
            DefaultValueFactory = _ => defaultValue,
            CustomParser = result => Read(result, name, least, most) ?? defaultValue,
        };

    /// <summary>An option without a default: null when it is not given.</summary>
    public static Option<int?> CreateOptional(string name, string description, int least, int most) =>
        new(name)
        {
            Description = description,
            CustomParser = result => Read(result, name, least, most),
        };

    private static int? Read(ArgumentResult result, string name, int least, int most)
    {
        if (result.Tokens.Count == 0)
            return null;
        var text = result.Tokens[^1].Value;
        if (int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value) && value >= least && value <= most)
            return value;
        result.AddError(most == int.MaxValue
            ? $"{name}: '{text}' is not a whole number of at least {least}."
            : $"{name}: '{text}' is not a whole number from {least} to {most}.");
        return null;
    }
}
