using System.Numerics;
using Deadwave.Content.Sculpting;
using Deadwave.Engine;

namespace Deadwave.Content;

/// <summary>A meshed body: its bones and its surface at each level of detail.</summary>
public sealed record BodyModel(string Name, Bone[] Bones, BodyMeshes Near, BodyMeshes Far, BodyMeshes Distant, Vector3[] EyeCentres);

/// <summary>
/// The game's people, each sculpted once per run and meshed at three levels of detail on worker threads.
/// </summary>
public static class CharacterBodies
{
    public const string Walker = "Walker", Runner = "Runner", Brute = "Brute", Boss = "Boss",
        Rifleman = "Rifleman", Assaulter = "Assaulter", Survivor = "Survivor", Player = "Player";

    /// <summary>Triangles a far and a distant mesh may hold (a crowd across a level draws these).</summary>
    public const int FarBudget = 900, DistantBudget = 420;

    static Color C(float r, float g, float b) => new(r, g, b);

    /// <summary>Palette slots a plan sets (the rest keep their defaults): by <see cref="Paint"/>.</summary>
    static Color[] Colours(params (Paint Slot, Color Colour)[] set)
    {
        var p = new Color[Enum.GetValues<Paint>().Length];
        foreach (var (slot, c) in set) p[(int)slot] = c;
        return p;
    }

    // Zombies are pale and sickly so they stand off dark ground; clothes stay in the middle values.
    static readonly Color s_walkerSkin = C(0.68f, 0.72f, 0.58f);

    /// <summary>The walker's shirts, one per look.</summary>
    public static readonly Color[] WalkerShirts = { C(0.50f, 0.27f, 0.22f), C(0.30f, 0.36f, 0.48f), C(0.52f, 0.48f, 0.36f) };

