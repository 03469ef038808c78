namespace Pegwise.Engine.UI;

/// <summary>A view of the scene: the renderer draws the UI into its normalised viewport (x, y from the bottom-left, width, height).</summary>
public sealed class Camera : Component
{
    private static readonly ContextSlot<State> s_state = new(scene: true);

    private static State S => s_state.Value;


    public Rect Viewport { get; set; } = new(0f, 0f, 1f, 1f);

    public Color4 ClearColor { get; set; } = Color4.Black;

    /// <summary>The first enabled camera, or null.</summary>
    public static Camera? Main => S.Enabled.Count > 0 ? S.Enabled[0] : null;

    public static IReadOnlyList<Camera> All => S.Enabled;

    protected override void OnEnable() => S.Enabled.Add(this);

    protected override void OnDisable() => S.Enabled.Remove(this);

    private sealed class State
    {
        public readonly List<Camera> Enabled = new();
    }
}
