namespace Quillmark.Harrow.Interfaces;

/// <summary>
/// Process-wide list of long-lived systems, looked up by kind: an entry matches a key type when it is
/// of that type, derives from it or implements it. Entries are borrowed and never removed, only replaced.
/// </summary>
public static class SystemRegistry
{
    private static readonly ContextSlot<State> s_State = new();

    private static State S => s_State.Value;

    /// <summary>Makes <paramref name="instance"/> the system for <typeparamref name="T"/>, replacing the first earlier match.</summary>
    public static void RegisterSystem<T>(T instance) where T : class
    {
        ArgumentNullException.ThrowIfNull(instance);
        var index = IndexOf<T>();
        if (index >= 0)
            S.Systems.RemoveAt(index);
        S.Systems.Add(instance);
    }

    /// <summary>The oldest registered system that is a <typeparamref name="T"/>, or null.</summary>
    public static T? GetSystem<T>() where T : class
    {
        var index = IndexOf<T>();
        return index >= 0 ? (T)S.Systems[index] : null;
    }

    private static int IndexOf<T>() where T : class
    {
        for (var i = 0; i < S.Systems.Count; i++)
        {
            if (S.Systems[i] is T)
                return i;
        }
        return -1;
    }

    private sealed class State
    {
        public readonly List<object> Systems = new();
    }
}
