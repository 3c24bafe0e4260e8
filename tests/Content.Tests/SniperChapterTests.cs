using System.Text.Json;
using Deadwave.App;

namespace Deadwave.Content.Tests;

/// <summary>The sniper chapter played whole, headless, by the bot from a fresh data directory.</summary>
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

        // Won, and on past the complete panel (its buttons take the pointer back from the rifle).
        Assert.Equal("Menu", s.GetProperty("scene").GetString());
        Assert.Equal("complete", s.GetProperty("panel").GetString());
        Assert.Equal(3, s.GetProperty("kills").GetInt32());
        Assert.InRange(s.GetProperty("bullets").GetInt32(), 3, 30);
        // Three zombie kills and the won level: 3 × 50 + 100.
        Assert.Equal(250, s.GetProperty("cash").GetInt32());

        using var prefs = JsonDocument.Parse(File.ReadAllText(Path.Combine(_dir, "prefs.json")));
        Assert.Equal(1, prefs.RootElement.GetProperty("values").GetProperty("UnlockedChapter4").GetProperty("value").GetInt32());
    }
}
