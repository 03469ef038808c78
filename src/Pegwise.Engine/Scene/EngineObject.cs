using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;

namespace Pegwise.Engine.Scene;

/// <summary>
/// Base of scene objects and components. A destroyed object compares equal to null through
/// <c>==</c>, <c>!=</c> and <see cref="Equals(object?)"/>, so a field that held a destroyed window reads as
/// empty: <c>if (m_Window == null)</c>. The pattern <c>is null</c> and the operator <c>?.</c> look at the
/// reference only and bypass this; use <see cref="IsAlive"/> or <see cref="EngineObjectExtensions.Alive{T}"/>
/// (<c>m_Window.Alive()?.Close()</c>) where a destroyed object must read as empty.
/// </summary>
public abstract class EngineObject
{
    internal bool _destroyed;
    internal bool _destroying;
    internal bool _destroyPending;

    public abstract string Name { get; set; }

    /// <summary>True once the object has been destroyed (at once, or at the end of the frame it was marked).</summary>
    public bool IsDestroyed => _destroyed;

    public static bool IsAlive([NotNullWhen(true)] EngineObject? o) => o is not null && !o._destroyed;

    /// <summary>Destroys the object at the end of the current frame (a game object with everything below it).</summary>
    public static void Destroy(EngineObject? obj) => GameLoop.DestroyLater(obj);

    /// <summary>Destroys the object at once: disable and destroy hooks run for the whole subtree, then it is detached.</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        switch (obj)
        {
            case GameObject go:
                GameLoop.DestroyObjectNow(go);
                break;
            case Component c:
                GameLoop.DestroyComponentNow(c);
                break;
        }
    }

    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        var aAlive = IsAlive(a);
        var bAlive = IsAlive(b);
        if (!aAlive || !bAlive)
            return aAlive == bAlive;
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);

    public override bool Equals(object? obj) => ReferenceEquals(this, obj) || (obj is null && _destroyed);

    public override int GetHashCode() => RuntimeHelpers.GetHashCode(this);

    public override string ToString() => $"{Name} ({GetType().Name})";
}

public static class EngineObjectExtensions
{
    /// <summary>The object itself while it lives, null once destroyed; for <c>?.</c> chains.</summary>
    public static T? Alive<T>(this T? o) where T : EngineObject => EngineObject.IsAlive(o) ? o : null;
}
