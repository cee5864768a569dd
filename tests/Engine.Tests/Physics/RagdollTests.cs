/*
 * Builds a jointed human figure from eleven rigid bodies and checks that the physics makes it
 * fall, hold together, come to rest and replay identically. The three test classes share
 * BuildRagdoll, which returns the bodies in creation order, and the tests pick bones by index: 0
 * pelvis, 1 chest, 2 head, 3 and 4 left arm, 5 and 6 right arm, 7 and 8 left leg, 9 and 10 right
 * leg. Reordering the construction therefore silently changes what the assertions measure. Every
 * run makes its own PhysicsFixture, lays the ground, builds the figure, pushes the chest and then
 * lets simulated time pass.
 */
using System.Numerics;
using Korvane.Engine;
using Xunit;

namespace Korvane.Engine.Tests.Physics;

public class RagdollTests
{
    /// <summary>
    /// Takes a world position, which is why the parent is set first: the assignment to Position
    /// afterwards fixes the final pose whatever offset the parenting gave. The new body is appended
    /// to the caller's list, so call order decides its index.
    /// </summary>
    static RigidBody Bone(SceneObject? parent, string name, Vector3 pos, Collider col, float mass, List<RigidBody> all, PhysicsFixture f)
    {
        var o = new SceneObject(name) { Layer = Layers.Ragdoll };
        if (parent != null) o.Transform.SetParent(parent.Transform, false);
        o.Transform.Position = pos;
        o.AddComponent(col);
        var rb = o.AddComponent(new RigidBody { Mass = mass, AngularDrag = 2f });
        all.Add(rb);
        return rb;
    }

    /// <summary>Eleven bones in a standing bind pose, children parented under the pelvis as a character rig is.</summary>
    internal static List<RigidBody> BuildRagdoll(PhysicsFixture f, Vector3 at)
    {
        var bones = new List<RigidBody>();
        var root = new SceneObject("Soldier");
        root.Transform.Position = at;
        var pelvis = Bone(root, "Pelvis", at + new Vector3(0, 1.0f, 0), new BoxCollider(new Vector3(0.35f, 0.2f, 0.2f)), 10f, bones, f);
        var chest = Bone(pelvis.SceneObject, "Chest", at + new Vector3(0, 1.35f, 0), new BoxCollider(new Vector3(0.4f, 0.4f, 0.22f)), 12f, bones, f);
        var head = Bone(chest.SceneObject, "Head", at + new Vector3(0, 1.7f, 0), new SphereCollider(0.13f), 4f, bones, f);
        // Positions are relative to the figure's origin, not to the parent bone. The axis also
        // picks the radius: upright leg capsules get 0.09, sideways arm capsules 0.07.
        RigidBody Limb(RigidBody parent, string n, Vector3 p, float len, CapsuleAxis axis, float mass) =>
            Bone(parent.SceneObject, n, at + p, new CapsuleCollider(axis == CapsuleAxis.Y ? 0.09f : 0.07f, len, axis), mass, bones, f);
        var lArm = Limb(chest, "UpperArm.L", new(-0.35f, 1.5f, 0), 0.3f, CapsuleAxis.X, 2f);
        var lFore = Limb(lArm, "Forearm.L", new(-0.65f, 1.5f, 0), 0.3f, CapsuleAxis.X, 1.5f);
        var rArm = Limb(chest, "UpperArm.R", new(0.35f, 1.5f, 0), 0.3f, CapsuleAxis.X, 2f);
        var rFore = Limb(rArm, "Forearm.R", new(0.65f, 1.5f, 0), 0.3f, CapsuleAxis.X, 1.5f);
        var lThigh = Limb(pelvis, "Thigh.L", new(-0.1f, 0.7f, 0), 0.4f, CapsuleAxis.Y, 5f);
        var lShin = Limb(lThigh, "Shin.L", new(-0.1f, 0.28f, 0), 0.4f, CapsuleAxis.Y, 3.5f);
        var rThigh = Limb(pelvis, "Thigh.R", new(0.1f, 0.7f, 0), 0.4f, CapsuleAxis.Y, 5f);
        var rShin = Limb(rThigh, "Shin.R", new(0.1f, 0.28f, 0), 0.4f, CapsuleAxis.Y, 3.5f);

        // The joint sits on the child and its anchor is converted from world to the child's local
        // space, so the child must already be in its bind pose when this runs.
        void Ball(RigidBody child, RigidBody parent, Vector3 anchorWorld, Vector3 axis, float swing, float tmin, float tmax) =>
            child.SceneObject.AddComponent(new BallSocketJoint
            {
                ConnectedBody = parent, Anchor = child.Transform.InverseTransformPoint(anchorWorld), Axis = axis,
                SwingLimit = swing, TwistMin = tmin, TwistMax = tmax,
            });
        void Hinge(RigidBody child, RigidBody parent, Vector3 anchorWorld, Vector3 axis, float min, float max) =>
            child.SceneObject.AddComponent(new HingeJoint
            {
                ConnectedBody = parent, Anchor = child.Transform.InverseTransformPoint(anchorWorld), Axis = axis,
                MinAngle = min, MaxAngle = max,
            });
        // Anchors lie between the two centres they join. The left elbow, for example, is at x =
        // -0.5, midway between the upper arm at -0.35 and the forearm at -0.65.
        Ball(chest, pelvis, at + new Vector3(0, 1.12f, 0), Vector3.UnitY, 30f, -20f, 20f);
        Ball(head, chest, at + new Vector3(0, 1.57f, 0), Vector3.UnitY, 45f, -40f, 40f);
        Ball(lArm, chest, at + new Vector3(-0.2f, 1.5f, 0), -Vector3.UnitX, 80f, -20f, 60f);
        Ball(rArm, chest, at + new Vector3(0.2f, 1.5f, 0), Vector3.UnitX, 80f, -20f, 60f);
        // Elbows bend about the vertical axis of the T-pose, knees about the hips' side axis.
        Hinge(lFore, lArm, at + new Vector3(-0.5f, 1.5f, 0), Vector3.UnitY, -120f, 0f);
        // The limits mirror the left elbow's because the forearms point opposite ways along X
        // while both hinges turn about +Y. With opposite signs both arms fold to the same side of
        // the body.
        Hinge(rFore, rArm, at + new Vector3(0.5f, 1.5f, 0), Vector3.UnitY, 0f, 120f);
        Ball(lThigh, pelvis, at + new Vector3(-0.1f, 0.9f, 0), -Vector3.UnitY, 60f, -80f, 80f);
        Ball(rThigh, pelvis, at + new Vector3(0.1f, 0.9f, 0), -Vector3.UnitY, 60f, -80f, 80f);
        Hinge(lShin, lThigh, at + new Vector3(-0.1f, 0.49f, 0), Vector3.UnitX, 0f, 120f);
        Hinge(rShin, rThigh, at + new Vector3(0.1f, 0.49f, 0), Vector3.UnitX, 0f, 120f);
        // Spawned only after the joints are attached, so the hierarchy enters the engine complete.
        f.Engine.Spawn(root);
        return bones;
    }

