using RL = Raylib_cs;

namespace Deadwave.Engine.Raylib;

/// <summary>
/// What the parts of one scene renderer share: the engine and its drawable world, the frame count the caches age
/// by, the outer image the screen's picture goes to, the last frame's counters and the optional draw record.
/// </summary>
sealed class RenderContext
{
    bool _noVertexArraysReported;

    public RenderContext(GameEngine engine)
    {
        Engine = engine;
        World = RenderWorld.Of(engine);
    }

    public GameEngine Engine { get; }
    public RenderWorld World { get; }

    /// <summary>Frames rendered so far; cache entries remember the one they were last used in.</summary>
    public int Frame;

    /// <summary>Where the screen's picture goes when not to the window itself.</summary>
    public RL.RenderTexture2D? Outer;

    /// <summary>This frame's sun shadow map, once drawn.</summary>
    public ShadowPass? Shadow;

    /// <summary>When set, every mesh draw of the following frames is written here.</summary>
    public DrawRecord? Record;

    // The last frame's counts, over all cameras.
    public int DrawCalls, SkinDraws, FarSkinDraws, DistantSkinDraws, LightsUploaded;
    /// <summary>Draws into the sun's shadow map, apart from the cameras' draws.</summary>
    public int ShadowDraws;

    public void ResetCounts()
    {
        DrawCalls = 0;
        SkinDraws = 0;
        FarSkinDraws = 0;
        DistantSkinDraws = 0;
        LightsUploaded = 0;
        ShadowDraws = 0;
    }

    public void ReportNoVertexArrays()
    {
        if (_noVertexArraysReported) return;
        _noVertexArraysReported = true;
        Engine.Log.Error("this GL context has no vertex array objects; scene meshes are not drawn");
    }
}
