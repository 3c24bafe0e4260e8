using Deadwave.App;

namespace Deadwave.Content.Tests;

public class RehearsalTests
{
    [Fact]
    public void The_warm_up_rehearsal_plays_through_clears_its_folder_and_an_abandoned_one_but_not_a_live_one()
    {
        // A folder of its own, outside the rehearsal prefix: games other tests start rehearse in the system temp folder
        // meanwhile, and their folders must not count here.
        string tmp = Directory.CreateTempSubdirectory("deadwave-tests-rehearsal-").FullName;
        // What a game closed mid-rehearsal leaves, and another copy of the game rehearsing right now.
        var stale = Directory.CreateDirectory(Path.Combine(tmp, "deadwave-rehearsal-test-stale-" + Guid.NewGuid().ToString("N"))).FullName;
        File.WriteAllText(Path.Combine(stale, "deadwave.log"), "left behind");
        Directory.SetLastWriteTimeUtc(stale, DateTime.UtcNow.AddHours(-2));
        var live = Directory.CreateDirectory(Path.Combine(tmp, "deadwave-rehearsal-test-live-" + Guid.NewGuid().ToString("N"))).FullName;
        try
        {
            var before = Directory.GetDirectories(tmp, "deadwave-rehearsal-*").ToHashSet();
            // It throws when a command fails or its engine logs an error, which the game would only log as a warning.
            Rehearsal.Run(tmp);
            Assert.DoesNotContain(Directory.GetDirectories(tmp, "deadwave-rehearsal-*"), d => !before.Contains(d));
            Assert.False(Directory.Exists(stale));
            Assert.True(Directory.Exists(live));
        }
        finally
        {
            Directory.Delete(tmp, recursive: true);
        }
    }
}
