/*
 * Checks NPCs in the NpcScene yard, from choosing, seeing and hearing a target, through chase,
 * patrol and relocation, to striking, being hurt and dying. A test usually places the NPCs and the
 * player, calls Start, lets Run play some seconds and reads the state on AI, NpcDamage or
 * NpcAttack. Tests of a single decision first clear the target or stop the AI's routines and then
 * call the method themselves, so that the answer comes from that one call. Directions matter: an
 * NPC without a yaw and the player both face +Z.
 */
using System.Numerics;
using Deadwave.Engine;
using Deadwave.Kits;

namespace Deadwave.Game.Tests;

public class NpcBehaviourTests
{
    /// <summary>
    /// Posture shrinks the range at which the player is noticed. At range 30, crouching gives 30 ×
    /// 0.4 = 12, so 10 is noticed and 13 is not; prone gives 30 × 0.3 = 9, so 8 is noticed and 10
    /// is not.
    /// </summary>
    [Theory]
    // asker faction, other NPC's faction (0: none) and distance, player distance, posture, hunter, range -> expected target
    [InlineData(2, 1, 5f, 10f, "stand", false, 30f, "npc")]
    [InlineData(2, 1, 5f, 3f, "stand", false, 30f, "player")]
    [InlineData(1, 2, 5f, 3f, "stand", false, 30f, "npc")]      // the player's side never takes the player on its own
    [InlineData(2, 2, 5f, 10f, "stand", false, 30f, "player")]  // its own faction is no target
    [InlineData(3, 3, 5f, 10f, "stand", false, 30f, "player")]
    [InlineData(4, 1, 5f, 50f, "stand", false, 30f, "none")]    // an unknown faction attacks no NPC; the player is out of range
    [InlineData(2, 0, 0f, 10f, "crouch", false, 30f, "player")] // crouched: noticed within 0.4 of the range
    [InlineData(2, 0, 0f, 13f, "crouch", false, 30f, "none")]
    [InlineData(2, 0, 0f, 8f, "prone", false, 30f, "player")]   // prone: within 0.3
    [InlineData(2, 0, 0f, 10f, "prone", false, 30f, "none")]
    [InlineData(2, 1, 5f, 10f, "stand", true, 30f, "player")]   // a hunter keeps to the player
    [InlineData(2, 1, 12f, 15f, "stand", false, 10f, "none")]   // both beyond the range
    public void TheClosestTargetQueryPicksByFactionDistanceAndPosture(int faction, int other, float otherDistance, float playerDistance,
        string posture, bool hunter, float range, string expected)
    {
        using var t = new NpcScene();
        var asker = t.Npc(Vector3.Zero, faction: faction);
        AI? npc = other != 0 ? t.Npc(new Vector3(otherDistance, 0f, 0f), faction: other) : null;
        t.Player.Transform.Position = new Vector3(0f, 0f, -MathF.Min(playerDistance, 19f));
        if (playerDistance > 19f) t.Player.Transform.Position = new Vector3(0f, 0f, -playerDistance); // off the yard: just far
        t.Senses.crouching = posture == "crouch";
        t.Senses.prone = posture == "prone";
        t.Start();
        // The AI may have picked a target while starting, so both target fields are cleared and
        // the hunter flag is set only now. What is read below then comes from this one query.
        asker.huntPlayer = hunter;
        asker.target = null;
        asker.TargetAIComponent = null;
        t.Registry.FindClosestTarget(asker.SceneObject, asker, asker.Transform.Position, range, faction);
        // The null test has to come first: in rows without another NPC, npc?.Transform is null
        // too, and a missing target would otherwise read as "npc".
        string got = asker.target == null ? "none" : asker.target == t.Player.Transform ? "player" : asker.target == npc?.Transform ? "npc" : "other";
        Assert.Equal(expected, got);
        if (got == "npc") Assert.Same(npc, asker.TargetAIComponent);
        // The same 0.25 × 1.8 = 0.45 is expected in each row that picks the player, so the height
        // does not follow the posture.
        if (got == "player") Assert.Equal(0.25f * 1.8f, asker.targetEyeHeight, 3);
    }

