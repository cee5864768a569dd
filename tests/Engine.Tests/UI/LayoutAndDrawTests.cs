/*
 * Checks where canvas elements land in the window and which draw commands they leave behind,
 * always through a whole engine frame. Nearly all tests build a UiFixture, add elements under its
 * canvas, step the host and then read the overlay's command list, so nothing may be asserted
 * before the step that lays out and draws the change. Two coordinate systems meet here: element
 * positions count +Y up from the anchor, while draw commands and hit tests use window pixels with
 * Y down from the top left. In the default 1280×720 window one canvas unit is one pixel and the
 * centre is (640, 360), which most expected numbers start from.
 */
using System.Numerics;
using Korvane.Engine;
using Xunit;

namespace Korvane.Engine.Tests.UI;

public class LayoutAndDrawTests
{
    /// <summary>
    /// Compares by distance between the points, so the tolerance bounds both axes together. The
    /// default of a hundredth of a pixel absorbs float rounding but not a layout error.
    /// </summary>
    static void Near(Vector2 expected, Vector2 actual, float tol = 0.01f)
    {
        Assert.True(Vector2.Distance(expected, actual) <= tol, $"expected {expected}, got {actual}");
    }

    /// <summary>
    /// The reference size is 1280×720, so 1920×1080 scales by 1.5. In the top-right row the centre
    /// lies 60 × 1.5 = 90 pixels left of 1920 and 35 × 1.5 = 52.5 below the top, at (1830, 52.5).
    /// Taking off half of 150×75 gives (1755, 15).
    /// </summary>
    [Theory]
    // window, anchor, anchored position, expected top-left pixel and size of a 100×50 rect (pivot at its centre)
    [InlineData(1280, 720, 0.5f, 0.5f, 0f, 0f, 590f, 335f, 100f, 50f)]
    [InlineData(1920, 1080, 0.5f, 0.5f, 0f, 0f, 885f, 502.5f, 150f, 75f)]
    [InlineData(1920, 1080, 1f, 1f, -60f, -35f, 1755f, 15f, 150f, 75f)] // top-right corner, 10 units in
    [InlineData(640, 360, 0f, 0f, 50f, 25f, 0f, 335f, 50f, 25f)] // lower-left corner, half scale
    public void The_canvas_scales_from_the_reference_size_to_the_window(float sw, float sh, float ax, float ay, float px, float py,
        float x, float y, float w, float h)
    {
        var f = new UiFixture(new Vector2(sw, sh));
        Ui.Image(f.Canvas, "Box", new Vector2(px, py), new Vector2(100, 50), Color.White, anchor: new Vector2(ax, ay));
        f.Host.Step();
        // Single also proves that the bare canvas adds no command of its own.
        var r = Assert.Single(f.Overlay.Commands);
        Near(new Vector2(x, y), r.Position);
        Near(new Vector2(w, h), r.Size);
    }

    [Fact]
    public void Stretched_children_follow_their_parent_and_screen_points_round_trip_through_turns_and_scales()
    {
        var f = new UiFixture();
        var panel = Ui.Element(f.Canvas, "Panel", new Vector2(100, 0), new Vector2(400, 200));
        // Uneven scales combined with a turn make the order of the transforms matter, so a wrong
        // inverse can't pass the round trip by luck.
        panel.Transform.LocalScale = new Vector3(2, 0.5f, 1);
        panel.Transform.LocalEulerAngles = new Vector3(0, 0, 30);
        var inner = Ui.Element(panel.SceneObject, "Inner", Vector2.Zero, Vector2.Zero);
        // The four margins come off the parent's unscaled size: 400 - 10 - 30 = 360 wide and 200 -
        // 20 - 40 = 140 high. The panel's scale of 2 and 0.5 must not leak into RectSize.
        inner.Fill(10, 20, 30, 40);
        f.Host.Step();
        Assert.Equal(new Vector2(360, 140), inner.RectSize);

        // An off-centre point with different X and Y, so that swapped axes or a lost sign would
        // show.
        var local = new Vector2(33, -17);
        var screen = inner.LocalToScreenPoint(local);
        Assert.True(inner.ScreenToLocal(screen, out var back));
        Near(local, back, 1e-3f);
        // The panel's pivot sits 100 units right of the window centre.
        Near(new Vector2(740, 360), panel.LocalToScreenPoint(Vector2.Zero));
        // A collapsed rect has no local point.
        panel.Transform.LocalScale = new Vector3(1, 0, 1);
        f.Host.Step();
        // The window centre is a perfectly good screen point; the call fails only because a Y
        // scale of 0 can't be undone. Callers have to check the result before they use the point.
        Assert.False(inner.ScreenToLocal(new Vector2(640, 360), out _));
    }

