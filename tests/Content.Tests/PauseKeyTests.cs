/*
 * Presses the pause key in a running level and follows the game from play to pause, through an
 * open settings card and back to play. The engine moves only when the test steps it, so each press
 * is followed by a short step before the panel, time scale and pointer lock are read.
 */
using Deadwave.Engine;
using Deadwave.Game;

namespace Deadwave.Content.Tests;

public sealed class PauseKeyTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "deadwave-pause-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A directory that was never created raises DirectoryNotFoundException, which is an
        // IOException, so it passes here too.
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    [Theory]
    [InlineData("level 0 0", "escape")] // zombies
    [InlineData("level 2 0", "p")] // soldiers
    [InlineData("level 4 0", "escape")] // the sniper chapter
    public void The_pause_key_pauses_play_frees_the_pointer_closes_the_settings_card_and_resumes(string level, string key)
    {
        using var e = GameRun.Menu(_dir, seed: 3);
        Assert.True(e.Console.Execute(level));
        e.StepSeconds(1f);
        e.Console.Execute("skip"); // where an opening plays
        e.StepSeconds(0.5f);
        string Panel() => (string)e.Summary()["panel"]!;
        Assert.Equal("playing", Panel());
        Assert.True(e.Input.PointerLocked);

        void Press()
        {
            Assert.True(e.Input.Press(key, 0f));
            e.StepSeconds(0.1f);
        }

        Press();
        Assert.Equal(("paused", 0f, false), (Panel(), e.Time.Scale, e.Input.PointerLocked));

        var card = SceneObject.FindComponents<PauseKey>().Single().cards[0]!;
        Assert.Equal("SettingPanel", card.Name);
        card.SetActive(true);
        // With the card open this press may only close it, so resuming takes a third press.
        Press();
        Assert.False(card.ActiveSelf);
        Assert.Equal("paused", Panel());

        Press();
        Assert.Equal(("playing", 1f), (Panel(), e.Time.Scale));
        e.StepSeconds(0.1f);
        Assert.True(e.Input.PointerLocked);
    }
}
