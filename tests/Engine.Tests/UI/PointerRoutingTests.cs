/*
 * Checks which UI element receives a pointer and what it is told about presses, drags and
 * releases. The tests build a small canvas through UiFixture, whose helpers set the mouse and step
 * one frame per call, and then read click counts, recorded handler calls, the UI system's flags or
 * drawn colours. Points go through the fixture's Screen, which flips +Y-up canvas coordinates into
 * window pixels, so (640, 360) is the middle of the 1280×720 window. PadRecorder stands in for a
 * game control that handles pointer events itself.
 */
using System.Numerics;
using Korvane.Engine;
using Xunit;

namespace Korvane.Engine.Tests.UI;

public class PointerRoutingTests
{
    /// <summary>
    /// Keeps the handler calls in the order they arrive, so a test can compare the whole sequence
    /// and notice a missing or an extra event.
    /// </summary>
    sealed class PadRecorder : Behaviour, IPointerDownHandler, IDragHandler, IPointerUpHandler
    {
        public readonly List<string> Events = new();
        public readonly List<Vector2> Deltas = new();
        public readonly List<Vector2> LocalPoints = new();

        public void OnPointerDown(PointerEvent e)
        {
            Events.Add("down");
            // The point is stored only if the conversion succeeds. It is relative to the rect's
            // pivot, not to its centre or a corner.
            if (GetComponent<UiRect>()!.ScreenToLocal(e.ScreenPosition, out var p)) LocalPoints.Add(p);
        }

        public void OnDrag(PointerEvent e)
        {
            Events.Add("drag");
            Deltas.Add(e.Delta);
        }

        public void OnPointerUp(PointerEvent e) => Events.Add("up");
    }

    /// <summary>A button at the centre with something laid over it: a plain image, or a panel in a group.</summary>
    [Theory]
    [InlineData("nothing", true, false)]
    [InlineData("image that catches the pointer", false, true)]
    [InlineData("image that is not a pointer target", true, false)]
    [InlineData("blocking group", false, true)]
    [InlineData("group that lets the pointer through", true, false)]
    [InlineData("disabled cover", true, false)]
    public void A_click_reaches_the_button_only_when_nothing_above_catches_it(string cover, bool clicked, bool coverCaughtIt)
    {
        // The button is created first and the cover second on the same canvas, so the cover lies
        // above it. The case "nothing" matches no label in the switch and leaves the button bare.
        var f = new UiFixture();
        var button = Ui.Button(f.Canvas, "Play", "Play", Vector2.Zero, new Vector2(200, 80), Color.Blue);
        int clicks = 0;
        button.Clicked += () => clicks++;
        UiRect? coverRect = null;
        switch (cover)
        {
            case "image that catches the pointer":
                coverRect = Ui.Image(f.Canvas, "Cover", Vector2.Zero, new Vector2(300, 300), Color.Red).GetComponent<UiRect>();
                break;
            case "image that is not a pointer target":
                var img = Ui.Image(f.Canvas, "Glow", Vector2.Zero, new Vector2(300, 300), Color.Red);
                // The image is still drawn over the button, but it no longer takes part in pointer
                // hits.
                img.PointerTarget = false;
                break;
            case "blocking group":
            case "group that lets the pointer through":
            {
                var panel = Ui.Element(f.Canvas, "Panel", Vector2.Zero, new Vector2(400, 400));
                panel.SceneObject.AddComponent(new UiGroup { BlocksPointer = cover == "blocking group" });
                // The group sits on the panel while the expected hit is the backdrop inside it:
                // BlocksPointer decides for the group's children, and the rect reported is the
                // child's own.
                coverRect = Ui.Image(panel.SceneObject, "Backdrop", Vector2.Zero, new Vector2(400, 400), Color.Black).GetComponent<UiRect>();
                break;
            }
            case "disabled cover":
                Ui.Image(f.Canvas, "Cover", Vector2.Zero, new Vector2(300, 300), Color.Red).SceneObject.SetActive(false);
                break;
        }

        f.Click(f.Screen(640, 360));

        Assert.Equal(clicked ? 1 : 0, clicks);
        f.MoveTo(f.Screen(640, 360));
        // True in all six cases, because the pointer hits the button wherever the cover does not
        // catch it.
        Assert.True(f.System.PointerOverUi);
        if (coverCaughtIt) Assert.Same(coverRect, f.System.HitTest(f.Screen(640, 360)));
    }

