using System.Collections;
using System.Globalization;
using System.Numerics;
using Deadwave.Engine;

namespace Deadwave.Game;

/// <summary>
/// Puts a gameplay scene's enemies into the world in waves. Each entry of the level's wave list is both the
/// size of a wave and the kill count at which it counts as cleared: then the banner shows for 2.5 seconds
/// and the next wave spawns.
/// </summary>
public class EnemySpawner : Behaviour
{
    public LevelData? _data;
    public Template[] EnemyTemplates = Array.Empty<Template>();
    public SceneObject? _spawnPoints;
    public static EnemySpawner? Instance { get => EngineRegistry.Get<EnemySpawner>(); set => EngineRegistry.Set(value); }
    public SceneObject? _player;
    public SceneObject? wavePopUp;
    public Image? _waveBar;
    public float waitTime;
    public bool zombie = true;
    public int waves;
    public int waveNo;
    public static int gunPickIndex { get => S.gunPickIndex; set => S.gunPickIndex = value; }
    public int posIndex;
    public int wayIndex;
    public static bool once { get => S.once; set => S.once = value; }

    sealed class Shared { public int gunPickIndex; public bool once = true; }
    static Shared S => EngineRegistry.GetOrCreate<Shared>();

    // Enemies built while the level loads, detached, by template: building one in play allocates tens of
    // kilobytes in the frame its wave spawns. A taken one is never built before it joins the scene, so it is as
    // fresh as one built then; its body stays in the scene after death as before.
    readonly Dictionary<Template, Stack<SceneObject>> _pool = new();
    Template[]? _pooledFor;
    LevelInfo? _pooledLevel;

    /// <summary>How many prepared enemies of <paramref name="template"/> wait in the pool.</summary>
    public int Pooled(Template template) => _pool.TryGetValue(template, out var s) ? s.Count : 0;

    protected override void OnStart()
    {
        Instance = this;
        SceneChecks.Require(this, _data, nameof(_data));
        SceneChecks.Require(this, EnemyTemplates, nameof(EnemyTemplates));
        if (SceneChecks.Require(this, _spawnPoints, nameof(_spawnPoints)) && _spawnPoints!.Transform.ChildCount == 0)
            Log.Error($"scene requirement: EnemySpawner on '{SceneObject.Transform.Path}' has a _spawnPoints object without spawn points");
        SceneChecks.Require(this, wavePopUp, nameof(wavePopUp));
        if (_data != null) waves = CurrentLevel.numberOfWaves.Length;
        PreparePool();
        // Topped up now: the level's own enemies, switched on after the pool was made, may have taken some.
        Engine.Physics.ReserveBodies(_poolColliders);
        PrepareCall(nameof(WavePopUpActive));
    }

    /// <summary>
    /// Builds the level's enemies ahead: for each template its share of the level's spawns by the pick odds,
    /// plus one for the luck of the draws. Called as the level loads; again when the level's mix changes.
    /// </summary>
    public void PreparePool()
    {
        if (_data == null || EnemyTemplates.Length == 0) return;
        var level = CurrentLevel;
        if (ReferenceEquals(_pooledFor, EnemyTemplates) && ReferenceEquals(_pooledLevel, level)) return;
        _pooledFor = EnemyTemplates;
        _pooledLevel = level;
        _pool.Clear();
        int total = 0, colliders = 0;
        foreach (var n in level.numberOfWaves) total += n;
        // The picks run over all but the last template (a single one is picked always).
        int kinds = Math.Max(1, EnemyTemplates.Length - 1);
        for (int i = 0; i < kinds; i++)
        {
            var t = EnemyTemplates[i];
            if (_pool.ContainsKey(t)) continue;
            int share = 0;
            for (int j = 0; j < kinds; j++) if (EnemyTemplates[j] == t) share++;
            int count = Math.Min(total, (total * share + kinds - 1) / kinds + 1);
            var stack = new Stack<SceneObject>(count);
            for (int k = 0; k < count; k++)
            {
                var enemy = t.Build();
                // What would otherwise be made as it first goes live or is first drawn is made here.
                foreach (var p in enemy.GetAllInChildren<IPreparable>(includeInactive: true)) p.PrepareAhead();
                colliders += enemy.GetAllInChildren<Collider>(includeInactive: true).Count;
                stack.Push(enemy);
            }
            _pool[t] = stack;
        }
        // Other colliders that join in play (shots' effects, thrown things) take from the same spares: some room for them.
        _poolColliders = colliders + SpareBodiesForOthers;
        Engine.Physics.ReserveBodies(_poolColliders);
    }

