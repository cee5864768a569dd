/*
 * Exercises the hero's camera (pitch limits, crouch pivot, wall avoidance, recoil roll) and the
 * in-game sounds (named, positional, music and pain). Each test builds a HeroWorld, which loads a
 * flat lot with the full rig and lets it settle, then feeds input or calls a component and steps
 * frames by hand. Results are read from the live transforms and audio sources, so a check has to
 * come after the frame that applies the change.
 */
using System.Numerics;
using Korvane.Engine;
using Xunit;

namespace Korvane.Game.Tests.Player;

public class CameraAndSoundTests
{
    [Fact]
    public void Pitch_stops_at_the_standing_and_crouching_limits()
    {
        using var w = new HeroWorld();
        var cam = w.Rig.Camera;
        var mouse = w.Engine.Input.Mouse;
        mouse.AddDelta(new Vector2(0, -5000)); // look far up: the wanted pitch goes negative
        w.Step();
        // The mouse delta is far larger than the range, so the result is the limit itself and does
        // not depend on sensitivity.
        Assert.Equal(-30f, cam.WantedPitch);
        mouse.AddDelta(new Vector2(0, 5000));
        w.Step();
        Assert.Equal(70f, cam.WantedPitch);
        // Crouching while looking down at 70: the next frame clamps to 55.
        w.Press(Key.C);
        w.Step();
        Assert.Equal(55f, cam.WantedPitch);
    }

    [Fact]
    public void Crouch_then_stand_quickly_puts_the_pivot_back_exactly()
    {
        using var w = new HeroWorld();
        var pivot = w.Rig.Camera.pivot!;
        var start = pivot.LocalPosition;
        w.Press(Key.C);
        w.Step(3);
        // Three frames are enough to move the pivot but not to finish the crouch, so standing up
        // starts from a half-way position.
        Assert.NotEqual(start, pivot.LocalPosition);
        w.Press(Key.C);
        w.Step(200);
        // Compared exactly, without a tolerance: any leftover offset would add up over repeated
        // crouches.
        Assert.Equal(start, pivot.LocalPosition);
    }

    [Fact]
    public void A_wall_behind_the_hero_pulls_the_camera_in_the_same_frame_and_it_glides_back()
    {
        SceneObject? wall = null;
        using var w = new HeroWorld(extra: scene =>
        {
            wall = new SceneObject("Wall") { Tag = "Building" };
            // The wall is 0.4 deep and centred at z -1.6, so its near face lies at -1.4, well
            // inside the camera's free distance of 3.2.
            wall.Transform.Position = new Vector3(0, 2, -1.6f);
            wall.AddComponent(new BoxCollider(new Vector3(8, 6, 0.4f)));
            scene.Add(wall);
        });
        var cam = w.Rig.Camera;
        var container = cam.cameraContainer!;
        var pivot = cam.pivot!;
        float free = 3.2f;
        float d = Vector3.Distance(container.Position, pivot.Position);
        // No extra step is taken before measuring: the settling frames in HeroWorld already ran
        // with the wall in place.
        Assert.InRange(d, 0.5f, 1.6f);
        // The camera sits on the near side of the wall.
        Assert.True(container.Position.Z > -1.4f);

        w.Engine.Destroy(wall);
        w.Step();
        float d1 = Vector3.Distance(container.Position, pivot.Position);
        // One frame after the wall is gone the camera has moved only part of the way; the 60
        // frames that follow bring it back to about 3.2.
        Assert.True(d1 > d, "the camera starts to move back");
        w.Step(60);
        Assert.InRange(Vector3.Distance(container.Position, pivot.Position), free - 0.05f, free + 0.15f);
    }

    [Fact]
    public void Recoil_rolls_the_camera_by_the_shake_force_about_four_times_in_ten_to_the_plus_side()
    {
        using var w = new HeroWorld();
        var gunObj = new SceneObject("Gun");
        // A magazine of 1000 outlasts the 400 shots, so no shot is lost to an empty gun.
        var gun = gunObj.AddComponent(new PlayerWeapon { CameraShakeForce = 2f, BulletsInMag = 1000, MagCapacity = 1000 });
        w.Engine.Spawn(gunObj);
        w.Step();
        w.Player.CurrentWeaponBehaviour = gun;
        var camT = w.Rig.Camera.cameraTransform!;
        int plus = 0, shots = 400;
        for (int i = 0; i < shots; i++)
        {
            w.Player.Shoot();
            float z = camT.LocalEulerAngles.Z;
            // Euler angles read from 0 to 360, so a roll to the minus side is brought back below
            // zero: 358 becomes -2.
            float roll = z > 180 ? z - 360 : z;
            // The shake-back routine takes its first small step as soon as it starts.
            Assert.InRange(MathF.Abs(roll), 1.85f, 2.0f);
            if (roll > 0) plus++;
        }
        // The band is 128 to 192 plus-side shots out of 400, wide enough for chance around the
        // expected 160.
        Assert.InRange(plus / (float)shots, 0.32f, 0.48f);
        w.Step(240);
        float rest = camT.LocalEulerAngles.Z;
        // A tiny negative roll reads as just under 360, so both ends of the circle count as rest.
        Assert.True(rest < 0.01f || rest > 359.99f, $"rest roll {rest}, euler {camT.LocalEulerAngles}");
    }

