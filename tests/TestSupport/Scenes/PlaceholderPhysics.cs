using System.Numerics;
using Korvane.Engine;

namespace Korvane.TestSupport.Scenes;

/// <summary>Physics in the placeholder district: solid level boxes, a few falling crates and a test car on the arrow keys.</summary>
public static class PlaceholderPhysics
{
    public const float WheelRadius = 0.35f;

    public static void AddTo(Scene scene)
    {
        // The district's boxes are built before this runs; they get their colliders once they are live.
        var setup = new SceneObject("Physics Setup");
        setup.AddComponent<StaticBoxColliders>();
        scene.Add(setup);

        var crate = new Material("Crate", new Color(0.75f, 0.55f, 0.3f));
        for (int i = 0; i < 6; i++)
        {
            var c = new SceneObject($"Crate {i}");
            c.Transform.Position = new Vector3(-6f + (i % 3) * 1.3f, 4f + i * 1.6f, 2f + (i / 3) * 0.4f);
            c.Transform.Rotation = Transform.FromEuler(i * 17f, i * 31f, i * 7f);
            c.AddComponent(new MeshRenderer(Mesh.Box, crate));
            c.AddComponent(new BoxCollider());
            c.AddComponent(new RigidBody { Mass = 20f });
            scene.Add(c);
        }

        var car = BuildTestCar(new Vector3(0, 0.15f, -4f), Quaternion.Identity);
        car.AddComponent<ArrowKeyDriver>();
        car.AddComponent<OrbitFollows>();
        scene.Add(car);
    }

    /// <summary>
    /// A 1,200 kg test car: a body box with a cabin, four wheels with visible cylinders that follow the wheels' poses,
    /// driven by its rear wheels. Tests and benchmarks build the same car.
    /// </summary>
    public static SceneObject BuildTestCar(Vector3 position, Quaternion rotation, Color? paint = null)
    {
        var car = new SceneObject("Test Car") { Layer = Layers.Vehicle, Tag = "Car" };
        car.Transform.Position = position;
        car.Transform.Rotation = rotation;
        var bodyMat = new Material("Car Paint", paint ?? new Color(0.85f, 0.2f, 0.15f));
        var glass = new Material("Car Glass", new Color(0.25f, 0.3f, 0.38f));
        var tyre = new Material("Tyre", new Color(0.08f, 0.08f, 0.09f));

        var hull = new SceneObject("Body", car) { Layer = Layers.Vehicle };
        hull.Transform.LocalPosition = new Vector3(0, 0.62f, 0);
        hull.Transform.LocalScale = new Vector3(1.8f, 0.55f, 4.2f);
        hull.AddComponent(new MeshRenderer(Mesh.Box, bodyMat));
        hull.AddComponent(new BoxCollider());

        var cabin = new SceneObject("Cabin", car) { Layer = Layers.Vehicle };
        cabin.Transform.LocalPosition = new Vector3(0, 1.12f, -0.25f);
        cabin.Transform.LocalScale = new Vector3(1.55f, 0.5f, 2.1f);
        cabin.AddComponent(new MeshRenderer(Mesh.Box, glass));
        cabin.AddComponent(new BoxCollider());

        var rb = car.AddComponent(new RigidBody { Mass = 1200f, AngularDrag = 0.5f, Drag = 0.05f });
        _ = rb;
        var wheels = new List<Wheel>();
        foreach (var (name, x, z, driven) in new[] { ("FL", -0.82f, 1.35f, false), ("FR", 0.82f, 1.35f, false), ("RL", -0.82f, -1.35f, true), ("RR", 0.82f, -1.35f, true) })
        {
            var w = new SceneObject("Wheel " + name, car) { Layer = Layers.Vehicle };
            w.Transform.LocalPosition = new Vector3(x, 0.45f, z);
            var wheel = w.AddComponent(new Wheel { Radius = WheelRadius, SuspensionDistance = 0.3f });
            wheels.Add(wheel);

            var visual = new SceneObject("Wheel Visual " + name, car);
            var mesh = new SceneObject("Tyre", visual);
            mesh.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
            mesh.Transform.LocalScale = new Vector3(WheelRadius * 2f, 0.13f, WheelRadius * 2f);
            mesh.AddComponent(new MeshRenderer(Mesh.Cylinder, tyre));
            var hub = new SceneObject("Hub", visual);
            hub.Transform.LocalPosition = new Vector3(x < 0 ? -0.14f : 0.14f, 0, 0);
            hub.Transform.LocalScale = new Vector3(0.03f, 0.32f, 0.1f);
            hub.AddComponent(new MeshRenderer(Mesh.Box, new Material("Hub", new Color(0.7f, 0.7f, 0.72f))));
            visual.AddComponent(new WheelPose { Wheel = wheel });
        }
        car.AddComponent(new TestCar { FrontLeft = wheels[0], FrontRight = wheels[1], RearLeft = wheels[2], RearRight = wheels[3] });
        return car;
    }
}

