/*
 * Synthesizes the explosion and pickup sounds in code, with no audio files. A clip is made the
 * first time its property is read, then kept in a static field, so later reads share it. One lock
 * guards these fields, which makes a second thread wait for the first build instead of repeating
 * it. MakeBlast and Chime layer the sounds, while the gun pickup's is put together in its own
 * getter.
 */
using Deadwave.Engine;

namespace Deadwave.Content;

/// <summary>The world objects' sounds: three blasts that differ in weight, and the pickups' chimes.</summary>
public static class WorldSounds
{
    static AudioClip[]? s_blasts;
    static readonly object s_lock = new();

    /// <summary>Three explosion sounds, heavy to sharp, to be picked among.</summary>
    public static IReadOnlyList<AudioClip> Explosions
    {
        get
        {
            lock (s_lock)
            {
                // The first read builds all three. The cached array itself is handed out, so code
                // that reorders its clips must take ExplosionList's copy instead.
                return s_blasts ??= new[]
                {
                    MakeBlast("Explosion1", 2.0f, 700f, 55f, 3.2f, 101),
                    MakeBlast("Explosion2", 1.6f, 1100f, 70f, 4f, 102),
                    MakeBlast("Explosion3", 1.3f, 1600f, 85f, 5f, 103),
                };
            }
        }
    }

    /// <summary>A fresh copy of the explosion list: a blast reorders its own list as it plays.</summary>
    public static AudioClip[] ExplosionList() => Explosions.ToArray();

    /// <summary>
    /// Layers four sounds over len seconds. For Explosion1 (len 2, thump 55) the thump slides from
    /// 88 to 24.75 Hz during the first second, and the rumble starts at 0.3 s and lasts 1.7 s,
    /// ending with the clip.
    /// </summary>
    static AudioClip MakeBlast(string name, float len, float cutoff, float thump, float decay, uint seed)
    {
        var s = new Synth(len, seed);
        s.NoiseBurst(0f, len, cutoff, 1f, t => Synth.AttackDecay(t, 0.004f, decay));
        s.NoiseBurst(0f, 0.18f, 7000f, 0.7f, t => Synth.Decay(t, 9f)); // crack
        s.Tone(0f, len * 0.5f, thump * 1.6f, thump * 0.45f, 1f, t => Synth.Decay(t, 4f)); // thump
        s.NoiseBurst(len * 0.15f, len * 0.85f, 300f, 0.45f, t => Synth.Hann(t) * Synth.Decay(t, 2.5f)); // rumble
        return s.Build(name, 1f);
    }

    static AudioClip? s_health, s_grenade, s_gun;

    public static AudioClip HealthPickup { get { lock (s_lock) return s_health ??= Chime("PickupHealth", 3, 10, 15); } }
    public static AudioClip GrenadePickup { get { lock (s_lock) return s_grenade ??= Chime("PickupGrenade", -2, 5, 5); } }
    public static AudioClip GunPickup
    {
        get
        {
            lock (s_lock)
            {
                // The field is set only after Build returns, so a build that throws leaves it null
                // and the next read tries again.
                if (s_gun != null) return s_gun;
                var s = new Synth(0.45f, 111);
                s.NoiseBurst(0f, 0.05f, 4500f, 1f, t => Synth.Decay(t, 10f));
                s.Tone(0f, 0.05f, 1600f, 1100f, 0.5f, t => Synth.Decay(t, 10f), Wave.Square);
                s.NoiseBurst(0.18f, 0.06f, 5500f, 1f, t => Synth.Decay(t, 9f));
                s.Tone(0.2f, 0.25f, Synth.NoteHz(7), Synth.NoteHz(7), 0.5f, t => Synth.Decay(t, 5f), Wave.Triangle);
                return s_gun = s.Build("PickupGun", 0.7f);
            }
        }
    }

    static AudioClip Chime(string name, int a, int b, int c)
    {
        // The notes start 0.1 s apart and overlap slightly: 0 to 0.12, 0.1 to 0.24 and 0.2 to 0.45
        // s, the last ending with the clip.
        var s = new Synth(0.45f, (uint)name.Length * 13u);
        s.Tone(0f, 0.12f, Synth.NoteHz(a), Synth.NoteHz(a), 0.7f, t => Synth.Decay(t, 4f), Wave.Triangle);
        s.Tone(0.1f, 0.14f, Synth.NoteHz(b), Synth.NoteHz(b), 0.7f, t => Synth.Decay(t, 4f), Wave.Triangle);
        s.Tone(0.2f, 0.25f, Synth.NoteHz(c), Synth.NoteHz(c), 0.6f, t => Synth.Decay(t, 5f), Wave.Triangle);
        return s.Build(name, 0.6f);
    }
}
