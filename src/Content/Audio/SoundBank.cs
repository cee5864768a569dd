using Korvane.Engine;

namespace Korvane.Content.Audio;

/// <summary>
/// The game's clips, synthesised in code at 22050 Hz mono. Each clip is made the first time its samples are
/// read (a sound device plays it), then kept for the life of the process; the engine's playing state needs only
/// the lengths, so headless runs never make them. Registered in the resource store as "Audio/&lt;name&gt;".
/// </summary>
public static class SoundBank
{
    public const int SampleRate = 22050;
    public const string Prefix = "Audio/";

    public const string Gunshot = "gunshot", EmptyClick = "empty_click", Explosion = "explosion", EngineLoop = "engine_loop",
        Horn = "horn", Beep = "beep", Cash = "cash", Click = "click", Whistle = "whistle", Scream = "scream",
        CrowdTalk = "crowd_talk", Footstep = "footstep", Pain = "pain", FireLoop = "fire_loop", RotorLoop = "rotor_loop", Music1 = "music1", Music2 = "music2", Music3 = "music3";

    static readonly (string name, float seconds, Func<int, int, float[]> make)[] Effects =
    {
        (Gunshot, 0.45f, SoundEffects.Gunshot),
        (EmptyClick, 0.08f, SoundEffects.EmptyClick),
        (Explosion, 2.2f, SoundEffects.Explosion),
        (EngineLoop, 1f, SoundEffects.EngineLoop),
        (Horn, 0.7f, SoundEffects.Horn),
        (Beep, 0.15f, SoundEffects.Beep),
        (Cash, 0.7f, SoundEffects.Cash),
        (Click, 0.05f, SoundEffects.Click),
        (Whistle, 0.9f, SoundEffects.Whistle),
        (Scream, 1.2f, SoundEffects.Scream),
        (CrowdTalk, 3f, SoundEffects.CrowdTalk),
        (Footstep, 0.16f, SoundEffects.Footstep),
        (Pain, 0.35f, SoundEffects.Pain),
        (FireLoop, 2f, SoundEffects.FireLoop),
        (RotorLoop, 1.2f, SoundEffects.RotorLoop),
    };

    static readonly Music.Song[] Songs = { Music.Chase, Music.Cruise, Music.Standoff };

    static readonly Lazy<Dictionary<string, AudioClip>> Clips = new(Build);

    static Dictionary<string, AudioClip> Build()
    {
        var d = new Dictionary<string, AudioClip>(StringComparer.Ordinal);
        foreach (var (name, seconds, make) in Effects)
        {
            int frames = (int)MathF.Round(seconds * SampleRate);
            d[name] = new AudioClip(name, frames, SampleRate, 1, () => make(SampleRate, frames));
        }
        foreach (var song in Songs)
        {
            var s = song;
            d[s.Name] = new AudioClip(s.Name, s.Frames(SampleRate), SampleRate, 1, () => Music.Render(s, SampleRate));
        }
        return d;
    }

    /// <summary>Every clip name, in a fixed order.</summary>
    public static IReadOnlyList<string> Names { get; } = Effects.Select(e => e.name).Concat(Songs.Select(s => s.Name)).ToArray();

    /// <summary>The shared clip of a name, or null.</summary>
    public static AudioClip? Get(string name) => Clips.Value.TryGetValue(name, out var c) ? c : null;

    /// <summary>Puts every clip in the resource store under "Audio/&lt;name&gt;".</summary>
    public static void Register(ResourceStore store)
    {
        foreach (var (name, clip) in Clips.Value) store.RegisterAsset(Prefix + name, clip);
    }

    /// <summary>Makes a clip's samples afresh, bypassing the cache (for timing and checks).</summary>
    public static float[] Synthesize(string name)
    {
        foreach (var (n, seconds, make) in Effects)
            if (n == name) return make(SampleRate, (int)MathF.Round(seconds * SampleRate));
        foreach (var song in Songs)
            if (song.Name == name) return Music.Render(song, SampleRate);
        throw new ArgumentException($"No clip named '{name}'.", nameof(name));
    }

    /// <summary>Makes every clip now (on a loading screen or a worker thread) so the first play does not wait.</summary>
    public static void MakeAll()
    {
        foreach (var clip in Clips.Value.Values) _ = clip.Samples;
    }
}
