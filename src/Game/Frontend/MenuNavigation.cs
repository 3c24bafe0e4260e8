using System.Numerics;
using Deadwave.Engine;

namespace Deadwave.Game;

/// <summary>
/// Keyboard and pad for the menus: arrows, Tab and the pad's d-pad move a focus frame between the controls a
/// player can see and reach; Enter, Space or the pad's south button presses; Esc or the east button goes back.
/// Left and right move a focused slider. Tab is the engine's own focus walk, which keeps the keys while it
/// holds a control. The pointer works alongside: moving it hides the frame.
/// </summary>
public class MenuNavigation : Behaviour
{
    public const string Up = "MenuUp", Down = "MenuDown", Left = "MenuLeft", Right = "MenuRight";
    public const string Submit = "MenuSubmit", Cancel = "MenuCancel", Next = "MenuNext";

    /// <summary>The frame drawn around the focused control (an image on a canvas over the menu).</summary>
    public UiRect? focusFrame;

    /// <summary>Goes back one step (closes an overlay, leaves a screen); the scene wires it.</summary>
    public Action? OnBack;

    public Selectable? Current { get; private set; }

    readonly List<Selectable> _candidates = new();
    Vector2 _lastPointer;

    /// <summary>The menu controls, added to the input table once.</summary>
    public static void EnsureBindings(Input input)
    {
        var b = input.Bindings;
        void Add(string name, params InputSource[] sources)
        {
            if (!b.Contains(name)) b.Add(name, sources);
        }
        Add(Up, InputSource.FromKey(Key.Up), InputSource.FromGamepadButton(GamepadButton.DpadUp));
        Add(Down, InputSource.FromKey(Key.Down), InputSource.FromGamepadButton(GamepadButton.DpadDown));
        Add(Left, InputSource.FromKey(Key.Left), InputSource.FromGamepadButton(GamepadButton.DpadLeft));
        Add(Right, InputSource.FromKey(Key.Right), InputSource.FromGamepadButton(GamepadButton.DpadRight));
        Add(Submit, InputSource.FromKey(Key.Enter), InputSource.FromKey(Key.KeypadEnter), InputSource.FromKey(Key.Space), InputSource.FromGamepadButton(GamepadButton.South));
        Add(Cancel, InputSource.FromKey(Key.Escape), InputSource.FromGamepadButton(GamepadButton.East));
        Add(Next, InputSource.FromGamepadButton(GamepadButton.RightBumper));
    }

    protected override void OnCreate() => EnsureBindings(Engine.Input);

    protected override void OnFrame()
    {
        var input = Engine.Input;
        if (Engine.Ui.InputSuspended) return;
        // A control reached with Tab (or a field being typed in) has the keys; the engine presses it.
        if (Engine.Ui.Focused != null) { Current = null; ShowFrame(); return; }
        if (Current != null && !Reachable(Current)) Current = null;

        if (input.PointerPosition != _lastPointer)
        {
            _lastPointer = input.PointerPosition;
            Current = null;
        }
        if (input.GetButtonDown(Cancel)) { Current = null; OnBack?.Invoke(); }
        else if (input.GetButtonDown(Submit)) Press();
        else if (input.GetButtonDown(Next)) Cycle(1);
        else if (input.GetButtonDown(Up)) Move(new Vector2(0f, -1f));
        else if (input.GetButtonDown(Down)) Move(new Vector2(0f, 1f));
        else if (input.GetButtonDown(Left)) { if (Current is Slider s) s.NormalizedValue -= 0.05f; else Move(new Vector2(-1f, 0f)); }
        else if (input.GetButtonDown(Right)) { if (Current is Slider s) s.NormalizedValue += 0.05f; else Move(new Vector2(1f, 0f)); }
        ShowFrame();
    }

    /// <summary>Presses the focused control as a click would.</summary>
    public void Press()
    {
        if (Current == null) { Cycle(1); return; }
        switch (Current)
        {
            case Button b: b.OnClick.Invoke(); break;
            case Toggle t: t.IsOn = !t.IsOn; break;
        }
    }

