using System.Collections.Concurrent;
using System.Reflection;

namespace Pegwise.Engine.Scene;

/// <summary>Which per-frame hooks a component type overrides, looked up once per type, so idle widgets cost no call per frame.</summary>
internal static class HookOverrides
{
    // Shared by every game in the process: a type's hooks never change.
    private static readonly ConcurrentDictionary<Type, (bool Update, bool FixedUpdate)> s_byType = new();

    public static (bool Update, bool FixedUpdate) Of(Type type) =>
        s_byType.GetOrAdd(type, static t => (Overrides(t, "Update"), Overrides(t, "FixedUpdate")));

    private static bool Overrides(Type type, string name)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        var method = type.GetMethod(name, flags, null, Type.EmptyTypes, null);
        return method is null || method.DeclaringType != typeof(Component);
    }
}