    [Fact]
    public void ADeadNpcIsNoTarget()
    {
        using var t = new NpcScene();
        var asker = t.Npc(Vector3.Zero, faction: 2);
        var other = t.Npc(new Vector3(5f, 0f, 0f), faction: 1);
        t.Player.Transform.Position = new Vector3(0f, 0f, -60f);
        t.Start();
        // Alive, this NPC would be chosen, being hostile and 5 m away. The player at 60 m is
        // beyond the range of 30, so a null target can only mean that the dead one was passed
        // over.
        other.SceneObject.Get<NpcDamage>()!.ApplyDamage(1000f);
        asker.target = null;
        t.Registry.FindClosestTarget(asker.SceneObject, asker, asker.Transform.Position, 30f, 2);
        Assert.Null(asker.target);
    }

    [Theory]
    // silent weapon, seconds since the shot started -> heard
    [InlineData(false, 0.5f, true)]
    [InlineData(true, 0.5f, false)]
    [InlineData(false, 2.5f, false)]
    public void AGunshotIsHeardBeyondSightRangeUnlessSilentOrOld(bool silent, float ago, bool heard)
    {
        using var t = new NpcScene();
        var ai = t.Npc(Vector3.Zero, a => { a.attackRange = 5f; a.listenRange = 30f; });
        t.Player.Transform.Position = new Vector3(0f, 0f, 15f);
        t.Start();
        t.Run(1.5f);
        Assert.Null(ai.target); // 15 m off and sight reaches 5 m: not seen
        // Shots are dated in game time, so the shot is set back from the present moment: one 0.5 s
        // old is still heard, one 2.5 s old is not.
        t.Senses.lastShotTime = (float)t.E.Time.GameTime - ago;
        t.Senses.silentWeapon = silent;
        ai.CanSeeTarget();
        Assert.Equal(heard, ai.heardPlayer);
        Assert.Equal(heard, ai.target == t.Player.Transform);
        // Hearing the shot also moves timeout to about six seconds from now.
        if (heard) Assert.True(ai.timeout > t.E.Time.GameTime + 5.9f);
    }

    [Theory]
    // player in front or behind, and what lets an NPC see behind it -> seen
    [InlineData("front", "", true)]
    [InlineData("behind", "", false)]
    [InlineData("behind", "sprinting", true)]
    [InlineData("behind", "hurt", true)]
    [InlineData("behind", "heard", true)]
    [InlineData("behind", "hunter", true)]
    [InlineData("side", "", true)] // 90 degrees off: within the view
    public void APlayerBehindTheNpcIsNotSeenUnlessSomethingGivesThemAway(string where, string giveaway, bool seen)
    {
        using var t = new NpcScene();
        var ai = t.Npc(Vector3.Zero, a => { a.attackRange = 15f; a.factionNum = 1; }); // faction 1: no own targeting
        t.Player.Transform.Position = where switch { "front" => new Vector3(0f, 0f, 6f), "side" => new Vector3(6f, 0f, 0f), _ => new Vector3(0f, 0f, -6f) };
        t.Start();
        t.Run(1.5f);
        // The NPC turns hostile only after its first 1.5 s, so it has had no chance to pick the
        // player by itself before the test takes over.
        ai.factionNum = 2;
        ai.StopAllRoutines(); // look with the test's eyes only
        ai.TargetPlayer();
        // Anything that could let the NPC see behind itself is cleared first, then the row's one
        // giveaway is set. The order matters for "hurt", which overwrites the old attackedTime
        // with a moment one second ago.
        ai.timeout = 0f;
        ai.attackedTime = -16f;
        ai.heardPlayer = giveaway == "heard";
        ai.huntPlayer = giveaway == "hunter";
        t.Senses.sprinting = giveaway == "sprinting";
        if (giveaway == "hurt") ai.attackedTime = (float)t.E.Time.GameTime - 1f;
        ai.CanSeeTarget();
        Assert.Equal(seen, ai.targetVisible);
        // playerIsBehind must be the exact opposite of seen in all rows, the one at 90 degrees to
        // the side included.
        Assert.Equal(!seen, ai.playerIsBehind);
    }

