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
        ball.Transform.SetParent(null);
        body.IsKinematic = false;
        f.Seconds(1.5f);
        Assert.InRange(ball.Transform.Position.Y, 0.1f, 0.35f); // fell and rests on the ground
        Assert.Same(body, ball.GetComponent<SphereCollider>()!.AttachedRigidBody);
    }
}