    [Fact]
    public void Sound_manager_plays_by_name_restarts_after_stop_and_logs_unknown_names()
    {
        using var w = new HeroWorld();
        var sm = soundmanager_in_game.mee!;
        var beep = sm.sounds.Find(s => s.name == "Beep")!.source!;
        sm.play("Beep");
        // A sound asked for between frames may still be waiting to start, so pending counts as
        // playing until the next step.
        Assert.True(beep.IsPlaying || beep.IsPlayPending);
        sm.Stop("Beep");
        Assert.False(beep.Enabled);
        sm.play("Beep");
        Assert.True(beep.Enabled);
        w.Step();
        Assert.True(beep.IsPlaying);

        // Errors are counted from here, so lines logged earlier do not affect the checks.
        int errors = w.Engine.Log.ErrorCount;
        sm.play("beep"); // names are case-sensitive
        Assert.Equal(errors + 1, w.Engine.Log.ErrorCount);
        Assert.Equal("Check the Sound", w.Engine.Log.Lines[^1].Text);
        sm.Stop("nothing"); // ignored without a log
        Assert.Equal(errors + 1, w.Engine.Log.ErrorCount);
    }

    [Fact]
    public void Positional_sound_moves_to_its_place_and_restarts_there()
    {
        using var w = new HeroWorld();
        var sm = soundmanager_in_game.mee!;
        var a = new SceneObject("A"); a.Transform.Position = new Vector3(5, 0, 5);
        var b = new SceneObject("B"); b.Transform.Position = new Vector3(-5, 0, 9);
        w.Engine.Spawn(a); w.Engine.Spawn(b);
        w.Step();
        soundmanager_in_game.play_die_sound_At(a.Transform);
        var die = sm.char_Sound_die!;
        Assert.Same(a.Transform, die.Transform.Parent);
        Assert.True(die.ActiveSelf);
        soundmanager_in_game.play_die_sound_At(b.Transform);
        Assert.Same(b.Transform, die.Transform.Parent);
        // The sound object becomes a child of the new place with no offset left over from the old
        // one, so the world positions match.
        Assert.Equal(b.Transform.Position, die.Transform.Position);
        soundmanager_in_game.play_character_sound_at(3, a.Transform); // other types do nothing
    }

    [Fact]
    public void Random_music_picks_each_of_the_three_over_many_starts()
    {
        var seen = new HashSet<string>();
        for (int seed = 0; seed < 30 && seen.Count < 3; seed++)
        {
            using var w = new HeroWorld();
            // HeroWorld starts from the same default seed each time, so the generator is reseeded
            // and the lot loaded again to let the music pick depend on this seed.
            w.Engine.Random.Reseed(seed);
            w.Engine.LoadScene("Lot");
            w.Step();
            foreach (var s in soundmanager_in_game.mee!.sounds)
                if (s.name.StartsWith("Music") && s.source != null && (s.source.IsPlaying || s.source.IsPlayPending)) seen.Add(s.name);
        }
        // A HashSet promises no order, so the names are sorted before comparing.
        Assert.Equal(new[] { "Music1", "Music2", "Music3" }, seen.OrderBy(x => x));
    }

    [Fact]
    public void A_hit_makes_the_hero_grunt_once_while_the_grunt_plays()
    {
        using var w = new HeroWorld();
        var hp = w.Player.GetComponent<PlayerHP>()!;
        var pain = hp.painSource;
        Assert.NotNull(pain);
        Assert.Equal("pain", pain!.Clip!.Name);
        // The source must be silent beforehand, otherwise the check after the damage would prove
        // nothing.
        Assert.False(pain.IsPlaying || pain.IsPlayPending);
        hp.ApplyDamage(5f);
        w.Step();
        Assert.True(pain.IsPlaying);
        Assert.Equal(95f, hp.HP);
    }
}
