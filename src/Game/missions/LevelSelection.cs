using Korvane.Engine;

namespace Korvane.Game.Missions;

/// <summary>The level selection hub; its selected level outlives the scene.</summary>
public partial class LevelSelection : Behaviour
{
    /// <summary>0-based index of the mission being played.</summary>
    public static int SelectedLevelTemp
    {
        get => GameSession.Of<State>().SelectedLevelTemp;
        set => GameSession.Of<State>().SelectedLevelTemp = value;
    }

    /// <summary>The value behind the static, one per engine.</summary>
    public sealed class State { public int SelectedLevelTemp; }
}
