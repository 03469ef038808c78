using System.Reflection;

namespace Pegwise.Engine.Scene;

/// <summary>Which per-frame hooks a component type overrides, looked up once per type, so idle widgets cost no call per frame.</summary>
internal static class HookOverrides
{
    private static readonly Dictionary<Type, (bool Update, bool FixedUpdate)> s_byType = new();

    public static (bool Update, bool FixedUpdate) Of(Type type)
    {
        if (s_byType.TryGetValue(type, out var hooks))
            return hooks;
        hooks = (Overrides(type, "Update"), Overrides(type, "FixedUpdate"));
        s_byType[type] = hooks;
        return hooks;
    }

    private static bool Overrides(Type type, string name)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        var method = type.GetMethod(name, flags, null, Type.EmptyTypes, null);
        return method is null || method.DeclaringType != typeof(Component);
    }
}
