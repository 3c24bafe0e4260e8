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
public sealed unsafe class SceneRenderer : IDisposable
{
    const int CullFront = 0, CullBack = 1;

    readonly GameEngine _engine;
    readonly RenderWorld _world;
    bool _ready;
    bool _disposed;

    RL.Shader _lit;
    RL.Shader _skin;
    RL.Shader _composite;
    RL.Texture2D _white;
    RL.Texture2D _spot;
    int _locEmission, _locMatParams;
    int _locMvp, _locModel, _locNormal, _locDiffuse;
    int _locViewProj, _locBones, _locPartColor, _locPartEmission, _locPartParams;
    // The uniforms both lit programs share, and the lights last handed to each.
    sealed class LitProgram
    {
        public uint Id;
        public int SunDir, SunColor, Ambient, CamPos, FogColor, FogRange, PointPos, PointColor, PointCount;
        public readonly int[] Texture = new int[SkinnedRenderer.MaxTextures];
        public readonly int[] Lights = new int[Shaders.MaxLights];
        public int LightCount = -1;
    }
    readonly LitProgram _litProgram = new(), _skinProgram = new();
    // Where raylib's mesh upload puts the vertex colour attribute.
    const int RlColorAttribute = 3;
    int _locTexel, _locDof, _locClip, _locPost, _locTint, _locDepthTex;

    sealed class GpuMesh { public RL.Mesh Mesh; public int Serial; public int LastUsed; }
    sealed class GpuTexture { public RL.Texture2D Texture; public int Version; public int LastUsed; }
    sealed class Offscreen { public uint Fbo; public RL.Texture2D Color; public uint Depth; public int Width, Height; public int LastUsed; }

    readonly Dictionary<Mesh, GpuMesh> _meshes = new();
    readonly Dictionary<Texture, GpuTexture> _textures = new();
    readonly Dictionary<Camera, Offscreen> _cameraBuffers = new();
    readonly Dictionary<RenderTarget, Offscreen> _targets = new();
    readonly List<Camera> _cameras = new();
    readonly List<Mesh> _evictMeshes = new();
    readonly List<Texture> _evictTextures = new();
    readonly List<Camera> _evictCameras = new();
    DrawItem[] _opaqueItems = new DrawItem[256];
    long[] _opaqueKeys = new long[256];
    DrawItem[] _transparentItems = new DrawItem[32];
    float[] _transparentKeys = new float[32];
    int _meshSerial;
    bool _noVertexArraysReported;
    readonly Vector4[] _planes = new Vector4[6];
    // This pass's point lights, and the ones picked for the object being drawn.
    Vector4[] _candPos = new Vector4[32];
    Vector4[] _candColor = new Vector4[32];
    float[] _candStrength = new float[32];
    int _candCount;
    readonly int[] _pick = new int[Shaders.MaxLights];
    readonly float[] _pickScore = new float[Shaders.MaxLights];
    readonly Vector4[] _pointPos = new Vector4[Shaders.MaxLights];
    readonly Vector4[] _pointColor = new Vector4[Shaders.MaxLights];
    // Bone matrices of this pass's skinned draws (GL layout), and per-part material values of one draw.
    Matrix4x4[] _bones = new Matrix4x4[512];
    SkinItem[] _skinItems = new SkinItem[64];
    long[] _skinKeys = new long[64];
    readonly Material?[] _partMaterials = new Material?[SkinnedRenderer.MaxParts];
    readonly Vector4[] _partColor = new Vector4[SkinnedRenderer.MaxParts];
    readonly Vector4[] _partEmission = new Vector4[SkinnedRenderer.MaxParts];
    readonly Vector4[] _partParams = new Vector4[SkinnedRenderer.MaxParts];
    int _partCount;
    readonly uint[] _unitBound = new uint[SkinnedRenderer.MaxTextures];
    readonly Dictionary<SkinnedMesh, GpuMesh> _skinMeshes = new();
    readonly List<SkinnedMesh> _evictSkins = new();
    int _frame;
    Matrix4x4 _screenProjection, _screenModelView;

    public SceneRenderer(GameEngine engine)
    {
        _engine = engine;
        _world = RenderWorld.Of(engine);
    }

    /// <summary>Meshes drawn in the last frame, over all cameras.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Cameras drawn in the last frame.</summary>
    public int CamerasDrawn { get; private set; }

    /// <summary>View × projection of the last camera drawn to the screen (row-vector convention), for world-space UI.</summary>
    public Matrix4x4 CurrentViewProjection { get; private set; } = Matrix4x4.Identity;

    void EnsureReady()
    {
        if (_ready) return;
        _ready = true;
        _lit = R.LoadShaderFromMemory(Shaders.LitVertex, Shaders.LitFragment);
        _skin = R.LoadShaderFromMemory(Shaders.SkinVertex, Shaders.SkinFragment);
        _composite = R.LoadShaderFromMemory(Shaders.ScreenVertex, Shaders.CompositeFragment);
        uint fallback = Gl.GetShaderIdDefault();
        if (_lit.Id == 0 || _composite.Id == 0 || _lit.Id == fallback || _skin.Id == 0 || _skin.Id == fallback)
            _engine.Log.Error("scene shaders failed to compile; the scene is drawn without lighting");
        _locEmission = R.GetShaderLocation(_lit, "emission");
        _locMatParams = R.GetShaderLocation(_lit, "matParams");
        _locMvp = R.GetShaderLocation(_lit, "mvp");
        _locModel = R.GetShaderLocation(_lit, "matModel");
        _locNormal = R.GetShaderLocation(_lit, "matNormal");
        _locDiffuse = R.GetShaderLocation(_lit, "colDiffuse");
        _locViewProj = R.GetShaderLocation(_skin, "viewProj");
        _locBones = R.GetShaderLocation(_skin, "bones");
        _locPartColor = R.GetShaderLocation(_skin, "partColor");
        _locPartEmission = R.GetShaderLocation(_skin, "partEmission");
        _locPartParams = R.GetShaderLocation(_skin, "partParams");
        Locate(_litProgram, _lit);
        Locate(_skinProgram, _skin);
        _locTexel = R.GetShaderLocation(_composite, "texel");
        _locDof = R.GetShaderLocation(_composite, "dof");
        _locClip = R.GetShaderLocation(_composite, "clipPlanes");
        _locPost = R.GetShaderLocation(_composite, "post");
        _locTint = R.GetShaderLocation(_composite, "tint");
        _locDepthTex = R.GetShaderLocation(_composite, "depthTex");
        _white = new RL.Texture2D { Id = Gl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = RL.PixelFormat.UncompressedR8G8B8A8 };
        _spot = UploadTexture(Texture.RadialSpot(32)).Texture;
    }