    [Fact]
    public void SightIsLookedAlongAgainWithinATenthOfASecondAndAtOnceWhenTheBlockerIsGone()
    {
        using var t = new NpcScene();
        var ai = t.Npc(Vector3.Zero, a => { a.attackRange = 15f; a.factionNum = 1; });
        t.Player.Transform.Position = new Vector3(0f, 0f, 6f);
        t.Start();
        t.Run(1.5f);
        ai.factionNum = 2;
        ai.StopAllRoutines(); // look with the test's eyes only
        ai.TargetPlayer();
        ai.CanSeeTarget();
        Assert.True(ai.targetVisible);

        var wall = t.Wall(new Vector3(0f, 1.5f, 3f), new Vector3(4f, 3f, 0.4f));
        t.E.Step();
        // This look may still use the earlier answer, so nothing is asserted on it. The wait of
        // 0.12 s is longer than a tenth of a second, so the next look has to find the wall.
        ai.CanSeeTarget();
        t.E.StepSeconds(0.12f);
        ai.CanSeeTarget();
        Assert.False(ai.targetVisible); // seen again within a tenth of a second: blocked

        SceneObject.Destroy(wall);
        t.E.Step();
        // Only one frame has passed since the last look, too short for the regular renewal; the
        // vanished wall alone must cause the new look.
        ai.CanSeeTarget();
        Assert.True(ai.targetVisible); // the wall it last saw is gone: looked again at once
    }

    [Fact]
    public void AnNpcThatLosesItsTargetKeepsSearchingForSixSecondsThenGivesUp()
    {
        using var t = new NpcScene();
        // A walled pen in the far corner, shut on every side: the player is moved into it once the chase is on.
        t.Wall(new Vector3(14f, 1.5f, 11f), new Vector3(8f, 3f, 0.4f));
        t.Wall(new Vector3(14f, 1.5f, 17f), new Vector3(8f, 3f, 0.4f));
        t.Wall(new Vector3(10f, 1.5f, 14f), new Vector3(0.4f, 3f, 6f));
        t.Wall(new Vector3(18f, 1.5f, 14f), new Vector3(0.4f, 3f, 6f));
        var ai = t.Npc(new Vector3(0f, 0f, -10f));
        t.Player.Transform.Position = new Vector3(0f, 0f, 2f);
        t.Start();
        t.Run(2.5f);
        Assert.True(ai.InEngagement, "the NPC should have seen the player and engaged");
        // Inside the shut pen the player can be neither seen nor reached, so the NPC loses its
        // target in the middle of the chase.
        t.Player.Transform.Position = new Vector3(14f, 0f, 14f);
        t.Run(0.5f);
        Assert.False(ai.targetVisible);
        // 0.5 + 4.5 = 5 s after the loss it must still be searching; another 2.5 s makes 7.5 s,
        // past the limit of six.
        t.Run(4.5f);
        Assert.True(ai.InEngagement, "it gave up before six seconds");
        Assert.True(ai.speedAmt > 0f, "it should still be running to where the player is");
        t.Run(2.5f);
        Assert.False(ai.InEngagement, "it never gave up");
        Assert.False(ai.heardPlayer);
        Assert.False(ai.alertTaunt);
    }

