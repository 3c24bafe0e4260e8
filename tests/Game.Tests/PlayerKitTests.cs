/*
 * Exercises the player kit through a running scene: firing and hit kinds, spread, crouch, camera,
 * knife, grenades, weapon slots, HUD, look settings and the use ray. Most tests build a
 * PlayerScene, aim it or script input by action name, step the engine through simulated time and
 * then read component state; a few call a rule such as FireRule or ClampAngle directly.
 * GameControlData and GameSettings are reached statically and not through the scene, so a test
 * that depends on one of their values sets it before acting. Timings matter: many checks hold only
 * because of how much time is stepped between input and reading.
 */
using System.Numerics;
using Deadwave.Engine;
using Deadwave.Kits;

namespace Deadwave.Game.Tests;

public class PlayerKitTests
{
    /// <summary>
    /// Each source is tried alone and is enough by itself; the last row shows that with none of
    /// them fire is not held.
    /// </summary>
    [Theory]
    [InlineData(0.11f, false, false, true)]
    [InlineData(0.1f, false, false, false)] // the trigger must exceed 0.1
    [InlineData(0f, true, false, true)]
    [InlineData(0f, false, true, true)]
    [InlineData(0f, false, false, false)]
    public void Fire_is_held_by_the_trigger_axis_the_button_or_auto_fire(float trigger, bool button, bool autoFire, bool held) =>
        Assert.Equal(held, InputState.FireRule(trigger, button, autoFire));

    [Fact]
    public void Auto_fire_on_a_head_fires_the_gun_and_the_sky_keeps_the_last_decision()
    {
        using var p = new PlayerScene();
        GameControlData.AutoFireSetting = true;
        var auto = AutoFiring.Instance!;
        // The stored setting and this flag are both on for the test; clearing the flag alone,
        // further down, is enough to stop the fire.
        auto._autofire = true;
        auto.TagToCompare = "Zombie"; // whatever the enemy tag, a head is an enemy
        // At 500 points a head shot, 10000 keeps the target alive through the half second of
        // automatic fire.
        var npc = p.Target(new Vector3(0f, 0f, 8f), hitPoints: 10000f);
        // 1.85 above the target's origin meets the head, while the 0.9 used later meets the body.
        p.AimAt(npc.Transform.Position + new Vector3(0f, 1.85f, 0f));
        Assert.True(auto.AutoFire);
        int before = p.Gun.ammo;
        p.E.StepSeconds(0.5f);
        Assert.True(p.Gun.ammo < before, "auto-fire on target did not fire the gun");

        // The shot head is flesh now; the body carries the enemy tag.
        auto.TagToCompare = "Enemy";
        p.AimAt(npc.Transform.Position + new Vector3(0f, 0.9f, 0f));
        Assert.True(auto.AutoFire);
        // Ten up for one forward points the view at nothing. A ray without a hit must keep the
        // last decision, not count as a no.
        p.AimAt(p.Kit.View.Position + new Vector3(0f, 10f, 1f));
        p.E.Step();
        Assert.True(auto.AutoFire, "looking at the sky changed the decision");

        // Switched off, it lets go of the trigger rather than firing on by itself.
        auto._autofire = false;
        p.E.StepSeconds(0.1f);
        Assert.False(p.Kit.Input.fireHeld);
    }

    [Fact]
    public void A_head_hit_deals_500_counts_one_head_shot_and_the_collider_becomes_flesh()
    {
        using var p = new PlayerScene();
        var npc = p.Target(new Vector3(0f, 0f, 8f), hitPoints: 1000f);
        var head = npc.Transform.Find("Head")!.SceneObject;
        p.AimAt(head.Transform.Position);
        var gun = p.Gun;
        // Both the running spread and the gun's own figure are zeroed, so the shots follow the aim
        // line and the hit kind is not left to chance.
        gun.currentSpread = 0f;
        gun.spread = 0f;
        // Fire takes the time as an argument, so the next shot can be placed a second later
        // without stepping the engine.
        Assert.Equal(HitKind.HeadShot, gun.Fire((float)p.E.Time.GameTime, aiming: false));
        // 1000 - 500 = 500: the head shot has a fixed figure, unlike the second shot, which takes
        // off gun.damage.
        Assert.Equal(500f, npc.hitPoints, 1);
        Assert.Equal(1, p.Controller._headShotCount);
        Assert.Equal("Flesh", head.Tag);
        Assert.Contains(p.E.Log.Captured!, l => l.Text == "Head Shot ! ");

        // The same head again is a plain hit with the gun's own damage: one collider, one head shot.
        Assert.Equal(HitKind.Hit, gun.Fire((float)p.E.Time.GameTime + 1f, aiming: false));
        Assert.Equal(1, p.Controller._headShotCount);
        Assert.Equal(500f - gun.damage, npc.hitPoints, 1);
    }

