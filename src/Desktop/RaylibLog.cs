using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Korvane.Desktop;

/// <summary>
/// Raylib's own log lines. Raylib carries on after GLFW fails to start (a display that answered the probe but
/// went away, a server that refuses the window) and then crashes the process inside its GL set-up, so the
/// failure line is caught here: one line pointing at --headless, and the process ends with a non-zero code
/// before raylib can touch the missing context.
/// </summary>
public static unsafe class RaylibLog
{
    public const int WindowFailedExitCode = 1;

    public static void Install()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetTraceLogCallback(&OnLog);
    }

    /// <summary>The line to print and stop with when a raylib line says the window cannot exist, else null.</summary>
    public static string? FatalProblem(string message) =>
        message.Contains("Failed to initialize GLFW", StringComparison.Ordinal) || message.Contains("Failed to initialize Window", StringComparison.Ordinal)
            ? $"korvane: can't open the window ({message.Trim()}); run with --headless to play without one"
            : null;

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void OnLog(int level, sbyte* text, sbyte* args)
    {
        if (level < (int)TraceLogLevel.Warning) return;
        string message = Logging.GetLogMessage((nint)text, (nint)args);
        if (FatalProblem(message) is { } fatal)
        {
            Console.Out.Flush();
            Console.Error.WriteLine(fatal);
            Console.Error.Flush();
            Environment.Exit(WindowFailedExitCode);
        }
        Console.WriteLine((level >= (int)TraceLogLevel.Error ? "ERROR: " : "WARNING: ") + message);
    }
}
