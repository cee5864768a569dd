namespace Korvane.Engine;

/// <summary>
/// A bus that sources output to. Its volume is in decibels (0 dB = unchanged); a group's gain is its own times
/// its parent's, up to the mixer's master group.
/// </summary>
public sealed class AudioMixerGroup
{
    float _volumeDb;

    public string Name { get; }
    public AudioMixer Mixer { get; }
    public AudioMixerGroup? Parent { get; }

    internal AudioMixerGroup(AudioMixer mixer, string name, AudioMixerGroup? parent)
    {
        Mixer = mixer;
        Name = name;
        Parent = parent;
    }

    /// <summary>Decibels, held to <see cref="AudioMixer.MinDecibels"/>..<see cref="AudioMixer.MaxDecibels"/>.</summary>
    public float VolumeDb
    {
        get => _volumeDb;
        set => _volumeDb = AudioMixer.ClampDb(value);
    }

    /// <summary>Linear gain of this group and all its parents.</summary>
    public float Gain
    {
        get
        {
            float g = 1f;
            for (var x = this; x != null; x = x.Parent) g *= AudioMixer.DbToGain(x._volumeDb);
            return g;
        }
    }

    public override string ToString() => $"{Mixer.Name}/{Name}";
}

/// <summary>
/// A tree of groups with named decibel parameters ("MusicVol") that set group volumes. Parameters are how
/// game code turns a slider into a level: <c>SetFloat("MusicVol", 20 * log10(v))</c>.
/// </summary>
public sealed class AudioMixer
{
    /// <summary>At or below this the group is silent.</summary>
    public const float MinDecibels = -80f;
    public const float MaxDecibels = 20f;

    readonly List<AudioMixerGroup> _groups = new();
    readonly Dictionary<string, AudioMixerGroup> _parameters = new(StringComparer.Ordinal);

    public string Name { get; }
    public AudioMixerGroup Master { get; }
    public IReadOnlyList<AudioMixerGroup> Groups => _groups;

    public AudioMixer(string name = "Mixer")
    {
        Name = name;
        Master = new AudioMixerGroup(this, "Master", null);
        _groups.Add(Master);
    }

    /// <summary>Adds a group under a parent (the master when none is given).</summary>
    public AudioMixerGroup AddGroup(string name, AudioMixerGroup? parent = null)
    {
        if (parent != null && parent.Mixer != this) throw new ArgumentException("The parent group belongs to another mixer.", nameof(parent));
        var g = new AudioMixerGroup(this, name, parent ?? Master);
        _groups.Add(g);
        return g;
    }

    /// <summary>The first group with the name, or null.</summary>
    public AudioMixerGroup? FindGroup(string name)
    {
        for (int i = 0; i < _groups.Count; i++)
            if (_groups[i].Name == name) return _groups[i];
        return null;
    }

    /// <summary>Makes a group's volume settable under a parameter name.</summary>
    public void ExposeVolume(string parameter, AudioMixerGroup group)
    {
        if (group.Mixer != this) throw new ArgumentException("The group belongs to another mixer.", nameof(group));
        _parameters[parameter] = group;
    }

    public IEnumerable<string> Parameters => _parameters.Keys;

    /// <summary>Sets a parameter in decibels; false when there is no such parameter or the value is not a number.
    /// Minus infinity (a slider at 0) is silence.</summary>
    public bool SetFloat(string parameter, float decibels)
    {
        if (float.IsNaN(decibels) || !_parameters.TryGetValue(parameter, out var g)) return false;
        g.VolumeDb = decibels;
        return true;
    }

    public bool GetFloat(string parameter, out float decibels)
    {
        if (_parameters.TryGetValue(parameter, out var g)) { decibels = g.VolumeDb; return true; }
        decibels = 0f;
        return false;
    }

    public static float ClampDb(float db) => float.IsNaN(db) ? 0f : Math.Clamp(db, MinDecibels, MaxDecibels);

    /// <summary>Linear gain of a decibel level; 0 at or below <see cref="MinDecibels"/>.</summary>
    public static float DbToGain(float db) => db <= MinDecibels ? 0f : MathF.Pow(10f, db / 20f);

    /// <summary>Decibels of a linear gain; <see cref="MinDecibels"/> for 0 or less.</summary>
    public static float GainToDb(float gain) => gain <= 0f ? MinDecibels : ClampDb(20f * MathF.Log10(gain));
}