    /// <summary>
    /// The full bar spans 590 to 690 across and 335 to 385 down. Horizontal fills start at the
    /// left, so a quarter from the end begins at 690 - 25 = 665. Vertical fills start at the
    /// bottom: 0.4 of 50 is 20 pixels, whose top is at 385 - 20 = 365, and from the end they hang
    /// from the top at 335.
    /// </summary>
    [Theory]
    [InlineData(FillKind.Horizontal, false, 0.25f, 590f, 335f, 25f, 50f)]
    [InlineData(FillKind.Horizontal, true, 0.25f, 665f, 335f, 25f, 50f)]
    [InlineData(FillKind.Vertical, false, 0.4f, 590f, 365f, 100f, 20f)]
    [InlineData(FillKind.Vertical, true, 0.4f, 590f, 335f, 100f, 20f)]
    [InlineData(FillKind.Horizontal, false, 2f, 590f, 335f, 100f, 50f)] // clamped to full
    public void Linear_fills_draw_that_part_of_the_rect(FillKind kind, bool fromEnd, float amount, float x, float y, float w, float h)
    {
        var f = new UiFixture();
        var img = Ui.Image(f.Canvas, "Bar", Vector2.Zero, new Vector2(100, 50), Color.Green);
        img.Fill = kind;
        img.FillFromEnd = fromEnd;
        img.FillAmount = amount;
        f.Host.Step();
        var r = Assert.Single(f.Overlay.Commands);
        Near(new Vector2(x, y), r.Position);
        Near(new Vector2(w, h), r.Size);
    }

    [Fact]
    public void A_turned_element_draws_as_a_turned_rect_about_its_corner()
    {
        var f = new UiFixture();
        var img = Ui.Image(f.Canvas, "Needle", Vector2.Zero, new Vector2(100, 50), Color.White);
        img.Transform.LocalEulerAngles = new Vector3(0, 0, 90); // a quarter turn counter-clockwise
        f.Host.Step();
        var r = Assert.Single(f.Overlay.Commands);
        Assert.Equal(-90f, r.Rotation, 3); // the draw list counts clockwise
        // The command's position is the turned top-left corner, not the top left of the bounds.
        // That corner is (-50, 25) from the centre with Y up; a quarter turn takes it to (-25,
        // -50), which in pixels is (640 - 25, 360 + 50).
        Near(new Vector2(615, 410), r.Position);
        // The size stays as it was before the turn, since the rotation alone stands the rect up.
        Near(new Vector2(100, 50), r.Size);
        Assert.Equal(Vector2.Zero, r.Pivot);
        // It now stands upright: 50 wide, 100 tall.
        Assert.NotNull(f.System.HitTest(new Vector2(640, 320)));
        Assert.Null(f.System.HitTest(new Vector2(680, 360)));
    }

