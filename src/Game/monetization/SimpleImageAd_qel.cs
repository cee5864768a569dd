using Korvane.Engine;

namespace Korvane.Game.Monetization;

/// <summary>A house image ad: its button opens another game's page in the store.</summary>
public class SimpleImageAd_qel : Behaviour
{
    /// <summary>The other game's store package name.</summary>
    public string packageName = "com.korvane.citydrift";
    /// <summary>The ad's number in the heat map.</summary>
    public int Pid;
    public string CampaignSource = "korvane_city";
    public string CampaignMedium = "house_image_ad";

    protected override void OnCreated()
    {
        if (SceneObject.GetComponent<UiButton>() is { } b) b.Clicked += openGame;
    }

    public void openGame()
    {
        HeatMap_qel.sendEvent(HeatMapEvents.BeforeAdsetupView, Pid);
        Platform.Of(Engine!).OpenAddress(StoreLink());
    }

    /// <summary>The store's details link; every part is escaped, so a package name can't add to the query.</summary>
    public string StoreLink()
    {
        string referrer = "utm_source=" + Uri.EscapeDataString(CampaignSource) + "&utm_medium=" + Uri.EscapeDataString(CampaignMedium);
        return "market://details?id=" + Uri.EscapeDataString(packageName) + "&referrer=" + Uri.EscapeDataString(referrer);
    }
}
