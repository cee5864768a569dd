namespace Korvane.Engine;

/// <summary>
/// A sound: PCM float samples in -1..1, interleaved by channel, at a sample rate. The samples may be made on
/// first use (synthesised clips); the length is known up front, so the engine's playing state never needs them.
/// </summary>
public sealed class AudioClip
{
    float[]? _samples;
    Func<float[]>? _make;
    readonly object _gate = new();

    public string Name { get; }
    public int SampleRate { get; }
    public int Channels { get; }
    /// <summary>Sample frames (one sample per channel each).</summary>
    public int Frames { get; }
    /// <summary>Seconds at pitch 1.</summary>
    public float Length => (float)(Frames / (double)SampleRate);
    public double LengthD => Frames / (double)SampleRate;

    public AudioClip(string name, float[] samples, int sampleRate, int channels = 1)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        if (channels is < 1 or > 2) throw new ArgumentOutOfRangeException(nameof(channels), "Mono or stereo.");
        Name = name;
        SampleRate = sampleRate;
        Channels = channels;
        Frames = samples.Length / channels;
        _samples = samples;
    }

    /// <summary>A clip whose samples are made by <paramref name="make"/> the first time they are read.</summary>
    public AudioClip(string name, int frames, int sampleRate, int channels, Func<float[]> make)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        if (channels is < 1 or > 2) throw new ArgumentOutOfRangeException(nameof(channels), "Mono or stereo.");
        Name = name;
        SampleRate = sampleRate;
        Channels = channels;
        Frames = Math.Max(0, frames);
        _make = make;
    }

    public bool IsLoaded => Volatile.Read(ref _samples) != null;

    /// <summary>The samples (made now if the clip is synthesised and not made yet). Length is Frames × Channels.</summary>
    public float[] Samples
    {
        get
        {
            var s = Volatile.Read(ref _samples);
            if (s != null) return s;
            lock (_gate)
            {
                if (_samples != null) return _samples;
                var made = _make!();
                if (made.Length != Frames * Channels)
                    Array.Resize(ref made, Frames * Channels); // a generator that miscounts must not read past the end
                _make = null;
                Volatile.Write(ref _samples, made);
                return made;
            }
        }
    }

    public override string ToString() => $"{Name} ({Length:0.###} s, {SampleRate} Hz, {Channels} ch)";
}
