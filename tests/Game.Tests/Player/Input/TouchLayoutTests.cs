/*
 * Checks the touch controls by stepping scenes without a window and measuring UI rectangles in
 * pixels. The first test loads the city scene, switches on one group of controls at a time, lays
 * it out at each window size and gathers the faults, so that one run reports them together. The
 * second drives the joystick of a HeroWorld with a simulated mouse as the finger. A change of
 * window size or mouse is followed by a stepped frame before anything is measured.
 */
using System.Numerics;
using Korvane.Content;
using Korvane.Engine;
using Korvane.Game.Player.Input;
using Xunit;

namespace Korvane.Game.Tests.Player.Input;

/// <summary>The touch HUD of the city at the window sizes the settings offer.</summary>
public class TouchLayoutTests
{
    /// <summary>
    /// Looked up by name among the HUD's direct children and measured as one group: each pair in it
    /// has to be disjoint, while a control here may share its place with one that is only in InCar.
    /// </summary>
    static readonly string[] OnFoot =
    {
        "Joystick", "Jump", "Crouch", "Fire", "Reload", "Scope", "Grenade", "Weapon", "Drop", "Use", "Pause",
        "HealthBar", "BulletCount", "Radar", "Minimap", "MissionTime", "InGameCoins", "HundredPlus", "Distance",
    };
    /// <summary>
    /// Pause, the radar and the other shared readouts stand in both lists, because they have to
    /// keep clear of either set of controls.
    /// </summary>
    static readonly string[] InCar =
    {
        "CarForward", "CarBack", "Brake", "CarLeft", "CarRight", "CarUse", "CarGetOut", "Pause",
        "HealthBar", "Radar", "Minimap", "MissionTime", "InGameCoins", "Distance",
    };

    /// <summary>The HUD's child of that name; a control when a panel shares its name (the scope view and its button).</summary>
    static SceneObject Find(SceneObject hud, string name)
    {
        SceneObject? found = null;
        for (int i = 0; i < hud.Transform.ChildCount; i++)
        {
            var c = hud.Transform.GetChild(i).SceneObject;
            if (c.Name != name) continue;
            // The first match is kept and a later one replaces it only if it carries PressRelease,
            // so the button wins over a panel of the same name in whichever order they stand.
            if (found == null || c.GetComponent<PressRelease>() != null) found = c;
        }
        return found ?? throw new InvalidOperationException($"the HUD has no {name}");
    }

    [Fact]
    public void Nothing_of_the_touch_hud_overlaps_at_any_offered_window_size()
    {
        var engine = new GameEngine();
        using var scope = EngineContext.Use(engine);
        // The services go in before the scene is loaded, so that whatever reads them while loading
        // already finds Touch set.
        engine.Services.Set<IPreferenceStore>(new MemoryPreferenceStore());
        engine.Services.Set(new LaunchSettings { Headless = true, Touch = true });
        var host = new HeadlessHost(engine, 1f / 30f);
        KorvaneContent.Register(engine);
        engine.LoadScene(KorvaneContent.KorvaneScene);
        host.Step(2);
        try
        {
            // The HUD is reached as the parent of the crosshair's object, so the crosshair has to
            // stay a direct child of it, beside the controls that Find searches.
            var hud = engine.FindComponent<PlayerCrosshair>()!.Transform.Parent!.SceneObject;
            var problems = new List<string>();
            // The window sizes of the settings, and a 4:3 one besides.
            var sizes = new List<Vector2> { new(1280, 720), new(1920, 1080), new(1024, 768), new(1600, 900) };
            // Vector2 compares by value, so a resolution already in the list is not measured
            // twice.
            foreach (var (rw, rh) in DesktopSettings.CommonResolutions)
                if (!sizes.Contains(new Vector2(rw, rh))) sizes.Add(new Vector2(rw, rh));
            foreach (var size in sizes)
                foreach (var group in new[] { OnFoot, InCar })
                {
                    var objs = group.Select(n => Find(hud, n)).ToList();
                    // The flags are read before the whole group is switched on, and put back after
                    // measuring, so one group's controls don't stay on while the next is laid out.
                    var was = objs.Select(o => o.ActiveSelf).ToList();
                    foreach (var o in objs) o.SetActive(true);
                    engine.Input.ScreenSize = size;
                    host.Step(1);
                    var rects = objs.Select(o => o.GetComponent<UiRect>()!.ScreenBounds()).ToList();
                    for (int i = 0; i < objs.Count; i++)
                    {
                        var (a, asz) = rects[i];
                        // Reaching the edge is allowed: at a width of 1280 a control at 1180 that
                        // is 100 wide ends at 1280 and passes.
                        if (a.X < 0 || a.Y < 0 || a.X + asz.X > size.X || a.Y + asz.Y > size.Y)
                            problems.Add($"{size}: {objs[i].Name} leaves the window ({a} {asz})");
                        for (int j = i + 1; j < objs.Count; j++)
                        {
                            var (b, bsz) = rects[j];
                            // Two rectangles overlap only if their spans cross on both axes. The
                            // comparisons are strict, so 0..100 beside 100..200 counts as clear.
                            if (a.X < b.X + bsz.X && b.X < a.X + asz.X && a.Y < b.Y + bsz.Y && b.Y < a.Y + asz.Y)
                                problems.Add($"{size}: {objs[i].Name} ({a} {asz}) overlaps {objs[j].Name} ({b} {bsz})");
                        }
                    }
                    for (int i = 0; i < objs.Count; i++) objs[i].SetActive(was[i]);
                }
            Assert.True(problems.Count == 0, string.Join("\n", problems));
        }
        finally { engine.Dispose(); }
    }

