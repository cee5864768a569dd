namespace Korvane.Engine;

public enum QualityLevel { Low, Medium, High }

/// <summary>
/// What a quality level changes: the share of the window's pixels the 3D view is drawn at (scaled up after),
/// the live shadows of what moves (the buildings' shadows are baked and stay at every level), how far renderers
/// are drawn, and antialiasing (multisampling, set when the window opens).
/// </summary>
public sealed record RenderQuality(QualityLevel Level, float RenderScale, int LiveShadowSize, float LiveShadowRadius,
                                   float DrawDistance, bool Antialiasing)
{
    public static readonly RenderQuality Low = new(QualityLevel.Low, 0.75f, 1024, 18f, 260f, false);
    public static readonly RenderQuality Medium = new(QualityLevel.Medium, 1f, 1024, 26f, 420f, false);
    public static readonly RenderQuality High = new(QualityLevel.High, 1f, 2048, 34f, 600f, true);

    /// <summary>The preference key holding the player's (or the first start's automatic) choice.</summary>
    public const string PreferenceKey = "RenderQuality";

    public static RenderQuality For(QualityLevel level) => level switch
    {
        QualityLevel.Low => Low,
        QualityLevel.High => High,
        _ => Medium,
    };

    public static string Name(QualityLevel level) => level switch
    {
        QualityLevel.Low => "low",
        QualityLevel.High => "high",
        _ => "medium",
    };

    /// <summary>Reads a stored name; anything else is no choice yet.</summary>
    public static QualityLevel? Parse(string? text) => text?.Trim().ToLowerInvariant() switch
    {
        "low" => QualityLevel.Low,
        "medium" => QualityLevel.Medium,
        "high" => QualityLevel.High,
        _ => null,
    };

    /// <summary>
    /// The first start's choice from the median frame measured at medium: high when there is room for
    /// multisampling and a wider live-shadow square, low when medium can't hold 60 frames a second.
    /// </summary>
    public static QualityLevel Choose(double mediumFrameMs, bool softwareRenderer)
    {
        if (mediumFrameMs <= 0 || double.IsNaN(mediumFrameMs)) return QualityLevel.Medium;
        // Multisampling on a CPU renderer costs about half the frame again, so it needs far more room there.
        double highBudget = softwareRenderer ? 6.0 : 9.0;
        if (mediumFrameMs <= highBudget) return QualityLevel.High;
        return mediumFrameMs <= 15.5 ? QualityLevel.Medium : QualityLevel.Low;
    }
}
