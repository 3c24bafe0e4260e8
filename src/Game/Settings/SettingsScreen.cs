using Deadwave.Engine;
using Deadwave.Kits;

namespace Deadwave.Game;

/// <summary>
/// The full settings screen over the settings card: a tab per section, every change stored and applied at once.
/// On the controls section a click on an action's key waits for the next key or mouse button; one bound
/// elsewhere asks before swapping, and a key the game keeps is refused with the reason.
/// </summary>
public sealed class SettingsScreen : Behaviour
{
    public SceneObject[] sections = [];
    public Image[] tabs = [];
    public List<SettingRow> rows = new();
    public List<BindRow> bindRows = new();
    public Text? message;
    public SceneObject? confirmBar;
    /// <summary>Keep or undo a window mode just picked, shown while its 15 seconds run.</summary>
    public SceneObject? displayBar;
    /// <summary>The settings card under this screen: its widgets show the card's five values again on the way back.</summary>
    public SettingsManager? card;
    /// <summary>The card's own box, hidden while this screen covers it so the two do not show through each other.</summary>
    public SceneObject? cardBox;
    public Color tabColor = new(0.25f, 0.26f, 0.29f), tabSelectedColor = new(0.78f, 0.16f, 0.12f);

    public int Section { get; private set; }

    /// <summary>The action waiting for a key, and whether the click that began the wait has been let go.</summary>
    BindRow? _capturing;
    bool _armed;
    int _shownLeft = -1;
    (BindableAction Action, Press Press)? _pendingSwap;

    static readonly Key[] s_keys = Enum.GetValues<Key>().Where(k => k != Key.None).ToArray();

    protected override void OnActivate()
    {
        _capturing = null;
        _pendingSwap = null;
        cardBox?.SetActive(false);
        Say("");
        ShowSection(Section);
    }

    public void ShowSection(int index)
    {
        Section = Math.Clamp(index, 0, Math.Max(0, sections.Length - 1));
        for (int i = 0; i < sections.Length; i++) sections[i].SetActive(i == Section);
        for (int i = 0; i < tabs.Length; i++) tabs[i].Color = i == Section ? tabSelectedColor : tabColor;
        CancelCapture();
        Refresh();
    }

    /// <summary>Shows every stored value on its widget without storing anything back.</summary>
    public void Refresh()
    {
        foreach (var r in rows)
        {
            float v = GameSettings.Get(r.setting);
            r.slider?.SetValueWithoutNotify(v);
            r.toggle?.SetIsOnWithoutNotify(v >= 0.5f);
            if (r.valueText != null) r.valueText.Value = Shown(r.setting, v);
        }
        var b = Engine.Input.Bindings;
        foreach (var r in bindRows)
            if (r.keyText != null) r.keyText.Value = Rebinding.Current(b, r.action)?.Label ?? "-";
        if (confirmBar != null) confirmBar.SetActive(_pendingSwap != null);
    }

    static string Shown(Setting s, float v) => s.Name switch
    {
        "fov" => s.Format(v) + "°",
        "fps_cap" when v < 0.5f => "NONE",
        _ when s.Name.EndsWith("_volume", StringComparison.Ordinal) || s.Name is "screen_shake" or "damage_flash" or "slow_motion_limit" or "pad_vibration" or "render_scale" or "brightness" => s.Format(v) + "%",
        _ => s.Format(v).ToUpperInvariant(),
    };

    public void OnSlider(SettingRow r)
    {
        if (r.slider == null) return;
        float v = r.slider.Value;
        if (r.setting.Step > 0f) v = r.setting.Min + MathF.Round((v - r.setting.Min) / r.setting.Step) * r.setting.Step;
        if (r.setting.Kind == SettingKind.Whole) v = MathF.Round(v);
        v = Math.Clamp(v, r.setting.Bottom, r.setting.Top);
        // Rounding keeps a stored look speed like 2.3, not 2.2999999.
        v = (float)Math.Round(v, 3);
        GameSettings.Set(r.setting, v);
        if (r.valueText != null) r.valueText.Value = Shown(r.setting, v);
    }

    public void OnToggle(SettingRow r)
    {
        if (r.toggle == null) return;
        GameSettings.Set(r.setting, r.toggle.IsOn ? 1f : 0f);
        if (r.valueText != null) r.valueText.Value = Shown(r.setting, r.toggle.IsOn ? 1f : 0f);
    }

