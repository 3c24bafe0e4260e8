using Deadwave.App;

namespace Deadwave.Content.Tests;

public class RehearsalTests
{
    [Fact]
    public void The_warm_up_rehearsal_plays_the_sandbox_and_a_zombie_level_through_and_leaves_no_folder_behind()
    {
        var before = Directory.GetDirectories(Path.GetTempPath(), "deadwave-rehearsal-*").ToHashSet();
        // It throws when a command fails or its engine logs an error, which the game would only log as a warning.
        Rehearsal.Run();
        var after = Directory.GetDirectories(Path.GetTempPath(), "deadwave-rehearsal-*");
        Assert.DoesNotContain(after, d => !before.Contains(d));
    }
}
