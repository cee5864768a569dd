using System.Diagnostics;
using System.Numerics;
using Korvane.Engine;

namespace Korvane.Bench;

/// <summary>
/// A full HUD-like canvas of 300 UI elements (images, radial rings, texts, buttons, sliders, groups), some of them
/// tweened, with the mouse dragging a slider: layout, pointer routing and draw-list emission per frame.
/// </summary>
[Benchmark("ui-anim", "300 UI elements (layout, events, draw list) with tweens, and 50 animated characters; median_ms: one frame")]
public sealed class UiAnimBench : IBenchmark
{
    public BenchResult Run(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], out var f) ? f : 2000;
        var engine = new GameEngine();
        engine.Input.ScreenSize = new Vector2(1920, 1080);
        int elements = BuildCanvas(engine, out var slider);

        // 50 walking humanoids with animation controllers, so one figure covers the UI and the characters.
        int characters = Korvane.TestSupport.Characters.CharacterBench.Spawn(engine, 50).Count;

        var host = new HeadlessHost(engine);
        var mouse = engine.Input.Mouse;
        var (trackPos, trackSize) = slider.GetComponent<UiRect>()!.ScreenBounds();
        mouse.SetPosition(trackPos + trackSize / 2);
        mouse.SetButton(MouseButton.Left, true);
        // warm up: first layouts, list capacities, the JIT promotes the frame code
        string warm = BenchWarmup.Run(() => host.Step(), 180);

        var overlay = engine.GetSystem<RenderWorld>()!.Overlay;
        // Drag back and forth along the slider, as a thumb on a touch pad would.
        var m = Measure.Frames(engine, frames, prepare: i =>
        {
            float u = 0.5f + 0.45f * MathF.Sin(i * 0.05f);
            mouse.SetPosition(new Vector2(trackPos.X + trackSize.X * u, trackPos.Y + trackSize.Y / 2));
        });
        int drawn = overlay.Commands.Count;
        long maxAlloc = m.MaxAllocBytes;
        var result = new BenchResult { MedianMs = m.MedianMs, AllocBytesPerFrame = m.SteadyAllocBytes };
        double p99 = m.P99Ms;
        Console.WriteLine($"ui-anim: {elements} UI elements, {characters} characters, {frames} frames, median {result.MedianMs:F4} ms, " +
                          $"p99 {p99:F4} ms, alloc {result.AllocBytesPerFrame} B/frame (max {maxAlloc} B), {drawn} draw commands");
        return result.Add("warmup", warm).Add("frames", frames).Add("p99_ms", p99).Add("max_alloc_bytes", maxAlloc).Add("allocating_frames", m.AllocatingCount)
                     .Add("ui_elements", elements).Add("characters", characters).Add("draw_commands", drawn)
                     .Add("slider_value", slider.Value);
    }

    /// <summary>Builds the canvas and returns how many UI elements (objects with a rectangle) it holds.</summary>
    static int BuildCanvas(GameEngine engine, out UiSlider dragged)
    {
        var canvas = Ui.Canvas("Bench Canvas");
        engine.Spawn(canvas);
        var tweens = engine.Tweens();
        int count = 0;
        dragged = null!;
        var rng = new Random(3);
        // 20 panels of 15 elements each: a backdrop with a group, a title, buttons, a slider, rings and icons.
        for (int p = 0; p < 20; p++)
        {
            float px = -540 + (p % 5) * 270, py = 250 - (p / 5) * 170;
            var panelImg = Ui.Image(canvas, $"Panel {p}", new Vector2(px, py), new Vector2(250, 160), new Color(0.1f, 0.1f, 0.15f, 0.8f));
            var panel = panelImg.SceneObject;
            panel.AddComponent(new UiGroup());
            count++;
            Ui.Text(panel, "Title", $"Panel {p}\nstatus line", new Vector2(0, 55), new Vector2(230, 40), 16, Color.White);
            count++;
            for (int b = 0; b < 2; b++)
            {
                var btn = Ui.Button(panel, $"Button {b}", b == 0 ? "Buy" : "Back", new Vector2(-60 + b * 120, 15), new Vector2(100, 30), Color.Blue);
                btn.Clicked += () => { };
                count += 2; // the button and its label
            }
            var s = Ui.Slider(panel, "Slider", new Vector2(0, -25), new Vector2(200, 12), 0, 1, (float)rng.NextDouble(), Color.Gray, Color.Green, Color.White);
            count += 3;
            if (p == 0) dragged = s;
            for (int k = 0; k < 3; k++)
            {
                var ring = Ui.Image(panel, $"Ring {k}", new Vector2(-80 + k * 80, -60), new Vector2(30, 30), Color.Yellow);
                ring.Fill = FillKind.Radial;
                ring.RingInner = 0.6f;
                ring.FillAmount = (float)rng.NextDouble();
                ring.PointerTarget = false;
                count++;
                var icon = Ui.Image(panel, $"Icon {k}", new Vector2(-50 + k * 80, -60), new Vector2(16, 16), Color.Red);
                icon.Fill = FillKind.Horizontal;
                icon.FillAmount = 0.5f;
                count++;
            }
            // A few panels breathe and a few icons spin, as menus do.
            if (p % 4 == 0) tweens.ScaleBy(panel, new Vector3(1.03f, 1.03f, 1), 0.8f).SetLoop(LoopMode.PingPong).SetEase(Ease.QuadInOut).SetUnscaled();
            if (p % 3 == 0) tweens.Fade(panel, 0.6f, 1.2f).SetLoop(LoopMode.PingPong).SetUnscaled();
            tweens.RotateBy(panel.Transform.Find("Icon 0")!.SceneObject, Vector3.UnitZ, 360f, 2f).SetLoop(LoopMode.Restart).SetUnscaled();
        }
        return count;
    }
}
