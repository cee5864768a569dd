namespace Korvane.Engine;

/// <summary>
/// Runs particle emitters and decals at the end of every frame, in game time (time scale 0 freezes them):
/// particles are simulated and drawn into <see cref="RenderWorld.Billboards"/>, decals age and fade.
/// </summary>
public sealed class EffectsSystem : EngineSystem
{
    readonly List<ParticleEmitter> _emitters = new();
    RenderWorld? _render;
    uint _seeds;

    public override int Order => 950;

    public IReadOnlyList<ParticleEmitter> Emitters => _emitters;

    /// <summary>Particles alive over all emitters.</summary>
    public int ParticleCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _emitters.Count; i++) n += _emitters[i].ParticleCount;
            return n;
        }
    }

    internal void AddEmitter(ParticleEmitter e) { if (!_emitters.Contains(e)) _emitters.Add(e); }
    internal void RemoveEmitter(ParticleEmitter e) => _emitters.Remove(e);

    /// <summary>Seeds follow the engine's seed and the order emitters appear in, so a run repeats exactly.</summary>
    internal uint NextSeed() => unchecked((uint)Engine.Random.Seed * 31u + ++_seeds);

    public override void EndFrame()
    {
        float dt = Engine.Clock.FrameDelta;
        _render ??= Engine.GetOrAddSystem<RenderWorld>();
        var output = _render.Billboards;
        for (int i = 0; i < _emitters.Count; i++)
        {
            var e = _emitters[i];
            e.Simulate(dt);
            e.Draw(output);
        }
    }
}
