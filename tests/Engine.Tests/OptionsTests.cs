using Deadwave.Engine;

namespace Deadwave.Engine.Tests;

public class OptionsTests
{
    [Theory]
    [InlineData("--bogus")]
    [InlineData("--frames x")]
    [InlineData("--frames")]
    [InlineData("--frames 0")]
    [InlineData("--size 0x0")]
    [InlineData("--size 1280")]
    [InlineData("--seed -")]
    [InlineData("--seconds -1")]
    [InlineData("--headless=yes")]
    public void Bad_options_give_one_line(string line)
    {
        Options.Parse(line.Split(' '), out var error);
        Assert.NotNull(error);
        Assert.DoesNotContain('\n', error);
        Assert.Contains(line.Split(' ')[0].Split('=')[0], error);
    }

    [Fact]
    public void Good_options_parse()
    {
        var o = Options.Parse(new[] { "--headless", "--frames", "300", "--exec", "wait 2; quit", "--size", "800x600", "--seed=-5", "--seconds", "1.5" }, out var error);
        Assert.Null(error);
        Assert.True(o.Headless);
        Assert.Equal(300, o.Frames);
        Assert.Equal("wait 2; quit", Assert.Single(o.Exec));
        Assert.Equal((800, 600), (o.Width, o.Height));
        Assert.Equal(-5, o.Seed);
        Assert.Equal(1.5, o.Seconds);
    }
}
