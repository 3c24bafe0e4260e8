using System.Runtime.CompilerServices;

namespace Deadwave.Engine;

/// <summary>Scene-wide look: sky, ambient light and fog. Every scene load starts from these defaults.</summary>
public sealed class RenderSettings
{
    public Color AmbientColor { get; set; }
    public Color SkyTopColor { get; set; }
    public Color SkyHorizonColor { get; set; }
    public bool FogEnabled { get; set; }
    public Color FogColor { get; set; }
    public float FogStart { get; set; }
    public float FogEnd { get; set; }
    /// <summary>Light along characters' edges (alpha is its strength), so they read against dark or busy ground.</summary>
    public Color RimColor { get; set; }
    /// <summary>Whether the sun casts shadows (the renderer's shadow map).</summary>
    public bool SunShadows { get; set; }

    public RenderSettings() => Reset();

    public void Reset()
    {
        AmbientColor = new Color(0.35f, 0.37f, 0.42f);
        SkyTopColor = new Color(0.32f, 0.45f, 0.66f);
        SkyHorizonColor = new Color(0.72f, 0.76f, 0.80f);
        FogEnabled = false;
        FogColor = new Color(0.65f, 0.68f, 0.72f);
        FogStart = 30f;
        FogEnd = 120f;
        RimColor = new Color(0.6f, 0.62f, 0.66f, 0.35f);
        SunShadows = true;
    }

    /// <summary>Sets linear fog; the start must lie before the end.</summary>
    public void SetFog(Color color, float start, float end)
    {
        if (!(start >= 0) || !(end > start)) throw new ArgumentOutOfRangeException(nameof(end), $"fog from {start} to {end}: the start must be 0 or more and before the end");
        FogEnabled = true;
        FogColor = color;
        FogStart = start;
        FogEnd = end;
    }

    /// <summary>The current engine's settings.</summary>
    public static RenderSettings Current => RenderWorld.Current.Settings;
}
