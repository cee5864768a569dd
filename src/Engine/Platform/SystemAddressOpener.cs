using System.ComponentModel;
using System.Diagnostics;

namespace Korvane.Engine;

/// <summary>
/// Opens a checked address with the system's opener (xdg-open, open, or the Windows URL handler), started
/// directly with the address as one argument: no shell ever sees it.
/// </summary>
public sealed class SystemAddressOpener
{
    public string Program { get; init; } = "xdg-open";
    /// <summary>Arguments before the address (the Windows handler needs its entry point).</summary>
    public IReadOnlyList<string> LeadingArguments { get; init; } = Array.Empty<string>();

    public static SystemAddressOpener ForThisSystem()
    {
        if (OperatingSystem.IsWindows())
            return new SystemAddressOpener { Program = "rundll32", LeadingArguments = new[] { "url.dll,FileProtocolHandler" } };
        if (OperatingSystem.IsMacOS()) return new SystemAddressOpener { Program = "open" };
        return new SystemAddressOpener { Program = "xdg-open" };
    }

    public ProcessStartInfo StartInfo(Uri address)
    {
        var psi = new ProcessStartInfo(Program) { UseShellExecute = false, CreateNoWindow = true };
        foreach (var a in LeadingArguments) psi.ArgumentList.Add(a);
        psi.ArgumentList.Add(address.AbsoluteUri);
        return psi;
    }

    /// <summary>Starts the opener and does not wait for it; false (with an error line) when it could not start.</summary>
    public bool Open(Uri address, Logger log)
    {
        try
        {
            using var p = Process.Start(StartInfo(address));
            return p != null;
        }
        catch (Exception ex) when (ex is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            log.Error($"Platform: can't open {address.AbsoluteUri}: {Program} did not start ({ex.Message}).");
            return false;
        }
    }
}
