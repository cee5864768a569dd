using System.Numerics;
using Korvane.Content.Characters;
using Korvane.Engine;

namespace Korvane.TestSupport.Characters;

/// <summary>Walks a character round a circle: it asks its animation to walk and turns at the rate the circle needs.</summary>
public sealed class WalkInCircle : Behaviour
{
    public float Radius = 3f;
    /// <summary>"Forward" value: 1 walks, higher values run where the graph has a run.</summary>
    public float Pace = 1f;
    public float Speed = CharacterClips.HeroWalkSpeed;
    /// <summary>+1 turns right (clockwise seen from above), -1 left.</summary>
    public float Direction = 1f;
    AnimationController? _anim;

    protected override void OnFirstFrame()
    {
        _anim = GetComponent<AnimationController>();
        if (_anim == null) Log.Error("WalkInCircle: no AnimationController on the object.");
    }

    protected override void OnFrame()
    {
        if (_anim == null) return;
        _anim.SetFloat("Forward", Pace);
        // Follow the speed the root motion really has, so the circle keeps its size through blends.
        float v = _anim.Velocity.Length();
        if (v < 1e-3f) v = Speed;
        float degrees = v / MathF.Max(Radius, 0.1f) * 180f / MathF.PI * Direction * Time.Delta;
        Transform.Rotate(Vector3.UnitY, degrees, Space.World);
    }
}

/// <summary>Carries a character that has no root motion back and forth between two points at a steady speed.</summary>
public sealed class PaceBetween : Behaviour
{
    public Vector3 From, To;
    public float Speed = CharacterClips.TownWalkSpeed;
    bool _back;

    protected override void OnFirstFrame() => Transform.Position = From;

    protected override void OnFrame()
    {
        var goal = _back ? From : To;
        var p = Transform.Position;
        var d = goal - p;
        d.Y = 0f;
        float dist = d.Length();
        float step = Speed * Time.Delta;
        if (dist <= step)
        {
            Transform.Position = new Vector3(goal.X, p.Y, goal.Z);
            _back = !_back;
            return;
        }
        var dir = d / dist;
        Transform.Position = p + dir * step;
        Transform.Rotation = Transform.LookRotation(dir);
    }
}

/// <summary>Stands still and, every few seconds, plays the next of its reactions (three fears, three hits).</summary>
public sealed class ReactNowAndThen : Behaviour
{
    public float Interval = 4f;
    public string[] Triggers = { "isFear1", "isFear2", "isFear3", "IsHit", "IsHit1", "IsHit2" };
    float _next;
    int _index;

    protected override void OnFirstFrame() => _next = Interval;

    protected override void OnFrame()
    {
        _next -= Time.Delta;
        if (_next > 0f || Triggers.Length == 0) return;
        _next = Interval;
        GetComponent<AnimationController>()?.SetTrigger(Triggers[_index++ % Triggers.Length]);
    }
}

/// <summary>Crowds of animated characters for benchmarks and stress scenes.</summary>
public static class CharacterBench
{
    /// <summary>
    /// Spawns <paramref name="count"/> animated characters on a grid two metres apart around <paramref name="origin"/>:
    /// a fifth are armed heroes walking circles, two fifths soldiers reacting now and then, two fifths pedestrians walking.
    /// Returns their roots.
    /// </summary>
    public static List<SceneObject> Spawn(GameEngine engine, int count = 50, Vector3 origin = default)
    {
        var list = new List<SceneObject>(count);
        int side = Math.Max(1, (int)MathF.Ceiling(MathF.Sqrt(count)));
        for (int i = 0; i < count; i++)
        {
            var o = Make(i);
            o.Transform.Position = origin + new Vector3((i % side - side / 2f) * 2.5f, 0f, (i / side - side / 2f) * 2.5f);
            o.Transform.Rotation = Transform.FromEuler(0f, i * 37f % 360f, 0f);
            engine.Spawn(o);
            list.Add(o);
        }
        return list;
    }

    /// <summary>Adds the same crowd to a scene being built.</summary>
    public static void AddTo(Scene scene, int count, Vector3 origin)
    {
        int side = Math.Max(1, (int)MathF.Ceiling(MathF.Sqrt(count)));
        for (int i = 0; i < count; i++)
        {
            var o = Make(i);
            o.Transform.Position = origin + new Vector3((i % side - side / 2f) * 2.5f, 0f, (i / side - side / 2f) * 2.5f);
            o.Transform.Rotation = Transform.FromEuler(0f, i * 37f % 360f, 0f);
            scene.Add(o);
        }
    }

    static SceneObject Make(int i)
    {
        switch (i % 5)
        {
            case 0:
            {
                var h = CharacterFactory.Hero(i % 10 == 0 ? CharacterBuild.Male : CharacterBuild.Female);
                h.AddComponent(new WalkInCircle { Radius = 1f, Direction = (i & 1) == 0 ? 1f : -1f });
                return h;
            }
            case 1:
            case 2:
            {
                var s = CharacterFactory.Soldier(i);
                s.GetComponent<AnimationController>()!.ApplyRootMotion = false; // react on the spot
                s.AddComponent(new ReactNowAndThen { Interval = 2.5f + i % 3 });
                return s;
            }
            default:
                return CharacterFactory.Pedestrian(i);
        }
    }
}
