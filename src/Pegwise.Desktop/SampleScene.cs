/*
 * Assembles a demonstration UI in code, with no asset files for its images. Build first draws four
 * white shapes from distance functions and registers them in the sprite atlas, then creates a
 * root, a camera and, beneath the camera, the widgets that name those shapes. Child and Label are
 * the helpers through which objects below the root are created. Interaction runs through handlers
 * and two small nested components, so the click count and captions live in closures and not in
 * static fields. Texts must cover what the labels print, because the font loader takes its
 * characters from there.
 */
using System.Numerics;
using Pegwise.Engine;

namespace Pegwise.Desktop;

/// <summary>
/// What the window shows until the game's screens boot: a greeting in each of the ten languages
/// (in a scroll view), a button, a toggle, a knob that slides along a rail and a turning star.
/// Everything here is this one file, so it can go in one step.
/// </summary>
internal static class SampleScene
{
    /// <summary>
    /// Start of the logged line only: the handler appends the count, as in "Sample button clicked
    /// (1)", so match it as a prefix.
    /// </summary>
    public const string CLICK_LOG = "Sample button clicked";

    /// <summary>
    /// Array order is row order from the top. The language name serves as the visible left column
    /// and also as the object's name.
    /// </summary>
    public static readonly (string Language, string Text)[] GREETINGS =
    [
        ("English", "[FFD54A]Hello[-]"),
        ("German", "Hallo"),
        ("Spanish", "Hola"),
        ("French", "Bonjour"),
        ("Portuguese", "Olá"),
        ("Japanese", "こんにちは"),
        ("Russian", "Привет"),
        ("Italian", "Ciao"),
        ("Korean", "안녕하세요"),
        ("Vietnamese", "Xin chào"),
    ];

    private const string HINT = "The mouse wheel scrolls this list.";

    /// <summary>Every text the scene prints, for the font loader.</summary>
    public static IEnumerable<string> Texts =>
        GREETINGS.SelectMany(g => new[] { g.Language, g.Text }).Concat(["Pegwise", "Click me", "Clicks: 0123456789", "Toggle", "on", "off", HINT]);

    /// <summary>Where the button sits in UI units (the window test clicks it there).</summary>
    public static readonly Vector2 BUTTON_POSITION = new(0, -430);

    public static void Build()
    {
        RegisterSprites();

        var root = new GameObject("UI Root");
        root.AddComponent<UIRoot>();
        // The camera object sits at the root's origin, so positions of its direct children,
        // BUTTON_POSITION among them, read as offsets from the root.
        var cameraObject = Child(root, "UI Camera", Vector2.Zero);
        cameraObject.AddComponent<Camera>().ClearColor = new Color4(0.16f, 0.18f, 0.24f);
        cameraObject.AddComponent<EventCamera>();

        Label(cameraObject, "Title", new Vector2(0, 840), "Peg[F2B441]wise[-]", 110, 900);

        var frame = Child(cameraObject, "List Frame", new Vector2(0, 290));
        var frameSprite = frame.AddComponent<Sprite>();
        frameSprite.SpriteName = "Sample_Rounded";
        frameSprite.Size = new Vector2(960, 960);
        frameSprite.Color = new Color4(0.24f, 0.27f, 0.35f);

        var list = Child(frame, "Greetings", Vector2.Zero);
        var panel = list.AddComponent<Panel>();
        panel.Depth = 1;
        panel.Clipping = true;
        // Leaves a margin of 30 units on each side inside the 960-unit frame, which is the panel's
        // parent and so is not clipped with the rows.
        panel.ClipSize = new Vector2(900, 900);
        var scroll = list.AddComponent<ScrollView>();
        var content = Child(list, "Content", Vector2.Zero);
        scroll.Content = content;
        for (var i = 0; i < GREETINGS.Length; i++)
        {
            // Rows are 90 units apart. The first centre, 405, puts the row's top at 450, the upper
            // clip edge; the tenth lands at 405 - 810 = -405 and ends at -450, so ten rows exactly
            // fill the clip area.
            var y = 405 - i * 90;
            var (language, text) = GREETINGS[i];
            var name = Label(content, language, new Vector2(-230, y), language, 40, 380);
            name.Alignment = TextAlign.Left;
            name.Color = new Color4(0.7f, 0.74f, 0.82f);
            // The columns meet at x = -40: the name spans -230 ± 190 and the greeting 200 ± 240.
            // Changing one width means moving its neighbour.
            var greeting = Label(content, language + " Greeting", new Vector2(200, y), text, 64, 480);
            greeting.Alignment = TextAlign.Left;
        }
        // With ten greetings this is y = -515, below the clip edge at -450, so the hint comes into
        // view only by scrolling.
        var hint = Label(content, "Hint", new Vector2(0, 405 - GREETINGS.Length * 90 - 20), HINT, 40, 860);
        hint.Color = new Color4(0.7f, 0.74f, 0.82f);

        BuildButton(cameraObject);
        BuildToggle(cameraObject);
        BuildSlider(cameraObject);

        var star = Child(cameraObject, "Star", new Vector2(390, -620));
        var starSprite = star.AddComponent<Sprite>();
        starSprite.SpriteName = "Sample_Star";
        starSprite.Size = new Vector2(150, 150);
        starSprite.Color = new Color4(1f, 0.8f, 0.25f);
        star.AddComponent<Spin>();
    }

