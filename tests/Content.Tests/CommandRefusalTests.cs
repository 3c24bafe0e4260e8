/*
 * Runs each faulty command line in a fresh menu engine and checks three things: Execute returns
 * false, exactly one error is logged and it holds the expected words, and the scene is unchanged
 * afterwards.
 */
using Deadwave.Engine;

namespace Deadwave.Content.Tests;

/// <summary>The game's own commands refuse what they cannot do in one line that says why.</summary>
public sealed class CommandRefusalTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("deadwave-refusal-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    [Theory]
    [InlineData("display abc", "\"abc\" is not keep or undo")]
    [InlineData("display keep now", "is more")]
    [InlineData("icon DIR", "is a directory")]
    [InlineData("skip now", "takes no arguments")]
    [InlineData("prefs all", "takes no arguments")]
    [InlineData("level 0 0 0", "\"0\" is more")]
    [InlineData("level 0 99999999999", "out of range")]
    [InlineData("set fov 90 now", "is more")]
    public void A_command_it_cannot_run_is_one_error_saying_why(string line, string says)
    {
        using var e = GameRun.Menu(Path.Combine(_dir, "data"), 7);
        string scene = e.Scenes.Active.Name;
        // DIR stands for this test's directory, whose path is not known when the attribute is
        // compiled.
        Assert.False(e.Console.Execute(line.Replace("DIR", _dir, StringComparison.Ordinal)));
        Assert.Contains(says, Assert.Single(e.Log.Captured!, l => l.Level == LogLevel.Error).Text);
        // A level change may only take effect on a later step, so time passes before the scene is
        // compared.
        e.StepSeconds(0.2f);
        Assert.Equal(scene, e.Scenes.Active.Name);
    }
}
