/*
 * Runs two copies of the sandbox scene in one window and times their frames alternately, so a
 * drift in the machine's speed falls on both alike. Each Side owns an engine, its lamps and the
 * GameFrame that runs and times one frame. Run opens the window before it builds the sides, warms
 * both up, then takes the median of each side per round and reports the median of the rounds'
 * ratios. The window is closed in the finally block.
 */
using System.Numerics;
using Deadwave.Content;
using Deadwave.Engine;
using Deadwave.Engine.Raylib;
using R = Raylib_cs.Raylib;
using RL = Raylib_cs;

namespace Deadwave.Bench;

/// <summary>
/// What more point lights cost: the sandbox's whole frame with 16 lamps over the arena against the same with
/// 4, frames taking turns in one window. With 16 every surface near the lamps is lit by up to 16 of them.
/// Needs a display. Arguments: [frames per round, default 40] [rounds, default 8] [aa=auto|on|off].
/// </summary>
public static class LightBench
{
    /// <summary>
    /// Frames dropped for both sides at the start of each round: with the default 40, a side runs
    /// 43 frames a round and 40 are counted.
    /// </summary>
    const int Settle = 3;

    public static void Run(string[] args)
    {
        int frames = DrawBench.ArgOr(args, 0, 40);
        int rounds = DrawBench.ArgOr(args, 1, 8);
        if (!WindowHost.DisplayAvailable())
        {
            Console.WriteLine("lights: " + WindowHost.NoDisplayMessage(GameContent.ProgramName));
            return;
        }
        R.SetTraceLogLevel(RL.TraceLogLevel.Warning);
        bool msaa = GraphicsInfo.OpenWindow(DrawBench.Width, DrawBench.Height, "Deadwave light bench", DrawBench.AaArg(args), 0, out var renderer);
        try
        {
            var sides = new[] { new Side(4), new Side(16) };
            // Ninety untimed frames each, so that one-off work such as JIT compilation stays out
            // of the figures.
            foreach (var s in sides) for (int i = 0; i < 90; i++) s.Frame.Run();
            var ratios = new List<double>();
            for (int round = 0; round < rounds; round++)
            {
                // Round holds one round's totals, for the ratio below; Times goes on gathering
                // over all rounds for the printed split.
                foreach (var s in sides) s.Round.Clear();
                for (int i = 0; i < frames + Settle; i++)
                    foreach (var s in sides)
                    {
                        var t = s.Frame.Run();
                        if (i < Settle) continue;
                        s.Round.Add(t.Total);
                        s.Times.Add(t);
                    }
                // The sides stand in the order 4, 16, so a ratio of 1.20 means the sixteen lamps
                // took a fifth longer.
                ratios.Add(Stats.Median(sides[1].Round) / Stats.Median(sides[0].Round));
            }
            Console.WriteLine($"lights: sandbox at {DrawBench.Width}x{DrawBench.Height}, {renderer ?? "unknown renderer"}, anti-aliasing {(msaa ? "on (4x)" : "off")}, {rounds} rounds of {frames} frames per side, taking turns");
            foreach (var s in sides) s.Times.Print($"{s.Lamps} lamps:", includesUpdate: true, bench: "lights: ");
            // Sorted so that the first and last entries are the ends of the spread.
            ratios.Sort();
            Console.WriteLine($"lights: 16 / 4 lamps whole-frame ratio median of rounds {Stats.Median(ratios):0.00} (spread {ratios[0]:0.00}-{ratios[^1]:0.00})");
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

        public Side(int lamps)
        {
            Lamps = lamps;
            _engine = new GameEngine(new EngineSettings { EchoLog = false, Headless = false, Seed = 1 });
            GameContent.Register(_engine);
            _engine.Scenes.LoadImmediately(SandboxScene.Name);
            var scene = _engine.Scenes.Active;
            // Lamps over the arena in front of the player, overlapping, so most surfaces in view take several.
            for (int i = 0; i < lamps; i++)
            {
                var lamp = scene.Create("Lamp" + i);
                // Four to a row, 8 apart in x and 6 in z: lamp 5 stands at x −4, z 0. Four lamps
                // fill only the row at z −6, sixteen reach z 12.
                lamp.Transform.Position = new Vector3(-12f + (i % 4) * 8f, 2.5f, -6f + (i / 4) * 6f);
                lamp.Add<Light>(l => { l.Kind = LightKind.Point; l.Range = 9f; l.Intensity = 0.8f; l.Color = new Color(1f, 0.85f, 0.6f); });
            }
            Frame = new DrawBench.GameFrame(_engine);
        }

        public int Lamps { get; }
        public DrawBench.GameFrame Frame { get; }
        public DrawBench.Split Times { get; } = new();
        public List<double> Round { get; } = new();

        public void Dispose()
        {
            Frame.Dispose();
            _engine.Dispose();
        }
    }
}