    [Fact]
    public void A_killing_body_shot_reports_the_kill_once_and_counts_the_killing_hit()
    {
        using var p = new PlayerScene();
        // The target must survive one shot and fall to the second, so each has to deal at least 20
        // and less than 40 points. Retuning the default gun outside that range breaks the test.
        var npc = p.Target(new Vector3(0f, 0f, 6f), hitPoints: 40f);
        p.AimAt(npc.Transform.Position + new Vector3(0f, 0.9f, 0f));
        var gun = p.Gun;
        gun.spread = gun.currentSpread = 0f;
        float now = (float)p.E.Time.GameTime;
        Assert.Equal(HitKind.Hit, gun.Fire(now, false));
        Assert.Equal(HitKind.Kill, gun.Fire(now + 1f, false));
        Assert.Equal(HitKind.None, gun.Fire(now + 2f, false)); // a dead body is no longer an enemy
        Assert.Equal(1, p.Controller._killedEnemies);
        var c = p.Rig.Player.Get<PlayerController>()!;
        // Three shots were fired, two met a living enemy and one of those killed. The killing shot
        // counts as a hit too, and the shot at the dead body counts only as fired.
        Assert.Equal((3, 2, 1), (c.shots, c.hits, c.killingHits));
    }

    [Fact]
    public void Firing_spreads_the_shots_and_the_spread_recovers_at_rest()
    {
        using var p = new PlayerScene();
        var gun = p.Gun;
        float rest = gun.BaseSpread(false);
        Assert.Equal(rest, gun.currentSpread, 3);
        float now = (float)p.E.Time.GameTime;
        // The times passed in are a second apart, but no frame runs between the shots, so the
        // spread builds up without the recovery that stepping brings.
        for (int i = 0; i < 5; i++) gun.Fire(now + i, false);
        Assert.True(gun.currentSpread > rest * 1.5f, $"spread {gun.currentSpread} after five shots, rest {rest}");
        p.E.StepSeconds(2f);
        Assert.Equal(rest, gun.currentSpread, 3);
    }

    [Theory]
    [InlineData(false, true, true)]  // a press crouches and the crouch stays after the key is up
    [InlineData(true, true, false)]  // held crouch: down only while the key is
    public void Crouch_follows_the_players_choice_of_toggle_or_hold(bool hold, bool whileHeld, bool afterRelease)
    {
        // The applier is installed and given one frame before the console changes crouch_hold, so
        // the command finds it running.
        using var p = new PlayerScene();
        SettingsApplier.Install(p.E);
        p.S.Create("Settings").Add<SettingsApplier>();
        p.E.Step();
        Assert.True(p.E.Console.Execute("set crouch_hold " + (hold ? "on" : "off")));
        var walker = p.Kit.Controller.Get<BodyWalker>()!;
        // The key is down for 0.5 s. The first reading falls at 0.3 s, while it is held, and the
        // second at 0.9 s, well after its release; only the second tells toggle from hold.
        p.E.Input.Script.Hold("Crouch", 0.5f);
        p.E.StepSeconds(0.3f);
        Assert.Equal(whileHeld, walker.crouched);
        p.E.StepSeconds(0.6f);
        Assert.Equal(afterRelease, walker.crouched);
    }

