namespace Korvane.Engine;

/// <summary>How the app was started; game code reads it through the engine's services.</summary>
public sealed class LaunchSettings
{
    /// <summary>Show the on-screen touch controls (mouse acts as the finger).</summary>
    public bool Touch { get; set; }
    public bool Headless { get; set; }
    /// <summary>Developer shortcuts (keys that finish or fail a mission); never on in a player's game.</summary>
    public bool DeveloperMode { get; set; }
}
