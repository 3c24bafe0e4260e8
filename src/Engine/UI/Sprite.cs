namespace Deadwave.Engine;

/// <summary>A named region of a texture, made in code.</summary>
public sealed class Sprite
{
    public Sprite(string name, Texture? texture, Rect? region = null)
    {
        Name = name;
        Texture = texture;
        Region = region ?? (texture != null ? new Rect(0, 0, texture.Width, texture.Height) : default);
    }

    public string Name { get; }

    /// <summary>Null when the picture was never made: the image then draws its flat colour.</summary>
    public Texture? Texture { get; }

    /// <summary>The part of the texture in texture pixels, top-left origin.</summary>
    public Rect Region { get; }

    public float AspectRatio => Region.Height > 0 ? Region.Width / Region.Height : 1f;

    public override string ToString() => $"Sprite '{Name}'";
}