    static void Locate(LitProgram p, RL.Shader s)
    {
        p.Id = s.Id;
        p.SunDir = R.GetShaderLocation(s, "sunDir");
        p.SunColor = R.GetShaderLocation(s, "sunColor");
        p.Ambient = R.GetShaderLocation(s, "ambient");
        p.CamPos = R.GetShaderLocation(s, "camPos");
        p.FogColor = R.GetShaderLocation(s, "fogColor");
        p.FogRange = R.GetShaderLocation(s, "fogRange");
        p.PointPos = R.GetShaderLocation(s, "pointPos");
        p.PointColor = R.GetShaderLocation(s, "pointColor");
        p.PointCount = R.GetShaderLocation(s, "pointCount");
        for (int i = 0; i < p.Texture.Length; i++) p.Texture[i] = R.GetShaderLocation(s, "texture" + i);
    }

    /// <summary>
    /// Where the screen's picture goes when not to the window itself (a smaller image for a lower render scale):
    /// drawing into an offscreen image hands back to this one, not to the window.
    /// </summary>
    public RL.RenderTexture2D? Target { get; set; }

    /// <summary>Draws every camera of the active scene and the survivors. Call between BeginDrawing and EndDrawing.</summary>
    public void Render(int screenWidth, int screenHeight)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (screenWidth <= 0 || screenHeight <= 0) return;
        EnsureReady();
        _frame++;
        DrawCalls = 0;
        SkinDraws = 0;
        FarSkinDraws = 0;
        DistantSkinDraws = 0;
        LightsUploaded = 0;
        CamerasDrawn = 0;
        Gl.DrawRenderBatchActive();
        _screenProjection = Gl.GetMatrixProjection();
        _screenModelView = Gl.GetMatrixModelview();

        CollectCameras();
        // Characters whose parts changed gather them again before any camera looks at them.
        var skins = _world.Skins;
        for (int i = 0; i < skins.Count; i++) skins[i].Refresh();
        // Cameras that feed a texture draw first, so screens see this frame's image.
        for (int pass = 0; pass < 2; pass++)
            for (int i = 0; i < _cameras.Count; i++)
            {
                var cam = _cameras[i];
                if ((cam.TargetTexture != null) != (pass == 0)) continue;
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
        if ((_frame & 511) == 0) Evict();
    }

    void CollectCameras()
    {
        _cameras.Clear();
        var cams = _world.Cameras;
        for (int i = 0; i < cams.Count; i++)
        {
            var c = cams[i];
            // Insertion keeps equal depths in registration order.
            int at = _cameras.Count;
            while (at > 0 && _cameras[at - 1].Depth > c.Depth) at--;
            _cameras.Insert(at, c);
        }
    }

