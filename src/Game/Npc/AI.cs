using System.Collections;
using System.Numerics;
using Deadwave.Engine;
using Deadwave.Kits;

namespace Deadwave.Game;

/// <summary>
/// The whole behaviour of a zombie (or any NPC of the kit): it puts itself on the walkable area, walks with its
/// navigation agent, drives its animator ("AnimState" 0 idle, 1 walk, 2 run, 3 attack, trigger "Attack"), plays
/// footsteps and voice, sees and hears the player and other NPCs, stands watch or patrols, and chases and
/// strikes. One behaviour routine runs at a time (watch, patrol or attack); footsteps and the model's yaw run
/// beside it. A zombie that makes no headway towards its prey re-paths, and one that still cannot reach it
/// moves to a spawn point the player cannot see.
/// This file holds the fields, set-up and spawning; each state has its own file: AI.Idle (watch, patrol, the
/// follow orders), AI.Perception (sight, hearing, search), AI.Chase (headway), AI.Attack, AI.Stagger, AI.Death,
/// with AI.Movement and AI.Sound shared by all of them.
/// </summary>
public partial class AI : NpcMind, IPreparable
{
    public const string AnimStateParam = "AnimState";
    public const string AttackTrigger = "Attack";
    public const int SearchMaskValue =
        (1 << Layers.Default) | (1 << Layers.World) | (1 << Layers.Player) | (1 << Layers.Npc) | (1 << Layers.Ragdoll);

    // ---- identity and links ----
    public bool spawned;
    public SceneObject? NPCMgrObj;
    public NpcAttack? attackComponent;
    public NpcDamage? damageComponent;
    public NpcSpawner? spawnerLink;
    public NpcRegistry? registry;
    public PlayerSenses? playerSenses;
    public NavAgent? agent;
    public Collider[] colliders = Array.Empty<Collider>();
    public bool collisionState;
    public Animator? AnimatorComponent;
    public Transform myTransform = null!;

    // ---- movement and animation ----
    public Transform? objectWithAnims;
    public float randomSpawnChance = 1f;
    public float runSpeed = 6f;
    public float walkSpeed = 1f;
    public float speedAmt = 1f;
    public float lastRunTime;
    public float idleYaw, movingYaw;
    public float yawAmt;
    public Vector3 upVec = Vector3.UnitY;
    public Vector3 startPosition;
    public bool animInit, animInitialized;
    public float stepInterval;

    // ---- behaviour switches ----
    public bool patrolOnce;
    public bool walkOnPatrol = true;
    public Transform? curWayPoint;
    public WaypointGroup? waypointGroup;
    public int firstWaypoint = 1;
    public bool standWatch;
    public bool followPlayer;
    public bool followOnUse;
    public bool orderedMove;
    public float commandedTime, talkedTime;
    public bool countBackwards;
    public float spawnTime;

    // ---- sound ----
    public float vocalVol = 0.7f;
    public AudioClip? stayFx1, stayFx2, followFx1, followFx2, jokeFx, jokeFx2;
    public int jokeActivate = 33;
    public float jokePlaying;
    public int jokeCount;
    public IReadOnlyList<AudioClip> tauntSnds = Array.Empty<AudioClip>();
    public bool cancelAttackTaunt;
    public float lastTauntTime;
    public float tauntDelay = 2f;
    public float tauntChance = 0.5f;
    public float tauntVol = 0.7f;
    public IReadOnlyList<AudioClip> alertSnds = Array.Empty<AudioClip>();
    public float alertVol = 0.7f;
    public bool alertTaunt;
    public AudioSource? vocalFx, footstepsFx;
    public IReadOnlyList<AudioClip> footSteps = Array.Empty<AudioClip>();
    public float footStepVol = 0.5f;
    public float walkStepTime = 1f;
    public float runStepTime = 1f;

    // ---- combat and perception ----
    public float shootRange = 15f;
    public float attackRange = 30f;
    public float listenRange = 30f;
    public float shotDuration;
    public float attackRangeAmt = 30f;
    public float sneakRangeMod = 0.4f;
    public float shootAngle = 3f;
    public float delayShootTime = 0.35f;
    public bool targetVisible;
    public Vector3 targetPos;
    public bool attackFinished = true;
    public bool turning;
    public float targetDistance;
    public Vector3 targetDirection;
    public readonly List<RayHit> hits = new(16);
    public bool sightBlocked;
    public bool pursueTarget;
    public float timeout;
    public int searchMask;
    public RayHit attackHit;

