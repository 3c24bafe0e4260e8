namespace Deadwave.Bench;

// Placeholder until this benchmark lands.
public static class PhysicsBench
{
    public static void Run(string[] args) => Console.WriteLine("physics benchmark: not written yet");
}