    [Fact]
    public void The_bar_crosshair_spreads_while_moving_settles_at_rest_and_stays_put_without_a_weapon()
    {
        using var p = new PlayerScene();
        var cross = p.Rig.Crosshair.Get<MyCrossHair>()!;
        var upper = cross.upper!.Get<UiRect>()!;
        float rest = upper.AnchoredPosition.Y;
        p.E.Input.Script.Hold("Vertical", 0.6f);
        p.E.StepSeconds(0.6f);
        // Read just as the 0.6 s of walking ends, before the bar has had time to settle back.
        Assert.True(upper.AnchoredPosition.Y > rest + 20f, $"bar at {upper.AnchoredPosition.Y} while walking, rest {rest}");
        p.E.StepSeconds(1.5f);
        Assert.Equal(rest, upper.AnchoredPosition.Y, 0);

        cross.weapons = null;
        // The bar is put at 50 by hand and must be exactly there half a second later: with no
        // weapons the crosshair may not write the position, not even to ease it back.
        upper.AnchoredPosition = new Vector2(0f, 50f);
        p.E.StepSeconds(0.5f);
        Assert.Equal(50f, upper.AnchoredPosition.Y);
    }

    [Theory]
    [InlineData("Untagged", true)]
    [InlineData("Usable", false)]
    [InlineData("NoHitMark", false)]
    public void A_wall_behind_the_player_pulls_the_third_person_camera_in_unless_it_is_marked(string tag, bool pulled)
    {
        using var p = new PlayerScene(s =>
        {
            var wall = s.Create("Wall");
            wall.Tag = tag;
            wall.Transform.Position = new Vector3(0f, 1.5f, -3f);
            wall.Add<BoxCollider>(b => b.Size = new Vector3(6f, 3f, 0.3f));
        });
        var cam = p.Kit.Camera;
        cam.zoomDistance = 6f;
        // The wall is 0.3 thick and centred at z = -3, so its near face is at -2.85. A camera
        // wanting 6 behind has to come in by at least 6 - 2.85 = 3.15, given as a negative pull;
        // zero means the wall was ignored.
        float pull = cam.AdjustLineOfSight(new Vector3(0f, 1.7f, 0f), -Vector3.UnitZ);
        if (pulled) Assert.InRange(pull, -6f, -3f);
        else Assert.Equal(0f, pull);
    }

    /// <summary>
    /// Whole turns come off before the clamp: 460 - 360 = 100, which is cut to 85, and -400 + 360 =
    /// -40, which is raised to -25. An angle already inside the range is returned as it is.
    /// </summary>
    [Theory]
    [InlineData(100f, 85f)]
    [InlineData(460f, 85f)]
    [InlineData(-400f, -25f)]
    [InlineData(30f, 30f)]
    public void ClampAngle_reduces_whole_turns_and_clamps(float angle, float clamped) =>
        Assert.Equal(clamped, CameraControl.ClampAngle(angle, -25f, 85f), 3);

    [Fact]
    public void The_landing_dip_reaches_the_gun_only_once_0_75_s_have_passed_since_a_move()
    {
        // A landing starts as soon as the feet are near the ground: the scene's first frames are one.
        using var moved = new PlayerScene();
        var cam = moved.Kit.Camera;
        var bob = moved.Rig.Player.Get<SightsAndBob>()!;
        // Lift the body and let it fall to land again, once with a move just made and once without.
        float Dip(bool justMoved)
        {
            moved.Rig.Player.Get<BodyWalker>()!.Teleport(new Vector3(0f, 3f, 0f));
            moved.E.StepSeconds(0.2f);
            // Stamped during the fall, not before the lift, so the move is still recent when the
            // feet come down.
            if (justMoved) cam.movingTime = (float)moved.E.Time.GameTime;
            float deepest = 0f;
            for (int i = 0; i < 40; i++)
            {
                moved.E.Step();
                // jumpAmt goes negative in a dip and comes back, so the lowest value over the 40
                // frames is kept; reading only the last frame could miss it.
                deepest = MathF.Min(deepest, bob.jumpAmt);
            }
            return deepest;
        }
        // Exactly zero: a recent move suppresses the dip entirely, it does not just make it
        // smaller.
        Assert.Equal(0f, Dip(justMoved: true));
        // One second outlasts the 0.75 s limit, so the stamp left by the first drop no longer
        // holds back the second dip.
        moved.E.StepSeconds(1f);
        Assert.True(Dip(justMoved: false) < -0.001f, "a landing with no recent move dipped nothing");
    }