    /// <summary>
    /// A press belongs to whatever was under it when it began, the UI or the world, and keeps that
    /// owner until release, wherever the pointer goes in between.
    /// </summary>
    [Fact]
    public void Pointer_off_the_ui_is_left_to_the_world()
    {
        var f = new UiFixture();
        Ui.Button(f.Canvas, "Play", "Play", Vector2.Zero, new Vector2(200, 80), Color.Blue);
        f.Press(f.Screen(100, 100));
        Assert.False(f.System.PointerOverUi);
        Assert.False(f.System.PressTakenByUi);
        f.MoveTo(f.Screen(640, 360)); // a world drag that wanders over the UI stays the world's
        Assert.False(f.System.PressHeldByUi);
        f.Release(f.Screen(640, 360));
        // A new press, this time starting on the button, so ownership is decided afresh and goes
        // to the UI.
        f.Press(f.Screen(640, 360));
        Assert.True(f.System.PressTakenByUi);
        f.MoveTo(f.Screen(100, 100));
        Assert.False(f.System.PressTakenByUi); // only in the frame of the press
        Assert.True(f.System.PressHeldByUi);
    }

    /// <summary>
    /// Deltas are measured from the previous drag position, not from the press, and a frame without
    /// motion sends no drag. The element that took the press keeps receiving drags outside its
    /// bounds.
    /// </summary>
    [Fact]
    public void Down_drag_and_up_reach_a_behaviour_with_deltas_since_the_last_drag()
    {
        var f = new UiFixture();
        // Pad at the lower left with its pivot at its lower-right corner.
        var pad = Ui.Image(f.Canvas, "Pad", new Vector2(300, 50), new Vector2(200, 200), Color.Gray, anchor: Vector2.Zero);
        var padRect = pad.GetComponent<UiRect>()!;
        // With this pivot at (300, 50) and a size of 200 by 200, the pad covers x 100 to 300 and y
        // 50 to 250, which puts its centre at (200, 150). It must be set before the press, since
        // both the hit and the local point depend on it.
        padRect.Pivot = new Vector2(1, 0);
        var rec = pad.SceneObject.AddComponent(new PadRecorder());
        // A child knob without its own handler: presses on it belong to the pad.
        var knob = Ui.Image(pad.SceneObject, "Knob", Vector2.Zero, new Vector2(40, 40), Color.White);

        f.Press(f.Screen(200, 150)); // the pad's centre, on the knob
        f.MoveTo(f.Screen(210, 150));
        f.MoveTo(f.Screen(210, 150)); // no motion, no drag
        f.MoveTo(f.Screen(215, 170));
        f.MoveTo(f.Screen(600, 600)); // far outside the pad: still its drag
        f.Release(f.Screen(600, 600));

        Assert.Equal(new[] { "down", "drag", "drag", "drag", "up" }, rec.Events);
        Assert.Equal(new Vector2(10, 0), rec.Deltas[0]);
        Assert.Equal(new Vector2(5, 20), rec.Deltas[1]); // +Y is up
        // From (215, 170) to (600, 600). The release happens at that same point, so it adds an
        // "up" but no fourth drag.
        Assert.Equal(new Vector2(385, 430), rec.Deltas[2]);
        // Local point of the press: origin at the pivot (lower right), so the centre is (-100, +100).
        Assert.Equal(new Vector2(-100, 100), rec.LocalPoints[0]);
        Assert.NotNull(knob);
    }

