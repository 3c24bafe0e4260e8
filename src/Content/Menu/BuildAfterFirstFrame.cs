using Deadwave.Engine;
using Deadwave.Game;
using Deadwave.Kits;

namespace Deadwave.Content;

/// <summary>
/// Builds part of the launch's first scene on its second frame rather than with the scene. The live menu's set
/// (walkers, props, their meshes, shadows and the programs that draw them) costs most of a cold launch; built
/// after the first frame, the consent card or the menu shows as soon as the window opens, and the set comes in
/// behind it.
/// </summary>
public sealed class BuildAfterFirstFrame : Behaviour
{
    public Action? build;
    bool _waited;

    /// <summary>
    /// Runs <paramref name="build"/> on the second frame when the scene is the engine's first (built before any
    /// frame ran), otherwise at once: a menu loaded again after play is built inside its own load frame, which
    /// play's figures leave out, rather than in a frame of play.
    /// </summary>
    public static void Schedule(SceneObject host, Action build)
    {
        if (GameEngine.Current.Time.FrameCount > 0) build();
        else host.Add<BuildAfterFirstFrame>(d => d.build = build);
    }

    protected override void OnFrame()
    {
        // Always the second frame, never "when ready": seeded runs must see the set appear on the same frame.
        if (!_waited) { _waited = true; return; }
        var b = build;
        build = null;
        Enabled = false;
        b?.Invoke();
    }
}
