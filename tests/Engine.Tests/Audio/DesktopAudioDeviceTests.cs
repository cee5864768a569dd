using Korvane.Desktop;
using Korvane.Engine;
using Xunit;

namespace Korvane.Engine.Tests.Audio;

public class DesktopAudioDeviceTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)] // straight to the sound library, as on a machine where the probe finds something
    public void The_game_goes_on_with_or_without_a_sound_device(bool probe)
    {
        var engine = new GameEngine();
        var host = new HeadlessHost(engine, 1f / 60f);
        var o = new SceneObject("speaker");
        var s = o.AddComponent(new AudioSource { Clip = new AudioClip("c", new float[4410], 44100), Loop = true });
        engine.Spawn(o);
        s.Play();

        using var device = new DesktopAudioDevice { ProbeBeforeOpening = probe };
        device.Start(engine);
        device.Start(engine); // a second start is ignored
        for (int i = 0; i < 10; i++)
        {
            host.Step();
            device.Update();
        }
        Assert.True(s.IsPlaying);
        if (device.IsActive)
        {
            Assert.True(device.BuffersSent >= 1);
            Assert.Equal(0, engine.Log.WarningCount);
        }
        else
        {
            // No device here: exactly one warning line, and nothing else goes wrong.
            var warnings = engine.Log.Texts(LogLevel.Warning);
            Assert.Single(warnings);
            Assert.StartsWith("DesktopAudioDevice:", warnings[0]);
            Assert.Equal(0, engine.Log.ErrorCount);
        }
        device.Dispose();
        device.Update();
    }
}
