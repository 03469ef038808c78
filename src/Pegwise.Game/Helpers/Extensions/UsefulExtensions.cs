using System.Globalization;
using Pegwise.Engine;

/// <summary>Random picks from a list, through the engine's shared random generator.</summary>
public static class ListExtension
{
    /// <summary>An element at a random index; the default value for an empty list.</summary>
    public static T? PickRandom<T>(this IList<T> list) => list.PickRandom(list.Count);

    /// <summary>An element at a random index below min(count, <paramref name="maxIndex"/>); index 0 when that bound is 0.</summary>
    public static T? PickRandom<T>(this IList<T> list, int maxIndex)
    {
        if (list.Count == 0)
            return default;
        return list[Pegwise.Engine.Contracts.Random.Range(0, Math.Min(list.Count, maxIndex))];
    }

    /// <summary>Removes an element at a random index and returns it; the default value for an empty list.</summary>
    public static T? RemoveRandom<T>(this IList<T> list)
    {
        if (list.Count == 0)
            return default;
        var index = Pegwise.Engine.Contracts.Random.Range(0, list.Count);
        var item = list[index];
        list.RemoveAt(index);
        return item;
    }
}

public static class StringExtension
{
    /// <summary>Wraps the text in colour markup: "&lt;color=#RRGGBBAA&gt;" + text + "&lt;/color&gt;".</summary>
    public static string Color(this string stringToModify, Color4 color) =>
        "<color=#" + Hex(color.R) + Hex(color.G) + Hex(color.B) + Hex(color.A) + ">" + stringToModify + "</color>";

    private static string Hex(float channel)
    {
        var scaled = float.IsNaN(channel) ? 0.0 : Math.Round(channel * 255.0, MidpointRounding.ToEven);
        var value = (int)Math.Clamp(scaled, 0.0, 255.0);
        return value.ToString("X2", CultureInfo.InvariantCulture);
    }
}
