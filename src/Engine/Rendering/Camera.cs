using System.Numerics;

namespace Deadwave.Engine;

public enum CameraClearMode { Skybox, SolidColor, DepthOnly, Nothing }

/// <summary>A normalised rectangle of the screen: (0, 0) top-left, (1, 1) bottom-right.</summary>
public readonly record struct ViewportRect(float X, float Y, float Width, float Height)
{
    public static ViewportRect Full => new(0, 0, 1, 1);
}

/// <summary>
/// A view of the scene: drawn by every live camera in <see cref="Depth"/> order (lower first) into its
/// viewport, showing only objects whose layer bit is set in <see cref="CullingMask"/>.
/// </summary>
public sealed class Camera : Component, IRegistered
{
    public const string MainCameraTag = "MainCamera";

    float _fov = 60f, _near = 0.1f, _far = 500f;

    float _renderScale = 1f;

    /// <summary>
    /// The share of the viewport's width and height a camera with image effects draws its 3D picture at, within
    /// (0, 1]; its compositing pass stretches it over the viewport. Below 1 for a fast cinematic view, where
    /// fill matters more than the last sharpness; a camera without effects always draws at full size.
    /// </summary>
    public float RenderScale
    {
        get => _renderScale;
        set
        {
            if (!(value > 0f && value <= 1f)) throw new ArgumentOutOfRangeException(nameof(value), $"render scale {value} of camera '{SceneObject?.Name}' must lie in (0, 1]");
            _renderScale = value;
        }
    }

    /// <summary>Vertical field of view in degrees, within (1, 179).</summary>
    public float FieldOfView
    {
        get => _fov;
        set
        {
            if (!(value > 1f && value < 179f)) throw new ArgumentOutOfRangeException(nameof(value), $"field of view {value} of camera '{SceneObject?.Name}' must lie between 1 and 179 degrees");
            _fov = value;
        }
    }

    public float Near
    {
        get => _near;
        set
        {
            if (!(value > 0f)) throw new ArgumentOutOfRangeException(nameof(value), $"near plane {value} of camera '{SceneObject?.Name}' must be above 0");
            _near = value;
        }
    }

    public float Far
    {
        get => _far;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), $"far plane {value} of camera '{SceneObject?.Name}' must be a finite distance above 0");
            _far = value;
        }
    }

    public CameraClearMode ClearMode { get; set; } = CameraClearMode.Skybox;
    public Color BackgroundColor { get; set; } = new(0.2f, 0.22f, 0.26f);

    /// <summary>Layer bits this camera draws; all layers by default. An empty mask draws nothing (and warns once).</summary>
    public int CullingMask { get; set; } = -1;

    /// <summary>Drawing order: lower first, so a higher camera draws over a lower one.</summary>
    public float Depth { get; set; }

    public ViewportRect Viewport { get; set; } = ViewportRect.Full;

    /// <summary>When set, the camera draws into this image instead of the screen.</summary>
    public RenderTarget? TargetTexture { get; set; }

    int IRegistered.RegistryIndex { get; set; } = -1;

    /// <summary>Set by the drawing side once it has warned about an empty mask.</summary>
    public bool EmptyMaskWarned { get; internal set; }

    public bool DrawsLayer(int layer) => (CullingMask & (1 << layer)) != 0;

    protected internal override void OnActivate() => RenderWorld.Of(Engine).Cameras.Add(this);
    protected internal override void OnDeactivate() => RenderWorld.Of(Engine).Cameras.Remove(this);
    protected internal override void OnCopied() { ((IRegistered)this).RegistryIndex = -1; EmptyMaskWarned = false; }

    /// <summary>The enabled camera on an object tagged "MainCamera", else the first enabled camera, else null.</summary>
    public static Camera? Main
    {
        get
        {
            if (!GameEngine.HasCurrent) return null;
            var cams = RenderWorld.Current.Cameras;
            Camera? first = null;
            for (int i = 0; i < cams.Count; i++)
            {
                var c = cams[i];
                if (c.Tag == MainCameraTag) return c;
                first ??= c;
            }
            return first;
        }
    }

    /// <summary>Viewport width ÷ height on a screen of that size.</summary>
    public float AspectFor(Vector2 screenSize)
    {
        var (w, h) = TargetTexture != null ? (TargetTexture.Width, TargetTexture.Height) : (screenSize.X, screenSize.Y);
        float vw = w * Viewport.Width, vh = h * Viewport.Height;
        return vh > 0 ? vw / vh : 1f;
    }

    /// <summary>The ray from the camera through a screen pixel (top-left origin) of a screen of that size.</summary>
    public Ray ScreenPointToRay(Vector2 screenPoint, Vector2 screenSize)
    {
        var vp = Viewport;
        float nx = ((screenPoint.X / screenSize.X) - vp.X) / vp.Width * 2f - 1f;
        float ny = 1f - ((screenPoint.Y / screenSize.Y) - vp.Y) / vp.Height * 2f;
        float tan = MathF.Tan(FieldOfView * MathUtil.Deg2Rad * 0.5f);
        float aspect = AspectFor(screenSize);
        var local = Vector3.Normalize(new Vector3(nx * tan * aspect, ny * tan, 1f));
        var rot = Transform.Rotation;
        var origin = Transform.Position + Vector3.Transform(local * Near, rot);
        return new Ray(origin, Vector3.Transform(local, rot));
    }

    /// <summary>
    /// A world point in screen pixels (top-left origin); Z is the distance in front of the camera along its
    /// view axis (negative behind it, where X and Y mean nothing).
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 world, Vector2 screenSize)
    {
        var local = Vector3.Transform(world - Transform.Position, Quaternion.Inverse(Transform.Rotation));
        if (MathF.Abs(local.Z) < 1e-12f) return new Vector3(float.NaN, float.NaN, 0f);
        float tan = MathF.Tan(FieldOfView * MathUtil.Deg2Rad * 0.5f);
        float aspect = AspectFor(screenSize);
        float nx = local.X / (local.Z * tan * aspect), ny = local.Y / (local.Z * tan);
        var vp = Viewport;
        float sx = ((nx + 1f) * 0.5f * vp.Width + vp.X) * screenSize.X;
        float sy = ((1f - ny) * 0.5f * vp.Height + vp.Y) * screenSize.Y;
        return new Vector3(sx, sy, local.Z);
    }
}