    [Fact]
    public void Eleven_bone_rag_doll_falls_folds_and_settles_within_three_seconds()
    {
        var f = new PhysicsFixture();
        f.Ground();
        var bones = BuildRagdoll(f, new Vector3(0, 0.5f, 0));
        Assert.Equal(11, bones.Count);
        f.Host.Step();
        // Knocked over, as a shot soldier is.
        bones[1].AddForce(new Vector3(0, 0, 25f), ForceMode.Impulse);
        f.Seconds(3f);
        // Taken once as the reference for both the separation checks in the loop and the drift
        // check at the end.
        var pelvis = bones[0].Transform.Position;
        foreach (var b in bones)
        {
            var p = b.Transform.Position;
            Assert.True(b.Velocity.Length() < 0.15f, $"{b.Name} still moves at {b.Velocity.Length()} m/s");
            Assert.InRange(p.Y, -0.05f, 0.6f);
            // In the bind pose the farthest bone is a forearm, 0.65 across and 0.5 above the
            // pelvis, about 0.82 away. The 1.1 limit leaves room for other poses but catches a
            // limb that has left its joint.
            Assert.True(Vector3.Distance(p, pelvis) < 1.1f, $"{b.Name} came apart: {Vector3.Distance(p, pelvis)} m from the pelvis");
        }
        // The head starts at 0.5 + 1.7 = 2.2, so a figure left standing fails here.
        Assert.True(bones[2].Transform.Position.Y < 0.5f, "the head came down: it fell");
        Assert.InRange(new Vector2(pelvis.X, pelvis.Z).Length(), 0f, 2f);
        // Angle between two directions in degrees. The clamp matters because rounding can push the
        // dot product of unit vectors just past 1, where Acos returns NaN.
        static float Between(Vector3 a, Vector3 b) => MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(a), Vector3.Normalize(b)), -1f, 1f)) * 180f / MathF.PI;
        // Joint limits hold: knees and elbows bend no further than their hinges allow, the head stays on its cone.
        Assert.InRange(Between(bones[7].Transform.Up, bones[8].Transform.Up), 0f, 130f);
        Assert.InRange(Between(bones[9].Transform.Up, bones[10].Transform.Up), 0f, 130f);
        // Arm capsules lie along X, so the elbow bend shows between the Right vectors, where the
        // legs use Up. The bound is the hinge's 120 degrees plus 10 of slack.
        Assert.InRange(Between(bones[3].Transform.Right, bones[4].Transform.Right), 0f, 130f);
        // The neck's swing limit is 45 degrees, again with 10 of slack.
        Assert.InRange(Between(bones[1].Transform.Up, bones[2].Transform.Up), 0f, 55f);
        var before = pelvis;
        f.Seconds(1f);
        Assert.True(Vector3.Distance(before, bones[0].Transform.Position) < 0.03f, "no drift once settled");
    }
}

