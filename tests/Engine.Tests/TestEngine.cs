using Deadwave.Engine;

namespace Deadwave.Engine.Tests;

/// <summary>A fresh engine for one test, with log capture and hooks that throw.</summary>
public static class TestEngine
{
    public static GameEngine Create(bool throwOnHookError = true, int seed = 1)
    {
        var e = new GameEngine(new EngineSettings { EchoLog = false, ThrowOnHookError = throwOnHookError, Seed = seed });
        e.Log.Capture();
        Layers.Register(e.Physics.Layers);
        DefaultBindings.Install(e);
        return e;
    }
}
