using System.Numerics;
using Korvane.Content;
using Korvane.Engine;

namespace Korvane.Game.Tests.Missions;

/// <summary>
/// A test pilot that plays a mission in the city through the keyboard and mouse only: it waits for the briefing,
/// presses Continue, walks the navigation path toward the soldiers the level needs killed or toward the level's
/// target, turns the camera with the mouse, aims with it and fires while the aim ray is on a soldier.
/// </summary>
public sealed class MissionPilot : IDisposable
{
    public const float FrameTime = 1f / 30f;

    public GameEngine Engine { get; } = new();
    public HeadlessHost Host { get; }
    public MemoryPreferenceStore Store { get; } = new();
    public int Level { get; }
    public M_GameManager Mission => M_GameManager.mee!;
    public PlayerBehaviour Hero { get; private set; } = null!;
    public InputController Input { get; private set; } = null!;
    public TPSCamera Camera { get; private set; } = null!;
    public GameManager Manager { get; private set; } = null!;
    /// <summary>When false the pilot walks and never fires (to lose by time-out).</summary>
    public bool Fight = true;
    /// <summary>When false the pilot stands still after Continue.</summary>
    public bool Move = true;

    readonly IDisposable _scope;
    readonly List<Vector3> _path = new();
    Vector3 _pathGoal;
    int _pathIndex;
    float _replan, _stuckCheck, _sidestep, _draw, _blocked;
    int _side = 1;
    Vector3 _lastAt;
    int _frames;

    public MissionPilot(int level, int unlocked, int coins = 0)
    {
        Level = level;
        _scope = EngineContext.Use(Engine);
        Engine.Services.Set<IPreferenceStore>(Store);
        Store.SetInt(GameEnum.TotalUnlockedLevels, unlocked);
        Store.SetInt(GameEnum.InGameCoins, coins);
        LevelSelection.SelectedLevelTemp = level;
        GunSelections.Gunindex = 0;
        Host = new HeadlessHost(Engine, FrameTime);
        KorvaneContent.Register(Engine);
        Engine.LoadScene(KorvaneContent.KorvaneScene);
        Host.Step(1);
        Hero = Engine.FindByName("Player")!.GetComponent<PlayerBehaviour>()!;
        Input = Engine.FindWithTag("Input")!.GetComponent<InputController>()!;
        Camera = Engine.FindComponent<TPSCamera>()!;
        Manager = Engine.FindWithTag("GameManager")!.GetComponent<GameManager>()!;
    }

    public float Seconds => _frames * FrameTime;

    /// <summary>Steps until the briefing shows, waits for the typewriter, then presses Continue.</summary>
    public void StartMission(float limit = 30f)
    {
        var dialog = Mission.dialogController!;
        while (!dialog.SceneObject.ActiveInHierarchy)
        {
            if (Seconds > limit) throw new TimeoutException("the briefing never showed");
            Frame();
        }
        var typer = Mission.typeWriterEffect!;
        while (typer.currentText.Length < typer.fullText.Length) Frame();
        dialog.continueButton!.Click();
        Frame();
    }

    /// <summary>Plays until the result is built (the game manager finished), or the limit in game seconds.</summary>
    public bool PlayToResult(float limit)
    {
        float end = Seconds + limit;
        while (!Manager.IsGameFinished)
        {
            if (Seconds > end) return false;
            Pilot();
            Frame();
        }
        Release();
        return true;
    }

    void Frame()
    {
        Host.Step(1);
        _frames++;
    }

    void Release()
    {
        var k = Engine.Input.Keyboard;
        k.ReleaseAll();
        Engine.Input.Mouse.SetButton(MouseButton.Left, false);
    }

