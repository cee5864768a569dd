/*
 * Shared scaffolding for the physics tests: a fixture that owns an engine and its headless host
 * and spawns boxes, and a behaviour that logs contact callbacks. Tests build a scene, step through
 * Host or Seconds, and then query World or read a recorder.
 */
using System.Numerics;
using Korvane.Engine;

namespace Korvane.Engine.Tests.Physics;

/// <summary>A headless engine stepping one physics step per frame, with builders for test scenes.</summary>
internal sealed class PhysicsFixture
{
    public readonly GameEngine Engine = new();
    public readonly HeadlessHost Host;
    public PhysicsWorld World => Engine.Physics();

    public PhysicsFixture()
    {
        // Frame time and physics step must stay equal: tests count frames as physics steps, for
        // example 100 frames as 2 s.
        Host = new HeadlessHost(Engine, 0.02f);
        Engine.Clock.FixedDelta = 0.02f;
    }

    public SceneObject StaticBox(string name, Vector3 pos, Vector3 size, int layer = Layers.Default, bool trigger = false, Quaternion? rot = null)
    {
        var o = new SceneObject(name) { Layer = layer };
        o.Transform.Position = pos;
        if (rot != null) o.Transform.Rotation = rot.Value;
        o.AddComponent(new BoxCollider(size) { IsTrigger = trigger });
        return Engine.Spawn(o);
    }

    /// <summary>
    /// The y argument is the height of the top face: the slab is 1 m thick, so its centre lies 0.5
    /// below.
    /// </summary>
    public SceneObject Ground(float y = 0f) => StaticBox("Ground", new Vector3(0, y - 0.5f, 0), new Vector3(200, 1, 200), Layers.Ground);

    public SceneObject DynamicBox(string name, Vector3 pos, Vector3 size, float mass = 1f)
    {
        var o = new SceneObject(name);
        o.Transform.Position = pos;
        o.AddComponent(new BoxCollider(size));
        o.AddComponent(new RigidBody { Mass = mass });
        return Engine.Spawn(o);
    }

    public void Seconds(float s) => Host.StepSeconds(s);
}

/// <summary>Counts the contacts a behaviour receives.</summary>
internal sealed class ContactRecorder : Behaviour
{
    public int TriggerEnters, TriggerExits, CollisionEnters, CollisionExits;
    public readonly List<string> Seen = new();
    public Vector3 LastPoint, LastNormal;

    protected override void OnTriggerEntered(Collider other) { TriggerEnters++; Seen.Add("enter " + other.Name); }
    protected override void OnTriggerExited(Collider other) { TriggerExits++; Seen.Add("exit " + other.Name); }
    /// <summary>
    /// Point and normal hold the latest hit only. Collision exits are counted but not logged, so
    /// Seen shows just the "hit" entries for collisions.
    /// </summary>
    protected override void OnCollisionEntered(Collision c) { CollisionEnters++; LastPoint = c.Point; LastNormal = c.Normal; Seen.Add("hit " + c.Collider!.Name); }
    protected override void OnCollisionExited(Collision c) { CollisionExits++; }
}
