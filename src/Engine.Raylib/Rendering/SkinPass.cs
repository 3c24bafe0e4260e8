using System.Numerics;
using Gl = Raylib_cs.Rlgl;
using R = Raylib_cs.Raylib;
using RL = Raylib_cs;

namespace Deadwave.Engine.Raylib;

/// <summary>
/// Characters drawn in one call each: every part's matrix goes in a bone array and the parts' material values
/// in arrays indexed the same way, with the detail level picked by the character's height on screen.
/// </summary>
sealed unsafe class SkinPass
{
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

    readonly RenderContext _ctx;
    readonly GpuCache _cache;
    readonly PointLights _lights;
    readonly LitProgram _program;
    // Texture ids on each unit, shared with the lit pass that begins and ends the program.
    readonly uint[] _unitBound;
    readonly uint[] _unitIds = new uint[SkinnedRenderer.MaxTextures];
    int _locViewProj, _locBones, _locPartColor, _locPartEmission, _locPartParams;
    // Bone matrices of this pass's skinned draws (GL layout), and per-part material values of one draw.
    Matrix4x4[] _bones = new Matrix4x4[512];
    SkinItem[] _skinItems = new SkinItem[64];
    long[] _skinKeys = new long[64];
    readonly Material?[] _partMaterials = new Material?[SkinnedRenderer.MaxParts];
    readonly Vector4[] _partColor = new Vector4[SkinnedRenderer.MaxParts];
    readonly Vector4[] _partEmission = new Vector4[SkinnedRenderer.MaxParts];
    readonly Vector4[] _partParams = new Vector4[SkinnedRenderer.MaxParts];
    int _partCount;

    public SkinPass(RenderContext ctx, GpuCache cache, PointLights lights, LitProgram program, uint[] unitBound)
    {
        _ctx = ctx;
        _cache = cache;
        _lights = lights;
        _program = program;
        _unitBound = unitBound;
    }

    public void Locate(RL.Shader skin)
    {
        _locViewProj = R.GetShaderLocation(skin, "viewProj");
        _locBones = R.GetShaderLocation(skin, "bones");
        _locPartColor = R.GetShaderLocation(skin, "partColor");
        _locPartEmission = R.GetShaderLocation(skin, "partEmission");
        _locPartParams = R.GetShaderLocation(skin, "partParams");
    }

    /// <summary>The characters in view this pass, their bones worked out; returns how many.</summary>
    public int Collect(Camera cam, Vector4[] planes, int viewportHeight)
    {
        var skins = _ctx.World.Skins;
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
                // A bound part's vertices sit where the skeleton stood when they were made: its offset takes them back to the part first.
                _bones[bones + i] = Matrix4x4.Transpose(skin.BoneOffset(i) * world);
                var (c, r) = skin.PartBounds(i);
                var centre = Vector3.Transform(c, world);
                var reach = new Vector3(r * RenderMath.MaxScale(world));
                min = Vector3.Min(min, centre - reach);
                max = Vector3.Max(max, centre + reach);
                any = true;
            }
            if (!any) continue;
            var mid = (min + max) * 0.5f;
            float radius = (max - min).Length() * 0.5f;
            float pixels = 2f * radius * pixelsPerMetre / MathF.Max(Vector3.Distance(eye, mid), 0.01f);
            skin = sr.SkinForHeight(pixels, out var detail)!;
            var gpu = _cache.SkinMeshFor(skin);
            if (!CameraMath.SphereVisible(planes, mid, radius)) continue;
            sr.SeenFrame = _ctx.Engine.Time.FrameCount;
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

    /// <summary>Draws the collected characters, the skinned program already bound.</summary>
    public void Draw(int count, in Matrix4x4 viewProj)
    {
        var vp = Matrix4x4.Transpose(viewProj);
        Gl.SetUniformMatrix(_locViewProj, vp);
        _partCount = 0;
        Array.Sort(_skinKeys, _skinItems, 0, count);
        for (int i = 0; i < count; i++) DrawSkin(ref _skinItems[i]);
    }

    /// <summary>Lets go of the renderers and materials of this pass.</summary>
    public void Release(int count)
    {
        Array.Clear(_skinItems, 0, count);
        Array.Clear(_partMaterials);
    }

    void DrawSkin(ref SkinItem item)
    {
        var sr = item.Renderer;
        var members = sr.Members;
        int n = members.Length;
        _lights.Use(_program, item.Centre, item.Radius);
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
        // Looked up before any unit is bound: an upload binds on the active unit, and then what the units hold is
        // no longer what the record says.
        int uploads = _cache.TextureUploads;
        for (int u = 0; u < units.Length; u++) _unitIds[u] = units[u] is { } t ? _cache.TextureFor(t).Id : _cache.White.Id;
        if (_cache.TextureUploads != uploads) Array.Clear(_unitBound);
        for (int u = 0; u < units.Length; u++)
        {
            uint id = _unitIds[u];
            if (_unitBound[u] == id) continue;
            Gl.ActiveTextureSlot(u);
            Gl.EnableTexture(id);
            _unitBound[u] = id;
        }
        fixed (Matrix4x4* bones = &_bones[item.BoneStart]) Gl.SetUniformMatrices(_locBones, bones, n);
        var mesh = item.Gpu.Mesh;
        if (!Gl.EnableVertexArray(mesh.VaoId))
        {
            _ctx.ReportNoVertexArrays();
            return;
        }
        Gl.DrawVertexArrayElements(0, mesh.TriangleCount * 3, null);
        _ctx.DrawCalls++;
        _ctx.SkinDraws++;
        if (item.Detail == SkinDetail.Far) _ctx.FarSkinDraws++;
        else if (item.Detail == SkinDetail.Distant) _ctx.DistantSkinDraws++;
        var record = _ctx.Record;
        record?.Skins.Add(new RecordedSkin(record.Passes.Count - 1, record.Draws.Count, mesh, _bones.AsSpan(item.BoneStart, n).ToArray(), MaterialsOf(sr), UnitIds(sr)));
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
}