    [Fact]
    public void The_knife_blow_lands_part_way_through_the_slash()
    {
        using var p = new PlayerScene();
        var npc = p.Target(new Vector3(0f, 0f, 1.2f), hitPoints: 500f);
        // A hold of zero seconds serves as a single tap here and in the tests below.
        p.E.Input.Script.Hold("Knife", 0f);
        p.E.StepSeconds(1f);
        Assert.Equal(9, p.Rig.Weapons.currentSlot);
        p.AimAt(npc.Transform.Position + new Vector3(0f, 1f, 0f));
        p.E.StepSeconds(0.5f); // the draw ends
        p.E.Input.Script.Hold("Fire1", 0f);
        p.E.Step();
        p.E.StepSeconds(0.2f);
        // No damage yet about 0.2 s after the press, and the full 50 points by about 0.35 s. The
        // blow has to land between the two readings, so a change to the slash timing must stay
        // inside that window.
        Assert.Equal(500f, npc.hitPoints);
        p.E.StepSeconds(0.15f);
        Assert.Equal(450f, npc.hitPoints);
    }

    [Fact]
    public void Grenades_count_down_one_a_second_at_most_and_none_without_any_left()
    {
        using var p = new PlayerScene();
        var set = p.Rig.Weapons;
        set.grenadeCount = 2;
        Assert.True(set.TryThrowGrenade());
        // The refused throw must cost nothing, which is why one grenade is still left on the next
        // line.
        Assert.False(set.TryThrowGrenade()); // the same press, within the second
        Assert.Equal(1, set.grenadeCount);
        p.E.StepSeconds(1.1f);
        Assert.True(set.TryThrowGrenade());
        // Waits out the one-second limit again, so the refusal that follows can only come from the
        // empty count.
        p.E.StepSeconds(1.1f);
        Assert.False(set.TryThrowGrenade());
        Assert.Equal(0, set.grenadeCount);
    }

    [Fact]
    public void A_grenade_burst_damages_the_enemy_in_reach_through_its_damage_routine()
    {
        using var p = new PlayerScene();
        var near = p.Target(new Vector3(0f, 0f, 6f), hitPoints: 1000f);
        var far = p.Target(new Vector3(0f, 0f, 25f), hitPoints: 1000f);
        // The burst is set off directly, without a throw. It is 1 unit from the near target along
        // Z and 20 from the far one, so only the near one may be hurt.
        p.Rig.Player.GetInChildren<GrenadeThrower>()!.Burst(new Vector3(0f, 0.5f, 5f));
        Assert.True(near.hitPoints < 1000f && near.lastHitWasExplosion);
        Assert.Equal(1000f, far.hitPoints);
    }

    [Fact]
    public void The_selected_gun_starts_a_switch_stores_it_and_an_unowned_gun_falls_back_to_slot_1()
    {
        using var p = new PlayerScene();
        var set = p.Rig.Weapons;
        Assert.Equal(1, set.currentSlot);
        GameControlData.GunSelected = 3;
        GameControlData.GunUnlocked = 1; // gun 3 owned
        // An instant switch shows in currentSlot without a step; the ordinary draw needs time, as
        // the pick-up test allows for.
        set.SelectWeapon(3, instant: true);
        Assert.Equal(3, set.currentSlot);
        // Asking for an unowned gun draws slot 1 and also writes 1 back to GunSelected, so the
        // stored choice matches the gun in hand.
        set.SelectWeapon(2, instant: true); // gun 2 is not owned
        Assert.Equal(1, set.currentSlot);
        Assert.Equal(1, GameControlData.GunSelected);
        set.SelectWeapon(9, instant: true); // the knife: no ownership test, and not a store gun to remember
        Assert.Equal(9, set.currentSlot);
        Assert.Equal(1, GameControlData.GunSelected);
    }

