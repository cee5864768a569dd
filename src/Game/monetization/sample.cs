using Korvane.Engine;

namespace Korvane.Game.Monetization;

/// <summary>Checks a video link's escaped form in the log (a tester's helper).</summary>
public class sample : Behaviour
{
    public string videoLink = "https://korvane.example/ads/house-ad.mp4?size=small&lang=en";

    protected override void OnFirstFrame() => Log.Debug(Utils_qel.getEscapedString(videoLink) ?? "");
}
