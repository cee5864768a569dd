/*
 * Puts one randomly picked song on the club's speakers at the first frame and plays guests' voice
 * lines on request. The instance is published on creation and withdrawn on destruction, so the
 * static play methods reach its voice objects through mee. With no club manager published they
 * pass null on and PlayAt stays silent.
 */
using Korvane.Engine;

namespace Korvane.Game.Missions;

/// <summary>The club's sounds: one of three songs on every speaker, and the guests' voice lines played where they stand.</summary>
public class Soundmanager_in_club : Behaviour
{
    public AudioSource[] Speakers = Array.Empty<AudioSource>();
    public AudioClip?[] ClubMusic = Array.Empty<AudioClip?>();
    public SceneObject? male_character_Hello, Fiu_Fiu_sound, Coward_Man, WrongHouseSound;
    public SceneObject? female_compalining1, female_compalining2, female_compalining3, female_compalining4;

    public static Soundmanager_in_club? mee => Published<Soundmanager_in_club>.Value;

    protected override void OnCreated() => Published<Soundmanager_in_club>.Publish(Engine!, this);
    protected override void OnDestroyed() => Published<Soundmanager_in_club>.Withdraw(Engine!, this);

    protected override void OnFirstFrame() => Play_Random_Music_inclub();

    public void Play_Random_Music_inclub()
    {
        // Checked before the draw, because the index below can reach 2; a shorter list leaves the
        // speakers untouched.
        if (ClubMusic.Length < 3)
        {
            Log.Error("Soundmanager_in_club: the club needs three songs.");
            return;
        }
        // Drawn once outside the loop so the speakers share one song; a draw of 1, 2 or 3 becomes
        // index 0, 1 or 2.
        var clip = ClubMusic[Random.Range(1, 4) - 1];
        foreach (var s in Speakers)
        {
            if (s == null) continue;
            s.Clip = clip;
            s.Play();
        }
    }

    public static void play_Male_Hello_sound_At(Transform position) => PlayAt(mee?.male_character_Hello, position);
    public static void play_Male_FiuFiu_sound_At(Transform position) => PlayAt(mee?.Fiu_Fiu_sound, position);
    public static void play_Male_Coward_sound_At(Transform position) => PlayAt(mee?.Coward_Man, position);
    public static void play_Male_WrongHouse_sound_At(Transform position) => PlayAt(mee?.WrongHouseSound, position);
    public static void play_femaleComplaining1_sound_At(Transform position) => PlayAt(mee?.female_compalining1, position);
    public static void play_femaleComplaining2_sound_At(Transform position) => PlayAt(mee?.female_compalining2, position);
    public static void play_femaleComplaining3_sound_At(Transform position) => PlayAt(mee?.female_compalining3, position);
    public static void play_femaleComplaining4_sound_At(Transform position) => PlayAt(mee?.female_compalining4, position);

    /// <summary>One voice object per line: re-activating it restarts its sound; it follows the guest it last played for.</summary>
    static void PlayAt(SceneObject? voice, Transform position)
    {
        if (voice == null) return;
        // Switched off first, so that the activation at the end is a real change even while the
        // line is still sounding.
        voice.SetActive(false);
        // A voice already attached to this guest moves along with it, so only a change of guest
        // needs placing and re-parenting.
        if (voice.Transform.Parent != position)
        {
            voice.Transform.Position = position.Position;
            voice.Transform.SetParent(position);
        }
        voice.SetActive(true);
    }
}
