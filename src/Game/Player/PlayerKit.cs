using System.Numerics;
using Deadwave.Engine;
using Deadwave.Kits;

namespace Deadwave.Game;

/// <summary>The parts of the player kit that scripts and the bot work with.</summary>
public sealed class PlayerKit
{
    public required PlayerController Controller { get; init; }
    public required WeaponSet Weapons { get; init; }
    public required MouseLook Look { get; init; }
    public required CameraControl Camera { get; init; }
    public required InputState Input { get; init; }

    /// <summary>The player kit of the active scene, or null when it has none.</summary>
    public static PlayerKit? Find()
    {
        // The player is switched off during cut scenes; its figures still count.
        // Without a list: scenes without the walking player (the sniper chapter's) ask often.
        var c = GameEngine.Current.Scenes.FindComponentIncludingInactive<PlayerController>();
        if (c == null) return null;
        var set = c.SceneObject.GetInChildren<WeaponSet>(true);
        var look = c.SceneObject.GetInChildren<MouseLook>(true);
        var cam = c.SceneObject.GetInChildren<CameraControl>(true);
        var input = c.Get<InputState>();
        if (set == null || look == null || cam == null || input == null) return null;
        return new PlayerKit { Controller = c, Weapons = set, Look = look, Camera = cam, Input = input };
    }

    /// <summary>The view's position and direction.</summary>
    public Transform View => Camera.Transform;

    /// <summary>
    /// Turns the view toward <paramref name="point"/> by at most <paramref name="maxDegrees"/> this frame, through the
    /// look axes (next frame's mouse movement). Returns false when the look cannot move now.
    /// </summary>
    public bool LookAt(Vector3 point, float maxDegrees)
    {
        var (dyaw, dpitch) = AngleTo(point);
        float scale = Look.sensitivity * (Controller.zoomed ? Look.zoomSensitivity : 1f);
        if (!(scale > 0f) || !Look.IsActiveAndEnabled) return false;
        dyaw = Math.Clamp(dyaw, -maxDegrees, maxDegrees);
        dpitch = Math.Clamp(dpitch, -maxDegrees, maxDegrees);
        var script = GameEngine.Current.Input.Script;
        if (dyaw != 0f) script.Hold("Mouse X", 0f, dyaw / scale);
        if (dpitch != 0f) script.Hold("Mouse Y", 0f, dpitch / scale * (Look.Inverted ? -1f : 1f));
        return true;
    }

    /// <summary>Yaw and pitch, in degrees, from the view's current direction to <paramref name="point"/>.</summary>
    public (float Yaw, float Pitch) AngleTo(Vector3 point)
    {
        var v = View;
        var d = point - v.Position;
        if (d.LengthSquared() < 1e-8f) return (0f, 0f);
        d = Vector3.Normalize(d);
        var f = v.Forward;
        float yawNow = MathF.Atan2(f.X, f.Z) * MathUtil.Rad2Deg, yawTo = MathF.Atan2(d.X, d.Z) * MathUtil.Rad2Deg;
        float pitchNow = MathF.Asin(Math.Clamp(f.Y, -1f, 1f)) * MathUtil.Rad2Deg, pitchTo = MathF.Asin(Math.Clamp(d.Y, -1f, 1f)) * MathUtil.Rad2Deg;
        return (MathUtil.WrapSigned(yawTo - yawNow), pitchTo - pitchNow);
    }
}