    [Fact]
    public void AWatcherThatWokeBeforeThePlayerStillFindsThem()
    {
        using var t = new NpcScene();
        t.Player.SetActive(false); // as during a level's opening cut scene
        var ai = t.Npc(Vector3.Zero, a => a.standWatch = true);
        t.Player.Transform.Position = new Vector3(0f, 0f, 8f);
        t.Start();
        t.Run(1.5f);
        // The AI woke while the player object was off and so holds no reference to it. It has to
        // look for the player again later, not only as it starts.
        Assert.Null(ai.playerTransform);
        t.Player.SetActive(true);
        t.Run(1.5f);
        Assert.Same(t.Player.Transform, ai.target);
        Assert.True(ai.InEngagement);
    }

    /// <summary>
    /// Each row starts at point 0 and lists the points picked after it. With three points the walk
    /// goes 1, 2 and back through 1 to 0; an end point is picked once and not repeated at the turn.
    /// </summary>
    [Theory]
    [InlineData(2, new[] { 1, 0, 1, 0, 1 })]
    [InlineData(3, new[] { 1, 2, 1, 0, 1, 2, 1 })]
    [InlineData(4, new[] { 1, 2, 3, 2, 1, 0, 1 })]
    public void APatrolWalksItsListToTheEndAndBack(int points, int[] expected)
    {
        var o = new SceneObject("Npc");
        var ai = o.Add<AI>();
        var group = new SceneObject("Route").Add<WaypointGroup>();
        for (int i = 0; i < points; i++) group.wayPoints.Add(new SceneObject("W" + i).Transform);
        ai.waypointGroup = group;
        int index = 0;
        var got = new List<int>();
        foreach (var _ in expected)
        {
            // Each pick becomes the next starting point. From the middle of a route the next point
            // may lie either way, so the index alone cannot decide it and the AI must remember its
            // direction between calls.
            index = group.IndexOf(ai.PickNextWaypoint(group.wayPoints[index], index));
            got.Add(index);
        }
        Assert.Equal(expected, got);
    }

    [Fact]
    public void APatrollingNpcVisitsEachWaypointInTurnAndComesBack()
    {
        using var t = new NpcScene();
        var route = t.S.Create("Route").Add<WaypointGroup>();
        var spots = new[] { new Vector3(-8f, 0f, 0f), new Vector3(0f, 0f, 8f), new Vector3(8f, 0f, 0f) };
        foreach (var p in spots)
        {
            var w = new SceneObject("W", route.Transform);
            w.Transform.Position = p;
            route.wayPoints.Add(w.Transform);
        }
        var ai = t.Npc(new Vector3(-8f, 0f, -3f), a => { a.factionNum = 1; a.waypointGroup = route; a.walkSpeed = 3f; a.pickNextDestDist = 1.5f; });
        t.Player.Transform.Position = new Vector3(0f, 0f, -18f);
        t.Start();
        var visited = new List<int>();
        // Gives up after 1800 frames, so a stuck NPC fails the comparison below instead of hanging
        // the test.
        for (int i = 0; i < 60 * 30 && visited.Count < 5; i++)
        {
            t.E.Step();
            // The index is negative when the current waypoint is not on the route, and such frames
            // are skipped. A waypoint is noted only when it differs from the last one noted, since
            // the NPC heads for the same one over many frames.
            int at = route.IndexOf(ai.curWayPoint);
            if (at >= 0 && (visited.Count == 0 || visited[^1] != at)) visited.Add(at);
        }
        Assert.Equal(new[] { 0, 1, 2, 1, 0 }, visited);
    }

