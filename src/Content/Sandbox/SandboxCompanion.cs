/*
 * Builds one companion character for a scene: a root object that carries the collider, navigation,
 * damage and AI, with the visible body as its child. Build wires these together and hands the AI
 * six voice clips that Call and Laugh synthesise on the spot. The animation graph is made on first
 * use and then shared by later companions, and the AI's state number and attack trigger are what
 * move it between clips.
 */
using System.Numerics;
using Deadwave.Engine;
using Deadwave.Game;
using Deadwave.Kits;

namespace Deadwave.Content;

/// <summary>
/// A friendly survivor in the sandbox who takes orders: "use" (E, the pad's top button) while looking at them
/// says follow, again says stay, each with a spoken call; using them over and over gets a joke.
/// </summary>
public static class SandboxCompanion
{
    public const string Name = "Companion";

    public static SceneObject Build(Scene scene, Vector3 at)
    {
        // Each call creates another registry object along with the companion, so a second call in
        // one scene gives that scene two.
        scene.Create(NpcRegistry.ObjectName).Add<NpcRegistry>();
        var root = scene.Create(Name);
        root.Layer = Layers.Npc;
        root.Transform.Position = at;
        var body = Characters.Survivor("Body");
        body.Transform.SetParent(root.Transform, keepWorld: false);
        body.Add<Animator>(a => a.Controller = Controller.Value);
        // The capsule spans 0.025 to 1.775 above the root (0.9 plus or minus half of 1.75), so the
        // root's position is the ground under the feet.
        root.Add<CapsuleCollider>(c => { c.Radius = 0.32f; c.Height = 1.75f; c.Center = new Vector3(0f, 0.9f, 0f); });
        root.Add<HitZone>(z => z.damageMultiplier = 1f);
        root.Add<NavAgent>(n => { n.Speed = 4f; n.Acceleration = 20f; n.AngularSpeed = 420f; n.Radius = 0.35f; n.StoppingDistance = 1.2f; });
        // A friend to shoot around, not to lose: stray shots do not put them down.
        root.Add<NpcDamage>(d => { d.hitPoints = 1_000_000f; d.removeDelay = 4f; });
        root.Add<NpcAttack>(a => { a.melee = true; a.range = 1.6f; a.damage = 10f; a.originHeight = 1.3f; });
        root.Add<AI>(ai =>
        {
            ai.factionNum = 1;
            ai.followOnUse = true;
            ai.ignoreFriendlyFire = true;
            ai.standWatch = true;
            ai.runSpeed = 4f;
            ai.walkSpeed = 1.6f;
            ai.pickNextDestDist = 2.5f;
            ai.eyeHeight = 1.6f;
            ai.footSteps = Sounds.Footsteps;
            ai.footStepVol = 0.3f;
            // Step times go with the speeds above: 1.6 × 0.55 is about 0.9 m a step walking, 4 ×
            // 0.34 about 1.4 m running. Change them together or the footsteps drift from the pace.
            ai.walkStepTime = 0.55f;
            ai.runStepTime = 0.34f;
            ai.followFx1 = Call("CompanionFollow1", 0, 5);
            ai.followFx2 = Call("CompanionFollow2", -2, 3);
            ai.stayFx1 = Call("CompanionStay1", 5, 0);
            ai.stayFx2 = Call("CompanionStay2", 3, -2);
            ai.jokeFx = Laugh("CompanionJoke", 0);
            ai.jokeFx2 = Laugh("CompanionJoke2", 3);
        });
        return root;
    }

    // A short two-syllable call in a voice-like buzz: rising for "follow me", falling for "staying here".
    static AudioClip Call(string name, int from, int to)
    {
        // Adding 20 keeps the sum positive before the cast for the lowest note used, -2. The four
        // calls get 132, 130, 123 and 121.
        var s = new Synth(0.55f, (uint)name.Length * 7u + (uint)(from + 20));
        float a = Synth.NoteHz(from - 21), b = Synth.NoteHz(to - 21);
        s.Tone(0f, 0.22f, a, a * 1.03f, 0.6f, Synth.Hann, Wave.Saw);
        s.Tone(0f, 0.22f, a * 3f, a * 3.1f, 0.15f, Synth.Hann);
        // The second syllable starts 0.04 s after the first ends and finishes at 0.54 s, just
        // inside the 0.55 s clip.
        s.Tone(0.26f, 0.28f, b * 0.98f, b, 0.6f, Synth.Hann, Wave.Saw);
        s.Tone(0.26f, 0.28f, b * 3f, b * 2.9f, 0.15f, Synth.Hann);
        return s.Build(name, 0.6f);
    }

    // A run of short falling "ha"s.
    static AudioClip Laugh(string name, int pitch)
    {
        var s = new Synth(1.3f, 97u + (uint)pitch);
        for (int i = 0; i < 6; i++)
        {
            // Each "ha" starts one note below the last, from -14 down to -19 at pitch 0, and also
            // slides down 5% within itself.
            float f = Synth.NoteHz(pitch - 14 - i);
            s.Tone(i * 0.19f, 0.15f, f * 1.05f, f, 0.6f, Synth.Hann, Wave.Saw);
            s.NoiseBurst(i * 0.19f, 0.05f, 2500f, 0.2f, Synth.Hann);
        }
        return s.Build(name, 0.6f);
    }

    static readonly Lazy<AnimatorController> Controller = new(() =>
    {
        var c = new AnimatorController("Companion");
        c.AddInt(AI.AnimStateParam).AddTrigger(AI.AttackTrigger);
        c.AddState("Idle", HumanoidClips.BuildIdle());
        c.AddState("Walk", HumanoidClips.BuildWalk());
        c.AddState("Run", HumanoidClips.BuildRun());
        c.AddState("Attack", HumanoidClips.BuildAttack(), loop: false);
        c.Base.DefaultState = "Idle";
        // The numbers are compared with the AI's state parameter, so they must match what it sets.
        // The loops below link each clip to the other two, six transitions in all.
        var moving = new[] { ("Idle", 0), ("Walk", 1), ("Run", 2) };
        foreach (var (from, _) in moving)
            foreach (var (to, state) in moving)
                if (from != to) c.AddTransition(from, to, 0.2f, null, AnimatorCondition.IntEquals(AI.AnimStateParam, state));
        c.AddAnyStateTransition("Attack", 0.08f, AnimatorCondition.Trigger(AI.AttackTrigger));
        // Attack does not loop and leaves for Idle without a condition; if the state number still
        // says Walk or Run, Idle then passes on to that clip.
        c.AddTransition("Attack", "Idle", 0.2f, 1f);
        return c.Build();
    });
}
