using Korvane.Engine;

namespace Korvane.Game.Common;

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
