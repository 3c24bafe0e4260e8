namespace Deadwave.Engine;

/// <summary>A named clip of a <see cref="ClipPlayer"/>: a pose stretched to <see cref="Length"/> seconds.</summary>
public sealed class Clip
{
    internal Clip(string name, Pose? pose, float length, WrapMode wrap)
    {
        Name = name;
        Pose = pose;
        Length = length;
        Wrap = wrap;
    }

    public string Name { get; }
    public Pose? Pose { get; }
    public float Length { get; }
    public WrapMode Wrap { get; }

    public override string ToString() => $"Clip \"{Name}\" ({Length} s, {Wrap})";
}
