using System.Numerics;

namespace Korvane.Engine;

/// <summary>
/// The walkable area of the active scene. It is baked from the static colliders on first use after a scene loads
/// (the scene's objects are live by then) and kept until the next load.
/// </summary>
public sealed class NavigationSystem : EngineSystem
{
    NavGrid? _grid;

    /// <summary>How the next bake runs; a scene builder sets the area and agent size while it builds (they stay
    /// until changed).</summary>
    public NavBakeSettings Settings { get; set; } = new();

    /// <summary>Seconds the last bake took (wall clock, for reports).</summary>
    public double LastBakeSeconds { get; private set; }

    public bool IsBaked => _grid != null;

    /// <summary>The baked grid of the active scene (baked now if it is not yet).</summary>
    public NavGrid Grid => _grid ?? Bake();

    public NavGrid Bake()
    {
        var sw = System.Diagnostics.Stopwatch.StartNew();
        _grid = NavGrid.Bake(Engine.GetOrAddSystem<PhysicsWorld>(), Settings);
        LastBakeSeconds = sw.Elapsed.TotalSeconds;
        Engine.Log.Debug($"NavigationSystem: baked {_grid.Width}x{_grid.Depth} cells, {_grid.WalkableCount} walkable, {_grid.RegionCount} regions in {LastBakeSeconds * 1000:0} ms");
        return _grid;
    }

    /// <summary>Uses a hand-made grid instead of baking one (tests, special areas).</summary>
    public void Use(NavGrid grid) => _grid = grid;

    public override void SceneActivated(Scene scene) => _grid = null;
}

public static class NavigationExtensions
{
    /// <summary>The engine's navigation (created on first use).</summary>
    public static NavigationSystem Navigation(this GameEngine engine) => engine.GetOrAddSystem<NavigationSystem>();
}
