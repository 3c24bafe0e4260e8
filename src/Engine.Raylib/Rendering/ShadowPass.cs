using System.Numerics;
using Gl = Raylib_cs.Rlgl;
using R = Raylib_cs.Raylib;
using RL = Raylib_cs;

namespace Deadwave.Engine.Raylib;

/// <summary>
/// The sun's shadow map: once a frame, the shadow casters within a box around the first screen camera are drawn
/// from the sun into a depth image, which the lit programs compare against. Characters are drawn with their far
/// meshes, which cast the same shadow for a fraction of the triangles.
/// </summary>
sealed unsafe class ShadowPass
{
    // 768 texels over the 48 m box: 6 cm a texel, fine enough for a crate's or a character's shadow, at a little
    // over half the fill of 1024 under a software rasterizer.
    public const int Size = 768;
    /// <summary>Half the width of the ground the map covers, in metres.</summary>
    const float Half = 24f;
    const float Depth = 120f;
    /// <summary>The unit the lit programs read the map from, clear of the characters' texture units.</summary>
    public const int Unit = 5;

    readonly RenderContext _ctx;
    readonly GpuCache _cache;
    readonly Vector4[] _planes = new Vector4[6];
    Matrix4x4[] _bones = new Matrix4x4[64];
    RL.Shader _plain, _skin;
    int _locMvp, _locViewProj, _locBones;
    uint _fbo, _depth;
    bool _failed;

    public ShadowPass(RenderContext ctx, GpuCache cache)
    {
        _ctx = ctx;
        _cache = cache;
    }

    /// <summary>Whether this frame has a map to compare against.</summary>
    public bool Ready { get; private set; }

    /// <summary>World to the map's clip space (row-vector convention).</summary>
    public Matrix4x4 LightViewProj { get; private set; }

    public uint DepthTexture => _depth;

    /// <summary>No map this frame.</summary>
    public void Skip() => Ready = false;

    public void Load()
    {
        _plain = R.LoadShaderFromMemory(Shaders.LitVertex, Shaders.DepthFragment);
        _skin = R.LoadShaderFromMemory(Shaders.SkinVertex, Shaders.DepthFragment);
        _locMvp = R.GetShaderLocation(_plain, "mvp");
        _locViewProj = R.GetShaderLocation(_skin, "viewProj");
        _locBones = R.GetShaderLocation(_skin, "bones");
        _fbo = Gl.LoadFramebuffer();
        Gl.EnableFramebuffer(_fbo);
        _depth = Gl.LoadTextureDepth(Size, Size, false);
        Gl.FramebufferAttach(_fbo, _depth, RL.FramebufferAttachType.Depth, RL.FramebufferAttachTextureType.Texture2D, 0);
        if (!Gl.FramebufferComplete(_fbo) || _plain.Id == 0 || _skin.Id == 0)
        {
            _failed = true;
            _ctx.Engine.Log.Warning("the sun's shadow map could not be made; the scene is drawn without sun shadows");
        }
        Gl.DisableFramebuffer();
        if (_ctx.Outer is { } outer) Gl.EnableFramebuffer(outer.Id);
        // Compared by hand in the lit programs: nearest texels, clamped so outside the map reads as lit.
        Gl.TextureParameters(_depth, Gl.TEXTURE_MIN_FILTER, Gl.TEXTURE_FILTER_NEAREST);
        Gl.TextureParameters(_depth, Gl.TEXTURE_MAG_FILTER, Gl.TEXTURE_FILTER_NEAREST);
        Gl.TextureParameters(_depth, Gl.TEXTURE_WRAP_S, Gl.TEXTURE_WRAP_CLAMP);
        Gl.TextureParameters(_depth, Gl.TEXTURE_WRAP_T, Gl.TEXTURE_WRAP_CLAMP);
    }

