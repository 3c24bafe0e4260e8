using Deadwave.Engine;

namespace Deadwave.Engine.Tests;

/// <summary>What a user can type: out-of-range values and open quotes are one error line and change nothing.</summary>
public class ConsoleInputTests
{
    [Theory]
    [InlineData("timescale 1e30")]
    [InlineData("timescale 101")]
    [InlineData("timescale -1")]
    [InlineData("press Fire1 -1")]
    [InlineData("press Fire1 1e9")]
    [InlineData("log \"never closed")]
    public void An_out_of_range_or_unclosed_command_is_one_error_and_changes_nothing(string line)
    {
        using var e = TestEngine.Create();
        Assert.False(e.Console.Execute(line));
        e.Step();
        Assert.Single(e.Log.Captured!, l => l.Level == LogLevel.Error);
        Assert.Equal(1f, e.Time.Scale);
        Assert.False(e.Input.GetButton("Fire1"));
        Assert.DoesNotContain(e.Log.Captured!, l => l.Level == LogLevel.Info && l.Text == "never closed");
    }

    [Theory]
    [InlineData("timescale 100", 100f)]
    [InlineData("timescale 0", 0f)]
    public void The_ends_of_the_time_scale_range_are_accepted(string line, float scale)
    {
        using var e = TestEngine.Create();
        Assert.True(e.Console.Execute(line));
        Assert.Equal(scale, e.Time.Scale);
    }

    [Fact]
    public void A_script_with_an_open_quote_is_refused_whole_so_its_quit_is_not_swallowed()
    {
        using var e = TestEngine.Create();
        const string script = "log \"unbalanced; quit";
        Assert.Contains("unbalanced quote", e.Script.Check(script));
        Assert.False(e.Script.Enqueue(script));
        Assert.False(e.Script.IsRunning);
        Assert.Equal(1, e.Script.Failures);

        // Quotes that pair up keep their semicolons inside one word.
        Assert.Null(e.Script.Check("log \"a; b\"; quit"));
        Assert.True(e.Script.Enqueue("log \"a; b\"; quit"));
        e.Step();
        Assert.True(e.QuitRequested);
        Assert.True(e.Log.Contains("a; b"));
    }
}
