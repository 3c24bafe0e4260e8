using System.Globalization;
using System.Numerics;
using Deadwave.Engine;
using Deadwave.Kits;

namespace Deadwave.Game;

/// <summary>
/// The player's console commands, which act as a player would (through the named controls), and the player's
/// figures in the exit summary.
/// </summary>
public static class PlayerCommands
{
    public static void Register(GameEngine e)
    {
        var con = e.Console;
        con.Register("aim", "aim PATH [head|body]", "turns the view to an object, as the mouse would", a =>
        {
            if (a.Length < 1 || a.Length > 2) throw new ConsoleError("expects a scene path and optionally head or body");
            bool head = a.Length == 2 && a[1].Equals("head", StringComparison.OrdinalIgnoreCase);
            if (a.Length == 2 && !head && !a[1].Equals("body", StringComparison.OrdinalIgnoreCase))
                throw new ConsoleError($"\"{a[1]}\" is not head or body");
            var target = e.Scenes.FindByPath(a[0]) ?? throw new ConsoleError($"no object at path \"{a[0]}\"");
            var kit = PlayerKit.Find() ?? throw new ConsoleError("no player is in play in this scene");
            var point = AimPoint(target, head);
            if (!kit.LookAt(point, float.PositiveInfinity)) throw new ConsoleError("the view cannot turn now");
            e.Log.Info($"aiming at '{target.Transform.Path}' ({(head ? "head" : "body")})");
        });
        con.Register("weapon", "weapon N", "selects weapon slot N, as its number key does", a =>
        {
            if (a.Length != 1) throw new ConsoleError("expects a slot number");
            int n = ConsoleCommands.ParseInt(a, 0, "slot");
            if (n < 1 || n > 9) throw new ConsoleError("slots are 1 to 9");
            var kit = PlayerKit.Find() ?? throw new ConsoleError("no player is in play in this scene");
            // The player is switched off (and its weapons not yet set up) while a cut scene runs.
            if (!kit.Weapons.IsActiveAndEnabled) throw new ConsoleError("the player is not in play yet (a cut scene is running); switch once play starts");
            if (!kit.Weapons.Has(n)) throw new ConsoleError($"slot {n} holds no weapon");
            e.Input.Script.Hold("Slot" + n.ToString(CultureInfo.InvariantCulture), 0f);
        });
        con.Register("view", "view first|third", "switches the view, as the view key does", a =>
        {
            if (a.Length != 1) throw new ConsoleError("expects first or third");
            bool third = a[0].Equals("third", StringComparison.OrdinalIgnoreCase);
            if (!third && !a[0].Equals("first", StringComparison.OrdinalIgnoreCase)) throw new ConsoleError($"\"{a[0]}\" is not first or third");
            var kit = PlayerKit.Find() ?? throw new ConsoleError("no player is in play in this scene");
            if (third && !kit.Camera.allowThirdPerson) throw new ConsoleError("this scene has no third-person view");
            if (kit.Camera.thirdPersonActive != third) e.Input.Script.Hold("View", 0f);
        });
    }

    /// <summary>Where to aim at an object: its "Head" collider, or the middle of its body.</summary>
    public static Vector3 AimPoint(SceneObject target, bool head)
    {
        Collider? best = null;
        foreach (var c in target.GetAllInChildren<Collider>())
        {
            bool isHead = c.SceneObject.Tag == HitZone.HeadTag;
            if (isHead == head) { best = c; break; }
            best ??= c;
        }
        if (best == null) return target.Transform.Position + Vector3.UnitY * (head ? 1.7f : 1f);
        var b = best.WorldBounds;
        return (b.Min + b.Max) * 0.5f;
    }

    public static void AddFigures(Dictionary<string, object?> d)
    {
        var tally = ShotTally.Current;
        d["shots"] = tally.shots;
        d["hits"] = tally.hits;
        var kit = PlayerKit.Find();
        if (kit == null) return;
        var c = kit.Controller;
        d["health"] = MathF.Round(c.hitPoints, 1);
        var w = kit.Weapons.CurrentWeapon;
        d["weapon"] = kit.Weapons.currentSlot;
        d["ammo"] = w == null || w.melee ? "-" : Figures.Ammo(w.ammo, w.reserve);
        d["view"] = kit.Camera.thirdPersonActive ? "third" : "first";
        d["grenades"] = kit.Weapons.grenadeCount;
    }
}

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
        var all = GameEngine.Current.Scenes.FindComponents<PlayerController>(includeInactive: true);
        if (all.Count == 0) return null;
        var c = all[0];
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
