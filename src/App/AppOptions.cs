/*
 * Turns the argument array into one settings object, or into null and a message for the user.
 * Parse walks the array once, and its local Next takes the following argument as a value and moves
 * the shared index past it. Each value is checked as soon as it is read, and the first bad one
 * ends the parsing. Options that were not given keep their field defaults, and null, 0 or -1 in
 * those fields tells Program to use its own fallback or leave the feature off.
 */
using System.Globalization;
using Korvane.Engine;

namespace Korvane.App;

/// <summary>The app's command line.</summary>
public sealed class AppOptions
{
    public bool Headless;
    public string? Scene;
    /// <summary>
    /// Parse accepts only positive counts, so 0 means the option was not given. A headless run then
    /// takes 600 frames, while the window host receives the 0.
    /// </summary>
    public int Frames;
    /// <summary>
    /// Stays 0 when not given; a headless run then uses 1/60 and the window host receives the 0.
    /// </summary>
    public float FixedDt;
    /// <summary>
    /// The usage text repeats this number by hand, so change both together.
    /// </summary>
    public int Seed = 12345;
    public string? DataDir;
    public string? ScreenshotPath;
    public string? ReportPath;
    public string? ScriptPath;
    public bool Touch;
    public bool Dev;
    /// <summary>
    /// Mission 0 is a valid choice, so "none chosen" has to be -1.
    /// </summary>
    public int Level = -1;
    public bool Pilot;
    /// <summary>
    /// Parse sets this only together with Pilot; Boot uses it to switch off the pilot's Move.
    /// </summary>
    public bool PilotIdle;
    public string? Cloud;
    public string? Link;
    public bool Help;
    public int Digest;

    /// <summary>
    /// The limit itself is allowed, since "0.0001" parses to this same float. The error message and
    /// its upper limit of 1 are written out separately in Parse.
    /// </summary>
    public const float MinFixedDt = 1e-4f;

    public const string Usage = """
        Usage: dotnet run --project src/App -c Release -- [options]
          --headless          run with no window (fixed frame time, no audio device)
          --scene NAME        start in this scene instead of the start scene
          --frames N          stop after N frames (headless default: 600)
          --fixed-dt S        seconds per frame for the simulation (headless default: 1/60)
          --seed N            seed of the random generator (default 12345)
          --data-dir DIR      folder for the preference store and settings
          --screenshot PATH   write a PNG of the last frame (window mode)
          --report PATH       write a JSON report of the run at exit
          --script PATH       timed input, one action a line: FRAME ACTION ARGS
          --touch             show the on-screen touch controls (usable with the mouse)
          --dev               developer shortcuts: L finishes the mission, F fails it
          --level N           the mission (0 to 19) the city plays, as if chosen in level selection
          --pilot             the test pilot plays the mission (with --screenshot: shots at each stage)
          --pilot-idle        the test pilot presses Continue and then stands still (a time-out)
          --cloud URL         the game's cloud service (remote values, analytics, heat map)
          --link URL          open the game with this dynamic link
          --digest N          hash the simulation's state every N frames into the report
          --help              this text
        """;

