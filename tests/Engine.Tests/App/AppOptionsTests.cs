/*
 * Pins down how AppOptions.Parse turns command-line words into options or a refusal. A refusal is
 * a null result with its reason in the out error, so the bad-input tests check both, while the
 * accepted case reads the values off the returned object. Nothing is run or written, and the tests
 * share no state.
 */
using Korvane.App;
using Xunit;

namespace Korvane.Engine.Tests.App;

public class AppOptionsTests
{
    /// <summary>
    /// An option standing where a value belongs must not be swallowed as that value. 1e-45 is above
    /// zero as a float, so a plain "greater than 0" check would let it through.
    /// </summary>
    [Theory]
    [InlineData("--fixed-dt NaN", "--fixed-dt needs seconds")]
    [InlineData("--fixed-dt Infinity", "--fixed-dt needs seconds")]
    [InlineData("--fixed-dt 1e-45", "--fixed-dt needs seconds")]
    [InlineData("--fixed-dt 0", "--fixed-dt needs seconds")]
    [InlineData("--fixed-dt 2", "--fixed-dt needs seconds")]
    [InlineData("--scene --data-dir X", "--scene needs a scene name")]
    [InlineData("--report --frames 3", "--report needs a file path")]
    [InlineData("--frames --headless", "--frames needs a positive whole number")]
    [InlineData("--frames 0", "--frames needs a positive whole number")]
    [InlineData("--seed", "--seed needs a whole number")]
    [InlineData("--wobble", "unknown option '--wobble'")]
    [InlineData("--cloud --headless", "--cloud needs the service's address")]
    [InlineData("--link", "--link needs a link")]
    public void A_bad_command_line_is_refused_with_its_reason(string line, string message)
    {
        Assert.Null(AppOptions.Parse(line.Split(' '), out var error));
        Assert.StartsWith(message, error);
    }

    [Fact]
    public void Good_values_are_taken_including_a_negative_seed()
    {
        var o = AppOptions.Parse(new[] { "--fixed-dt", "0.0001", "--seed", "-5", "--frames", "2000000000", "--scene", "Korvane" }, out var error);
        Assert.True(o != null, error);
        Assert.Equal((0.0001f, -5, 2_000_000_000, "Korvane"), (o!.FixedDt, o.Seed, o.Frames, o.Scene));
    }

    [Fact]
    public void An_unknown_option_is_quoted_cut_and_escaped()
    {
        // A million characters with ESC and BEL in front: the message must stay under 200, with
        // each control character spelled out as visible text such as \x1B.
        string huge = "--\u001b]0;pwned\u0007" + new string('x', 1_000_000);
        Assert.Null(AppOptions.Parse(new[] { huge }, out var error));
        Assert.True(error!.Length < 200, $"{error.Length} characters");
        Assert.DoesNotContain('\u001b', error);
        Assert.DoesNotContain('\u0007', error);
        Assert.Contains("\\x1B]0;pwned\\x07", error);
    }
}