    void DrawCamera(Camera cam, int screenW, int screenH)
    {
        if (cam.CullingMask == 0)
        {
            if (!cam.EmptyMaskWarned)
            {
                cam.EmptyMaskWarned = true;
                _engine.Log.Warning($"camera on '{cam.SceneObject.Transform.Path}' has an empty culling mask and draws nothing");
            }
            return;
        }
        var dof = cam.SceneObject.Get<DepthOfField>();
        if (dof != null && !dof.IsActiveAndEnabled) dof = null;
        var post = cam.SceneObject.Get<PostEffect>();
        if (post != null && !post.IsActiveAndEnabled) post = null;

        // Pixel rectangle on the screen (top-left origin) or the whole target.
        int vx, vy, vw, vh, fullW, fullH;
        Offscreen? target = null;
        if (cam.TargetTexture != null)
        {
            target = TargetFor(cam.TargetTexture);
            fullW = target.Width; fullH = target.Height;
        }
        else { fullW = screenW; fullH = screenH; }
        var v = cam.Viewport;
        vx = Math.Clamp((int)MathF.Round(v.X * fullW), 0, fullW);
        vy = Math.Clamp((int)MathF.Round(v.Y * fullH), 0, fullH);
        vw = Math.Clamp((int)MathF.Round(v.Width * fullW), 0, fullW - vx);
        vh = Math.Clamp((int)MathF.Round(v.Height * fullH), 0, fullH - vy);
        if (vw < 1 || vh < 1) return;
        CamerasDrawn++;

        bool effects = target == null && (dof != null || post != null);
        Offscreen? buffer = effects ? CameraBuffer(cam, vw, vh) : target;
        float aspect = (float)vw / vh;
        var view = CameraMath.View(cam);
        var proj = CameraMath.Projection(cam, aspect);
        var viewProj = view * proj;
        if (target == null) CurrentViewProjection = viewProj;

        // Where the 3D pass lands in GL coordinates (bottom-left origin).
        int gx, gy;
        if (buffer != null)
        {
            BeginOffscreen(buffer);
            if (effects) { gx = 0; gy = 0; }
            else { gx = vx; gy = buffer.Height - vy - vh; }
        }
        else { gx = vx; gy = screenH - vy - vh; }

        Clear(cam, gx, gy, vw, vh, effects ? 0 : vx, effects ? 0 : vy);

        Gl.DrawRenderBatchActive();
        Gl.Viewport(gx, gy, vw, vh);
        Gl.SetMatrixProjection(Matrix4x4.Transpose(proj));
        Gl.SetMatrixModelView(Matrix4x4.Transpose(view));
        Gl.EnableDepthTest();
        Gl.EnableDepthMask();
        Record?.Passes.Add(new RecordedPass(cam, view, proj, cam.Transform.Position, cam.ClearMode, Record.Draws.Count));
        DrawMeshes(cam, viewProj, vh);
        DrawDecals();
        DrawParticles(cam);
        DrawLines(cam);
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
        if (effects) Composite(buffer!, cam, dof, post, vx, vy, vw, vh);
        if (target == null) DrawOverlays(cam, vx, vy, vw, vh);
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
                    var s = _world.Settings;
                    var (r, g, b, a) = s.SkyHorizonColor.ToBytes();
                    Gl.ClearColor(r, g, b, a);
                    Gl.ClearScreenBuffers();
                    R.DrawRectangleGradientV(sx, sy, w, h, ToRl(s.SkyTopColor), ToRl(s.SkyHorizonColor));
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

    void SetFrameUniforms(LitProgram p, Vector3 camPos)
    {
        var s = _world.Settings;
        var sun = Light.Sun;
        Vector3 sunDir = Vector3.Normalize(new Vector3(0.3f, -1f, 0.4f)), sunColor = Vector3.Zero;
        if (sun != null)
        {
            sunDir = sun.Transform.Forward;
            sunColor = new Vector3(sun.Color.R, sun.Color.G, sun.Color.B) * sun.Intensity;
        }
        var ambient = new Vector3(s.AmbientColor.R, s.AmbientColor.G, s.AmbientColor.B);
        var fogColor = new Vector4(s.FogColor.R, s.FogColor.G, s.FogColor.B, s.FogEnabled ? 1f : 0f);
        var fogRange = new Vector2(s.FogStart, s.FogEnd);
        Gl.SetUniform(p.SunDir, &sunDir, (int)RL.ShaderUniformDataType.Vec3, 1);
        Gl.SetUniform(p.SunColor, &sunColor, (int)RL.ShaderUniformDataType.Vec3, 1);
        Gl.SetUniform(p.Ambient, &ambient, (int)RL.ShaderUniformDataType.Vec3, 1);
        Gl.SetUniform(p.CamPos, &camPos, (int)RL.ShaderUniformDataType.Vec3, 1);
        Gl.SetUniform(p.FogColor, &fogColor, (int)RL.ShaderUniformDataType.Vec4, 1);
        Gl.SetUniform(p.FogRange, &fogRange, (int)RL.ShaderUniformDataType.Vec2, 1);
        for (int unit = 0; unit < p.Texture.Length; unit++)
        {
            int u = unit;
            if (p.Texture[unit] >= 0) Gl.SetUniform(p.Texture[unit], &u, (int)RL.ShaderUniformDataType.Int, 1);
        }
        p.LightCount = -1;
    }

    /// <summary>The point lights this camera can see lit things with (any number; each object takes its own few).</summary>
    void GatherLights(Camera cam)
    {
        _candCount = 0;
        var lights = _world.Lights;
        for (int i = 0; i < lights.Count; i++)
        {
            var l = lights[i];
            if (l.Kind != LightKind.Point || l.Intensity <= 0 || l.Range <= 0 || !cam.DrawsLayer(l.SceneObject.Layer)) continue;
            if (_candCount == _candPos.Length)
            {
                Array.Resize(ref _candPos, _candCount * 2);
                Array.Resize(ref _candColor, _candCount * 2);
                Array.Resize(ref _candStrength, _candCount * 2);
            }
            var c = new Vector3(l.Color.R, l.Color.G, l.Color.B) * l.Intensity;
            _candPos[_candCount] = new Vector4(l.Transform.Position, MathF.Max(0.01f, l.Range));
            _candColor[_candCount] = new Vector4(c, 1f);
            _candStrength[_candCount] = MathF.Max(c.X, MathF.Max(c.Y, c.Z));
            _candCount++;
        }
    }

    /// <summary>
    /// Hands the program the point lights that reach the sphere, strongest at its nearest point first, at most
    /// <see cref="Shaders.MaxLights"/>; nothing is sent when the program already has that set.
    /// </summary>
    void UseLights(LitProgram p, Vector3 centre, float radius)
    {
        int n = 0;
        for (int i = 0; i < _candCount; i++)
        {
            var lp = _candPos[i];
            float d = Vector3.Distance(new Vector3(lp.X, lp.Y, lp.Z), centre) - radius;
            if (d >= lp.W) continue;
            float fall = 1f - MathF.Max(0f, d) / lp.W;
            float score = _candStrength[i] * fall * fall;
            int at = n < Shaders.MaxLights ? n : Shaders.MaxLights;
            while (at > 0 && _pickScore[at - 1] < score) at--;
            if (at >= Shaders.MaxLights) continue;
            int last = Math.Min(n, Shaders.MaxLights - 1);
            for (int k = last; k > at; k--) { _pick[k] = _pick[k - 1]; _pickScore[k] = _pickScore[k - 1]; }
            _pick[at] = i;
            _pickScore[at] = score;
            if (n < Shaders.MaxLights) n++;
        }
        if (n == p.LightCount && _pick.AsSpan(0, n).SequenceEqual(p.Lights.AsSpan(0, n))) return;
        for (int k = 0; k < n; k++)
        {
            _pointPos[k] = _candPos[_pick[k]];
            _pointColor[k] = _candColor[_pick[k]];
            p.Lights[k] = _pick[k];
        }
        p.LightCount = n;
        if (n > 0)
        {
            fixed (Vector4* pp = _pointPos) Gl.SetUniform(p.PointPos, pp, (int)RL.ShaderUniformDataType.Vec4, n);
            fixed (Vector4* pc = _pointColor) Gl.SetUniform(p.PointColor, pc, (int)RL.ShaderUniformDataType.Vec4, n);
        }
        Gl.SetUniform(p.PointCount, &n, (int)RL.ShaderUniformDataType.Int, 1);
        LightsUploaded++;
    }

    /// <summary>Times a set of lights was handed to a program in the last frame (benchmarks read it).</summary>
    internal int LightsUploaded { get; private set; }

    /// <summary>A character drawn in one call: its bones start at <see cref="BoneStart"/> in this pass's bone array.</summary>
    struct SkinItem
    {
        public SkinnedRenderer Renderer;
        public GpuMesh Gpu;
        public int BoneStart;
        public Vector3 Centre;
        public float Radius;
        public SkinDetail Detail;
    }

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

    void DrawMeshes(Camera cam, in Matrix4x4 viewProj, int viewportHeight)
    {
        CameraMath.FrustumPlanes(viewProj, _planes);
        var camPos = cam.Transform.Position;
        var list = _world.Renderers;
        int opaque = 0, transparent = 0;
        for (int i = 0; i < list.Count; i++)
        {
            var r = list[i];
            var mesh = r.Mesh;
            if (!r.Visible || mesh == null || r.DrawnBy != null || !cam.DrawsLayer(r.SceneObject.Layer)) continue;
            // Looked up before culling, so a mesh out of view for a while stays on the GPU for its renderer.
            var gpu = MeshFor(mesh);
            var world = r.Transform.LocalToWorld;
            var centre = Vector3.Transform(mesh.BoundsCenter, world);
            float radius = mesh.BoundsRadius * MaxScale(world);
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
                // Grouped by material, then mesh, so state changes only between groups; the index keeps ties stable.
                _opaqueKeys[opaque] = ((long)mat.Id << 32) | ((long)(gpu.Serial & 0xFFF) << 20) | (uint)(opaque & 0xFFFFF);
                ref var o = ref _opaqueItems[opaque++];
                o.Renderer = r; o.Material = mat; o.Gpu = gpu; o.World = world; o.Centre = centre; o.Radius = radius; o.SceneOrder = i;
            }
        }
        int skinned = CollectSkins(cam, viewportHeight);
        if (opaque == 0 && transparent == 0 && skinned == 0) return;

        Gl.DrawRenderBatchActive();
        GatherLights(cam);
        BeginLitPass(_litProgram, camPos);
        if (opaque > 0)
        {
            Array.Sort(_opaqueKeys, _opaqueItems, 0, opaque);
            for (int i = 0; i < opaque; i++) DrawItemLit(ref _opaqueItems[i], viewProj);
        }
        if (skinned > 0)
        {
            EndLitPass();
            BeginLitPass(_skinProgram, camPos);
            var vp = Matrix4x4.Transpose(viewProj);
            Gl.SetUniformMatrix(_locViewProj, vp);
            _partCount = 0;
            Array.Sort(_skinKeys, _skinItems, 0, skinned);
            for (int i = 0; i < skinned; i++) DrawSkin(ref _skinItems[i]);
            EndLitPass();
            if (transparent > 0) BeginLitPass(_litProgram, camPos);
        }
        if (transparent > 0)
        {
            // Far to near, without writing depth, so nearer glass does not hide farther glass.
            Array.Sort(_transparentKeys, _transparentItems, 0, transparent);
            Gl.DisableDepthMask();
            for (int i = 0; i < transparent; i++) DrawItemLit(ref _transparentItems[i], viewProj);
            Gl.EnableDepthMask();
        }
        if (skinned == 0 || transparent > 0) EndLitPass();
        // Let go of the renderers so a destroyed object is not held until the slot is reused.
        Array.Clear(_opaqueItems, 0, opaque);
        Array.Clear(_transparentItems, 0, transparent);
        Array.Clear(_skinItems, 0, skinned);
        Array.Clear(_partMaterials);
    }