    /// <summary>Draws the map for the view from <paramref name="eye"/> looking along <paramref name="forward"/>.</summary>
    public void Draw(Vector3 eye, Vector3 forward, int screenW, int screenH)
    {
        Ready = false;
        var sun = Light.Sun;
        if (_failed || sun == null || !sun.IsActiveAndEnabled || sun.Intensity <= 0f) return;
        var dir = Vector3.Normalize(sun.Transform.Forward);
        // Most of the box ahead of the eye, where the ground in view is.
        var flat = new Vector3(forward.X, 0f, forward.Z);
        flat = flat.LengthSquared() > 1e-4f ? Vector3.Normalize(flat) : Vector3.UnitZ;
        var centre = eye + flat * (Half * 0.55f);
        var up = MathF.Abs(dir.Y) > 0.95f ? Vector3.UnitZ : Vector3.UnitY;
        var turn = MathUtil.LookRotation(dir, up);
        var view = CameraMath.View(Vector3.Zero, turn);
        // Snap the centre to whole texels in the light's view, so the edges of shadows do not crawl as the eye moves.
        var c = Vector3.Transform(centre, view);
        float texel = 2f * Half / Size;
        c.X = MathF.Floor(c.X / texel) * texel;
        c.Y = MathF.Floor(c.Y / texel) * texel;
        Matrix4x4.Invert(view, out var inv);
        var snapped = Vector3.Transform(c, inv);
        view = CameraMath.View(snapped - dir * (Depth * 0.5f), turn);
        // An orthographic box in the engine's own convention (+Z along the view, depth to -1..1), as the cameras' projection is.
        var proj = new Matrix4x4(
            1f / Half, 0, 0, 0,
            0, 1f / Half, 0, 0,
            0, 0, 2f / Depth, 0,
            0, 0, -1f, 1);
        var viewProj = view * proj;
        LightViewProj = viewProj;
        CameraMath.FrustumPlanes(viewProj, _planes);

        Gl.DrawRenderBatchActive();
        Gl.EnableFramebuffer(_fbo);
        Gl.Viewport(0, 0, Size, Size);
        Gl.DisableScissorTest();
        Gl.EnableDepthTest();
        Gl.EnableDepthMask();
        Gl.ClearScreenBuffers();
        // Back faces into the map: a lit face does not shadow itself, and thin pieces still cast.
        Gl.EnableBackfaceCulling();
        Gl.SetCullFace(1);
        DrawMeshes(viewProj);
        DrawSkins(viewProj);
        Gl.DisableVertexArray();
        Gl.DisableShader();
        Gl.DisableFramebuffer();
        if (_ctx.Outer is { } outer) Gl.EnableFramebuffer(outer.Id);
        Gl.Viewport(0, 0, screenW, screenH);
        Ready = true;
    }

    void DrawMeshes(in Matrix4x4 viewProj)
    {
        Gl.EnableShader(_plain.Id);
        var list = _ctx.World.Renderers;
        for (int i = 0; i < list.Count; i++)
        {
            var r = list[i];
            var mesh = r.Mesh;
            if (!r.Visible || !r.CastShadows || mesh == null || r.DrawnBy != null) continue;
            var mat = r.Material;
            if (mat == null || mat.Transparent || mat.Unlit) continue;
            var world = r.Transform.LocalToWorld;
            var centre = Vector3.Transform(mesh.BoundsCenter, world);
            if (!CameraMath.SphereVisible(_planes, centre, mesh.BoundsRadius * RenderMath.MaxScale(world))) continue;
            var gpu = _cache.MeshFor(mesh);
            Gl.SetUniformMatrix(_locMvp, Matrix4x4.Transpose(world * viewProj));
            if (!Gl.EnableVertexArray(gpu.Mesh.VaoId)) continue;
            Gl.DrawVertexArrayElements(0, gpu.Mesh.TriangleCount * 3, null);
            _ctx.ShadowDraws++;
        }
    }

    void DrawSkins(in Matrix4x4 viewProj)
    {
        var skins = _ctx.World.Skins;
        if (skins.Count == 0) return;
        Gl.EnableShader(_skin.Id);
        Gl.SetUniformMatrix(_locViewProj, Matrix4x4.Transpose(viewProj));
        for (int s = 0; s < skins.Count; s++)
        {
            var sr = skins[s];
            if (sr.Skin == null || !sr.IsActiveAndEnabled) continue;
            var members = sr.Members;
            if (members.Length == 0) continue;
            var root = members[0].Transform.Position;
            if (!CameraMath.SphereVisible(_planes, root, 2.5f)) continue;
            if (_bones.Length < members.Length) Array.Resize(ref _bones, members.Length * 2);
            bool any = false;
            for (int i = 0; i < members.Length; i++)
            {
                if (!members[i].CastShadows || !sr.MemberShows(i, ~0))
                {
                    _bones[i] = default;
                    continue;
                }
                _bones[i] = Matrix4x4.Transpose(members[i].Transform.LocalToWorld);
                any = true;
            }
            if (!any) continue;
            var skin = sr.SkinForHeight(60f, out _);
            if (skin == null) continue;
            var gpu = _cache.SkinMeshFor(skin);
            fixed (Matrix4x4* bones = _bones) Gl.SetUniformMatrices(_locBones, bones, members.Length);
            if (!Gl.EnableVertexArray(gpu.Mesh.VaoId)) continue;
            Gl.DrawVertexArrayElements(0, gpu.Mesh.TriangleCount * 3, null);
            _ctx.ShadowDraws++;
        }
    }

    public void Unload()
    {
        if (_fbo != 0) Gl.UnloadFramebuffer(_fbo);
        if (_depth != 0) Gl.UnloadTexture(_depth);
        if (_plain.Id != 0) R.UnloadShader(_plain);
        if (_skin.Id != 0) R.UnloadShader(_skin);
    }
}
