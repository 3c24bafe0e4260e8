/*
 * Drives the sniper rifle through scripted input in a live engine and checks what the shots,
 * camera and props leave behind. The constructor builds a fresh engine, registers the range and an
 * empty second scene, loads the range and looks up the rifle and player that the tests share. Most
 * shot tests call TargetAt to put a chosen point of a zombie on the line of fire, then Fire, then
 * step the engine until Bullet.Current reports the kill camera or is spent. Time has two clocks
 * here: slow motion scales game time, while loop limits and StepSeconds run on real time. Dispose
 * ends the engine, so nothing carries over between tests.
 */
using System.Numerics;
using Deadwave.Content;
using Deadwave.Engine;
using Deadwave.Kits;

namespace Deadwave.Game.Tests;

/// <summary>
/// The sniper's rifle, bullet and props on a small range: the real rifle rig on a player standing on a floor
/// that ends short of the line of fire, the real bullet, blood and debris templates, and a target placed by
/// the test where the shot will pass.
/// </summary>
public sealed class SniperTests : IDisposable
{
    readonly GameEngine E;
    readonly CameraMoveController Rifle;
    readonly PlayerController Player;
    readonly float _engineStep, _engineFrame;

    public SniperTests()
    {
        // A fixed seed makes random draws repeat from run to run, and an exception in a component
        // hook fails the test rather than being swallowed.
        E = new GameEngine(new EngineSettings { EchoLog = false, ThrowOnHookError = true, Seed = 3 });
        E.Log.Capture();
        KitBindings.Install(E);
        Layers.Register(E.Physics.Layers);
        DefaultBindings.Install(E);
        SniperScene.RegisterTemplates(E);
        E.Scenes.Register(CameraMoveController.SceneName, s =>
        {
            // The floor is 1 m thick and centred at y = -0.5, so its top lies at y = 0. It reaches
            // 2 m from the origin along x and z, which keeps it clear of targets 20 m and more
            // downrange.
            var env = s.Create("Environment");
            var floor = new SceneObject("Floor", env.Transform) { Layer = Layers.World };
            floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
            floor.Add<BoxCollider>(b => b.Size = new Vector3(4f, 1f, 4f));
            var player = s.Create("Player");
            player.Add<PlayerController>();
            SniperScene.BuildRig(s, player);
        });
        E.Scenes.Register("Elsewhere", s => s.Create("Nothing"));
        // Both steps are read before the range loads, so
        // LeavingTheSceneMidShotLeavesNoSlowMotionBehind can compare against values that no rifle
        // or bullet has touched.
        _engineStep = E.Time.PhysicsStep;
        _engineFrame = E.Time.MaxFrameStep;
        E.Scenes.LoadImmediately(0);
        // The scene runs briefly before the lookups, so tests begin with a rig that has already
        // started.
        E.StepSeconds(0.2f);
        Rifle = SceneObject.FindComponent<CameraMoveController>()!;
        Player = SceneObject.FindComponent<PlayerController>()!;
    }

    public void Dispose() => E.Dispose();

    /// <summary>
    /// Read from the main camera at each use, so it follows the view if the player or rifle has
    /// moved.
    /// </summary>
    Vector3 Eye => Camera.Main!.Transform.Position;

    /// <summary>A standing zombie facing away from the shooter, placed so that <paramref name="local"/> (from its feet) sits on the line of fire.</summary>
    SniperTarget TargetAt(float distance, Vector3 local)
    {
        // The line of fire runs along +Z from the eye. For distance 25 and local (0, h, 0) the
        // feet spawn 25 m ahead and h below the eye, which puts the point at height h exactly on
        // the line. The subtraction uses world axes, so it holds only while the target is
        // unrotated.
        var o = E.Templates.Load(SniperScene.TargetTemplatePath)!.Spawn(Eye + new Vector3(0f, 0f, distance) - local);
        var t = o.Get<SniperTarget>()!;
        t.walkSpeed = 0f;
        // The target takes its first step before the rotation is set, so whatever that step does
        // to its facing is overwritten. The second step carries the new pose into the scene before
        // the shot.
        E.Step();
        o.Transform.Rotation = Quaternion.Identity;
        E.Step();
        return t;
    }

    void Fire()
    {
        // The click is only queued by the script; the following step delivers it. After Fire
        // returns, Bullet.Current can be read.
        E.Input.Script.ClickPointer(0);
        E.Step();
    }

    [Fact]
    public void ASecondPressWhileABulletFliesMakesNothing()
    {
        Fire();
        var first = Bullet.Current;
        Assert.NotNull(first);
        Assert.True(Player.bulletInFlight);
        E.StepSeconds(0.1f);
        // The first bullet is still in flight here, so this press must be ignored. The object
        // count, the identity of Bullet.Current and the rifle's own counter are checked
        // separately, since a second bullet could show in one and not the others.
        Fire();
        E.StepSeconds(0.1f);
        Assert.Single(SceneObject.FindComponents<Bullet>());
        Assert.Same(first, Bullet.Current);
        Assert.Equal(1, Rifle.bulletsFired);
    }

