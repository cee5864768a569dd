using System.Numerics;
using Korvane.Engine;

namespace Korvane.Game.Vehicles;

/// <summary>
/// The traffic side of the drive model: the path a pooled car follows, its speed and brakes, and the rule that
/// sends a car far from the player back to the pool. The traffic pool fills these when it places a car.
/// </summary>
public partial class WheelDrive
{
    public bool onLeftPath = true;
    public List<Vector3> CurrentPathToFollow = new();
    public int current_node;
    public int StartIndex;
    public RealCarDataFixed? myRealCarData;
    public Wheel? wheelFL, wheelFR;
    public float max_speed_AI = 100f;
    public float currentspeed;
    public float maxBrakeTorque = 150f;
    /// <summary>Brake request of the traffic AI and of explosions.</summary>
    public bool isBraking;
    public SceneObject? Sensor;
    public AudioSource? horn;
    public float waiting_time;
    public bool hitting;
    public float hittingtimer, stoptimer;

    /// <summary>Where the traffic pool measures from (the player character) and how far it shows cars; handed
    /// over by the pool when it places the car. Parked cars have neither and stay where they are.</summary>
    public Transform? trafficPlayer;
    public float distanceToShowRealCars = float.PositiveInfinity;

    /// <summary>A pooled car beyond the traffic's reach frees its slot and hides (every 30th frame).</summary>
    public void CheckDistanceToPlayer()
    {
        var slot = myRealCarData;
        if (slot == null || trafficPlayer == null) return;
        if (Vector3.Distance(Transform.Position, trafficPlayer.Position) <= distanceToShowRealCars) return;
        slot.realCarIndex = -1;
        slot.PathIndex = -1;
        SceneObject.SetActive(false);
    }

    /// <summary>One frame of traffic driving: steer at the target node, hold the speed, move on at the node, brake
    /// on request.</summary>
    public void DriveAI()
    {
        if (CurrentPathToFollow.Count == 0) return;
        applystreeforAI();
        driveAI();
        checkWayPointDistance();
        is_AI_Braking();
        Sensors();
    }

    public void applystreeforAI()
    {
        var local = Transform.InverseTransformPoint(CurrentPathToFollow[current_node]);
        float len = local.Length();
        float steer = len > 1e-4f ? local.X / len * 70f : 0f;
        if (wheelFL != null) wheelFL.SteerAngle = steer;
        if (wheelFR != null) wheelFR.SteerAngle = steer;
    }

    public void driveAI()
    {
        if (wheelFL != null) currentspeed = wheelFL.Radius * 2f * MathF.PI * wheelFL.Rpm * 60f / 1000f;
        bool drive = currentspeed < max_speed_AI && !isBraking;
        if (wheelFL != null) wheelFL.MotorTorque = drive ? Random.Range(100f, 120f) : 0f;
        if (wheelFR != null) wheelFR.MotorTorque = drive ? Random.Range(100f, 120f) : 0f;
    }

    public void checkWayPointDistance()
    {
        int n = CurrentPathToFollow.Count;
        if (Vector3.Distance(Transform.Position, CurrentPathToFollow[current_node]) >= 4f) return;
        if (onLeftPath) current_node = current_node + 1 >= n ? 0 : current_node + 1;
        else current_node = current_node - 1 < 0 ? n - 1 : current_node - 1;
    }

    public void is_AI_Braking()
    {
        float t = isBraking ? maxBrakeTorque : 0f;
        for (int i = 0; i < m_Wheels.Length; i++) m_Wheels[i].BrakeTorque = t;
    }
}