    [Fact]
    public void Picking_up_a_gun_carries_and_draws_it_and_one_already_held_gives_its_rounds()
    {
        using var p = new PlayerScene();
        var set = p.Rig.Weapons;
        set.carried[1] = false;
        GameControlData.GunSelected = 2;
        GameControlData.GunUnlocked = 1;
        Assert.True(set.PickUp(2));
        p.E.StepSeconds(1f);
        Assert.Equal(2, set.currentSlot);
        var gun = set.CurrentWeapon!;
        // Taken after the first pick-up, so the comparison measures only what the second one adds:
        // one magazine's worth into the reserve.
        int reserve = gun.reserve;
        Assert.True(set.PickUp(2));
        Assert.Equal(reserve + gun.magazine, gun.reserve);
        Assert.False(set.PickUp(7)); // an empty slot
    }

    [Fact]
    public void In_third_person_the_gun_still_fires_and_switches()
    {
        using var p = new PlayerScene();
        p.E.Input.Script.Hold("View", 0f);
        p.E.StepSeconds(1f);
        Assert.True(p.Kit.Camera.thirdPersonActive);
        int before = p.Gun.ammo;
        p.E.Input.Script.Hold("Fire", 0f);
        p.E.StepSeconds(0.3f);
        // Exactly one round for one tap, even though the simulation runs on for 0.3 s afterwards.
        Assert.Equal(before - 1, p.Gun.ammo);
        p.E.Input.Script.Hold("Knife", 0f);
        p.E.StepSeconds(1f);
        Assert.Equal(9, p.Rig.Weapons.currentSlot);
    }

    [Theory]
    [InlineData("Fire")]
    [InlineData("Fire1")]
    public void Either_fire_name_fires_the_gun(string name)
    {
        using var p = new PlayerScene();
        p.E.StepSeconds(1f); // the gun is drawn
        int before = p.Gun.ammo;
        p.E.Input.Script.Hold(name, 0f);
        p.E.StepSeconds(0.3f);
        Assert.Equal(before - 1, p.Gun.ammo);
    }

    [Fact]
    public void The_hud_shows_the_players_health_as_it_changes()
    {
        using var p = new PlayerScene();
        var hud = p.Rig.Hud;
        Assert.Equal(("100", 1f), (hud.healthText!.Value, hud.healthBar!.FillAmount));
        p.Kit.Controller.ApplyDamage(36.5f, null);
        p.E.Step();
        Assert.Equal("64", hud.healthText.Value); // a part point still counts, so 0 means dead
        // 100 - 36.5 = 63.5 is rounded up to 64, and the bar follows the rounded figure: 0.64, not
        // 0.635.
        Assert.Equal(0.64f, hud.healthBar.FillAmount, 3);
        p.Kit.Controller.ApplyDamage(60f, null);
        p.E.Step();
        // 63.5 - 60 = 3.5 shows as 4, and at so low a figure the text also changes to KillColor.
        Assert.Equal(("4", PlayerHud.KillColor), (hud.healthText.Value, hud.healthText.Color));
    }

    [Theory]
    [InlineData("invert_y", true)]
    [InlineData("left_handed", false)] // the stored "InvertControl" mirrors the touch controls only
    public void The_invert_look_setting_turns_the_view_down_for_an_upward_look(string setting, bool inverted)
    {
        using var p = new PlayerScene();
        GameSettings.Set(setting, 1f);
        // The setting is stored before the scene is loaded and the look is read only afterwards,
        // so the new value is in place when the view is measured.
        p.E.Scenes.LoadImmediately(1);
        p.E.StepSeconds(0.5f);
        var look = p.Kit.Look;
        float before = look.rotationY;
        p.E.Input.Script.Hold("Mouse Y", 0.2f, 1f);
        p.E.StepSeconds(0.3f);
        // An upward look must lower rotationY only when inverted; the left_handed row proves that
        // this setting leaves the view alone.
        Assert.Equal(inverted, look.rotationY < before);
    }