    /// <summary>Moves the focus to the nearest reachable control in a screen direction (y down).</summary>
    public void Move(Vector2 dir)
    {
        Collect();
        if (_candidates.Count == 0) { Current = null; return; }
        if (Current == null) { Current = _candidates[0]; return; }
        var from = Current.VisibleRect.Center;
        Selectable? best = null;
        float bestScore = float.MaxValue;
        foreach (var c in _candidates)
        {
            if (c == Current) continue;
            var d = c.VisibleRect.Center - from;
            float along = Vector2.Dot(d, dir);
            if (along <= 1f) continue;
            float across = MathF.Abs(dir.X != 0f ? d.Y : d.X);
            float score = along + across * 2f;
            if (score < bestScore) { bestScore = score; best = c; }
        }
        if (best != null) Current = best;
    }

    public void Cycle(int step)
    {
        Collect();
        if (_candidates.Count == 0) { Current = null; return; }
        int i = Current != null ? _candidates.IndexOf(Current) : -1;
        i = i < 0 ? (step > 0 ? 0 : _candidates.Count - 1) : ((i + step) % _candidates.Count + _candidates.Count) % _candidates.Count;
        Current = _candidates[i];
    }

    /// <summary>Usable controls on screen that nothing drawn above covers, in reading order.</summary>
    public IReadOnlyList<Selectable> Reachables()
    {
        Collect();
        return _candidates;
    }

    void Collect()
    {
        _candidates.Clear();
        Engine.Ui.Layout();
        var draw = Engine.Ui.DrawList;
        for (int i = 0; i < draw.Count; i++)
            if (draw[i] is Selectable s && s is not ScrollArea && Reachable(s, i)) _candidates.Add(s);
        _candidates.Sort(static (a, b) =>
        {
            var ra = a.VisibleRect; var rb = b.VisibleRect;
            int rowA = (int)(ra.Center.Y / 24f), rowB = (int)(rb.Center.Y / 24f);
            return rowA != rowB ? rowA.CompareTo(rowB) : ra.Center.X.CompareTo(rb.Center.X);
        });
    }

    bool Reachable(Selectable s) => Reachable(s, -1);

    bool Reachable(Selectable s, int index)
    {
        if (!s.IsUsable || s.IsDestroyed) return false;
        var draw = Engine.Ui.DrawList;
        if (index < 0) index = IndexOf(draw, s);
        if (index < 0) return false;
        var screen = Engine.Ui.ScreenSize;
        var r = s.VisibleRect.Intersect(new Rect(0, 0, screen.X, screen.Y));
        if (r.IsEmpty) return false;
        var at = r.Center;
        // Anything drawn later that takes the pointer at its centre covers it, unless it is part of the control.
        for (int j = index + 1; j < draw.Count; j++)
        {
            var w = draw[j];
            if (!w.RaycastTarget || !w.VisibleRect.Contains(at)) continue;
            if (w.SceneObject == s.SceneObject || w.Transform.IsChildOf(s.Transform)) continue;
            return false;
        }
        return true;
    }

    static int IndexOf(IReadOnlyList<Widget> list, Widget w)
    {
        for (int i = 0; i < list.Count; i++) if (list[i] == w) return i;
        return -1;
    }

    void ShowFrame()
    {
        if (focusFrame == null) return;
        var target = Current ?? Engine.Ui.Focused;
        bool show = target != null && target.IsUsable;
        if (focusFrame.SceneObject.ActiveSelf != show) focusFrame.SceneObject.SetActive(show);
        if (!show) return;
        float scale = focusFrame.Canvas?.PixelScale ?? focusFrame.SceneObject.GetInParent<Canvas>()?.PixelScale ?? 1f;
        if (scale <= 0f) scale = 1f;
        var r = target!.VisibleRect;
        float h = Engine.Ui.ScreenSize.Y;
        const float pad = 6f;
        focusFrame.Place(Vector2.Zero, new Vector2(r.X / scale - pad, (h - r.Y - r.Height) / scale - pad), new Vector2(r.Width / scale + 2 * pad, r.Height / scale + 2 * pad));
    }
}
