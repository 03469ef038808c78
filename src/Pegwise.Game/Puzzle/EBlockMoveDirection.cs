namespace Quillmark.Pegwise;

/// <summary>Where a block may move into an empty slot. Slot offsets: Left -1, Right +1, Up -2, Down +2.</summary>
public enum EBlockMoveDirection
{
    None = 0,
    Left = 1,
    Right = 2,
    Up = 3,
    Down = 4,
}
