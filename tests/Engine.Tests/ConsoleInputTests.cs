/*
 * Sends typed lines to Console.Execute and whole scripts to Script.Enqueue, with a fresh engine
 * per case, then reads the return value, the captured log and the engine's state. A refused line
 * returns false, logs one error and leaves the time scale, the buttons and the quit request as
 * they were. Scripts are split at semicolons and run while the engine steps, so those tests call
 * Step before they look at the result.
 */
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
        // The step gives a wrongly accepted press the chance to show in GetButton below.
        e.Step();
        Assert.Single(e.Log.Captured!, l => l.Level == LogLevel.Error);
        Assert.Equal(1f, e.Time.Scale);
        Assert.False(e.Input.GetButton("Fire1"));
        Assert.DoesNotContain(e.Log.Captured!, l => l.Level == LogLevel.Info && l.Text == "never closed");
    }

    // The one line says what was wrong: a huge number is out of range, not "not a number"; a word more is named.
    [Theory]
    [InlineData("timescale 1e308", "outside 0 to 100")]
    [InlineData("timescale 1e400", "outside 0 to 100")]
    [InlineData("timescale NaN", "not a number")]
    [InlineData("press Fire1 1e308", "outside 0 to 3600")]
    [InlineData("quit now", "takes no arguments")]
    [InlineData("help me", "takes no arguments")]
    [InlineData("timescale 1 2", "\"2\" is more")]
    [InlineData("scene Menu now", "\"now\" is more")]
    public void A_refusal_names_what_is_wrong(string line, string says)
    {
        using var e = TestEngine.Create();
        Assert.False(e.Console.Execute(line));
        // Assert.Single returns the one match, so the count and the wording are checked together.
        Assert.Contains(says, Assert.Single(e.Log.Captured!, l => l.Level == LogLevel.Error).Text);
        Assert.False(e.QuitRequested);
    }

    [Fact]
    public void Free_text_takes_every_word_and_a_wait_with_a_word_more_is_a_failed_line()
    {
        using var e = TestEngine.Create();
        Assert.True(e.Console.Execute("log three words here"));
        Assert.True(e.Log.Contains("three words here"));
        // The bad wait is accepted into the queue and fails when it runs. It neither delays nor
        // ends the script, so quit is reached within the same step.
        Assert.True(e.Script.Enqueue("wait 1 2; quit"));
        e.Step();
        Assert.Equal(1, e.Script.Failures);
        Assert.True(e.QuitRequested);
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
        // A refused script counts as one failure, though none of it runs.
        Assert.Equal(1, e.Script.Failures);

        // Quotes that pair up keep their semicolons inside one word.
        Assert.Null(e.Script.Check("log \"a; b\"; quit"));
        Assert.True(e.Script.Enqueue("log \"a; b\"; quit"));
        e.Step();
        Assert.True(e.QuitRequested);
        Assert.True(e.Log.Contains("a; b"));
    }
}