public class RagdollSwitchTests
{
    [Fact]
    public void A_frozen_rag_doll_carried_by_its_walker_falls_when_switched_on()
    {
        var f = new PhysicsFixture();
        f.Ground();
        var bones = RagdollTests.BuildRagdoll(f, new Vector3(0, 0.05f, 0));
        // BuildRagdoll returns only the bones, so the rig's root is reached as the pelvis's
        // parent.
        var root = bones[0].Transform.Parent!.SceneObject;
        // While alive: bones kinematic, bone colliders off; the walker carries the whole rig.
        foreach (var b in bones) { b.IsKinematic = true; b.GetComponent<Collider>()!.Enabled = false; }
        // 50 steps of 0.03 carry the rig 1.5 along X, the value the head must show below.
        for (int i = 0; i < 50; i++) { root.Transform.Position += new Vector3(0.03f, 0, 0); f.Host.Step(); }
        Assert.Equal(1.5f, bones[2].Transform.Position.X, 2);
        Assert.Equal(1.75f, bones[2].Transform.Position.Y, 2); // the head rides along, standing
        // The collider comes back before its body turns dynamic, so no bone is simulated without
        // its shape.
        foreach (var b in bones) { b.GetComponent<Collider>()!.Enabled = true; b.IsKinematic = false; }
        // Acting alone on the chest's mass of 12, this impulse would give about 1.67 m/s towards
        // -X.
        bones[1].AddForce(new Vector3(-20f, 0, 0), ForceMode.Impulse);
        f.Seconds(3f);
        var pelvis = bones[0].Transform.Position;
        foreach (var b in bones)
        {
            Assert.True(b.Velocity.Length() < 0.15f, $"{b.Name} still moves at {b.Velocity.Length()} m/s");
            Assert.True(Vector3.Distance(b.Transform.Position, pelvis) < 1.1f, $"{b.Name} came apart");
        }
        Assert.True(bones[2].Transform.Position.Y < 0.5f, "fell down");
    }
}

public class ReproducibilityTests
{
    /// <summary>
    /// Builds a fresh fixture on each call, so two runs share only the script. Positions are
    /// collected in the order FindComponents yields them, which makes that order part of what is
    /// compared.
    /// </summary>
    static List<Vector3> Run()
    {
        var f = new PhysicsFixture();
        f.Ground();
        var bones = RagdollTests.BuildRagdoll(f, new Vector3(0, 0.5f, 0));
        // Start heights run from 3 to 10, so the boxes come down one after another rather than
        // together.
        for (int i = 0; i < 8; i++) f.DynamicBox($"Box{i}", new Vector3(0.3f * i, 3f + i, 0.5f), new Vector3(0.5f));
        f.Host.Step();
        bones[1].AddForce(new Vector3(3f, 0, 20f), ForceMode.Impulse);
        f.Seconds(2f);
        var result = new List<Vector3>();
        foreach (var rb in f.Engine.FindComponents<RigidBody>()) result.Add(rb.Transform.Position);
        return result;
    }

    [Fact]
    public void A_scripted_run_replayed_gives_the_same_state()
    {
        var a = Run();
        var b = Run();
        // Eleven bones plus eight boxes; the ground contributes no RigidBody.
        Assert.Equal(19, a.Count);
        // Compares element by element with no tolerance, so a difference in the last bit of one
        // coordinate fails.
        Assert.Equal(a, b);
    }
}
