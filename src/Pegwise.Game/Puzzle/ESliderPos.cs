namespace Quillmark.Pegwise;

/// <summary>Where the slider of a row sits, in the block's own (unturned) frame.</summary>
public enum ESliderPos
{
    Left = 0,
    Middle = 1,
    Right = 2,
}
