using Korvane.Engine;

namespace Korvane.Game.Common;

/// <summary>One named sound of a scene's sound manager.</summary>
[Serializable]
public sealed class sound
{
    public string name = "";
    public float blend;
    public AudioClip? clip;
    public float volume = 1f;
    public float pitch = 1f;
    public bool loop;
    public AudioSource? source;
}

/// <summary>
/// The family of per-scene sound managers: each owns its scene's named sounds and plays and stops them by
/// name for everyone else through its published instance.
/// </summary>
public abstract class SoundManagerFamily<T> : Behaviour where T : SoundManagerFamily<T>
{
    /// <summary>This scene's manager of the kind, in the running engine.</summary>
    public static T? mee { get => Published<T>.Value; set => Published<T>.Value = value; }
    public List<sound> sounds = new();
    public AudioMixerGroup? Master;

    protected override void OnCreated()
    {
        Published<T>.Publish(Engine!, (T)this);
        foreach (var s in sounds)
        {
            var src = SceneObject.AddComponent(new AudioSource());
            src.Clip = s.clip;
            src.Volume = s.volume;
            src.Pitch = s.pitch;
            src.Loop = s.loop;
            src.SpatialBlend = s.blend;
            src.Output = Master;
            s.source = src;
        }
    }

    protected override void OnDestroyed()
    {
        // A manager that went with its scene must not take calls meant for the next one.
        if (Engine != null) Published<T>.Withdraw(Engine, (T)this);
    }

    protected sound? Find(string name)
    {
        for (int i = 0; i < sounds.Count; i++)
            if (sounds[i].name == name) return sounds[i];
        return null;
    }

    public virtual void play(string name)
    {
        var s = Find(name);
        if (s == null)
        {
            Log.Error("Check the Sound");
            return;
        }
        s.source?.Play();
    }

    public void Stop(string name)
    {
        var s = Find(name);
        if (s?.source != null) s.source.Enabled = false;
    }
}

public class SoundManager : SoundManagerFamily<SoundManager> { }
public class SoundManager_in_LevelSelection : SoundManagerFamily<SoundManager_in_LevelSelection> { }
public class Sound_manager_in_CC : SoundManagerFamily<Sound_manager_in_CC> { }
public class soundManager_in_gunSelection : SoundManagerFamily<soundManager_in_gunSelection> { }

/// <summary>The city's sound manager: random music at start, and sounds carried to a place in the world.</summary>
public class soundmanager_in_game : SoundManagerFamily<soundmanager_in_game>
{
    public SceneObject? Prop_Pole_sound_object, Prop_Trash_sound_object;
    public SceneObject? Char_sound_scream_2, Char_sound_Scream_1;
    public SceneObject? char_Sound_die, Watchout_Sound, Car_horn_sound;
    public List<SceneObject> allObjects = new();

    static readonly string[] MusicNames = { "Music1", "Music2", "Music3" };

    protected override void OnCreated()
    {
        base.OnCreated();
        Play_Random_Music();
    }

    public override void play(string name)
    {
        var s = Find(name);
        if (s == null)
        {
            Log.Error("Check the Sound");
            return;
        }
        s.source?.Play();
        // A sound silenced by Stop plays again.
        if (s.source != null) s.source.Enabled = true;
    }

    public void Play_Random_Music() => play(MusicNames[Random.Range(0, MusicNames.Length)]);

    public static void play_Car_horn_at(Transform Carposition)
    {
        var horn = mee?.Car_horn_sound;
        if (horn == null) return;
        if (horn.Transform.Parent != Carposition)
        {
            horn.Transform.Position = Carposition.Position;
            horn.Transform.SetParent(Carposition);
        }
        horn.GetComponent<AudioSource>()?.Play();
    }

    public static void play_die_sound_At(Transform position) => PlayAt(mee?.char_Sound_die, position);
    public static void play_WatchOut_sound(Transform position) => PlayAt(mee?.Watchout_Sound, position);

    public static void play_character_sound_at(int type, Transform Character) =>
        PlayAt(type switch { 1 => mee?.Char_sound_scream_2, 2 => mee?.Char_sound_Scream_1, _ => null }, Character);

    public static void play_Prop_Sound_At(int type, Transform target_position) =>
        PlayAt(type switch { 1 => mee?.Prop_Pole_sound_object, 2 => mee?.Prop_Trash_sound_object, _ => null }, target_position);

    /// <summary>Moves a sound object to a place and re-activates it, which restarts its sound.</summary>
    static void PlayAt(SceneObject? obj, Transform place)
    {
        if (obj == null) return;
        obj.SetActive(false);
        if (obj.Transform.Parent != place)
        {
            obj.Transform.Position = place.Position;
            obj.Transform.SetParent(place);
        }
        obj.SetActive(true);
    }
}
