namespace Deadwave.Engine;

public enum WindowMode { Windowed, Borderless, Fullscreen }

/// <summary>
/// What the player asked of the window, handed from the game's settings to whichever host draws. The window host
/// takes up a change when <see cref="Version"/> moves; the headless host has nothing to show and ignores it.
/// </summary>
public sealed class DisplayPreferences
{
    bool _showFps;
    int _fpsCap;
    bool _vsync = true;

    WindowMode _mode;

    /// <summary>Windowed, borderless over the whole display, or exclusive fullscreen.</summary>
    public WindowMode Mode { get => _mode; set { if (_mode != value) { _mode = value; Version++; } } }

    /// <summary>Moves on every change.</summary>
    public int Version { get; private set; }

    public bool ShowFps { get => _showFps; set { if (_showFps != value) { _showFps = value; Version++; } } }

    /// <summary>Frames a second at most; 0 for no cap.</summary>
    public int FpsCap { get => _fpsCap; set { value = Math.Max(0, value); if (_fpsCap != value) { _fpsCap = value; Version++; } } }

    public bool VSync { get => _vsync; set { if (_vsync != value) { _vsync = value; Version++; } } }

    (int Width, int Height)? _resolution;

    /// <summary>The windowed size the player picked; none to leave the window as they drag it.</summary>
    public (int Width, int Height)? Resolution { get => _resolution; set { if (_resolution != value) { _resolution = value; Version++; } } }

    /// <summary>The largest picture the display shows, told by the window host; none while unknown (headless).</summary>
    public (int Width, int Height)? Largest { get; set; }

    float _brightness = 1f, _renderScale = 1f;

    /// <summary>How many times its own brightness the 3D picture is drawn (the interface stays as it is); 0.5 to 1.5.</summary>
    public float Brightness { get => _brightness; set { value = float.IsFinite(value) ? Math.Clamp(value, 0.5f, 1.5f) : 1f; if (_brightness != value) { _brightness = value; Version++; } } }

    /// <summary>The share of the window's width and height the 3D picture is drawn at, then stretched; 0.5 to 1.</summary>
    public float RenderScale { get => _renderScale; set { value = float.IsFinite(value) ? Math.Clamp(value, 0.5f, 1f) : 1f; if (_renderScale != value) { _renderScale = value; Version++; } } }
}
