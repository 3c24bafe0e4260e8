namespace Deadwave.Engine;

/// <summary>
/// Draws the mesh renderers below its object (a character made of parts) as one draw: each part's transform
/// is a bone, so animators, rag-doll bodies and code keep moving the parts as before, and the parts keep their
/// renderers for what reads or changes them (materials, visibility, layers, hiding a part). A part is left to
/// draw on its own when it cannot share the draw: a transparent, double-sided or render-texture material, a
/// fifth distinct texture, or parts beyond <see cref="MaxParts"/>. Parts below another skinned renderer
/// belong to that one. Renderers added under the object later draw on their own until a part changes mesh.
/// Disabling this component hands every part back to its own draw.
/// </summary>
public sealed class SkinnedRenderer : Component, IRegistered, IPreparable
{
    /// <summary>Bones one draw carries (the shader's arrays are this long).</summary>
    public const int MaxParts = 32;

    /// <summary>Distinct textures one draw can sample (untextured parts count as one).</summary>
    public const int MaxTextures = 4;

    int IRegistered.RegistryIndex { get; set; } = -1;

    MeshRenderer[] _members = [];
    Mesh[] _meshes = [];
    Mesh?[] _farMeshes = [];
    Mesh?[] _distantMeshes = [];
    byte[] _memberUnit = [];
    readonly Texture?[] _units = new Texture?[MaxTextures];
    bool _baked;

    /// <summary>The last frame a camera drew this character (an animator set to cull poses it only while it is seen).</summary>
    public long SeenFrame { get; internal set; } = -10;

    /// <summary>The combined geometry, shared by every character built from the same parts.</summary>
    public SkinnedMesh? Skin { get; private set; }

    /// <summary>The parts' far meshes combined (null when no part has one); drawn when the character is small on screen.</summary>
    public SkinnedMesh? FarSkin { get; private set; }

    /// <summary>
    /// Below this height on screen, in pixels, the character is drawn with its parts' far meshes: a crowd far
    /// off costs a fraction of its vertices and looks the same at that size.
    /// </summary>
    public float FarBelowPixels { get; set; } = 140f;

    /// <summary>The parts' distant meshes combined (null when no part has one); drawn when the character is tiny on screen.</summary>
    public SkinnedMesh? DistantSkin { get; private set; }

    /// <summary>
    /// Below this height on screen, in pixels, the character is drawn with its parts' distant meshes, where a part
    /// has one (far ones otherwise): most of a crowd across a level is this small, a limb two or three pixels wide.
    /// </summary>
    public float DistantBelowPixels { get; set; } = 70f;

    /// <summary>The combined geometry to draw for a character <paramref name="pixels"/> tall on screen.</summary>
    public SkinnedMesh? SkinForHeight(float pixels, out SkinDetail detail)
    {
        if (DistantSkin != null && pixels < DistantBelowPixels) { detail = SkinDetail.Distant; return DistantSkin; }
        if (FarSkin != null && pixels < FarBelowPixels) { detail = SkinDetail.Far; return FarSkin; }
        detail = SkinDetail.Near;
        return Skin;
    }

    /// <summary>The parts drawn by this renderer, in bone order.</summary>
    public ReadOnlySpan<MeshRenderer> Members => _members;

    /// <summary>Distinct textures of the members (null: untextured); <see cref="TextureUnitOf"/> indexes it.</summary>
    public ReadOnlySpan<Texture?> TextureUnits => _units.AsSpan(0, UnitCount);

    public int UnitCount { get; private set; }

    /// <summary>Which of <see cref="TextureUnits"/> a member samples.</summary>
    public int TextureUnitOf(int member) => _memberUnit[member];

    protected internal override void OnActivate() => RenderWorld.Of(Engine).Skins.Add(this);

    protected internal override void OnDeactivate()
    {
        RenderWorld.Of(Engine).Skins.Remove(this);
        Release();
    }

    protected internal override void OnCopied()
    {
        ((IRegistered)this).RegistryIndex = -1;
        _members = [];
        _meshes = [];
        _farMeshes = [];
        _distantMeshes = [];
        _memberUnit = [];
        Array.Clear(_units);
        UnitCount = 0;
        Skin = null;
        FarSkin = null;
        DistantSkin = null;
        _baked = false;
    }

    /// <summary>Gives the parts back to their own draws.</summary>
    void Release()
    {
        foreach (var m in _members)
            if (ReferenceEquals(m.DrawnBy, this)) m.DrawnBy = null;
        _baked = false;
    }

