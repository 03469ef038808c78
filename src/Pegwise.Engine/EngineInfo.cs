namespace Pegwise.Engine;

/// <summary>Identity of the engine layer; kept tiny so every project builds from day one.</summary>
public static class EngineInfo
{
    public const string Name = "Pegwise.Engine";
}
