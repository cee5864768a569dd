namespace Korvane.Engine;

/// <summary>
/// Renders what the audio system is playing into interleaved stereo float samples, for a sound device to
/// play. Each voice keeps its own read position, started from the engine's time when the voice starts (or is
/// seeked) and then advanced by the samples rendered; the engine's state decides when voices start, stop,
/// pause, and how loud and where they are. Main-thread only; allocates nothing after construction.
/// </summary>
public sealed class AudioMixdown
{
    struct DeviceVoice
    {
        public AudioSource? Source;
        public int Slot;
        public int Serial;
        /// <summary>Read position in clip frames.</summary>
        public double Cursor;
        public float GainL, GainR;
        public bool Done;
        public bool Seen;
        /// <summary>Stopped by the game: fades out over one buffer, then goes.</summary>
        public bool Releasing;
    }

    readonly AudioSystem _system;
    readonly DeviceVoice[] _voices;
    readonly HashSet<AudioClip> _loading = new();

    public int SampleRate { get; }
    public const int Channels = 2;

    public AudioMixdown(AudioSystem system, int sampleRate = 44100, int maxVoices = 64)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        _system = system;
        SampleRate = sampleRate;
        _voices = new DeviceVoice[Math.Max(1, maxVoices)];
    }

    /// <summary>Voices being rendered (or held while paused).</summary>
    public int ActiveVoices
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _voices.Length; i++) if (_voices[i].Source != null && !_voices[i].Done) n++;
            return n;
        }
    }

    /// <summary>Fills <paramref name="frames"/> stereo frames (2 floats each) of <paramref name="output"/>.</summary>
    public void Render(Span<float> output, int frames)
    {
        frames = Math.Min(frames, output.Length / Channels);
        var outSpan = output.Slice(0, frames * Channels);
        outSpan.Clear();
        Sync();
        for (int i = 0; i < _voices.Length; i++)
        {
            ref var dv = ref _voices[i];
            if (dv.Source == null || dv.Done) continue;
            var src = dv.Source;
            if (src.IsPaused || (_system.Paused && !src.IgnoreListenerPause)) continue;
            ref var v = ref src.Voices[dv.Slot];
            RenderVoice(ref dv, src, v.Clip!, v.VolumeScale, dv.Slot == 0 && src.Loop, outSpan, frames);
        }
        for (int i = 0; i < outSpan.Length; i++)
        {
            float x = outSpan[i];
            outSpan[i] = x > 1f ? 1f : x < -1f ? -1f : x;
        }
    }

    void RenderVoice(ref DeviceVoice dv, AudioSource src, AudioClip clip, float volumeScale, bool loop, Span<float> output, int frames)
    {
        float gain = dv.Releasing ? 0f : src.EffectiveGain * volumeScale;
        float pan = src.EffectivePan;
        float targetL = gain * MathF.Min(1f, 1f - pan), targetR = gain * MathF.Min(1f, 1f + pan);
        float gl = dv.GainL, gr = dv.GainR;
        // Glide the gain over the buffer so volume and pan changes do not click.
        float dl = (targetL - gl) / frames, dr = (targetR - gr) / frames;
        dv.GainL = targetL;
        dv.GainR = targetR;

        int n = clip.Frames;
        double step = clip.SampleRate / (double)SampleRate * src.Pitch;
        if (!clip.IsLoaded && n > clip.SampleRate)
        {
            // Long synthesised clips (music) are made on a worker so the frame does not wait; the voice keeps
            // time meanwhile and is heard a moment late.
            RequestLoad(clip);
            dv.Cursor += step * frames;
            if (dv.Cursor >= n) { if (loop) dv.Cursor %= n; else dv.Done = true; }
            return;
        }
        var data = clip.Samples;
        int ch = clip.Channels;
        if (n == 0) { dv.Done = true; return; }
        double cur = dv.Cursor;
        for (int f = 0; f < frames; f++)
        {
            gl += dl;
            gr += dr;
            int i0 = (int)cur;
            float t = (float)(cur - i0);
            int i1 = i0 + 1;
            if (i1 >= n) i1 = loop ? 0 : n - 1;
            float l, r;
            if (ch == 1)
            {
                l = r = data[i0] + (data[i1] - data[i0]) * t;
            }
            else
            {
                l = data[i0 * 2] + (data[i1 * 2] - data[i0 * 2]) * t;
                r = data[i0 * 2 + 1] + (data[i1 * 2 + 1] - data[i0 * 2 + 1]) * t;
            }
            output[f * 2] += l * gl;
            output[f * 2 + 1] += r * gr;
            cur += step;
            if (cur >= n)
            {
                if (loop) cur %= n;
                else { dv.Done = true; break; }
            }
        }
        dv.Cursor = cur;
        if (dv.Releasing) dv.Done = true;
    }

    void RequestLoad(AudioClip clip)
    {
        if (!_loading.Add(clip)) return;
        ThreadPool.QueueUserWorkItem(static c => _ = c.Samples, clip, preferLocal: false);
    }

    /// <summary>How far into a clip a newly started voice may be before the device joins it where the engine is,
    /// rather than from its start. The device hears of a start up to a buffer late; skipping that much would
    /// cut the attack off a gunshot.</summary>
    public float LateJoinSeconds { get; set; } = 0.25f;

    /// <summary>
    /// Matches device voices to the engine's: new voices start from the beginning (or at the engine's place when
    /// joined late or seeked), voices that ran to their end play out what the device has left, stopped ones fade
    /// out over one buffer.
    /// </summary>
    void Sync()
    {
        for (int i = 0; i < _voices.Length; i++) _voices[i].Seen = false;
        var sources = _system.Sources;
        for (int s = 0; s < sources.Count; s++)
        {
            var src = sources[s];
            var vs = src.Voices;
            for (int slot = 0; slot < vs.Length; slot++)
            {
                ref var v = ref vs[slot];
                int k = Find(src, slot);
                if (!v.Active || v.Clip == null)
                {
                    if (k < 0 || _voices[k].Serial != v.Serial || _voices[k].Done) continue;
                    if (!v.EndedNaturally) _voices[k].Releasing = true;
                    _voices[k].Seen = true;
                    continue;
                }
                if (k >= 0 && _voices[k].Serial == v.Serial) { _voices[k].Seen = true; continue; }
                if (k < 0) k = FreeSlot();
                if (k < 0) continue; // every device voice busy: this one stays silent
                ref var dv = ref _voices[k];
                bool fresh = dv.Source == null;
                dv.Source = src;
                dv.Slot = slot;
                dv.Serial = v.Serial;
                double at = v.Seeked || v.Time > LateJoinSeconds ? v.Time : 0.0;
                dv.Cursor = Math.Clamp(at * v.Clip.SampleRate, 0, Math.Max(0, v.Clip.Frames - 1));
                dv.Done = false;
                dv.Releasing = false;
                dv.Seen = true;
                if (fresh)
                {
                    // A new voice starts at its level at once: a glide from silence would soften gunshots.
                    float g = src.EffectiveGain * v.VolumeScale, p = src.EffectivePan;
                    dv.GainL = g * MathF.Min(1f, 1f - p);
                    dv.GainR = g * MathF.Min(1f, 1f + p);
                }
            }
        }
        for (int i = 0; i < _voices.Length; i++)
        {
            ref var dv = ref _voices[i];
            if (dv.Seen || dv.Source == null) continue;
            // Its source was switched off or destroyed: fade it like a stop, then let it go.
            if (!dv.Done && !dv.Releasing) { dv.Releasing = true; dv.Seen = true; continue; }
            dv = default;
        }
    }

    int Find(AudioSource src, int slot)
    {
        for (int i = 0; i < _voices.Length; i++)
            if (ReferenceEquals(_voices[i].Source, src) && _voices[i].Slot == slot) return i;
        return -1;
    }

    int FreeSlot()
    {
        for (int i = 0; i < _voices.Length; i++)
            if (_voices[i].Source == null) return i;
        return -1;
    }
}
