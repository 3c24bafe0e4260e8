using System.Numerics;
using Gl = Raylib_cs.Rlgl;
using R = Raylib_cs.Raylib;
using RL = Raylib_cs;

namespace Deadwave.Engine.Raylib;

/// <summary>
/// One camera's lit geometry: the meshes in view (opaque near to far in depth bands, grouped by material and mesh
/// within a band, then transparent far to near) and the characters between them, each object with the point lights that reach it.
/// </summary>
/// <remarks>
/// This pass talks to rlgl directly: the shader is bound once, per-material values are set when the material
/// changes, and each draw sets only its three matrices. (DrawMesh re-binds and re-sets all of it.)
/// </remarks>
sealed unsafe class LitPass
{
    const int CullFront = 0;
    // Where raylib's mesh upload puts the vertex colour attribute.
    const int RlColorAttribute = 3;

    /// <summary>A mesh that passed the layer and frustum tests this pass.</summary>
    struct DrawItem
    {
        public MeshRenderer Renderer;
        public Material Material;
        public GpuMesh Gpu;
        public Matrix4x4 World;
        public Vector3 Centre;
        public float Radius;
        public int SceneOrder;
    }

    static readonly Material MissingMaterial = new(new Color(1f, 0f, 1f), null, "Missing") { Unlit = true };

    readonly RenderContext _ctx;
    readonly GpuCache _cache;
    readonly OffscreenTargets _targets;
    readonly PointLights _lights;
    readonly SkinPass _skins;
    readonly LitProgram _litProgram = new(), _skinProgram = new();
    readonly uint[] _unitBound = new uint[SkinnedRenderer.MaxTextures];
    readonly Vector4[] _planes = new Vector4[6];
    int _locEmission, _locMatParams;
    int _locMvp, _locModel, _locNormal, _locDiffuse;
    DrawItem[] _opaqueItems = new DrawItem[256];
    long[] _opaqueKeys = new long[256];
    DrawItem[] _transparentItems = new DrawItem[32];
    float[] _transparentKeys = new float[32];
    Material? _boundMaterial;
    uint _boundTexture;
    bool _cullingOn;

    public LitPass(RenderContext ctx, GpuCache cache, OffscreenTargets targets)
    {
        _ctx = ctx;
        _cache = cache;
        _targets = targets;
        _lights = new PointLights(ctx);
        _skins = new SkinPass(ctx, cache, _lights, _skinProgram, _unitBound);
    }

    // The characters' program is compiled the first time a character is in view: the first screen (the consent
    // card, the menu) has none, and a cold launch compiles only what that screen needs.
    RL.Shader _skinShader;
    bool _skinLoaded;

    void EnsureSkinProgram()
    {
        if (_skinLoaded) return;
        _skinLoaded = true;
        _skinShader = R.LoadShaderFromMemory(Shaders.SkinVertex, Shaders.SkinFragment);
        if (_skinShader.Id == 0 || _skinShader.Id == Gl.GetShaderIdDefault())
            _ctx.Engine.Log.Error("the characters' shader failed to compile; characters are drawn without lighting");
        _skins.Locate(_skinShader);
        _skinProgram.Locate(_skinShader);
    }

    public void Unload()
    {
        if (_skinLoaded) R.UnloadShader(_skinShader);
        _skinLoaded = false;
    }

    public void Locate(RL.Shader lit)
    {
        _locEmission = R.GetShaderLocation(lit, "emission");
        _locMatParams = R.GetShaderLocation(lit, "matParams");
        _locMvp = R.GetShaderLocation(lit, "mvp");
        _locModel = R.GetShaderLocation(lit, "matModel");
        _locNormal = R.GetShaderLocation(lit, "matNormal");
        _locDiffuse = R.GetShaderLocation(lit, "colDiffuse");
        _litProgram.Locate(lit);
    }