    /// <summary>The characters in view this pass, their bones worked out; returns how many.</summary>
    int CollectSkins(Camera cam, int viewportHeight)
    {
        var skins = _world.Skins;
        int count = 0, bones = 0, mask = cam.CullingMask;
        var eye = cam.Transform.Position;
        // Pixels on screen per metre at one metre away: a sphere's screen height is about this × diameter / distance.
        float pixelsPerMetre = viewportHeight / (2f * MathF.Tan(cam.FieldOfView * 0.5f * MathUtil.Deg2Rad));
        for (int s = 0; s < skins.Count; s++)
        {
            var sr = skins[s];
            var skin = sr.Skin;
            if (skin == null) continue;
            var members = sr.Members;
            if (bones + members.Length > _bones.Length) Array.Resize(ref _bones, Math.Max(_bones.Length * 2, bones + members.Length));
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            bool any = false;
            for (int i = 0; i < members.Length; i++)
            {
                if (!sr.MemberShows(i, mask))
                {
                    // A hidden part's vertices all land on one point: its triangles cover nothing.
                    _bones[bones + i] = default;
                    continue;
                }
                var world = members[i].Transform.LocalToWorld;
                _bones[bones + i] = Matrix4x4.Transpose(world);
                var (c, r) = skin.PartBounds(i);
                var centre = Vector3.Transform(c, world);
                var reach = new Vector3(r * MaxScale(world));
                min = Vector3.Min(min, centre - reach);
                max = Vector3.Max(max, centre + reach);
                any = true;
            }
            if (!any) continue;
            var mid = (min + max) * 0.5f;
            float radius = (max - min).Length() * 0.5f;
            float pixels = 2f * radius * pixelsPerMetre / MathF.Max(Vector3.Distance(eye, mid), 0.01f);
            skin = sr.SkinForHeight(pixels, out var detail)!;
            var gpu = SkinMeshFor(skin);
            if (!CameraMath.SphereVisible(_planes, mid, radius)) continue;
            sr.SeenFrame = _engine.Time.FrameCount;
            if (count == _skinItems.Length)
            {
                Array.Resize(ref _skinItems, count * 2);
                Array.Resize(ref _skinKeys, count * 2);
            }
            // Characters of one build together, so their shared material values are sent once.
            var first = members[0].Material;
            _skinKeys[count] = ((long)(gpu.Serial & 0xFFFF) << 40) | ((long)((first?.Id ?? 0) & 0xFFFFF) << 20) | (uint)(count & 0xFFFFF);
            ref var item = ref _skinItems[count++];
            item.Renderer = sr; item.Gpu = gpu; item.BoneStart = bones; item.Centre = mid; item.Radius = radius; item.Detail = detail;
            bones += members.Length;
        }
        return count;
    }

