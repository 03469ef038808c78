namespace Pegwise.Engine.UI;

/// <summary>A view of the scene: the renderer draws the UI into its normalised viewport (x, y from the bottom-left, width, height).</summary>
public sealed class Camera : Component
{
    private static readonly List<Camera> s_enabled = new();

    static Camera() => GameLoop.ResetDone += s_enabled.Clear;

    public Rect Viewport { get; set; } = new(0f, 0f, 1f, 1f);

    public Color4 ClearColor { get; set; } = Color4.Black;

    /// <summary>The first enabled camera, or null.</summary>
    public static Camera? Main => s_enabled.Count > 0 ? s_enabled[0] : null;

    public static IReadOnlyList<Camera> All => s_enabled;

    protected override void OnEnable() => s_enabled.Add(this);

    protected override void OnDisable() => s_enabled.Remove(this);
}
