using System.Numerics;
using Deadwave.Content;
using Deadwave.Engine;
using Deadwave.Engine.Raylib;
using R = Raylib_cs.Raylib;
using RL = Raylib_cs;

namespace Deadwave.Bench;

/// <summary>
/// The sandbox level with its walkers, drawn as the window host draws a frame (update, scene, widgets, overlay),
/// with 40 walkers against 120, side by side in one window: the sides take turns frame by frame over several
/// rounds, and the ratio is the median of the rounds' ratios of medians. The 40 are also drawn part by part, as characters were drawn before
/// they became one draw each. The view is from a corner of the arena, so nearly every walker is in it.
/// </summary>
public static class CrowdBench
{
    const int Frames = 40, Settle = 3;

    public static void Run(string[] args)
    {
        int rounds = DrawBench.ArgOr(args, 1, 8);
        if (!WindowHost.DisplayAvailable())
        {
            Console.WriteLine("frame: crowd level skipped: " + WindowHost.NoDisplayMessage(GameContent.ProgramName));
            return;
        }
        var aa = DrawBench.AaArg(args);
        R.SetTraceLogLevel(RL.TraceLogLevel.Warning);
        bool msaa = GraphicsInfo.OpenWindow(DrawBench.Width, DrawBench.Height, "Deadwave crowd bench", aa, 0, out var renderer);
        try
        {
            var sides = new[] { new Side(40, skinned: true), new Side(120, skinned: true), new Side(40, skinned: false) };
            foreach (var s in sides) s.Warm();
            // The sides take turns frame by frame, so all of them meet the same load on a busy machine.
            for (int round = 0; round < rounds; round++)
            {
                foreach (var s in sides) s.BeginRound();
                for (int i = 0; i < Frames + Settle; i++)
                    foreach (var s in sides) s.Frame(counted: i >= Settle);
                foreach (var s in sides) s.EndRound();
            }
            Console.WriteLine($"frame: crowd level at {DrawBench.Width}x{DrawBench.Height}, {renderer ?? "unknown renderer"}, anti-aliasing {(msaa ? "on (4x)" : "off")}, {rounds} rounds of {Frames} frames per side, taking turns");
            foreach (var s in sides) s.Print();
            var ratios = sides[1].Medians.Zip(sides[0].Medians, (a, b) => a / b).OrderBy(r => r).ToList();
            Console.WriteLine($"frame: 120 / 40 characters whole-frame ratio median of rounds {Stats.Median(ratios):0.00} (spread {ratios[0]:0.00}-{ratios[^1]:0.00}; goal at most 1.30)");
            Console.WriteLine($"frame: the 40 walkers and the player's arms take {sides[0].CharacterDraws:0} draw calls (goal at most 50) of the frame's {sides[0].DrawCalls:0}; part by part they took {sides[2].DrawCalls - (sides[0].DrawCalls - sides[0].CharacterDraws):0}");
            foreach (var s in sides) s.Dispose();
        }
        finally
        {
            R.CloseWindow();
        }
    }

    sealed class Side : IDisposable
    {
        readonly GameEngine _engine;
        readonly DrawBench.GameFrame _frame;
        readonly DrawBench.Split _times = new();
        readonly int _walkers;
        readonly bool _skinned;
        long _draws, _characterDraws, _farDraws, _distantDraws;
        int _frames;

        public Side(int walkers, bool skinned)
        {
            _walkers = walkers;
            _skinned = skinned;
            _engine = new GameEngine(new EngineSettings { EchoLog = false, Headless = false, Seed = 1 });
            GameContent.Register(_engine);
            _engine.Scenes.Register("Crowd", s => SandboxScene.Build(s, walkers));
            _engine.Scenes.LoadImmediately("Crowd");
            var player = _engine.Scenes.FindByPath("Player") ?? throw new InvalidOperationException("the sandbox has no Player");
            player.Transform.Position = new Vector3(-19f, 1f, -19f);
            player.Transform.EulerAngles = new Vector3(0, 45f, 0);
            if (!skinned)
                foreach (var sr in _engine.Scenes.FindComponents<SkinnedRenderer>()) sr.Enabled = false;
            _frame = new DrawBench.GameFrame(_engine);
        }

        public List<double> Medians { get; } = new();
        public double DrawCalls => (double)_draws / Math.Max(1, _frames);
        public double CharacterDraws => (double)_characterDraws / Math.Max(1, _frames);
        public double FarDraws => (double)_farDraws / Math.Max(1, _frames);
        public double DistantDraws => (double)_distantDraws / Math.Max(1, _frames);

        public void Warm()
        {
            for (int i = 0; i < 90; i++) _frame.Run();
        }

        readonly List<double> _round = new();

        public void BeginRound() => _round.Clear();

        public void Frame(bool counted)
        {
            var t = _frame.Run();
            if (!counted) return;
            _round.Add(t.Total);
            _times.Add(t);
            _draws += _frame.Scene.DrawCalls;
            _characterDraws += _frame.Scene.SkinDraws;
            _farDraws += _frame.Scene.FarSkinDraws;
            _distantDraws += _frame.Scene.DistantSkinDraws;
            _frames++;
        }

        public void EndRound() => Medians.Add(Stats.Median(_round));

        public void Print()
        {
            _times.Print($"{_walkers} characters {(_skinned ? "in one draw each" : "part by part")}, {DrawCalls:0} draw calls{(_skinned ? $" ({FarDraws:0} characters far, {DistantDraws:0} distant)" : "")}:", includesUpdate: true, bench: "frame: ");
        }

        public void Dispose()
        {
            _frame.Dispose();
            _engine.Dispose();
        }
    }
}
