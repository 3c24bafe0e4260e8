namespace Deadwave.Bench;

/// <summary>Benchmarks: `dotnet run -c Release --project bench/Deadwave.Bench -- NAME` (or "all" for the headless ones).</summary>
public static class Program
{
    static readonly (string Name, string What, Action<string[]> Run)[] s_benches =
    {
        ("frame", "10,000 behaviours with frame hooks and 1,000 routines; 40 vs 120 walking characters drawn (needs a display)", FrameBench.Run),
        ("physics", "engine ray casts vs bare Jitter2, a 200-body step", PhysicsBench.Run),
        ("navigation", "a 100 m path on a 200 x 200 m baked level", NavigationBench.Run),
        ("draw", "the sandbox's whole game frame at 1280x720 vs a lean Raylib loop drawing the same meshes (needs a display)", DrawBench.Run),
        ("startup", "launch to the first menu frame (needs a display)", StartupBench.Run),
    };

    public static int Main(string[] args)
    {
        string name = args.Length > 0 ? args[0] : "all";
        var rest = args.Skip(1).ToArray();
        bool any = false;
        foreach (var b in s_benches)
        {
            if (name != b.Name && !(name == "all" && b.Name is not ("draw" or "startup"))) continue;
            any = true;
            Console.WriteLine($"== {b.Name}: {b.What}");
            b.Run(rest);
        }
        if (!any)
        {
            Console.Error.WriteLine($"unknown benchmark \"{name}\"; choose one of: all, {string.Join(", ", s_benches.Select(b => b.Name))}");
            return 2;
        }
        return 0;
    }
}
