namespace Korvane.Game.Remote;

/// <summary>Why a mission was lost, as sent with the level-end event.</summary>
public enum failCoz
{
    slipped = 0,
    time = 1,
    water = 2,
    escape = 3,
}
