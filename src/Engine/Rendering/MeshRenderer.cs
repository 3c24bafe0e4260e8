namespace Deadwave.Engine;

/// <summary>Draws a mesh with a material at its object's transform.</summary>
public sealed class MeshRenderer : Component, IRegistered
{
    public Mesh? Mesh { get; set; }
    public Material? Material { get; set; }

    /// <summary>
    /// A coarser mesh of the same shape for when the part is small on screen. Only a character's skinned draw
    /// uses it (see <see cref="SkinnedRenderer.FarBelowPixels"/>); null keeps <see cref="Mesh"/> at every size.
    /// </summary>
    public Mesh? FarMesh { get; set; }

    /// <summary>
    /// A coarser mesh still, for when the part is a few pixels across (see
    /// <see cref="SkinnedRenderer.DistantBelowPixels"/>); null falls back to <see cref="FarMesh"/>, then <see cref="Mesh"/>.
    /// </summary>
    public Mesh? DistantMesh { get; set; }

    /// <summary>Kept for the scenes that set it; shadows are not drawn.</summary>
    public bool CastShadows { get; set; } = true;

    /// <summary>Hidden without disabling the component (no hooks run on change).</summary>
    public bool Visible { get; set; } = true;

    int IRegistered.RegistryIndex { get; set; } = -1;

    /// <summary>Set by the drawing side once it has reported a missing material.</summary>
    internal bool MissingMaterialReported { get; set; }

    /// <summary>The skinned renderer that draws this part with its character, or null when it draws on its own.</summary>
    public SkinnedRenderer? DrawnBy { get; internal set; }

    protected internal override void OnActivate() => RenderWorld.Of(Engine).Renderers.Add(this);
    protected internal override void OnDeactivate() => RenderWorld.Of(Engine).Renderers.Remove(this);

    protected internal override void OnCopied()
    {
        ((IRegistered)this).RegistryIndex = -1;
        DrawnBy = null;
    }
}
