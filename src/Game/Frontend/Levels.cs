using Deadwave.Engine;
using Deadwave.Kits;

namespace Deadwave.Game;

/// <summary>
/// A gameplay scene's level groups: one root object per level of the chapter; the selected one is shown. Its
/// slider sets how far weapon <see cref="gunNum"/> (the scoped rifle) zooms when aimed.
/// </summary>
public class Levels : Behaviour
{
    public static Levels? instance { get => EngineRegistry.Get<Levels>(); set => EngineRegistry.Set(value); }
    public SceneObject[] LevelGroups = Array.Empty<SceneObject>();
    public int gunNum;
    public WeaponSet? weaponSet;
    public Slider? slider;

    /// <summary>The slider's value times this is the zoomed field of view in degrees.</summary>
    public const float ZoomFovPerUnit = 30f;

    protected override void OnCreate() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected override void OnFrame()
    {
        // Out of sight, the slider follows the rifle's zoom (the field-of-view setting moves it too), so it opens
        // where the zoom is.
        if (slider == null || slider.SceneObject.ActiveInHierarchy || Zoomed() is not { } w) return;
        float v = w.aimFov / ZoomFovPerUnit;
        if (slider.Value != v) slider.SetValueWithoutNotify(v);
    }

    Weapon? Zoomed() =>
        weaponSet != null && gunNum >= 0 && gunNum < weaponSet.weapons.Length ? weaponSet.weapons[gunNum]?.Get<Weapon>() : null;

    /// <summary>Bound to the slider: the zoomed field of view of weapon <see cref="gunNum"/>, when the player has that weapon.</summary>
    public void ZoomController()
    {
        if (slider == null || Zoomed() is not { } w) return;
        w.aimFov = slider.Value * ZoomFovPerUnit;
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
