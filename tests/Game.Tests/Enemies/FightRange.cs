using System.Numerics;
using Korvane.Content.Enemies;
using Korvane.Engine;
using Korvane.Game.Tests.Player;

namespace Korvane.Game.Tests.Enemies;

/// <summary>
/// A flat lot with the armed hero (gun of the shop index), soldiers and walls placed by the test, and a player's
/// hands: the mouse turns the camera onto a point the way a player does (a few pixels a frame), the button fires.
/// </summary>
public sealed class FightRange : IDisposable
{
    readonly HeroWorld _world;
    public GameEngine Engine => _world.Engine;
    public HeadlessHost Host => _world.Host;
    public PlayerBehaviour Player => _world.Player;
    public PlayerHP Health => Player.GetComponent<PlayerHP>()!;
    public TPSCamera Camera => _world.Rig.Camera;
    public InputController Input => _world.Input;
    public Mouse Mouse => Engine.Input.Mouse;
    public Keyboard Keys => Engine.Input.Keyboard;
    public readonly List<EnemyBehaviour> Soldiers = new();

    public FightRange(int gun, Action<FightRange, Scene>? build = null, Vector3? heroStart = null, int seed = 12345)
    {
        _world = new HeroWorld(extra: scene =>
        {
            EnemyContent.ConfigurePhysics(scene.Engine);
            build?.Invoke(this, scene);
        }, start: heroStart, settleFrames: 80, gun: gun, groundSize: 300f, seed: seed);
    }

    public EnemyBehaviour Soldier(Scene scene, Vector3 at, float yaw, int seed = 1, AttackMotion motion = AttackMotion.None)
    {
        var s = SoldierRagdoll.Build(seed, ragdolled: false);
        s.Transform.Position = at;
        s.Transform.Rotation = Transform.FromEuler(0, yaw, 0);
        var e = s.GetComponent<EnemyBehaviour>()!;
        e.AI_Behaviour.AttackMotion = motion;
        // They hold their ground: the fight is about cover, not about chasing.
        e.AI_Behaviour.SearchSettings = SearchSettings.None;
        // Asleep until the test calls Wake: the hero settles and draws his gun first.
        s.SetActive(false);
        scene.Add(s);
        Soldiers.Add(e);
        return e;
    }

    public void Wake()
    {
        foreach (var s in Soldiers) s.SceneObject.SetActive(true);
    }

    public static void Wall(Scene scene, Vector3 center, Vector3 size) => EnemyWorld.Wall(scene, center, size);

    /// <summary>One frame of turning the view toward <paramref name="point"/> with the mouse (0.2 degrees a pixel).</summary>
    public void AimAt(Vector3 point, float maxDegreesPerFrame = 6f)
    {
        var err = Camera.TurnTo(point);
        const float degPerPixel = 0.2f;
        Mouse.AddDelta(new Vector2(Math.Clamp(err.X, -maxDegreesPerFrame, maxDegreesPerFrame) / degPerPixel,
                                   Math.Clamp(err.Y, -maxDegreesPerFrame, maxDegreesPerFrame) / degPerPixel));
    }

    /// <summary>Whether the aim ray through the screen centre rests on a soldier's body.</summary>
    public bool OnEnemy => Input.HitObjectTag.Contains("Enemy", StringComparison.Ordinal);

    public void Step(int frames = 1) => Host.Step(frames);

    public void Dispose() => _world.Dispose();
}
