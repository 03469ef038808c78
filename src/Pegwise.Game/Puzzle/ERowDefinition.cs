namespace Quillmark.Pegwise;

/// <summary>The kind of one block row; the value is the letter's position in "ELRBsS".</summary>
public enum ERowDefinition
{
    Empty = 0,
    Left = 1,
    Right = 2,
    Both = 3,
    SmallSlider = 4,
    LargeSlider = 5,
}