    [Fact]
    public void TheHipsFreezeTimeForAboutSixRealSecondsThenNormalTimeComesBack()
    {
        var target = TargetAt(25f, new Vector3(0f, Characters.HipHeight, 0f));
        Fire();
        var bullet = Bullet.Current!;
        // The step limit turns a shot that misses into a failed assertion instead of an endless
        // loop.
        for (int i = 0; i < 600 && !bullet.KillCamShowing; i++) E.Step();
        Assert.True(bullet.KillCamShowing, "the shot never reached the hips");
        Assert.True(target.IsDead);
        Assert.Equal(0.01f, E.Time.Scale);
        Assert.True(bullet.Camera2!.Transform.Find("Over")!.SceneObject.Get<OverlayRenderer>()!.Enabled, "no kill-camera overlay");

        // At a scale of 0.01, six real seconds are 0.06 game seconds, which is why the two ranges
        // below differ by a factor of about a hundred. The 10 s limit uses real time, because game
        // time hardly moves during the freeze.
        double realStart = E.Time.RealTime, gameStart = E.Time.GameTime;
        while (!bullet.Spent && E.Time.RealTime - realStart < 10) E.Step();
        double realSpan = E.Time.RealTime - realStart, gameSpan = E.Time.GameTime - gameStart;
        Assert.InRange(realSpan, 5.7, 6.4);
        Assert.InRange(gameSpan, 0.055, 0.065);
        Assert.Equal(1f, E.Time.Scale);
        Assert.Equal(0.03f, E.Time.PhysicsStep, 5);
        Assert.False(Player.bulletInFlight);
        Assert.Null(Bullet.Current);
    }

    // A shot that never reaches a hips volume (the open sky, or close past a target inside its proximity
    // volume) still ends and gives normal time back within a few seconds.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AShotThatMissesGivesNormalTimeBack(bool pastATarget)
    {
        // Subtracting 1.2 on x moves the target sideways, so the bullet passes 1.2 m beside its
        // centre line at a height of 1.2 m.
        if (pastATarget) TargetAt(20f, new Vector3(1.2f, 1.2f, 0f));
        Fire();
        var bullet = Bullet.Current!;
        bool slowed = false, afterExit = false;
        double start = E.Time.RealTime;
        while (!bullet.Spent && E.Time.RealTime - start < 8)
        {
            // The slow scales last only part of the flight, so they are latched step by step. A
            // shot into open sky must show neither flag; a near miss must show both, including the
            // exact 0.05 scale.
            E.Step();
            slowed |= E.Time.Scale <= 0.1f;
            afterExit |= E.Time.Scale == 0.05f;
        }
        Assert.True(bullet.Spent, "the missed shot is still flying after 8 s");
        Assert.InRange(E.Time.RealTime - start, 1.0, 5.0);
        Assert.Equal(pastATarget, slowed);
        Assert.Equal(pastATarget, afterExit);
        Assert.Equal(1f, E.Time.Scale);
        Assert.False(Player.bulletInFlight);
    }

    // 400 points of damage scaled by the part's multiplier, on a 300-point zombie.
    [Theory]
    [InlineData("Head", 0f, 1.78f, -500f)]
    [InlineData("Spine", 0f, 1.3f, -100f)]
    [InlineData("RightShin", 0.11f, 0.25f, 100f)]
    public void ABulletDamagesTheBodyPartItPassesThrough(string part, float x, float y, float hitPointsLeft)
    {
        // The expected values are 300 - 400 × multiplier: a head at 2 leaves -500, a spine at 1
        // leaves -100 and a shin at 0.5 leaves 100. Hit points are therefore allowed to go below
        // zero.
        var target = TargetAt(20f, new Vector3(x, y, 0f));
        Fire();
        bool blood = false;
        // Runs the full count without stopping early, so the bullet's flight and any slow motion
        // are over before the scale is checked. Blood is latched on the way because a spray may be
        // gone by the end.
        for (int i = 0; i < 1200; i++)
        {
            E.Step();
            blood |= SceneObject.Find("Blood1") != null || SceneObject.Find("Blood2") != null;
        }
        Assert.Equal(hitPointsLeft, target.hitPoints);
        Assert.True(E.Log.Contains(part), $"no hit on {part} in the log");
        Assert.True(blood, "the hit sprayed no blood");
        Assert.Equal(1f, E.Time.Scale);
    }

