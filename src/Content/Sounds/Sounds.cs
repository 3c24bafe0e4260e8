/*
 * Makes the game's sound effects and music from code and hands them out as clips. A public member
 * asks Get for a name; on the first request Get runs the recipe, which layers noise and tones into
 * a Synth buffer, and later requests receive the stored clip. Effects and jingles finish in
 * Synth.Build, which evens out the peak, soft-clips and fades the ends, while the two music loops
 * finish in BuildLoop, which leaves the ends alone. Gains inside a recipe therefore set only the
 * balance between layers, and the final level sets the loudness.
 */
using Deadwave.Engine;

namespace Deadwave.Content;

/// <summary>Which kind of gun a shot sound is for.</summary>
public enum GunClass { Pistol, Rifle, Shotgun, Sniper }

/// <summary>
/// The game's sounds, synthesised on first use and kept. Every clip is made from seeded noise and tones,
/// so it is the same on every run and machine.
/// </summary>
public static class Sounds
{
    /// <summary>
    /// Read and written only inside Get, under s_lock. Entries are never removed.
    /// </summary>
    static readonly Dictionary<string, AudioClip> s_cache = new();
    static readonly object s_lock = new();

    /// <summary>
    /// The name is the whole identity of a clip: a second recipe under a used name would never run,
    /// and its caller would get the first clip.
    /// </summary>
    static AudioClip Get(string name, Func<AudioClip> make)
    {
        lock (s_lock)
        {
            if (s_cache.TryGetValue(name, out var c)) return c;
            // The recipe runs while the lock is held, so two threads asking at once cannot make
            // the clip twice, but any other first request waits too. If it throws, nothing is
            // stored and the next call tries again.
            c = make();
            s_cache[name] = c;
            return c;
        }
    }

    public static AudioClip Shot(GunClass gun) => gun switch
    {
        GunClass.Pistol => Get("ShotPistol", () => MakeShot("ShotPistol", 0.35f, 3200f, 140f, 11f, 1)),
        GunClass.Rifle => Get("ShotRifle", () => MakeShot("ShotRifle", 0.45f, 4200f, 110f, 9f, 2)),
        GunClass.Shotgun => Get("ShotShotgun", () => MakeShot("ShotShotgun", 0.75f, 2200f, 70f, 5f, 3)),
        _ => Get("ShotSniper", () => MakeShot("ShotSniper", 1.1f, 5200f, 60f, 4f, 4)),
    };

    /// <summary>
    /// Times scale with len, and decay counts per whole length, not per second. For the rifle, len
    /// 0.45 gives a crack of 0.0675 s, a thump falling from 198 to 110 Hz over 0.225 s, and a tail
    /// from 0.09 s to the end. The noise layers draw in turn on one seeded generator, so reordering
    /// them changes the samples.
    /// </summary>
    static AudioClip MakeShot(string name, float len, float cutoff, float thumpHz, float decay, uint seed)
    {
        var s = new Synth(len, seed);
        s.NoiseBurst(0f, len, cutoff, 1f, t => Synth.AttackDecay(t, 0.01f, decay));
        s.NoiseBurst(0f, len * 0.15f, 9000f, 0.5f, t => Synth.Decay(t, 6f)); // crack
        s.Tone(0f, len * 0.5f, thumpHz * 1.8f, thumpHz, 0.9f, t => Synth.Decay(t, 5f));
        s.NoiseBurst(len * 0.2f, len * 0.8f, 600f, 0.35f, t => Synth.Hann(t) * Synth.Decay(t, 3f)); // tail
        return s.Build(name);
    }

    public static AudioClip KnifeSwish => Get("KnifeSwish", () =>
    {
        var s = new Synth(0.28f, 11);
        // The factor 0.4 + t leans the symmetric Hann curve towards its end: 0.325 at a quarter of
        // the way, 0.575 at three quarters.
        s.NoiseBurst(0f, 0.28f, 1800f, 1f, t => Synth.Hann(t) * (0.4f + t));
        s.NoiseBurst(0.05f, 0.2f, 5000f, 0.4f, Synth.Hann);
        return s.Build("KnifeSwish", 0.7f);
    });

