using Deadwave.Engine;

namespace Deadwave.Game;

/// <summary>On the player: moves it to the start point of the selected level when it starts.</summary>
public class PlayerPosition : Behaviour
{
    public Transform[] _position = Array.Empty<Transform>();

    protected override void OnStart()
    {
        int level = GameControlData.LevelSelected;
        if (level < 0 || level >= _position.Length || _position[level] == null)
        {
            Log.Error($"scene requirement: PlayerPosition on '{SceneObject.Transform.Path}' has no start point for level {level} (it has {_position.Length})");
            return;
        }
        Transform.Position = _position[level].Position;
        Transform.Rotation = _position[level].Rotation;
    }
}
