using System.Text.Json;
using Deadwave.App;

namespace Deadwave.Content.Tests;

/// <summary>The sniper chapter played whole, headless, by the bot from a fresh data directory.</summary>
[Collection(ConsoleCollection.Name)]
public sealed class SniperChapterTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("deadwave-sniper-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void TheBotWinsTheFirstSniperLevel()
    {
        var options = Deadwave.Engine.Options.Parse(["--headless", "--autoplay", "--seed", "1", "--data-dir", _dir, "--exec", "level 4 0; wait 120; quit"], out var error);
        Assert.Null(error);
        var output = new StringWriter();
        var err = Console.Error;
        Console.SetError(TextWriter.Null);
        int code;
        try { code = Program.Run(options, output); }
        finally { Console.SetError(err); }
        Assert.Equal(0, code);
        var line = output.ToString().Split('\n').Single(l => l.StartsWith("summary: ", StringComparison.Ordinal));
        var s = JsonDocument.Parse(line["summary: ".Length..]).RootElement;

        // The bot goes on past the complete panel (its buttons take the pointer back from the rifle) and the
        // menu into the next sniper level; its shots are the scoped rifle's.
        Assert.Equal("Chapter4", s.GetProperty("scene").GetString());
        Assert.True(s.GetProperty("shots").GetInt32() >= 3, line);

        using var prefs = JsonDocument.Parse(File.ReadAllText(Path.Combine(_dir, "prefs.json")));
        Assert.True(prefs.RootElement.GetProperty("values").GetProperty("UnlockedChapter4").GetProperty("value").GetInt32() >= 1, "level 0 of the sniper chapter was not won: " + line);
    }
}
