using System.Numerics;
using Korvane.Content.Traffic;
using Korvane.Engine;
using Korvane.Game.Tests.Player;

namespace Korvane.Game.Tests.Vehicles;

/// <summary>
/// The hero's lot with one straight two-lane road running north along x = 0 (nodes every 20 m from z = -100 to
/// 300), slots on it, a pool of real traffic cars and the controller. The hero stands 30 m east of the road.
/// </summary>
public sealed class TrafficWorld : IDisposable
{
    public readonly HeroWorld World;
    public Pathway Road = null!;
    public Chowrasta Zone = null!;
    public Cars_Char_PoolManager Pool = null!;
    public AI_TrafficController Controller = null!;
    public WheelDrive[] Cars = null!;
    public GameEngine Engine => World.Engine;

    public TrafficWorld(RealCarDataFixed[] slots, int cars = 1, int distance = 60, Action<Scene>? extra = null, Vector3? heroAt = null)
    {
        World = new HeroWorld(start: heroAt ?? new Vector3(30, 0, 0), groundSize: 800f, extra: scene =>
        {
            var road = new SceneObject("Road");
            for (int i = 0; i <= 20; i++)
            {
                var n = new SceneObject($"Node {i}", road);
                n.Transform.Position = new Vector3(0, 0, -100 + i * 20);
            }
            Road = road.AddComponent(new Pathway { myRealCarsData = slots });
            scene.Add(road);
            Zone = new SceneObject("Zone").AddComponent(new Chowrasta());
            Zone.myAllRoads.Add(Road);
            scene.Add(Zone.SceneObject);
            Cars = new WheelDrive[cars];
            for (int i = 0; i < cars; i++)
            {
                var car = TrafficCars.TrafficCar(i);
                car.Transform.Position = new Vector3(200 + i * 10, 0.8f, 200);
                scene.Add(car);
                Cars[i] = car.GetComponent<WheelDrive>()!;
            }
            var hub = new SceneObject("Traffic");
            Pool = hub.AddComponent(new Cars_Char_PoolManager { allWheelDrives = Cars });
            Controller = hub.AddComponent(new AI_TrafficController { distanceToShowRealCars = distance, startZone = Zone });
            scene.Add(hub);
            extra?.Invoke(scene);
        });
    }

    /// <summary>Steps to just after the next 30th frame, when slots are filled and cars far away hidden.</summary>
    public void NextScan()
    {
        do World.Step(); while (Engine.Clock.FrameCount % AI_TrafficController.SlotFrames != 0);
        World.Step();
    }

    public static RealCarDataFixed Slot(float z, bool left = true) => new()
    {
        pos = new Vector3(left ? 5 : -5, 0.7f, z), rot = new Vector3(0, left ? 0 : 180, 0), isLeft = left,
        startIndex = left ? (int)((z + 100) / 20) + 1 : (int)((z + 100) / 20) - 1,
    };

    public void Dispose() => World.Dispose();
}
