namespace Korvane.Services;

/// <summary>Stand-ins for outside services (ads, purchases, cloud) live in this assembly.</summary>
public static class ServicesInfo
{
    public const string Name = "Korvane.Services";
}