    public void Draw(Camera cam, in Matrix4x4 viewProj, int viewportHeight)
    {
        CameraMath.FrustumPlanes(viewProj, _planes);
        var camPos = cam.Transform.Position;
        var (opaque, transparent) = CollectMeshes(cam, camPos);
        int skinned = _skins.Collect(cam, _planes, viewportHeight);
        if (opaque == 0 && transparent == 0 && skinned == 0) return;
        if (skinned > 0) EnsureSkinProgram();

        Gl.DrawRenderBatchActive();
        _lights.Gather(cam);
        Begin(_litProgram, camPos);
        if (opaque > 0)
        {
            Array.Sort(_opaqueKeys, _opaqueItems, 0, opaque);
            for (int i = 0; i < opaque; i++) DrawItemLit(ref _opaqueItems[i], viewProj);
        }
        if (skinned > 0)
        {
            End();
            Begin(_skinProgram, camPos);
            _skins.Draw(skinned, viewProj);
            End();
            if (transparent > 0) Begin(_litProgram, camPos);
        }
        if (transparent > 0)
        {
            // Far to near, without writing depth, so nearer glass does not hide farther glass.
            Array.Sort(_transparentKeys, _transparentItems, 0, transparent);
            Gl.DisableDepthMask();
            for (int i = 0; i < transparent; i++) DrawItemLit(ref _transparentItems[i], viewProj);
            Gl.EnableDepthMask();
        }
        if (skinned == 0 || transparent > 0) End();
        // Let go of the renderers so a destroyed object is not held until the slot is reused.
        Array.Clear(_opaqueItems, 0, opaque);
        Array.Clear(_transparentItems, 0, transparent);
        _skins.Release(skinned);
    }

    (int Opaque, int Transparent) CollectMeshes(Camera cam, Vector3 camPos)
    {
        var list = _ctx.World.Renderers;
        int opaque = 0, transparent = 0;
        for (int i = 0; i < list.Count; i++)
        {
            var r = list[i];
            var mesh = r.Mesh;
            if (!r.Visible || mesh == null || r.DrawnBy != null || !cam.DrawsLayer(r.SceneObject.Layer)) continue;
            // Looked up before culling, so a mesh out of view for a while stays on the GPU for its renderer.
            var gpu = _cache.MeshFor(mesh);
            var world = r.Transform.LocalToWorld;
            var centre = Vector3.Transform(mesh.BoundsCenter, world);
            float radius = mesh.BoundsRadius * RenderMath.MaxScale(world);
            if (!CameraMath.SphereVisible(_planes, centre, radius)) continue;
            var mat = r.Material ?? Missing(r);
            if (mat.Transparent)
            {
                Grow(ref _transparentItems, ref _transparentKeys, transparent);
                _transparentKeys[transparent] = -Vector3.DistanceSquared(world.Translation, camPos);
                ref var t = ref _transparentItems[transparent++];
                t.Renderer = r; t.Material = mat; t.Gpu = gpu; t.World = world; t.Centre = centre; t.Radius = radius; t.SceneOrder = i;
            }
            else
            {
                Grow(ref _opaqueItems, ref _opaqueKeys, opaque);
                _opaqueKeys[opaque] = OpaqueKey(Vector3.Distance(centre, camPos) - radius, radius, mat.Id, gpu.Serial, opaque);
                ref var o = ref _opaqueItems[opaque++];
                o.Renderer = r; o.Material = mat; o.Gpu = gpu; o.World = world; o.Centre = centre; o.Radius = radius; o.SceneOrder = i;
            }
        }
        return (opaque, transparent);
    }

    /// <summary>
    /// Opaque draws go near to far in bands that widen with distance (each a quarter octave), so nearer walls hide
    /// what lies behind them before it is shaded; within a band they are grouped by material, then mesh, so state
    /// changes only between groups. The nearest band holds what the eye stands in or beside (grounds, a level's
    /// batches): there the smaller come first, so the ground, which everything stands on, is shaded only where
    /// nothing covers it. The index keeps ties stable. Measured under a software rasterizer, strictly near to far
    /// cost the farm chapter 35 % (a material change at almost every draw among its props) and bands in scene
    /// order cost the sandbox 20 % (its ground drawn before the walls in front of it).
    /// </summary>
    internal static long OpaqueKey(float nearestDistance, float radius, int materialId, int meshSerial, int index)
    {
        float d = MathF.Max(nearestDistance, 0f);
        int band = float.IsFinite(d) ? Math.Min((int)(MathF.Log2(1f + d) * 4f), 63) : 63;
        if (band == 0) return ((long)BitConverter.SingleToInt32Bits(Math.Clamp(radius, 0f, 1e6f)) << 20) | (uint)(index & 0xFFFFF);
        return ((long)band << 52) | ((long)(materialId & 0xFFFFF) << 32) | ((long)(meshSerial & 0xFFF) << 20) | (uint)(index & 0xFFFFF);
    }

    static void Grow<TKey>(ref DrawItem[] items, ref TKey[] keys, int count)
    {
        if (count < items.Length) return;
        Array.Resize(ref items, items.Length * 2);
        Array.Resize(ref keys, items.Length);
    }

