using System.Numerics;
using Korvane.Engine;

namespace Korvane.Game.Vehicles;

/// <summary>
/// The drive model of a car on wheel physics. While the player is in the car it turns his steering, throttle and
/// brake inputs into steer angle, motor and brake torque per wheel; a traffic car is driven by the AI mode
/// (the other part of this class). Every car also shows its wheel meshes at the wheels' poses and knocks poles
/// and cones with a sound.
/// </summary>
public partial class WheelDrive : Behaviour
{
    public float maxAngle = 45f;
    public float maxTorque = 500f;
    public float brakeTorque = 30000f;
    /// <summary>When set, each wheel's first child (its visible wheel) is moved to the wheel's pose.</summary>
    public SceneObject? wheelShape;
    public float criticalSpeed = 5f;
    public int stepsBelow = 5;
    public int stepsAbove = 1;
    public DriveType driveType = DriveType.RearWheelDrive;
    public bool is_AIVehicle;
    public Wheel[] m_Wheels = Array.Empty<Wheel>();
    public InputController? inputController;
    public Vehicle? vehicleScirpt;
    public float angle;
    public float torque;
    public float handBrake;

    // What makes the player's car drive well on top of the numbers above.
    /// <summary>Newton-metres per wheel of the foot brake: pushing against the way the car rolls brakes it
    /// (front wheels get <see cref="serviceBrakeFront"/> of it) before it drives the other way.</summary>
    public float serviceBrakeTorque = 1500f;
    public float serviceBrakeFront = 0.6f;
    /// <summary>Sideways acceleration (m/s²) the tyres hold: at speed the steering lock shrinks to what turns
    /// the car that hard, plus <see cref="steerSlipMargin"/> degrees for the tyres' slip.</summary>
    public float steerGripAcceleration = 8f;
    public float steerSlipMargin = 3f;
    /// <summary>Newtons per (m/s)² of air drag on the body.</summary>
    public float airDrag = 0.42f;

    RigidBody? _body;
    float _wheelBase = 2.6f;
    bool _serviceBraking;

    /// <summary>Forward speed of the body, metres per second (negative backing up).</summary>
    public float ForwardSpeed => _body == null ? 0f : Vector3.Dot(_body.Velocity, Transform.Forward);

    protected override void OnCreated() => _body = GetComponent<RigidBody>();

    protected override void OnFirstFrame()
    {
        m_Wheels = SceneObject.GetComponentsInChildren<Wheel>().ToArray();
        vehicleScirpt = GetComponent<Vehicle>();
        inputController = FindWithTag("Input")?.GetComponent<InputController>();
        float front = 0f, rear = 0f;
        foreach (var w in m_Wheels)
        {
            float z = LocalZ(w);
            front = MathF.Max(front, z);
            rear = MathF.Min(rear, z);
        }
        if (front - rear > 0.5f) _wheelBase = front - rear;
        // A traffic car waits hidden until the pool places it; a parked car stays where the scene put it, braked.
        if (is_AIVehicle) SceneObject.SetActive(false);
        else if (vehicleScirpt == null || !vehicleScirpt.IsPlayerIn) Brake();
    }

    float LocalZ(Wheel w) => Transform.InverseTransformPoint(w.Transform.Position).Z;

    protected override void OnFrame()
    {
        if (Time.FrameCount % 30 == 0) CheckDistanceToPlayer();
        if (vehicleScirpt != null && vehicleScirpt.IsPlayerIn) DrivePlayer();
        else if (is_AIVehicle) DriveAI();
        if (wheelShape != null) PlaceWheelMeshes();
    }

