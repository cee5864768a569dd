using System.Numerics;
using Korvane.Engine;

namespace Korvane.Game.Common;

/// <summary>
/// Reuses objects built from templates, so shots, marks and puffs cost nothing once the game has warmed up.
/// A free object is inactive; objects with a physics body stay active and are parked far below the world
/// instead, because taking a body out of the physics world and back costs more than leaving it asleep there.
/// Returns can be timed in game seconds. Objects destroyed by someone else (their parent went) are dropped.
/// </summary>
public sealed class GamePool : EngineSystem
{
    sealed class Entry
    {
        public SceneObject Obj = null!;
        public bool InUse;
        public bool Parks;
        public double ReturnAt = double.PositiveInfinity;
        public int ParkSlot;
        public readonly List<IPooledObject> Hooks = new(2);
    }

    sealed class Bin
    {
        public readonly List<Entry> Entries = new();
    }

    readonly Dictionary<ObjectTemplate, Bin> _bins = new();
    readonly Dictionary<SceneObject, Entry> _byObject = new();
    readonly List<Entry> _timed = new();
    int _parkSlots;

    public override int Order => 970;

    /// <summary>Where parked objects wait: far under the district, each on its own spot so they never touch.</summary>
    public static Vector3 ParkingPosition(int slot) => new(slot % 64 * 4f, -2000f, slot / 64 * 4f);

    /// <summary>Objects of a template that exist, in use or free.</summary>
    public int CountOf(ObjectTemplate template) => _bins.TryGetValue(template, out var b) ? b.Entries.Count : 0;

    public int InUseCount(ObjectTemplate template)
    {
        if (!_bins.TryGetValue(template, out var b)) return 0;
        int n = 0;
        foreach (var e in b.Entries) if (e.InUse) n++;
        return n;
    }

    public bool Owns(SceneObject obj) => _byObject.ContainsKey(obj);

    /// <summary>A free object of the template (built when none is free), placed, active and told so.</summary>
    public SceneObject Take(ObjectTemplate template, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        if (!_bins.TryGetValue(template, out var bin)) _bins[template] = bin = new Bin();
        var list = bin.Entries;
        Entry? e = null;
        for (int i = list.Count - 1; i >= 0; i--)
        {
            var c = list[i];
            if (c.Obj.IsDestroyed)
            {
                _byObject.Remove(c.Obj);
                list.RemoveAt(i);
                continue;
            }
            if (!c.InUse) { e = c; break; }
        }
        if (e == null)
        {
            var o = Engine.Instantiate(template, position, rotation, parent);
            e = new Entry { Obj = o, Parks = o.GetComponentInChildren<RigidBody>(includeInactive: true) != null };
            o.GetComponentsInChildren(e.Hooks, includeInactive: true);
            if (e.Parks) e.ParkSlot = _parkSlots++;
            list.Add(e);
            _byObject[o] = e;
        }
        else
        {
            var t = e.Obj.Transform;
            if (parent != null && !parent.SceneObject.IsDestroyed)
            {
                if (t.Parent != parent) t.SetParent(parent, false);
            }
            else if (t.Parent != null) t.SetParent(null, false);
            t.SetPositionAndRotation(position, rotation);
        }
        e.InUse = true;
        e.ReturnAt = double.PositiveInfinity;
        if (!e.Obj.ActiveSelf) e.Obj.SetActive(true);
        for (int i = 0; i < e.Hooks.Count; i++) e.Hooks[i].OnTakenFromPool();
        return e.Obj;
    }

    /// <summary>Puts an object back now, or after <paramref name="delay"/> game seconds. Objects of no pool are destroyed.</summary>
    public void Return(SceneObject obj, float delay = 0f)
    {
        if (obj.IsDestroyed) return;
        if (!_byObject.TryGetValue(obj, out var e))
        {
            Engine.Destroy(obj, delay);
            return;
        }
        if (!e.InUse) return;
        if (delay > 0f)
        {
            if (double.IsPositiveInfinity(e.ReturnAt)) _timed.Add(e);
            e.ReturnAt = Engine.Clock.GameTime + delay;
            return;
        }
        PutBack(e);
    }

    void PutBack(Entry e)
    {
        e.ReturnAt = double.PositiveInfinity;
        if (!e.InUse || e.Obj.IsDestroyed) return;
        e.InUse = false;
        for (int i = 0; i < e.Hooks.Count; i++) e.Hooks[i].OnReturnedToPool();
        if (e.Parks)
        {
            var t = e.Obj.Transform;
            if (t.Parent != null) t.SetParent(null, false);
            t.Position = ParkingPosition(e.ParkSlot);
        }
        else e.Obj.SetActive(false);
    }

    public override void EndFrame()
    {
        if (_timed.Count == 0) return;
        double now = Engine.Clock.GameTime;
        for (int i = _timed.Count - 1; i >= 0; i--)
        {
            var e = _timed[i];
            if (!double.IsPositiveInfinity(e.ReturnAt) && e.ReturnAt > now + 1e-9 && !e.Obj.IsDestroyed) continue;
            _timed[i] = _timed[^1];
            _timed.RemoveAt(_timed.Count - 1);
            if (!double.IsPositiveInfinity(e.ReturnAt)) PutBack(e);
        }
    }

    public override void SceneActivated(Scene scene)
    {
        // The old scene's objects are gone with it.
        _bins.Clear();
        _byObject.Clear();
        _timed.Clear();
        _parkSlots = 0;
    }
}

public static class GamePoolExtensions
{
    public static GamePool Pool(this GameEngine engine) => engine.GetOrAddSystem<GamePool>();
}