    [Fact]
    public void HitsTakeTheirBloodFromThePoolAndBuildNoMoreOnce()
    {
        // Counts switched-off sprays too, so it gives the size of the pool. The count of showing
        // sprays below adds ActiveInHierarchy.
        int Sprays() => E.Scenes.Active.AllObjects().Count(o => o.Name is "Blood1" or "Blood2");
        int made = Sprays();
        Assert.Equal(2 * Bullet.BloodPrewarm, made);
        for (int shot = 0; shot < 2; shot++)
        {
            var target = TargetAt(20f + 3f * shot, new Vector3(0f, 1.3f, 0f));
            Fire();
            int showing = 0, most = 0;
            for (int i = 0; i < 1200; i++)
            {
                E.Step();
                showing = Math.Max(showing, E.Scenes.Active.AllObjects().Count(o => o.Name is "Blood1" or "Blood2" && o.ActiveInHierarchy));
                // The peak is kept, not the final count, so an extra spray built and removed in
                // mid-shot would still be caught.
                most = Math.Max(most, Sprays());
            }
            Assert.True(target.IsDead, $"shot {shot + 1} missed");
            Assert.True(showing > 10, $"shot {shot + 1} sprayed {showing} times");
            Assert.Equal(made, most);
        }
    }

    [Fact]
    public void TheSecondShotIsTheFirstBulletAgainAndPlaysTheWholeKillOnceMore()
    {
        Bullet? first = null;
        for (int shot = 0; shot < 2; shot++)
        {
            var target = TargetAt(25f, new Vector3(0f, Characters.HipHeight, 0f));
            Fire();
            var bullet = Bullet.Current!;
            first ??= bullet;
            Assert.Same(first, bullet);
            // With a precision of one decimal the bullet must be within about 0.05 m of the
            // muzzle, which shows that the reused bullet was put back before its second flight.
            Assert.Equal(0f, Vector3.Distance(bullet.Transform.Position, Rifle.spawner!.Transform.Position), 1);
            for (int i = 0; i < 600 && !bullet.KillCamShowing; i++) E.Step();
            Assert.True(bullet.KillCamShowing, $"shot {shot + 1} never reached the hips");
            Assert.True(target.IsDead);
            // Needs a larger limit than the approach, because the kill camera alone lasts about
            // six real seconds.
            for (int i = 0; i < 2000 && !bullet.Spent; i++) E.Step();
            Assert.True(bullet.Spent);
            Assert.Equal(1f, E.Time.Scale);
            Assert.False(Player.bulletInFlight);
            Assert.False(bullet.Camera2!.Get<Camera>()!.Enabled, "the chase camera still draws after the shot");
            Assert.False(bullet.Camera2!.Transform.Find("Over")!.SceneObject.Get<OverlayRenderer>()!.Enabled, "the kill-camera overlay outlived the shot");
            // The dead target is switched off so that it cannot stop the second bullet, which
            // flies along the same line to the same distance.
            target.SceneObject.SetActive(false);
            E.StepSeconds(1f);
        }
    }

    [Fact]
    public void LeavingTheSceneMidShotLeavesNoSlowMotionBehind()
    {
        TargetAt(25f, new Vector3(0f, Characters.HipHeight, 0f));
        Fire();
        // Comparing with true also keeps the loop going while Bullet.Current is null.
        for (int i = 0; i < 600 && Bullet.Current?.KillCamShowing != true; i++) E.Step();
        Assert.Equal(0.01f, E.Time.Scale);
        E.Scenes.LoadImmediately("Elsewhere");
        E.Step();
        Assert.Equal(1f, E.Time.Scale);
        Assert.Equal(_engineStep, E.Time.PhysicsStep);
        Assert.Equal(_engineFrame, E.Time.MaxFrameStep);
    }

    [Fact]
    public void HoldingQRestartsTheViewOnceNotOnEveryFrameItIsHeld()
    {
        // The key is scripted down for a full second, so it is still held through the 0.8 s below.
        // A restart on each held frame would replace Current again.
        E.Input.Script.PressKey(Key.Q, 1f);
        E.Step();
        E.Step();
        var restarted = CameraMoveController.Current;
        Assert.NotSame(Rifle, restarted);
        E.StepSeconds(0.8f);
        Assert.Same(restarted, CameraMoveController.Current);
    }

    [Fact]
    public void TheViewWaitsForThePointerThenStopsLookingUpOrDownShortOf70Degrees()
    {
        var start = Rifle.Transform.Rotation;
        E.Input.Script.Hold("Vertical", 0.5f, 1f);
        E.StepSeconds(0.5f);
        Assert.Equal(start, Rifle.Transform.Rotation);
        Assert.True(Rifle.Transform.Position.Z > 1f, "walking did not work before the first pointer movement");

        // Pointer up looks up (a negative angle about x), pointer down looks down; both stop short of 70.
        E.Input.Script.SetAxis("Mouse Y", 3f);
        // Reaching at least 60 proves that the view turned, and 70 is the limit it may not pass.
        E.StepSeconds(1f);
        Assert.InRange(Rifle.yaw, -70f, -60f);
        E.Input.Script.SetAxis("Mouse Y", -3f);
        // Twice the time of the upward turn, as the view now has to cross from near -70 to near
        // 70.
        E.StepSeconds(2f);
        Assert.InRange(Rifle.yaw, 60f, 70f);
    }