    /// <summary>One frame of decisions, written into the devices for the next frame.</summary>
    void Pilot()
    {
        var keys = Engine.Input.Keyboard;
        var mouse = Engine.Input.Mouse;
        if (!Hero.SceneObject.ActiveInHierarchy || !Hero.IsAlive || !M_GameManager.PlayerCharAlive || !Move)
        {
            Release();
            return;
        }
        var heroAt = Hero.Transform.Position;
        EnemyBehaviour? foe = null;
        if (Fight) foe = NearestSoldier(heroAt, EnemyBehaviour.KillsToFinish(Level) > 0 ? float.MaxValue : 18f);

        Vector3 goal;
        bool engage = false;
        if (foe != null)
        {
            goal = foe.Transform.Position;
            float d = Vector3.Distance(Flat(heroAt), Flat(goal));
            engage = d < 42f;
        }
        else
        {
            var t = Mission.target;
            if (t == null) { Release(); return; }
            goal = t.Position;
        }

        // Walk the path; stop walking while close enough to shoot.
        bool seen = Input.HitObjectTag.Contains("Enemy", StringComparison.Ordinal);
        bool walk = !(engage && Vector3.Distance(Flat(heroAt), Flat(goal)) < (seen ? 16f : 6f));
        Vector3 lookAt;
        if (walk)
        {
            var next = NextCorner(heroAt, goal);
            lookAt = next + new Vector3(0, 1.5f, 0);
        }
        else lookAt = goal;
        if (engage) lookAt = foe!.Transform.Position + new Vector3(0, 1.25f, 0);

        // Stuck on a pole or a kerb corner: step sideways and hop for a moment.
        _stuckCheck -= FrameTime;
        if (_stuckCheck <= 0f)
        {
            _stuckCheck = 0.8f;
            bool stuck = walk && Vector3.Distance(Flat(heroAt), Flat(_lastAt)) < 0.4f;
            _lastAt = heroAt;
            if (stuck) { _sidestep = 0.6f; _side = -_side; _replan = 0f; }
        }
        // Something (a pole, a corner) stands between the gun and the soldier: step round it.
        if (engage && !seen) _blocked += FrameTime; else _blocked = 0f;
        if (_blocked > 1f && _sidestep <= 0f) { _sidestep = 0.8f; _side = -_side; _blocked = 0f; }
        _sidestep -= FrameTime;
        bool sidestep = _sidestep > 0f;
        keys.Set(Key.W, walk);
        keys.Set(Key.LeftShift, walk && !engage);
        keys.Set(Key.A, sidestep && _side < 0);
        keys.Set(Key.D, sidestep && _side > 0);
        keys.Set(Key.Space, sidestep && walk && _sidestep > 0.5f);

        // Turn the camera (and with it the hero) with the mouse.
        var cam = Camera.cameraTransform!.Position;
        var to = lookAt - cam;
        float yaw = MathF.Atan2(to.X, to.Z) * 180f / MathF.PI;
        float yawErr = Wrap(yaw - Camera.WantedHeading);
        float pitch = engage ? -MathF.Atan2(to.Y, new Vector2(to.X, to.Z).Length()) * 180f / MathF.PI : 8f;
        float pitchErr = pitch - Camera.WantedPitch;
        const float degPerPixel = 0.2f;
        float dx = Math.Clamp(yawErr, -40f, 40f) / degPerPixel;
        float dy = Math.Clamp(pitchErr, -20f, 20f) / degPerPixel;
        mouse.AddDelta(new Vector2(dx, dy));

        bool onTarget = engage && Input.HitObjectTag.Contains("Enemy", StringComparison.Ordinal);
        mouse.SetButton(MouseButton.Left, onTarget && MathF.Abs(yawErr) < 6f);
        var gun = Hero.CurrentWeaponBehaviour;
        keys.Set(Key.R, gun != null && gun.BulletsInMag == 0);
        // The gun of the shop is drawn with its number key.
        _draw -= FrameTime;
        bool draw = Fight && Hero.IsUnarmedMode && _draw <= 0f;
        if (draw) _draw = 1.5f;
        keys.Set(Key.Digit1, draw);
    }

    EnemyBehaviour? NearestSoldier(Vector3 at, float within)
    {
        EnemyBehaviour? best = null;
        float bd = within * within;
        foreach (var s in Engine.FindComponents<EnemyBehaviour>())
        {
            if (!s.IsAlive || !s.SceneObject.ActiveInHierarchy) continue;
            float d = Vector3.DistanceSquared(at, s.Transform.Position);
            if (d < bd) { bd = d; best = s; }
        }
        return best;
    }

    Vector3 NextCorner(Vector3 at, Vector3 goal)
    {
        _replan -= FrameTime;
        if (_replan <= 0f || Vector3.DistanceSquared(goal, _pathGoal) > 4f || _path.Count == 0)
        {
            _replan = 1f;
            _pathGoal = goal;
            _path.Clear();
            var grid = Engine.Navigation().Grid;
            if (!grid.FindPath(at, goal, _path))
            {
                // Off the walkable grid (out on a pier): walk to the quay straight in front of it, then on.
                _path.Clear();
                var quay = Engine.FindComponent<Korvane.Content.City.CityMap>()!.Layout.QuayEdgeZ;
                var shore = new Vector3(goal.X, at.Y, MathF.Max(goal.Z, quay + 2f));
                if (at.Z > quay + 2.5f && grid.FindPath(at, shore, _path)) { }
                _path.Add(goal);
            }
            _pathIndex = 0;
        }
        while (_pathIndex < _path.Count - 1 && Vector3.Distance(Flat(at), Flat(_path[_pathIndex])) < 1.2f) _pathIndex++;
        return _path[Math.Min(_pathIndex, _path.Count - 1)];
    }

    static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);
    static float Wrap(float a)
    {
        a %= 360f;
        if (a > 180f) a -= 360f;
        if (a < -180f) a += 360f;
        return a;
    }

    public void Dispose()
    {
        Engine.Dispose();
        _scope.Dispose();
    }
}
