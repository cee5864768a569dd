using System.Numerics;

namespace Korvane.Engine;

/// <summary>How a positional source fades with distance from the listener.</summary>
public enum AudioRolloff
{
    /// <summary>Min distance over distance: halves with every doubling, like sound in the open.</summary>
    Logarithmic,
    /// <summary>Full at the min distance, silent at the max distance.</summary>
    Linear,
}

/// <summary>One playing sound of a source: the main clip (voice 0) or a one-shot.</summary>
internal struct AudioVoice
{
    public AudioClip? Clip;
    /// <summary>Seconds into the clip.</summary>
    public double Time;
    public float VolumeScale;
    /// <summary>Grows on every start or seek so the device knows to restart its read position.</summary>
    public int Serial;
    public bool Active;
    /// <summary>Started inside this frame: it does not advance until the next one.</summary>
    public bool Fresh;
    /// <summary>The last serial came from a seek, not a start from the beginning.</summary>
    public bool Seeked;
    /// <summary>Ran to the end of its clip (rather than being stopped): a device may play out what it has left.</summary>
    public bool EndedNaturally;
}

/// <summary>
/// Plays clips on a scene object: one main clip (play, stop, pause, loop) and up to <see cref="MaxOneShots"/>
/// overlapping one-shots. The engine's <see cref="AudioSystem"/> advances the playing state every frame from
/// unscaled time (sound goes on while the game is stopped at time scale 0, unless paused), so the state is
/// right with or without a sound device.
/// </summary>
/// <remarks>
/// Switching the source off (or deactivating its object) stops it. Play on a source that is switched off
/// waits and starts when it is switched on; <see cref="PlayOnEnable"/> starts it every time it is switched on.
/// </remarks>
public sealed class AudioSource : Component
{
    public const int MaxOneShots = 4;

    internal readonly AudioVoice[] Voices = new AudioVoice[1 + MaxOneShots];
    internal AudioSystem? System;
    AudioClip? _clip;
    float _volume = 1f, _pitch = 1f, _blend;
    bool _pendingPlay;
    int _serial;