    /// <summary>Parses the arguments; on a bad one returns null and says why.</summary>
    public static AppOptions? Parse(string[] args, out string? error)
    {
        var o = new AppOptions();
        error = null;
        // Next also advances i, so a value is not read again as an option. For "--frames 10
        // --touch", i goes from 0 to 1 inside Next and the loop then continues at 2.
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            // The next argument is this option's value, unless it is another option: "--scene --data-dir X"
            // is a forgotten scene name, not a scene called "--data-dir".
            string? Next()
            {
                // A missing value returns null and leaves i alone, and TryParse or the blank check
                // then reports it. Only a double dash counts as an option, so "--seed -5" works.
                if (i + 1 >= args.Length || args[i + 1].StartsWith("--", StringComparison.Ordinal)) return null;
                return args[++i];
            }
            switch (a)
            {
                case "--headless": o.Headless = true; break;
                case "--touch": o.Touch = true; break;
                case "--dev": o.Dev = true; break;
                case "--pilot": o.Pilot = true; break;
                // Idle is a way of running the pilot, so this option turns the pilot on as well.
                case "--pilot-idle": o.Pilot = o.PilotIdle = true; break;
                case "--level":
                    // A failed TryParse, also on null, writes 0 into the field, but that never
                    // reaches the caller because null is returned at once.
                    if (!int.TryParse(Next(), NumberStyles.Integer, CultureInfo.InvariantCulture, out o.Level) || o.Level < 0 || o.Level > 19)
                    { error = "--level needs a mission index from 0 to 19"; return null; }
                    break;
                // Parsing goes on after the flag is set, so a bad option later in the line still
                // gives an error instead of the help.
                case "--help": case "-h": o.Help = true; break;
                case "--scene":
                    o.Scene = Next();
                    // A quoted blank passes Next, so it is refused here. Whether the scene exists
                    // is checked in Boot, once the scenes are registered.
                    if (string.IsNullOrWhiteSpace(o.Scene)) { error = "--scene needs a scene name"; return null; }
                    break;
                case "--frames":
                    // Refusing 0 keeps that value free to mean "not given".
                    if (!int.TryParse(Next(), NumberStyles.Integer, CultureInfo.InvariantCulture, out o.Frames) || o.Frames <= 0)
                    { error = "--frames needs a positive whole number"; return null; }
                    break;
                // The invariant culture makes "0.0166" and "1.66e-2" work under any system
                // language, while "0,0166" fails. The finite check is needed for NaN, which would
                // pass both range comparisons because each is false for it.
                case "--fixed-dt":
                    // A tenth of a millisecond to a second: outside that the simulation is meaningless (or never moves).
                    if (!float.TryParse(Next(), NumberStyles.Float, CultureInfo.InvariantCulture, out o.FixedDt)
                        || !float.IsFinite(o.FixedDt) || o.FixedDt < MinFixedDt || o.FixedDt > 1)
                    { error = "--fixed-dt needs seconds between 0.0001 and 1, like 0.0166"; return null; }
                    break;
                case "--seed":
                    // Negative numbers and 0 are accepted; a number beyond the int range fails to
                    // parse and gives the error.
                    if (!int.TryParse(Next(), NumberStyles.Integer, CultureInfo.InvariantCulture, out o.Seed))
                    { error = "--seed needs a whole number"; return null; }
                    break;
                case "--data-dir":
                    o.DataDir = Next();
                    if (string.IsNullOrWhiteSpace(o.DataDir)) { error = "--data-dir needs a folder"; return null; }
                    break;
                case "--screenshot":
                    o.ScreenshotPath = Next();
                    if (string.IsNullOrWhiteSpace(o.ScreenshotPath)) { error = "--screenshot needs a file path"; return null; }
                    break;
                case "--report":
                    o.ReportPath = Next();
                    if (string.IsNullOrWhiteSpace(o.ReportPath)) { error = "--report needs a file path"; return null; }
                    break;
                case "--digest":
                    if (!int.TryParse(Next(), NumberStyles.Integer, CultureInfo.InvariantCulture, out o.Digest) || o.Digest <= 0)
                    { error = "--digest needs a positive whole number of frames"; return null; }
                    break;
                case "--script":
                    o.ScriptPath = Next();
                    if (string.IsNullOrWhiteSpace(o.ScriptPath)) { error = "--script needs a file path"; return null; }
                    break;
                case "--cloud":
                    o.Cloud = Next();
                    if (string.IsNullOrWhiteSpace(o.Cloud)) { error = "--cloud needs the service's address, like http://127.0.0.1:5080"; return null; }
                    break;
                case "--link":
                    o.Link = Next();
                    if (string.IsNullOrWhiteSpace(o.Link)) { error = "--link needs a link"; return null; }
                    break;
                // This also catches a stray value with no option before it, such as the second
                // word of an unquoted scene name.
                default:
                    error = $"unknown option '{LogText.Quote(a, 60)}'";
                    return null;
            }
        }
        return o;
    }
}
