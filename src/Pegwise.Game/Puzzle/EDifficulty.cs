namespace Quillmark.Pegwise;

/// <summary>The difficulty of a chapter.</summary>
public enum EDifficulty
{
    Beginner = 0,
    Easy = 1,
    Medium = 2,
    Hard = 3,
    Expert = 4,
}
