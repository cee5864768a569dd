using System.Numerics;
using Korvane.App;
using Korvane.Desktop;
using Korvane.Engine;

namespace Korvane.Pictures;

/// <summary>
/// The README's scene pictures, taken from the window. Each picture is the real scene with a director that places
/// the hero where the moment happens (walking there by script is slow and trips over props and traffic), turns the
/// camera like a mouse would, and asks for the screenshot once the scene has settled.
/// </summary>
public static class Program
{
    sealed record Shot(string Scene, int Frame, Action<GameEngine, int>? Direct = null);

    static readonly Dictionary<string, Shot> Shots = new()
    {
        ["start"] = new("Start", 20),
        ["texture-screen"] = new("Character_Customization", 90),
        ["gang-area"] = new("Korvane", 240, (e, f) => Place(e, f, new Vector3(97f, 0.16f, 59f), 12f)),
        ["club-door"] = new("Korvane", 120, (e, f) => Place(e, f, new Vector3(87f, 0.16f, 70.1f), 0f)),
        ["club-exit"] = new("ModernHotel_Club_Scene", 120, (e, f) => PlaceAt(e, f, "ExitZone", 0f)),
        ["test-scene"] = new("Advanced (Mobile)", 120),
        ["police-chase"] = new("PoliceChase", 465, (e, f) => { if (f > 5 && f < 120) TurnTo(e, -90f); }),
    };

    public static int Main(string[] args)
    {
        if (args.Length is < 2 or > 3 || !Shots.TryGetValue(args[0], out var shot))
        {
            Console.Error.WriteLine($"Usage: Korvane.Pictures NAME OUT.png [FRAME]   (NAME: {string.Join(", ", Shots.Keys)})");
            return 2;
        }
        // Another frame of the same moment, for choosing one.
        if (args.Length == 3)
        {
            if (!int.TryParse(args[2], out int at) || at < 1)
            {
                Console.Error.WriteLine("pictures: FRAME is a whole number from 1");
                return 2;
            }
            shot = shot with { Frame = at };
        }
        string data = Path.Combine(Path.GetTempPath(), "korvane-pictures-" + Environment.ProcessId);
        var options = new AppOptions { Scene = shot.Scene, DataDir = data };
        using var engine = Korvane.App.Program.Boot(options, out _, out var error);
        if (engine == null)
        {
            Console.Error.WriteLine($"pictures: {error}");
            return 2;
        }
        Korvane.App.Program.Start(engine, options);
        var director = new Director(shot, Path.GetFullPath(args[1]));
        // A picture left from an earlier run must not pass for this one's.
        if (File.Exists(director.Path)) File.Delete(director.Path);
        var host = new DesktopHost(engine, new DesktopOptions { MaxFrames = shot.Frame + 2, VSync = false, FixedFrameTime = 1f / 60f })
        {
            InputSource = director,
        };
        try { host.Run(); }
        catch (Exception ex) when (ex is DllNotFoundException or InvalidOperationException)
        {
            Console.Error.WriteLine($"pictures: can't open the window: {ex.Message}");
            return 1;
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); } catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
        }
        if (!File.Exists(director.Path))
        {
            Console.Error.WriteLine($"pictures: no picture was written to {director.Path}");
            return 1;
        }
        Console.WriteLine(director.Path);
        return 0;
    }

    sealed class Director(Shot shot, string path) : IFrameInputSource, IScreenshotRequests
    {
        public string Path { get; } = path;
        public Queue<string> PendingScreenshots { get; } = new();

        public void BeforeFrame(GameEngine engine, int frame)
        {
            shot.Direct?.Invoke(engine, frame);
            if (frame == shot.Frame) PendingScreenshots.Enqueue(Path);
        }
    }

    /// <summary>Puts the hero at a point on frame 5 and turns the camera to a heading over the next frames.</summary>
    static void Place(GameEngine engine, int frame, Vector3 at, float heading)
    {
        var hero = engine.FindWithTag("Player");
        if (hero == null) return;
        if (frame == 5) hero.Transform.Position = at;
        if (frame > 5 && frame < 90) TurnTo(engine, heading);
    }

    static void PlaceAt(GameEngine engine, int frame, string zone, float heading)
    {
        var z = engine.FindByName(zone);
        if (z != null) Place(engine, frame, z.Transform.Position - new Vector3(0, 0.95f, 0), heading);
    }

    static void TurnTo(GameEngine engine, float heading)
    {
        var cam = engine.FindComponents<TPSCamera>(includeInactive: false).FirstOrDefault();
        if (cam == null) return;
        float err = cam.TurnToHeading(heading);
        // The camera turns 0.2 degrees a mouse unit; two degrees a frame is a steady hand.
        engine.Input.Mouse.AddDelta(new Vector2(Math.Clamp(err, -2f, 2f) / 0.2f, 0));
    }
}
