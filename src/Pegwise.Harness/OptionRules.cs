using System.CommandLine.Parsing;

namespace Pegwise.Harness;

/// <summary>Checks the command line's options share.</summary>
internal static class OptionRules
{
    internal static void Positive<T>(OptionResult result) where T : struct, IComparable<T>
    {
        if (TryValue<T?>(result, out var value) && value is { } v && v.CompareTo(default) <= 0)
            result.AddError($"{result.Option.Name} must be at least 1.");
    }

    /// <summary>The option's value; false when it is not a number at all (the parser reports that itself).</summary>
    internal static bool TryValue<T>(OptionResult result, out T? value)
    {
        try
        {
            value = result.GetValueOrDefault<T>();
            return true;
        }
        catch (InvalidOperationException)
        {
            value = default;
            return false;
        }
    }
}