/// <summary>The test car's controls: throttle (-1..1), steering (-1..1) and brake (0..1), set by a driver.</summary>
public sealed class TestCar : Behaviour
{
    public Wheel FrontLeft = null!, FrontRight = null!, RearLeft = null!, RearRight = null!;
    public float MaxMotorTorque = 500f;
    public float MaxBrakeTorque = 2500f;
    public float MaxSteer = 28f;
    public float Throttle, Steering, Brake;

    RigidBody? _body;

    protected override void OnCreated() => _body = GetComponent<RigidBody>();

    /// <summary>Forward speed in metres per second.</summary>
    public float ForwardSpeed => _body == null ? 0f : Vector3.Dot(_body.Velocity, Transform.Forward);

    protected override void OnPhysicsStep()
    {
        float torque = Math.Clamp(Throttle, -1f, 1f) * MaxMotorTorque;
        RearLeft.MotorTorque = RearRight.MotorTorque = torque;
        float brake = Math.Clamp(Brake, 0f, 1f) * MaxBrakeTorque;
        FrontLeft.BrakeTorque = FrontRight.BrakeTorque = RearLeft.BrakeTorque = RearRight.BrakeTorque = brake;
        FrontLeft.SteerAngle = FrontRight.SteerAngle = Math.Clamp(Steering, -1f, 1f) * MaxSteer;
    }
}

/// <summary>Drives the test car with the arrow keys: up to accelerate, down to brake and then reverse.</summary>
public sealed class ArrowKeyDriver : Behaviour
{
    TestCar? _car;
    float _steer;

    protected override void OnCreated() => _car = GetComponent<TestCar>();

    protected override void OnFrame()
    {
        if (_car == null) return;
        var k = Input.Keyboard;
        float speed = _car.ForwardSpeed;
        bool up = k.IsDown(Key.Up), down = k.IsDown(Key.Down);
        _car.Throttle = up ? 1f : down && speed < 0.5f ? -0.6f : 0f;
        _car.Brake = down && speed >= 0.5f ? 1f : up && speed < -0.5f ? 1f : 0f;
        float target = (k.IsDown(Key.Right) ? 1f : 0f) - (k.IsDown(Key.Left) ? 1f : 0f);
        // Steering eases in and out like hands on a wheel.
        _steer += Math.Clamp(target - _steer, -3f * Time.Delta, 3f * Time.Delta);
        _car.Steering = _steer;
    }
}

/// <summary>Keeps the placeholder's orbiting camera centred on this object.</summary>
public sealed class OrbitFollows : Behaviour
{
    OrbitCamera? _orbit;

    protected override void OnFirstFrame() => _orbit = FindComponent<OrbitCamera>();

    protected override void OnFrame()
    {
        if (_orbit != null) _orbit.Center = Transform.Position + new Vector3(0, 1, 0);
    }
}

/// <summary>Places a visible wheel at its wheel's pose.</summary>
public sealed class WheelPose : Behaviour
{
    public Wheel? Wheel;

    protected override void OnAfterFrame()
    {
        if (Wheel == null) return;
        Wheel.GetWorldPose(out var p, out var r);
        Transform.SetPositionAndRotation(p, r);
    }
}

/// <summary>Gives the district's static boxes (road, pavements, buildings) box colliders once they are live.</summary>
public sealed class StaticBoxColliders : Behaviour
{
    protected override void OnCreated()
    {
        foreach (var root in Engine!.RootObjects)
        {
            if (!root.IsStatic || root.GetComponent<Collider>() != null) continue;
            var r = root.GetComponent<MeshRenderer>();
            if (r?.Mesh != Mesh.Box) continue;
            root.AddComponent(new BoxCollider());
        }
    }
}
