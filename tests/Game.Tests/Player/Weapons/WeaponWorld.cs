using System.Numerics;
using Korvane.Content;
using Korvane.Content.Gameplay;
using Korvane.Engine;

namespace Korvane.Game.Tests.Player.Weapons;

/// <summary>
/// A flat lot with the gameplay rig and its arsenal, the hero starting with the gun of <paramref name="gun"/>,
/// stepped at 60 frames a second. <c>setUp</c> sees the rig before anything starts (to change a gun's rounds).
/// </summary>
public sealed class WeaponWorld : IDisposable
{
    readonly Player.HeroWorld _world;
    public GameEngine Engine => _world.Engine;
    public HeadlessHost Host => _world.Host;
    public GameplayRigParts Rig => _world.Rig;
    public PlayerBehaviour Player => Rig.Player;
    public Keyboard Keys => Engine.Input.Keyboard;
    public Mouse Mouse => Engine.Input.Mouse;
    public PlayerWeapon? Gun => Player.CurrentWeaponBehaviour;
    public PlayerWeapon? Slot(int i) => Player.weaponSettings.AllWeapons[i];

    // The change clip shows the drawn gun half a second in and ends at one second: settle past it.
    public WeaponWorld(int gun = 1, Action<Scene>? extra = null, Action<GameplayRigParts>? setUp = null, int settleFrames = 80) =>
        _world = new Player.HeroWorld(extra: extra, settleFrames: settleFrames, gun: gun, setUp: setUp, groundSize: 300f);

    public void Step(int frames = 1) => Host.Step(frames);
    public void Seconds(float s) => Host.StepSeconds(s);

    public void Press(Key key) { Keys.Set(key, true); Step(); Keys.Set(key, false); Step(); }

    public void Click(MouseButton b) { Mouse.SetButton(b, true); Step(); Mouse.SetButton(b, false); Step(); }

    /// <summary>A wall across the way ahead of the hero (he looks along +Z).</summary>
    public static Action<Scene> WallAt(float z, string tag = "Building", PhysicsMaterial? material = null) => scene =>
    {
        var wall = new SceneObject("Wall") { IsStatic = true, Tag = tag };
        wall.Transform.Position = new Vector3(0, 2f, z + 0.5f);
        wall.AddComponent(new BoxCollider(new Vector3(40, 4, 1)) { SharedMaterial = material });
        scene.Add(wall);
    };

    public void Dispose() => _world.Dispose();
}
