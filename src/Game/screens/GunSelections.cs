using Korvane.Engine;

namespace Korvane.Game.Screens;

/// <summary>The gun shop. The selected gun outlives the shop's scene: the hero equips it in the city.</summary>
public partial class GunSelections : Behaviour
{
    public static int Gunindex
    {
        get => GameSession.Of<State>().Gunindex;
        set => GameSession.Of<State>().Gunindex = value;
    }

    /// <summary>The value behind the static, one per engine.</summary>
    public sealed class State { public int Gunindex; }
}
