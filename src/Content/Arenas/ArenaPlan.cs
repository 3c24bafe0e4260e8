using System.Numerics;
using Deadwave.Engine;
using Deadwave.Kits;

namespace Deadwave.Content;

/// <summary>Where a chapter's cut scenes look: the opening sweep, the celebration and the end-of-chapter shot.</summary>
public sealed record CutSceneShots
{
    /// <summary>Opening camera keys: (seconds, position, point looked at).</summary>
    public (float T, Vector3 At, Vector3 Look)[] Opening { get; init; } =
    {
        (0f, new Vector3(-16f, 9f, -16f), new Vector3(0f, 0f, 4f)),
        (3f, new Vector3(0f, 6f, -14f), new Vector3(0f, 1f, 4f)),
        (6f, new Vector3(0f, 1.8f, -10f), new Vector3(0f, 1.5f, 2f)),
    };
    public Vector3[] ActorSpots { get; init; } = { new(0f, 0f, 2f), new(-3f, 0f, 5f), new(3f, 0f, 5f), new(0f, 0f, 8f) };
    public (Vector3 From, Vector3 To, Vector3 Look) Celebration { get; init; } = (new Vector3(-4f, 2f, -2f), new Vector3(4f, 2.5f, -1f), new Vector3(0f, 1.2f, 4f));
    public (Vector3 From, Vector3 To, Vector3 LookFrom, Vector3 LookTo) ChapterEnd { get; init; } =
        (new Vector3(0f, 2f, -12f), new Vector3(0f, 18f, -18f), new Vector3(0f, 1f, 6f), new Vector3(0f, 0f, 4f));
    public Vector3 PropSpot { get; init; } = new(0f, 0.3f, 6f);
}

/// <summary>A patrol route and the zombies that walk it in one level.</summary>
public sealed record Patrol(Vector3[] Points, int Walkers, bool Once = false);

/// <summary>What one level of an arena adds: its start point, props and the zombies already on watch or patrol.</summary>
public sealed record ArenaLevel
{
    public required Vector3 Start { get; init; }
    public float StartYaw { get; init; }
    public Patrol[] Patrols { get; init; } = Array.Empty<Patrol>();
    /// <summary>Zombies standing watch where they are placed.</summary>
    public Vector3[] Watchers { get; init; } = Array.Empty<Vector3>();
    /// <summary>Extra cover for this level: (centre of the bottom face, size).</summary>
    public (Vector3 At, Vector3 Size)[] Cover { get; init; } = Array.Empty<(Vector3, Vector3)>();
    /// <summary>Wave zombies: each kind with its weight of the mix.</summary>
    public (ZombieKind Kind, int Weight)[] Mix { get; init; } = { (ZombieTemplates.Walker, 1) };
}

/// <summary>One chapter's arena: everything a zombie chapter's scene places besides the level flow.</summary>
public sealed class ArenaPlan
{
    public required string Name { get; init; }
    public required ArenaLevel[] Levels { get; init; }
    /// <summary>Where waves come in, out at the edges; the early levels of some chapters use only the first four.</summary>
    public required Vector3[] SpawnPoints { get; init; }
    public CutSceneShots Shots { get; init; } = new();
    public required Action<Scene, SceneObject> BuildGeometry { get; init; }
    public required float HalfSize { get; init; }
    public required Material Floor { get; init; }
}
