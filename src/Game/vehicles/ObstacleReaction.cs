namespace Korvane.Game.Vehicles;

/// <summary>
/// The reaction state that traffic and police cars share after their sensor fan: the arming delay, the left-side
/// "hitting" flag and the two timers that decide how long a car that once saw something on its left waits.
/// </summary>
public struct ObstacleReaction
{
    public float waiting_time;
    public bool hitting;
    public float hittingtimer;
    public float stoptimer;

    public readonly bool Armed => waiting_time == 0f;

    /// <summary>The step after the rays: returns the new brake request.</summary>
    public bool AfterRays(bool isBraking, float dt)
    {
        if (!hitting) return isBraking;
        if (waiting_time != 0f)
        {
            hittingtimer = MoveTowards(hittingtimer, 1f, dt);
            if (hittingtimer >= 1f)
            {
                isBraking = false;
                stoptimer = 0f;
            }
        }
        else
        {
            stoptimer = MoveTowards(stoptimer, 3f, dt);
            if (stoptimer < 3f) isBraking = true;
            hittingtimer = 0f;
        }
        return isBraking;
    }

    /// <summary>
    /// Re-arming: the waiting time runs out, and with it the reaction: the car reacts to the next obstacle, and
    /// the left-side flag and its timers start afresh.
    /// </summary>
    public static void CountDown(ref float waiting_time, ref bool hitting, ref float hittingtimer, ref float stoptimer, float dt)
    {
        if (waiting_time <= 0f) return;
        waiting_time -= dt;
        if (waiting_time > 0f) return;
        waiting_time = 0f;
        hitting = false;
        hittingtimer = stoptimer = 0f;
    }

    public static float MoveTowards(float from, float to, float step) =>
        MathF.Abs(to - from) <= step ? to : from + MathF.Sign(to - from) * step;
}