    /// <summary>
    /// Makes sure the member list still holds: every member alive with the mesh it was baked with and a
    /// material that can share the draw. Otherwise the parts are gathered again. Called by the drawing side
    /// once a frame; allocates only when something changed.
    /// </summary>
    public void Refresh()
    {
        if (_baked && StillValid()) return;
        Bake();
    }

    /// <summary>Gathers the parts now, as the pool that built the character prepares it, not at its first draw.</summary>
    public void PrepareAhead() => Refresh();

    bool StillValid()
    {
        for (int i = 0; i < _members.Length; i++)
        {
            var m = _members[i];
            if (m.IsDestroyed || !ReferenceEquals(m.Mesh, _meshes[i]) || !ReferenceEquals(m.FarMesh, _farMeshes[i]) || !ReferenceEquals(m.DistantMesh, _distantMeshes[i]) || !ReferenceEquals(m.DrawnBy, this)) return false;
            var mat = m.Material;
            if (mat == null || !Shareable(mat) || !ReferenceEquals(mat.Texture, _units[_memberUnit[i]])) return false;
        }
        return true;
    }

    static bool Shareable(Material m) => !m.Transparent && !m.DoubleSided && m.RenderTexture == null;

    void Bake()
    {
        Release();
        var found = new List<MeshRenderer>();
        Collect(Transform, found);
        var members = new List<MeshRenderer>();
        var units = new List<byte>();
        UnitCount = 0;
        Array.Clear(_units);
        int vertices = 0;
        foreach (var r in found)
        {
            if (members.Count == MaxParts) break;
            var mesh = r.Mesh;
            var mat = r.Material;
            if (mesh == null || mat == null || !Shareable(mat) || r.DrawnBy != null) continue;
            if (vertices + mesh.VertexCount > Mesh.MaxVertices) continue;
            int unit = Array.IndexOf(_units, mat.Texture, 0, UnitCount);
            if (unit < 0)
            {
                if (UnitCount == MaxTextures) continue;
                unit = UnitCount++;
                _units[unit] = mat.Texture;
            }
            members.Add(r);
            units.Add((byte)unit);
            vertices += mesh.VertexCount;
        }
        _members = members.ToArray();
        _meshes = new Mesh[_members.Length];
        _farMeshes = new Mesh?[_members.Length];
        _distantMeshes = new Mesh?[_members.Length];
        for (int i = 0; i < _members.Length; i++)
        {
            _meshes[i] = _members[i].Mesh!;
            _farMeshes[i] = _members[i].FarMesh;
            _distantMeshes[i] = _members[i].DistantMesh;
            _members[i].DrawnBy = this;
        }
        _memberUnit = units.ToArray();
        var world = RenderWorld.Of(Engine);
        Skin = _members.Length == 0 ? null : world.SkinFor(_meshes);
        // Each coarser level falls back part by part to the next finer one.
        var far = Coarser(_meshes, _farMeshes);
        var distant = Coarser(far ?? _meshes, _distantMeshes);
        FarSkin = far == null ? null : world.SkinFor(far);
        DistantSkin = distant == null ? null : world.SkinFor(distant);
        _baked = true;
    }

    /// <summary>
    /// The parts at a coarser level: each part's own coarser mesh, or <paramref name="finer"/>'s. Null when no part
    /// has one or the result would not fit one draw.
    /// </summary>
    static Mesh[]? Coarser(Mesh[] finer, Mesh?[] own)
    {
        if (finer.Length == 0 || Array.TrueForAll(own, m => m == null)) return null;
        var level = new Mesh[finer.Length];
        int vertices = 0;
        for (int i = 0; i < level.Length; i++)
        {
            level[i] = own[i] ?? finer[i];
            vertices += level[i].VertexCount;
        }
        return vertices > Mesh.MaxVertices ? null : level;
    }

    void Collect(Transform t, List<MeshRenderer> into)
    {
        var o = t.SceneObject;
        if (t != Transform && o.Get<SkinnedRenderer>() != null) return;
        foreach (var c in o.Components)
            if (c is MeshRenderer r && !r.IsDestroyed) into.Add(r);
        foreach (var child in t.Children) Collect(child, into);
    }

    /// <summary>
    /// Whether member <paramref name="i"/> shows this frame in a view of <paramref name="layerMask"/>: active,
    /// enabled, visible and on a drawn layer. A hidden member's bone is collapsed to nothing.
    /// </summary>
    public bool MemberShows(int i, int layerMask)
    {
        var m = _members[i];
        return m.IsActiveAndEnabled && m.Visible && (layerMask & (1 << m.SceneObject.Layer)) != 0;
    }
}