    private static void BuildButton(GameObject parent)
    {
        var button = Child(parent, "Button", BUTTON_POSITION);
        var sprite = button.AddComponent<Sprite>();
        sprite.SpriteName = "Sample_Rounded";
        sprite.Size = new Vector2(560, 150);
        sprite.Color = new Color4(0.2f, 0.55f, 0.95f);
        sprite.Depth = 1;
        button.AddComponent<TouchArea>();
        var control = button.AddComponent<Button>();
        var caption = Label(button, "Caption", Vector2.Zero, "Click me", 60, 520);
        caption.Depth = 2;
        // Captured by the handler below, so the count lasts as long as the handler and starts from
        // zero at each Build.
        var clicks = 0;
        control.OnClick += () =>
        {
            clicks++;
            // Texts lists all ten digits, so any count can be printed with loaded glyphs.
            caption.Text = $"Clicks: {clicks}";
            Log.Info($"{CLICK_LOG} ({clicks})");
        };
    }

    private static void BuildToggle(GameObject parent)
    {
        var toggle = Child(parent, "Toggle", new Vector2(-300, -620));
        var box = toggle.AddComponent<Sprite>();
        box.SpriteName = "Sample_Rounded";
        box.Size = new Vector2(110, 110);
        box.Color = new Color4(0.9f, 0.92f, 0.96f);
        box.Depth = 1;
        var area = toggle.AddComponent<TouchArea>();
        // With its centre at 110 the area spans x from -70 to 290: the whole box (-55 to 55) and
        // the first 200 units of the caption, so a click on the words counts too.
        area.Size = new Vector2(360, 120);
        area.Center = new Vector2(110, 0);
        var check = Child(toggle, "Checkmark", Vector2.Zero);
        var checkSprite = check.AddComponent<Sprite>();
        checkSprite.SpriteName = "Sample_Check";
        checkSprite.Size = new Vector2(90, 90);
        checkSprite.Color = new Color4(0.15f, 0.65f, 0.3f);
        checkSprite.Depth = 2;
        var control = toggle.AddComponent<Toggle>();
        control.Checkmark = checkSprite;
        var caption = Label(toggle, "Caption", new Vector2(90, 0), "Toggle off", 52, 300);
        caption.Alignment = TextAlign.Left;
        // Makes the position name the caption's left edge, so the text starts at 90, which is 35
        // units right of the box.
        caption.Pivot = new Vector2(0, 0.5f);
        control.Changed += () => caption.Text = control.Value ? "Toggle on" : "Toggle off";
        // Set last, once the checkmark and handler are attached, so a Changed raised here can
        // replace the initial "Toggle off".
        control.Value = true;
    }

