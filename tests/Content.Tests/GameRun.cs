using Deadwave.Engine;
using Deadwave.Game;

namespace Deadwave.Content.Tests;

/// <summary>How a whole-game test starts: the content registered in a data directory of its own, on the menu.</summary>
static class GameRun
{
    public static GameEngine Menu(string dataDir, int seed, bool autoplay = false, string botSkill = "perfect")
    {
        var e = new GameEngine(new EngineSettings { EchoLog = false, DataDirectory = dataDir, Seed = seed });
        e.Log.Capture();
        e.Host.UrlOpener = _ => { };
        GameContent.Register(e);
        e.Host.BotSkill = botSkill;
        if (autoplay) e.Host.Autoplay!(e);
        e.Scenes.LoadImmediately(0);
        e.StepSeconds(0.2f);
        return e;
    }

    /// <summary>In a level, past its opening cut scene where it has one (only a chapter's first level does).</summary>
    public static GameEngine InLevel(string dataDir, int seed, int chapter, int level)
    {
        var e = Menu(dataDir, seed);
        Assert.True(e.Console.Execute($"level {chapter} {level}"), $"level {chapter} {level} was refused");
        e.StepSeconds(0.5f);
        if (CutSceneHandler.Instance?.director?.IsPlaying == true) Assert.True(e.Console.Execute("skip"));
        e.Step();
        return e;
    }
}
