using System.Numerics;
using Deadwave.Engine;
using Deadwave.Kits;

namespace Deadwave.Game.Tests;

/// <summary>What the HUD tells a player in a fight: where a hit came from, the reload, and call-outs that stay apart.</summary>
public class HudReadingTests
{
    static readonly Vector2 Half = new(640f, 360f), Bar = new(300f, 56f);

    // Direction (x right, y ahead) of the shooter: the bar's side of the screen.
    [Theory]
    [InlineData(0f, 1f, "top")]
    [InlineData(0.3f, 1f, "top")]
    [InlineData(0f, -1f, "bottom")]
    [InlineData(1f, 0f, "right")]
    [InlineData(-1f, 0.2f, "left")]
    [InlineData(1f, -0.4f, "right")] // behind to the right: the side edge, low down
    [InlineData(1f, -0.9f, "bottom")] // further behind: the bottom edge, right of the middle
    [InlineData(0f, 0f, "top")]     // a hit from where the player stands has no side; it shows ahead
    public void A_hit_is_marked_on_the_edge_of_the_screen_towards_its_source(float x, float y, string edge)
    {
        var (pos, size) = DamageIndicator.EdgePlace(x, y, Half, Bar);
        // Wholly on the screen, touching the edge it names.
        Assert.True(MathF.Abs(pos.X) + size.X / 2 <= Half.X + 0.01f && MathF.Abs(pos.Y) + size.Y / 2 <= Half.Y + 0.01f, $"{pos} {size} is cut off");
        string got = MathF.Abs(pos.Y + size.Y / 2 - Half.Y) < 0.01f && size.X > size.Y ? "top"
            : MathF.Abs(pos.Y - size.Y / 2 + Half.Y) < 0.01f && size.X > size.Y ? "bottom"
            : MathF.Abs(pos.X + size.X / 2 - Half.X) < 0.01f ? "right"
            : MathF.Abs(pos.X - size.X / 2 + Half.X) < 0.01f ? "left" : "none";
        Assert.Equal(edge, got);
        // It slides along the edge with the direction: a shooter ahead and to the right is marked right of the middle.
        if (edge == "top" && x > 0f) Assert.True(pos.X > 0f);
        if (edge == "right" && y < 0f) Assert.True(pos.Y < 0f);
    }

    [Fact]
    public void The_markers_bar_goes_to_the_edge_of_the_canvas_it_is_drawn_on()
    {
        using var e = new GameEngine(new EngineSettings { EchoLog = false, ThrowOnHookError = true });
        e.ScreenSize = (1280, 720);
        var player = e.Scenes.Active.Create("Player");
        var canvas = e.Scenes.Active.Create("Hud");
        canvas.Add<Canvas>();
        canvas.Add<UiRect>().Stretch();
        var template = new SceneObject("Marker", canvas.Transform);
        template.Add<UiRect>().Place(Vector2.Zero, new Vector2(10f, 10f));
        var bar = new SceneObject("Bar", template.Transform);
        bar.Add<UiRect>().Place(new Vector2(0f, 1f), new Vector2(300f, 56f));
        bar.Add<Image>();
        template.SetActive(false);
        var indicator = player.Add<DamageIndicator>();
        indicator.Setup(canvas.Transform, template, 0.8f, player.Transform);
        var shooter = e.Scenes.Active.Create("Shooter");
        shooter.Transform.Position = new Vector3(-20f, 0f, 0f); // to the left
        e.Step();
        indicator.Draw(shooter.Transform, 1);
        e.Step();
        var shown = canvas.Transform.Children.Single(c => c.SceneObject.ActiveSelf).GetChild(0).SceneObject.Get<UiRect>()!.ScreenRect;
        Assert.Equal(0f, shown.X, 1);
        Assert.Equal(56f, shown.Width, 1);
        Assert.InRange(shown.Y + shown.Height / 2, 300f, 420f);
    }