    /// <summary>Steps a choice to the next or previous one, wrapping.</summary>
    public void OnCycle(SettingRow r, int step)
    {
        int n = r.setting.Choices.Length;
        if (n == 0) return;
        int next = (((int)GameSettings.Get(r.setting) + step) % n + n) % n;
        GameSettings.Set(r.setting, next);
        if (r.valueText != null) r.valueText.Value = Shown(r.setting, next);
    }

    public void BeginCapture(BindRow r)
    {
        CancelCapture();
        _pendingSwap = null;
        _capturing = r;
        _armed = false;
        Refresh();
        Say($"Press a key or mouse button for {r.action.Label} (Esc cancels)");
        if (r.keyText != null) r.keyText.Value = "PRESS A KEY";
    }

    void CancelCapture()
    {
        if (_capturing == null) return;
        var r = _capturing;
        _capturing = null;
        if (r.keyText != null) r.keyText.Value = Rebinding.Current(Engine.Input.Bindings, r.action)?.Label ?? "-";
    }

    protected override void OnFrame()
    {
        bool pending = DisplayConfirm.Pending;
        if (displayBar != null && displayBar.ActiveSelf != pending)
        {
            displayBar.SetActive(pending);
            if (!pending) Refresh();
        }
        if (pending)
        {
            int left = (int)MathF.Ceiling(DisplayConfirm.SecondsLeft);
            if (left != _shownLeft) { _shownLeft = left; Say($"Keep this window mode and size? They go back in {left} s"); }
        }
        else _shownLeft = -1;
        if (_capturing == null) return;
        var input = Engine.Input;
        if (!_armed)
        {
            // The click on the key button is still down: wait for its release so it is not taken as the new key.
            bool down = false;
            for (int b = 0; b < 3; b++) down |= input.GetPointerButton(b);
            if (!down) _armed = true;
            return;
        }
        Press? got = null;
        foreach (var k in s_keys) if (input.GetKeyDown(k)) { got = Press.Of(k); break; }
        if (got == null) for (int b = 0; b < 5; b++) if (input.GetPointerButtonDown(b)) { got = Press.Mouse(b); break; }
        if (got is not { } p) return;
        var row = _capturing;
        _capturing = null;
        if (p.Key == Key.Escape)
        {
            Say("Esc is kept for the pause panel, the way back to the menu: nothing changed");
            Refresh();
            return;
        }
        Offer(row.action, p);
    }

    /// <summary>Tries a binding as the player's key press would.</summary>
    public BindResult Offer(BindableAction action, Press p)
    {
        var r = Rebinding.Bind(Engine, action, p, confirmed: false);
        if (r.Outcome == BindOutcome.Conflict)
        {
            _pendingSwap = (action, p);
            Say($"{r.Message}. Swap them?");
        }
        else Say(r.Message);
        Refresh();
        return r;
    }

    public void ConfirmSwap()
    {
        if (_pendingSwap is not { } s) return;
        _pendingSwap = null;
        Say(Rebinding.Bind(Engine, s.Action, s.Press, confirmed: true).Message);
        Refresh();
    }

    public void KeepDisplay()
    {
        DisplayConfirm.Keep();
        Say("Window mode kept");
        Refresh();
    }

    public void UndoDisplay()
    {
        DisplayConfirm.Undo();
        Say("Window mode put back");
        Refresh();
    }

    public void CancelSwap()
    {
        _pendingSwap = null;
        Say("Nothing changed");
        Refresh();
    }

    /// <summary>Puts the open section back to the game's own values.</summary>
    public void RestoreSection()
    {
        var name = GameSettings.Sections[Section];
        if (name == GameSettings.Controls) Rebinding.RestoreDefaults(Engine, DefaultBindings.Create());
        else GameSettings.RestoreDefaults(name);
        _pendingSwap = null;
        Say($"{name}: defaults restored");
        Refresh();
    }

    public void Close()
    {
        CancelCapture();
        _pendingSwap = null;
        SceneObject.SetActive(false);
        cardBox?.SetActive(true);
        if (card == null) return;
        // The card keeps its five widgets; they show what may have changed here.
        card._soundToggle?.SetIsOnWithoutNotify(GameControlData.SoundSetting);
        card._musicToggle?.SetIsOnWithoutNotify(GameControlData.MusicSetting);
        card._autofireToggle?.SetIsOnWithoutNotify(GameControlData.AutoFireSetting);
        card._invertToggle?.SetIsOnWithoutNotify(GameControlData.InverSetting);
        card._senstivitySlider?.SetValueWithoutNotify(GameControlData.SenstivitySetting);
    }

    void Say(string text)
    {
        if (message != null) message.Value = text;
    }

    public bool Capturing => _capturing != null;

    public string Message => message?.Value ?? "";
}
