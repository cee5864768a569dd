/*
 * Checks the crosshair as drawn, by its rectangles and colours. Parts lists the pieces of one
 * form, and both tests work from that list. The first aims at a live soldier in a FightRange,
 * projects his outline to pixels and requires each piece of the red form to miss it. The second
 * shows both forms at once in a WeaponWorld and pairs each bar with the rim that shares its
 * centre.
 */
using System.Numerics;
using Korvane.Content.Weapons;
using Korvane.Engine;
using Korvane.Game.Tests.Enemies;
using Xunit;

namespace Korvane.Game.Tests.Player.Weapons;

public class CrosshairTests
{
    /// <summary>
    /// Each direct child must have both a UiRect and a UiImage, or the test stops with an
    /// exception. Step a frame after showing a form, before its bounds are read here.
    /// </summary>
    static List<(Vector2 at, Vector2 size, Color color, string name)> Parts(UiImage form)
    {
        var list = new List<(Vector2, Vector2, Color, string)>();
        for (int i = 0; i < form.Transform.ChildCount; i++)
        {
            var child = form.Transform.GetChild(i).SceneObject;
            var (at, size) = child.GetComponent<UiRect>()!.ScreenBounds();
            list.Add((at, size, child.GetComponent<UiImage>()!.Color, child.Name));
        }
        return list;
    }

    [Fact]
    public void The_red_crosshair_leaves_a_soldier_25_m_away_in_sight()
    {
        using var f = new FightRange(GunCatalog.AUG, (f, scene) => f.Soldier(scene, new Vector3(0, 0, 25), 180f));
        f.Wake();
        var s = f.Soldiers[0];
        var crosshair = f.Player.SceneObject.Engine!.FindComponent<PlayerCrosshair>()!;
        for (int i = 0; i < 90; i++)
        {
            // Refilled every frame, so that damage taken during the 90 frames can't add up.
            f.Health._hp = 100f;
            // Aimed again each frame, 1.2 m above his position, so the aim follows him if he
            // moves.
            f.AimAt(s.Transform.Position + new Vector3(0, 1.2f, 0), 2f);
            f.Step();
        }
        Assert.True(crosshair.enemyCrosshair!.SceneObject.ActiveSelf, "the crosshair did not turn red over the soldier");
        // The soldier's outline on the screen: 0.5 m wide, 1.8 m tall, where the camera draws him.
        var cam = f.Engine.GetSystem<RenderWorld>()!.MainCamera!;
        // Using the camera's own right makes the outline face the view, 0.25 m to either side,
        // whichever way he is turned.
        var right = cam.Transform.Right;
        var p = s.Transform.Position;
        var corners = new[] { p - right * 0.25f, p + right * 0.25f, p - right * 0.25f + Vector3.UnitY * 1.8f, p + right * 0.25f + Vector3.UnitY * 1.8f };
        // Starting from the opposite extremes lets the first corner set both bounds.
        var lo = new Vector2(float.MaxValue); var hi = new Vector2(float.MinValue);
        foreach (var c in corners) { var sp = cam.WorldToScreenPoint(c); lo = Vector2.Min(lo, new Vector2(sp.X, sp.Y)); hi = Vector2.Max(hi, new Vector2(sp.X, sp.Y)); }
        // Guards the test itself: a tiny outline could fit between the bars and prove nothing.
        Assert.True(hi.Y - lo.Y > 30f, $"the soldier is only {hi.Y - lo.Y:0} px tall");
        foreach (var (at, size, _, name) in Parts(crosshair.enemyCrosshair))
        {
            bool overlaps = at.X < hi.X && at.X + size.X > lo.X && at.Y < hi.Y && at.Y + size.Y > lo.Y;
            Assert.False(overlaps, $"the {name} at {at} {size} covers the soldier at {lo}..{hi}");
        }
    }

    [Fact]
    public void Every_bar_of_both_forms_sits_on_a_dark_rim_that_shows_round_it()
    {
        using var w = new WeaponWorld(gun: GunCatalog.AUG);
        var c = w.Rig.Hud.GetComponentInChildren<PlayerCrosshair>(includeInactive: true)!;
        // While enabled it shows one form at a time and would hide the other again.
        c.Enabled = false; // both forms at once, laid out by a frame
        c.enemyCrosshair!.SceneObject.SetActive(true);
        c.peacefuCrosshair!.SceneObject.SetActive(true);
        w.Step();
        foreach (var form in new[] { c.peacefuCrosshair, c.enemyCrosshair })
        {
            var parts = Parts(form);
            var bars = parts.Where(x => x.name == "Bar").ToList();
            // Without this count a form with no bars would pass the loop below unchecked.
            Assert.Equal(4, bars.Count);
            foreach (var bar in bars)
            {
                // Single throws if a bar has no rim, or more than one, on its centre.
                var rim = parts.Single(x => x.name == "Rim" && Vector2.Distance(x.at + x.size / 2, bar.at + bar.size / 2) < 0.01f);
                // As the centres agree, 2 px more in each direction leaves 1 px showing on every
                // side: a 2 by 10 bar needs a rim of at least 4 by 12.
                Assert.True(rim.size.X >= bar.size.X + 2f && rim.size.Y >= bar.size.Y + 2f);
                Assert.True(rim.color.A >= 0.7f && rim.color.R + rim.color.G + rim.color.B < 0.3f);
                Assert.True(bar.color.A >= 0.9f);
            }
        }
    }
}
