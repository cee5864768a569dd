namespace Korvane.Game;

/// <summary>The game's behaviours live in this assembly, one folder per subsystem.</summary>
public static class GameInfo
{
    public const string Title = "Korvane City";
}
