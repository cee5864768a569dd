using System.Numerics;
using Jitter2.LinearMath;

namespace Korvane.Engine;

/// <summary>How finely a vehicle's tyres are solved: below <see cref="CriticalSpeed"/> (m/s) each physics step is
/// cut into <see cref="StepsBelow"/> tyre steps, above it into <see cref="StepsAbove"/>.</summary>
public sealed class VehicleSettings
{
    public float CriticalSpeed = 5f;
    public int StepsBelow = 5;
    public int StepsAbove = 1;
    /// <summary>Seconds the car has stood still on its wheels.</summary>
    internal float RestTime;
}

/// <summary>What a wheel stands on.</summary>
public struct WheelHit
{
    public Vector3 Point;
    public Vector3 Normal;
    public Collider Collider;
    /// <summary>Suspension force pushing the car up, newtons.</summary>
    public float Force;
    /// <summary>Slip along the tyre's rolling direction (m/s) and across it (m/s).</summary>
    public float ForwardSlip, SidewaysSlip;
}

/// <summary>
/// A car wheel on a child object of the car's rigid body. The object sits at the top of the suspension; the
/// wheel hangs up to <see cref="SuspensionDistance"/> below it, held up by a spring and damper along a ray.
/// Game code sets <see cref="MotorTorque"/>, <see cref="BrakeTorque"/> and <see cref="SteerAngle"/> every frame
/// and reads <see cref="Rpm"/> and <see cref="GetWorldPose"/> to place the visible wheel.
/// </summary>
public sealed class Wheel : Component
{
    /// <summary>Metres.</summary>
    public float Radius { get; set; } = 0.35f;
    /// <summary>Kilograms (sets the wheel's inertia).</summary>
    public float WheelMass { get; set; } = 20f;
    /// <summary>Rest length of the suspension, metres.</summary>
    public float SuspensionDistance { get; set; } = 0.3f;
    /// <summary>Newtons per metre of compression.</summary>
    public float Spring { get; set; } = 35000f;
    /// <summary>Newton-seconds per metre.</summary>
    public float Damper { get; set; } = 4500f;
    /// <summary>Grip factors of the tyre (1 = dry asphalt) along and across its rolling direction.</summary>
    public float ForwardGrip { get; set; } = 1f;
    public float SidewaysGrip { get; set; } = 1f;
    /// <summary>Newton-metres driving the wheel; set every frame.</summary>
    public float MotorTorque { get; set; }
    /// <summary>Newton-metres slowing the wheel; set every frame.</summary>
    public float BrakeTorque { get; set; }
    /// <summary>Degrees about the car's up axis, positive to the right.</summary>
    public float SteerAngle { get; set; }
    /// <summary>Keeps a braked wheel turning at the edge of its grip instead of locking it (a foot brake with
    /// anti-lock); off, enough brake torque locks the wheel and it slides (a hand brake).</summary>
    public bool AntiLock { get; set; }
    /// <summary>Gearing between the motor torque asked for and the torque at the wheel.</summary>
    public float DriveRatio { get; set; } = 1f;
    /// <summary>Watts the motor can put through this wheel: the drive torque falls as the wheel turns faster.</summary>
    public float MaxMotorPower { get; set; } = float.PositiveInfinity;
    /// <summary>Rolling resistance as a share of the wheel's load.</summary>
    public float RollingResistance { get; set; } = 0.012f;
    /// <summary>Layers the suspension ray stands on.</summary>
    public int GroundMask { get; set; } = PhysicsWorld.DefaultQueryMask;

    internal PhysicsBody? Body;
    internal float Omega;      // rad/s about the axle, positive rolling forward
    internal float SpinAngle;  // radians
    internal float Compression;
    internal bool Grounded;
    internal WheelHit Hit;

    /// <summary>Revolutions per minute, from the wheel's turning (positive rolling forward).</summary>
    public float Rpm => Omega * 60f / (2f * MathF.PI);
    public bool IsGrounded => Grounded;

    public bool GetGroundHit(out WheelHit hit)
    {
        hit = Hit;
        return Grounded;
    }