    // ---- headway (not part of the kit's model: the game's own cure for stuck zombies) ----
    /// <summary>Seconds without headway towards the target before re-pathing; twice that before moving away.</summary>
    public float stuckSeconds = 3f;
    /// <summary>Closer than this to the player, or in the player's view, a spawn point is not used to appear at.</summary>
    public float minSpawnDistance = 8f;
    /// <summary>Where a stuck or freshly spawned NPC may reappear (its children); the wave spawner's spawn points when unset.</summary>
    public SceneObject? reappearPoints;
    /// <summary>Times this NPC was moved to a spawn point because it could not reach its target.</summary>
    public int relocations;

    Routine? _behaviour;

    float Now => (float)Time.GameTime;

    /// <summary>True while the NPC has been put on the walkable area and its behaviour runs.</summary>
    public bool IsSpawned { get; private set; }

    /// <summary>True when the NPC could not be put on the walkable area and stands inert.</summary>
    public bool IsInert { get; private set; }

    // ================================================================ set-up

    protected override void OnActivate()
    {
        myTransform = Transform;
        upVec = Vector3.UnitY;
        startPosition = Transform.Position;
        timeout = 0f;
        attackedTime = -16f;
        if (jokeFx != null) jokePlaying = -2f * jokeFx.Length;
        collisionState = false;

        AddVoices();
        searchMask = SearchMaskValue;

        objectWithAnims ??= Transform;
        AnimatorComponent = objectWithAnims.SceneObject.Get<Animator>() ?? objectWithAnims.SceneObject.GetInChildren<Animator>();

        playerObj = SceneObject.FindWithTag("Player");
        playerTransform = playerObj?.Transform;
        playerSenses = playerObj?.Get<PlayerSenses>();
        attackComponent = SceneObject.Get<NpcAttack>();
        damageComponent = SceneObject.Get<NpcDamage>();
        GatherColliders();
        attackRangeAmt = attackRange;

        SetAnimState(0);
        // A hunter coming in with a wave must not pop up before the player's eyes: it trades its spawn point
        // for a hidden one before it is ever drawn.
        if (huntPlayer && SceneObject.Get<NavAgent>() is { IsOnArea: true } a)
        {
            agent = a;
            AppearOutOfSight();
        }
        if (!spawned)
        {
            StopAllRoutines();
            StopTurn();
            StartRoutine(SpawnNPC(), nameof(SpawnNPC));
        }
    }

    /// <summary>
    /// Finds the player when the NPC woke without one: NPCs placed in a level wake while the opening cut scene
    /// still has the player switched off.
    /// </summary>
    void EnsurePlayer()
    {
        if (playerTransform != null && !playerTransform.SceneObject.IsDestroyed) return;
        playerObj = SceneObject.FindWithTag("Player");
        playerTransform = playerObj?.Transform;
        playerSenses = playerObj?.Get<PlayerSenses>();
    }

    void AddVoices()
    {
        if (footstepsFx == null) footstepsFx = SceneObject.Add<AudioSource>(a => SetUpVoice(a, footStepVol));
        if (vocalFx == null) vocalFx = SceneObject.Add<AudioSource>(a => SetUpVoice(a, vocalVol));
    }

    static readonly List<Collider> s_found = new();

    // The array is made again only when the colliders below changed: an enemy from a pool brings it made.
    void GatherColliders()
    {
        s_found.Clear();
        SceneObject.CollectInChildren(s_found, includeInactive: true);
        bool same = s_found.Count == colliders.Length;
        for (int i = 0; same && i < colliders.Length; i++) same = ReferenceEquals(s_found[i], colliders[i]);
        if (!same) colliders = s_found.ToArray();
        s_found.Clear();
    }

    /// <summary>The voices and the collider list, made as a pool prepares the enemy rather than as it joins.</summary>
    public void PrepareAhead()
    {
        AddVoices();
        GatherColliders();
    }

