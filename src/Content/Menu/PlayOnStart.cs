using Deadwave.Engine;
using Deadwave.Game;
using Deadwave.Kits;

namespace Deadwave.Content;

/// <summary>Starts a source on the first frame rather than when the scene is built.</summary>
public sealed class PlayOnStart : Behaviour
{
    public AudioSource? source;

    protected override void OnStart() => source?.Play();
}
