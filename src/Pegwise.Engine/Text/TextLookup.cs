namespace Pegwise.Engine.Text;

/// <summary>
/// The bridge between labels and the text table: labels with a key resolve it here, and the table
/// raises <see cref="Relocalize"/> when every label should read its text (and font) again.
/// </summary>
public static class TextLookup
{
    private static readonly ContextSlot<State> s_state = new();

    public static Func<string, string> Resolver { get => s_state.Value.Resolver; set => s_state.Value.Resolver = value; }

    public static event Action? Relocalize { add => s_state.Value.Relocalize += value; remove => s_state.Value.Relocalize -= value; }

    public static string Resolve(string key) => Resolver(key);

    public static void RaiseRelocalize() => s_state.Value.Relocalize?.Invoke();

    private sealed class State
    {
        public Func<string, string> Resolver = key => key;
        public Action? Relocalize;
    }
}
