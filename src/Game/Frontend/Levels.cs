using Deadwave.Engine;

namespace Deadwave.Game;

/// <summary>A gameplay scene's level groups: one root object per level of the chapter; the selected one is shown.</summary>
public class Levels : Behaviour
{
    public static Levels? instance { get => EngineRegistry.Get<Levels>(); set => EngineRegistry.Set(value); }
    public SceneObject[] LevelGroups = Array.Empty<SceneObject>();
    public int gunNum;
    public Slider? slider;

    protected override void OnCreate() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>Shows the selected level's group.</summary>
    public void Active()
    {
        int level = GameControlData.LevelSelected;
        if (level < 0 || level >= LevelGroups.Length || LevelGroups[level] == null)
        {
            Log.Error($"scene requirement: Levels on '{SceneObject.Transform.Path}' has no group for level {level} (it has {LevelGroups.Length})");
            return;
        }
        LevelGroups[level].SetActive(true);
    }
}
