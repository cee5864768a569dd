using Korvane.Engine;

namespace Korvane.Game.Player;

/// <summary>One kind of ground and the steps it sounds like.</summary>
[Serializable]
public sealed class TextureType
{
    public string name = "";
    public Texture?[] textures = Array.Empty<Texture?>();
    public AudioClip[] footstepSounds = Array.Empty<AudioClip>();
}

/// <summary>The footstep data asset.</summary>
[Serializable]
public sealed class FootsetpData
{
    public TextureType[] textureTypes = Array.Empty<TextureType>();
}

/// <summary>Step sounds, called by the walk and run clips on each foot contact; at most one per 0.15 s.</summary>
public class FootstepSounds : Behaviour
{
    public int footstepLayers = 1 << Layers.Default;
    public AudioSource? audioSource;
    public FootsetpData? footsetpData;
    public float elapsedTime;
    public bool canBePlayed = true;

    public void PlayFootstepSound()
    {
        if (!canBePlayed) return;
        // The pause runs down in the frame step: no routine per footstep.
        canBePlayed = false;
        elapsedTime = 0.15f;
        var physics = Engine?.GetSystem<PhysicsWorld>();
        if (physics == null) return;
        var up = Transform.Up;
        if (!physics.RayCast(Transform.Position + up, -up, out var hit, 1.3f, footstepLayers, TriggerQuery.Ignore)) return;
        if (hit.SceneObject.GetComponent<MeshRenderer>() == null) return;
        var types = footsetpData?.textureTypes;
        if (types == null || types.Length == 0) return;
        var clips = types[0].footstepSounds;
        if (clips.Length == 0 || audioSource == null) return;
        audioSource.Clip = clips[Random.Range(0, clips.Length)];
        audioSource.Pitch = Random.Range(0.9f, 1.0f);
        audioSource.Play();
    }

    protected override void OnFrame()
    {
        if (canBePlayed) return;
        elapsedTime -= Time.Delta;
        if (elapsedTime < 0f) canBePlayed = true;
    }
}
