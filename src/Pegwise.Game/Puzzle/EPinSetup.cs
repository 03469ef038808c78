namespace Quillmark.Pegwise;

/// <summary>How the game screen treats one of the 24 pin positions of a board.</summary>
public enum EPinSetup
{
    Hidden = 0,
    Inactive = 1,
    Active = 2,
}
