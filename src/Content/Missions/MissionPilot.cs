using System.Numerics;
using Korvane.Content.City;
using Korvane.Engine;

namespace Korvane.Content.Missions;

/// <summary>
/// A test pilot for the missions: it plays the level of the city scene through the keyboard and mouse only.
/// It waits for the briefing to finish typing, presses Continue, draws its gun, walks the navigation path
/// toward the soldiers the level needs killed or toward the level's target, turns and aims the camera with the
/// mouse, and fires while the aim ray is on a soldier. Tests, the mission benchmark and the developer switch
/// <c>--pilot</c> of the app use it; it is fed before every frame like a script.
/// </summary>
public sealed class MissionPilot : IFrameInputSource, IScreenshotRequests
{
    public enum Phase { WaitingForBriefing, Typing, Playing, Result }

    /// <summary>When false the pilot never fires (walking into the soldiers to lose).</summary>
    public bool Fight = true;
    /// <summary>When false the pilot stands still after Continue (to lose by time-out).</summary>
    public bool Move = true;
    /// <summary>Tops the hero's health up every frame. The pilot walks up to soldiers in the open, and soldiers are
    /// tuned to win that fight; the flow tests that need every mission won set this, the developer switch does not.</summary>
    public bool KeepHeroAlive;
    /// <summary>Screenshots at the briefing, the first shots, the ring and the result: this path plus a suffix.</summary>
    public string? ScreenshotBase;

    public Phase State { get; private set; } = Phase.WaitingForBriefing;
    public Queue<string> PendingScreenshots { get; } = new();
    public float PlayedSeconds { get; private set; }

    readonly List<Vector3> _path = new();
    readonly List<EnemyBehaviour> _soldiers = new();
    readonly HashSet<string> _shot = new();
    Vector3 _pathGoal, _lastAt;
    int _pathIndex, _side = 1;
    float _replan, _stuckCheck, _sidestep, _draw, _blocked, _typed, _boarded;

    GameEngine _engine = null!;
    M_GameManager? _mission;
    PlayerBehaviour? _hero;
    InputController? _input;
    TPSCamera? _camera;
    GameManager? _manager;

    public void BeforeFrame(GameEngine engine, int frame)
    {
        _engine = engine;
        // Find again after a reload of the scene.
        if (_mission == null || _mission.SceneObject.IsDestroyed) Find();
        if (_mission == null || _hero == null || _manager == null) return;
        switch (State)
        {
            case Phase.WaitingForBriefing:
                if (_mission.dialogController?.SceneObject.ActiveInHierarchy == true) State = Phase.Typing;
                break;
            case Phase.Typing:
                var typer = _mission.typeWriterEffect!;
                if (typer.currentText.Length * 2 >= typer.fullText.Length) Shot("briefing");
                if (typer.currentText.Length < typer.fullText.Length) break;
                // Let the reader see the whole briefing for a moment.
                _typed += engine.Clock.UnscaledDelta;
                if (_typed < 0.5f) break;
                _mission.dialogController!.continueButton!.Click();
                State = Phase.Playing;
                break;
            case Phase.Playing:
                if (_mission.helicopterCamera?.SceneObject.ActiveInHierarchy == true)
                {
                    _boarded += engine.Clock.FrameDelta;
                    if (_boarded > 3f) Shot("takeoff");
                }
                if (_manager.IsGameFinished)
                {
                    Release();
                    State = Phase.Result;
                    break;
                }
                PlayedSeconds += engine.Clock.FrameDelta;
                if (_mission.preLevelFail?.SceneObject.ActiveInHierarchy == true && _mission.preLevelFail.img?.FillAmount > 0.3f) Shot("ring");
                Pilot();
                break;
            case Phase.Result:
                if (_mission.GameOverText?.SceneObject.ActiveInHierarchy == true) Shot("result");
                break;
        }
    }

    void Find()
    {
        _mission = M_GameManager.mee;
        _hero = _engine.FindByName("Player")?.GetComponent<PlayerBehaviour>();
        _input = _engine.FindWithTag("Input")?.GetComponent<InputController>();
        _camera = _engine.FindComponent<TPSCamera>();
        _manager = _engine.FindWithTag("GameManager")?.GetComponent<GameManager>();
    }

    void Shot(string what)
    {
        if (ScreenshotBase == null || !_shot.Add(what)) return;
        PendingScreenshots.Enqueue(ScreenshotBase + "-" + what + ".png");
    }

    void Release()
    {
        _engine.Input.Keyboard.ReleaseAll();
        _engine.Input.Mouse.SetButton(MouseButton.Left, false);
    }