    void DrawSkin(ref SkinItem item)
    {
        var sr = item.Renderer;
        var members = sr.Members;
        int n = members.Length;
        UseLights(_skinProgram, item.Centre, item.Radius);
        bool same = n == _partCount;
        for (int i = 0; same && i < n; i++) same = ReferenceEquals(members[i].Material, _partMaterials[i]);
        if (!same)
        {
            for (int i = 0; i < n; i++)
            {
                var mat = members[i].Material!;
                _partMaterials[i] = mat;
                var (r, g, b, a) = mat.Color.ToBytes();
                _partColor[i] = new Vector4(r / 255f, g / 255f, b / 255f, a / 255f);
                _partEmission[i] = new Vector4(mat.Emission.R, mat.Emission.G, mat.Emission.B, sr.TextureUnitOf(i));
                _partParams[i] = new Vector4(mat.Unlit ? 1f : 0f, mat.Tiling.X, mat.Tiling.Y, mat.IgnoreFog ? 1f : 0f);
            }
            _partCount = n;
            fixed (Vector4* pc = _partColor) Gl.SetUniform(_locPartColor, pc, (int)RL.ShaderUniformDataType.Vec4, n);
            fixed (Vector4* pe = _partEmission) Gl.SetUniform(_locPartEmission, pe, (int)RL.ShaderUniformDataType.Vec4, n);
            fixed (Vector4* pp = _partParams) Gl.SetUniform(_locPartParams, pp, (int)RL.ShaderUniformDataType.Vec4, n);
        }
        var units = sr.TextureUnits;
        for (int u = 0; u < units.Length; u++)
        {
            var t = units[u];
            uint id = t == null ? _white.Id : TextureFor(t).Id;
            if (_unitBound[u] == id) continue;
            Gl.ActiveTextureSlot(u);
            Gl.EnableTexture(id);
            _unitBound[u] = id;
        }
        fixed (Matrix4x4* bones = &_bones[item.BoneStart]) Gl.SetUniformMatrices(_locBones, bones, n);
        var mesh = item.Gpu.Mesh;
        if (!Gl.EnableVertexArray(mesh.VaoId))
        {
            ReportNoVertexArrays();
            return;
        }
        Gl.DrawVertexArrayElements(0, mesh.TriangleCount * 3, null);
        DrawCalls++;
        SkinDraws++;
        if (item.Detail == SkinDetail.Far) FarSkinDraws++;
        else if (item.Detail == SkinDetail.Distant) DistantSkinDraws++;
        Record?.Skins.Add(new RecordedSkin(Record.Passes.Count - 1, Record.Draws.Count, mesh, _bones.AsSpan(item.BoneStart, n).ToArray(), MaterialsOf(sr), UnitIds(sr)));
    }

    static Material[] MaterialsOf(SkinnedRenderer sr)
    {
        var m = new Material[sr.Members.Length];
        for (int i = 0; i < m.Length; i++) { m[i] = sr.Members[i].Material!; }
        return m;
    }

    (uint[] Ids, byte[] Units) UnitIds(SkinnedRenderer sr)
    {
        var ids = new uint[sr.UnitCount];
        for (int u = 0; u < ids.Length; u++) ids[u] = _unitBound[u];
        var units = new byte[sr.Members.Length];
        for (int i = 0; i < units.Length; i++) units[i] = (byte)sr.TextureUnitOf(i);
        return (ids, units);
    }

    /// <summary>Characters drawn in one call each in the last frame, over all cameras.</summary>
    public int SkinDraws { get; private set; }

    /// <summary>Of those, the ones small enough on screen to be drawn with their far meshes.</summary>
    public int FarSkinDraws { get; private set; }

    /// <summary>Of those, the ones smaller still, drawn with their distant meshes.</summary>
    public int DistantSkinDraws { get; private set; }

    void ReportNoVertexArrays()
    {
        if (_noVertexArraysReported) return;
        _noVertexArraysReported = true;
        _engine.Log.Error("this GL context has no vertex array objects; scene meshes are not drawn");
    }

