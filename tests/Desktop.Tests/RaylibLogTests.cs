/*
 * Feeds sample log lines to RaylibLog.FatalProblem, which returns null for a line the run can
 * survive and otherwise a one-line message.
 */
using Xunit;

namespace Korvane.Desktop.Tests;

public class RaylibLogTests
{
    [Theory]
    [InlineData("GLFW: Failed to initialize GLFW", true)]
    [InlineData("PLATFORM: Failed to initialize Window", true)]
    [InlineData("GLFW: Error: 65550 Description: X11: Failed to open display :104", false)]
    [InlineData("SHADER: [ID 4] Failed to compile fragment shader code", false)]
    public void Only_a_window_that_cannot_exist_stops_the_run_with_one_line_pointing_at_headless(string line, bool fatal)
    {
        var problem = RaylibLog.FatalProblem(line);
        Assert.Equal(fatal, problem != null);
        if (problem == null) return;
        Assert.DoesNotContain('\n', problem);
        Assert.Contains("--headless", problem);
        // The message must keep the logged line, so that the cause stays visible.
        Assert.Contains(line, problem);
    }
}
