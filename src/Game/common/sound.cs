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