    int _poolColliders;
    const int SpareBodiesForOthers = 16;

    /// <summary>Drops the prepared enemies: the level will spawn no more waves (the boss has come), or a test builds as it spawns.</summary>
    public void ClearPool() => _pool.Clear();

    /// <summary>A prepared enemy of <paramref name="template"/> put into the scene there, or one built now when none is left.</summary>
    SceneObject Take(Template template, Vector3 position)
    {
        if (!_pool.TryGetValue(template, out var stack) || !stack.TryPop(out var enemy))
        {
            if (Log.MinimumLevel <= LogLevel.Debug) Log.Debug($"EnemySpawner: no prepared {template.Name} left; building one");
            return template.Spawn(position, Quaternion.Identity);
        }
        enemy.Transform.Position = position;
        enemy.Transform.Rotation = Quaternion.Identity;
        Engine.Scenes.Active.Add(enemy);
        return enemy;
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    LevelInfo CurrentLevel => _data!.Level(GameControlData.ChapterSelected, GameControlData.LevelSelected);

    int SpawnPointCount => _spawnPoints?.Transform.ChildCount ?? 0;

    public void StartSpawning() => SpawnEnemies(0);

    public void SpawnEnemies(int waveno)
    {
        if (_data == null || EnemyTemplates.Length == 0 || SpawnPointCount == 0)
        {
            Log.Error($"EnemySpawner on '{SceneObject.Transform.Path}' cannot spawn wave {waveno}: it lacks its level table, templates or spawn points");
            return;
        }
        // A threshold met after the last wave has spawned brings nothing more.
        if (waveNo >= CurrentLevel.numberOfWaves.Length) return;
        // The debug lines are built only when debug lines are kept.
        bool debug = Log.MinimumLevel <= LogLevel.Debug;
        if (debug) Log.Debug(CurrentLevel + " This is Wave Number " + waveno.ToString(CultureInfo.InvariantCulture));
        for (int i = 0; i < CurrentLevel.numberOfWaves[waveNo]; i++)
        {
            if (debug) Log.Debug($"Enemies Wave: This is {i} Checked {waveNo}");
            if (posIndex == SpawnPointCount) posIndex = 0;
            // The early levels of the fourth chapter's scene use only its first four spawn points.
            if (Engine.Scenes.Active.BuildIndex == 4 && GameControlData.LevelSelected <= 3 && posIndex >= 4) posIndex = 0;
            Log.Debug("i m Instantiating Prefebs");
            // The last template of the list is never picked (a single one is).
            var template = EnemyTemplates[Random.Range(0, EnemyTemplates.Length - 1)];
            var spawnPoint = _spawnPoints!.Transform.GetChild(posIndex);
            var enemy = Take(template, spawnPoint.Position);
            posIndex++;
            if (!zombie)
            {
                int k = GameController.Instance?._killedEnemies ?? 0;
                SoldierBindings.WireSoldier(this, enemy, i, k);
            }
        }
        waveNo++;
    }

    /// <summary>The next patrol point for a soldier: spawn points in turn, wrapping.</summary>
    public Transform NextPatrolPoint()
    {
        if (wayIndex == SpawnPointCount) wayIndex = 0;
        return _spawnPoints!.Transform.GetChild(wayIndex++);
    }

    public void GenerateWave()
    {
        if (_data == null || GameController.Instance == null) return;
        var list = CurrentLevel.numberOfWaves;
        int kills = GameController.Instance._killedEnemies;
        for (int i = 0; i < waves && i < list.Length; i++)
        {
            if (list[i] != kills) continue;
            Log.Info("Area Cleared !");
            wavePopUp?.SetActive(true);
            CallLater(nameof(WavePopUpActive), 2.5f);
        }
    }

    public void WavePopUpActive()
    {
        wavePopUp?.SetActive(false);
        SpawnEnemies(waveNo);
    }

    /// <summary>A countdown of <see cref="waitTime"/> that checks the waves when it runs out; nothing starts it.</summary>
    public IEnumerator WavePopUp()
    {
        while (true)
        {
            waitTime -= 0.1f;
            if (waitTime <= 0f)
            {
                GenerateWave();
                yield break;
            }
            yield return Wait.Seconds(0.1f);
        }
    }
}