    [Fact]
    public void Textured_fills_and_raw_images_carry_their_texture_window()
    {
        var f = new UiFixture();
        var tex = new Texture("bar", 4, 4);
        var bar = Ui.Image(f.Canvas, "Bar", Vector2.Zero, new Vector2(100, 50), Color.White);
        bar.Texture = tex;
        bar.Fill = FillKind.Horizontal;
        bar.FillFromEnd = true;
        bar.FillAmount = 0.25f;
        // AddComponent hands back the component, so map is the raw image itself and its UvRect can
        // be compared below.
        var map = Ui.Element(f.Canvas, "Map", new Vector2(0, 200), new Vector2(80, 80)).SceneObject
            .AddComponent(new UiRawImage { Texture = tex, UvRect = new Vector4(0.5f, 0.5f, 0.25f, 0.25f) });
        f.Host.Step();
        var cmds = f.Overlay.Commands;
        Assert.Equal(Draw2DKind.TexturedRect, cmds[0].Kind);
        // The window is start and size, not two corners. A quarter filled from the end shows the
        // last quarter of the texture, so U starts at 1 - 0.25 = 0.75 and the picture is cut
        // rather than squeezed.
        Assert.Equal(new Vector4(0.75f, 0, 0.25f, 1), cmds[0].Uv);
        Assert.Same(tex, cmds[1].Texture);
        Assert.Equal(map.UvRect, cmds[1].Uv);
    }

    /// <summary>
    /// The view covers 540 to 740 across and 310 to 410 down. The row, 400 high about the same
    /// centre, would reach from 160 to 560 without the clip.
    /// </summary>
    [Fact]
    public void Clipped_children_are_cut_and_only_catch_the_pointer_inside_the_clip()
    {
        var f = new UiFixture();
        var view = Ui.Image(f.Canvas, "List View", Vector2.Zero, new Vector2(200, 100), Color.Gray);
        view.GetComponent<UiRect>()!.ClipChildren = true;
        var row = Ui.Button(view.SceneObject, "Row", "Row", Vector2.Zero, new Vector2(100, 400), Color.Blue); // taller than the view
        var beside = Ui.Image(f.Canvas, "Beside", new Vector2(0, -150), new Vector2(50, 50), Color.Red);
        f.Host.Step();
        var kinds = f.Overlay.Commands.Select(c => c.Kind).ToArray();
        // In order: the view's own background, which is drawn before the clip begins, then the row
        // and its label inside the clip, then the image beside. The pop has to come before that
        // last one, or a sibling outside the view would be cut away too.
        Assert.Equal(new[] { Draw2DKind.Rect, Draw2DKind.PushClip, Draw2DKind.Rect, Draw2DKind.Text, Draw2DKind.PopClip, Draw2DKind.Rect }, kinds);
        // The view lies under this point as well, and so does the label; the button's rect is the
        // one that must be returned.
        Assert.Same(row.GetComponent<UiRect>(), f.System.HitTest(new Vector2(640, 360)));
        // Above the view the row is cut away: nothing there.
        Assert.Null(f.System.HitTest(new Vector2(640, 250)));
        // Below the view's bottom edge at 410, yet hit, because this image is a sibling and the
        // clip holds only for the view's children.
        Assert.Same(beside.GetComponent<UiRect>(), f.System.HitTest(new Vector2(640, 510)));
    }

    /// <summary>
    /// A negative amount counts as 0 and has to draw nothing, not a fill turning the other way.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(-1f, 0f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(1f, 1f)]
    public void A_radial_fill_covers_its_share_of_the_disc(float amount, float share)
    {
        var f = new UiFixture();
        var img = Ui.Image(f.Canvas, "Ring", Vector2.Zero, new Vector2(200, 200), Color.Red);
        img.Fill = FillKind.Radial;
        img.FillAmount = amount;
        img.RadialSegments = 64;
        f.Host.Step();
        var list = f.Overlay;
        float area = 0f;
        bool rightSideOnly = true;
        foreach (var c in list.Commands)
        {
            Assert.Equal(Draw2DKind.Triangles, c.Kind);
            // Vertices of the whole list share one array, and each command owns a run of it. Three
            // in a row make one triangle, without an index buffer.
            for (int i = c.FirstVertex; i < c.FirstVertex + c.VertexCount; i += 3)
            {
                var a = list.Vertices[i].p; var b = list.Vertices[i + 1].p; var d = list.Vertices[i + 2].p;
                // Half the cross product of two edges is the triangle's area. The absolute value
                // makes the winding order irrelevant, but overlapping triangles would count twice
                // and push the sum over the upper limit.
                area += MathF.Abs((b.X - a.X) * (d.Y - a.Y) - (d.X - a.X) * (b.Y - a.Y)) / 2f;
                // The centre is at x = 640, and the hundredth allows for rounding of vertices on
                // the vertical middle line.
                rightSideOnly &= a.X >= 639.99f && b.X >= 639.99f && d.X >= 639.99f;
            }
        }
        float disc = MathF.PI * 100f * 100f;
        // Straight segments cut the disc's edge, so the sum falls a little short: a 64-sided
        // polygon covers about 99.8% of its circle, inside the 1% allowed. The extra 1 gives the
        // empty fill a range to fall in.
        Assert.InRange(area, share * disc * 0.99f - 1f, share * disc + 1f);
        // Clockwise from the top: half a fill is the right half.
        if (share == 0.5f) Assert.True(rightSideOnly);
        if (share == 0f) Assert.Empty(list.Commands);
    }

