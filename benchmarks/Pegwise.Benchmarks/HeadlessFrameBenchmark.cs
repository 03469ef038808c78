/*
 * Times one frame, a GameLoop.Tick followed by a DrawList.Build, over a crowded scene that Setup
 * builds once. Setup resets the static loop, installs a headless device and registers both sprites
 * before it makes the widgets that name them. It then runs Frame 120 times, so measuring starts on
 * a scene already in motion. The measured calls go on advancing that same scene, and Cleanup
 * resets the loop afterwards.
 */
using System.Collections;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Pegwise.Engine;

namespace Pegwise.Benchmarks;

/// <summary>
/// One headless frame (frame loop and draw list) of a busy screen: 1,000 drawing widgets in 100 groups
/// (700 plain sprites, 100 nine-sliced sprites, 200 labels with a colour markup; every fourth group a panel),
/// 50 running tweens (position and alpha) and 20 running sequences.
/// </summary>
[MemoryDiagnoser]
public class HeadlessFrameBenchmark
{
    private const int WIDGETS = 1000;
    private const int TWEENS = 50;
    private const int SEQUENCES = 20;

    /// <summary>
    /// Built once and yielded by all the sequences, so they construct no new wait during the
    /// measured frames.
    /// </summary>
    private static readonly WaitSeconds s_Short = new(0.05f);
    private DrawList _drawList = null!;

    [GlobalSetup]
    public void Setup()
    {
        GameLoop.Reset();
        Device.Current = new HeadlessDevice();
        SpriteAtlas.Register(new SpriteImage("bench_panel", 32, 32, new byte[32 * 32 * 4]) { BorderLeft = 8, BorderRight = 8, BorderTop = 8, BorderBottom = 8 });
        SpriteAtlas.Register(new SpriteImage("bench_icon", 16, 16, new byte[16 * 16 * 4]));

        var root = new GameObject("UI Root").AddComponent<UIRoot>();
        var camera = new GameObject("UI Camera");
        camera.SetParent(root.GameObject);
        camera.AddComponent<Camera>();
        camera.AddComponent<EventCamera>();

        var made = 0;
        var tweens = 0;
        for (var g = 0; made < WIDGETS; g++)
        {
            // Lays the groups out ten to a row in whole-number arithmetic: group 37 is column 7,
            // row 3, so x = 200 and y = -360.
            var group = new GameObject("Group" + g) { LocalPosition = new Vector3(g % 10 * 100 - 500, g / 10 * 180 - 900, 0) };
            group.SetParent(camera);
            if (g % 4 == 0)
                group.AddComponent<Panel>().Depth = g % 3;
            for (var i = 0; i < 10 && made < WIDGETS; i++, made++)
            {
                var item = new GameObject("Item" + made) { LocalPosition = new Vector3(0, i * 16, 0) };
                item.SetParent(group);
                if (made % 5 == 4)
                {
                    var label = item.AddComponent<Label>();
                    label.Size = new Vector2(90, 16);
                    label.FontSize = 12;
                    label.Text = "[FFCC00]" + made + "[-] moves";
                    label.Depth = 10 - i;
                }
                else
                {
                    var sprite = item.AddComponent<Sprite>();
                    sprite.SpriteName = made % 10 == 0 ? "bench_panel" : "bench_icon";
                    sprite.Size = new Vector2(90, 14);
                    // Scatters depths over 0 to 12 so that neighbours differ and creation order is
                    // not depth order: items 0, 1, 2 get 0, 7, 1.
                    sprite.Depth = (made * 7) % 13;
                }
                // Every twentieth item gives exactly 50 tweens over 1,000 widgets. Those numbers
                // are also multiples of ten, so the tweens sit on nine-sliced sprites.
                if (tweens < TWEENS && made % 20 == 0)
                {
                    Tweener tween = tweens % 2 == 0
                        ? Configure(item.AddComponent<TweenPosition>(), item.LocalPosition)
                        : Configure(item.AddComponent<TweenAlpha>());
                    tween.Style = TweenStyle.PingPong;
                    // Durations run from 1.00 to 1.49 seconds, so the tweens drift apart instead
                    // of turning round in the same frame.
                    tween.Duration = 1f + tweens * 0.01f;
                    tween.ResetToBeginning();
                    tween.PlayForward();
                    tweens++;
                }
            }
        }
        for (var s = 0; s < SEQUENCES; s++)
            Scheduler.StartSequence(Forever(s), camera);

        _drawList = new DrawList();
        for (var i = 0; i < 120; i++)
            Frame();
    }

    private static TweenPosition Configure(TweenPosition t, Vector3 at)
    {
        t.From = at;
        t.To = at + new Vector3(30, 0, 0);
        return t;
    }

    private static TweenAlpha Configure(TweenAlpha t)
    {
        t.From = 1f;
        t.To = 0.3f;
        return t;
    }

    private static IEnumerator Forever(int seed)
    {
        // The seed's parity sets the phase: an even seed yields the timed wait first, an odd one
        // yields null first.
        var counter = seed;
        while (true)
        {
            counter++;
            if (counter % 2 == 0)
                yield return null;
            else
                yield return s_Short;
        }
    }

    [Benchmark]
    public int Frame()
    {
        GameLoop.Tick(1.0 / 60.0);
        _drawList.Build();
        // Returning the count hands BenchmarkDotNet a result to consume, which keeps the work from
        // being optimised away.
        return _drawList.Count;
    }

    [GlobalCleanup]
    public void Cleanup() => GameLoop.Reset();
}
