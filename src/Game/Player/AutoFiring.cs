using Deadwave.Engine;
using Deadwave.Kits;

namespace Deadwave.Game;

/// <summary>
/// Casts a ray along the view every frame and decides whether an enemy is under the crosshair. With the
/// auto-fire setting on, that decision holds the player's fire.
/// </summary>
public class AutoFiring : Behaviour
{
    public static AutoFiring? Instance { get => EngineRegistry.Get<AutoFiring>(); set => EngineRegistry.Set(value); }

    public SceneObject? _mainCamera;
    public string TagToCompare = "Enemy";
    public bool _autofire;
    public bool _detected;
    public bool AutoFire;
    public Toggle? AFToggle;

    protected override void OnStart()
    {
        Instance = this;
        bool stored = GameControlData.AutoFireSetting;
        if (AFToggle != null && stored) AFToggle.IsOn = true;
        _autofire = stored;
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>The in-game toggle: takes its state and stores it.</summary>
    public void AutoFireToggle()
    {
        if (AFToggle == null) return;
        _autofire = AFToggle.IsOn;
        GameControlData.AutoFireSetting = _autofire;
    }

    protected override void OnFrame()
    {
        // Switched off, auto-fire lets go of the trigger at once: a kept decision would fire on by itself.
        if (!_autofire) AutoFire = false;
        if (_mainCamera == null) return;
        var t = _mainCamera.Transform;
        // The player's own capsule is not a target; everything else the default layers hold is.
        if (!Engine.Physics.Raycast(t.Position, t.Forward, out var hit, float.PositiveInfinity, Layers.DefaultRaycast & ~(1 << Layers.Player)))
            return;
        Decide(hit.SceneObject.Tag);
    }

    /// <summary>Applies one decision: a collider of the enemy tag or "Head" is an enemy.</summary>
    public void Decide(string tag)
    {
        bool enemy = tag == TagToCompare || tag == "Head";
        if (_autofire) AutoFire = enemy;
        else _detected = enemy;
    }
}