    /// <summary>
    /// These keep the arrays so that repeated reads allocate nothing; the clips inside also live in
    /// s_cache.
    /// </summary>
    static AudioClip[]? s_steps, s_groans, s_attacks;

    /// <summary>Four footsteps on hard ground, to be picked in turn.</summary>
    public static IReadOnlyList<AudioClip> Footsteps => s_steps ??= new[]
    {
        Get("Footstep1", () => MakeStep(1)), Get("Footstep2", () => MakeStep(2)),
        Get("Footstep3", () => MakeStep(3)), Get("Footstep4", () => MakeStep(4)),
    };

    static AudioClip MakeStep(int i)
    {
        // Each step has its own seed, 21 to 24, and its pitch and cutoff rise with i: step 1 has
        // noise cut at 620 Hz and a tone from 98 Hz, step 4 has 980 and 122.
        var s = new Synth(0.18f, 20u + (uint)i);
        s.NoiseBurst(0f, 0.18f, 500f + 120f * i, 1f, t => Synth.AttackDecay(t, 0.03f, 14f));
        s.Tone(0f, 0.08f, 90f + 8f * i, 60f, 0.6f, t => Synth.Decay(t, 8f));
        return s.Build("Footstep" + i, 0.6f);
    }

    /// <summary>Three zombie groans.</summary>
    public static IReadOnlyList<AudioClip> ZombieGroans => s_groans ??= new[]
    {
        Get("ZombieGroan1", () => MakeGroan("ZombieGroan1", 1.4f, 95f, 70f, 31)),
        Get("ZombieGroan2", () => MakeGroan("ZombieGroan2", 1.1f, 120f, 85f, 32)),
        Get("ZombieGroan3", () => MakeGroan("ZombieGroan3", 1.7f, 80f, 105f, 33)),
    };

    static AudioClip MakeGroan(string name, float len, float f0, float f1, uint seed)
    {
        var s = new Synth(len, seed);
        s.Tone(0f, len, f0, f1, 0.8f, Synth.Hann, Wave.Saw);
        // A second voice close to a fifth above the first. The factors straddle 1.5, so the
        // interval drifts during the groan: for 95 to 70 Hz it runs from about 143 to 104 Hz.
        s.Tone(0f, len, f0 * 1.51f, f1 * 1.49f, 0.3f, Synth.Hann, Wave.Saw);
        s.NoiseBurst(0f, len, 900f, 0.5f, Synth.Hann);
        // Slow tremble.
        var b = s.Buffer;
        // Swings the volume between 0.5 and 1 six times a second, once per 3675 samples. It has to
        // follow all the layers to shake them together, and come before Build, which measures the
        // peak.
        for (int i = 0; i < b.Length; i++) b[i] *= 0.75f + 0.25f * MathF.Sin(i * MathF.Tau * 6f / Synth.Rate);
        return s.Build(name, 0.8f);
    }

    /// <summary>Two attack roars.</summary>
    public static IReadOnlyList<AudioClip> ZombieAttacks => s_attacks ??= new[]
    {
        Get("ZombieAttack1", () => MakeAttack("ZombieAttack1", 0.6f, 180f, 41)),
        Get("ZombieAttack2", () => MakeAttack("ZombieAttack2", 0.5f, 220f, 42)),
    };

    static AudioClip MakeAttack(string name, float len, float f, uint seed)
    {
        var s = new Synth(len, seed);
        // The roar drops to 60 percent of its starting pitch, such as 180 to 108 Hz, and is
        // loudest a tenth of the way in.
        s.Tone(0f, len, f, f * 0.6f, 0.8f, t => Synth.AttackDecay(t, 0.1f, 3f), Wave.Square);
        s.NoiseBurst(0f, len, 2500f, 0.8f, t => Synth.AttackDecay(t, 0.05f, 4f));
        return s.Build(name);
    }

    public static AudioClip Explosion => Get("Explosion", () =>
    {
        var s = new Synth(1.8f, 51);
        s.NoiseBurst(0f, 1.8f, 900f, 1f, t => Synth.AttackDecay(t, 0.005f, 4f));
        s.NoiseBurst(0f, 0.2f, 6000f, 0.6f, t => Synth.Decay(t, 8f));
        s.Tone(0f, 0.8f, 70f, 30f, 1f, t => Synth.Decay(t, 4f));
        // Level 1 lets the loudest sample reach full scale before the end fades.
        return s.Build("Explosion", 1f);
    });

