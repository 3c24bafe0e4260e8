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
    // The compositing programs, one for each mix of effects a camera has had (depth of field or not, the grade's
    // kind or none, an overlay blended in or not), each compiled the first frame that needs it, not at launch.
    readonly CompositeProgram?[] _programs = new CompositeProgram?[2 * 5 * 2];
    // The blur is compiled the first time a camera has depth of field.
    RL.Shader _blur;
    int _locStep;
    bool _blurLoaded;
    // Half-size images the blur runs through: across, then down.
    RL.RenderTexture2D _across, _down;

    sealed class CompositeProgram
    {
        public RL.Shader Shader;
        public int Dof, Clip, Post, Tint, DepthTex, BlurTex, OverlayTex, OverlayColor;
    }

    public Compositor(RenderContext ctx, GpuCache cache)
    {
        _ctx = ctx;
        _cache = cache;
    }

    CompositeProgram Program(bool dof, int post, bool overlay)
    {
        int key = ((dof ? 1 : 0) * 5 + post + 1) * 2 + (overlay ? 1 : 0);
        if (_programs[key] is { } known) return known;
        var shader = R.LoadShaderFromMemory(Shaders.ScreenVertex, Shaders.CompositeVariant(dof, post, overlay));
        if (shader.Id == 0 || shader.Id == Gl.GetShaderIdDefault()) _ctx.Engine.Log.Error("the image effects' shader failed to compile; effects are drawn without it");
        var p = new CompositeProgram
        {
            Shader = shader,
            Dof = R.GetShaderLocation(shader, "dof"),
            Clip = R.GetShaderLocation(shader, "clipPlanes"),
            Post = R.GetShaderLocation(shader, "post"),
            Tint = R.GetShaderLocation(shader, "tint"),
            DepthTex = R.GetShaderLocation(shader, "depthTex"),
            BlurTex = R.GetShaderLocation(shader, "blurTex"),
            OverlayTex = R.GetShaderLocation(shader, "overlayTex"),
            OverlayColor = R.GetShaderLocation(shader, "overlayColor"),
        };
        _programs[key] = p;
        return p;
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
        for (int i = 0; i < _programs.Length; i++)
        {
            if (_programs[i] is { } p) R.UnloadShader(p.Shader);
            _programs[i] = null;
        }
        _blurLoaded = false;
    }

    /// <summary>
    /// The first overlay on <paramref name="cam"/>: the compositing pass blends it in, so the picture is not gone
    /// over a second time for it.
    /// </summary>
    public OverlayRenderer? FirstOverlay(Camera cam)
    {
        var overlays = _ctx.World.Overlays;
        for (int i = 0; i < overlays.Count; i++)
            if (overlays[i].TargetCamera == cam) return overlays[i];
        return null;
    }

    public void Composite(Offscreen buf, Camera cam, DepthOfField? dof, PostEffect? post, OverlayRenderer? overlay, int vx, int vy, int vw, int vh)
    {
        var p = Program(dof != null, post == null ? -1 : (int)post.Kind, overlay != null);
        var shader = p.Shader;
        R.BeginShaderMode(shader);
        if (dof != null)
        {
            // Blur radius is given at 720 lines; keep it the same share of the view at other sizes.
            float radius = MathF.Max(0f, dof.BlurAmount) * buf.Height / 720f;
            RenderMath.SetVec4(shader, p.Dof, new Vector4(1f, dof.FocusDistance, MathF.Max(0f, dof.Aperture), radius));
            var clip = new Vector2(cam.Near, cam.Far);
            R.SetShaderValue(shader, p.Clip, &clip, RL.ShaderUniformDataType.Vec2);
            var depth = new RL.Texture2D { Id = buf.Depth, Width = buf.Width, Height = buf.Height, Mipmaps = 1 };
            R.SetShaderValueTexture(shader, p.DepthTex, depth);
            R.SetShaderValueTexture(shader, p.BlurTex, _down.Texture);
        }
        if (post != null)
        {
            RenderMath.SetVec4(shader, p.Post, new Vector4((int)post.Kind, Math.Clamp(post.Intensity, 0f, 1f), (float)(_ctx.Engine.Time.RealTime % 100.0), 0));
            var tint = post.Tint;
            RenderMath.SetVec3(shader, p.Tint, new Vector3(tint.R, tint.G, tint.B));
        }
        if (overlay != null)
        {
            var c = OverlayColor(overlay);
            RenderMath.SetVec4(shader, p.OverlayColor, new Vector4(c.R, c.G, c.B, c.A));
            R.SetShaderValueTexture(shader, p.OverlayTex, overlay.Texture != null ? _cache.TextureFor(overlay.Texture) : _cache.White);
        }
        R.DrawTexturePro(buf.Color, new RL.Rectangle(0, 0, buf.Width, -buf.Height), new RL.Rectangle(vx, vy, vw, vh), Vector2.Zero, 0f, RL.Color.White);
        R.EndShaderMode();
    }

    static Color OverlayColor(OverlayRenderer o) => o.Color.WithAlpha(o.Color.A * MathUtil.Clamp01(o.Alpha));

    /// <summary>The overlays on <paramref name="cam"/> but <paramref name="merged"/>, which the compositing pass drew.</summary>
    public void DrawOverlays(Camera cam, OverlayRenderer? merged, int vx, int vy, int vw, int vh)
    {
        var overlays = _ctx.World.Overlays;
        for (int i = 0; i < overlays.Count; i++)
        {
            var o = overlays[i];
            if (o.TargetCamera != cam || o == merged) continue;
            var c = OverlayColor(o);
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
