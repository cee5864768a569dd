using System.Numerics;

namespace Korvane.Engine;

/// <summary>
/// Keeps the playing state of every audio source: at the end of every frame it advances them by the frame's
/// unscaled seconds (time scale does not stop sound; <see cref="Paused"/> does) and works out each source's
/// gain and pan for the device from the listener. Allocates nothing per frame.
/// </summary>
public sealed class AudioSystem : EngineSystem
{
    readonly List<AudioSource> _sources = new();
    readonly List<AudioListener> _listeners = new();
    float _master = 1f;

    public override int Order => 900;

    /// <summary>This engine's mixer: only the master until the game lays out its groups and volume parameters.</summary>
    public AudioMixer Mixer { get; } = new("Game");

    /// <summary>Sources that are live, switched on and on active objects.</summary>
    public IReadOnlyList<AudioSource> Sources => _sources;

    /// <summary>The listener in use: the first one switched on, or null (positional sources are heard from the main camera then).</summary>
    public AudioListener? Listener => _listeners.Count > 0 ? _listeners[0] : null;

    /// <summary>Overall linear volume, 0..1.</summary>
    public float MasterVolume { get => _master; set => _master = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f); }

    /// <summary>Holds every source in place except those that ignore the listener pause.</summary>
    public bool Paused { get; set; }

    /// <summary>Sources that are playing now (main clip or one-shots).</summary>
    public int PlayingCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _sources.Count; i++) if (_sources[i].IsPlaying) n++;
            return n;
        }
    }

    internal void AddSource(AudioSource s) { if (!_sources.Contains(s)) _sources.Add(s); }
    internal void RemoveSource(AudioSource s) => _sources.Remove(s);
    internal void AddListener(AudioListener l) { if (!_listeners.Contains(l)) _listeners.Add(l); }
    internal void RemoveListener(AudioListener l) => _listeners.Remove(l);

    public override void EndFrame()
    {
        float dt = Engine.Clock.UnscaledDelta;
        GetListenerPose(out var pos, out var right);
        for (int i = 0; i < _sources.Count; i++)
        {
            var s = _sources[i];
            if (!Paused || s.IgnoreListenerPause) s.Advance(dt);
            s.UpdateMix(_master, pos, right);
        }
    }

    void GetListenerPose(out Vector3 position, out Vector3 right)
    {
        Transform? t = Listener?.Transform;
        if (t == null) t = Engine.GetSystem<RenderWorld>()?.MainCamera?.Transform;
        if (t == null) { position = Vector3.Zero; right = Vector3.UnitX; return; }
        position = t.Position;
        right = t.Right;
    }

    public override void Shutdown()
    {
        for (int i = 0; i < _sources.Count; i++) _sources[i].Stop();
    }
}