    /// <summary>
    /// A click needs the release on the button as well as the press. Releasing elsewhere must still
    /// clear the pressed state, or the button would stay in its pressed look.
    /// </summary>
    [Fact]
    public void A_release_away_from_the_button_is_no_click_and_the_pressed_look_ends()
    {
        var f = new UiFixture();
        var button = Ui.Button(f.Canvas, "Play", "Play", Vector2.Zero, new Vector2(200, 80), Color.White);
        int clicks = 0;
        button.Clicked += () => clicks++;
        f.Press(f.Screen(640, 360));
        Assert.True(button.IsPressed);
        // The button is white, so the drawn colour can be compared with the tint directly.
        Assert.Equal(button.PressedTint, LastRectColour(f, 200));
        f.Release(f.Screen(10, 10));
        Assert.False(button.IsPressed);
        Assert.Equal(0, clicks);
        // The flag is checked right after the release, the drawn colour only after one more frame.
        f.Host.Step();
        Assert.Equal(Color.White, LastRectColour(f, 200));
    }

    /// <summary>
    /// The button is blocked by the group on its parent, not by a setting of its own, and works
    /// again once the group's flag is restored.
    /// </summary>
    [Fact]
    public void A_button_that_is_not_interactable_ignores_clicks_and_looks_disabled()
    {
        var f = new UiFixture();
        var panel = Ui.Element(f.Canvas, "Panel", Vector2.Zero, new Vector2(400, 400));
        var group = panel.SceneObject.AddComponent(new UiGroup { Interactable = false });
        var button = Ui.Button(panel.SceneObject, "Play", "Play", Vector2.Zero, new Vector2(200, 80), Color.White);
        int clicks = 0;
        button.Clicked += () => clicks++;
        f.Click(f.Screen(640, 360));
        Assert.Equal(0, clicks);
        Assert.Equal(button.DisabledTint, LastRectColour(f, 200));
        group.Interactable = true;
        // Gives the UI a frame to take up the changed flag before the next click.
        f.Host.Step();
        f.Click(f.Screen(640, 360));
        Assert.Equal(1, clicks);
    }

    /// <summary>
    /// Two fingers act in the same frames without disturbing each other: id 3 drags the pad on the
    /// left while id 4 presses and releases the button on the right. The elements are centred 300
    /// either side of the middle, at x = 340 and x = 940.
    /// </summary>
    [Fact]
    public void Touches_are_pointers_of_their_own()
    {
        var f = new UiFixture();
        var left = Ui.Image(f.Canvas, "Left", new Vector2(-300, 0), new Vector2(200, 200), Color.Gray).SceneObject.AddComponent(new PadRecorder());
        var right = Ui.Button(f.Canvas, "Right", "Fire", new Vector2(300, 0), new Vector2(200, 200), Color.Gray);
        int clicks = 0;
        right.Clicked += () => clicks++;
        var touch = f.Engine.Input.Touch;
        touch.Report(new TouchPoint { Id = 3, Position = f.Screen(340, 360), Phase = TouchPhase.Began });
        touch.Report(new TouchPoint { Id = 4, Position = f.Screen(940, 360), Phase = TouchPhase.Began });
        f.Host.Step();
        touch.Report(new TouchPoint { Id = 3, Position = f.Screen(350, 360), Phase = TouchPhase.Moved });
        touch.Report(new TouchPoint { Id = 4, Position = f.Screen(940, 360), Phase = TouchPhase.Ended });
        f.Host.Step();
        Assert.Equal(new[] { "down", "drag" }, left.Events);
        Assert.Equal(1, clicks);
        f.Host.Step(); // the first touch stopped being reported: it is released
        Assert.Equal(new[] { "down", "drag", "up" }, left.Events);
    }

    /// <summary>The colour of the drawn rect of the given width (the button's backdrop).</summary>
    static Color LastRectColour(UiFixture f, float width)
    {
        // Takes the first match in draw order, with a small tolerance for float widths. If nothing
        // matches it throws, so an undrawn button fails the test instead of yielding a default
        // colour.
        foreach (var c in f.Overlay.Commands)
            if (c.Kind == Draw2DKind.Rect && MathF.Abs(c.Size.X - width) < 0.01f) return c.Color;
        throw new Xunit.Sdk.XunitException("no rect of that width drawn");
    }
}