    [Fact]
    public void ADroppedClipFallsAndTheDummyLeavesANewOneAtTheLoadingPointThenAsksForTheRecharge()
    {
        var rif = SceneObject.Find("Rif")!.Transform;
        // The reference is held because dropping renames the clip, after which a search by
        // ClipName can find only the new one.
        var loaded = rif.Find(CameraMoveController.ClipName)!.SceneObject;
        var tube = rif.Find("RechargeTube")!.SceneObject.Get<Animator>()!;
        E.Input.Script.PressKey(Key.T, 0.05f);
        E.StepSeconds(0.2f);
        Assert.Equal(CameraMoveController.DroppedClipName, loaded.Name);
        Assert.Same(SceneObject.Find("Environment")!.Transform, loaded.Transform.Parent);
        Assert.False(loaded.Get<RigidBody>()!.IsKinematic);

        bool recharged = false;
        for (int i = 0; i < 240; i++)
        {
            E.Step();
            recharged |= tube.IsInState("Cycle");
        }
        var fresh = rif.Find(CameraMoveController.ClipName);
        Assert.NotNull(fresh);
        Assert.True(fresh!.SceneObject.Get<MeshRenderer>()!.Visible);
        Assert.True(fresh.SceneObject.Get<RigidBody>()!.IsKinematic);
        Assert.False(SceneObject.Find("FakeClip")!.Get<MeshRenderer>()!.Visible, "the dummy still shows after loading");
        Assert.True(recharged, "the recharge tube never cycled");
        // One pass of the loading point, one clip: the hand's way back misses it.
        Assert.Single(rif.SceneObject.GetAllInChildren<MeshRenderer>(), r => r.SceneObject.Name == CameraMoveController.ClipName);

        E.StepSeconds(1.5f);
        Assert.True(loaded.IsDestroyed, "the dropped clip still lies there after 3 s");
    }

    [Fact]
    public void DebrisIsRemovedFiveScaledSecondsAfterItAppears()
    {
        var template = E.Templates.Load(Bullet.DebrisPath)!;
        var normal = template.Spawn(new Vector3(0f, 3f, 0f));
        // The two waits bracket the 5 s lifetime at 4.8 s and 5.2 s.
        E.StepSeconds(4.8f);
        Assert.False(normal.IsDestroyed);
        E.StepSeconds(0.4f);
        Assert.True(normal.IsDestroyed);

        var slow = template.Spawn(new Vector3(0f, 3f, 0f));
        E.Time.Scale = 0.5f;
        // At half speed 6 real seconds are 3 scaled ones, so the debris stays; 4.5 more bring it
        // to 5.25 and it goes.
        E.StepSeconds(6f);
        Assert.False(slow.IsDestroyed, "slow motion did not keep the debris longer in real time");
        E.StepSeconds(4.5f);
        Assert.True(slow.IsDestroyed);
    }

    [Fact]
    public void A_shot_that_strikes_a_wall_throws_up_dust_where_it_struck_which_settles()
    {
        var wall = new SceneObject("Wall") { Layer = Layers.World };
        wall.Transform.Position = Eye + new Vector3(0f, 0f, 30f);
        wall.Add<BoxCollider>(b => b.Size = new Vector3(20f, 20f, 1f));
        E.Scenes.Active.Add(wall);
        E.Step();
        Fire();
        var bullet = Bullet.Current!;
        for (int i = 0; i < 600 && !bullet.Spent; i++) E.Step();
        Assert.True(bullet.Spent, "the shot flew on through the wall");
        var puff = SceneObject.Find("MissPuff");
        Assert.NotNull(puff);
        // The wall's near face is 0.5 m before its centre, so the dust may start up to 1 m in
        // front of that face or inside the wall, but not behind its centre.
        Assert.InRange(puff.Transform.Position.Z, wall.Transform.Position.Z - 1.5f, wall.Transform.Position.Z);
        E.StepSeconds(0.3f);
        Assert.True(puff.Get<ParticleEmitter>()!.AliveCount > 10, "no dust to see");
        E.StepSeconds(3f);
        // Gone: back in the scene's object pool (switched off), or removed where there is no pool.
        Assert.True(puff.IsDestroyed || !puff.ActiveInHierarchy, "the dust never settled");
    }
}
