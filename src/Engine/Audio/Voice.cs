namespace Deadwave.Engine;

/// <summary>A sounding voice, as the mixer last set it.</summary>
public sealed class Voice
{
    internal Voice() { }

    public AudioSource Source { get; internal set; } = null!;
    public AudioClip Clip { get; internal set; } = null!;
    public bool Main { get; internal set; }
    public bool Loop { get; internal set; }
    public float VolumeScale { get; internal set; }

    /// <summary>Seconds into the clip.</summary>
    public float Time { get; internal set; }

    /// <summary>What is heard: listener volume × source volume × scale × distance fade (0 when muted).</summary>
    public float Gain { get { Owner?.MixIfDue(); return _gain; } internal set => _gain = value; }

    /// <summary>-1 left .. 1 right.</summary>
    public float Pan { get { Owner?.MixIfDue(); return _pan; } internal set => _pan = value; }

    float _gain, _pan;
    internal float GainAsMixed => _gain;
    internal float PanAsMixed => _pan;
    internal AudioSystem? Owner;
    internal int Handle = -1;
}
