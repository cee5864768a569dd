using Korvane.Engine;

namespace Korvane.Game.Screens;

/// <summary>The gun shop. The selected gun outlives the shop's scene: the hero equips it in the city.</summary>
public partial class GunSelections : Behaviour
{
    public static int Gunindex;
}