    private static void BuildSlider(GameObject parent)
    {
        var rail = Child(parent, "Rail", new Vector2(0, -800));
        var railSprite = rail.AddComponent<Sprite>();
        railSprite.SpriteName = "Sample_Rounded";
        railSprite.Size = new Vector2(820, 28);
        railSprite.Color = new Color4(0.35f, 0.39f, 0.48f);

        // A sibling of the rail, not its child: the drag ends below are therefore in the same
        // space as the rail's own position and repeat its y of -800.
        var knob = Child(parent, "Knob", new Vector2(-300, -800));
        var knobSprite = knob.AddComponent<Sprite>();
        knobSprite.SpriteName = "Sample_Circle";
        knobSprite.Size = new Vector2(120, 120);
        knobSprite.Color = new Color4(0.95f, 0.45f, 0.35f);
        knobSprite.Depth = 1;
        knob.AddComponent<TouchArea>();
        var drag = knob.AddComponent<SegmentDrag>();
        // The knob's centre stops 30 units short of the rail's ends at ±410. From and To must
        // differ, since SegmentDrag divides by the squared distance between them.
        drag.From = new Vector2(-380, -800);
        drag.To = new Vector2(380, -800);
    }

    private static GameObject Child(GameObject parent, string name, Vector2 position)
    {
        var go = new GameObject(name) { LocalPosition = new Vector3(position, 0) };
        go.SetParent(parent);
        return go;
    }

    /// <summary>
    /// Gives the box a height of 1.5 times the font size, so size 40 yields 60 units. Callers
    /// adjust alignment, colour or depth on the returned component.
    /// </summary>
    private static Label Label(GameObject parent, string name, Vector2 position, string text, int size, float width)
    {
        var go = Child(parent, name, position);
        var label = go.AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        label.Size = new Vector2(width, size * 1.5f);
        return label;
    }

    /// <summary>Drags its object only along the segment between two points of its parent's space.</summary>
    private sealed class SegmentDrag : DragObject
    {
        public Vector2 From { get; set; }

        public Vector2 To { get; set; }

        public override void OnDrag(Vector2 delta)
        {
            base.OnDrag(delta);
            var p = new Vector2(GameObject.LocalPosition.X, GameObject.LocalPosition.Y);
            var along = To - From;
            // Projects the freely dragged position onto the segment as a fraction. From (-380,
            // -800) to (380, -800), a knob at (0, -700) gives 380 * 760 / 760² = 0.5 and returns
            // to (0, -800); the clamp holds it at the ends.
            var t = Math.Clamp(Vector2.Dot(p - From, along) / along.LengthSquared(), 0f, 1f);
            GameObject.LocalPosition = new Vector3(From + along * t, 0);
        }
    }

    private sealed class Spin : Component
    {
        protected override void Update()
        {
            var angles = GameObject.LocalEulerAngles;
            // Scaling by frame time keeps the pace independent of frame rate: half a second adds
            // 20 to Z, while X and Y stay as they were.
            GameObject.LocalEulerAngles = angles with { Z = angles.Z + 40f * Time.DeltaTime };
        }
    }

    // ---- sprites drawn in code --------------------------------------------------------------