    public static readonly IReadOnlyDictionary<string, BodyPlan> Plans = new Dictionary<string, BodyPlan>(StringComparer.Ordinal)
    {
        [Walker] = new BodyPlan
        {
            Name = Walker,
            Arms = 1.06f,
            Bulk = 0.93f,
            Hunch = 0.025f,
            HeadForward = 0.035f,
            Sleeves = Sleeves.Short,
            Tears = true,
            Blood = true,
            PatchyHair = true,
            OpenMouth = true,
            Grime = 0.3f,
            Seed = 3,
            Palette = Colours((Paint.Skin, s_walkerSkin), (Paint.Shirt, WalkerShirts[0]), (Paint.Pants, C(0.30f, 0.29f, 0.33f)), (Paint.Eye, C(0.9f, 0.85f, 0.5f)), (Paint.Mouth, C(0.24f, 0.06f, 0.06f))),
        },
        [Runner] = new BodyPlan
        {
            Name = Runner,
            Legs = 1.04f,
            Arms = 1.05f,
            Bulk = 0.84f,
            LimbBulk = 0.86f,
            Hunch = 0.045f,
            HeadForward = 0.05f,
            Sleeves = Sleeves.None,
            Tears = true,
            Blood = true,
            OpenMouth = true,
            Grime = 0.25f,
            Seed = 5,
            Palette = Colours((Paint.Skin, C(0.74f, 0.70f, 0.56f)), (Paint.Shirt, C(0.66f, 0.17f, 0.13f)), (Paint.Pants, C(0.26f, 0.34f, 0.50f)), (Paint.Hair, C(0.3f, 0.22f, 0.14f)), (Paint.Mouth, C(0.24f, 0.06f, 0.06f))),
        },
        [Brute] = new BodyPlan
        {
            Name = Brute,
            Bulk = 1.38f,
            Shoulders = 1.25f,
            LimbBulk = 1.3f,
            Arms = 1.1f,
            Belly = 0.05f,
            Hunch = 0.09f,
            HeadForward = 0.07f,
            Torso = 0.96f,
            HeadSize = 0.95f,
            Sleeves = Sleeves.None,
            Tears = true,
            Blood = true,
            Hair = false,
            OpenMouth = true,
            Grime = 0.3f,
            Seed = 7,
            Palette = Colours((Paint.Skin, C(0.56f, 0.64f, 0.48f)), (Paint.Shirt, C(0.42f, 0.36f, 0.25f)), (Paint.Pants, C(0.25f, 0.26f, 0.21f)), (Paint.Mouth, C(0.24f, 0.06f, 0.06f))),
        },
        [Boss] = new BodyPlan
        {
            Name = Boss,
            Bulk = 1.18f,
            Shoulders = 1.12f,
            LimbBulk = 1.12f,
            Hunch = 0.05f,
            HeadForward = 0.05f,
            Sleeves = Sleeves.Long,
            Coat = true,
            Hair = false,
            OpenMouth = true,
            Blood = true,
            Grime = 0.25f,
            Seed = 9,
            Palette = Colours((Paint.Skin, C(0.66f, 0.40f, 0.37f)), (Paint.Coat, C(0.30f, 0.25f, 0.24f)), (Paint.Vest, C(0.42f, 0.36f, 0.33f)), (Paint.Pants, C(0.22f, 0.22f, 0.25f)), (Paint.Mouth, C(0.24f, 0.06f, 0.06f))),
        },
        [Rifleman] = new BodyPlan
        {
            Name = Rifleman,
            Shoulders = 1.05f,
            Sleeves = Sleeves.Long,
            Vest = true,
            Helmet = true,
            Camo = true,
            Grime = 0.12f,
            Seed = 11,
            Palette = Colours((Paint.Shirt, C(0.40f, 0.42f, 0.28f)), (Paint.Pants, C(0.40f, 0.42f, 0.28f)), (Paint.Camo, C(0.26f, 0.28f, 0.18f)), (Paint.Vest, C(0.33f, 0.34f, 0.24f)), (Paint.Helmet, C(0.34f, 0.37f, 0.25f))),
        },
        [Assaulter] = new BodyPlan
        {
            Name = Assaulter,
            Shoulders = 1.08f,
            Bulk = 1.05f,
            Sleeves = Sleeves.Long,
            Vest = true,
            Helmet = true,
            Band = true,
            Camo = true,
            Grime = 0.12f,
            Seed = 13,
            Palette = Colours((Paint.Shirt, C(0.38f, 0.37f, 0.32f)), (Paint.Pants, C(0.38f, 0.37f, 0.32f)), (Paint.Camo, C(0.24f, 0.23f, 0.2f)), (Paint.Vest, C(0.22f, 0.22f, 0.2f)), (Paint.Helmet, C(0.25f, 0.25f, 0.23f))),
        },
        [Survivor] = new BodyPlan
        {
            Name = Survivor,
            Sleeves = Sleeves.Long,
            Cap = true,
            Grime = 0.08f,
            Seed = 15,
            Palette = Colours((Paint.Shirt, C(0.72f, 0.44f, 0.15f)), (Paint.Pants, C(0.24f, 0.32f, 0.50f)), (Paint.Helmet, C(0.22f, 0.36f, 0.56f)), (Paint.Hair, C(0.28f, 0.18f, 0.1f))),
        },
        [Player] = new BodyPlan
        {
            Name = Player,
            Sleeves = Sleeves.Long,
            Backpack = true,
            Grime = 0.1f,
            Seed = 17,
            Palette = Colours((Paint.Shirt, C(0.26f, 0.36f, 0.42f)), (Paint.Pants, C(0.30f, 0.28f, 0.24f)), (Paint.Vest, C(0.45f, 0.36f, 0.22f))),
        },
    };

    /// <summary>The near mesh takes the body at its own cell and the face and hands at finer ones.</summary>
    static readonly MeshPass[] s_near =
    {
        new(Regions.Body, 0.045f), new(Regions.Head, 0.013f), new(Regions.LeftHand, 0.012f), new(Regions.RightHand, 0.012f),
    };

    static readonly MeshPass[] s_far = { new(Regions.All | Regions.Coarse, 0.088f, 0.047f) };
    static readonly MeshPass[] s_distant = { new(Regions.All | Regions.Coarse, 0.135f, 0.068f) };

    static readonly Dictionary<string, Lazy<BodyModel>> s_models = Plans.Keys.ToDictionary(k => k, k => new Lazy<BodyModel>(() => Make(Plans[k])), StringComparer.Ordinal);

    static readonly Dictionary<string, BodyModel> s_walkerLooks = new(StringComparer.Ordinal);

    static Task<Dictionary<string, Task<BodyModel>>>? s_prepared;
    static readonly object s_prepareLock = new();