    /// <summary>The visible wheel's pose: on the suspension, turned by the steer angle and rolled by its spin.</summary>
    public void GetWorldPose(out Vector3 position, out Quaternion rotation)
    {
        var carRot = Body != null ? (Quaternion)Body.J.Orientation : Transform.Rotation;
        var up = Vector3.Transform(Vector3.UnitY, carRot);
        position = Transform.Position - up * (Grounded ? SuspensionDistance - Compression : SuspensionDistance);
        var steer = Quaternion.CreateFromAxisAngle(Vector3.UnitY, SteerAngle * MathF.PI / 180f);
        var spin = Quaternion.CreateFromAxisAngle(Vector3.UnitX, SpinAngle);
        rotation = Quaternion.Normalize(carRot * steer * spin);
    }

    /// <summary>Sets the sub-stepping of the whole vehicle this wheel belongs to.</summary>
    public void ConfigureVehicleSubsteps(float criticalSpeed, int stepsBelow, int stepsAbove)
    {
        var s = Body?.Vehicle ?? _pending ?? new VehicleSettings();
        s.CriticalSpeed = criticalSpeed;
        s.StepsBelow = Math.Max(1, stepsBelow);
        s.StepsAbove = Math.Max(1, stepsAbove);
        if (Body != null) Body.Vehicle = s;
        else _pending = s;
    }

    VehicleSettings? _pending;
    internal VehicleSettings? TakePending() { var p = _pending; _pending = null; return p; }

    protected internal override void OnEffective() => Engine?.GetOrAddSystem<PhysicsWorld>().AddWheel(this);
    protected internal override void OnIneffective() => Engine?.GetSystem<PhysicsWorld>()?.RemoveWheel(this);
}

/// <summary>
/// The wheel solver: suspension rays, then tyre forces in sub-steps. The tyre's force grows with its slip (the
/// difference between tread and road, along the tyre as a slip ratio and across it as a slip angle) up to the
/// grip of its load, then falls off as it slides; both directions share one grip, so a wheel that spins or
/// locks loses its hold across too. A sub-step never applies more than it takes to stop the slip, which keeps
/// the stiff tyre stable at a standstill and at the physics rate.
/// </summary>
internal static class Vehicles
{
    /// <summary>Slip ratio and slip angle (as its tangent, 7°) of the tyre's greatest grip.</summary>
    const float PeakSlipRatio = 0.1f, PeakSlipAngleTan = 0.1228f;
    /// <summary>Below this speed slips are measured against it, so a tyre at rest does not see infinite slip.</summary>
    const float SlipSpeedFloor = 1.5f;
    /// <summary>Share of the greatest grip left to a fully sliding tyre.</summary>
    const float SlidingGrip = 0.75f;

    /// <summary>Grip (share of the greatest) at a combined slip σ measured in units of the peak slip.</summary>
    internal static float GripCurve(float sigma)
    {
        if (sigma <= 1f) return sigma * (2f - sigma);
        float t = MathF.Min(1f, (sigma - 1f) * 0.5f);
        return 1f - (1f - SlidingGrip) * t * t * (3f - 2f * t);
    }

