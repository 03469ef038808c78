using System.Numerics;
using Pegwise.Engine;

/// <summary>
/// A drag that follows the touch only along the segment from <see cref="m_StartPos"/> to
/// <see cref="m_EndPos"/> and, on release, snaps to whichever end the travelled fraction decides.
/// Blocks and sliders each carry one.
/// </summary>
/// <remarks>
/// Distances this element reports are in board world units: the view is two world units tall, as an
/// orthographic camera of size 1 sees it, so one world unit is 960 UI units. The gesture rules of
/// sliders and blocks (0.025 and 0.05) are written in these units; 0.025 is 24 UI units, about a
/// seventh of a block's width.
/// </remarks>
public class DragablePuzzleElement : DragObject
{
    /// <summary>World units per UI unit: the 1920 units of the screen's height are two world units.</summary>
    public const float WORLD_UNITS_PER_UI_UNIT = 2f / UIRoot.VIRTUAL_HEIGHT;

    private const float MIN_SEGMENT_LENGTH = 0.00001f;

    /// <summary>Raised after a release that snaps back to the start.</summary>
    public readonly List<Action> m_OnSnapToStart = new();

    /// <summary>Raised after a release that snaps to the end.</summary>
    public readonly List<Action> m_OnSnapToEnd = new();

    /// <summary>Fraction of the segment that must be travelled for a release to reach the end.</summary>
    public float m_Threshold = 0.25f;

    public bool m_AllowMovement = true;

    public GameObject? m_StartPos;

    public GameObject? m_EndPos;

    public bool HasValidMovement() => m_StartPos.Alive() is not null && m_EndPos.Alive() is not null;

    public bool CanMove() => HasValidMovement() && m_AllowMovement;

    public void SetStartAndEndPos(GameObject? startPos, GameObject? endPos)
    {
        m_StartPos = startPos;
        m_EndPos = endPos;
    }

    public void AllowMovement(bool allow) => m_AllowMovement = allow;

    /// <summary>World distance from the start point; 0 without a valid movement.</summary>
    public float GetDistanceFromStart()
    {
        if (!HasValidMovement())
            return 0f;
        return Vector2.Distance(Flat(MovedObject.WorldPosition), Flat(m_StartPos!.WorldPosition)) * WORLD_UNITS_PER_UI_UNIT;
    }

    public void SnapBack()
    {
        if (m_StartPos.Alive() is { } start)
            PlaceAt(start.WorldPosition);
    }

    public void SnapToEnd()
    {
        if (m_EndPos.Alive() is { } end)
            PlaceAt(end.WorldPosition);
    }

    public override bool WantsHand => CanMove();

    public override void OnPress(bool pressed)
    {
        if (CanMove())
            base.OnPress(pressed);
    }

    public override void OnDrag(Vector2 delta)
    {
        if (!CanMove())
            return;
        var a = Flat(m_StartPos!.WorldPosition);
        var b = Flat(m_EndPos!.WorldPosition);
        var length = Vector2.Distance(a, b);
        var axis = length > MIN_SEGMENT_LENGTH ? (b - a) / length : Vector2.Zero;

        var moved = MovedObject;
        var p0 = Flat(moved.WorldPosition);
        base.OnDrag(delta);
        var p1 = Flat(moved.WorldPosition);

        var p = p0 + Vector2.Dot(axis, p1 - p0) * axis;
        if (Vector2.Dot(axis, p - a) < 0f)
            p = a;
        else if (Vector2.Distance(p, a) > length)
            p = b;
        PlaceAt(new Vector3(p, moved.WorldPosition.Z));
    }

    public override void OnDragEnd()
    {
        if (!CanMove())
            return;
        base.OnDragEnd();
        var a = Flat(m_StartPos!.WorldPosition);
        var length = Vector2.Distance(a, Flat(m_EndPos!.WorldPosition));
        var r = length > 0f ? Vector2.Distance(Flat(MovedObject.WorldPosition), a) / length : 0f;
        if (r < m_Threshold)
        {
            SnapBack();
            Raise(m_OnSnapToStart);
        }
        else
        {
            SnapToEnd();
            Raise(m_OnSnapToEnd);
        }
    }

    private GameObject MovedObject => Target.Alive() ?? GameObject;

    private void PlaceAt(Vector3 world) => MovedObject.WorldPosition = world;

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);

    private static void Raise(List<Action> calls)
    {
        for (var i = 0; i < calls.Count; i++)
            calls[i]();
    }
}
