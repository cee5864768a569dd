using Korvane.Engine;

namespace Korvane.Game.Vehicles;

/// <summary>
/// The city's pools: every traffic car and every traffic pedestrian, made once with the scene. A free car or
/// pedestrian is an inactive one; nothing is created or destroyed while playing.
/// </summary>
public sealed class Cars_Char_PoolManager : Behaviour
{
    public WheelDrive[] allWheelDrives = Array.Empty<WheelDrive>();
    public RagDollAndCharacter_qel[] allRealCharacters = Array.Empty<RagDollAndCharacter_qel>();
    /// <summary>Set once a pool pedestrian rides a walker (frightened ones then make their walker run).</summary>
    public bool isBecomeChild;

    public static Cars_Char_PoolManager? mee
    {
        get => GameSession.Of<Published>().mee;
        set => GameSession.Of<Published>().mee = value;
    }

    public sealed class Published { public Cars_Char_PoolManager? mee; }

    protected override void OnCreated() => Engine!.Session.Get<Published>().mee = this;

    protected override void OnDestroyed()
    {
        var p = Engine?.Session.Get<Published>();
        if (p != null && p.mee == this) p.mee = null;
    }

    /// <summary>Shows the first free car on a slot; with every car out, the slot waits for the next scan.</summary>
    public void findFreeCarAndPlaceItOnPath(RealCarDataFixed realCarData)
    {
        for (int i = 0; i < allWheelDrives.Length; i++)
        {
            var car = allWheelDrives[i];
            if (car == null || car.SceneObject.ActiveSelf) continue;
            realCarData.realCarIndex = i;
            var ctrl = AI_TrafficController.mee;
            if (ctrl != null)
            {
                car.trafficPlayer = ctrl.playerObj;
                car.distanceToShowRealCars = ctrl.distanceToShowRealCars;
            }
            car.SceneObject.SetActive(true);
            car.PlaceMeAndStart(realCarData);
            return;
        }
    }

    public int ActiveCars
    {
        get { int n = 0; foreach (var c in allWheelDrives) if (c != null && c.SceneObject.ActiveSelf) n++; return n; }
    }

    /// <summary>Puts the first free pedestrian on a walker; with none free, the walker stays bare.</summary>
    public void findFreeCharAndPlaceItOnPath(DummyWalker traveler)
    {
        for (int i = 0; i < allRealCharacters.Length; i++)
        {
            var c = allRealCharacters[i];
            if (c == null || c.SceneObject.ActiveSelf) continue;
            c.SceneObject.SetActive(true);
            traveler.myRealCharacter = c;
            var t = traveler.myTrans ?? traveler.Transform;
            // The walker's transform only follows it while it carries someone: bring it up to date first.
            if (traveler.traveler != null) t.SetPositionAndRotation(traveler.traveler.Position, Transform.LookRotation(traveler.traveler.Heading));
            c.Transform.SetParent(t, false);
            c.Transform.LocalPosition = System.Numerics.Vector3.Zero;
            c.Transform.LocalRotation = System.Numerics.Quaternion.Identity;
            isBecomeChild = true;
            return;
        }
    }

    public int ActivePedestrians
    {
        get { int n = 0; foreach (var c in allRealCharacters) if (c != null && c.SceneObject.ActiveSelf) n++; return n; }
    }
}
