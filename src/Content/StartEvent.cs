using Deadwave.Engine;
using Deadwave.Game;
using Deadwave.Kits;

namespace Deadwave.Content;

/// <summary>Runs a scene's own start-up event once, before the first frame.</summary>
public sealed class StartEvent : Behaviour
{
    public Action? OnStarted;

    protected override void OnStart() => OnStarted?.Invoke();
}
