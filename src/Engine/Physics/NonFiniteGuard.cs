using System.Numerics;

namespace Korvane.Engine;

/// <summary>
/// Keeps NaN and infinity out of the solver: one bad pose or velocity there spreads to every body it touches
/// and ends the process. Each entry point of the world asks here first; a refused value is dropped and the
/// object is named once in the log.
/// </summary>
internal static class NonFiniteGuard
{
    public static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
    public static bool Finite(Quaternion q) => float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);

    /// <summary>True when <paramref name="v"/> may go on; otherwise logs once for the object and returns false.</summary>
    public static bool Check(SceneObject owner, Vector3 v, string what)
    {
        if (Finite(v)) return true;
        Refuse(owner, what, $"({v.X}, {v.Y}, {v.Z})");
        return false;
    }

    public static bool Check(SceneObject owner, Quaternion q, string what)
    {
        if (Finite(q)) return true;
        Refuse(owner, what, $"({q.X}, {q.Y}, {q.Z}, {q.W})");
        return false;
    }

    static void Refuse(SceneObject owner, string what, string value)
    {
        var engine = owner.Engine;
        var world = engine?.GetSystem<PhysicsWorld>();
        if (world != null && !world.RefusedNonFinite.Add(owner)) return;
        engine?.Log.Error($"Physics: refused a non-finite {what} {value} for '{LogText.Quote(owner.Name)}'; it keeps its last good one.");
    }
}
