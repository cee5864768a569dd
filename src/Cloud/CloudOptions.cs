namespace Korvane.Cloud;

/// <summary>
/// The service's settings ("Cloud" section of appsettings.json, environment variables Cloud__AdminKey..., or
/// --Cloud:AdminKey=... on the command line). There is no built-in admin key: without one, the remote values
/// can be changed only by editing the file.
/// </summary>
public sealed class CloudOptions
{
    /// <summary>Folder of the database and the remote values file; relative paths start at the working folder.</summary>
    public string DataFolder { get; set; } = "cloud-data";
    /// <summary>Key for PUT /config and for reading the database; empty: both refused.</summary>
    public string AdminKey { get; set; } = "";
    /// <summary>When set, the dashboard asks for it (?key=... or a Bearer header); empty: open, for a service on loopback.</summary>
    public string DashboardKey { get; set; } = "";
    /// <summary>New installs one address may register per minute.</summary>
    public int InstallsPerMinute { get; set; } = 60;
    public int MaxBatchBytes { get; set; } = 512 * 1024;
    public int MaxBatchEvents { get; set; } = 500;
    public int MaxValueBytes { get; set; } = 64 * 1024;
    public int MaxConfigBytes { get; set; } = 64 * 1024;

    public string ConfigFile => Path.Combine(DataFolder, "remote-config.json");
    public string DatabaseFile => Path.Combine(DataFolder, "cloud.db");
}
