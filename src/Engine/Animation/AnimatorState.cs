namespace Deadwave.Engine;

/// <summary>A state of a layer: a name, a length in seconds, looping, a speed and an optional pose.</summary>
public sealed class AnimatorState
{
    internal AnimatorState(string name, float length, bool loop, float speed, Pose? pose)
    {
        Name = name;
        Length = length;
        Loop = loop;
        Speed = speed;
        Pose = pose;
    }

    public string Name { get; }
    public float Length { get; }
    public bool Loop { get; }
    public float Speed { get; }
    public Pose? Pose { get; }

    internal int Index;
    internal int[]? PartMap;
    internal AnimatorTransition[] Outgoing = [];
}
