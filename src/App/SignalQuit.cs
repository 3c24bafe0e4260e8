using System.Runtime.InteropServices;
using Deadwave.Engine;

namespace Deadwave.App;

/// <summary>
/// SIGTERM and SIGINT end the run the way the console's quit does: the frame loop finishes its frame and stops,
/// so the preferences are saved, the log flushed, the sound file's header finished and the summary printed.
/// The exit code says which signal it was (128 + its number). A second signal before the game is done ends
/// the process at once, for a game that is stuck.
/// </summary>
internal sealed class SignalQuit : IDisposable
{
    public const int TerminatedCode = 143, InterruptedCode = 130;

    readonly List<PosixSignalRegistration> _registrations = new();
    GameEngine? _engine;
    int _asked; // the exit code of a signal that arrived, 0 for none
    int _count;

    public SignalQuit()
    {
        // Registration can fail where the platform has no such signals; the run then keeps the default end.
        try
        {
            _registrations.Add(PosixSignalRegistration.Create(PosixSignal.SIGTERM, Handle));
            _registrations.Add(PosixSignalRegistration.Create(PosixSignal.SIGINT, Handle));
        }
        catch (PlatformNotSupportedException) { }
    }

    /// <summary>The engine the quit goes to; a signal that came before it is passed on now.</summary>
    public void Attach(GameEngine engine)
    {
        Volatile.Write(ref _engine, engine);
        int code = Volatile.Read(ref _asked);
        if (code != 0) Ask(engine, code);
    }

    void Handle(PosixSignalContext context)
    {
        if (Interlocked.Increment(ref _count) > 1) return; // the default handling ends the process
        context.Cancel = true;
        int code = context.Signal == PosixSignal.SIGINT ? InterruptedCode : TerminatedCode;
        Volatile.Write(ref _asked, code);
        var engine = Volatile.Read(ref _engine);
        if (engine != null) Ask(engine, code);
    }

    static void Ask(GameEngine engine, int code) =>
        engine.RequestQuit(code, $"{(code == InterruptedCode ? "SIGINT" : "SIGTERM")}: quitting as the console's quit does");

    public void Dispose()
    {
        foreach (var r in _registrations) r.Dispose();
        _registrations.Clear();
    }
}