    [Fact]
    public void Draw_order_follows_the_hierarchy_canvases_by_sort_order_and_groups_multiply_opacity()
    {
        // Each image has its own width, which serves as its name in the command list. They all
        // overlap at the window centre, so the hit test there depends on order alone.
        var f = new UiFixture();
        var back = Ui.Image(f.Canvas, "Back", Vector2.Zero, new Vector2(300, 300), Color.Red);
        var panel = Ui.Element(f.Canvas, "Panel", Vector2.Zero, new Vector2(300, 300));
        panel.SceneObject.AddComponent(new UiGroup { Opacity = 0.5f });
        var inner = Ui.Element(panel.SceneObject, "Inner", Vector2.Zero, new Vector2(300, 300));
        inner.SceneObject.AddComponent(new UiGroup { Opacity = 0.5f });
        Ui.Image(inner.SceneObject, "Front", Vector2.Zero, new Vector2(10, 10), Color.Blue.WithAlpha(0.8f));
        var top = Ui.Canvas("Top", sortOrder: 5);
        Ui.Image(top, "Popup", Vector2.Zero, new Vector2(20, 20), Color.Green);
        var under = Ui.Canvas("Under", sortOrder: -1);
        Ui.Image(under, "Wallpaper", Vector2.Zero, new Vector2(30, 30), Color.Yellow);
        f.Engine.Spawn(top);
        f.Engine.Spawn(under);
        back.SceneObject.Transform.SiblingIndex = 0;
        f.Host.Step();

        var cmds = f.Overlay.Commands;
        // Wallpaper (sort order -1), Back and Front on the fixture's canvas, Popup (5). Panel and
        // Inner carry no image and leave no command. The canvases were spawned top first, so spawn
        // order can't explain the result.
        Assert.Equal(new[] { 30f, 300f, 10f, 20f }, cmds.Select(c => c.Size.X).ToArray());
        // Nested groups multiply with each other and with the colour's own alpha: 0.8 × 0.5 × 0.5
        // = 0.2.
        Assert.Equal(0.2f, cmds[2].Color.A, 4);
        // A popup on the top canvas catches the pointer before the lower ones.
        Assert.Equal("Popup", f.System.HitTest(f.Screen(640, 360))!.Name);
    }

    [Fact]
    public void Canvas_draws_under_labels_of_the_same_frame()
    {
        var f = new UiFixture();
        Ui.Image(f.Canvas, "Back", Vector2.Zero, new Vector2(300, 300), Color.Red);
        var labeller = new SceneObject("Labeller");
        labeller.AddComponent(new LabelEveryFrame());
        f.Engine.Spawn(labeller);
        // Two frames, yet one rect and one text are expected: the overlay must hold the latest
        // frame only, and the order must hold once both sides are running.
        f.Host.Step(2);
        var kinds = f.Overlay.Commands.Select(c => c.Kind).ToArray();
        Assert.Equal(new[] { Draw2DKind.Rect, Draw2DKind.Text }, kinds);
    }