    [Fact]
    public void AZombieThatCannotReachThePlayerReappearsAtAHiddenSpawnPointAndReachesThem()
    {
        using var t = new NpcScene();
        t.Wall(new Vector3(0f, 1.5f, 0f), new Vector3(2f * NpcScene.Half, 3f, 0.6f), "Divide"); // north and south never meet
        var points = t.S.Create("SpawnPoints");
        void Point(Vector3 p) => new SceneObject("P", points.Transform).Transform.Position = p;
        Point(new Vector3(6f, 0f, -12f));  // south: cannot reach the player either
        Point(new Vector3(-12f, 0f, 2f));  // north, behind the player's back
        Point(new Vector3(0f, 0f, 15f));   // north, in plain view: never used
        t.Player.Transform.Position = new Vector3(0f, 0f, 8f);
        // Being stuck for 2 s triggers the move, which leaves most of the ten seconds for the walk
        // of about 13 m from the point at (-12, 0, 2) to the player at (0, 0, 8).
        var ai = t.Npc(new Vector3(0f, 0f, -10f), a => { a.reappearPoints = points; a.stuckSeconds = 2f; }, hunter: true);
        t.E.Log.Capture();
        t.Start();
        t.Run(10f);
        Assert.True(ai.relocations >= 1, "the stuck zombie was never moved");
        Assert.True(t.E.Log.Contains($"'{ai.Transform.Path}' could not reach its target and moved to a spawn point out of sight"), "the move was not logged with the zombie's path");
        // The wall is 0.6 m thick and centred on zero, so its north face lies at 0.3; beyond 0.5
        // the zombie is clearly on the player's side.
        Assert.True(ai.Transform.Position.Z > 0.5f, $"it is still south of the wall at {ai.Transform.Position}");
        Assert.True(Vector3.Distance(ai.Transform.Position, t.Player.Transform.Position) < 3f, $"it did not come for the player: {ai.Transform.Position}");
        Assert.True(t.Controller.hitPoints < 100f, "it never struck");
    }

    [Fact]
    public void AHunterSpawningInThePlayersViewIsMovedToAHiddenSpawnPoint()
    {
        using var t = new NpcScene();
        var points = t.S.Create("SpawnPoints");
        new SceneObject("Hidden", points.Transform).Transform.Position = new Vector3(-10f, 0f, -12f);
        t.Player.Transform.Position = Vector3.Zero; // looking along +Z
        t.Start();
        // Created after Start, with the player already in place and looking its way. The position
        // is checked with no Run in between, so the move has to be part of spawning.
        var ai = t.Npc(new Vector3(0f, 0f, 12f), a => a.reappearPoints = points, hunter: true);
        Assert.True(Vector3.Distance(ai.Transform.Position, new Vector3(-10f, 0f, -12f)) < 1f, $"it stayed in view at {ai.Transform.Position}");
    }

    [Theory]
    // hit points, hits in turn -> does the NPC turn on the player after each
    [InlineData(100f, new[] { 30f, 10f, 10f }, new[] { false, false, true })] // 70 left is not below 65 %, 60 is
    [InlineData(100f, new[] { 40f, 10f }, new[] { false, true })]  // checked before the hit lands: 100, then 60
    [InlineData(100f, new[] { 10f, 10f, 10f, 10f }, new[] { false, false, false, false })]
    public void AnNpcTurnsOnThePlayerOnceBelowAboutTwoThirdsOfItsHealth(float hp, float[] hits, bool[] turned)
    {
        using var t = new NpcScene();
        var ai = t.Npc(new Vector3(0f, 0f, 5f), a => a.factionNum = 1);
        t.Player.Transform.Position = new Vector3(0f, 0f, -15f);
        t.Start();
        var damage = ai.SceneObject.Get<NpcDamage>()!;
        // Both values are set because the rule compares the present hit points with the initial
        // ones; changing one alone would shift the share.
        damage.hitPoints = damage.initialHitPoints = hp;
        for (int i = 0; i < hits.Length; i++)
        {
            // The share is judged before the hit is taken off, so the turn comes one hit late. In
            // the first row the three hits find 100, 70 and 60, and only 60 is below 65. In the
            // last row they find 100, 90, 80 and 70, and none is.
            damage.TakeHit(new Hit(hits[i], Vector3.Zero, Vector3.UnitZ, t.Player, DamageKind.Bullet) { From = t.Player.Transform.Position, ByPlayer = true });
            Assert.Equal(turned[i], ai.damaged);
            Assert.Equal(turned[i], ai.playerAttacked);
            // The time of the attack is noted at each hit, even when the NPC does not turn on the
            // player.
            Assert.Equal(t.E.Time.GameTime, ai.attackedTime, 3);
        }
    }