    void DrivePlayer()
    {
        is_AIVehicle = false;
        SceneObject.Tag = "Player";
        if (m_Wheels.Length > 0) m_Wheels[0].ConfigureVehicleSubsteps(criticalSpeed, stepsBelow, stepsAbove);

        var input = inputController;
        float steerInput = input?.HorizontalCarMovementVar ?? 0f;
        float throttle = input?.VerticalCarMovementVar ?? 0f;
        angle = maxAngle * steerInput;
        torque = maxTorque * throttle;
        handBrake = input != null && input.IsBrakePressed ? brakeTorque : 0f;

        float speed = ForwardSpeed;
        float steer = SteerAtSpeed(angle, MathF.Abs(speed));
        // Throttle against the way the car rolls is the foot brake, until the car has all but stopped.
        float service = (throttle < 0f && speed > 1f) || (throttle > 0f && speed < -1f) ? serviceBrakeTorque * MathF.Abs(throttle) : 0f;
        bool releaseService = _serviceBraking && service == 0f;
        _serviceBraking = service > 0f;

        for (int i = 0; i < m_Wheels.Length; i++)
        {
            var w = m_Wheels[i];
            float z = LocalZ(w);
            if (z > 0f) w.SteerAngle = steer;
            if (z < 0f)
            {
                w.BrakeTorque = handBrake + service * (1f - serviceBrakeFront);
                // A locking hand brake is wanted; the foot brake alone keeps the wheel turning.
                w.AntiLock = handBrake == 0f;
                w.MotorTorque = driveType != DriveType.FrontWheelDrive ? torque : 0f;
            }
            else
            {
                if (service > 0f || releaseService)
                {
                    w.BrakeTorque = service * serviceBrakeFront;
                    w.AntiLock = true;
                }
                w.MotorTorque = driveType != DriveType.RearWheelDrive ? torque : 0f;
            }
        }
    }

    /// <summary>
    /// The steer angle the front wheels get for a wanted angle: in full at a standstill, limited at speed to the
    /// lock that turns the car as hard as its tyres hold, so full keyboard lock at 100 km/h does not spin it.
    /// </summary>
    public float SteerAtSpeed(float wanted, float speed)
    {
        if (speed < 0.5f) return wanted;
        float limit = MathF.Atan(_wheelBase * steerGripAcceleration / (speed * speed)) * (180f / MathF.PI) + steerSlipMargin;
        return Math.Clamp(wanted, -limit, limit);
    }

    void PlaceWheelMeshes()
    {
        for (int i = 0; i < m_Wheels.Length; i++)
        {
            var w = m_Wheels[i];
            var t = w.Transform;
            if (t.ChildCount == 0) continue;
            w.GetWorldPose(out var p, out var r);
            t.GetChild(0).SetPositionAndRotation(p, r);
        }
    }

    protected override void OnAfterFrame()
    {
        if (vehicleScirpt == null || !vehicleScirpt.IsPlayerIn) SceneObject.Tag = "Car";
    }

    /// <summary>Every wheel gets the full brake (leaving the car, parking, an explosion).</summary>
    public void Brake()
    {
        for (int i = 0; i < m_Wheels.Length; i++)
        {
            m_Wheels[i].BrakeTorque = brakeTorque;
            m_Wheels[i].MotorTorque = 0f;
            m_Wheels[i].AntiLock = false;
        }
    }

    public void DeactivateBrake()
    {
        for (int i = 0; i < m_Wheels.Length; i++) m_Wheels[i].BrakeTorque = 0f;
    }

    protected override void OnPhysicsStep()
    {
        if (_body == null || airDrag <= 0f || _body.IsSleeping) return;
        var v = _body.Velocity;
        // Nothing to push against at a crawl, and pushing would keep a parked car from sleeping.
        float speed = v.Length();
        if (speed < 0.5f) return;
        _body.AddForce(-v * (speed * airDrag));
    }

    protected override void OnCollisionEntered(Collision collision)
    {
        var other = collision.SceneObject;
        if (other == null) return;
        if (other.Tag == "poles") soundmanager_in_game.play_Prop_Sound_At(1, other.Transform);
        else if (other.Tag == "cones") soundmanager_in_game.play_Prop_Sound_At(2, other.Transform);
    }
}
