/*
 * Feeds NaN and infinity into a rigid body and a capsule mover and checks that the physics step
 * refuses them without losing the scene. Each test builds its own PhysicsFixture with a ground,
 * runs a short time so the objects are live, injects the bad values, then runs on. Success is
 * judged by finite poses and by the error log holding exactly one line that names the object.
 */
using System.Numerics;
using Korvane.Engine;
using Xunit;

namespace Korvane.Engine.Tests.Physics;

public class NonFiniteTests
{
    /// <summary>
    /// Each name selects a case of the switch in the test below. A name without a case there would
    /// inject nothing, so no error would be logged and Assert.Single would fail.
    /// </summary>
    public static TheoryData<string> Entries => new() { "position", "rotation", "velocity", "angular", "move", "force", "torque" };

    [Theory]
    [MemberData(nameof(Entries))]
    public void A_non_finite_pose_or_velocity_is_refused_with_one_line_naming_the_object(string entry)
    {
        var f = new PhysicsFixture();
        f.Ground();
        var box = f.DynamicBox("Crate", new Vector3(0, 2, 0), Vector3.One);
        // Starts 0.6 sideways and 1.2 above the crate, close enough that a bad value spreading
        // from one body to another would show in its pose too.
        var other = f.DynamicBox("Neighbour", new Vector3(0.6f, 3.2f, 0), Vector3.One);
        var rb = box.GetComponent<RigidBody>()!;
        f.Seconds(0.1f);
        var nan = new Vector3(float.NaN, 0, 0);
        var inf = new Vector3(0, float.PositiveInfinity, 0);
        for (int i = 0; i < 3; i++) // the same fault again and again makes one line, not one per frame
        {
            switch (entry)
            {
                case "position": box.Transform.Position = nan; break;
                case "rotation": box.Transform.Rotation = new Quaternion(float.NaN, 0, 0, 1); break;
                case "velocity": rb.Velocity = inf; break;
                case "angular": rb.AngularVelocity = nan; break;
                case "move": rb.MovePosition(inf); break;
                case "force": rb.AddForce(nan, ForceMode.Impulse); break;
                case "torque": rb.AddTorque(inf); break;
            }
            f.Seconds(0.1f);
        }
        f.Seconds(1f);
        var line = Assert.Single(f.Engine.Log.Texts(LogLevel.Error));
        Assert.StartsWith("Physics: refused a non-finite", line);
        Assert.Contains("'Crate'", line);
        foreach (var o in new[] { box, other })
        {
            Assert.True(NonFinite(o.Transform.Position) == false, $"{o.Name} at {o.Transform.Position}");
            Assert.True(float.IsFinite(o.Transform.Rotation.W));
        }
        Assert.InRange(box.Transform.Position.Y, 0.3f, 2.1f); // it still lies on the ground
    }

    [Fact]
    public void A_mover_asked_to_go_nowhere_finite_stays_put()
    {
        var f = new PhysicsFixture();
        f.Ground();
        var hero = new SceneObject("Hero");
        var mover = hero.AddComponent(new CapsuleMover());
        f.Engine.Spawn(hero);
        f.Seconds(0.1f);
        var before = hero.Transform.Position;
        mover.Move(new Vector3(float.NaN, 0, 1));
        // A second, different fault on the same object: the NaN move and the infinite position
        // together may still leave just one error line.
        hero.Transform.Position = new Vector3(float.PositiveInfinity, 0, 0);
        f.Seconds(0.2f);
        var after = hero.Transform.Position;
        // X and Z must match exactly, while Y gets 0.05 of play either way.
        Assert.Equal((before.X, before.Z), (after.X, after.Z));
        Assert.InRange(after.Y, before.Y - 0.05f, before.Y + 0.05f);
        Assert.Contains("'Hero'", Assert.Single(f.Engine.Log.Texts(LogLevel.Error)));
    }

    static bool NonFinite(Vector3 v) => !(float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z));
}