    static float MaxScale(in Matrix4x4 world)
    {
        float sx = new Vector3(world.M11, world.M12, world.M13).LengthSquared();
        float sy = new Vector3(world.M21, world.M22, world.M23).LengthSquared();
        float sz = new Vector3(world.M31, world.M32, world.M33).LengthSquared();
        return MathF.Sqrt(MathF.Max(sx, MathF.Max(sy, sz)));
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
            _engine.Log.Error($"renderer on '{r.SceneObject.Transform.Path}' has no material; drawn in magenta");
        }
        return MissingMaterial;
    }

    // The lit pass talks to rlgl directly: the shader is bound once, per-material values are set when the
    // material changes, and each draw sets only its three matrices. (DrawMesh re-binds and re-sets all of it.)
    Material? _boundMaterial;
    uint _boundTexture;
    bool _cullingOn;

    void BeginLitPass(LitProgram p, Vector3 camPos)
    {
        Gl.EnableShader(p.Id);
        SetFrameUniforms(p, camPos);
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
            uint tex = _white.Id;
            if (mat.RenderTexture != null) tex = TargetFor(mat.RenderTexture).Color.Id;
            else if (mat.Texture != null) tex = TextureFor(mat.Texture).Id;
            if (tex != _boundTexture)
            {
                Gl.EnableTexture(tex);
                _boundTexture = tex;
            }
            // Through bytes, as the colour of a material map would be.
            var (r, g, b, a) = mat.Color.ToBytes();
            var diffuse = new Vector4(r / 255f, g / 255f, b / 255f, a / 255f);
            var emission = new Vector4(mat.Emission.R, mat.Emission.G, mat.Emission.B, 0f);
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
        UseLights(_litProgram, item.Centre, item.Radius);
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
            ReportNoVertexArrays();
            return;
        }
        Gl.DrawVertexArrayElements(0, mesh.TriangleCount * 3, null);
        DrawCalls++;
        Record?.Draws.Add(new RecordedDraw(mesh, world, mat, _boundTexture, item.SceneOrder));
    }

    void EndLitPass()
    {
        Gl.DisableVertexArray();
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

    static readonly Material MissingMaterial = new(new Color(1f, 0f, 1f), null, "Missing") { Unlit = true };

    // ---- particles, decals, lines (unlit quads through the immediate batch) ----

    void DrawParticles(Camera cam)
    {
        var emitters = _world.Emitters;
        if (emitters.Count == 0) return;
        var rot = cam.Transform.Rotation;
        var right = Vector3.Transform(Vector3.UnitX, rot);
        var up = Vector3.Transform(Vector3.UnitY, rot);
        Gl.DrawRenderBatchActive();
        Gl.DisableBackfaceCulling();
        Gl.DisableDepthMask();
        for (int pass = 0; pass < 2; pass++)
        {
            bool additive = pass == 1;
            bool any = false;
            for (int e = 0; e < emitters.Count; e++)
            {
                var em = emitters[e];
                if (em.Additive != additive || em.AliveCount == 0 || !cam.DrawsLayer(em.SceneObject.Layer)) continue;
                if (!any)
                {
                    any = true;
                    Gl.SetBlendMode(additive ? RL.BlendMode.Additive : RL.BlendMode.Alpha);
                    Gl.SetTexture(_spot.Id);
                    Gl.Begin(RL.DrawMode.Quads);
                }
                var ps = em.Particles;
                for (int i = 0; i < ps.Length; i++)
                {
                    if (!ps[i].Alive) continue;
                    float life = ps[i].Life01;
                    float h = em.SizeAt(life) * 0.5f;
                    Quad(ps[i].Position, right * h, up * h, em.ColorAt(life));
                }
            }
            if (any)
            {
                Gl.End();
                Gl.SetTexture(0);
                Gl.DrawRenderBatchActive();
            }
        }
        Gl.SetBlendMode(RL.BlendMode.Alpha);
        Gl.EnableDepthMask();
    }

    void DrawDecals()
    {
        var pool = _world.Decals;
        var items = pool.Items;
        if (items.Length == 0) return;
        Gl.DrawRenderBatchActive();
        Gl.DisableBackfaceCulling();
        Gl.DisableDepthMask();
        Gl.SetTexture(_spot.Id);
        Gl.Begin(RL.DrawMode.Quads);
        for (int i = 0; i < items.Length; i++)
        {
            ref readonly var d = ref items[i];
            if (!pool.IsAlive(d)) continue;
            var n = d.Normal;
            var t = Vector3.Normalize(Vector3.Cross(n, MathF.Abs(n.Y) > 0.9f ? Vector3.UnitX : Vector3.UnitY));
            var b = Vector3.Cross(n, t);
            float a = d.Rotation * MathUtil.Deg2Rad, c = MathF.Cos(a), s = MathF.Sin(a);
            var tr = (t * c + b * s) * (d.Size * 0.5f);
            var br = (b * c - t * s) * (d.Size * 0.5f);
            Quad(d.Position + n * 0.01f, tr, br, d.Color.WithAlpha(d.Color.A * pool.FadeOf(d)));
        }
        Gl.End();
        Gl.SetTexture(0);
        Gl.DrawRenderBatchActive();
        Gl.EnableDepthMask();
    }

    void DrawLines(Camera cam)
    {
        var tracers = _world.Tracers;
        var lines = _world.Lines;
        if (tracers.Items.Length == 0 && lines.Count == 0) return;
        var eye = cam.Transform.Position;
        Gl.DrawRenderBatchActive();
        Gl.DisableBackfaceCulling();
        Gl.DisableDepthMask();
        Gl.SetBlendMode(RL.BlendMode.Additive);
        Gl.SetTexture(_white.Id);
        Gl.Begin(RL.DrawMode.Quads);
        var ti = tracers.Items;
        for (int i = 0; i < ti.Length; i++)
        {
            ref readonly var t = ref ti[i];
            if (!tracers.IsAlive(t)) continue;
            var c = t.Color;
            Ribbon(t.From, t.To, t.Width, c.WithAlpha(c.A * tracers.FadeOf(t)), eye);
        }
        Gl.End();
        Gl.DrawRenderBatchActive();
        Gl.SetBlendMode(RL.BlendMode.Alpha);
        Gl.Begin(RL.DrawMode.Quads);
        for (int l = 0; l < lines.Count; l++)
        {
            var line = lines[l];
            if (!cam.DrawsLayer(line.SceneObject.Layer)) continue;
            var pts = line.Points;
            var m = line.Transform.LocalToWorld;
            for (int i = 0; i + 1 < pts.Length; i++)
            {
                var a = line.UseWorldSpace ? pts[i] : Vector3.Transform(pts[i], m);
                var b = line.UseWorldSpace ? pts[i + 1] : Vector3.Transform(pts[i + 1], m);
                Ribbon(a, b, line.Width, line.Color, eye);
            }
        }
        Gl.End();
        Gl.SetTexture(0);
        Gl.DrawRenderBatchActive();
        Gl.EnableDepthMask();
    }

    static void Ribbon(Vector3 a, Vector3 b, float width, Color c, Vector3 eye)
    {
        var along = b - a;
        var side = Vector3.Cross(along, eye - a);
        float len = side.Length();
        if (len < 1e-8f) return;
        side *= width * 0.5f / len;
        Gl.CheckRenderBatchLimit(4);
        var (r, g, bl, al) = c.ToBytes();
        Gl.Color4ub(r, g, bl, al);
        Gl.TexCoord2f(0, 0); Gl.Vertex3f(a.X - side.X, a.Y - side.Y, a.Z - side.Z);
        Gl.TexCoord2f(1, 0); Gl.Vertex3f(a.X + side.X, a.Y + side.Y, a.Z + side.Z);
        Gl.TexCoord2f(1, 1); Gl.Vertex3f(b.X + side.X, b.Y + side.Y, b.Z + side.Z);
        Gl.TexCoord2f(0, 1); Gl.Vertex3f(b.X - side.X, b.Y - side.Y, b.Z - side.Z);
    }

    static void Quad(Vector3 centre, Vector3 halfRight, Vector3 halfUp, Color c)
    {
        Gl.CheckRenderBatchLimit(4);
        var (r, g, b, a) = c.ToBytes();
        Gl.Color4ub(r, g, b, a);
        var p0 = centre - halfRight - halfUp;
        var p1 = centre + halfRight - halfUp;
        var p2 = centre + halfRight + halfUp;
        var p3 = centre - halfRight + halfUp;
        Gl.TexCoord2f(0, 1); Gl.Vertex3f(p0.X, p0.Y, p0.Z);
        Gl.TexCoord2f(1, 1); Gl.Vertex3f(p1.X, p1.Y, p1.Z);
        Gl.TexCoord2f(1, 0); Gl.Vertex3f(p2.X, p2.Y, p2.Z);
        Gl.TexCoord2f(0, 0); Gl.Vertex3f(p3.X, p3.Y, p3.Z);
    }

    // ---- image effects and overlays ----

    void Composite(Offscreen buf, Camera cam, DepthOfField? dof, PostEffect? post, int vx, int vy, int vw, int vh)
    {
        R.BeginShaderMode(_composite);
        var texel = new Vector2(1f / buf.Width, 1f / buf.Height);
        R.SetShaderValue(_composite, _locTexel, &texel, RL.ShaderUniformDataType.Vec2);
        // Blur radius is given at 720 lines; keep it the same share of the view at other sizes.
        float radius = dof == null ? 0f : MathF.Max(0f, dof.BlurAmount) * buf.Height / 720f;
        SetVec4(_composite, _locDof, dof == null ? Vector4.Zero : new Vector4(1f, dof.FocusDistance, MathF.Max(0f, dof.Aperture), radius));
        var clip = new Vector2(cam.Near, cam.Far);
        R.SetShaderValue(_composite, _locClip, &clip, RL.ShaderUniformDataType.Vec2);
        SetVec4(_composite, _locPost, post == null ? new Vector4(-1f, 0, 0, 0) : new Vector4((int)post.Kind, Math.Clamp(post.Intensity, 0f, 1f), (float)(_engine.Time.RealTime % 100.0), 0));
        var tint = post?.Tint ?? Color.White;
        SetVec3(_composite, _locTint, new Vector3(tint.R, tint.G, tint.B));
        var depth = new RL.Texture2D { Id = buf.Depth, Width = buf.Width, Height = buf.Height, Mipmaps = 1 };
        R.SetShaderValueTexture(_composite, _locDepthTex, depth);
        R.DrawTexturePro(buf.Color, new RL.Rectangle(0, 0, buf.Width, -buf.Height), new RL.Rectangle(vx, vy, vw, vh), Vector2.Zero, 0f, RL.Color.White);
        R.EndShaderMode();
    }

    void DrawOverlays(Camera cam, int vx, int vy, int vw, int vh)
    {
        var overlays = _world.Overlays;
        for (int i = 0; i < overlays.Count; i++)
        {
            var o = overlays[i];
            if (o.TargetCamera != cam) continue;
            var c = o.Color.WithAlpha(o.Color.A * MathUtil.Clamp01(o.Alpha));
            if (o.Texture != null)
            {
                var t = TextureFor(o.Texture);
                R.DrawTexturePro(t, new RL.Rectangle(0, 0, t.Width, t.Height), new RL.Rectangle(vx, vy, vw, vh), Vector2.Zero, 0f, ToRl(c));
            }
            else R.DrawRectangle(vx, vy, vw, vh, ToRl(c));
        }
        Gl.DrawRenderBatchActive();
    }

    // ---- GPU caches ----

    GpuMesh MeshFor(Mesh mesh)
    {
        if (!_meshes.TryGetValue(mesh, out var gpu))
        {
            gpu = new GpuMesh { Mesh = Upload(mesh), Serial = ++_meshSerial };
            _meshes[mesh] = gpu;
        }
        gpu.LastUsed = _frame;
        return gpu;
    }

    GpuMesh SkinMeshFor(SkinnedMesh skin)
    {
        if (!_skinMeshes.TryGetValue(skin, out var gpu))
        {
            gpu = new GpuMesh { Mesh = Upload(skin.Mesh, skin.VertexBones), Serial = ++_meshSerial };
            _skinMeshes[skin] = gpu;
        }
        gpu.LastUsed = _frame;
        return gpu;
    }

    static RL.Mesh Upload(Mesh m, ReadOnlySpan<byte> bones = default)
    {
        int n = m.VertexCount;
        var rm = new RL.Mesh { VertexCount = n, TriangleCount = m.TriangleCount };
        rm.Vertices = (float*)R.MemAlloc((uint)(n * 3 * sizeof(float)));
        rm.Normals = (float*)R.MemAlloc((uint)(n * 3 * sizeof(float)));
        rm.TexCoords = (float*)R.MemAlloc((uint)(n * 2 * sizeof(float)));
        var vs = m.Vertices; var ns = m.Normals; var uvs = m.Uvs;
        for (int i = 0; i < n; i++)
        {
            rm.Vertices[i * 3] = vs[i].X; rm.Vertices[i * 3 + 1] = vs[i].Y; rm.Vertices[i * 3 + 2] = vs[i].Z;
            rm.Normals[i * 3] = ns[i].X; rm.Normals[i * 3 + 1] = ns[i].Y; rm.Normals[i * 3 + 2] = ns[i].Z;
            rm.TexCoords[i * 2] = uvs[i].X; rm.TexCoords[i * 2 + 1] = uvs[i].Y;
        }
        if (m.HasColors)
        {
            rm.Colors = (byte*)R.MemAlloc((uint)(n * 4));
            var cs = m.Colors;
            for (int i = 0; i < n; i++)
            {
                var (r, g, b, a) = cs[i].ToBytes();
                rm.Colors[i * 4] = r; rm.Colors[i * 4 + 1] = g; rm.Colors[i * 4 + 2] = b; rm.Colors[i * 4 + 3] = a;
            }
        }
        if (!bones.IsEmpty)
        {
            // The part index rides in the second uv set, which raylib uploads as plain floats.
            rm.TexCoords2 = (float*)R.MemAlloc((uint)(n * 2 * sizeof(float)));
            for (int i = 0; i < n; i++) { rm.TexCoords2[i * 2] = bones[i]; rm.TexCoords2[i * 2 + 1] = 0f; }
        }
        var idx = m.Indices;
        rm.Indices = (ushort*)R.MemAlloc((uint)(idx.Length * sizeof(ushort)));
        for (int i = 0; i < idx.Length; i++) rm.Indices[i] = (ushort)idx[i];
        R.UploadMesh(ref rm, false);
        return rm;
    }

    RL.Texture2D TextureFor(Texture t)
    {
        if (!_textures.TryGetValue(t, out var gpu))
        {
            gpu = UploadTexture(t);
            _textures[t] = gpu;
        }
        else if (gpu.Version != t.Version)
        {
            fixed (byte* p = t.Pixels) R.UpdateTexture(gpu.Texture, p);
            gpu.Version = t.Version;
        }
        gpu.LastUsed = _frame;
        return gpu.Texture;
    }

    static GpuTexture UploadTexture(Texture t)
    {
        RL.Texture2D tex;
        fixed (byte* p = t.Pixels)
        {
            var img = new RL.Image { Data = p, Width = t.Width, Height = t.Height, Mipmaps = 1, Format = RL.PixelFormat.UncompressedR8G8B8A8 };
            tex = R.LoadTextureFromImage(img);
        }
        bool mips = t.Filter == TextureFilter.Bilinear && t.Repeat;
        if (mips) R.GenTextureMipmaps(ref tex);
        R.SetTextureFilter(tex, t.Filter == TextureFilter.Point ? RL.TextureFilter.Point : mips ? RL.TextureFilter.Trilinear : RL.TextureFilter.Bilinear);
        R.SetTextureWrap(tex, t.Repeat ? RL.TextureWrap.Repeat : RL.TextureWrap.Clamp);
        return new GpuTexture { Texture = tex, Version = t.Version };
    }

    Offscreen CameraBuffer(Camera cam, int w, int h)
    {
        if (_cameraBuffers.TryGetValue(cam, out var buf) && (buf.Width != w || buf.Height != h))
        {
            Unload(buf);
            buf = null;
        }
        if (buf == null)
        {
            buf = MakeOffscreen(w, h);
            _cameraBuffers[cam] = buf;
        }
        buf.LastUsed = _frame;
        return buf;
    }

    Offscreen TargetFor(RenderTarget t)
    {
        if (!_targets.TryGetValue(t, out var buf))
        {
            buf = MakeOffscreen(t.Width, t.Height);
            _targets[t] = buf;
        }
        buf.LastUsed = _frame;
        return buf;
    }

    Offscreen MakeOffscreen(int w, int h)
    {
        var o = new Offscreen { Width = w, Height = h, Fbo = Gl.LoadFramebuffer() };
        Gl.EnableFramebuffer(o.Fbo);
        uint color = Gl.LoadTexture(null, w, h, RL.PixelFormat.UncompressedR8G8B8A8, 1);
        o.Color = new RL.Texture2D { Id = color, Width = w, Height = h, Mipmaps = 1, Format = RL.PixelFormat.UncompressedR8G8B8A8 };
        o.Depth = Gl.LoadTextureDepth(w, h, false);
        Gl.FramebufferAttach(o.Fbo, color, RL.FramebufferAttachType.ColorChannel0, RL.FramebufferAttachTextureType.Texture2D, 0);
        Gl.FramebufferAttach(o.Fbo, o.Depth, RL.FramebufferAttachType.Depth, RL.FramebufferAttachTextureType.Texture2D, 0);
        if (!Gl.FramebufferComplete(o.Fbo)) _engine.Log.Error($"an offscreen image of {w}×{h} could not be made; effects on it draw black");
        Gl.DisableFramebuffer();
        if (Target is { } outer) Gl.EnableFramebuffer(outer.Id);
        R.SetTextureFilter(o.Color, RL.TextureFilter.Bilinear);
        // Blur taps past the edge must not wrap round to the other side.
        R.SetTextureWrap(o.Color, RL.TextureWrap.Clamp);
        return o;
    }

    static void BeginOffscreen(Offscreen o)
    {
        var rt = new RL.RenderTexture2D { Id = o.Fbo, Texture = o.Color, Depth = new RL.Texture2D { Id = o.Depth, Width = o.Width, Height = o.Height, Mipmaps = 1 } };
        R.BeginTextureMode(rt);
    }

    static void Unload(Offscreen o)
    {
        Gl.UnloadTexture(o.Color.Id);
        Gl.UnloadTexture(o.Depth);
        Gl.UnloadFramebuffer(o.Fbo);
    }

    void Evict()
    {
        // Keep the caches to what recent frames used: meshes of unloaded scenes, cameras gone.
        int horizon = _frame - 600;
        foreach (var (m, g) in _meshes) if (g.LastUsed < horizon) _evictMeshes.Add(m);
        foreach (var m in _evictMeshes) { R.UnloadMesh(_meshes[m].Mesh); _meshes.Remove(m); }
        _evictMeshes.Clear();
        foreach (var (m, g) in _skinMeshes) if (g.LastUsed < horizon) _evictSkins.Add(m);
        foreach (var m in _evictSkins) { R.UnloadMesh(_skinMeshes[m].Mesh); _skinMeshes.Remove(m); }
        _evictSkins.Clear();
        foreach (var (t, g) in _textures) if (g.LastUsed < horizon) _evictTextures.Add(t);
        foreach (var t in _evictTextures) { R.UnloadTexture(_textures[t].Texture); _textures.Remove(t); }
        _evictTextures.Clear();
        foreach (var (c, b) in _cameraBuffers) if (b.LastUsed < horizon) _evictCameras.Add(c);
        foreach (var c in _evictCameras) { Unload(_cameraBuffers[c]); _cameraBuffers.Remove(c); }
        _evictCameras.Clear();
    }

    // ---- helpers ----

    static RL.Color ToRl(Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new RL.Color(r, g, b, a);
    }

    static void SetVec3(RL.Shader s, int loc, Vector3 v) => R.SetShaderValue(s, loc, &v, RL.ShaderUniformDataType.Vec3);
    static void SetVec4(RL.Shader s, int loc, Vector4 v) => R.SetShaderValue(s, loc, &v, RL.ShaderUniformDataType.Vec4);

    /// <summary>When set, every mesh draw of the following frames is written here (benchmarks replay them in a bare loop).</summary>
    internal DrawRecord? Record { get; set; }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (!_ready) return;
        foreach (var g in _meshes.Values) R.UnloadMesh(g.Mesh);
        foreach (var g in _skinMeshes.Values) R.UnloadMesh(g.Mesh);
        foreach (var g in _textures.Values) R.UnloadTexture(g.Texture);
        foreach (var b in _cameraBuffers.Values) Unload(b);
        foreach (var b in _targets.Values) Unload(b);
        _meshes.Clear(); _skinMeshes.Clear(); _textures.Clear(); _cameraBuffers.Clear(); _targets.Clear();
        R.UnloadTexture(_spot);
        R.UnloadShader(_lit);
        R.UnloadShader(_skin);
        R.UnloadShader(_composite);
    }
}

