/*
 * Plays the city's sounds in two ways: by name through the base class's Find, and by carrying a
 * scene object that holds a sound to a place in the world. OnCreated starts one music track by
 * name. The static methods reach the instance through mee and stay silent when it or the sound
 * object is missing. Each sound object is a single shared one, so playing it at a second place
 * takes it away from the first.
 */
using Korvane.Engine;

namespace Korvane.Game.Common;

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

    /// <summary>
    /// Relies on Random.Range leaving out its upper bound: with three names the index has to stay
    /// within 0 to 2.
    /// </summary>
    public void Play_Random_Music() => play(MusicNames[Random.Range(0, MusicNames.Length)]);

    public static void play_Car_horn_at(Transform Carposition)
    {
        var horn = mee?.Car_horn_sound;
        if (horn == null) return;
        // Once parented, the horn travels with the car, so a repeated honk from the same car needs
        // no move.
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
        // The object may still be active from the last call, and then SetActive(true) alone would
        // change nothing.
        obj.SetActive(false);
        if (obj.Transform.Parent != place)
        {
            obj.Transform.Position = place.Position;
            obj.Transform.SetParent(place);
        }
        obj.SetActive(true);
    }
}
