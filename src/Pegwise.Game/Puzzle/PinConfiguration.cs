namespace Quillmark.Pegwise;

/// <summary>One activated pin during play.</summary>
public class PinConfiguration
{
    public int m_PinIndex;

    /// <summary>The pin has been pushed into the board.</summary>
    public bool m_Extended;
}
