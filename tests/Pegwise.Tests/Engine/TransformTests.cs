/*
 * Checks how a GameObject converts its local placement to world placement through its parent, and
 * back. Each test builds parents and children, sets one side of the relation and reads the other.
 * Near compares with a tolerance, because rotation leaves rounding errors.
 */
using System.Numerics;
using Pegwise.Engine;

namespace Pegwise.Tests.Engine;

public class TransformTests : EngineTestBase
{
    private static void Near(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
    }

    [Fact]
    public void WorldPlacementComposesScaleRotationAndTranslation()
    {
        var parent = new GameObject("P")
        {
            LocalPosition = new Vector3(100, 50, 1),
            LocalEulerAngles = new Vector3(0, 0, 90),
            LocalScale = new Vector3(2, 2, 1),
        };
        var child = new GameObject("C") { LocalPosition = new Vector3(10, 0, 2) };
        child.SetParent(parent);

        // Scale applies first, then rotation, then translation: (10, 0) doubles to (20, 0), turns
        // to (0, 20) and lands on (100, 70).
        Near(new Vector3(100, 70, 3), child.WorldPosition);
        Near(new Vector3(0, 0, 90), child.WorldEulerAngles);
        Near(new Vector3(2, 2, 1), child.WorldScale);
        Near(new Vector3(10, 0, 2), parent.InverseTransformPoint(child.WorldPosition));

        // The inverse runs backwards: the offset (-20, 0) turns back to (0, 20) and halves to (0,
        // 10).
        child.WorldPosition = new Vector3(80, 50, 1);
        Near(new Vector3(0, 10, 0), child.LocalPosition);
    }

    [Fact]
    public void SetParent_KeepsLocalPlacementByDefault_OrWorldPlacementWhenAsked()
    {
        var parent = new GameObject("P") { LocalPosition = new Vector3(100, 0, 0), LocalScale = new Vector3(2, 2, 1) };
        var keepLocal = new GameObject("L") { LocalPosition = new Vector3(5, 5, 0) };
        var keepWorld = new GameObject("W") { LocalPosition = new Vector3(5, 5, 0) };
        keepLocal.SetParent(parent);
        keepWorld.SetParent(parent, worldPositionStays: true);

        Near(new Vector3(5, 5, 0), keepLocal.LocalPosition);
        // Staying in place under the doubled parent needs local position (-47.5, 2.5, 0) and local
        // scale 0.5.
        Near(new Vector3(5, 5, 0), keepWorld.WorldPosition);
        Near(new Vector3(1, 1, 1), keepWorld.WorldScale);
    }

    [Fact]
    public void AFlattenedParentGivesFiniteLocalValues()
    {
        var parent = new GameObject("P") { LocalScale = Vector3.Zero, LocalPosition = new Vector3(10, 0, 0) };
        var child = new GameObject("C");
        child.SetParent(parent);
        child.WorldPosition = new Vector3(50, 50, 0);
        // A zero scale has no inverse, so the local result must be zero, not infinity or NaN.
        Assert.Equal(Vector3.Zero, child.LocalPosition);
        Assert.Equal(Vector3.Zero, parent.InverseTransformVector(new Vector3(3, 4, 0)));
    }
}
