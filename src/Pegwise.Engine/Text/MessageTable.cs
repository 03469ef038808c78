namespace Pegwise.Engine.Text;

/// <summary>
/// Named messages without reflection: the game registers, per message name, which receiver type
/// handles it and how. A broadcast asks the table for each component it visits.
/// </summary>
public static class MessageTable
{
    private static readonly ContextSlot<State> s_state = new();

    private static State S => s_state.Value;

    /// <summary>Components of kind <typeparamref name="T"/> answer <paramref name="messageName"/> with <paramref name="handler"/>.</summary>
    public static void Register<T>(string messageName, Action<T, object?> handler) where T : class
    {
        ArgumentException.ThrowIfNullOrEmpty(messageName);
        ArgumentNullException.ThrowIfNull(handler);
        if (!S.Routes.TryGetValue(messageName, out var routes))
            S.Routes[messageName] = routes = new List<Func<object, object?, bool>>();
        routes.Add((receiver, param) =>
        {
            if (receiver is not T typed)
                return false;
            handler(typed, param);
            return true;
        });
    }

    /// <summary>The routes of one message name, or null when nothing handles it.</summary>
    public static IReadOnlyList<Func<object, object?, bool>>? RoutesFor(string messageName) =>
        S.Routes.TryGetValue(messageName, out var routes) ? routes : null;

    /// <summary>Delivers a message to one receiver; false when the receiver has no handler for it.</summary>
    public static bool Deliver(object receiver, string messageName, object? param)
    {
        var routes = RoutesFor(messageName);
        if (routes == null)
            return false;
        var handled = false;
        for (var i = 0; i < routes.Count; i++)
            handled |= routes[i](receiver, param);
        return handled;
    }

    private sealed class State
    {
        public readonly Dictionary<string, List<Func<object, object?, bool>>> Routes = new(StringComparer.Ordinal);
    }
}
