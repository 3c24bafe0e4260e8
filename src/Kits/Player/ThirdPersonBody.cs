using Deadwave.Engine;

namespace Deadwave.Kits;

/// <summary>
/// The body seen in third person: shown while the camera is behind the player, hidden in first person, facing
/// where the player faces. The camera stamps its switch time when it returns to first person.
/// </summary>
public class ThirdPersonBody : Behaviour
{
    public SceneObject? body;
    /// <summary>The first-person gun and arms' camera object, which stops drawing while the body is seen.</summary>
    public SceneObject? firstPersonView;
    public float switchTime = -10f;
    public bool visible;
    /// <summary>The guns the body holds, by slot - 1 (the current weapon's shows).</summary>
    public SceneObject?[] heldGuns = Array.Empty<SceneObject?>();

    WeaponSet? _set;
    int _shownSlot = -1;

    protected override void OnLateFrame()
    {
        if (!visible) return;
        _set ??= SceneObject.GetInChildren<WeaponSet>(true);
        int slot = _set?.currentSlot ?? 0;
        if (slot == _shownSlot) return;
        _shownSlot = slot;
        for (int i = 0; i < heldGuns.Length; i++) heldGuns[i]?.SetActive(i == slot - 1);
    }

    public void Show(bool show)
    {
        visible = show;
        body?.SetActive(show);
        // The gun keeps working behind the body: only its camera stops drawing it.
        var cam = firstPersonView?.Get<Camera>();
        if (cam != null) cam.Enabled = !show;
    }

    protected override void OnStart() => Show(false);
}
