namespace Deadwave.Engine;

/// <summary>An image a camera draws into instead of the screen, for use as a material's texture.</summary>
public sealed class RenderTarget
{
    static int s_nextId;

    public RenderTarget(int width, int height, string name = "RenderTarget")
    {
        if (width <= 0 || height <= 0 || width > 8192 || height > 8192)
            throw new ArgumentOutOfRangeException(nameof(width), $"render target \"{name}\" size {width}×{height} must be within 1..8192");
        Width = width;
        Height = height;
        Name = name;
        Id = Interlocked.Increment(ref s_nextId);
    }

    public int Id { get; }
    public string Name { get; }
    public int Width { get; }
    public int Height { get; }

    public override string ToString() => $"RenderTarget '{Name}' {Width}×{Height}";
}
