using System.Numerics;
using Korvane.Engine;
using Korvane.TestSupport;
using Korvane.Game.Tests.Player;
using Korvane.Game.Tests.Vehicles;
using Xunit;

namespace Korvane.Game.Tests.Common;

public class KeyBindingsTests
{
    [Fact]
    public void Rebound_keys_and_display_settings_survive_a_save_and_a_reload()
    {
        using var temp = new TempFolder();
        var dir = temp.Path;
        var path = Path.Combine(dir, DesktopSettings.FileName);
        var d = new DesktopSettings { WindowMode = WindowMode.Borderless, ResolutionWidth = 1920, ResolutionHeight = 1080, VSync = false, FrameRateCap = 144 };
        d.Keys.Rebind(GameAction.Jump, Binding.Of(Key.J));
        d.Keys.Rebind(GameAction.Fire, Binding.Of(MouseButton.Middle));
        d.Keys.Rebind(GameAction.Horn, Binding.Of(Key.Digit0));
        var log = new Logger();
        Assert.True(DesktopSettings.Write(d, path, log));
        var back = DesktopSettings.Read(path, log);
        for (int i = 0; i < KeyBindings.ActionCount; i++) Assert.Equal(d.Keys[(GameAction)i], back.Keys[(GameAction)i]);
        Assert.Equal(Binding.Of(Key.J), back.Keys[GameAction.Jump]);
        Assert.Equal(Binding.Of(MouseButton.Middle), back.Keys[GameAction.Fire]);
        Assert.Equal((WindowMode.Borderless, 1920, 1080, false, 144),
                     (back.WindowMode, back.ResolutionWidth, back.ResolutionHeight, back.VSync, back.FrameRateCap));
        Assert.DoesNotContain(log.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void A_key_another_action_holds_swaps_and_names_it_and_reset_brings_the_defaults_back()
    {
        var k = new KeyBindings();
        Assert.Equal(GameAction.Reload, k.Rebind(GameAction.Jump, Binding.Of(Key.R)));
        Assert.Equal(Binding.Of(Key.R), k[GameAction.Jump]);
        Assert.Equal(Binding.Of(Key.Space), k[GameAction.Reload]); // took Jump's old key
        Assert.Null(k.FindClash());

        // Use is read on foot and in the car: the horn can't share its key.
        Assert.Equal(GameAction.Use, k.Rebind(GameAction.Horn, Binding.Of(Key.F)));
        Assert.Equal(Binding.Of(Key.H), k[GameAction.Use]);
        // On foot and in the car are never read together: the horn may share crouch's key.
        Assert.Null(k.Rebind(GameAction.Horn, Binding.Of(Key.C)));
        Assert.Equal(Binding.Of(Key.C), k[GameAction.Crouch]);
        // Use takes C from both crouch (on foot) and the horn (in the car): each gets Use's old H.
        Assert.Equal(GameAction.Crouch, k.Rebind(GameAction.Use, Binding.Of(Key.C)));
        Assert.Equal((Binding.Of(Key.H), Binding.Of(Key.H)), (k[GameAction.Crouch], k[GameAction.Horn]));
        Assert.Null(k.FindClash());
        // The horn takes C back: the horn's old H is crouch's on foot, so Use takes its default F.
        Assert.Equal(GameAction.Use, k.Rebind(GameAction.Horn, Binding.Of(Key.C)));
        Assert.Equal(Binding.Of(Key.F), k[GameAction.Use]);
        Assert.Null(k.FindClash());

        k.Reset();
        for (int i = 0; i < KeyBindings.ActionCount; i++) Assert.Equal(KeyBindings.Default((GameAction)i), k[(GameAction)i]);
    }

    [Theory]
    [InlineData("""{"Jump":"Banana"}""", GameAction.Jump, "Space", 1)]          // unknown key name
    [InlineData("""{"Jump":5}""", GameAction.Jump, "Space", 1)]                 // not a text
    [InlineData("""{"Jump":"R"}""", GameAction.Jump, "Space", 1)]               // R is Reload's: the stored one gives way
    [InlineData("""{"Jump":"W"}""", GameAction.MoveForward, "W", 1)]            // the default keeps its key
    [InlineData("""{"Jump":"R","Reload":"Space"}""", GameAction.Reload, "Space", 0)] // a stored swap is fine
    [InlineData("""{"Jump":"R","Reload":"R"}""", GameAction.Reload, "R", 1)]    // two stored alike: the one whose default it is keeps it
    [InlineData("""{"Fly":"X","Jump":"J"}""", GameAction.Jump, "J", 1)]         // unknown action: ignored, the rest kept
    [InlineData("""{"Horn":"MouseLeft"}""", GameAction.Horn, "MouseLeft", 0)]   // fire is on foot, the horn in the car
    [InlineData("\"W\"", GameAction.Jump, "Space", 1)]                          // not an object
    public void Bad_stored_keys_get_an_error_line_and_the_default(string keys, GameAction action, string expected, int errors)
    {
        using var temp = new TempFolder();
        var dir = temp.Path;
        var path = Path.Combine(dir, DesktopSettings.FileName);
        File.WriteAllText(path, "{\"Keys\":" + keys + ",\"MouseSensitivity\":7}");
        var log = new Logger();
        var d = DesktopSettings.Read(path, log);
        Assert.True(Binding.TryParse(expected, out var want));
        Assert.Equal(want, d.Keys[action]);
        Assert.Null(d.Keys.FindClash());
        Assert.Equal(7f, d.MouseSensitivity); // the rest of the file is kept
        Assert.Equal(errors, log.Lines.Count(l => l.Level == LogLevel.Error));
    }

    [Theory]
    [InlineData("""{"WindowMode":"Huge"}""", 1)]
    [InlineData("""{"ResolutionWidth":10,"ResolutionHeight":10}""", 1)]
    [InlineData("""{"ResolutionWidth":1920}""", 1)]
    [InlineData("""{"FrameRateCap":75}""", 1)]
    [InlineData("""{"FrameRateCap":"fast","VSync":"no"}""", 2)]
    public void Bad_display_values_get_an_error_line_and_the_default(string text, int errors)
    {
        using var temp = new TempFolder();
        var dir = temp.Path;
        var path = Path.Combine(dir, DesktopSettings.FileName);
        File.WriteAllText(path, text);
        var log = new Logger();
        var d = DesktopSettings.Read(path, log);
        var def = new DesktopSettings();
        Assert.Equal((def.WindowMode, def.ResolutionWidth, def.ResolutionHeight, def.VSync, def.FrameRateCap),
                     (d.WindowMode, d.ResolutionWidth, d.ResolutionHeight, d.VSync, d.FrameRateCap));
        Assert.Equal(errors, log.Lines.Count(l => l.Level == LogLevel.Error));
    }

    [Fact]
    public void The_hero_answers_to_the_bound_keys_only()
    {
        using var w = new HeroWorld();
        var keys = DesktopSettings.Current.Keys;
        // The arrow keys move as well while no action has one of them.
        w.Keys.Set(Key.Down, true);
        w.Step();
        Assert.Equal(-1f, w.Input.VerticalMovementVar);
        keys.Rebind(GameAction.MoveForward, Binding.Of(Key.Up));
        w.Step();
        Assert.Equal(0f, w.Input.VerticalMovementVar); // Up is an action's now: the arrows are plain keys
        w.Keys.Set(Key.Down, false);
        keys.Rebind(GameAction.Jump, Binding.Of(Key.J));
        keys.Rebind(GameAction.Fire, Binding.Of(Key.Enter));

        w.Keys.Set(Key.W, true);
        w.Step();
        Assert.Equal(0f, w.Input.VerticalMovementVar);
        w.Keys.Set(Key.W, false);
        float z0 = w.Player.Transform.Position.Z;
        w.Keys.Set(Key.Up, true);
        w.Step(60);
        Assert.Equal(1f, w.Input.VerticalMovementVar);
        Assert.True(w.Player.Transform.Position.Z > z0 + 1f, "the hero walks forward on the bound key");
        w.Keys.Set(Key.Up, false);

        w.Keys.Set(Key.Space, true);
        w.Step();
        Assert.False(w.Input.IsJumpPressed);
        w.Keys.Set(Key.Space, false);
        w.Keys.Set(Key.J, true);
        w.Step();
        Assert.True(w.Input.IsJumpPressed);
        w.Keys.Set(Key.J, false);

        // The hint lines name the keys as they are now.
        var hints = w.Rig.Hud.Transform.Find("Hints")!.SceneObject.GetComponent<UiText>()!.Text;
        Assert.StartsWith("Up/A/S/D move · Shift run · J jump · C crouch", hints);
        Assert.StartsWith("Enter fire · RMB scope · R reload", w.Rig.Hud.Transform.Find("WeaponHints")!.SceneObject.GetComponent<UiText>()!.Text);

        w.Engine.Input.Mouse.SetButton(MouseButton.Left, true);
        w.Step();
        Assert.False(w.Input.IsFirePressed);
        w.Engine.Input.Mouse.SetButton(MouseButton.Left, false);
        w.Keys.Set(Key.Enter, true);
        w.Step();
        Assert.True(w.Input.IsFirePressed);
    }

    [Fact]
    public void Rebound_car_keys_drive_and_the_horn_key_sounds_the_horn_of_the_car_driven()
    {
        using var lot = new CarLot();
        var keys = DesktopSettings.Current.Keys;
        keys.Rebind(GameAction.CarAccelerate, Binding.Of(Key.I));
        keys.Rebind(GameAction.Horn, Binding.Of(Key.N));
        var horn = soundmanager_in_game.mee!.Car_horn_sound!.GetComponent<AudioSource>()!;

        lot.Press(Key.N); // on foot the horn key does nothing
        Assert.False(horn.IsPlaying || horn.IsPlayPending);
        lot.Use();
        Assert.True(lot.World.Player.IsDrivingVehicle);
        lot.Hold(Key.W, true); // W still moves on foot; in the car it is nobody's now
        lot.Seconds(1f);
        lot.Hold(Key.W, false);
        Assert.True(MathF.Abs(lot.SpeedKmh) < 1f, $"{lot.SpeedKmh} km/h on W");
        lot.Hold(Key.I, true);
        lot.Seconds(2f);
        Assert.True(lot.SpeedKmh > 5f, $"{lot.SpeedKmh} km/h on I");
        lot.Hold(Key.I, false);

        lot.Press(Key.N);
        Assert.True(horn.IsPlaying || horn.IsPlayPending);
        Assert.Same(lot.Car.Transform, horn.Transform.Parent);
    }
}
