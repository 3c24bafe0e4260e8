using System.Numerics;
using Gl = Raylib_cs.Rlgl;
using R = Raylib_cs.Raylib;
using RL = Raylib_cs;

namespace Deadwave.Engine.Raylib;

/// <summary>
/// Draws the active scene (and the survivors) through every live camera, in depth order, into each camera's
/// viewport, then its image effects and overlays. GPU copies of meshes and textures are made once and cached
/// by the description's identity; a frame of steady drawing allocates nothing on the managed heap.
/// Logical space is left-handed (+Z forward); the camera matrices take care of that, and culling keeps the
/// faces whose triangles wind outward in the engine's convention.
/// </summary>
/// <remarks>
/// This class orders the cameras and lays out each one's viewport; the passes it runs live in Rendering/:
/// the lit meshes and characters, the unlit effect quads, the compositing and overlays, and the caches.
/// </remarks>
public sealed class SceneRenderer : IDisposable
{
    const int CullBack = 1;

    readonly RenderContext _ctx;
    readonly GpuCache _cache;
    readonly OffscreenTargets _targets;
    readonly LitPass _lit;
    readonly EffectQuads _effects;
    readonly Compositor _compositor;
    readonly ShadowPass _shadow;
    readonly List<Camera> _cameras = new();
    bool _ready;
    bool _disposed;
    RL.Shader _litShader;
    Matrix4x4 _screenProjection, _screenModelView;

    public SceneRenderer(GameEngine engine)
    {
        _ctx = new RenderContext(engine);
        _cache = new GpuCache(_ctx);
        _targets = new OffscreenTargets(_ctx);
        _lit = new LitPass(_ctx, _cache, _targets);
        _effects = new EffectQuads(_ctx, _cache);
        _compositor = new Compositor(_ctx, _cache);
        _shadow = new ShadowPass(_ctx, _cache);
    }

    /// <summary>Meshes drawn in the last frame, over all cameras.</summary>
    public int DrawCalls => _ctx.DrawCalls;

    /// <summary>Meshes and characters drawn into the sun's shadow map in the last frame.</summary>
    public int ShadowDraws => _ctx.ShadowDraws;

    /// <summary>Cameras drawn in the last frame.</summary>
    public int CamerasDrawn { get; private set; }

    /// <summary>Characters drawn in one call each in the last frame, over all cameras.</summary>
    public int SkinDraws => _ctx.SkinDraws;

    /// <summary>Of those, the ones small enough on screen to be drawn with their far meshes.</summary>
    public int FarSkinDraws => _ctx.FarSkinDraws;

    /// <summary>Of those, the ones smaller still, drawn with their distant meshes.</summary>
    public int DistantSkinDraws => _ctx.DistantSkinDraws;

    /// <summary>Times a set of lights was handed to a program in the last frame (benchmarks read it).</summary>
    internal int LightsUploaded => _ctx.LightsUploaded;

    /// <summary>View × projection of the last camera drawn to the screen (row-vector convention), for world-space UI.</summary>
    public Matrix4x4 CurrentViewProjection { get; private set; } = Matrix4x4.Identity;

    /// <summary>When set, every mesh draw of the following frames is written here (benchmarks replay them in a bare loop).</summary>
    internal DrawRecord? Record { get => _ctx.Record; set => _ctx.Record = value; }

    /// <summary>
    /// Where the screen's picture goes when not to the window itself (a smaller image for a lower render scale):
    /// drawing into an offscreen image hands back to this one, not to the window.
    /// </summary>
    public RL.RenderTexture2D? Target { get => _ctx.Outer; set => _ctx.Outer = value; }

    void EnsureReady()
    {
        if (_ready) return;
        _ready = true;
        // Only the lit program is compiled here; the characters', the compositing and the blur programs wait for
        // the first frame that needs them (see LitPass and Compositor).
        _litShader = R.LoadShaderFromMemory(Shaders.LitVertex, Shaders.LitFragment);
        uint fallback = Gl.GetShaderIdDefault();
        if (_litShader.Id == 0 || _litShader.Id == fallback)
            _ctx.Engine.Log.Error("scene shaders failed to compile; the scene is drawn without lighting");
        _lit.Locate(_litShader);
        _cache.Load();
        _shadow.Load();
        _ctx.Shadow = _shadow;
    }

    /// <summary>Draws every camera of the active scene and the survivors. Call between BeginDrawing and EndDrawing.</summary>
    public void Render(int screenWidth, int screenHeight)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (screenWidth <= 0 || screenHeight <= 0) return;
        EnsureReady();
        _ctx.Frame++;
        _ctx.ResetCounts();
        CamerasDrawn = 0;
        Gl.DrawRenderBatchActive();
        _screenProjection = Gl.GetMatrixProjection();
        _screenModelView = Gl.GetMatrixModelview();

