using System.Numerics;

namespace Pegwise.Engine.UI;

public enum GridArrangement
{
    /// <summary>Fills rows left to right, then goes down.</summary>
    Horizontal,

    /// <summary>Fills columns top to bottom, then goes right.</summary>
    Vertical,
}

/// <summary>Lays its children out in cells from its own origin (first cell at the origin, rows going down).</summary>
public sealed class Grid : Component
{
    public float CellWidth { get; set; } = 200f;

    public float CellHeight { get; set; } = 200f;

    /// <summary>Cells per line before the next line starts; 0: a single line.</summary>
    public int MaxPerLine { get; set; }

    public GridArrangement Arrangement { get; set; } = GridArrangement.Horizontal;

    /// <summary>Inactive children take no cell.</summary>
    public bool HideInactive { get; set; } = true;

    protected override void Start() => Reposition();

    /// <summary>Places every (active) child on its cell, in hierarchy order.</summary>
    public void Reposition()
    {
        var index = 0;
        foreach (var child in GameObject.Children)
        {
            if (child.IsDestroyed || (HideInactive && !child.ActiveSelf))
                continue;
            int line, cell;
            if (MaxPerLine > 0)
            {
                line = index / MaxPerLine;
                cell = index % MaxPerLine;
            }
            else
            {
                line = 0;
                cell = index;
            }
            var z = child.LocalPosition.Z;
            child.LocalPosition = Arrangement == GridArrangement.Horizontal
                ? new Vector3(cell * CellWidth, -line * CellHeight, z)
                : new Vector3(line * CellWidth, -cell * CellHeight, z);
            index++;
        }
    }
}
