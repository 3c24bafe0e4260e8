namespace Deadwave.App;

/// <summary>
/// The process's entry point. Before anything else is hashed it fixes the runtime's hash seed, so that runs with the
/// same seed repeat; then it runs <see cref="Program.Main"/>. Tests call <see cref="Program.Main"/> inside their own
/// process, where other engines are alive: changing it there would lose what their tables already hold.
/// </summary>
public static class EntryPoint
{
    public static int Main(string[] args)
    {
        Program.s_hashesVary = !Deadwave.Engine.StableHashing.Fix();
        Program.s_rehearse = true;
        using var signals = new SignalQuit();
        Program.s_signals = signals;
        return Program.Main(args);
    }
}