    /// <summary>The main clip. Changing it stops the main clip.</summary>
    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value)) return;
            _clip = value;
            Voices[0].Active = false;
            Voices[0].EndedNaturally = false;
        }
    }

    /// <summary>The main clip starts again at its end instead of stopping.</summary>
    public bool Loop { get; set; }

    /// <summary>0..1.</summary>
    public float Volume { get => _volume; set => _volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f); }

    /// <summary>Playback speed, 0..3: 2 plays an octave up and ends in half the time; 0 holds the sound still.</summary>
    public float Pitch { get => _pitch; set => _pitch = float.IsNaN(value) ? 1f : Math.Clamp(value, 0f, 3f); }

    /// <summary>0 = flat (no fall-off or pan), 1 = fully positional.</summary>
    public float SpatialBlend { get => _blend; set => _blend = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f); }

    /// <summary>Within this distance a positional sound is at full volume (metres).</summary>
    public float MinDistance { get; set; } = 1f;
    /// <summary>Beyond this distance a positional sound gets no quieter (logarithmic) or is silent (linear).</summary>
    public float MaxDistance { get; set; } = 500f;
    public AudioRolloff Rolloff { get; set; } = AudioRolloff.Logarithmic;

    /// <summary>Starts the main clip from the beginning each time the source is switched on or its object activated.</summary>
    public bool PlayOnEnable { get; set; }
    /// <summary>Keeps playing while the audio system is paused (menu clicks over a paused game).</summary>
    public bool IgnoreListenerPause { get; set; }
    /// <summary>Silent, but keeps its playing state and time.</summary>
    public bool Mute { get; set; }
    /// <summary>The mixer group it goes through; null is the audio system's master group.</summary>
    public AudioMixerGroup? Output { get; set; }

    /// <summary>Paused by <see cref="Pause"/>: holds its place until <see cref="UnPause"/>, Play or Stop.</summary>
    public bool IsPaused { get; private set; }

    /// <summary>The main clip or a one-shot is playing; false while paused.</summary>
    public bool IsPlaying
    {
        get
        {
            if (IsPaused) return false;
            for (int i = 0; i < Voices.Length; i++) if (Voices[i].Active) return true;
            return false;
        }
    }

    /// <summary>Whether a Play waits for the source to be switched on.</summary>
    public bool IsPlayPending => _pendingPlay;

    /// <summary>Seconds into the main clip; setting it seeks (held to the clip's length).</summary>
    public float Time
    {
        get => (float)Voices[0].Time;
        set
        {
            if (_clip == null) return;
            Voices[0].Time = Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, _clip.Length);
            Voices[0].Serial = ++_serial;
            Voices[0].Seeked = true;
        }
    }

    /// <summary>Linear gain the device should give this source now: volume, mixer groups, master volume and distance.
    /// Worked out by the audio system at the end of every frame.</summary>
    public float EffectiveGain { get; internal set; }
    /// <summary>-1 (left) .. 1 (right), from where the source is relative to the listener.</summary>
    public float EffectivePan { get; internal set; }

    /// <summary>Starts the main clip from the beginning (no clip: nothing happens).</summary>
    public void Play()
    {
        IsPaused = false;
        if (!IsActiveAndEnabled)
        {
            _pendingPlay = true;
            return;
        }
        _pendingPlay = false;
        if (_clip == null) return;
        Start(ref Voices[0], _clip, 1f);
    }

    /// <summary>Plays a clip once over whatever is playing; the oldest one-shot makes way when all are busy.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip == null || !IsActiveAndEnabled) return;
        int slot = -1;
        double oldest = -1;
        for (int i = 1; i < Voices.Length; i++)
        {
            if (!Voices[i].Active) { slot = i; break; }
            if (Voices[i].Time > oldest) { oldest = Voices[i].Time; slot = i; }
        }
        Start(ref Voices[slot], clip, Math.Clamp(volumeScale, 0f, 4f));
    }

    void Start(ref AudioVoice v, AudioClip clip, float volumeScale)
    {
        v.Clip = clip;
        v.Time = 0;
        v.VolumeScale = volumeScale;
        v.Active = true;
        v.Serial = ++_serial;
        v.Seeked = false;
        v.EndedNaturally = false;
        // Started during a frame: this frame's time has already been lived before the sound began.
        v.Fresh = Engine?.InFrame ?? false;
    }

    /// <summary>Stops the main clip and all one-shots; the next Play starts from the beginning.</summary>
    public void Stop()
    {
        _pendingPlay = false;
        IsPaused = false;
        for (int i = 0; i < Voices.Length; i++) { Voices[i].Active = false; Voices[i].Time = 0; Voices[i].EndedNaturally = false; }
    }

    public void Pause()
    {
        if (IsPlayingAnything) IsPaused = true;
    }

    public void UnPause() => IsPaused = false;

    bool IsPlayingAnything
    {
        get
        {
            for (int i = 0; i < Voices.Length; i++) if (Voices[i].Active) return true;
            return false;
        }
    }

    /// <summary>One frame of <paramref name="dt"/> unscaled seconds.</summary>
    internal void Advance(float dt)
    {
        if (IsPaused) return;
        double step = dt * (double)_pitch;
        for (int i = 0; i < Voices.Length; i++)
        {
            ref var v = ref Voices[i];
            if (!v.Active) continue;
            if (v.Fresh) { v.Fresh = false; continue; }
            double len = v.Clip!.LengthD;
            v.Time += step;
            if (v.Time < len) continue;
            if (i == 0 && Loop && len > 0) v.Time %= len;
            else { v.Active = false; v.Time = 0; v.EndedNaturally = true; }
        }
    }

    /// <summary>Gain and pan for the device, from the listener's pose.</summary>
    internal void UpdateMix(float masterGain, Vector3 listenerPos, Vector3 listenerRight)
    {
        float gain = Mute ? 0f : _volume * masterGain * (Output?.Gain ?? System?.Mixer.Master.Gain ?? 1f);
        float pan = 0f;
        if (_blend > 0f && gain > 0f)
        {
            var off = Transform.Position - listenerPos;
            float d = off.Length();
            float att = Attenuation(d);
            gain *= 1f + (att - 1f) * _blend;
            if (d > 1e-4f) pan = Math.Clamp(Vector3.Dot(off / d, listenerRight), -1f, 1f) * _blend;
        }
        EffectiveGain = gain;
        EffectivePan = pan;
    }

    /// <summary>Distance fall-off at full spatial blend, 0..1.</summary>
    public float Attenuation(float distance)
    {
        float min = MathF.Max(MinDistance, 1e-3f);
        float max = MathF.Max(MaxDistance, min);
        if (distance <= min) return 1f;
        if (Rolloff == AudioRolloff.Linear)
            return max <= min ? 0f : Math.Clamp(1f - (distance - min) / (max - min), 0f, 1f);
        return min / MathF.Min(distance, max);
    }

    protected internal override void OnEffective()
    {
        var sys = Engine!.GetOrAddSystem<AudioSystem>();
        System = sys;
        sys.AddSource(this);
        if (_pendingPlay || PlayOnEnable) Play();
    }

    protected internal override void OnIneffective()
    {
        Stop();
        System?.RemoveSource(this);
        EffectiveGain = 0f;
    }
}

/// <summary>Where sound is heard from: put one on the main camera. Positional sources fade and pan relative to it.</summary>
public sealed class AudioListener : Component
{
    protected internal override void OnEffective() => Engine!.GetOrAddSystem<AudioSystem>().AddListener(this);
    protected internal override void OnIneffective() => Engine?.GetSystem<AudioSystem>()?.RemoveListener(this);
}
