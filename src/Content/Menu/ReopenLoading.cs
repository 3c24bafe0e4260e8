using Deadwave.Engine;
using Deadwave.Game;
using Deadwave.Kits;

namespace Deadwave.Content;

/// <summary>Each opening of the ranking shows its loading cover again.</summary>
public sealed class ReopenLoading : Behaviour
{
    public SceneObject? cover;

    protected override void OnActivate() => cover?.SetActive(true);
}
