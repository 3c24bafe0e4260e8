using Deadwave.Engine;

namespace Deadwave.Kits;

/// <summary>What an on-screen pad does when the pointer holds it.</summary>
public enum TouchPadKind { Joystick, LookPad, Button }

/// <summary>One on-screen pad: its widget and the named control it answers for.</summary>
public sealed class TouchPad : Behaviour
{
    public TouchPadKind kind;
    /// <summary>The button's control ("Fire", "Aim", "Jump", ...); ignored by the joystick and the look pad.</summary>
    public string control = "";
    /// <summary>The thumb of a joystick, moved under the pointer.</summary>
    public UiRect? thumb;

    public Image? Image => Get<Image>();
}
