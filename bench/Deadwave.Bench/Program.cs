/*
 * Selects benchmarks from a table by the first argument and runs them one after another in table
 * order, handing each the remaining arguments. With no argument the name is "all", which leaves
 * out a fixed list of entries. The exit code is 2 when nothing matched, and otherwise whatever the
 * benchmarks left in Environment.ExitCode.
 */
namespace Deadwave.Bench;

/// <summary>Benchmarks: `dotnet run -c Release --project bench/Deadwave.Bench -- NAME` (or "all" for the headless ones).</summary>
public static class Program
{
    /// <summary>
    /// Name is what the command line must match exactly, case included, and What is only printed. A
    /// new entry joins "all" unless its name is also added to the exclusion list in Main.
    /// </summary>
    static readonly (string Name, string What, Action<string[]> Run)[] s_benches =
    {
        ("frame", "10,000 behaviours with frame hooks and 1,000 routines; 40 vs 120 walking characters drawn (needs a display)", FrameBench.Run),
        ("physics", "engine ray casts vs bare Jitter2, a 200-body step", PhysicsBench.Run),
        ("navigation", "a 100 m path on a 200 x 200 m baked level", NavigationBench.Run),
        ("horde", "10, 40 and 100 zombies chasing the player in chapter 0: frame time and allocation", HordeBench.Run),
        ("player", "the test chapter with the player firing at 20 targets; hitscan vs a bare ray cast", PlayerBench.Run),
        ("blast", "ten barrels chained in a crowd of 40 zombies: frame time and allocation", BlastBench.Run),
        ("squad", "20 soldiers deciding, taking cover and firing at the player: frame cost and allocation", SquadBench.Run),
        ("draw", "the sandbox's whole game frame at 1280x720 vs a minimal Raylib loop drawing the same picture with its own shaders, meshes and order (needs a display)", DrawBench.Run),
        ("startup", "launch to the first menu frame (needs a display)", StartupBench.Run),
        ("lights", "the sandbox's whole frame with 16 point lamps vs 4 (needs a display)", LightBench.Run),
        ("first", "the sandbox's first five seconds after its load: the frames over twice their median, with their parts and compiling", FirstFramesBench.Run),
        ("difficulty", "the human-skill bot over seeds and difficulty presets: win rates, time to win, health left, deaths", DifficultyBench.Run),
        ("fuzz", "console scripts and store files from random seeds for seconds=N (300)", FuzzBench.Run),
        ("soak", "a headless --autoplay run for minutes=N (30): memory, error lines, progress", SoakBench.Run),
        ("sniper", "a slow-motion shot with its cameras and blur vs the same view without (needs a display)", SniperBench.Run),
    };

    public static int Main(string[] args)
    {
        string name = args.Length > 0 ? args[0] : "all";
        // Skipping past the end of an empty array gives an empty one, so a benchmark receives an
        // array even when no arguments were given.
        var rest = args.Skip(1).ToArray();
        bool any = false;
        foreach (var b in s_benches)
        {
            // An entry runs when it is named, or under "all" when it is not excluded: "draw" runs
            // draw alone, while "all" passes over it.
            if (name != b.Name && !(name == "all" && b.Name is not ("draw" or "startup" or "sniper" or "lights" or "difficulty" or "fuzz" or "soak"))) continue;
            any = true;
            Console.WriteLine($"== {b.Name}: {b.What}");
            b.Run(rest);
        }
        // Reached without a match only for an unknown name; the usage line is built from the
        // table, so it follows changes there.
        if (!any)
        {
            Console.Error.WriteLine($"unknown benchmark \"{name}\"; choose one of: all, {string.Join(", ", s_benches.Select(b => b.Name))}");
            return 2;
        }
        // A benchmark that finds its comparison void (draw: the two pictures differ) sets the exit code.
        return Environment.ExitCode;
    }
}
