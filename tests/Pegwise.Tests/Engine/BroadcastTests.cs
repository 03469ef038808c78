/*
 * Checks how BroadcastMessage travels down a tree of game objects. The constructor registers a
 * message that calls Ping, and each Pinged component writes its object's name to one shared list,
 * so the tests can read both who was reached and in what order.
 */
using Pegwise.Engine;

namespace Pegwise.Tests.Engine;

public class BroadcastTests : EngineTestBase
{
    public interface IPing
    {
        void Ping();
    }

    public sealed class Pinged : Component, IPing
    {
        /// <summary>
        /// Static, so it outlives a single test; the constructor empties it before each one.
        /// </summary>
        public static List<string> Seen { get; } = new();
        public Action? During { get; set; }

        public void Ping()
        {
            Seen.Add(Name);
            During?.Invoke();
        }
    }

    public sealed class Silent : Component;


    public BroadcastTests()
    {
        Pinged.Seen.Clear();
        MessageTable.Register<IPing>("BroadcastTests.Ping", (p, _) => p.Ping());
    }

    [Fact]
    public void ReachesDeepActiveObjects_SkipsInactiveBranchesAndObjectsWithoutHandlers()
    {
        var root = new GameObject("Root");
        var path = root;
        for (var i = 0; i < 6; i++)
        {
            var next = new GameObject("L" + i);
            // Builds one chain from L0 down to L5, and only the deepest object gets a handler.
            next.SetParent(path);
            next.AddComponent<Silent>();
            path = next;
        }
        path.AddComponent<Pinged>();
        var hidden = new GameObject("Hidden");
        hidden.SetParent(root);
        hidden.AddComponent<Pinged>();
        hidden.SetActive(false);
        root.AddComponent<Pinged>();

        root.BroadcastMessage("BroadcastTests.Ping");
        // Root comes first although its component was added last: the order follows the tree,
        // parent before child.
        Assert.Equal(new[] { "Root", "L5" }, Pinged.Seen);

        root.BroadcastMessage("Nobody.Handles.This");
        Assert.Empty(LogLines.Lines);
    }

    [Fact]
    public void TreeChangesDuringDelivery_AreSafe()
    {
        var root = new GameObject("Root");
        var a = new GameObject("A");
        var b = new GameObject("B");
        a.SetParent(root);
        b.SetParent(root);
        var pa = a.AddComponent<Pinged>();
        b.AddComponent<Pinged>();
        // While A is being served, its sibling B is destroyed and Extra is added. Neither may be
        // called in this same delivery.
        pa.During = () =>
        {
            GameObject.DestroyImmediate(b);
            var extra = new GameObject("Extra");
            extra.SetParent(root);
            extra.AddComponent<Pinged>();
        };

        root.BroadcastMessage("BroadcastTests.Ping");
        Assert.Equal(new[] { "A" }, Pinged.Seen);
        Assert.Empty(LogLines.Errors);
    }
}