/// <summary>One camera's mesh pass as the renderer drew it.</summary>
internal readonly record struct RecordedPass(Camera Camera, Matrix4x4 View, Matrix4x4 Projection, Vector3 Position, CameraClearMode Clear, int First);

/// <summary>
/// One mesh draw as the renderer issued it: GPU mesh, world matrix (row-vector), material, bound texture, and the
/// renderer's place in the scene's list (the order a loop over the scene would meet it in).
/// </summary>
internal readonly record struct RecordedDraw(RL.Mesh Mesh, Matrix4x4 World, Material Material, uint TextureId, int SceneOrder);

/// <summary>
/// One character drawn in one call: drawn before the plain draw numbered <paramref name="Before"/>, its GPU
/// mesh, bone matrices (GL layout), part materials, the texture ids on units 0.. and each part's unit.
/// </summary>
internal readonly record struct RecordedSkin(int Pass, int Before, RL.Mesh Mesh, Matrix4x4[] Bones, Material[] Materials, (uint[] Ids, byte[] Units) Textures);

/// <summary>The mesh passes and draws of recorded frames, in drawing order.</summary>
internal sealed class DrawRecord
{
    public readonly List<RecordedPass> Passes = new();
    public readonly List<RecordedDraw> Draws = new();
    public readonly List<RecordedSkin> Skins = new();
    public void Clear() { Passes.Clear(); Draws.Clear(); Skins.Clear(); }
}
