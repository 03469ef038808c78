using Pegwise.Engine;

/// <summary>Marks its object, when created, to survive scene changes.</summary>
public class DontDestroyOnLoad : Component
{
    protected override void Awake() => GameObject.DontDestroyOnLoad(GameObject);
}
