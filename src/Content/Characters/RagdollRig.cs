/*
 * Turns a character's skeleton into a rag doll that stays kinematic until someone releases it. Add
 * first gives each chosen bone a collider and a body through Zone, then links the bodies with Ball
 * and Hinge joints. That order matters, because a joint looks up its parent's body in the
 * dictionary that Zone fills. The hips are the root: they get a body but no joint of their own.
 */
using System.Numerics;
using Korvane.Engine;
using B = Korvane.Content.Characters.HumanBones;

namespace Korvane.Content.Characters;

/// <summary>What kind of body part a rag-doll bone is (soldiers take more damage to the head).</summary>
public enum RagdollPart { Torso, Head, Limb }

/// <summary>
/// The house rag doll of a character: a collider and a kinematic rigid body on eleven bones, joined at each
/// bone's own origin. <paramref name="onBone"/> dresses each bone further (layer, tag, hit zone).
/// </summary>
public static class RagdollRig
{
    /// <summary>
    /// Returns the bodies keyed by bone name, so a caller can reach each one later, for instance to
    /// clear IsKinematic. Call it once per character, since it adds components without checking for
    /// earlier ones.
    /// </summary>
    public static Dictionary<string, RigidBody> Add(CharacterBody body, Action<SceneObject, RagdollPart>? onBone = null)
    {
        var p = body.Proportions;
        var rb = new Dictionary<string, RigidBody>();
        void Zone(string bone, Collider collider, float mass, RagdollPart part)
        {
            var o = body.Bone(bone).SceneObject;
            o.AddComponent(collider);
            rb[bone] = o.AddComponent(new RigidBody { Mass = mass, AngularDrag = 2f, IsKinematic = true });
            // Runs after the collider and body are on the bone, so the callback can find both.
            onBone?.Invoke(o, part);
        }
        Zone(B.Hips, new BoxCollider(new Vector3(0.32f, 0.24f, 0.22f), new Vector3(0, 0.02f, 0)), 10f, RagdollPart.Torso);
        Zone(B.Chest, new BoxCollider(new Vector3(0.38f, 0.3f, 0.22f), new Vector3(0, 0.13f, 0)), 12f, RagdollPart.Torso);
        Zone(B.Head, new SphereCollider(0.12f, new Vector3(0, 0.1f, 0.01f)), 4f, RagdollPart.Head);
        foreach (var (upper, fore) in new[] { (B.UpperArmL, B.ForearmL), (B.UpperArmR, B.ForearmR) })
        {
            Zone(upper, new CapsuleCollider(0.06f, p.UpperArmLength + 0.06f, CapsuleAxis.Y, new Vector3(0, -p.UpperArmLength * 0.5f, 0)), 2f, RagdollPart.Limb);
            // A hand has no body of its own, so the forearm capsule stretches over 80% of it: a
            // forearm of 0.25 and a hand of 0.2 give 0.41.
            float len = p.ForearmLength + p.HandLength * 0.8f;
            Zone(fore, new CapsuleCollider(0.05f, len, CapsuleAxis.Y, new Vector3(0, -len * 0.5f, 0)), 1.5f, RagdollPart.Limb);
        }
        foreach (var (thigh, shin) in new[] { (B.ThighL, B.ShinL), (B.ThighR, B.ShinR) })
        {
            Zone(thigh, new CapsuleCollider(0.08f, p.ThighLength + 0.04f, CapsuleAxis.Y, new Vector3(0, -p.ThighLength * 0.5f, 0)), 5f, RagdollPart.Limb);
            // Reaches past the ankle by its height, as the foot has no collider here.
            float len = p.ShinLength + p.AnkleHeight;
            Zone(shin, new CapsuleCollider(0.065f, len, CapsuleAxis.Y, new Vector3(0, -len * 0.5f, 0)), 3.5f, RagdollPart.Limb);
        }

        // Joints at each bone's own origin (its pivot), limits after the house's rag-doll recipe.
        void Ball(string child, string parent, Vector3 axis, float swing, float tmin, float tmax) =>
            body.Bone(child).SceneObject.AddComponent(new BallSocketJoint
            {
                ConnectedBody = rb[parent], Anchor = Vector3.Zero, Axis = axis, SwingLimit = swing, TwistMin = tmin, TwistMax = tmax,
            });
        // Elbows and knees turn about X alone. Their ranges mirror each other, -130 to 0 and 0 to
        // 130, so they fold in opposite directions.
        void Hinge(string child, string parent, float min, float max) =>
            body.Bone(child).SceneObject.AddComponent(new HingeJoint
            {
                ConnectedBody = rb[parent], Anchor = Vector3.Zero, Axis = Vector3.UnitX, MinAngle = min, MaxAngle = max, LimitSoftness = 1f,
            });
        // The axis follows the way the bone extends: up for chest and head, down for upper arms
        // and thighs, whose capsules also hang along -Y.
        Ball(B.Chest, B.Hips, Vector3.UnitY, 30f, -20f, 20f);
        Ball(B.Head, B.Chest, Vector3.UnitY, 45f, -40f, 40f);
        Ball(B.UpperArmL, B.Chest, -Vector3.UnitY, 80f, -20f, 60f);
        Ball(B.UpperArmR, B.Chest, -Vector3.UnitY, 80f, -20f, 60f);
        Hinge(B.ForearmL, B.UpperArmL, -130f, 0f);
        Hinge(B.ForearmR, B.UpperArmR, -130f, 0f);
        Ball(B.ThighL, B.Hips, -Vector3.UnitY, 60f, -30f, 30f);
        Ball(B.ThighR, B.Hips, -Vector3.UnitY, 60f, -30f, 30f);
        Hinge(B.ShinL, B.ThighL, 0f, 130f);
        Hinge(B.ShinR, B.ThighR, 0f, 130f);
        return rb;
    }
}