    Material Missing(MeshRenderer r)
    {
        if (!r.MissingMaterialReported)
        {
            r.MissingMaterialReported = true;
            _ctx.Engine.Log.Error($"renderer on '{r.SceneObject.Transform.Path}' has no material; drawn in magenta");
        }
        return MissingMaterial;
    }

    void Begin(LitProgram p, Vector3 camPos)
    {
        Gl.EnableShader(p.Id);
        p.SetFrameUniforms(_ctx.World.Settings, camPos, _ctx.Shadow);
        Array.Clear(_unitBound);
        // Meshes without vertex colours read the attribute's constant value: keep it white.
        var white = Vector4.One;
        Gl.SetVertexAttributeDefault(RlColorAttribute, &white, (int)RL.ShaderAttributeDataType.Vec4, 4);
        Gl.ActiveTextureSlot(0);
        _boundMaterial = null;
        _boundTexture = uint.MaxValue;
        Gl.EnableBackfaceCulling();
        _cullingOn = true;
        // The projection mirrors handedness, so outward-wound faces reach GL clockwise: cull GL's "front".
        Gl.SetCullFace(CullFront);
    }

    void DrawItemLit(ref DrawItem item, in Matrix4x4 viewProj)
    {
        var mat = item.Material;
        if (!ReferenceEquals(mat, _boundMaterial))
        {
            _boundMaterial = mat;
            uint tex = _cache.White.Id;
            if (mat.RenderTexture != null) tex = _targets.TargetFor(mat.RenderTexture).Color.Id;
            else if (mat.Texture != null) tex = _cache.TextureFor(mat.Texture).Id;
            if (tex != _boundTexture)
            {
                Gl.EnableTexture(tex);
                _boundTexture = tex;
            }
            // Through bytes, as the colour of a material map would be.
            var (r, g, b, a) = mat.Color.ToBytes();
            var diffuse = new Vector4(r / 255f, g / 255f, b / 255f, a / 255f);
            var emission = new Vector4(mat.Emission.R, mat.Emission.G, mat.Emission.B, mat.Shine);
            var prm = new Vector4(mat.Unlit ? 1f : 0f, mat.Tiling.X, mat.Tiling.Y, mat.IgnoreFog ? 1f : 0f);
            Gl.SetUniform(_locDiffuse, &diffuse, (int)RL.ShaderUniformDataType.Vec4, 1);
            Gl.SetUniform(_locEmission, &emission, (int)RL.ShaderUniformDataType.Vec4, 1);
            Gl.SetUniform(_locMatParams, &prm, (int)RL.ShaderUniformDataType.Vec4, 1);
            bool cull = !mat.DoubleSided;
            if (cull != _cullingOn)
            {
                if (cull) Gl.EnableBackfaceCulling(); else Gl.DisableBackfaceCulling();
                _cullingOn = cull;
            }
        }
        _lights.Use(_litProgram, item.Centre, item.Radius);
        ref readonly var world = ref item.World;
        // GL reads these column-major: the transposes of the engine's row-vector matrices; the normal
        // matrix (inverse transpose of the model matrix) is therefore the plain inverse.
        Gl.SetUniformMatrix(_locMvp, Matrix4x4.Transpose(world * viewProj));
        Gl.SetUniformMatrix(_locModel, Matrix4x4.Transpose(world));
        if (!Matrix4x4.Invert(world, out var inverse)) inverse = Matrix4x4.Identity;
        Gl.SetUniformMatrix(_locNormal, inverse);
        var mesh = item.Gpu.Mesh;
        if (!Gl.EnableVertexArray(mesh.VaoId))
        {
            _ctx.ReportNoVertexArrays();
            return;
        }
        Gl.DrawVertexArrayElements(0, mesh.TriangleCount * 3, null);
        _ctx.DrawCalls++;
        _ctx.Record?.Draws.Add(new RecordedDraw(mesh, world, mat, _boundTexture, item.SceneOrder));
    }

    void End()
    {
        Gl.DisableVertexArray();
        Gl.ActiveTextureSlot(ShadowPass.Unit);
        Gl.DisableTexture();
        for (int u = SkinnedRenderer.MaxTextures - 1; u > 0; u--)
        {
            if (_unitBound[u] == 0) continue;
            Gl.ActiveTextureSlot(u);
            Gl.DisableTexture();
        }
        Gl.ActiveTextureSlot(0);
        Gl.DisableTexture();
        Gl.DisableShader();
        Gl.EnableBackfaceCulling();
        _boundMaterial = null;
    }
}
