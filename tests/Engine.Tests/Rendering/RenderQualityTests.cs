/*
 * Pins down how a quality level is chosen, stored and applied. Choose turns a measured frame time
 * into a level, Name and Parse carry the level to text and back, and assigning a quality to a
 * RenderWorld passes on its draw distance and raises a version number.
 */
using Korvane.Engine;
using Xunit;

namespace Korvane.Engine.Tests.Rendering;

public class RenderQualityTests
{
    /// <summary>
    /// The flag makes the limits stricter: 8 ms gives High without it and Medium with it. Times of
    /// 0 and NaN are no real measurement and fall back to Medium.
    /// </summary>
    [Theory]
    [InlineData(4.0, false, QualityLevel.High)]
    [InlineData(8.0, false, QualityLevel.High)]
    [InlineData(8.0, true, QualityLevel.Medium)]
    [InlineData(5.0, true, QualityLevel.High)]
    [InlineData(14.0, true, QualityLevel.Medium)]
    [InlineData(21.0, true, QualityLevel.Low)]
    [InlineData(0.0, false, QualityLevel.Medium)]
    [InlineData(double.NaN, false, QualityLevel.Medium)]
    public void First_start_choice_follows_the_measured_frame(double ms, bool software, QualityLevel expected) =>
        Assert.Equal(expected, RenderQuality.Choose(ms, software));

    [Fact]
    public void Stored_names_read_back_and_anything_else_is_no_choice()
    {
        foreach (var level in new[] { QualityLevel.Low, QualityLevel.Medium, QualityLevel.High })
            Assert.Equal(level, RenderQuality.Parse(RenderQuality.Name(level)));
        // Blanks around the name and letter case are ignored, while an unknown name gives null and
        // not a default level.
        Assert.Equal(QualityLevel.High, RenderQuality.Parse(" HIGH "));
        Assert.Null(RenderQuality.Parse("ultra"));
        Assert.Null(RenderQuality.Parse(null));
    }

    [Fact]
    public void Setting_the_quality_sets_the_draw_distance_and_moves_the_version()
    {
        var world = new RenderWorld();
        int v = world.QualityVersion;
        world.Quality = RenderQuality.Low;
        Assert.Equal(RenderQuality.Low.DrawDistance, world.DrawDistance);
        // Checks that the version grew, not by how much.
        Assert.True(world.QualityVersion > v);
        Assert.True(RenderQuality.Low.RenderScale < RenderQuality.Medium.RenderScale);
        Assert.True(RenderQuality.High.Antialiasing && !RenderQuality.Medium.Antialiasing && !RenderQuality.Low.Antialiasing);
    }
}
