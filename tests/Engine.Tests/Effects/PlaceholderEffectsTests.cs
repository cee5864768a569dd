/*
 * Runs a whole registered scene headless and follows its fire, sounds and explosions. It checks
 * the idle state first, then silences the automatic explosions, presses E and traces the new
 * explosion through particles, sound and decal until its object is gone.
 */
using Korvane.Content;
using Korvane.Content.Scenes;
using Korvane.Engine;
using Korvane.TestSupport;
using Korvane.TestSupport.Characters;
using Korvane.TestSupport.Scenes;
using Xunit;

namespace Korvane.Engine.Tests.Effects;

public class PlaceholderEffectsTests
{
    [Fact]
    public void The_square_burns_idles_and_explodes_on_E()
    {
        var engine = new GameEngine();
        var host = new HeadlessHost(engine, 1f / 60f);
        TestScenes.Register(engine);
        engine.LoadScene(TestScenes.Placeholder);
        host.Step(30);

        var effects = engine.GetSystem<EffectsSystem>()!;
        var audio = engine.GetSystem<AudioSystem>()!;
        Assert.NotNull(audio.Listener); // put on the main camera
        Assert.Contains(audio.Sources, s => s.Loop && s.IsPlaying && s.Clip!.Name == "engine_loop");
        int fireOnly = effects.ParticleCount;
        Assert.True(fireOnly > 5);

        var demo = engine.FindComponent<ExplosionOnKey>()!;
        demo.Every = 1000f; // only the key from now on
        host.Step(300); // the first automatic one has come and gone
        // Taken right before the key press, so explosions still in the scene do not upset the
        // check for exactly one more.
        int before = engine.FindAllWithTag(SceneObject.Untagged).Count(o => o.Name == "Explosion");

        engine.Input.Keyboard.Set(Key.E, true);
        host.Step();
        // Released after one frame, so the key gives a single press.
        engine.Input.Keyboard.Set(Key.E, false);
        host.Step();
        Assert.Equal(before + 1, engine.FindAllWithTag(SceneObject.Untagged).Count(o => o.Name == "Explosion"));
        Assert.True(effects.ParticleCount > fireOnly + 50);
        Assert.Contains(audio.Sources, s => s.Clip?.Name == "explosion" && s.IsPlaying);
        Assert.True(engine.GetSystem<DecalSystem>()!.LiveCount >= 1);

        // 600 frames are 10 s, far less than the 1000 s now set between automatic explosions, so
        // no new one can appear meanwhile.
        host.Step(600); // the explosion object is destroyed once its effect is over
        Assert.Equal(0, engine.FindAllWithTag(SceneObject.Untagged).Count(o => o.Name == "Explosion"));
        Assert.Equal(0, engine.Log.ErrorCount);
    }
}
