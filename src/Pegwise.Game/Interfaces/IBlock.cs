namespace Quillmark.Harrow.Interfaces;

/// <summary>A presented block: answers the named event "CalculateBlockMovementLimits".</summary>
public interface IBlock
{
    /// <summary>Ask the puzzle logic again where this block may be dragged and re-aim the drag.</summary>
    void CalculateBlockMovementLimits();
}
