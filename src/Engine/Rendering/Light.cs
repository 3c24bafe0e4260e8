namespace Deadwave.Engine;

public enum LightKind { Directional, Point }

/// <summary>
/// The sun (directional, shining along its object's forward axis) or a point light with a range (muzzle
/// flashes, explosions, lamps). The drawing side uses the first directional light; a scene may hold any number
/// of point lights, and each object is lit by the <see cref="MaxPointLights"/> that reach it most strongly.
/// </summary>
public sealed class Light : Component, IRegistered
{
    /// <summary>Point lights one object can be lit by at once.</summary>
    public const int MaxPointLights = 16;

    public LightKind Kind { get; set; } = LightKind.Directional;
    public Color Color { get; set; } = new(1f, 0.96f, 0.88f);
    public float Intensity { get; set; } = 1f;

    /// <summary>Point lights: distance at which the light has faded to nothing.</summary>
    public float Range { get; set; } = 8f;

    int IRegistered.RegistryIndex { get; set; } = -1;

    protected internal override void OnActivate() => RenderWorld.Of(Engine).Lights.Add(this);
    protected internal override void OnDeactivate() => RenderWorld.Of(Engine).Lights.Remove(this);
    protected internal override void OnCopied() => ((IRegistered)this).RegistryIndex = -1;

    /// <summary>The first active directional light of the current engine, or null.</summary>
    public static Light? Sun
    {
        get
        {
            var lights = RenderWorld.Current.Lights;
            for (int i = 0; i < lights.Count; i++) if (lights[i].Kind == LightKind.Directional) return lights[i];
            return null;
        }
    }
}
