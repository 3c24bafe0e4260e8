/*
 * Turns mesh, skinned mesh and texture descriptions into raylib GPU objects on first request and
 * answers later requests from dictionaries. Each lookup stamps its entry with the current frame of
 * the shared RenderContext, and Evict frees entries whose stamp is older than a given horizon.
 * LitPass asks for meshes while collecting, before its frustum test, and for textures when the
 * material changes. Load must run before White or Spot is read, and both Load and Unload need a
 * live GL context.
 */
using System.Numerics;
using Gl = Raylib_cs.Rlgl;
using R = Raylib_cs.Raylib;
using RL = Raylib_cs;

namespace Deadwave.Engine.Raylib;

/// <summary>
/// Serial counts uploads from 1 across plain and skinned meshes; LitPass puts its low 12 bits into
/// the opaque sort key so that draws of one mesh stay together.
/// </summary>
sealed class GpuMesh { public RL.Mesh Mesh; public int Serial; public int LastUsed; }
/// <summary>
/// Version is that of the pixels the GPU holds; TextureFor sends the pixels again when the
/// description's version differs.
/// </summary>
sealed class GpuTexture { public RL.Texture2D Texture; public int Version; public int LastUsed; }

/// <summary>
/// GPU copies of meshes, characters' meshes and textures, made once and kept by the description's identity;
/// entries no recent frame used are let go.
/// </summary>
sealed unsafe class GpuCache
{
    readonly RenderContext _ctx;
    readonly Dictionary<Mesh, GpuMesh> _meshes = new();
    readonly Dictionary<SkinnedMesh, GpuMesh> _skinMeshes = new();
    readonly Dictionary<Texture, GpuTexture> _textures = new();
    /// <summary>
    /// Scratch lists for Evict, kept between calls to reuse their storage and left empty after each
    /// one.
    /// </summary>
    readonly List<Mesh> _evictMeshes = new();
    readonly List<SkinnedMesh> _evictSkins = new();
    readonly List<Texture> _evictTextures = new();
    int _meshSerial;

    public GpuCache(RenderContext ctx) => _ctx = ctx;

    /// <summary>raylib's default 1×1 white texture: what untextured surfaces sample.</summary>
    public RL.Texture2D White { get; private set; }

    /// <summary>A soft round spot, the sprite of particles and decals.</summary>
    public RL.Texture2D Spot { get; private set; }

    public void Load()
    {
        // This only wraps the id of raylib's own texture, so the cache does not free it.
        White = new RL.Texture2D { Id = Gl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = RL.PixelFormat.UncompressedR8G8B8A8 };
        // Uploaded without an entry in _textures, so Evict cannot drop it and Unload has to free
        // it separately.
        Spot = UploadTexture(Texture.RadialSpot(32)).Texture;
    }

    /// <summary>
    /// Uploads on a miss only: changes to the mesh's vertices do not reach the GPU while its entry
    /// lives. A mesh evicted and asked for again is uploaded afresh under a new serial.
    /// </summary>
    public GpuMesh MeshFor(Mesh mesh)
    {
        if (!_meshes.TryGetValue(mesh, out var gpu))
        {
            gpu = new GpuMesh { Mesh = Upload(mesh), Serial = ++_meshSerial };
            _meshes[mesh] = gpu;
        }
        gpu.LastUsed = _ctx.Frame;
        return gpu;
    }

    /// <summary>
    /// Keyed by the skin, not its inner mesh, because this upload also carries bones and weights;
    /// the same Mesh requested through MeshFor gets a separate GPU copy.
    /// </summary>
    public GpuMesh SkinMeshFor(SkinnedMesh skin)
    {
        if (!_skinMeshes.TryGetValue(skin, out var gpu))
        {
            gpu = new GpuMesh { Mesh = Upload(skin.Mesh, skin.VertexBones, skin.VertexWeights), Serial = ++_meshSerial };
            _skinMeshes[skin] = gpu;
        }
        gpu.LastUsed = _ctx.Frame;
        return gpu;
    }