    public static AudioClip GrenadePin => Get("GrenadePin", () =>
    {
        var s = new Synth(0.2f, 52);
        s.Tone(0f, 0.2f, 2400f, 2200f, 0.6f, t => Synth.Decay(t, 12f), Wave.Triangle);
        s.NoiseBurst(0f, 0.04f, 7000f, 0.5f, t => Synth.Decay(t, 10f));
        return s.Build("GrenadePin", 0.6f);
    });

    public static AudioClip UiClick => Get("UiClick", () =>
    {
        var s = new Synth(0.07f, 61);
        s.Tone(0f, 0.07f, 1400f, 900f, 1f, t => Synth.Decay(t, 14f), Wave.Triangle);
        return s.Build("UiClick", 0.6f);
    });

    public static AudioClip UiBack => Get("UiBack", () =>
    {
        var s = new Synth(0.09f, 62);
        s.Tone(0f, 0.09f, 700f, 450f, 1f, t => Synth.Decay(t, 10f), Wave.Triangle);
        return s.Build("UiBack", 0.6f);
    });

    public static AudioClip Reload => Get("Reload", () =>
    {
        var s = new Synth(0.5f, 71);
        s.NoiseBurst(0f, 0.06f, 4000f, 1f, t => Synth.Decay(t, 10f));
        s.Tone(0f, 0.05f, 1800f, 1200f, 0.5f, t => Synth.Decay(t, 10f), Wave.Square);
        // The second click starts at 0.32 s and ends by 0.4 s, inside the 0.5 s buffer; Synth
        // drops whatever would run past the end.
        s.NoiseBurst(0.32f, 0.08f, 5000f, 1f, t => Synth.Decay(t, 9f));
        s.Tone(0.32f, 0.06f, 2200f, 1500f, 0.5f, t => Synth.Decay(t, 10f), Wave.Square);
        return s.Build("Reload", 0.7f);
    });

    public static AudioClip EmptyClick => Get("EmptyClick", () =>
    {
        var s = new Synth(0.06f, 72);
        s.NoiseBurst(0f, 0.06f, 6000f, 1f, t => Synth.Decay(t, 16f));
        s.Tone(0f, 0.03f, 3000f, 2500f, 0.4f, t => Synth.Decay(t, 12f), Wave.Square);
        return s.Build("EmptyClick", 0.5f);
    });

    public static AudioClip Pickup => Get("Pickup", () =>
    {
        var s = new Synth(0.3f, 73);
        // Two notes back to back, about 523 Hz and then 784 Hz, a fifth apart.
        s.Tone(0f, 0.1f, Synth.NoteHz(3), Synth.NoteHz(3), 0.7f, t => Synth.Decay(t, 4f), Wave.Triangle);
        s.Tone(0.1f, 0.2f, Synth.NoteHz(10), Synth.NoteHz(10), 0.7f, t => Synth.Decay(t, 5f), Wave.Triangle);
        return s.Build("Pickup", 0.6f);
    });

    public static AudioClip WinJingle => Get("WinJingle", () => Melody("WinJingle", 0.16f, 81, Wave.Square, 0, 4, 7, 12, 7, 12, 16));

    /// <summary>A short rising chime: a revive's grace has begun.</summary>
    public static AudioClip ReviveChime => Get("ReviveChime", () => Melody("ReviveChime", 0.07f, 83, Wave.Triangle, 12, 16, 19, 24));

    public static AudioClip LoseJingle => Get("LoseJingle", () => Melody("LoseJingle", 0.28f, 82, Wave.Saw, 7, 6, 5, 4, -1, -5));

