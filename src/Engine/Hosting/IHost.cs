namespace Deadwave.Engine;

/// <summary>Runs the frame loop until the run ends; a window host draws, the headless host does not.</summary>
public interface IHost
{
    /// <summary>Runs to the end; returns the process exit code.</summary>
    int Run(GameEngine engine, Options options);
}
