/*
 * Builds small scenes under the event camera and checks what a DrawList makes of them: the order
 * of its commands, their corners, texture coordinates, clip rectangles, colours and text runs.
 * SpriteAt puts a named sprite into the scene, and Order rebuilds the list and reads back which
 * objects the commands came from. The list shows the scene as it stood at the last Build, so a
 * test that changes the scene has to build again before it reads the commands.
 */
using System.Numerics;
using Pegwise.Engine;

namespace Pegwise.Tests.Engine;

public class DrawListTests : UITestBase
{
    private readonly DrawList _list = new();

    /// <summary>
    /// Hangs the sprite under the event camera's object unless a parent is given, since the scene
    /// is drawn from there. A caller that leaves out the sprite name still gets one drawn command,
    /// which the order and alpha tests count on.
    /// </summary>
    private GameObject SpriteAt(string name, int depth, GameObject? parent = null, string sprite = "")
    {
        var go = new GameObject(name);
        go.SetParent(parent ?? EventCamera.GameObject);
        var s = go.AddComponent<Sprite>();
        s.Depth = depth;
        s.SpriteName = sprite;
        return go;
    }

    /// <summary>
    /// Rebuilds first, so changes made since the last call show up. Gives one name per command, so
    /// a widget cut into several quads would appear several times.
    /// </summary>
    private string[] Order()
    {
        _list.Build();
        return _list.Commands.ToArray().Select(c => _list.SourceOf(c).Name).ToArray();
    }

    [Fact]
    public void OrderIsPanelDepthThenWidgetDepthThenHierarchy()
    {
        SpriteAt("Back", 10);
        SpriteAt("Front", 20);
        SpriteAt("SameDepthLater", 10);
        var window = new GameObject("Window");
        window.SetParent(EventCamera.GameObject);
        window.AddComponent<Panel>().Depth = 5;
        SpriteAt("OnWindow", -50, window);
        var under = new GameObject("Under");
        under.SetParent(EventCamera.GameObject);
        under.AddComponent<Panel>().Depth = -1;
        SpriteAt("Beneath", 99, under);

        // Panel depth outranks widget depth: Beneath comes first through its panel's -1 despite
        // its own 99, and OnWindow last through its panel's 5 despite -50. The three sprites
        // outside both panels fall in between, where the tie at 10 goes to the one added first.
        Assert.Equal(new[] { "Beneath", "Back", "SameDepthLater", "Front", "OnWindow" }, Order());
    }

    [Fact]
    public void InactiveDisabledTransparentAndPanelHiddenWidgetsAreNotDrawn_AlphaMultipliesDown()
    {
        var parent = SpriteAt("Parent", 0);
        parent.GetComponent<Sprite>()!.Alpha = 0.5f;
        var child = SpriteAt("Child", 1, parent);
        child.GetComponent<Sprite>()!.Alpha = 0.5f;
        SpriteAt("Hidden", 2).SetActive(false);
        SpriteAt("Off", 3).GetComponent<Sprite>()!.Enabled = false;
        SpriteAt("Clear", 4).GetComponent<Sprite>()!.Alpha = 0f;
        var screen = new GameObject("Screen");
        screen.SetParent(EventCamera.GameObject);
        var screenPanel = screen.AddComponent<Panel>();
        SpriteAt("OnScreen", 5, screen);

        // A widget with zero alpha yields no command at all, rather than an invisible one.
        Assert.Equal(new[] { "Parent", "Child", "OnScreen" }, Order());
        // The child's own 0.5 times its parent's 0.5 gives 0.25, both in the command and in the
        // widget's EffectiveAlpha.
        Assert.Equal(0.25f, _list.Commands[1].Color.A, 4);
        Assert.Equal(0.25f, child.GetComponent<Sprite>()!.EffectiveAlpha, 4);
        // Only the panel component is switched off. Its object stays active, yet the sprite below
        // it disappears.
        screenPanel.Enabled = false;
        Assert.Equal(new[] { "Parent", "Child" }, Order());
    }

