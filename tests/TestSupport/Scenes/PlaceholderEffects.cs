/*
 * Adds a burning barrel, a car with a looping engine sound and a repeating explosion to a scene.
 * AddTo first makes sure the effects and sounds are registered, because the loads after it depend
 * on them. ExplosionOnKey then prepares its listener and sound source on the first frame, and on
 * later frames waits for the key or its timer before setting off effect, sound and scorch mark
 * together.
 */
using System.Numerics;
using Korvane.Content.Audio;
using Korvane.Content.Effects;
using Korvane.Engine;

namespace Korvane.TestSupport.Scenes;

/// <summary>Effects and sound in the placeholder square: a burning barrel, an idling car, and an explosion on E (and every few seconds).</summary>
public static class PlaceholderEffects
{
    public static void AddTo(Scene scene)
    {
        var store = scene.Engine.Resources;
        // One known key stands for the whole set, so content that is already registered is not
        // registered again.
        if (!store.Contains(KorvaneEffects.Explosion)) KorvaneEffects.Register(store);
        if (!store.Contains(SoundBank.Prefix + SoundBank.EngineLoop)) SoundBank.Register(store);

        var barrel = new SceneObject("Burning barrel");
        barrel.Transform.Position = new Vector3(5f, 0.6f, 2f);
        barrel.Transform.LocalScale = new Vector3(0.8f, 1.1f, 0.8f);
        barrel.AddComponent(new MeshRenderer(Mesh.Cylinder, new Material("Barrel", new Color(0.35f, 0.3f, 0.25f))));
        scene.Add(barrel);
        var fire = store.Load(KorvaneEffects.Fire)!.Build();
        // Added as its own object, so the barrel's uneven scale does not stretch the flames, but
        // moving the barrel means moving this too.
        fire.Transform.Position = new Vector3(5f, 1.7f, 2f);
        scene.Add(fire);

        var car = new SceneObject("Idling car");
        car.Transform.Position = new Vector3(-5f, 0.8f, -3f);
        car.Transform.LocalScale = new Vector3(2f, 1.2f, 4.2f);
        car.AddComponent(new MeshRenderer(Mesh.Box, new Material("Car paint", new Color(0.75f, 0.12f, 0.1f))));
        car.AddComponent(new AudioSource
        {
            Clip = store.LoadAsset<AudioClip>(SoundBank.Prefix + SoundBank.EngineLoop),
            Loop = true, SpatialBlend = 1f, MinDistance = 3f, Volume = 0.7f, PlayOnEnable = true,
        });
        scene.Add(car);

        var demo = new SceneObject("Effects demo");
        demo.AddComponent(new ExplosionOnKey { At = new Vector3(0f, 0.5f, -6f) });
        scene.Add(demo);
    }
}

/// <summary>Sets off an explosion (effect, sound, scorch mark) when E is pressed, and every few seconds by itself.</summary>
public sealed class ExplosionOnKey : Behaviour
{
    public Vector3 At;
    public float Every = 4f;
    public Key Key = Key.E;
    /// <summary>
    /// Time of the next automatic blast: the first comes at one second.
    /// </summary>
    float _next = 1f;
    AudioSource? _boom;
    RenderWorld? _render;

    static readonly DecalStyle Scorch = new()
    {
        Name = "Scorch", Size = new Vector2(3.5f, 3.5f), MinSizeFraction = 0.8f, Color = new Color(0.05f, 0.05f, 0.05f, 0.8f),
        Texture = EffectTextures.Splat, Lifetime = 6f, FadeTime = 2f,
    };

    protected override void OnFirstFrame()
    {
        var engine = Engine!;
        _render = engine.GetOrAddSystem<RenderWorld>();
        // Sound is heard from the main camera.
        var cam = _render.MainCamera;
        // Keeps a listener the camera already has, and does nothing without a main camera.
        if (cam != null && cam.GetComponent<AudioListener>() == null) cam.SceneObject.AddComponent<AudioListener>();
        _boom = SceneObject.AddComponent(new AudioSource
        {
            Clip = engine.Resources.LoadAsset<AudioClip>(SoundBank.Prefix + SoundBank.Explosion), SpatialBlend = 0.6f, MinDistance = 10f,
        });
        // The sound source is on this object, so moving it here makes the blast heard from where
        // it is seen.
        Transform.Position = At;
    }

    protected override void OnFrame()
    {
        _render?.DrawText("E: explosion", new Vector2(26, 92), 20, new Color(1f, 0.85f, 0.5f));
        bool pressed = Input.Keyboard.WasPressed(Key);
        // A key press also restarts the wait: pressed at 3 s with Every at 4, the next automatic
        // blast comes at 7 s.
        if (!pressed && Time.Time < _next) return;
        _next = Time.Time + Every;
        var engine = Engine!;
        var boom = engine.InstantiateResource(KorvaneEffects.Explosion, At, Quaternion.Identity);
        // Removal waits for the child emitters too, so no part of the effect is cut short.
        if (boom != null) engine.Destroy(boom, boom.GetComponent<ParticleEmitter>()!.TotalDurationWithChildren);
        _boom?.Play();
        engine.GetOrAddSystem<DecalSystem>().Place(new Vector3(At.X, 0.16f, At.Z), Vector3.UnitY, Scorch);
    }
}
