using Korvane.Engine;

namespace Korvane.Game.Vehicles;

/// <summary>
/// Shows traffic near the player: every 30th frame free car slots of the live roads within
/// <see cref="distanceToShowRealCars"/> get a pooled car; every 35th frame walkers of the live paths get or
/// drop pooled pedestrians.
/// </summary>
public sealed class AI_TrafficController : Behaviour
{
    public Transform? playerObj;
    /// <summary>Metres from the player within which slots get cars and walkers get pedestrians.</summary>
    public int distanceToShowRealCars = 120;
    /// <summary>The zone whose roads and paths are live until the player enters another one.</summary>
    public Chowrasta? startZone;

    public const int SlotFrames = 30;
    public const int WalkerFrames = 35;

    public static AI_TrafficController? mee
    {
        get => GameSession.Of<Published>().mee;
        set => GameSession.Of<Published>().mee = value;
    }

    public sealed class Published { public AI_TrafficController? mee; }

    protected override void OnCreated() => Engine!.Session.Get<Published>().mee = this;

    protected override void OnDestroyed()
    {
        var p = Engine?.Session.Get<Published>();
        if (p != null && p.mee == this) p.mee = null;
    }

    protected override void OnFirstFrame()
    {
        playerObj ??= FindPlayerCharacter(this);
        if (playerObj == null) Log.Error("AI_TrafficController: no player character found.");
        var zones = Engine!.Session.Get<Chowrasta.ZoneState>();
        // A new city starts from its own zone: lists left from an earlier scene hold roads that are gone.
        if (startZone != null)
        {
            zones.currentAllRoads = startZone.myAllRoads;
            zones.CurrentCharPaths = startZone.myAllCharacterPaths;
        }
    }

    /// <summary>The hero (the character, not the car he may be driving).</summary>
    public static Transform? FindPlayerCharacter(Behaviour from) => from.FindComponent<PlayerBehaviour>()?.Transform;

    protected override void OnFrame()
    {
        if (playerObj == null) return;
        int frame = Time.FrameCount;
        if (frame % SlotFrames == 0) FillCarSlots();
        if (frame % WalkerFrames == 0) UpdateWalkers();
    }

    /// <summary>Metres a slot must have clear of other cars and of the hero to take a car (none appears inside another).</summary>
    public const float SlotClearance = 9f;

    public void FillCarSlots()
    {
        var pool = Cars_Char_PoolManager.mee;
        if (pool == null || playerObj == null) return;
        var roads = Engine!.Session.Get<Chowrasta.ZoneState>().currentAllRoads;
        var player = playerObj.Position;
        float reach = distanceToShowRealCars;
        for (int i = 0; i < roads.Count; i++)
        {
            var slots = roads[i].myRealCarsData;
            for (int k = 0; k < slots.Length; k++)
            {
                var slot = slots[k];
                if (slot.realCarIndex != -1) continue;
                if (System.Numerics.Vector3.Distance(slot.pos, player) > reach) continue;
                if (!IsClear(pool, slot.pos, player)) continue;
                slot.PathIndex = i;
                pool.findFreeCarAndPlaceItOnPath(slot);
            }
        }
    }

    static bool IsClear(Cars_Char_PoolManager pool, System.Numerics.Vector3 at, System.Numerics.Vector3 player)
    {
        float c2 = SlotClearance * SlotClearance;
        if (System.Numerics.Vector3.DistanceSquared(at, player) < c2) return false;
        var cars = pool.allWheelDrives;
        for (int i = 0; i < cars.Length; i++)
        {
            var c = cars[i];
            if (c != null && c.SceneObject.ActiveSelf && System.Numerics.Vector3.DistanceSquared(c.Transform.Position, at) < c2) return false;
        }
        return true;
    }

    public void UpdateWalkers()
    {
        var pool = Cars_Char_PoolManager.mee;
        if (pool == null || playerObj == null) return;
        var paths = Engine!.Session.Get<Chowrasta.ZoneState>().CurrentCharPaths;
        var player = playerObj.Position;
        float reach = distanceToShowRealCars;
        float reach2 = reach * reach;
        for (int i = 0; i < paths.Count; i++)
        {
            var walkers = paths[i].myDummyCarsInThisPath;
            for (int k = 0; k < walkers.Count; k++)
            {
                var w = walkers[k];
                if (w.myTrans == null) continue;
                float d2 = System.Numerics.Vector3.DistanceSquared(w.Position, player);
                if (d2 <= reach2)
                {
                    if (w.myRealCharacter == null) pool.findFreeCharAndPlaceItOnPath(w);
                }
                else if (w.myRealCharacter != null)
                {
                    var c = w.myRealCharacter;
                    if (c.myRenderer != null && c.myRenderer.IsVisible) continue; // seen: stays till out of sight
                    if (c.Transform.Parent == w.myTrans) c.Transform.SetParent(null, true);
                    c.SceneObject.SetActive(false);
                    c.ReleaseWalker(w);
                    w.myRealCharacter = null;
                }
            }
        }
    }
}
