/*
 * Checks that a rigid body keeps working when its object changes parent or is carried by one. The
 * first test hangs a kinematic ball under a static box, releases it and lets it fall; the second
 * moves the parent while rescaling the child. Both build the ball detached and attach it to a
 * parent that is already live.
 */
using System.Numerics;
using Korvane.Engine;
using Xunit;

namespace Korvane.Engine.Tests.Physics;

public class ReparentTests
{
    [Fact]
    public void A_body_with_its_collider_moves_between_parents_and_keeps_one_working_body()
    {
        var f = new PhysicsFixture();
        f.Ground();
        var hand = f.StaticBox("Hand", new Vector3(0, 2, 0), new Vector3(0.1f, 0.1f, 0.1f));
        var ball = new SceneObject("Ball");
        ball.AddComponent(new SphereCollider(0.2f));
        var body = ball.AddComponent(new RigidBody { IsKinematic = true });
        // Built detached and placed under a live parent, as an object made in a hand is.
        ball.Transform.SetParent(hand.Transform, false);
        Assert.Equal(0, f.Engine.Log.ErrorCount);
        f.Seconds(0.1f);
        // Detached while still kinematic, and only then made dynamic, so the fall starts from a
        // ball with no parent.
        ball.Transform.SetParent(null);
        body.IsKinematic = false;
        f.Seconds(1.5f);
        Assert.InRange(ball.Transform.Position.Y, 0.1f, 0.35f); // fell and rests on the ground
        Assert.Same(body, ball.GetComponent<SphereCollider>()!.AttachedRigidBody);
    }

    [Fact]
    public void A_kinematic_body_held_by_a_moving_parent_stays_with_it_while_its_scale_is_set_every_frame()
    {
        var f = new PhysicsFixture();
        var root = new SceneObject("Root");
        root.Transform.Position = new Vector3(-26, 0, 9); // away from the origin, where local and world differ
        var hand = new SceneObject("Hand", root);
        hand.Transform.LocalPosition = new Vector3(0.3f, 1f, 0);
        f.Engine.Spawn(root);
        f.Host.Step();
        var ball = new SceneObject("Ball");
        ball.AddComponent(new RigidBody { IsKinematic = true });
        ball.AddComponent(new SphereCollider(0.05f));
        ball.Transform.SetParent(hand.Transform, false);
        // The ball has no local offset, so both positions must coincide. The hand rises 0.01 per
        // step, ten times the tolerance, so lagging one step behind would fail.
        for (int k = 0; k < 5; k++)
        {
            hand.Transform.LocalPosition += new Vector3(0, 0.01f, 0);
            ball.Transform.LocalScale = new Vector3(2.5f);
            f.Host.Step();
            Assert.True(Vector3.Distance(hand.Transform.Position, ball.Transform.Position) < 1e-3f, $"step {k}: {ball.Transform.Position}");
        }
    }
}
