using System.Numerics;

namespace Deadwave.Engine;

/// <summary>How a layout group places its children.</summary>
public enum LayoutKind { Vertical, Horizontal, Grid }

/// <summary>
/// Places the children of its object one after another (top to bottom, left to right, or in grid rows),
/// ignoring their anchors; a child's size is its <see cref="UiRect.SizeDelta"/>, or the cell size in a grid.
/// Inactive children take no room. Under a scroll area the content grows to hold them all.
/// </summary>
public sealed class LayoutGroup : Component
{
    public LayoutKind Kind { get; set; } = LayoutKind.Vertical;

    /// <summary>Canvas units between children.</summary>
    public Vector2 Spacing { get; set; } = new(8f, 8f);

    /// <summary>Canvas units inside the edges: left, top, right, bottom.</summary>
    public Vector4 Padding { get; set; } = new(8f, 8f, 8f, 8f);

    /// <summary>Grid cell size in canvas units.</summary>
    public Vector2 CellSize { get; set; } = new(100f, 100f);

    /// <summary>Grid columns; 0 fits as many as the width holds.</summary>
    public int Columns { get; set; }

    /// <summary>Vertical and horizontal lists stretch children across the group.</summary>
    public bool StretchAcross { get; set; } = true;

    /// <summary>The room the children need, in canvas units, after the last layout.</summary>
    public Vector2 PreferredSize { get; internal set; }

    internal int ColumnsFor(float widthUnits)
    {
        if (Columns > 0) return Columns;
        float inner = widthUnits - Padding.X - Padding.Z;
        return Math.Max(1, (int)((inner + Spacing.X) / (CellSize.X + Spacing.X)));
    }
}