        CollectCameras();
        // Characters whose parts changed gather them again before any camera looks at them.
        var skins = _ctx.World.Skins;
        for (int i = 0; i < skins.Count; i++) skins[i].Refresh();
        DrawShadows(screenWidth, screenHeight);
        // Cameras that feed a texture draw first, so screens see this frame's image.
        for (int pass = 0; pass < 2; pass++)
            for (int i = 0; i < _cameras.Count; i++)
            {
                var cam = _cameras[i];
                if ((cam.TargetTexture != null) != (pass == 0)) continue;
                if (pass == 1 && HiddenByLaterCamera(i)) continue;
                DrawCamera(cam, screenWidth, screenHeight);
            }

        Gl.DrawRenderBatchActive();
        Gl.Viewport(0, 0, screenWidth, screenHeight);
        Gl.SetMatrixProjection(_screenProjection);
        Gl.SetMatrixModelView(_screenModelView);
        Gl.DisableScissorTest();
        Gl.DisableDepthTest();
        Gl.EnableDepthMask();
        Gl.SetCullFace(CullBack);
        Gl.EnableBackfaceCulling();
        if ((_ctx.Frame & 511) == 0) Evict();
    }

    /// <summary>The sun's map, from the first camera that draws the world to the screen.</summary>
    void DrawShadows(int screenW, int screenH)
    {
        Camera? eye = null;
        for (int i = 0; i < _cameras.Count && eye == null; i++)
        {
            var c = _cameras[i];
            if (c.TargetTexture == null && c.ClearMode != CameraClearMode.DepthOnly && c.CullingMask != 0) eye = c;
        }
        if (eye == null || !_ctx.World.Settings.SunShadows) { _shadow.Skip(); return; }
        // One frame in three: the map keeps the matrix it was drawn with, so an older map still lines up, and
        // the shadows cost a third; a walking character's shadow trails it by two frames at most.
        if (_shadow.Ready && _ctx.Frame % 3 != 0) return;
        _shadow.Draw(eye.Transform.Position, eye.Transform.Forward, screenW, screenH);
    }

    void CollectCameras()
    {
        _cameras.Clear();
        var cams = _ctx.World.Cameras;
        for (int i = 0; i < cams.Count; i++)
        {
            var c = cams[i];
            // Insertion keeps equal depths in registration order.
            int at = _cameras.Count;
            while (at > 0 && _cameras[at - 1].Depth > c.Depth) at--;
            _cameras.Insert(at, c);
        }
    }

    // A screen camera drawn over by a later one that clears the whole screen shows nothing: the sniper chapter's
    // chase camera covers the scoped view for the whole of a bullet's flight, which would otherwise be drawn
    // (with its blur) only to be painted over.
    bool HiddenByLaterCamera(int index)
    {
        for (int j = index + 1; j < _cameras.Count; j++)
        {
            var later = _cameras[j];
            if (later.TargetTexture != null || later.CullingMask == 0 || later.ClearMode is not (CameraClearMode.Skybox or CameraClearMode.SolidColor)) continue;
            var v = later.Viewport;
            if (v.X <= 0f && v.Y <= 0f && v.X + v.Width >= 1f && v.Y + v.Height >= 1f) return true;
        }
        return false;
    }

    void DrawCamera(Camera cam, int screenW, int screenH)
    {
        if (cam.CullingMask == 0)
        {
            if (!cam.EmptyMaskWarned)
            {
                cam.EmptyMaskWarned = true;
                _ctx.Engine.Log.Warning($"camera on '{cam.SceneObject.Transform.Path}' has an empty culling mask and draws nothing");
            }
            return;
        }
        var dof = cam.SceneObject.Get<DepthOfField>();
        if (dof != null && !dof.IsActiveAndEnabled) dof = null;
        var post = cam.SceneObject.Get<PostEffect>();
        // Effects that leave the picture as it is cost no pass: a grade at no strength.
        if (post != null && (!post.IsActiveAndEnabled || post.Intensity <= 0f)) post = null;

        // Pixel rectangle on the screen (top-left origin) or the whole target.
        int vx, vy, vw, vh, fullW, fullH;
        Offscreen? target = null;
        if (cam.TargetTexture != null)
        {
            target = _targets.TargetFor(cam.TargetTexture);
            fullW = target.Width; fullH = target.Height;
        }
        else { fullW = screenW; fullH = screenH; }
        var v = cam.Viewport;
        vx = Math.Clamp((int)MathF.Round(v.X * fullW), 0, fullW);
        vy = Math.Clamp((int)MathF.Round(v.Y * fullH), 0, fullH);
        vw = Math.Clamp((int)MathF.Round(v.Width * fullW), 0, fullW - vx);
        vh = Math.Clamp((int)MathF.Round(v.Height * fullH), 0, fullH - vy);
        if (vw < 1 || vh < 1) return;
        // Depth of field blends in its blur only where the radius passes half a pixel (see the compositing program).
        if (dof != null && (dof.Aperture <= 0f || MathF.Max(0f, dof.BlurAmount) * vh / 720f <= 0.5f)) dof = null;
        CamerasDrawn++;

        bool effects = target == null && (dof != null || post != null);
        // An effects camera draws into its own buffer, at its render scale; the compositing pass stretches it back.
        int bw = effects ? Math.Max(1, (int)MathF.Round(vw * cam.RenderScale)) : vw;
        int bh = effects ? Math.Max(1, (int)MathF.Round(vh * cam.RenderScale)) : vh;
        Offscreen? buffer = effects ? _targets.CameraBuffer(cam, bw, bh) : target;
        float aspect = (float)vw / vh;
        var view = CameraMath.View(cam);
        var proj = CameraMath.Projection(cam, aspect);
        var viewProj = view * proj;
        if (target == null) CurrentViewProjection = viewProj;

        // Where the 3D pass lands in GL coordinates (bottom-left origin).
        int gx, gy;
        if (buffer != null)
        {
            OffscreenTargets.Begin(buffer);
            if (effects) { gx = 0; gy = 0; }
            else { gx = vx; gy = buffer.Height - vy - vh; }
        }
        else { gx = vx; gy = screenH - vy - vh; }

        Clear(cam, gx, gy, bw, bh, effects ? 0 : vx, effects ? 0 : vy);
        // A view over its whole target needs no scissor to keep its draws in (clipping does that), and a
        // rasterizer tests every triangle against one that is on.
        if (effects || (vw == fullW && vh == fullH)) Gl.DisableScissorTest();

        Gl.DrawRenderBatchActive();
        Gl.Viewport(gx, gy, bw, bh);
        Gl.SetMatrixProjection(Matrix4x4.Transpose(proj));
        Gl.SetMatrixModelView(Matrix4x4.Transpose(view));
        Gl.EnableDepthTest();
        Gl.EnableDepthMask();
        var record = _ctx.Record;
        record?.Passes.Add(new RecordedPass(cam, view, proj, cam.Transform.Position, cam.ClearMode, record.Draws.Count));
        _lit.Draw(cam, viewProj, vh);
        _effects.DrawDecals();
        _effects.DrawParticles(cam);
        _effects.DrawLines(cam);
        Gl.DrawRenderBatchActive();
        Gl.DisableDepthTest();
        Gl.EnableDepthMask();
        Gl.DisableScissorTest();
        Gl.SetCullFace(CullBack);
        Gl.EnableBackfaceCulling();
        Gl.SetBlendMode(RL.BlendMode.Alpha);

        if (buffer != null)
        {
            R.EndTextureMode();
            if (effects && dof != null) _compositor.Blur(buffer, dof);
            if (Target is { } outer) R.BeginTextureMode(outer);
            Gl.Viewport(0, 0, screenW, screenH);
        }
        else
        {
            Gl.Viewport(0, 0, screenW, screenH);
        }
        // 2D from here: the host's screen projection.
        Gl.SetMatrixProjection(_screenProjection);
        Gl.SetMatrixModelView(_screenModelView);
        var merged = effects ? _compositor.FirstOverlay(cam) : null;
        if (effects) _compositor.Composite(buffer!, cam, dof, post, merged, vx, vy, vw, vh);
        if (target == null) _compositor.DrawOverlays(cam, merged, vx, vy, vw, vh);
    }

    void Clear(Camera cam, int gx, int gy, int w, int h, int sx, int sy)
    {
        Gl.DrawRenderBatchActive();
        Gl.EnableScissorTest();
        Gl.Scissor(gx, gy, w, h);
        switch (cam.ClearMode)
        {
            case CameraClearMode.SolidColor:
                {
                    var (r, g, b, a) = cam.BackgroundColor.ToBytes();
                    Gl.ClearColor(r, g, b, a);
                    Gl.ClearScreenBuffers();
                    break;
                }
            case CameraClearMode.Skybox:
                {
                    var s = _ctx.World.Settings;
                    var (r, g, b, a) = s.SkyHorizonColor.ToBytes();
                    Gl.ClearColor(r, g, b, a);
                    Gl.ClearScreenBuffers();
                    R.DrawRectangleGradientV(sx, sy, w, h, RenderMath.ToRl(s.SkyTopColor), RenderMath.ToRl(s.SkyHorizonColor));
                    Gl.DrawRenderBatchActive();
                    break;
                }
            case CameraClearMode.DepthOnly:
                Gl.ColorMask(false, false, false, false);
                Gl.ClearScreenBuffers();
                Gl.ColorMask(true, true, true, true);
                break;
        }
    }

    void Evict()
    {
        // Keep the caches to what recent frames used: meshes of unloaded scenes, cameras gone.
        int horizon = _ctx.Frame - 600;
        _cache.Evict(horizon);
        _targets.Evict(horizon);
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (!_ready) return;
        _cache.Unload();
        _targets.Unload();
        _shadow.Unload();
        _compositor.Unload();
        _lit.Unload();
        R.UnloadShader(_litShader);
    }
}
