/*
 * Covers the desktop settings from the file to their effect in the game. The file tests write and
 * read in a temporary folder and count error lines in a log. The others change the static
 * DesktopSettings.Current and watch a HeroWorld: volumes and the focus pause are passed on by
 * Apply, while mouse look, field of view and camera shake are expected to follow the current
 * values without it.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.TestSupport;
using Korvane.Game.Tests.Player;
using Xunit;

namespace Korvane.Game.Tests.Common;

public class DesktopSettingsTests
{
    [Fact]
    public void Saved_settings_come_back_and_the_file_is_replaced_whole()
    {
        using var temp = new TempFolder();
        var dir = temp.Path;
        var path = Path.Combine(dir, DesktopSettings.FileName);
        // A master volume of 0 is a real choice and must not come back as the default of 1, as it
        // would if zero were taken for a missing field.
        var d = new DesktopSettings { MouseSensitivity = 7.5f, AimSensitivity = 1.25f, InvertY = true, FieldOfView = 85f,
                                      CameraShake = false, MasterVolume = 0f, MusicVolume = 0.3f, EffectsVolume = 0.6f, PauseOnFocusLoss = false };
        var log = new Logger();
        Assert.True(DesktopSettings.Write(d, path, log));
        // The settings go through a neighbouring temporary file, which must be gone after a
        // successful write.
        Assert.False(File.Exists(path + ".tmp"));
        var back = DesktopSettings.Read(path, log);
        Assert.Equal((7.5f, 1.25f, true, 85f, false), (back.MouseSensitivity, back.AimSensitivity, back.InvertY, back.FieldOfView, back.CameraShake));
        Assert.Equal((0f, 0.3f, 0.6f, false), (back.MasterVolume, back.MusicVolume, back.EffectsVolume, back.PauseOnFocusLoss));
        Assert.DoesNotContain(log.Lines, l => l.Level == LogLevel.Error);
    }

    /// <summary>
    /// In the first row "fast" gives the default 4 and the one error, while 500 is cut to 100 and
    /// -3 to 0 in silence. The second row shows the lower limits, 0.5 and 50. The last two files
    /// are unusable as a whole: "[1,2]" is valid JSON but not an object, so all fields fall back
    /// with a single error.
    /// </summary>
    [Theory]
    // A bad field: its default and an error; out of range: clamped, no error; the others are kept.
    [InlineData("""{"MouseSensitivity":"fast","FieldOfView":500,"InvertY":true,"MasterVolume":-3}""", 4f, 100f, true, 0f, 1)]
    [InlineData("""{"MouseSensitivity":0.1,"FieldOfView":10,"InvertY":"yes","MasterVolume":0.5}""", 0.5f, 50f, false, 0.5f, 1)]
    [InlineData("not json at all", 4f, 60f, false, 1f, 1)]
    [InlineData("[1,2]", 4f, 60f, false, 1f, 1)]
    public void A_bad_file_or_field_gives_defaults_and_an_error_line(string text, float mouse, float fov, bool invert, float master, int errors)
    {
        using var temp = new TempFolder();
        var dir = temp.Path;
        var path = Path.Combine(dir, DesktopSettings.FileName);
        File.WriteAllText(path, text);
        var log = new Logger();
        var d = DesktopSettings.Read(path, log);
        Assert.Equal((mouse, fov, invert, master), (d.MouseSensitivity, d.FieldOfView, d.InvertY, d.MasterVolume));
        Assert.Equal(errors, log.Lines.Count(l => l.Level == LogLevel.Error));
    }

    [Fact]
    public void Volumes_go_on_the_mixer_groups_and_zero_is_silence_and_focus_pause_stops_stepping()
    {
        using var w = new HeroWorld();
        var s = DesktopSettings.Current;
        s.MasterVolume = 0f;
        s.MusicVolume = 0.5f;
        s.EffectsVolume = 1f;
        s.PauseOnFocusLoss = true;
        DesktopSettings.Apply(w.Engine);
        var mixer = w.Engine.GetSystem<AudioSystem>()!.Mixer;
        Assert.True(mixer.GetFloat(GameMixer.MasterVol, out var master));
        // Decibels are 20 × log10(volume), which has no finite value at 0, so silence is the
        // mixer's lowest level. Half volume gives -6.02 and full volume 0.
        Assert.Equal(AudioMixer.MinDecibels, master);
        Assert.True(mixer.GetFloat(GameMixer.MusicVol, out var music));
        Assert.Equal(-6.02f, music, 0.01f);
        Assert.True(mixer.GetFloat(GameMixer.EffectsVol, out var fx));
        Assert.Equal(0f, fx, 0.001f);

        w.Engine.Application.SetFocus(false);
        Assert.False(w.Engine.Application.ShouldStep);
        // The focus is still lost here: applying the changed setting has to lift the pause by
        // itself.
        s.PauseOnFocusLoss = false;
        DesktopSettings.Apply(w.Engine);
        Assert.True(w.Engine.Application.ShouldStep);
    }

    /// <summary>How far the camera's heading and pitch move for one mouse movement.</summary>
    static (float heading, float pitch) Look(HeroWorld w, Vector2 delta)
    {
        // Measures the change, not the angle, so calls can follow one another without turning the
        // camera back.
        float h0 = w.Rig.Camera.WantedHeading, p0 = w.Rig.Camera.WantedPitch;
        w.Engine.Input.Mouse.AddDelta(delta);
        w.Step(2);
        return (w.Rig.Camera.WantedHeading - h0, w.Rig.Camera.WantedPitch - p0);
    }

    [Fact]
    public void Mouse_look_follows_the_sensitivity_the_aim_sensitivity_while_scoped_and_invert_y()
    {
        using var w = new HeroWorld();
        var s = DesktopSettings.Current;
        s.MouseSensitivity = 2f;
        s.AimSensitivity = 1f;
        var slow = Look(w, new Vector2(20, 10));
        s.MouseSensitivity = 4f;
        var fast = Look(w, new Vector2(20, 10));
        Assert.NotEqual(0f, slow.heading);
        // The same movement at twice the sensitivity must turn twice as far, which pins a linear
        // relation without fixing the degrees per pixel.
        Assert.Equal(2f * slow.heading, fast.heading, 0.01f);
        Assert.Equal(2f * slow.pitch, fast.pitch, 0.01f);

        s.MouseSensitivity = 2f;
        s.InvertY = true;
        var inverted = Look(w, new Vector2(20, 10));
        Assert.Equal(slow.heading, inverted.heading, 0.01f);
        Assert.Equal(-slow.pitch, inverted.pitch, 0.01f);

        s.InvertY = false;
        w.Player.IsScoping = true;
        var scoped = Look(w, new Vector2(20, 10));
        // Scoped look uses the aim sensitivity of 1 in place of the mouse sensitivity of 2, hence
        // half the turn.
        Assert.Equal(0.5f * slow.heading, scoped.heading, 0.01f);
    }

    [Fact]
    public void Field_of_view_is_the_chosen_one_and_shake_off_keeps_the_view_level()
    {
        using var w = new HeroWorld();
        DesktopSettings.Current.FieldOfView = 90f;
        // Gives the camera time to reach the new angle; the check allows half a degree.
        w.Seconds(2f);
        Assert.Equal(90f, w.Rig.Camera.MainCamera!.FieldOfView, 0.5f);

        var gunObj = new SceneObject("Gun");
        // Enough bullets for all the shots below, since an empty magazine would end the shaking
        // and let the second half pass for the wrong reason.
        var gun = gunObj.AddComponent(new PlayerWeapon { CameraShakeForce = 2f, BulletsInMag = 1000, MagCapacity = 1000 });
        w.Engine.Spawn(gunObj);
        w.Step();
        w.Player.CurrentWeaponBehaviour = gun;
        var cam = w.Rig.Camera.cameraTransform!;
        // Folds the angle to its distance from level: 359 becomes -1 and counts as 1, so a small
        // roll either way isn't taken for a huge one.
        float Roll() { float z = cam.LocalEulerAngles.Z; return MathF.Abs(z > 180f ? z - 360f : z); }
        w.Player.Shoot();
        Assert.True(Roll() > 1f, "shake on rolls the view");
        // The shake from the first shot has to die away, or its remains would count against the
        // part with shake off.
        w.Step(240);

        DesktopSettings.Current.CameraShake = false;
        float maxRoll = 0f;
        for (int i = 0; i < 50; i++)
        {
            w.Player.Shoot();
            // Read straight after each shot, as in the check with shake on, and the largest is
            // kept so that one rolling shot is enough to fail.
            maxRoll = MathF.Max(maxRoll, Roll());
        }
        Assert.True(maxRoll < 0.01f, $"roll {maxRoll}");
    }
}