    static void SetUpVoice(AudioSource a, float volume)
    {
        a.SpatialBlend = 1f;
        a.Pitch = 1f;
        a.DopplerLevel = 0f;
        a.MaxDistance = 10f;
        a.RollOff = RollOff.Linear;
        a.PlayOnActivate = false;
        a.Volume = volume;
    }

    protected override void OnStart()
    {
        NPCMgrObj = SceneObject.Find(NpcRegistry.ObjectName);
        registry = NPCMgrObj?.Get<NpcRegistry>();
        if (registry == null)
            Log.Error($"scene requirement: '{Transform.Path}' needs a scene object \"{NpcRegistry.ObjectName}\" with an NPC registry");
        else registry.Register(this);
        // The camera's player is the one that counts, when the player kit's camera names one.
        var camPlayer = Camera.Main?.SceneObject.GetInParent<PlayerController>()?.SceneObject;
        if (camPlayer != null)
        {
            playerObj = camPlayer;
            playerTransform = camPlayer.Transform;
            playerSenses = camPlayer.Get<PlayerSenses>();
        }
        agent = SceneObject.Get<NavAgent>();
        if (Random.Value > randomSpawnChance) SceneObject.Destroy(SceneObject);
    }

    // ================================================================ spawning

    /// <summary>Puts the NPC on the walkable area and starts its behaviour.</summary>
    public IEnumerator SpawnNPC()
    {
        yield return Wait.Seconds(0.1f);
        agent = SceneObject.Get<NavAgent>();
        if (agent == null)
        {
            Log.Error($"'{Transform.Path}' has no navigation agent and cannot move");
            IsInert = true;
            yield break;
        }
        agent.Enabled = false;
        agent.Enabled = true;
        agent.Speed = runSpeed * PlayRules.Of(Engine).NpcSpeedScale;
        agent.Acceleration = 60f;
        if (!agent.IsOnArea) yield return Wait.NextFrame;
        if (!agent.IsOnArea)
        {
            var p = Transform.Position;
            Log.Error($"<color=red>NPC can't find Navmesh:</color> Please bake Navmesh for this scene or reposition NPC closer to navmesh. ('{Transform.Path}' at {p.X:0.##}, {p.Y:0.##}, {p.Z:0.##})");
            IsInert = true;
            yield break;
        }
        AppearOutOfSight();
        IsSpawned = true;
        IsInert = false;
        spawnTime = Now;
        StartRoutine(PlayFootSteps(), nameof(PlayFootSteps));
        if (objectWithAnims != Transform) StartRoutine(UpdateModelYaw(), nameof(UpdateModelYaw));
        StartRoutine(Headway(), nameof(Headway));

        EnsurePlayer();
        if (huntPlayer)
        {
            factionNum = 2;
            target = playerTransform;
            targetEyeHeight = 0.25f * PlayerCapsuleHeight;
            attackRange = 2048f;
            if (playerTransform != null)
                lastVisibleTargetPosition = playerTransform.Position + playerTransform.Up * targetEyeHeight;
            StopRoutine(nameof(AttackTarget));
            Engage();
            speedAmt = runSpeed;
            if (playerTransform != null) TravelToPoint(playerTransform.Position);
        }
        else if (!standWatch && waypointGroup != null && firstWaypoint >= 1 && firstWaypoint <= waypointGroup.wayPoints.Count
                 && waypointGroup.wayPoints[firstWaypoint - 1] != null)
        {
            curWayPoint = waypointGroup.wayPoints[firstWaypoint - 1];
            speedAmt = runSpeed;
            startPosition = curWayPoint.Position;
            TravelToPoint(curWayPoint.Position);
            _behaviour = StartRoutine(Patrol(), nameof(Patrol));
        }
        else
        {
            TravelToPoint(startPosition);
            _behaviour = StartRoutine(StandWatch(), nameof(StandWatch));
        }
    }

    public override void SpawnedBy(NpcSpawner spawner)
    {
        spawnerLink = spawner;
        if (spawner.huntPlayer) huntPlayer = true;
        spawned = true;
        waypointGroup = spawner.waypointGroup;
        firstWaypoint = spawner.firstWaypoint;
        walkOnPatrol = false;
        standWatch = false;
        StopAllRoutines();
        StopTurn();
        StartRoutine(SpawnNPC(), nameof(SpawnNPC));
    }
}
