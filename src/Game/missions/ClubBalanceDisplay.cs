using System.Globalization;
using Korvane.Engine;

namespace Korvane.Game.Missions;

/// <summary>Shows the stored balance on the club pop-up each time it opens.</summary>
public class ClubBalanceDisplay : Behaviour
{
    public UiText? text;

    protected override void OnEnabled()
    {
        if (text != null) text.Text = "You have " + Coins.Balance.ToString(CultureInfo.InvariantCulture) + " coins";
    }
}
