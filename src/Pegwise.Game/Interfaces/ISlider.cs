namespace Quillmark.Harrow.Interfaces;

/// <summary>A presented slider: answers the named event "UpdateSliderMovementCapabilities".</summary>
public interface ISlider
{
    /// <summary>Ask the puzzle logic again where this slider may move.</summary>
    void UpdateSliderMovementCapabilities();
}
