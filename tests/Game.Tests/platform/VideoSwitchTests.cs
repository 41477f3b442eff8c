/*
 * Checks that CommandLine.Parse turns the video flags into options, or returns null with an error
 * text for a value it does not know.
 */
using Beltworks.App;
using CommonWorkFlow;

namespace GameTests;

/// <summary>The command line's video switch.</summary>
public class VideoSwitchTests
{
    /// <summary>
    /// No arguments means Ready; the value may follow a space or an equals sign, in any letter
    /// case.
    /// </summary>
    [Theory]
    [InlineData(new string[0], VideoMode.Ready)]
    [InlineData(new[] { "--videos", "never" }, VideoMode.Never)]
    [InlineData(new[] { "--videos=skip" }, VideoMode.Skip)]
    [InlineData(new[] { "--videos", "READY" }, VideoMode.Ready)]
    public void The_videos_flag_picks_the_mode(string[] args, VideoMode mode)
    {
        var options = CommandLine.Parse(args, out var error);
        Assert.Null(error);
        Assert.Equal(mode, options!.Videos);
    }

    /// <summary>
    /// The number is here because Enum.TryParse accepts numeric text, so parsing by that alone
    /// would let "1" through.
    /// </summary>
    [Theory]
    [InlineData("sometimes")]
    [InlineData("1")]
    public void An_unknown_mode_is_a_usage_error(string value)
    {
        Assert.Null(CommandLine.Parse(["--videos", value], out var error));
        Assert.Contains("--videos takes ready, never or skip", error);
    }

    [Fact]
    public void The_trial_switch_is_read()
    {
        Assert.True(CommandLine.Parse(["--try-video"], out _)!.TryVideo);
        Assert.Contains("--videos ready|never|skip", CommandLine.Usage());
    }
}