    [Fact]
    public void AKilledZombieCountsOnceFallsAndLeaves()
    {
        using var t = new NpcScene();
        var ai = t.Npc(new Vector3(0f, 0f, 5f));
        t.Start();
        int kills = 0;
        var damage = ai.SceneObject.Get<NpcDamage>()!;
        damage.Died += _ => kills++;
        var zone = ai.SceneObject.Get<HitZone>()!;
        // Three hits of 60 against 100 hit points leave one to spare, and that one lands on a dead
        // body and must not raise Died again.
        zone.TakeHit(new Hit(60f, Vector3.Zero, Vector3.UnitZ, t.Player, DamageKind.Bullet) { ByPlayer = true });
        zone.TakeHit(new Hit(60f, Vector3.Zero, Vector3.UnitZ, t.Player, DamageKind.Bullet) { ByPlayer = true });
        zone.TakeHit(new Hit(60f, Vector3.Zero, Vector3.UnitZ, t.Player, DamageKind.Bullet) { ByPlayer = true });
        Assert.Equal(1, kills);
        // The AI and the collider go off and the NPC leaves the living at once, while the body
        // itself stays in the scene until removeDelay has passed.
        Assert.False(ai.Enabled);
        Assert.False(ai.SceneObject.Get<Collider>()!.Enabled);
        Assert.DoesNotContain(damage, NpcDamage.Living());
        t.Run(damage.removeDelay + 0.2f);
        Assert.True(ai.SceneObject.IsDestroyed);
    }

    [Fact]
    public void ABlowLandsOnlyInReachAndNotThroughAWall()
    {
        using var t = new NpcScene();
        var near = t.Npc(new Vector3(0f, 0f, -1.5f)).SceneObject.Get<NpcAttack>()!;
        var far = t.Npc(new Vector3(5f, 0f, -4f)).SceneObject.Get<NpcAttack>()!;
        var walled = t.Npc(new Vector3(-5f, 0f, 0f), yawDegrees: 90f).SceneObject.Get<NpcAttack>()!;
        t.Wall(new Vector3(-4.2f, 1.5f, 0f), new Vector3(0.2f, 3f, 3f));
        t.Player.Transform.Position = new Vector3(-3.5f, 0f, 0f);
        t.Start();
        // At the origin the player is 1.5 m from near, which can strike, and about 6.4 m from far,
        // which cannot.
        t.Player.Transform.Position = Vector3.Zero;
        float hp = t.Controller.hitPoints;
        Assert.True(near.Attack(t.Player.Transform, new Vector3(0f, 1.3f, 0f)));
        Assert.InRange(hp - t.Controller.hitPoints, 10f, 20f);
        Assert.False(near.Attack(t.Player.Transform, new Vector3(0f, 1.3f, 0f)), "a second blow within the fire interval");
        Assert.False(far.Attack(t.Player.Transform, new Vector3(0f, 1.3f, 0f)));
        // The player now stands 1.5 m from the walled NPC, the distance at which near landed its
        // blow, and the NPC is turned to face along +X. Only the wall at x = -4.2 between them is
        // left to stop it.
        t.Player.Transform.Position = new Vector3(-3.5f, 0f, 0f);
        Assert.False(walled.Attack(t.Player.Transform, new Vector3(-3.5f, 1.3f, 0f)));
    }