    public static void Step(PhysicsWorld world, PhysicsBody car, float dt)
    {
        var j = car.J;
        var wheels = car.Wheels;
        var settings = car.Vehicle ??= new VehicleSettings();
        foreach (var w in wheels) { var p = w.TakePending(); if (p != null) car.Vehicle = settings = p; }

        // A braked car at rest may sleep; only the motor wakes it.
        bool input = false;
        foreach (var w in wheels) if (w.MotorTorque != 0f) input = true;
        if (!j.IsActive)
        {
            if (!input)
            {
                foreach (var w in wheels) w.Omega = 0f;
                return;
            }
            j.SetActivationState(true);
        }

        var rot = (Quaternion)j.Orientation;
        var up = Vector3.Transform(Vector3.UnitY, rot);
        int grounded = 0;
        float mass = j.Mass;
        float invMass = 1f / mass;
        var invInertia = j.Data.InverseInertiaWorld;
        var com = (Vector3)j.Position;

        // Suspension: one ray per wheel per step, pushing at the contact, so a car that brakes dips its nose
        // and one that corners leans out.
        foreach (var w in wheels)
        {
            var top = w.Transform.Position;
            float reach = w.SuspensionDistance + w.Radius;
            if (world.RayCastIgnoring(car, top, -up, reach, w.GroundMask, out var hit))
            {
                float compression = Math.Clamp(reach - hit.Distance, 0f, w.SuspensionDistance);
                float rate = (compression - w.Compression) / dt;
                w.Compression = compression;
                float force = MathF.Max(0f, w.Spring * compression + w.Damper * rate);
                // Bottoming out: the tyre itself stops the body.
                if (hit.Distance < w.Radius) force += w.Spring * 4f * (w.Radius - hit.Distance);
                w.Grounded = true;
                w.Hit = new WheelHit { Point = hit.Point, Normal = hit.Normal, Collider = hit.Collider, Force = force };
                // A force over the step rather than an impulse before it, so that at rest it cancels gravity
                // within the step and the car can fall asleep.
                // Along the ground's normal: a strut's push sideways would only be cancelled by the tyres a step late.
                JVector push = hit.Normal * force;
                JVector at = hit.Point;
                j.AddForce(push, at, false);
                grounded++;
            }
            else
            {
                w.Grounded = false;
                w.Compression = 0f;
                w.Hit = default;
            }
        }

        float speed = ((Vector3)j.Velocity).Length();
        int steps = speed < settings.CriticalSpeed ? settings.StepsBelow : settings.StepsAbove;
        steps = Math.Max(1, steps);
        float h = dt / steps;
        var fwdCar = Vector3.Transform(Vector3.UnitZ, rot);

        for (int s = 0; s < steps; s++)
        {
            foreach (var w in wheels)
            {
                float inertia = MathF.Max(1e-3f, 0.5f * w.WheelMass * w.Radius * w.Radius);
                float r = w.Radius;
                w.Omega += DriveTorque(w) * h / inertia;
                float brakeDw = w.BrakeTorque * h / inertia;
                float spinBefore = MathF.Abs(w.Omega);
                ApplyBrake(w, brakeDw);
                // A brake that stopped the wheel holds it: what it has left can stop the car through the tread.
                bool held = brakeDw > 0f && w.Omega == 0f;
                float holdImpulse = held ? (brakeDw - spinBefore) * inertia / w.Radius : 0f;
                if (!w.Grounded)
                {
                    w.Omega *= 1f - MathF.Min(1f, 0.5f * h);
                    continue;
                }

                var n = w.Hit.Normal;
                var steer = Quaternion.CreateFromAxisAngle(up, w.SteerAngle * MathF.PI / 180f);
                var fwd = Vector3.Transform(fwdCar, steer);
                fwd -= n * Vector3.Dot(fwd, n);
                if (fwd.LengthSquared() < 1e-8f) continue;
                fwd = Vector3.Normalize(fwd);
                var side = Vector3.Cross(n, fwd);
                var point = w.Hit.Point;
                var arm = point - com;
                var v = (Vector3)j.Velocity + Vector3.Cross(j.AngularVelocity, arm);
                float vLong = Vector3.Dot(v, fwd);
                float vLat = Vector3.Dot(v, side);

                // Rolling resistance turns the wheel down a little, and the tread passes it to the car.
                float rr = w.RollingResistance * w.Hit.Force * r * h / inertia;
                w.Omega = MathF.Abs(w.Omega) <= rr ? 0f : w.Omega - MathF.Sign(w.Omega) * rr;

                float mu = w.Hit.Collider != null ? w.Hit.Collider.EffectiveMaterial.Friction : 1f;
                float grip = MathF.Max(0.1f, mu * 1.6f) * w.Hit.Force; // tyres grip better than the surface's default
                if (grip <= 1e-3f) continue; // touching, but carrying no load: it passes no force

                // Across the tyre: a force that grows with the slip angle up to the grip, then eases off as it slides.
                float across = MathF.Max(MathF.Abs(vLong), SlipSpeedFloor);
                float sy = MathF.Abs(vLat) / across / PeakSlipAngleTan;
                float fy = -MathF.Sign(vLat) * grip * w.SidewaysGrip * GripCurve(sy);
                float kSide = EffectiveInverseMass(invMass, invInertia, arm, side);
                float stopS = -vLat / kSide;

                // Along it: the impulse that makes the tread roll with the road, if the grip left can give it.
                float kBodyLong = EffectiveInverseMass(invMass, invInertia, arm, fwd);
                float kLong = r * r / inertia + kBodyLong;
                float slip = w.Omega * r - vLong;
                float stopL = slip / kLong;
                if (held && MathF.Abs(slip / kBodyLong) <= holdImpulse) stopL = slip / kBodyLong;
                else held = false;
                float capL = grip * w.ForwardGrip * h;
                float demand = capL > 1e-6f ? MathF.Abs(stopL) / capL : float.PositiveInfinity;
                float jl;
                if (demand <= 1f)
                {
                    // Rolling: what the tread passes on along it leaves the rest of the grip for cornering.
                    jl = stopL;
                    float latCap = grip * w.SidewaysGrip * MathF.Sqrt(1f - demand * demand);
                    fy = Math.Clamp(fy, -latCap, latCap);
                    if (!held) w.Omega -= jl * r / inertia;
                }
                else if (w.AntiLock && brakeDw > 0f)
                {
                    // Anti-lock: brake at the edge of the grip, the wheel kept turning with the road.
                    jl = MathF.Sign(stopL) * capL * AntiLockShare;
                    float latCap = grip * w.SidewaysGrip * MathF.Sqrt(1f - AntiLockShare * AntiLockShare);
                    fy = Math.Clamp(fy, -latCap, latCap);
                    w.Omega = (vLong + jl * EffectiveInverseMass(invMass, invInertia, arm, fwd)) / r;
                }
                else
                {
                    // Spinning or locked: the tyre slides, its grip shared out along the way it slides.
                    float slide = MathF.Max(1e-4f, MathF.Sqrt(slip * slip + vLat * vLat));
                    float total = grip * SlidingGrip;
                    jl = MathF.Sign(stopL) * MathF.Min(MathF.Abs(stopL), total * w.ForwardGrip * h * MathF.Abs(slip) / slide);
                    fy = -total * w.SidewaysGrip * vLat / slide;
                    if (!held) w.Omega -= jl * r / inertia;
                }
                float jlat = MathF.Sign(stopS) * MathF.Min(MathF.Abs(fy) * h, MathF.Abs(stopS));

                JVector imp = fwd * jl + side * jlat;
                JVector at = point;
                j.ApplyImpulse(imp, at, false);
                w.Hit.ForwardSlip = slip;
                w.Hit.SidewaysSlip = vLat;
            }
        }

        foreach (var w in wheels) w.SpinAngle = (w.SpinAngle + w.Omega * dt) % (2f * MathF.PI);

        // A car standing still on its springs is put to sleep: their steady push would keep the solver from
        // ever doing it, and a parked car costs nothing asleep. A touch or the motor wakes it.
        bool still = !input && grounded == wheels.Count && ((Vector3)j.Velocity).LengthSquared() < 0.0025f
                     && ((Vector3)j.AngularVelocity).LengthSquared() < 0.0025f;
        settings.RestTime = still ? settings.RestTime + dt : 0f;
        if (settings.RestTime > 1f)
        {
            settings.RestTime = 0f;
            j.Velocity = JVector.Zero;
            j.AngularVelocity = JVector.Zero;
            j.SetActivationState(false);
        }
    }

