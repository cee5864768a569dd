using System.Numerics;
using Korvane.Content;
using Korvane.Content.Gameplay;
using Korvane.Engine;

namespace Korvane.Game.Tests.Player;

/// <summary>A flat lot with an optional wall, and the full gameplay rig on it, stepped at 60 frames a second.</summary>
public sealed class HeroWorld : IDisposable
{
    public GameEngine Engine { get; }
    public HeadlessHost Host { get; }
    public GameplayRigParts Rig { get; private set; } = null!;
    public PlayerBehaviour Player => Rig.Player;
    public InputController Input => Rig.Input.GetComponent<InputController>()!;
    public GameManager Manager => Rig.GameManager.GetComponent<GameManager>()!;
    public Keyboard Keys => Engine.Input.Keyboard;

    public HeroWorld(bool touch = false, Action<Scene>? extra = null, Vector3? start = null, int settleFrames = 30,
                     int gun = 0, Action<GameplayRigParts>? setUp = null, float groundSize = 200f,
                     Action? prepare = null, int seed = 12345)
    {
        Engine = new GameEngine(seed);
        // The game's statics read and write this engine's session for the whole test.
        _scope = EngineContext.Use(Engine);
        Host = new HeadlessHost(Engine);
        SaveLoad.ResetToDefaults();
        GunSelections.Gunindex = gun;
        prepare?.Invoke();
        KorvaneContent.Register(Engine);
        Engine.Scenes.Register("Lot", scene =>
        {
            var ground = new SceneObject("Ground") { IsStatic = true, Tag = "Road" };
            ground.Transform.Position = new Vector3(0, -0.5f, 0);
            ground.AddComponent(new BoxCollider(new Vector3(groundSize, 1, groundSize)));
            // Footsteps only sound on ground that has a renderer.
            ground.AddComponent(new MeshRenderer(Mesh.Box, new Material("Lot", Color.White)));
            scene.Add(ground);
            extra?.Invoke(scene);
            Rig = GameplayRig.AddTo(scene, start ?? Vector3.Zero, 0f, touch);
            setUp?.Invoke(Rig);
        });
        Engine.LoadScene("Lot");
        Host.Step(settleFrames); // settle on the ground
        // A scene that failed to build says why here, not as a null further on.
        if (Rig == null)
            throw new InvalidOperationException("The lot was not built: " + string.Join(" | ", Engine.Log.Texts(LogLevel.Error)));
    }

    public void Step(int frames = 1) => Host.Step(frames);
    public void Seconds(float s) => Host.StepSeconds(s);

    /// <summary>
    /// The key is released after the frame, so the next frame is the first that can see it up.
    /// </summary>
    public void Press(Key key) { Keys.Set(key, true); Step(); Keys.Set(key, false); }

    readonly IDisposable _scope;

    public void Dispose()
    {
        Engine.Dispose();
        SaveLoad.ResetToDefaults();
        _scope.Dispose();
    }
}