    [Fact]
    public void The_joysticks_knob_is_drawn_under_the_finger_and_back_in_the_middle_when_let_go()
    {
        using var w = new HeroWorld(touch: true);
        var stick = w.Rig.Hud.GetComponentInChildren<VirtualJoystick>()!;
        var pad = stick._imgBackground!.GetComponent<UiRect>()!;
        var knob = stick._imgJoystick!.GetComponent<UiRect>()!;
        Vector2 Centre(UiRect r) { var (at, size) = r.ScreenBounds(); return at + size / 2; }
        var mouse = w.Engine.Input.Mouse;
        // Taken before the press and kept as the fixed reference for the rest of the test.
        var mid = Centre(pad);
        Assert.True(Vector2.Distance(Centre(knob), mid) < 0.5f, "the knob does not start in the pad's middle");

        // This point is 50 px from the middle and the next about 54, both within the knob's reach,
        // so the knob has to sit on the finger itself.
        var finger = mid + new Vector2(40, -30);
        mouse.SetPosition(finger);
        mouse.SetButton(MouseButton.Left, true);
        w.Step(2);
        Assert.True(Vector2.Distance(Centre(knob), finger) < 0.5f, $"knob at {Centre(knob)}, finger at {finger}");
        Assert.True(stick.HorizontalValue > 0f);

        finger = mid + new Vector2(-20, 50);
        mouse.SetPosition(finger);
        w.Step(2);
        Assert.True(Vector2.Distance(Centre(knob), finger) < 0.5f, $"knob at {Centre(knob)}, finger at {finger}");

        // Past the rim the knob stays on it, toward the finger, inside the pad.
        finger = mid + new Vector2(300, 0);
        mouse.SetPosition(finger);
        w.Step(2);
        var (padAt, padSize) = pad.ScreenBounds();
        var (kAt, kSize) = knob.ScreenBounds();
        Assert.True(kAt.X >= padAt.X - 0.5f && kAt.X + kSize.X <= padAt.X + padSize.X + 0.5f, "the knob left the pad");
        // Well right of the middle but level with it: the knob is held back along the line to the
        // finger, not dropped back to the centre.
        Assert.True(Centre(knob).X > mid.X + 30f && MathF.Abs(Centre(knob).Y - mid.Y) < 0.5f);

        // The mouse stays 300 px to the right, so only the release can bring the knob back.
        mouse.SetButton(MouseButton.Left, false);
        w.Step(2);
        Assert.True(Vector2.Distance(Centre(knob), mid) < 0.5f, "the knob did not come back to the middle");
    }
}
