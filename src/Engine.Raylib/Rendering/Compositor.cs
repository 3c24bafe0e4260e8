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
    int _locTexel, _locDof, _locClip, _locPost, _locTint, _locDepthTex;

    public Compositor(RenderContext ctx, GpuCache cache)
    {
        _ctx = ctx;
        _cache = cache;
    }

    public void Locate(RL.Shader composite)
    {
        _composite = composite;
        _locTexel = R.GetShaderLocation(composite, "texel");
        _locDof = R.GetShaderLocation(composite, "dof");
        _locClip = R.GetShaderLocation(composite, "clipPlanes");
        _locPost = R.GetShaderLocation(composite, "post");
        _locTint = R.GetShaderLocation(composite, "tint");
        _locDepthTex = R.GetShaderLocation(composite, "depthTex");
    }

    public void Composite(Offscreen buf, Camera cam, DepthOfField? dof, PostEffect? post, int vx, int vy, int vw, int vh)
    {
        R.BeginShaderMode(_composite);
        var texel = new Vector2(1f / buf.Width, 1f / buf.Height);
        R.SetShaderValue(_composite, _locTexel, &texel, RL.ShaderUniformDataType.Vec2);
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
