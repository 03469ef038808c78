namespace Pegwise.Engine.Text;

/// <summary>
/// The bridge between labels and the text table: labels with a key resolve it here, and the table
/// raises <see cref="Relocalize"/> when every label should read its text (and font) again.
/// </summary>
public static class TextLookup
{
    public static Func<string, string> Resolver { get; set; } = key => key;

    public static event Action? Relocalize;

    public static string Resolve(string key) => Resolver(key);

    public static void RaiseRelocalize() => Relocalize?.Invoke();
}
