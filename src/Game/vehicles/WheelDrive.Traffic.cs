using System.Numerics;
using Korvane.Engine;

namespace Korvane.Game.Vehicles;

/// <summary>
/// Traffic cars on their slots: placing a pooled car, and the sensor fan with its horn and reaction timers.
/// </summary>
public partial class WheelDrive
{
    /// <summary>Puts this pooled car on its slot, on the slot's lane of its road, driving to the slot's first node.</summary>
    public void PlaceMeAndStart(RealCarDataFixed realCarData)
    {
        myRealCarData = realCarData;
        onLeftPath = realCarData.isLeft;
        var roads = Engine!.Session.Get<Chowrasta.ZoneState>().currentAllRoads;
        if (realCarData.PathIndex == -1 || realCarData.realCarIndex == -1 || realCarData.PathIndex >= roads.Count)
        {
            Log.Error("PathIndex or realCarIndex -1");
            return;
        }
        var road = roads[realCarData.PathIndex];
        CurrentPathToFollow = onLeftPath ? road.Path_L : road.Path_R;
        var rotation = Transform.FromEuler(realCarData.rot);
        current_node = StartIndex = realCarData.startIndex;
        if (current_node < 0 || current_node >= CurrentPathToFollow.Count) current_node = StartIndex = 0;
        Transform.SetPositionAndRotation(realCarData.pos, rotation);
        // A car out of the pool starts afresh: still, brakes off, sensors armed.
        var body = GetComponent<RigidBody>();
        if (body != null)
        {
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
            body.WakeUp();
        }
        isBraking = false;
        waiting_time = 0f;
        hitting = false;
        hittingtimer = stoptimer = 0f;
        _closeHold = false;
        CancelCall(nameof(leaveBraking));
        for (int i = 0; i < m_Wheels.Length; i++) { m_Wheels[i].BrakeTorque = 0f; m_Wheels[i].MotorTorque = 0f; }
    }

    /// <summary>Six rays ahead: a car or the player in front makes the car brake (and hoot) once armed.</summary>
    public void Sensors()
    {
        if (Sensor == null) return;
        float dt = Time.Delta;
        // Re-arming: once the reaction's waiting time has run out the car is as fresh (it reacts to the next
        // obstacle, and what it saw on its left is forgotten, or it would hold its brake for good).
        ObstacleReaction.CountDown(ref waiting_time, ref hitting, ref hittingtimer, ref stoptimer, dt);
        _trafficBody ??= GetComponent<RigidBody>();
        int seen = SensorFan.Scan(Engine!.GetSystem<PhysicsWorld>(), Sensor.Transform, _trafficBody, out float ahead);
        if ((seen & SensorFan.LeftRays) != 0) hitting = true;
        if (seen != 0 && waiting_time == 0f)
        {
            waiting_time = Random.Range(2f, 5f);
            horn?.Play();
            isBraking = true;
            CallLater(nameof(leaveBraking), 2f);
        }
        if (hitting)
        {
            var r = new ObstacleReaction { waiting_time = waiting_time, hitting = true, hittingtimer = hittingtimer, stoptimer = stoptimer };
            isBraking = r.AfterRays(isBraking, dt);
            hittingtimer = r.hittingtimer;
            stoptimer = r.stoptimer;
        }
        // Whatever the reaction's timers say, a car does not drive into a car or the player right in front of it:
        // the brake holds while one is within a few metres, and lets go when it has gone.
        if (ahead <= closeBrakeDistance)
        {
            isBraking = true;
            _closeHold = true;
        }
        else if (_closeHold)
        {
            _closeHold = false;
            if (!IsCallPending(nameof(leaveBraking))) isBraking = false;
        }
    }

    /// <summary>Metres from the sensor within which a car or the player ahead holds the brake on.</summary>
    public float closeBrakeDistance = 6f;
    bool _closeHold;

    public void leaveBraking() => isBraking = false;

    RigidBody? _trafficBody;
}
