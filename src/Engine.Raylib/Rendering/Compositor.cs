using System.Numerics;
using Gl = Raylib_cs.Rlgl;
using R = Raylib_cs.Raylib;
using RL = Raylib_cs;

namespace Deadwave.Engine.Raylib;

/// <summary>
/// What goes on a camera's viewport after its 3D pass: the off-screen picture through depth of field and the
/// post effect, then the camera's full-view overlays.
/// </summary>
sealed unsafe class Compositor
{
    readonly RenderContext _ctx;
    readonly GpuCache _cache;
    RL.Shader _composite;
    int _locDof, _locClip, _locPost, _locTint, _locDepthTex, _locBlurTex;
    // Both programs are compiled the first time a camera has image effects (the blur: depth of field), not at launch.
    RL.Shader _blur;
    int _locStep;
    bool _blurLoaded;
    // Half-size images the blur runs through: across, then down.
    RL.RenderTexture2D _across, _down;

    public Compositor(RenderContext ctx, GpuCache cache)
    {
        _ctx = ctx;
        _cache = cache;
    }

    bool _compositeLoaded;

    void EnsureComposite()
    {
        if (_compositeLoaded) return;
        _compositeLoaded = true;
        var composite = R.LoadShaderFromMemory(Shaders.ScreenVertex, Shaders.CompositeFragment);
        if (composite.Id == 0 || composite.Id == Gl.GetShaderIdDefault()) _ctx.Engine.Log.Error("the image effects' shader failed to compile; effects are drawn without it");
        _composite = composite;
        _locDof = R.GetShaderLocation(composite, "dof");
        _locClip = R.GetShaderLocation(composite, "clipPlanes");
        _locPost = R.GetShaderLocation(composite, "post");
        _locTint = R.GetShaderLocation(composite, "tint");
        _locDepthTex = R.GetShaderLocation(composite, "depthTex");
        _locBlurTex = R.GetShaderLocation(composite, "blurTex");
    }

    /// <summary>
    /// Blurs the camera's picture into a half-size image for its depth of field: two passes of five taps each,
    /// where one pass of a dozen taps at full size cost a software rasterizer several times as much. Call outside
    /// any texture mode.
    /// </summary>
    public void Blur(Offscreen buf, DepthOfField dof)
    {
        if (!_blurLoaded)
        {
            _blurLoaded = true;
            _blur = R.LoadShaderFromMemory(Shaders.ScreenVertex, Shaders.BlurFragment);
            if (_blur.Id == 0 || _blur.Id == Gl.GetShaderIdDefault()) _ctx.Engine.Log.Error("the depth of field's blur shader failed to compile; the blur is drawn unblurred");
            _locStep = R.GetShaderLocation(_blur, "step");
        }
        int w = Math.Max(1, buf.Width / 2), h = Math.Max(1, buf.Height / 2);
        if (_across.Texture.Width != w || _across.Texture.Height != h)
        {
            UnloadImages();
            _across = MakeImage(w, h);
            _down = MakeImage(w, h);
        }
        // The blur radius is given at 720 lines; two binomial passes of step s spread about as far as a disc of 2s.
        float radius = MathF.Max(0f, dof.BlurAmount) * buf.Height / 720f;
        Pass(buf.Color, _across, new Vector2(radius * 0.5f / buf.Width, 0f));
        Pass(_across.Texture, _down, new Vector2(0f, radius * 0.5f / buf.Height));
    }

    void Pass(RL.Texture2D source, RL.RenderTexture2D into, Vector2 step)
    {
        R.BeginTextureMode(into);
        R.BeginShaderMode(_blur);
        R.SetShaderValue(_blur, _locStep, &step, RL.ShaderUniformDataType.Vec2);
        R.DrawTexturePro(source, new RL.Rectangle(0, 0, source.Width, -source.Height), new RL.Rectangle(0, 0, into.Texture.Width, into.Texture.Height), Vector2.Zero, 0f, RL.Color.White);
        R.EndShaderMode();
        R.EndTextureMode();
    }

    static RL.RenderTexture2D MakeImage(int w, int h)
    {
        var rt = R.LoadRenderTexture(w, h);
        R.SetTextureFilter(rt.Texture, RL.TextureFilter.Bilinear);
        R.SetTextureWrap(rt.Texture, RL.TextureWrap.Clamp);
        return rt;
    }

    void UnloadImages()
    {
        if (_across.Id != 0) R.UnloadRenderTexture(_across);
        if (_down.Id != 0) R.UnloadRenderTexture(_down);
        _across = default;
        _down = default;
    }

    public void Unload()
    {
        UnloadImages();
        if (_blurLoaded) R.UnloadShader(_blur);
        if (_compositeLoaded) R.UnloadShader(_composite);
        _blurLoaded = false;
        _compositeLoaded = false;
    }

    public void Composite(Offscreen buf, Camera cam, DepthOfField? dof, PostEffect? post, int vx, int vy, int vw, int vh)
    {
        EnsureComposite();
        R.BeginShaderMode(_composite);
        // Blur radius is given at 720 lines; keep it the same share of the view at other sizes.
        float radius = dof == null ? 0f : MathF.Max(0f, dof.BlurAmount) * buf.Height / 720f;
        RenderMath.SetVec4(_composite, _locDof, dof == null ? Vector4.Zero : new Vector4(1f, dof.FocusDistance, MathF.Max(0f, dof.Aperture), radius));
        var clip = new Vector2(cam.Near, cam.Far);
        R.SetShaderValue(_composite, _locClip, &clip, RL.ShaderUniformDataType.Vec2);
        RenderMath.SetVec4(_composite, _locPost, post == null ? new Vector4(-1f, 0, 0, 0) : new Vector4((int)post.Kind, Math.Clamp(post.Intensity, 0f, 1f), (float)(_ctx.Engine.Time.RealTime % 100.0), 0));
        var tint = post?.Tint ?? Color.White;
        RenderMath.SetVec3(_composite, _locTint, new Vector3(tint.R, tint.G, tint.B));
        var depth = new RL.Texture2D { Id = buf.Depth, Width = buf.Width, Height = buf.Height, Mipmaps = 1 };
        R.SetShaderValueTexture(_composite, _locDepthTex, depth);
        if (dof != null) R.SetShaderValueTexture(_composite, _locBlurTex, _down.Texture);
        R.DrawTexturePro(buf.Color, new RL.Rectangle(0, 0, buf.Width, -buf.Height), new RL.Rectangle(vx, vy, vw, vh), Vector2.Zero, 0f, RL.Color.White);
        R.EndShaderMode();
    }

    public void DrawOverlays(Camera cam, int vx, int vy, int vw, int vh)
    {
        var overlays = _ctx.World.Overlays;
        for (int i = 0; i < overlays.Count; i++)
        {
            var o = overlays[i];
            if (o.TargetCamera != cam) continue;
            var c = o.Color.WithAlpha(o.Color.A * MathUtil.Clamp01(o.Alpha));
            if (o.Texture != null)
            {
                var t = _cache.TextureFor(o.Texture);
                R.DrawTexturePro(t, new RL.Rectangle(0, 0, t.Width, t.Height), new RL.Rectangle(vx, vy, vw, vh), Vector2.Zero, 0f, RenderMath.ToRl(c));
            }
            else R.DrawRectangle(vx, vy, vw, vh, RenderMath.ToRl(c));
        }
        Gl.DrawRenderBatchActive();
    }
}