    /// <summary>
    /// The meshed body of a kind: once <see cref="Prepare"/> has started, waiting only for that body (the menu's
    /// walkers show while the rest are still being made); otherwise sculpted on first use.
    /// </summary>
    public static BodyModel Of(string kind)
    {
        if (!s_models.TryGetValue(kind, out var lazy)) throw new ArgumentException($"no body is sculpted for \"{kind}\"; there are {string.Join(", ", Plans.Keys)}", nameof(kind));
        var prepared = s_prepared;
        if (prepared != null)
        {
            var model = prepared.Result[kind].Result;
            // The log is not for worker threads: what the preparation had to say is written here, on the game's.
            while (s_said.TryDequeue(out var said)) s_log?.Write(said.Level, said.Text);
            return model;
        }
        return lazy.Value;
    }

    /// <summary>
    /// The centre of a kind's head (in its unscaled space, feet at the origin) with the spine leaned forward by
    /// <paramref name="leanDegrees"/>: where a hit zone for the head belongs on a body that walks that way.
    /// </summary>
    public static Vector3 HeadCentre(string kind, float leanDegrees)
    {
        if (!Plans.TryGetValue(kind, out var plan)) throw new ArgumentException($"no body is sculpted for \"{kind}\"", nameof(kind));
        var j = BodyPlans.Joints.Of(plan);
        var spine = new Vector3(0, j.SpineY, 0);
        return spine + Vector3.Transform(j.HeadCentre - spine, Quaternion.CreateFromAxisAngle(Vector3.UnitX, leanDegrees * MathF.PI / 180f));
    }

    /// <summary>Where the meshed bodies are kept under a data directory.</summary>
    public static string CachePath(string dataDirectory) => Path.Combine(dataDirectory, "cache", "bodies.bin");

    /// <summary>The key of the bodies this code makes.</summary>
    public static string Version => s_version.Value;

    static readonly Lazy<string> s_version = new(() => BodyCache.CodeVersion(
        Plans.Values.Select(p => p.ToString() + string.Join(",", p.Palette))
            .Concat(new[] { s_near, s_far, s_distant }.Select(passes => string.Join(";", passes)))));

    /// <summary>
    /// Starts getting every body on worker threads, from the cache under <paramref name="dataDirectory"/> when
    /// it holds this code's bodies, otherwise by sculpting them and writing the cache for the next launch. A
    /// damaged cache is reported and made again. Only the first call in a process does the work.
    /// </summary>
    public static Task Prepare(string? dataDirectory, Log? log)
    {
        lock (s_prepareLock)
        {
            if (s_prepared != null) return s_prepared;
            s_log = log;
            return s_prepared = Task.Run(() => Begin(dataDirectory, (level, text) => s_said.Enqueue((level, text))).Bodies);
        }
    }

    static Log? s_log;
    static readonly System.Collections.Concurrent.ConcurrentQueue<(LogLevel Level, string Text)> s_said = new();

    /// <summary>Reads the cache at <paramref name="dataDirectory"/> or makes the bodies and writes it; says what it had to through <paramref name="say"/>.</summary>
    public static Dictionary<string, BodyModel> Load(string? dataDirectory, Action<LogLevel, string>? say)
    {
        var (bodies, written) = Begin(dataDirectory, say);
        written.Wait();
        return bodies.ToDictionary(b => b.Key, b => b.Value.Result, StringComparer.Ordinal);
    }

