using System.Numerics;
using Korvane.Engine;

namespace Korvane.Game.Vehicles;

/// <summary>
/// A police car that always chases the player: it steers straight at the hero every frame, drives its front
/// wheels up to a speed cap, and brakes its front wheels briefly when its sensor fan sees a car or the player.
/// </summary>
public sealed class AI_police_car : Behaviour
{
    public Wheel? WheelFL, WheelFR;
    public Transform? player;
    public float max_speed_AI = 100f;
    public float currentspeed;
    public bool isBraking;
    public SceneObject? Sensor;
    public AudioSource? horn;
    public float waiting_time;
    public bool hitting;
    public float hittingtimer, stoptimer;
    public Vector3 positionAfterStopping;
    /// <summary>Siren lamps that flash while the car chases (red and blue halves of the light bar).</summary>
    public MeshRenderer? sirenRed, sirenBlue;
    public AudioSource? siren;

    public const float MaxSteer = 70f;
    public const float MinTorque = 250f, MaxTorque = 350f;
    public const float BrakeTorque = 150f;

    public static AI_police_car? mee
    {
        get => GameSession.Of<Published>().mee;
        set => GameSession.Of<Published>().mee = value;
    }

    public sealed class Published { public AI_police_car? mee; }

    RigidBody? _body;
    PhysicsWorld? _physics;
    Color _red, _blue;

    protected override void OnCreated() => Engine!.Session.Get<Published>().mee = this;

    protected override void OnDestroyed()
    {
        var p = Engine?.Session.Get<Published>();
        if (p != null && p.mee == this) p.mee = null;
    }

    protected override void OnFirstFrame()
    {
        player ??= AI_TrafficController.FindPlayerCharacter(this);
        if (player == null) Log.Error("AI_police_car: no player character found.");
        if (WheelFL == null || WheelFR == null) Log.Error("AI_police_car: front wheels are not set.");
        _body = GetComponentInParent<RigidBody>();
        _physics = Engine!.GetSystem<PhysicsWorld>();
        if (sirenRed?.Material is { } r) _red = r.Color;
        if (sirenBlue?.Material is { } b) _blue = b.Color;
        siren?.Play();
    }

    Vehicle? _vehicle;
    bool _parkingBrakeOff;

    protected override void OnFrame()
    {
        // The hero may take the police car: then it is his to drive.
        _vehicle ??= GetComponent<Vehicle>();
        if (_vehicle != null && _vehicle.IsPlayerIn) return;
        if (!_parkingBrakeOff)
        {
            // The car stands braked as every car does when nobody drives it; the chase lets go of that once.
            _parkingBrakeOff = true;
            GetComponent<WheelDrive>()?.DeactivateBrake();
        }
        Drive_AI_police_Car();
    }

    public void Drive_AI_police_Car()
    {
        SteerAI();
        AccelarateAI();
        is_AI_Braking();
        Sensors();
        FlashLights();
    }

    public void SteerAI()
    {
        if (player == null || WheelFL == null || WheelFR == null) return;
        float steer = SteerAngleTo(Transform, player.Position, MaxSteer);
        WheelFL.SteerAngle = steer;
        WheelFR.SteerAngle = steer;
    }

    /// <summary>Sideways share of the target's local offset times full lock: 0 straight ahead (and straight behind), full lock beside.</summary>
    public static float SteerAngleTo(Transform car, Vector3 target, float fullLock)
    {
        var local = car.InverseTransformPoint(target);
        float len = local.Length();
        return len > 1e-5f ? local.X / len * fullLock : 0f;
    }

    /// <summary>Km/h from a wheel's turning: radius × 2π × rpm × 60 ÷ 1000.</summary>
    public static float SpeedOf(Wheel w) => w.Radius * 2f * MathF.PI * w.Rpm * 60f / 1000f;

    public void AccelarateAI()
    {
        if (WheelFL == null || WheelFR == null) return;
        currentspeed = SpeedOf(WheelFL);
        if (currentspeed < max_speed_AI && !isBraking)
        {
            WheelFL.MotorTorque = Random.Range(MinTorque, MaxTorque);
            WheelFR.MotorTorque = Random.Range(MinTorque, MaxTorque);
        }
        else
        {
            WheelFL.MotorTorque = 0f;
            WheelFR.MotorTorque = 0f;
        }
    }

    public void is_AI_Braking()
    {
        if (WheelFL == null || WheelFR == null) return;
        float t = isBraking ? BrakeTorque : 0f;
        WheelFL.BrakeTorque = t;
        WheelFR.BrakeTorque = t;
    }

    public void Sensors()
    {
        if (Sensor == null) return;
        float dt = Time.Delta;
        ObstacleReaction.CountDown(ref waiting_time, ref hitting, ref hittingtimer, ref stoptimer, dt);
        int seen = SensorFan.Scan(_physics, Sensor.Transform, _body);
        if ((seen & SensorFan.BrakeRays) != 0 && waiting_time == 0f)
        {
            Arm();
            isBraking = true;
        }
        if ((seen & SensorFan.LeftRays) != 0)
        {
            hitting = true;
            if (waiting_time == 0f) Arm();
        }
        if (hitting)
        {
            positionAfterStopping = Transform.Position;
            var r = new ObstacleReaction { waiting_time = waiting_time, hitting = true, hittingtimer = hittingtimer, stoptimer = stoptimer };
            isBraking = r.AfterRays(isBraking, dt);
            hittingtimer = r.hittingtimer;
            stoptimer = r.stoptimer;
        }
    }

    void Arm()
    {
        waiting_time = Random.Range(2f, 5f);
        if (horn != null)
        {
            horn.Loop = true;
            if (!horn.IsPlaying) horn.Play();
        }
        CallLater(nameof(leaveBraking), 2f);
    }

    public void leaveBraking() => isBraking = false;

    void FlashLights()
    {
        // Red and blue take turns four times a second.
        bool redOn = ((int)(Time.Time * 4f) & 1) == 0;
        if (sirenRed?.Material is { } r) r.Color = redOn ? _red : _red * 0.25f;
        if (sirenBlue?.Material is { } b) b.Color = redOn ? _blue * 0.25f : _blue;
    }
}
