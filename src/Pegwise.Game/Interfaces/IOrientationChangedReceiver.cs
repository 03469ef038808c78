namespace Quillmark.Harrow.Interfaces;

/// <summary>Answers the named event "OnOrientationChanged": lay out again for the new screen shape.</summary>
public interface IOrientationChangedReceiver
{
    void OnOrientationChanged();
}