    /// <summary>
    /// Fills arrays from raylib's own allocator, because UnloadMesh later frees them along with the
    /// GPU buffers. Bones and weights may be left empty, but when given they need an entry for each
    /// vertex, as the loops below run to the vertex count.
    /// </summary>
    static RL.Mesh Upload(Mesh m, ReadOnlySpan<byte> bones = default, ReadOnlySpan<Vector4> weights = default)
    {
        int n = m.VertexCount;
        var rm = new RL.Mesh { VertexCount = n, TriangleCount = m.TriangleCount };
        rm.Vertices = (float*)R.MemAlloc((uint)(n * 3 * sizeof(float)));
        rm.Normals = (float*)R.MemAlloc((uint)(n * 3 * sizeof(float)));
        rm.TexCoords = (float*)R.MemAlloc((uint)(n * 2 * sizeof(float)));
        var vs = m.Vertices; var ns = m.Normals; var uvs = m.Uvs;
        for (int i = 0; i < n; i++)
        {
            // Arrays are tightly packed: vertex 2 fills floats 6 to 8 of Vertices and Normals, and
            // floats 4 and 5 of TexCoords.
            rm.Vertices[i * 3] = vs[i].X; rm.Vertices[i * 3 + 1] = vs[i].Y; rm.Vertices[i * 3 + 2] = vs[i].Z;
            rm.Normals[i * 3] = ns[i].X; rm.Normals[i * 3 + 1] = ns[i].Y; rm.Normals[i * 3 + 2] = ns[i].Z;
            rm.TexCoords[i * 2] = uvs[i].X; rm.TexCoords[i * 2 + 1] = uvs[i].Y;
        }
        // Without colours the pointer stays null and no colour buffer is made; the shader then
        // reads the constant white that LitPass.Begin sets.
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
        if (!weights.IsEmpty)
        {
            // Four bones and their shares, packed as index plus share, ride in the tangent slot.
            rm.Tangents = (float*)R.MemAlloc((uint)(n * 4 * sizeof(float)));
            for (int i = 0; i < n; i++) { rm.Tangents[i * 4] = weights[i].X; rm.Tangents[i * 4 + 1] = weights[i].Y; rm.Tangents[i * 4 + 2] = weights[i].Z; rm.Tangents[i * 4 + 3] = weights[i].W; }
        }
        var idx = m.Indices;
        rm.Indices = (ushort*)R.MemAlloc((uint)(idx.Length * sizeof(ushort)));
        // Indices are narrowed to 16 bits, so each must lie between 0 and 65535.
        for (int i = 0; i < idx.Length; i++) rm.Indices[i] = (ushort)idx[i];
        // Writes the new vertex array and buffer ids into rm, so rm must be returned after this
        // call; false asks for static buffers.
        R.UploadMesh(ref rm, false);
        return rm;
    }

    /// <summary>Textures uploaded or updated so far: each binds on the active texture unit, which callers that track units must know.</summary>
    public int TextureUploads { get; private set; }

    public RL.Texture2D TextureFor(Texture t)
    {
        if (!_textures.TryGetValue(t, out var gpu))
        {
            gpu = UploadTexture(t);
            _textures[t] = gpu;
            TextureUploads++;
        }
        else if (gpu.Version != t.Version)
        {
            // Overwrites the existing GPU texture, so its id stays valid for whoever holds it.
            // With version 3 on the GPU and 4 in the description, this runs once and later lookups
            // find them equal.
            fixed (byte* p = t.Pixels) R.UpdateTexture(gpu.Texture, p);
            gpu.Version = t.Version;
            TextureUploads++;
        }
        gpu.LastUsed = _ctx.Frame;
        return gpu.Texture;
    }

    static GpuTexture UploadTexture(Texture t)
    {
        RL.Texture2D tex;
        fixed (byte* p = t.Pixels)
        {
            // The image borrows the pinned managed pixels and is needed only for the upload, so it
            // must not go to raylib's UnloadImage, which would try to free them.
            var img = new RL.Image { Data = p, Width = t.Width, Height = t.Height, Mipmaps = 1, Format = RL.PixelFormat.UncompressedR8G8B8A8 };
            tex = R.LoadTextureFromImage(img);
        }
        // Mipmaps are made only for repeating bilinear textures, which then filter trilinearly.
        // This comes before SetTextureFilter because the mip count written into tex decides which
        // GL filter is chosen.
        bool mips = t.Filter == TextureFilter.Bilinear && t.Repeat;
        if (mips) R.GenTextureMipmaps(ref tex);
        R.SetTextureFilter(tex, t.Filter == TextureFilter.Point ? RL.TextureFilter.Point : mips ? RL.TextureFilter.Trilinear : RL.TextureFilter.Bilinear);
        R.SetTextureWrap(tex, t.Repeat ? RL.TextureWrap.Repeat : RL.TextureWrap.Clamp);
        return new GpuTexture { Texture = tex, Version = t.Version };
    }

    /// <summary>Lets go of what no frame since <paramref name="horizon"/> used: meshes of unloaded scenes and the like.</summary>
    public void Evict(int horizon)
    {
        // Stale keys are gathered first and removed afterwards, so the dictionary is not changed
        // while it is enumerated. With a horizon of 100, an entry last used in frame 99 goes and
        // one used in frame 100 stays.
        foreach (var (m, g) in _meshes) if (g.LastUsed < horizon) _evictMeshes.Add(m);
        foreach (var m in _evictMeshes) { R.UnloadMesh(_meshes[m].Mesh); _meshes.Remove(m); }
        _evictMeshes.Clear();
        foreach (var (m, g) in _skinMeshes) if (g.LastUsed < horizon) _evictSkins.Add(m);
        foreach (var m in _evictSkins) { R.UnloadMesh(_skinMeshes[m].Mesh); _skinMeshes.Remove(m); }
        _evictSkins.Clear();
        foreach (var (t, g) in _textures) if (g.LastUsed < horizon) _evictTextures.Add(t);
        foreach (var t in _evictTextures) { R.UnloadTexture(_textures[t].Texture); _textures.Remove(t); }
        _evictTextures.Clear();
    }

    public void Unload()
    {
        foreach (var g in _meshes.Values) R.UnloadMesh(g.Mesh);
        foreach (var g in _skinMeshes.Values) R.UnloadMesh(g.Mesh);
        foreach (var g in _textures.Values) R.UnloadTexture(g.Texture);
        _meshes.Clear(); _skinMeshes.Clear(); _textures.Clear();
        R.UnloadTexture(Spot);
    }
}