    /// <summary>
    /// The bodies from the cache, or one task a body making it (the walker first, as the menu shows it), and
    /// the task writing the cache once they are all made.
    /// </summary>
    static (Dictionary<string, Task<BodyModel>> Bodies, Task Written) Begin(string? dataDirectory, Action<LogLevel, string>? say)
    {
        string? path = dataDirectory == null ? null : CachePath(dataDirectory);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        if (path != null)
        {
            var outcome = BodyCache.TryRead(path, Version, out var cached);
            if (outcome == BodyCache.Outcome.Read && cached.Count == Plans.Count && cached.All(c => Plans.ContainsKey(c.Name) && c.Levels.Length == 3))
            {
                var read = cached.ToDictionary(c => c.Name, c => Task.FromResult(Assemble(Plans[c.Name], c.Levels[0], c.Levels[1], c.Levels[2])), StringComparer.Ordinal);
                say?.Invoke(LogLevel.Debug, $"character bodies: read from the cache in {clock.Elapsed.TotalMilliseconds:0} ms");
                return (read, Task.CompletedTask);
            }
            if (outcome is BodyCache.Outcome.Damaged or BodyCache.Outcome.Read)
                say?.Invoke(LogLevel.Warning, $"the character mesh cache {path} is damaged; making the bodies again");
            else if (outcome == BodyCache.Outcome.OtherVersion)
                say?.Invoke(LogLevel.Info, "the character mesh cache is from another build; making the bodies again");
        }
        var bodies = new Dictionary<string, Task<BodyModel>>(StringComparer.Ordinal);
        // The walker first with every core, as the menu shows it; the rest once it is made, while the menu runs.
        var walker = bodies[Walker] = MakeAsync(Plans[Walker]);
        foreach (var plan in Plans.Values)
            if (plan.Name != Walker) bodies[plan.Name] = walker.ContinueWith(_ => MakeAsync(plan), TaskScheduler.Default).Unwrap();
        bodies[Walker].ContinueWith(_ => say?.Invoke(LogLevel.Debug, $"character bodies: the walker made in {clock.Elapsed.TotalMilliseconds:0} ms"), TaskScheduler.Default);
        Task.WhenAll(bodies.Values).ContinueWith(_ => say?.Invoke(LogLevel.Debug, $"character bodies: all made in {clock.Elapsed.TotalMilliseconds:0} ms"), TaskScheduler.Default);
        if (path == null) return (bodies, Task.WhenAll(bodies.Values));
        var written = Task.WhenAll(bodies.Values).ContinueWith(done =>
        {
            if (done.IsFaulted) return;
            try
            {
                BodyCache.Write(path, Version, Plans.Keys.Select(k => (k, new[] { bodies[k].Result.Near, bodies[k].Result.Far, bodies[k].Result.Distant })).ToList());
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                say?.Invoke(LogLevel.Warning, $"cannot write the character mesh cache {path}: {e.Message}");
            }
        }, TaskScheduler.Default);
        return (bodies, written);
    }

    /// <summary>A walker in shirt <paramref name="variant"/>: the same surface, recoloured.</summary>
    public static BodyModel WalkerLook(int variant)
    {
        int v = ((variant % WalkerShirts.Length) + WalkerShirts.Length) % WalkerShirts.Length;
        var model = Of(Walker);
        if (v == 0) return model;
        string key = Walker + v.ToString(System.Globalization.CultureInfo.InvariantCulture);
        lock (s_walkerLooks)
        {
            if (s_walkerLooks.TryGetValue(key, out var look)) return look;
            var palette = BodyPlans.Sculpt(Plans[Walker]).Palette;
            palette[(int)Paint.Shirt] = WalkerShirts[v];
            look = model with { Name = key, Near = model.Near.Recolour(palette, key), Far = model.Far.Recolour(palette, key + ".Far"), Distant = model.Distant.Recolour(palette, key + ".Distant") };
            s_walkerLooks[key] = look;
            return look;
        }
    }

    static BodyModel Make(BodyPlan plan) => MakeAsync(plan).Result;

    /// <summary>A body's three levels meshed side by side; nothing waits on a worker thread.</summary>
    static Task<BodyModel> MakeAsync(BodyPlan plan)
    {
        var body = BodyPlans.Sculpt(plan);
        // A bulkier body takes larger cells, so every kind costs about the same to draw.
        float grow = MathF.Sqrt(MathF.Max(plan.Bulk, 1f));
        MeshPass[] Scaled(MeshPass[] passes) => passes.Select(p => p with { Cell = p.Cell * grow }).ToArray();
        var near = Task.Run(() => BodyMesher.Build(body, Scaled(s_near)));
        var far = Task.Run(() => BodyMesher.Build(body, Scaled(s_far)));
        var distant = Task.Run(() => BodyMesher.Build(body, Scaled(s_distant)));
        return Task.WhenAll(near, far, distant).ContinueWith(_ => Assemble(plan, near.Result, far.Result, distant.Result), TaskScheduler.Default);
    }

    static BodyModel Assemble(BodyPlan plan, BodyMeshes near, BodyMeshes far, BodyMeshes distant)
    {
        var j = BodyPlans.Joints.Of(plan);
        var hc = j.HeadCentre;
        var eyes = new[] { hc + new Vector3(-0.032f, 0f, 0.087f) * plan.HeadSize, hc + new Vector3(0.032f, 0f, 0.087f) * plan.HeadSize };
        return new BodyModel(plan.Name, BodyPlans.Sculpt(plan).Bones, near, far, distant, eyes);
    }
}