    /// <summary>Share of the grip an anti-lock brake uses, leaving some for steering.</summary>
    const float AntiLockShare = 0.9f;

    static void ApplyBrake(Wheel w, float dw)
    {
        if (dw <= 0f) return;
        w.Omega = MathF.Abs(w.Omega) <= dw ? 0f : w.Omega - MathF.Sign(w.Omega) * dw;
    }

    /// <summary>The motor's torque at the wheel: geared, and no more than the motor's power at this turning speed.</summary>
    static float DriveTorque(Wheel w)
    {
        float t = w.MotorTorque * w.DriveRatio;
        if (t == 0f || float.IsPositiveInfinity(w.MaxMotorPower)) return t;
        // Only while it speeds the wheel up in the way it turns (not when it holds it back).
        if (t * w.Omega <= 0f) return t;
        float cap = w.MaxMotorPower / MathF.Max(1f, MathF.Abs(w.Omega));
        return Math.Clamp(t, -cap, cap);
    }

    /// <summary>1 / effective mass of the body for an impulse along a direction at a point.</summary>
    static float EffectiveInverseMass(float invMass, in JSymmetricMatrix invInertia, Vector3 arm, Vector3 dir)
    {
        JVector rn = Vector3.Cross(arm, dir);
        var t = JVector.Transform(rn, invInertia);
        return invMass + Vector3.Dot(Vector3.Cross((Vector3)t, arm), dir);
    }
}
