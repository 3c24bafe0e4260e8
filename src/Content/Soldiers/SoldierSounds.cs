using Deadwave.Engine;
using Deadwave.Game;
using Deadwave.Kits;

namespace Deadwave.Content;

/// <summary>The soldiers' own sounds: a flatter, farther rifle report than the player's guns, with a slap of echo.</summary>
public static class SoldierSounds
{
    static AudioClip? s_shot;

    public static AudioClip Shot => s_shot ??= Make();

    static AudioClip Make()
    {
        var s = new Synth(0.6f, 31);
        s.NoiseBurst(0f, 0.3f, 2600f, 1f, t => Synth.AttackDecay(t, 0.004f, 14f));
        s.Tone(0f, 0.18f, 240f, 90f, 0.7f, t => Synth.Decay(t, 9f), Wave.Square);
        // The echo off the yard's walls, a fifth of a second later and duller.
        s.NoiseBurst(0.19f, 0.35f, 1100f, 0.35f, t => Synth.AttackDecay(t, 0.01f, 8f));
        return s.Build("SoldierShot", 0.8f);
    }
}
