using System.Numerics;

namespace Korvane.Engine;

/// <summary>
/// A hash of the simulation every <see cref="Interval"/> frames: every object's pose and active flag, the clock
/// and where the random generator stands. Two runs with the same script and seed give the same list; the first
/// frame where they part shows where a replay stopped being one.
/// </summary>
public sealed class StateDigest : EngineSystem
{
    readonly List<(int Frame, ulong Hash)> _digests = new();
    readonly Stack<Transform> _pending = new();

    /// <summary>Frames between two digests; 0 takes none.</summary>
    public int Interval { get; set; }
    public IReadOnlyList<(int Frame, ulong Hash)> Digests => _digests;

    // After every other system, so the frame is complete when it is hashed.
    public override int Order => int.MaxValue;

    public override void EndFrame()
    {
        int frame = Engine.Clock.FrameCount;
        if (Interval > 0 && frame % Interval == 0) _digests.Add((frame, Compute(Engine, _pending)));
    }

    /// <summary>The hash of <paramref name="engine"/>'s state now.</summary>
    public static ulong Compute(GameEngine engine) => Compute(engine, new Stack<Transform>());

    static ulong Compute(GameEngine engine, Stack<Transform> pending)
    {
        var h = new Fnv();
        var clock = engine.Clock;
        h.Add(clock.FrameCount);
        h.Add(BitConverter.DoubleToInt64Bits(clock.GameTime));
        h.Add(engine.Random.Seed);
        h.Add(engine.Random.Draws);
        int objects = 0;
        var roots = engine.RootObjects;
        for (int i = roots.Count - 1; i >= 0; i--) pending.Push(roots[i].Transform);
        while (pending.Count > 0)
        {
            var t = pending.Pop();
            objects++;
            h.Add(t.SceneObject.ActiveSelf ? 1 : 0);
            Add(ref h, t.Position);
            var q = t.Rotation;
            h.Add(BitConverter.SingleToInt32Bits(q.X));
            h.Add(BitConverter.SingleToInt32Bits(q.Y));
            h.Add(BitConverter.SingleToInt32Bits(q.Z));
            h.Add(BitConverter.SingleToInt32Bits(q.W));
            var children = t.Children;
            for (int c = children.Count - 1; c >= 0; c--) pending.Push(children[c]);
        }
        h.Add(objects);
        return h.Value;
    }

    static void Add(ref Fnv h, Vector3 v)
    {
        h.Add(BitConverter.SingleToInt32Bits(v.X));
        h.Add(BitConverter.SingleToInt32Bits(v.Y));
        h.Add(BitConverter.SingleToInt32Bits(v.Z));
    }

    /// <summary>64-bit FNV-1a over the bytes of each value.</summary>
    struct Fnv
    {
        ulong _h;
        public Fnv() { _h = 14695981039346656037UL; }
        public readonly ulong Value => _h;

        public void Add(long v)
        {
            for (int i = 0; i < 8; i++)
            {
                _h ^= (byte)(v >> (i * 8));
                _h *= 1099511628211UL;
            }
        }
    }
}