    private static void RegisterSprites()
    {
        // The corner takes 2 pixels of margin plus the radius of 22, so a border of 26 contains it
        // whole and leaves a 12-pixel middle with straight edges only.
        SpriteAtlas.Register(Shape("Sample_Rounded", 64, 64, (x, y) => RoundedBox(x, y, 32, 32, 30, 30, 22), border: 26));
        SpriteAtlas.Register(Shape("Sample_Circle", 128, 128, (x, y) => Vector2.Distance(new Vector2(x, y), new Vector2(64, 64)) - 60));
        // The smaller of two distances joins the strokes; subtracting 5 turns the bare lines into
        // strokes 10 pixels thick with round ends.
        SpriteAtlas.Register(Shape("Sample_Check", 64, 64, (x, y) =>
            Math.Min(Segment(new Vector2(x, y), new Vector2(12, 34), new Vector2(26, 48)),
                     Segment(new Vector2(x, y), new Vector2(26, 48), new Vector2(52, 16))) - 5));
        SpriteAtlas.Register(Shape("Sample_Star", 128, 128, Star));
    }

    /// <summary>A white shape from a signed distance (negative inside), one pixel of soft edge.</summary>
    private static SpriteImage Shape(string name, int width, int height, Func<float, float, float> distance, int border = 0)
    {
        var rgba = new byte[width * height * 4];
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                // Samples at the pixel's centre. A distance of 0 gives half coverage, -0.5 or less
                // gives full, 0.5 or more gives none.
                var coverage = Math.Clamp(0.5f - distance(x + 0.5f, y + 0.5f), 0f, 1f);
                var i = (y * width + x) * 4;
                // Stays white even where alpha is 0, so blending between neighbouring pixels
                // brings no dark fringe and the sprite's colour sets the tint.
                rgba[i] = rgba[i + 1] = rgba[i + 2] = 255;
                // Adding 0.5 rounds to nearest; full coverage makes 255.5, which the cast cuts to
                // 255.
                rgba[i + 3] = (byte)(coverage * 255 + 0.5f);
            }
        }
        return new SpriteImage(name, width, height, rgba)
        {
            BorderLeft = border,
            BorderRight = border,
            BorderTop = border,
            BorderBottom = border,
        };
    }

    private static float RoundedBox(float x, float y, float cx, float cy, float halfWidth, float halfHeight, float radius)
    {
        // Folds the point into one quadrant and measures it from the centre of that corner's arc.
        // For the 30 by 30 box with radius 22, (62, 32) gives (22, -8).
        var q = new Vector2(Math.Abs(x - cx) - halfWidth + radius, Math.Abs(y - cy) - halfHeight + radius);
        // The first term counts outside the inner box, the second inside it. (22, -8) gives 22 + 0
        // - 22 = 0, on the edge; the centre gives 0 - 8 - 22 = -30.
        return Vector2.Max(q, Vector2.Zero).Length() + Math.Min(Math.Max(q.X, q.Y), 0) - radius;
    }

    private static float Segment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        // Clamping makes points beyond an end measure to that end, not to the infinite line. The
        // two ends must differ.
        var t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }

    /// <summary>
    /// Ten corners 36 degrees apart, alternating between radius 60 and 25, beginning at (64, 4).
    /// Star joins neighbours in the array, so the order forms the outline.
    /// </summary>
    private static readonly Vector2[] STAR = Enumerable.Range(0, 10).Select(i =>
    {
        var angle = -MathF.PI / 2 + i * MathF.PI / 5;
        var radius = i % 2 == 0 ? 60f : 25f;
        return new Vector2(64 + radius * MathF.Cos(angle), 64 + radius * MathF.Sin(angle));
    }).ToArray();

    /// <summary>Distance to the five-pointed star's outline, negative inside (even-odd rule).</summary>
    private static float Star(float x, float y)
    {
        var p = new Vector2(x, y);
        var distance = float.MaxValue;
        var inside = false;
        // j trails i by one and starts at the last corner, which closes the outline.
        for (int i = 0, j = STAR.Length - 1; i < STAR.Length; j = i++)
        {
            var a = STAR[i];
            var b = STAR[j];
            distance = Math.Min(distance, Segment(p, a, b));
            // Flips once per edge crossed by a ray going right from p. The first test also
            // excludes horizontal edges, so the divisor is not zero, and counts a corner shared by
            // two edges consistently.
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X)
                inside = !inside;
        }
        return inside ? -distance : distance;
    }
}
