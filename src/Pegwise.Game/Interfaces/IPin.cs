namespace Quillmark.Harrow.Interfaces;

/// <summary>A presented pin: answers the named event "UpdatePinMovementStatus".</summary>
public interface IPin
{
    /// <summary>Ask the puzzle logic again whether this pin can move and recolour it.</summary>
    void UpdatePinMovementStatus();
}
