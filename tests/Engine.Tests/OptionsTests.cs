/*
 * Checks command-line options in two stages. Options.Parse turns the arguments into settings or a
 * one-line error, and CheckOutputs then looks at whether the output paths can be used, before a
 * run spends time on results it cannot save. The path tests build real files and folders in a
 * temporary directory of their own and delete it in a finally block, so a failed assertion leaves
 * nothing behind.
 */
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
    [InlineData("--aa maybe")]
    [InlineData("--aa")]
    [InlineData("--bot-skill bogus")]
    [InlineData("--bot-skill")]
    public void Bad_options_give_one_line(string line)
    {
        // Splitting at spaces turns "--frames x" into two arguments, while "--headless=yes" stays
        // one.
        Options.Parse(line.Split(' '), out var error);
        Assert.NotNull(error);
        Assert.DoesNotContain('\n', error);
        // The error must name the option at fault. Cutting at the equals sign reduces
        // "--headless=yes" to "--headless", so the value need not appear.
        Assert.Contains(line.Split(' ')[0].Split('=')[0], error);
    }

    [Fact]
    public void Good_options_parse()
    {
        // Covers both ways of giving a value, after a space and after an equals sign, a negative
        // number, a value with spaces in it, and a choice in capitals.
        var o = Options.Parse(new[] { "--headless", "--frames", "300", "--exec", "wait 2; quit", "--size", "800x600", "--seed=-5", "--seconds", "1.5", "--aa=OFF", "--bot-skill", "human" }, out var error);
        Assert.Null(error);
        Assert.Equal("human", o.BotSkill);
        Assert.Equal("perfect", Options.Parse(Array.Empty<string>(), out _).BotSkill);
        Assert.Equal(AntiAliasing.Off, o.AntiAliasing);
        Assert.Equal(AntiAliasing.Auto, Options.Parse(Array.Empty<string>(), out _).AntiAliasing);
        Assert.True(o.Headless);
        Assert.Equal(300, o.Frames);
        Assert.Equal("wait 2; quit", Assert.Single(o.Exec));
        Assert.Equal((800, 600), (o.Width, o.Height));
        Assert.Equal(-5, o.Seed);
        Assert.Equal(1.5, o.Seconds);
    }

    [Theory]
    [InlineData("--bench", "dir")]
    [InlineData("--bench", "under-a-file")]
    [InlineData("--screenshot", "dir")]
    public void An_output_that_cannot_be_written_is_refused_before_the_run(string option, string kind)
    {
        var dir = Directory.CreateTempSubdirectory("deadwave-out-").FullName;
        try
        {
            var blocker = Path.Combine(dir, "file");
            File.WriteAllText(blocker, "");
            // The second kind puts the output beneath a regular file, so its parent can never be a
            // folder. Parsing accepts both paths; the refusal comes from CheckOutputs.
            string path = kind == "dir" ? dir : Path.Combine(blocker, "bench.json");
            var o = Options.Parse(new[] { option, path }, out var error);
            Assert.Null(error);
            var problem = o.CheckOutputs();
            Assert.NotNull(problem);
            Assert.DoesNotContain('\n', problem);
            Assert.Contains(option, problem);
            Assert.Contains(path, problem);
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    [Fact]
    public void A_writable_output_passes_the_check_and_leaves_no_file_behind()
    {
        var dir = Directory.CreateTempSubdirectory("deadwave-out-").FullName;
        try
        {
            var path = Path.Combine(dir, "bench.json");
            var o = Options.Parse(new[] { "--bench", path }, out _);
            Assert.Null(o.CheckOutputs());
            // Checking that a path can be written must not leave an empty file that looks like a
            // result.
            Assert.False(File.Exists(path));
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    [Fact]
    public void An_output_in_a_folder_that_is_not_there_is_refused_and_no_folder_is_made()
    {
        var dir = Directory.CreateTempSubdirectory("deadwave-out-").FullName;
        try
        {
            var missing = Path.Combine(dir, "nonexistent");
            var o = Options.Parse(new[] { "--bench", Path.Combine(missing, "x.json") }, out _);
            var problem = o.CheckOutputs();
            Assert.NotNull(problem);
            Assert.Contains("does not exist", problem);
            Assert.False(Directory.Exists(missing));
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    [Theory]
    [InlineData("file", true)]
    [InlineData("file/below", true)]
    [InlineData("dir", false)]
    [InlineData("new/deeper", false)]
    public void A_data_directory_where_a_file_stands_is_refused_before_the_run(string kind, bool refused)
    {
        var dir = Directory.CreateTempSubdirectory("deadwave-data-").FullName;
        try
        {
            File.WriteAllText(Path.Combine(dir, "file"), "");
            Directory.CreateDirectory(Path.Combine(dir, "dir"));
            // Unlike the folder of a bench file, a data directory may be missing, even two levels
            // deep. It is refused where a file stands at the path or above it.
            var o = Options.Parse(new[] { "--data-dir", Path.Combine(dir, kind) }, out _);
            var problem = o.CheckOutputs();
            Assert.Equal(refused, problem != null);
            if (refused) Assert.Contains("--data-dir", problem);
        }
        finally { Directory.Delete(dir, recursive: true); }
    }
}
