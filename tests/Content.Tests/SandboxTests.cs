/*
 * Loads the sandbox scene without a menu and checks two things: that paths can be found across its
 * floor, and that its friendly companion obeys the use key. The companion tests share Sandbox to
 * start the scene and then either go through Use, which acts as a player would, or call CommandNPC
 * directly to control the timing. Most tests end by requiring that the engine logged no error.
 */
using System.Numerics;
using Deadwave.Engine;

namespace Deadwave.Content.Tests;

public class SandboxTests
{
    [Fact]
    public void Sandbox_settles_and_paths_between_any_two_points_of_its_floor()
    {
        using var e = new GameEngine(new EngineSettings { EchoLog = false, Seed = 3 });
        e.Log.Capture();
        GameContent.Register(e);
        e.Scenes.LoadImmediately(SandboxScene.Name);
        // A goal just off a wall once sent the path smoother past its last cell.
        var known = e.Navigation.CalculatePath(new Vector3(12.363735f, 0, 4.017221f), new Vector3(16, 0, 0));
        Assert.NotEqual(NavPathStatus.Invalid, known.Status);
        // A fixed seed gives the same 400 pairs in each run, so a failure can be repeated.
        var r = new Rand(11);
        for (int i = 0; i < 400; i++)
        {
            var a = new Vector3(r.Range(-18f, 18f), 0, r.Range(-18f, 18f));
            var b = new Vector3(r.Range(-18f, 18f), 0, r.Range(-18f, 18f));
            // SamplePosition also overwrites a and b with the nearest walkable points. A pair with
            // either end more than 2 metres from walkable ground is skipped, not failed.
            if (!e.Navigation.SamplePosition(a, out a, 2f) || !e.Navigation.SamplePosition(b, out b, 2f)) continue;
            var path = e.Navigation.CalculatePath(a, b);
            Assert.NotEqual(NavPathStatus.Invalid, path.Status);
            Assert.True(path.Corners.Count >= 2);
        }
        e.StepSeconds(10f);
        Assert.Equal(0, e.Log.ErrorCount);
    }
}

public class SandboxCompanionTests
{
    /// <summary>
    /// The caller owns the returned engine and must dispose it.
    /// </summary>
    static GameEngine Sandbox()
    {
        var e = new GameEngine(new EngineSettings { EchoLog = false, Seed = 3 });
        e.Log.Capture();
        GameContent.Register(e);
        e.Scenes.LoadImmediately(SandboxScene.Name);
        e.StepSeconds(1f);
        return e;
    }

    // The player steps up to the friend (the use ray reaches about two metres), looks at them and presses use.
    static void Use(GameEngine e)
    {
        var friend = SceneObject.Find(SandboxCompanion.Name)!.Transform.Position;
        var player = SceneObject.FindWithTag("Player")!.Transform;
        // Keeps the player's bearing from the friend but sets the distance to 1.5 metres, within
        // reach of the use ray. The two must not stand at the same spot on the floor, since a zero
        // vector cannot be normalised.
        var away = player.Position - friend;
        away.Y = 0f;
        player.Position = friend + Vector3.Normalize(away) * 1.5f;
        e.Step();
        Assert.True(e.Console.Execute("aim " + SandboxCompanion.Name + " body"));
        e.StepSeconds(0.3f);
        Assert.True(e.Console.Execute("press Use 0.05"));
        e.StepSeconds(0.6f);
    }

    [Fact]
    public void TheSandboxsFriendFollowsOnTheFirstUseAndStaysOnTheNext()
    {
        using var e = Sandbox();
        var friend = SceneObject.Find(SandboxCompanion.Name)!.Get<Deadwave.Game.AI>()!;
        var player = SceneObject.FindWithTag("Player")!;
        // Before any companion clip has played this gives an empty string, so the caller's check
        // fails as an assertion and not as a null reference.
        string Said() => e.Audio.Played.LastOrDefault(p => p.Clip.StartsWith("Companion", StringComparison.Ordinal)).Clip ?? "";
        Assert.False(friend.followPlayer);

        Use(e);
        Assert.True(friend.followPlayer, "the first use is a follow order");
        Assert.StartsWith("CompanionFollow", Said());
        // The player walks off; the friend comes after and stops near.
        player.Transform.Position = new Vector3(-12f, 0f, -14f);
        e.StepSeconds(8f);
        Assert.True(Vector3.Distance(friend.Transform.Position, player.Transform.Position) < 4f,
            $"the friend at {friend.Transform.Position} did not follow the player to {player.Transform.Position}");

        Use(e);
        Assert.False(friend.followPlayer, "the next use is a stay order");
        Assert.StartsWith("CompanionStay", Said());
        var stayed = friend.Transform.Position;
        // This puts the player 24 metres from the previous spot, so a friend still following would
        // easily exceed the 1.5 metres allowed below.
        player.Transform.Position = new Vector3(12f, 0f, -14f);
        e.StepSeconds(6f);
        Assert.True(Vector3.Distance(friend.Transform.Position, stayed) < 1.5f, "a friend told to stay walked off");
        Assert.Equal(0, e.Log.ErrorCount);
    }

    [Fact]
    public void UsingTheFriendOverAndOverGetsOneJokeAndAPauseStartsTheCountAgain()
    {
        using var e = Sandbox();
        var friend = SceneObject.Find(SandboxCompanion.Name)!.Get<Deadwave.Game.AI>()!;
        int Jokes() => e.Audio.Played.Count(p => p.Clip.StartsWith("CompanionJoke", StringComparison.Ordinal));
        // Calls 0.2 seconds apart count as one series. These 20 would bring the joke early if the
        // pause below did not clear them.
        for (int i = 0; i < 20; i++) { friend.CommandNPC(); e.StepSeconds(0.2f); }
        e.StepSeconds(0.6f);
        friend.CommandNPC(); // after a pause: the count starts again
        Assert.Equal(0, friend.jokeCount);
        for (int i = 0; i < friend.jokeActivate; i++) { friend.CommandNPC(); e.StepSeconds(0.2f); }
        // Exactly jokeActivate uses after the restart are still silent; the next one jokes and
        // sets the count back to 0. Jokes counts from the start of the scene, so this zero covers
        // the first 20 uses too.
        Assert.Equal(0, Jokes());
        friend.CommandNPC();
        Assert.Equal(1, Jokes());
        Assert.Equal(0, friend.jokeCount);
    }
}
