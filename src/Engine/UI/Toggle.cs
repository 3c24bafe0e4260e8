using System.Numerics;

namespace Deadwave.Engine;

/// <summary>An on/off switch. Setting <see cref="IsOn"/> from code raises the event as a click does.</summary>
public sealed class Toggle : Selectable
{
    bool _isOn;
    ToggleGroup? _group;

    public Toggle() => OnValueChanged = new UiEvent<bool>();

    public UiEvent<bool> OnValueChanged { get; private set; }

    /// <summary>Drawn inside the box while on; when set, its enabled flag follows the state instead.</summary>
    public Widget? Checkmark { get; set; }

    public Color CheckColor { get; set; } = new(0.15f, 0.15f, 0.15f);

    public bool IsOn
    {
        get => _isOn;
        set => Set(value, notify: true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    /// <summary>At most one toggle of a group is on.</summary>
    public ToggleGroup? Group
    {
        get => _group;
        set
        {
            if (_group == value) return;
            _group?.Members.Remove(this);
            _group = value;
            if (value != null)
            {
                if (!value.Members.Contains(this)) value.Members.Add(this);
                if (_isOn) value.TurnedOn(this);
            }
        }
    }

    void Set(bool value, bool notify)
    {
        if (_isOn == value) return;
        if (!value && _group != null && !_group.AllowSwitchOff && !_group.Releasing && _group.Members.Contains(this) && IsActiveAndEnabled)
            return; // the last one on stays on
        _isOn = value;
        if (Checkmark != null) Checkmark.Enabled = value;
        if (value) _group?.TurnedOn(this);
        if (notify) OnValueChanged.Invoke(value);
    }

    protected internal override void OnCreate()
    {
        base.OnCreate();
        OnValueChanged.Owner = $"toggle '{PathForLog}'";
        if (Checkmark != null) Checkmark.Enabled = _isOn;
    }

    protected internal override void OnCopied()
    {
        base.OnCopied();
        OnValueChanged = OnValueChanged.Copy();
        var g = _group;
        _group = null;
        if (g != null) Group = g;
    }

    protected internal override void OnDestroy() => Group = null;

    internal override void Click(Vector2 at)
    {
        if (!IsUsable) return;
        IsOn = !_isOn;
    }
}
