/*
 * Plays the first level of chapter 2 through console commands and fixed stepping, then judges the
 * soldiers by what they do to an idle player. One test waits for the soldiers to bring the player
 * down to the revive offer and notes whether any attacked from cover on the way. The other
 * measures how wide their shot effects appear on a 720-line screen. Both skip the opening cut
 * scene first, because the fight starts only after it.
 */
using Deadwave.Engine;
using Deadwave.Game;
using Deadwave.Kits;

namespace Deadwave.Content.Tests;

public sealed class SoldierChapterTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "deadwave-soldiers-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void An_idle_player_in_the_soldier_yard_is_shot_down_to_the_revive_offer_from_cover()
    {
        using var e = GameRun.Menu(_dir, seed: 3);
        Assert.True(e.Console.Execute("level 2 0"));
        e.StepSeconds(1f);
        Assert.Equal("Chapter2", e.Scenes.Active.Name);
        Assert.DoesNotContain(e.Log.Captured!, l => l.Level == LogLevel.Error);
        Assert.True(e.Console.Execute("skip"));
        e.Step();
        int wave = LevelTable.Data.Level(2, 0).numberOfWaves[0];
        Assert.Equal(wave, SoldierHealth.Living().Count);
        // Both figures equal the first wave because this level's enemies are soldiers and no
        // others.
        Assert.Equal(wave, e.Summary()["soldiers"]);
        Assert.Equal(wave, e.Summary()["enemies"]);

        var health = SimplePlayerHealth.Instance!;
        bool tookCover = false;
        // Runs until the panel changes, or 3600 steps at most, so a fight that never ends fails
        // the panel check below instead of hanging.
        for (int i = 0; i < 60 * 60 && (string)e.Summary()["panel"]! == "playing"; i++)
        {
            e.Step();
            // Cover and attack must hold for one soldier in the same step; the flag then stays
            // set, as he may leave cover later.
            tookCover |= SceneObject.FindComponents<StateController>().Any(c => c.HasCover && c.currentState?.name == "Attack");
        }
        Assert.Equal("revive", e.Summary()["panel"]);
        Assert.True(health.health < 5f);
        Assert.True(tookCover, "no soldier fired from cover");
        Assert.True(e.Audio.Played.Any(p => p.Clip == "SoldierShot"), "soldier shots are heard as their own sound");
    }

    [Fact]
    public void A_soldiers_muzzle_flash_and_tracer_are_wide_enough_to_see_from_where_the_player_stands()
    {
        using var e = GameRun.Menu(_dir, seed: 3);
        e.ScreenSize = (1280, 720);
        Assert.True(e.Console.Execute("level 2 0"));
        e.StepSeconds(1f);
        Assert.True(e.Console.Execute("skip"));
        e.Step();
        // Width on the screen of an effect as the player's camera sees it, in pixels of a 720-line picture.
        float Pixels(Transform t, float width)
        {
            var cam = Camera.Main!;
            float d = System.Numerics.Vector3.Distance(cam.Transform.Position, t.Position);
            // The divisor is the world height of one pixel at distance d; PI / 360 turns the full
            // angle in degrees into half of it in radians. With a 60 degree view at 20 m that is
            // 23.1 / 720 = 0.032 m, so a 0.18 m flash at scale 1 covers about 5.6 pixels and needs
            // a scale near 2.3 to reach 13.
            return width * t.LossyScale.X / (2f * d * MathF.Tan(cam.FieldOfView * MathF.PI / 360f) / 720f);
        }
        float flash = 0f, tracer = 0f, farthest = 0f;
        // Stops once both effects have been measured beyond 15 m; one that never appears leaves
        // its width at 0 and fails its check below.
        for (int i = 0; i < 60 * 20 && (flash == 0f || tracer == 0f); i++)
        {
            e.Step();
            foreach (var r in SceneObject.FindComponents<ReadableAtRange>())
            {
                float d = System.Numerics.Vector3.Distance(Camera.Main!.Transform.Position, r.Transform.Position);
                if (d < 15f) continue; // up close any flash reads
                farthest = MathF.Max(farthest, d);
                if (r.SceneObject.Name == "MuzzleFlash") flash = Pixels(r.Transform, 0.18f);
                else tracer = Pixels(r.Transform, 0.025f);
            }
        }
        Assert.True(flash >= 13f, $"a flash {farthest:0} m off is {flash:0.0} px across");
        Assert.True(tracer >= 2.9f, $"a tracer is {tracer:0.0} px thick");
    }
}