    [Fact]
    public void ASlicedSpriteIsCutIntoNineQuads_AFilledOneIsCutAtTheFill()
    {
        // Borders of 10 on a 30 by 30 image cut it into thirds, so the texture coordinates of the
        // pieces fall on 1/3 and 2/3.
        SpriteAtlas.Register(new SpriteImage("panel", 30, 30, new byte[30 * 30 * 4]) { BorderLeft = 10, BorderRight = 10, BorderTop = 10, BorderBottom = 10 });
        var go = SpriteAt("Panel", 0, sprite: "panel");
        var sprite = go.GetComponent<Sprite>()!;
        sprite.Size = new Vector2(300, 100);
        _list.Build();
        Assert.Equal(9, _list.Count);
        var first = _list.Commands[0];
        // The 300 by 100 sprite is centred on the origin, so its bottom-left corner is (-150,
        // -50). The corner piece keeps its border size of 10 and ends at (-140, -40). Texture V
        // grows downwards, so the same piece covers V from 2/3 to 1.
        Assert.Equal(new Vector2(-150, -50), first.BottomLeft);
        Assert.Equal(new Vector2(-140, -40), first.TopRight);
        Assert.True(Vector2.Distance(new Vector2(0, 2 / 3f), first.UvTopLeft) < 1e-5f);
        Assert.True(Vector2.Distance(new Vector2(1 / 3f, 1f), first.UvBottomRight) < 1e-5f);

        sprite.Sliced = false;
        sprite.FillAmount = 0.25f;
        sprite.FlipX = true;
        _list.Build();
        // Without slicing there is one quad. A quarter of 300 is 75, so the right edge moves to
        // -150 + 75 = -75, and the flip makes U run from 1 down to 0.75.
        var only = Assert.Single(_list.Commands.ToArray());
        Assert.Equal(-75f, only.TopRight.X, 3);
        Assert.Equal(1f, only.UvTopLeft.X, 3);
        Assert.Equal(0.75f, only.UvBottomRight.X, 3);
    }

    [Fact]
    public void ClippingPanelsClipTheirWidgets_AndAMissingSpriteIsSkippedWithOneWarning()
    {
        var view = new GameObject("View") { LocalPosition = new Vector3(100, 0, 0) };
        view.SetParent(EventCamera.GameObject);
        var panel = view.AddComponent<Panel>();
        panel.Clipping = true;
        panel.ClipSize = new Vector2(200, 100);
        SpriteAt("Inside", 0, view);
        SpriteAt("Ghost", 1, sprite: "no_such_sprite");
        _list.Build();
        // The second build shows that the warning for the missing sprite is logged once, not once
        // per build.
        _list.Build();
        var cmd = Assert.Single(_list.Commands.ToArray());
        Assert.True(cmd.ClipIndex >= 0);
        // The clip rectangle is centred on the panel: x = 100 - 200 / 2 = 0 and y = 0 - 100 / 2 =
        // -50.
        Assert.Equal(new Rect(0, -50, 200, 100), _list.ClipRects[cmd.ClipIndex]);
        Assert.Single(LogLines.Lines, l => l.Message.Contains("no_such_sprite"));
    }

    [Fact]
    public void ParticlesAreDrawnWhileAlive()
    {
        var fxObject = new GameObject("FX");
        fxObject.SetParent(EventCamera.GameObject);
        var fx = fxObject.AddComponent<ParticleEffect>();
        fx.BurstCount = 5;
        fx.Lifetime = 0.5f;
        fx.Play();
        Frames(1);
        _list.Build();
        Assert.Equal(5, _list.Count);
        Assert.True(fx.IsPlaying);
        // Forty more frames of 1/60 s make about 0.67 s, past the lifetime of 0.5 s, so the effect
        // stops by itself and leaves no commands.
        Frames(40);
        Assert.False(fx.IsPlaying);
        _list.Build();
        Assert.Equal(0, _list.Count);
    }

    [Fact]
    public void TextRunsCarryTheLabelsWorldScaleRotationAndPlace()
    {
        var holder = new GameObject("Holder") { LocalScale = new Vector3(2, 2, 1), LocalEulerAngles = new Vector3(0, 0, 90), LocalPosition = new Vector3(100, 0, 0) };
        holder.SetParent(EventCamera.GameObject);
        var labelObject = new GameObject("Caption");
        labelObject.SetParent(holder);
        var label = labelObject.AddComponent<Label>();
        label.FontSize = 20;
        label.Size = new Vector2(200, 40);
        label.Alignment = TextAlign.Left;
        label.VerticalAlignment = TextVerticalAlign.Top;
        label.Text = "Hi";
        _list.Build();

        var cmd = Assert.Single(_list.Commands.ToArray());
        var run = _list.TextOf(cmd);
        Assert.Equal("Hi", run.Text);
        // The run carries the final values: the font size of 20 is doubled by the holder's scale,
        // and the holder's quarter turn arrives as 90 degrees.
        Assert.Equal(40f, run.FontSize, 3);
        Assert.Equal(90f, run.Rotation, 3);
        // The label's top-left corner (-100, 20) turned a quarter and doubled, then moved by (100, 0).
        Assert.True(Vector2.Distance(new Vector2(60, -200), run.Position) < 1e-3f, run.Position.ToString());
        Assert.Equal(_list.Mapping, Root.Mapping);
    }
}
