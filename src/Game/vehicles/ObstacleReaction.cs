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

    /// <summary>Re-arming: the waiting time runs out, so a car reacts again once it has waited.</summary>
    public void CountDown(float dt)
    {
        if (waiting_time > 0f) waiting_time = MathF.Max(0f, waiting_time - dt);
    }

    public static float MoveTowards(float from, float to, float step) =>
        MathF.Abs(to - from) <= step ? to : from + MathF.Sign(to - from) * step;
}
