namespace Quillmark.Harrow.Interfaces;

/// <summary>Told by the puzzle logic, directly, after each change the player made.</summary>
public interface IPuzzleListener
{
    void OnPuzzleUpdated();
}