    [Fact]
    public void The_reload_bar_shows_only_while_reloading_and_fills_to_the_end()
    {
        using var p = new PlayerScene();
        var hud = p.Rig.Hud;
        var gun = p.Rig.Weapons.CurrentWeapon!;
        p.E.StepSeconds(1.5f); // the gun is drawn and ready
        Assert.False(hud.reloadRow!.ActiveSelf);
        gun.ammo = 1;
        p.E.Input.Script.Hold("Reload", 0f);
        p.E.Step();
        Assert.True(gun.reloading, "the reload did not start");
        float half = gun.reloadSeconds / 2f;
        p.E.StepSeconds(half);
        Assert.True(hud.reloadRow.ActiveSelf);
        Assert.InRange(hud.reloadBar!.FillAmount, 0.4f, 0.6f);
        p.E.StepSeconds(half + 0.1f);
        Assert.False(gun.reloading);
        Assert.False(hud.reloadRow.ActiveSelf);
    }

    [Fact]
    public void A_call_out_that_would_cover_a_higher_one_moves_below_it_and_comes_back_after()
    {
        using var e = new GameEngine(new EngineSettings { EchoLog = false, ThrowOnHookError = true });
        var canvas = e.Scenes.Active.Create("Ui");
        canvas.Add<Canvas>();
        canvas.Add<UiRect>().Stretch();
        UiRect Item(string name, Vector2 at, Vector2 size)
        {
            var o = new SceneObject(name, canvas.Transform);
            var r = o.Add<UiRect>().Place(at, size);
            o.Add<Text>(t => t.Value = name);
            return r;
        }
        var banner = Item("Banner", new Vector2(0f, 160f), new Vector2(700f, 110f));
        var head = Item("Headshot", new Vector2(0f, 90f), new Vector2(500f, 60f));
        var aside = Item("Aside", new Vector2(500f, 160f), new Vector2(100f, 40f)); // beside the banner, not under it
        canvas.Add<CalloutStack>(s => s.items = new[] { banner, head, aside });
        e.Step();
        // Both showing: the head-shot call-out lies wholly below the banner, the one beside it stays.
        Assert.True(head.AnchoredPosition.Y + 30f <= 160f - 55f, $"the call-out at {head.AnchoredPosition} still covers the banner");
        Assert.Equal(new Vector2(500f, 160f), aside.AnchoredPosition);
        banner.SceneObject.SetActive(false);
        e.Step();
        Assert.Equal(new Vector2(0f, 90f), head.AnchoredPosition);
        // A call-out switched off by its widget counts as gone too.
        banner.SceneObject.SetActive(true);
        head.SceneObject.Get<Text>()!.Enabled = false;
        e.Step();
        Assert.Equal(new Vector2(0f, 90f), head.AnchoredPosition);
    }

    // A soldier's flash (0.18 m across) from 2 m and from 40 m, in a 720-pixel-high picture with a 60° view.
    [Theory]
    [InlineData(2f, 1f, 1f)]
    [InlineData(40f, 2f, 6f)]
    public void A_shot_effect_far_off_grows_to_stay_readable_and_keeps_its_size_up_close(float distance, float least, float most)
    {
        using var e = new GameEngine(new EngineSettings { EchoLog = false, ThrowOnHookError = true });
        e.ScreenSize = (1280, 720);
        var cam = e.Scenes.Active.Create("Eye");
        cam.Tag = Camera.MainCameraTag;
        cam.Add<Camera>(c => c.FieldOfView = 60f);
        var flash = e.Scenes.Active.Create("Flash");
        flash.Transform.Position = new Vector3(0f, 0f, distance);
        flash.Transform.LocalScale = new Vector3(1f, 1f, 2f);
        flash.Add<ReadableAtRange>(r => { r.width = 0.18f; r.minPixels = 14f; r.keepLength = true; });
        e.Step();
        var s = flash.Transform.LocalScale;
        Assert.InRange(s.X, least, most);
        Assert.Equal(s.X, s.Y);
        Assert.Equal(2f, s.Z); // a streak's length is its own
        float pixels = 0.18f * s.X / (2f * distance * MathF.Tan(MathF.PI / 6f) / 720f);
        Assert.True(pixels >= 13.9f, $"{pixels} px across");
        // Back up close it shrinks to its built size again.
        flash.Transform.Position = new Vector3(0f, 0f, 1f);
        e.Step();
        Assert.Equal(1f, flash.Transform.LocalScale.X, 3);
    }
}