    /// <summary>
    /// Reports a gamepad and no stick movement of its own, so the turning in the test comes from
    /// the input script alone.
    /// </summary>
    sealed class PadOnly : IInputDevice
    {
        public void Poll(InputSnapshot into) => into.GamepadPresent = true;
        public bool PointerLocked { get; set; }
        public bool PointerVisible { get; set; } = true;
    }

    [Theory]
    [InlineData(0f, true, 1f)]
    [InlineData(100f, true, 1f - MouseLook.AimAssistMost)]
    [InlineData(100f, false, 1f)] // nothing under the crosshair: the stick turns at full speed
    public void Pad_aim_assist_slows_the_stick_only_over_an_enemy(float assist, bool onEnemy, float share)
    {
        using var p = new PlayerScene();
        GameSettings.Set("aim_assist", assist);
        p.E.Scenes.LoadImmediately(1);
        p.E.StepSeconds(0.5f);
        p.E.Input.Device = new PadOnly();
        // The hook's answer is replaced, so no target has to be placed or aimed at.
        PlayerHooks.Of(p.E).EnemyUnderCrosshair = () => onEnemy;
        var look = p.Kit.Look;
        look.aimAssist = 0f;
        // The unassisted turn is the yardstick. Dividing the assisted turn by it cancels the
        // sensitivity and leaves only the slowdown, which is 1 - AimAssistMost at full assist over
        // an enemy.
        float free = Turn();
        look.aimAssist = assist / 100f;
        Assert.Equal(share, Turn() / free, 2);

        float Turn()
        {
            float before = look.rotationX;
            p.E.Input.Script.Hold("Mouse X", 0.5f, 0.2f);
            p.E.StepSeconds(0.1f);
            // Only the first 0.1 s of the hold is measured; the 0.2 s stepped afterwards is left
            // out of the result.
            float turned = look.rotationX - before;
            p.E.StepSeconds(0.2f);
            return turned;
        }
    }

    [Fact]
    public void Player_hooks_belong_to_one_engine()
    {
        // PlayerScene fills in this hook for its own engine. A second engine, made while the first
        // is still alive, must find it null, so replacing a hook in one engine leaves others
        // untouched.
        using var p = new PlayerScene();
        Assert.NotNull(PlayerHooks.Of(p.E).GetSelectedGun);
        using (var other = new GameEngine(new EngineSettings { EchoLog = false }))
            Assert.Null(PlayerHooks.Of(other).GetSelectedGun);
    }

    /// <summary>
    /// Remembers who used it, so the test can tell both that the use arrived and which object was
    /// handed over; null means it was never used.
    /// </summary>
    sealed class Usable : Behaviour, IUsable
    {
        public SceneObject? UsedBy;

        public void PickUpItem(SceneObject user) => UsedBy = user;
    }

    [Fact]
    public void Use_hands_the_player_to_what_the_use_ray_meets_within_reach()
    {
        using var p = new PlayerScene();
        Usable Put(float z)
        {
            var o = p.S.Create("Crate" + z);
            // Placed at a height of 1.6 straight ahead of the player, so one level aim serves for
            // both crates.
            o.Transform.Position = new Vector3(0f, 1.6f, z);
            o.Add<BoxCollider>(b => b.Size = new Vector3(0.5f));
            return o.Add<Usable>();
        }
        var near = Put(1.5f);
        p.E.Step();
        p.AimAt(near.Transform.Position);
        p.E.Input.Script.Hold("Use", 0f);
        p.E.StepSeconds(0.1f);
        Assert.Same(p.Rig.Player, near.UsedBy);

        // Switched off so it cannot stop the ray short of the far crate, which lies on the same
        // line and needs no new aim.
        near.SceneObject.SetActive(false);
        // The crates are 0.5 deep, so their near faces are at z = 1.25 and z = 3.75; the reach has
        // to end between the two.
        var far = Put(4f); // beyond the use ray's reach
        p.E.Step();
        p.E.Input.Script.Hold("Use", 0f);
        p.E.StepSeconds(0.1f);
        Assert.Null(far.UsedBy);
    }
}