    /// <summary>One frame of decisions, written into the devices for the coming frame.</summary>
    void Pilot()
    {
        var keys = _engine.Input.Keyboard;
        var mouse = _engine.Input.Mouse;
        var hero = _hero!;
        if (!hero.SceneObject.ActiveInHierarchy || !hero.IsAlive || !M_GameManager.PlayerCharAlive || !Move || _camera == null || _input == null)
        {
            Release();
            return;
        }
        if (KeepHeroAlive) hero.SceneObject.GetComponent<PlayerHP>()?.AddDeltaHP(100f);
        int level = LevelSelection.SelectedLevelTemp;
        var heroAt = hero.Transform.Position;
        // Kill levels hunt soldiers anywhere; the others only answer the ones that come close.
        var foe = Fight ? NearestSoldier(heroAt, EnemyBehaviour.KillsToFinish(level) > 0 ? float.MaxValue : 18f) : null;

        Vector3 goal;
        bool engage = false;
        if (foe != null)
        {
            goal = foe.Transform.Position;
            engage = Vector3.Distance(Flat(heroAt), Flat(goal)) < 42f;
        }
        else
        {
            var t = _mission!.target;
            if (t == null) { Release(); return; }
            goal = t.Position;
        }

        bool seen = _input.HitObjectTag.Contains("Enemy", StringComparison.Ordinal);
        bool walk = !(engage && Vector3.Distance(Flat(heroAt), Flat(goal)) < (seen ? 16f : 6f));
        var lookAt = walk ? NextCorner(heroAt, goal) + new Vector3(0, 1.5f, 0) : goal;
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

        // Turn the camera (and with it the hero) with the mouse: 0.2 degrees a pixel at the default sensitivity.
        var turn = _camera.TurnTo(lookAt);
        float yawErr = turn.X;
        float pitchErr = engage ? turn.Y : 8f - _camera.WantedPitch;
        const float degPerPixel = 0.2f;
        mouse.AddDelta(new Vector2(Math.Clamp(yawErr, -40f, 40f) / degPerPixel, Math.Clamp(pitchErr, -20f, 20f) / degPerPixel));

        bool fire = engage && seen && MathF.Abs(yawErr) < 6f;
        mouse.SetButton(MouseButton.Left, fire);
        if (fire) Shot("fight");
        // And once more the first time a soldier is 25 m away or less: the crosshair over a soldier at that range.
        if (fire && Vector3.Distance(heroAt, goal) <= 25f) Shot("fight-25m");
        var gun = hero.CurrentWeaponBehaviour;
        keys.Set(Key.R, gun != null && gun.BulletsInMag == 0);
        // The gun of the shop is drawn with its number key.
        _draw -= FrameTime;
        bool draw = Fight && hero.IsUnarmedMode && _draw <= 0f;
        if (draw) _draw = 1.5f;
        keys.Set(Key.Digit1, draw);
    }

    float FrameTime => _engine.Clock.FrameDelta;

    EnemyBehaviour? NearestSoldier(Vector3 at, float within)
    {
        // The soldiers are what the level's set-up made (and the boss of level index 11).
        _soldiers.Clear();
        var made = _mission!.levelObjects;
        for (int i = 0; i < made.Count; i++)
            if (!made[i].IsDestroyed && made[i].GetComponent<EnemyBehaviour>() is { } e) _soldiers.Add(e);
        if (_mission.Level_10_Target?.GetComponent<EnemyBehaviour>() is { } boss) _soldiers.Add(boss);
        EnemyBehaviour? best = null;
        float bd = within * within;
        for (int i = 0; i < _soldiers.Count; i++)
        {
            var s = _soldiers[i];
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
            var grid = _engine.Navigation().Grid;
            if (!grid.FindPath(at, goal, _path))
            {
                // Off the walkable grid (out on a pier): walk to the quay straight in front of it, then on.
                _path.Clear();
                float quay = _engine.FindComponent<CityMap>()?.Layout.QuayEdgeZ ?? float.MinValue;
                var shore = new Vector3(goal.X, at.Y, MathF.Max(goal.Z, quay + 2f));
                if (at.Z > quay + 2.5f) grid.FindPath(at, shore, _path);
                _path.Add(goal);
            }
            _pathIndex = 0;
        }
        while (_pathIndex < _path.Count - 1 && Vector3.Distance(Flat(at), Flat(_path[_pathIndex])) < 1.2f) _pathIndex++;
        return _path[Math.Min(_pathIndex, _path.Count - 1)];
    }

    static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);
}
