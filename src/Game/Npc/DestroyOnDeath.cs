using Deadwave.Engine;
using Deadwave.Kits;

namespace Deadwave.Game;

/// <summary>Removes its object as soon as the game is frozen (paused or on a result screen).</summary>
public class DestroyOnDeath : Behaviour
{
    protected override void OnFrame()
    {
        if (Time.Scale == 0f) SceneObject.Destroy(SceneObject);
    }
}