    /// <summary>
    /// An immediate label lasts for the frame that asks for it, so it is asked for again in each
    /// one.
    /// </summary>
    sealed class LabelEveryFrame : Behaviour
    {
        protected override void OnFrame() =>
            Engine!.GetOrAddSystem<ImmediateGui>().Label(new Vector2(10, 10), new Vector2(200, 30), "FPS", 20, Color.White);
    }

    [Fact]
    public void Text_wraps_at_word_breaks_keeps_line_breaks_and_aligns_in_its_box()
    {
        var f = new UiFixture();
        // Headless measure: 0.56 × size per character, so at size 10 a 100-unit box holds 17 characters.
        var text = Ui.Text(f.Canvas, "Msg", "one two three four five\nsix", Vector2.Zero, new Vector2(100, 100), 10, Color.White,
            TextAnchor.LowerRight);
        f.Host.Step();
        // "one two three four" has 18 characters, 100.8 units at 5.6 each, and is just too wide,
        // so "four" moves down. "four five six" would fit in 17; only the line break in the text
        // parts them.
        Assert.Equal(new[] { "one two three", "four five", "six" }, text.Lines);
        var cmds = f.Overlay.Commands;
        // Each line is a text command of its own, which is how lines of different length can be
        // aligned separately.
        Assert.Equal(3, cmds.Count);
        // Right-aligned: each line ends at the box's right edge (690).
        foreach (var c in cmds) Assert.Equal(690f, c.Position.X + c.Text!.Length * 0.56f * 10f, 2);
        // Bottom-aligned: the last line's top is one font size above the bottom edge (410).
        Assert.Equal(400f, cmds[2].Position.Y, 2);

        // The new text has 35 characters, 196 units in a box of 100. With wrapping off it has to
        // stay in one piece and run over the edge.
        text.Wrap = false;
        text.Text = "a very long line that does not wrap";
        f.Host.Step();
        Assert.Equal(new[] { "a very long line that does not wrap" }, text.Lines);
    }

    [Fact]
    public void A_full_canvas_redrawn_every_frame_allocates_nothing_in_steady_state()
    {
        // Puts the costlier paths on one canvas: text, buttons with handlers, radial fills that
        // build triangles and a slider whose value changes in each measured frame.
        var f = new UiFixture();
        for (int i = 0; i < 40; i++)
        {
            var b = Ui.Button(f.Canvas, $"B{i}", $"Button {i}", new Vector2(-500 + i * 25, -200), new Vector2(20, 20), Color.Gray);
            b.Clicked += () => { };
            var img = Ui.Image(f.Canvas, $"R{i}", new Vector2(-500 + i * 25, 0), new Vector2(20, 20), Color.Red);
            img.Fill = FillKind.Radial;
            img.FillAmount = 0.7f;
        }
        var slider = Ui.Slider(f.Canvas, "S", new Vector2(0, 200), new Vector2(300, 20), 0, 1, 0.5f, Color.Gray, Color.Green, Color.White);
        // The slider's centre is 200 above the middle, so 560 up from the bottom, or pixel row
        // 160. The button goes down here and stays down, which makes the later moves a drag.
        f.Engine.Input.Mouse.SetPosition(f.Screen(640, 560));
        f.Engine.Input.Mouse.SetButton(MouseButton.Left, true);
        // Lets first-use work such as growing buffers happen before the counting starts.
        f.Host.Step(5);
        int frame = 0;
        int allocatingFrames = Korvane.TestSupport.Measure.AllocatingCalls(60, () =>
        {
            f.Engine.Input.Mouse.SetPosition(f.Screen(500 + frame++ * 4, 560)); // dragging the slider
            f.Host.Step();
        });
        Assert.True(allocatingFrames <= 1, $"{allocatingFrames} of 60 frames allocated");
        // Shows that the drag really ran, as an idle slider would allocate nothing either. The
        // track spans 490 to 790; the 60th call puts the mouse at 500 + 59 × 4 = 736, about 0.82
        // of the way.
        Assert.True(slider.Value > 0.8f);
    }
}