    [Theory]
    [InlineData("easy", 0.6f, 0.5f, 0.85f)]
    [InlineData("normal", 1f, 1f, 1f)]
    [InlineData("nightmare", 2.2f, 2f, 1.3f)]
    public void TheDifficultyScalesZombieHealthBlowsAndPace(string preset, float health, float damage, float speed)
    {
        using var t = new NpcScene();
        // The preset is stored and installed before the zombie is made, so that it is in force
        // when health and pace are set.
        t.E.Prefs.SetString(GameSettings.Named("difficulty").Key, preset);
        SettingsApplier.Install(t.E);
        var ai = t.Npc(new Vector3(0f, 0f, -1.5f), hunter: true);
        t.Start();
        t.Run(0.3f);
        // The base health is 100, which makes 60 on easy and 220 on nightmare. The float given
        // last is a tolerance, not a number of decimals.
        Assert.Equal(100f * health, ai.SceneObject.Get<NpcDamage>()!.hitPoints, 0.01f);
        // speedAmt keeps the unscaled pace and only the agent's speed carries the factor, so the
        // factor is not applied twice.
        Assert.Equal(ai.speedAmt * speed, ai.agent!.Speed, 0.01f);
        t.Player.Transform.Position = Vector3.Zero;
        // The zombie may have turned or struck during the 0.3 s run. Facing it along +Z towards
        // the player and dropping the fire interval to zero ensures that the blow below is
        // allowed.
        ai.Transform.Rotation = Quaternion.Identity;
        float hp = t.Controller.hitPoints;
        var attack = ai.SceneObject.Get<NpcAttack>()!;
        attack.fireInterval = 0f;
        Assert.True(attack.Attack(t.Player.Transform, new Vector3(0f, 1.3f, 0f)));
        // An unscaled blow takes 10 to 20 hit points, so nightmare takes 20 to 40 and easy 5 to
        // 10.
        Assert.InRange(hp - t.Controller.hitPoints, 10f * damage, 20f * damage);
    }

    [Fact]
    public void HealthDeinerFiresAttackOnEveryHitAtOrBelowZero()
    {
        using var t = new NpcScene();
        var o = t.S.Create("Enemy");
        var anim = o.Add<Animator>(a => a.Controller = Controller());
        var brain = o.Add<EnemyAi>(e => e.anim = anim);
        var health = o.Add<HealthDefiner>(h => { h.totalHealth = 10; h.enemyAi = brain; });
        var fired = new List<bool>();
        // From 10 the total goes to 6, 0, -3 and -3. The trigger fires at zero and at each hit
        // after it, even a hit of 0.
        foreach (int hit in new[] { 4, 6, 3, 0 })
        {
            health.ApplyDamage(hit);
            fired.Add(anim.IsTriggerSet(AI.AttackTrigger));
            // Cleared after each hit, so that the next reading shows that hit alone and not a
            // trigger left from the one before.
            anim.ResetTrigger(AI.AttackTrigger);
        }
        Assert.Equal(new[] { false, true, true, true }, fired);
    }

    /// <summary>
    /// Builds a single idle state with no transitions, so nothing in the controller uses up the
    /// trigger before the test reads it.
    /// </summary>
    static AnimatorController Controller()
    {
        var c = new AnimatorController("E").AddTrigger(AI.AttackTrigger).AddInt(AI.AnimStateParam);
        c.AddState("Idle", new Pose("Idle", 1f));
        return c.Build();
    }

    [Fact]
    public void DestroyOnDeathRemovesItsObjectOnTheFirstFrozenFrame()
    {
        using var t = new NpcScene();
        var o = t.S.Create("Corpse");
        o.Add<DestroyOnDeath>();
        t.Start();
        // Half a second at normal speed leaves the object alone; a single frame at time scale 0
        // removes it. What the component acts on here is frozen time, with no hit or death
        // involved.
        t.Run(0.5f);
        Assert.False(o.IsDestroyed);
        t.E.Time.Scale = 0f;
        t.E.Step();
        Assert.True(o.IsDestroyed);
    }
}
