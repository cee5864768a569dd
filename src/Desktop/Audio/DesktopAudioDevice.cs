using Korvane.Engine;
using Raylib_cs;

namespace Korvane.Desktop;

/// <summary>
/// Plays the engine's sound through the machine's sound device: one Raylib audio stream (44.1 kHz stereo float)
/// fed by an <see cref="AudioMixdown"/> of the playing sources. With no device it logs one warning and stays
/// silent; the engine's playing state does not depend on it. Call <see cref="Start"/> once after the engine
/// exists, <see cref="Update"/> once per frame on the window's thread (after the engine's frame), and
/// <see cref="Dispose"/> before the window closes.
/// </summary>
public sealed class DesktopAudioDevice : IDisposable
{
    public const int OutputRate = 44100;
    /// <summary>Frames per stream buffer: about 46 ms, so a slow frame does not starve the device.</summary>
    public const int BufferFrames = 2048;

    AudioStream _stream;
    AudioMixdown? _mix;
    readonly float[] _buffer = new float[BufferFrames * AudioMixdown.Channels];
    bool _deviceOpen;
    bool _started;

    /// <summary>On Linux, look for a sound server or device before asking the library (default on).</summary>
    public bool ProbeBeforeOpening { get; set; } = true;

    /// <summary>Sound is going to a device.</summary>
    public bool IsActive => _mix != null;
    /// <summary>Buffers handed to the device so far.</summary>
    public long BuffersSent { get; private set; }

    public void Start(GameEngine engine)
    {
        // One try per run: a missing device is reported once, not every time a scene starts.
        if (_started) return;
        _started = true;
        if (ProbeBeforeOpening && OperatingSystem.IsLinux() && !LinuxHasSoundOutput())
        {
            // Asking the sound libraries anyway would only fill the console with their own complaints.
            engine.Log.Warning("DesktopAudioDevice: no sound device; the game runs silent.");
            return;
        }
        try
        {
            Raylib.InitAudioDevice();
            _deviceOpen = Raylib.IsAudioDeviceReady();
            if (!_deviceOpen)
            {
                engine.Log.Warning("DesktopAudioDevice: no sound device; the game runs silent.");
                Close();
                return;
            }
            Raylib.SetAudioStreamBufferSizeDefault(BufferFrames);
            _stream = Raylib.LoadAudioStream(OutputRate, 32, AudioMixdown.Channels);
            if (!Raylib.IsAudioStreamValid(_stream))
            {
                engine.Log.Warning("DesktopAudioDevice: the sound device refused a stream; the game runs silent.");
                Close();
                return;
            }
            _mix = new AudioMixdown(engine.GetOrAddSystem<AudioSystem>(), OutputRate);
            // Start with silence queued so the first frames have something to play.
            Array.Clear(_buffer);
            Push();
            Raylib.PlayAudioStream(_stream);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            engine.Log.Warning($"DesktopAudioDevice: the sound library could not be loaded ({ex.GetType().Name}); the game runs silent.");
            _deviceOpen = false;
            _mix = null;
        }
    }

    /// <summary>A sound server (PulseAudio, PipeWire) or an ALSA playback device is there.</summary>
    static bool LinuxHasSoundOutput()
    {
        try
        {
            if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER"))) return true;
            var run = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
            if (!string.IsNullOrEmpty(run) &&
                (File.Exists(Path.Combine(run, "pulse", "native")) || File.Exists(Path.Combine(run, "pipewire-0"))))
                return true;
            if (Directory.Exists("/dev/snd"))
                foreach (var f in Directory.EnumerateFileSystemEntries("/dev/snd", "pcmC*p"))
                    return true;
            return false;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return true; // can't tell: let the library try
        }
    }

    /// <summary>Refills the device's free buffers from what is playing now.</summary>
    public void Update()
    {
        if (_mix == null) return;
        // Raylib double-buffers a stream: at most two buffers can be free at once.
        for (int guard = 0; guard < 2 && Raylib.IsAudioStreamProcessed(_stream); guard++)
        {
            _mix.Render(_buffer, BufferFrames);
            Push();
        }
    }

    unsafe void Push()
    {
        fixed (float* p = _buffer) Raylib.UpdateAudioStream(_stream, p, BufferFrames);
        BuffersSent++;
    }

    void Close()
    {
        if (_mix != null || Raylib.IsAudioStreamValid(_stream))
        {
            Raylib.StopAudioStream(_stream);
            Raylib.UnloadAudioStream(_stream);
        }
        _stream = default;
        _mix = null;
        if (_deviceOpen) Raylib.CloseAudioDevice();
        _deviceOpen = false;
    }

    public void Dispose() => Close();
}
