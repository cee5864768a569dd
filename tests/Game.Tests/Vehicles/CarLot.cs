using System.Numerics;
using Korvane.Content.Vehicles;
using Korvane.Engine;
using Korvane.Game.Tests.Player;

namespace Korvane.Game.Tests.Vehicles;

/// <summary>The hero on a big flat lot with one car parked across his path, its side 1.7 m in front of him, and
/// the aim on it.</summary>
public sealed class CarLot : IDisposable
{
    public HeroWorld World { get; }
    public SceneObject Car { get; private set; } = null!;
    public Vehicle Vehicle => Car.GetComponent<Vehicle>()!;
    public WheelDrive Drive => Car.GetComponent<WheelDrive>()!;
    public VehicleHP Hp => Car.GetComponent<VehicleHP>()!;
    public PlayerVehicleAbility Ability => World.Player.GetComponent<PlayerVehicleAbility>()!;
    public RigidBody Body => Car.GetComponent<RigidBody>()!;

    public CarLot(CarModel? model = null, float carYaw = 90f, Vector3? carAt = null, bool touch = false, float groundSize = 900f,
                  Action<SceneObject>? setUpCar = null, Action<Scene>? extraSetUp = null)
    {
        var m = model ?? CarModel.Saloon;
        World = new HeroWorld(touch: touch, groundSize: groundSize, extra: scene =>
        {
            Car = CarFactory.Build(m);
            Car.Transform.Position = (carAt ?? new Vector3(0, 0, 2.6f)) + new Vector3(0, CarFactory.RestHeight(m), 0);
            Car.Transform.Rotation = Transform.FromEuler(0, carYaw, 0);
            setUpCar?.Invoke(Car);
            scene.Add(Car);
            extraSetUp?.Invoke(scene);
        });
        LookDown(12f);
    }

    /// <summary>Tilts the camera down by about so many degrees (the mouse moved down), and lets it settle.</summary>
    public void LookDown(float degrees)
    {
        // Mouse Y pixels × axis scale × the controller's sensitivity gives degrees of pitch.
        World.Engine.Input.Mouse.AddDelta(new Vector2(0, degrees / (InputAxes.MouseScale * 4f)));
        Step(40);
    }

    public void Step(int frames = 1) => World.Step(frames);
    public void Seconds(float s) => World.Seconds(s);
    public void Press(Key k) => World.Press(k);
    public void Hold(Key k, bool down) => World.Keys.Set(k, down);

    /// <summary>Presses F (a frame) and steps one more.</summary>
    public void Use() { Press(Key.F); }

    public void GetIn()
    {
        Use();
        if (!Ability.IsDriving) throw new InvalidOperationException("the hero did not get in");
    }

    public float SpeedKmh => Vector3.Dot(Body.Velocity, Car.Transform.Forward) * 3.6f;

    public void Dispose() => World.Dispose();
}