    static AudioClip Melody(string name, float step, uint seed, Wave wave, params int[] notes)
    {
        // The extra 0.6 s is room for the last note to ring; seven notes of 0.16 s make a clip of
        // 1.72 s.
        var s = new Synth(step * notes.Length + 0.6f, seed);
        for (int i = 0; i < notes.Length; i++)
        {
            // NoteHz counts from A at 440 Hz; adding 3 and taking off 12 makes note 0 middle C,
            // about 261.6 Hz. The melodies are thus written in semitones from middle C, negative
            // ones below it.
            float f = Synth.NoteHz(notes[i] + 3 - 12);
            bool last = i == notes.Length - 1;
            // Notes before the last stop at 95 percent of the step, leaving a small gap so that
            // repeated pitches stay separate.
            float len = last ? step + 0.6f : step * 0.95f;
            s.Tone(i * step, len, f, f, 0.6f, t => Synth.AttackDecay(t, 0.05f, last ? 3f : 2f), wave);
            s.Tone(i * step, len, f * 2f, f * 2f, 0.15f, t => Synth.AttackDecay(t, 0.05f, 3f));
        }
        return s.Build(name, 0.7f);
    }

    /// <summary>A calm loop of four bars for the menu.</summary>
    public static AudioClip MenuMusic => Get("MenuMusic", () => MusicLoop("MenuMusic", 84f, 91, new[] { 0, -4, -7, -2 }, false));

    /// <summary>A driving loop of four bars for play.</summary>
    public static AudioClip GameplayMusic => Get("GameplayMusic", () => MusicLoop("GameplayMusic", 118f, 92, new[] { -12, -12, -9, -14 }, true));

    static AudioClip MusicLoop(string name, float bpm, uint seed, int[] roots, bool drums)
    {
        float beat = 60f / bpm;
        // Four bars of four beats. At 118 bpm a beat is about 0.508 s and the loop about 8.14 s.
        float len = beat * 16f;
        var s = new Synth(len, seed);
        for (int bar = 0; bar < 4; bar++)
        {
            // Roots count from middle C, so 0 becomes -9, about 261.6 Hz. The array needs at least
            // four entries, one per bar.
            int root = roots[bar] - 9;
            float t0 = bar * 4 * beat;
            // Pad chord per bar.
            foreach (int iv in new[] { 0, 3, 7 })
            {
                float f = Synth.NoteHz(root + iv);
                // With the intervals 0, 3 and 7 this is a minor triad. The Hann curve is zero at
                // both ends of the bar, so chords change without a click and the pad is silent at
                // the loop's seam.
                s.Tone(t0, 4 * beat, f, f, 0.18f, Synth.Hann, Wave.Triangle);
            }
            // Bass on each beat.
            for (int b = 0; b < 4; b++)
            {
                float f = Synth.NoteHz(root - 12);
                // The note lasts 0.8 of a beat, so the last one ends before the seam. The drums
                // flag also picks the bass wave, a buzzing saw or a soft sine.
                s.Tone(t0 + b * beat, beat * 0.8f, f, f, 0.35f, t => Synth.AttackDecay(t, 0.02f, 4f), drums ? Wave.Saw : Wave.Sine);
                if (drums)
                {
                    s.Tone(t0 + b * beat, 0.15f, 110f, 45f, 0.7f, t => Synth.Decay(t, 6f)); // kick
                    s.NoiseBurst(t0 + (b + 0.5f) * beat, 0.05f, 8000f, 0.25f, t => Synth.Decay(t, 10f)); // hat
                    // Odd b means the second and fourth beats of the bar.
                    if (b % 2 == 1) s.NoiseBurst(t0 + b * beat, 0.15f, 3000f, 0.45f, t => Synth.Decay(t, 7f)); // snare
                }
            }
        }
        return BuildLoop(s, name);
    }

    static AudioClip BuildLoop(Synth s, string name)
    {
        // No end fades on a loop: normalise only, so the seam is the music's own.
        var b = s.Buffer;
        // The tiny starting value keeps the division below from being by zero if the buffer is
        // silent.
        float peak = 1e-6f;
        foreach (var v in b) peak = MathF.Max(peak, MathF.Abs(v));
        // Scales the loudest sample to 0.6 without the soft clipping that Synth.Build applies.
        for (int i = 0; i < b.Length; i++) b[i] = b[i] / peak * 0.6f;
        return new AudioClip(name, Synth.Rate, b);
    }
}
