namespace Deadwave.Bench;

// Placeholder until this benchmark lands.
public static class NavigationBench
{
    public static void Run(string[] args) => Console.WriteLine("navigation benchmark: not written yet");
}
