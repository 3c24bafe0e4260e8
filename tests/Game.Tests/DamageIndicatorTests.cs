using System.Numerics;
using Deadwave.Engine;
using Deadwave.Kits;

namespace Deadwave.Game.Tests;

public class DamageIndicatorTests
{
    static (GameEngine E, SceneObject Player, DamageIndicator Indicator) Player()
    {
        var e = new GameEngine(new EngineSettings { EchoLog = false, ThrowOnHookError = true });
        e.Log.Capture();
        var player = e.Scenes.Active.Create("Player");
        var canvas = new SceneObject("Hud", player.Transform);
        canvas.Add<Canvas>();
        var template = new SceneObject("Marker", canvas.Transform);
        template.Add<UiRect>();
        template.Add<Image>();
        template.SetActive(false);
        var indicator = player.Add<DamageIndicator>();
        indicator.Setup(canvas.Transform, template, 0.8f, player.Transform);
        e.Step();
        return (e, player, indicator);
    }

    // The marker's up points at the shooter: straight ahead is up, the right side is clockwise.
    [Theory]
    [InlineData(0f, 0f, 10f, 0f, 0f, 1f)]
    [InlineData(0f, 10f, 0f, 90f, 1f, 0f)]
    [InlineData(0f, -10f, 0f, -90f, -1f, 0f)]
    [InlineData(0f, 0f, -10f, 180f, 0f, -1f)]
    [InlineData(90f, 0f, 10f, 90f, 1f, 0f)] // turned left by 90: what was ahead is now on the right
    public void The_marker_turns_toward_the_shooter(float playerYawLeft, float shooterX, float shooterZ, float angle, float upX, float upY)
    {
        var (e, player, indicator) = Player();
        using (e)
        {
            player.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -playerYawLeft * MathF.PI / 180f);
            var shooter = e.Scenes.Active.Create("Shooter");
            shooter.Transform.Position = new Vector3(shooterX, 0f, shooterZ);
            float got = DamageIndicator.AngleTo(player.Transform, shooter.Transform.Position);
            // Straight behind is +180 or -180 alike.
            Assert.Equal(angle, angle == 180f ? MathF.Abs(got) : got, 2);
            indicator.Draw(shooter.Transform, 1);
            var marker = player.Transform.Find("Hud")!.Children.Single(c => c.SceneObject.ActiveSelf);
            var up = Vector3.Transform(Vector3.UnitY, marker.LocalRotation);
            Assert.Equal(upX, up.X, 3);
            Assert.Equal(upY, up.Y, 3);
        }
    }

    [Fact]
    public void Hits_from_a_crowd_use_markers_made_with_the_indicator()
    {
        // Each window is a fresh player whose first crowd closes in; the quietest of three leaves out the runtime's own work.
        long quietest = long.MaxValue;
        for (int w = 0; w < 3; w++)
        {
            var (e, player, indicator) = Player();
            using (e)
            {
                var shooters = new List<Transform>();
                for (int i = 0; i < 13; i++)
                {
                    var s = e.Scenes.Active.Create("Zombie" + i);
                    s.Transform.Position = new Vector3(MathF.Cos(i) * 3f, 0f, MathF.Sin(i) * 3f);
                    shooters.Add(s.Transform);
                }
                // One hit and its fade first, so the path has run once.
                indicator.Draw(shooters[12], 12);
                for (int i = 0; i < 120; i++) e.Step();
                Assert.Equal(0, indicator.MarkerCount);
                long before = GC.GetAllocatedBytesForCurrentThread();
                for (int i = 0; i < 12; i++) indicator.Draw(shooters[i], i);
                e.Step();
                quietest = Math.Min(quietest, GC.GetAllocatedBytesForCurrentThread() - before);
                Assert.Equal(12, indicator.MarkerCount);
                Assert.Equal(12, player.Transform.Find("Hud")!.Children.Count(c => c.SceneObject.ActiveSelf));
            }
        }
        Assert.Equal(0, quietest);
    }

    [Fact]
    public void A_copied_player_keeps_its_own_markers()
    {
        var (e, player, indicator) = Player();
        using (e)
        {
            var shooter = e.Scenes.Active.Create("Shooter");
            shooter.Transform.Position = new Vector3(10f, 0f, 0f);
            indicator.Draw(shooter.Transform, 1);
            var copy = player.Copy(new Vector3(50f, 0f, 0f));
            var copied = copy.Get<DamageIndicator>()!;
            e.Step();
            Assert.Equal(1, copied.MarkerCount);

            // The copy's marker is its own, under its own canvas, and fades on its own.
            var copyMarker = copy.Transform.Find("Hud")!.Children.Single(c => c.SceneObject.ActiveSelf);
            indicator.Draw(e.Scenes.Active.Create("Other").Transform, 2);
            Assert.Equal(2, indicator.MarkerCount);
            Assert.Equal(1, copied.MarkerCount);
            for (int i = 0; i < 120; i++) e.Step();
            Assert.Equal(0, indicator.MarkerCount);
            Assert.Equal(0, copied.MarkerCount);
            // A faded marker is put away, and the next hit brings the same one back.
            Assert.False(copyMarker.SceneObject.ActiveSelf);
            copied.Draw(e.Scenes.Active.Create("Third").Transform, 3);
            Assert.True(copyMarker.SceneObject.ActiveSelf);
            Assert.Equal(1, copied.MarkerCount);
        }
    }
}
