/*
 * Registers the aim, weapon and view console commands and fills in the player's part of a summary.
 * Each command checks its arguments first, then looks up the player afresh, and reports any
 * refusal as a ConsoleError. The weapon and view commands press a named control through the input
 * script, while aim turns the view directly toward the point AimPoint returns.
 */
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
            // Case is ignored, and leaving the word out means body.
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
            // Pressing "Slot3" for slot 3 sends the change through the same control a player uses.
            // The checks above come first because a scripted press gives no answer that could be
            // reported.
            e.Input.Script.Hold("Slot" + n.ToString(CultureInfo.InvariantCulture), 0f);
        });
        con.Register("view", "view first|third", "switches the view, as the view key does", a =>
        {
            if (a.Length != 1) throw new ConsoleError("expects first or third");
            bool third = a[0].Equals("third", StringComparison.OrdinalIgnoreCase);
            if (!third && !a[0].Equals("first", StringComparison.OrdinalIgnoreCase)) throw new ConsoleError($"\"{a[0]}\" is not first or third");
            var kit = PlayerKit.Find() ?? throw new ConsoleError("no player is in play in this scene");
            if (third && !kit.Camera.allowThirdPerson) throw new ConsoleError("this scene has no third-person view");
            // The control is pressed only when the view differs from the one asked for, so
            // repeating "view third" leaves third person on.
            if (kit.Camera.thirdPersonActive != third) e.Input.Script.Hold("View", 0f);
        });
    }

    /// <summary>Where to aim at an object: its "Head" collider, or the middle of its body.</summary>
    // Aiming asks several times a frame: the colliders are gathered into one list kept for it (game thread only).
    static readonly List<Collider> s_aimColliders = new();

    /// <summary>
    /// Returns the centre of the chosen collider's world bounds: a head box from 1.5 to 1.8 in
    /// height gives 1.65. An object without colliders gets a point 1.7 above its position for the
    /// head, or 1 above for the body.
    /// </summary>
    public static Vector3 AimPoint(SceneObject target, bool head)
    {
        Collider? best = null;
        var colliders = s_aimColliders;
        colliders.Clear();
        target.CollectInChildren(colliders, false);
        foreach (var c in colliders)
        {
            bool isHead = c.SceneObject.Tag == HitZone.HeadTag;
            // The first collider of the wanted kind ends the search. Until then the first one
            // found is held as a fallback, so asking for the head of an object with only a body
            // collider aims at that body.
            if (isHead == head) { best = c; break; }
            best ??= c;
        }
        // Emptied after use too, so the shared list does not keep a scene's colliders alive.
        colliders.Clear();
        if (best == null) return target.Transform.Position + Vector3.UnitY * (head ? 1.7f : 1f);
        var b = best.WorldBounds;
        return (b.Min + b.Max) * 0.5f;
    }

    /// <summary>
    /// Writes into the caller's dictionary, replacing entries of the same name. Shots and hits come
    /// from the tally and are written even without a player; the remaining keys are then left out.
    /// </summary>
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
        // A melee weapon or an empty hand shows "-"; a gun with 30 loaded and 90 spare shows
        // "30/90".
        d["ammo"] = w == null || w.melee ? "-" : Figures.Ammo(w.ammo, w.reserve);
        d["view"] = kit.Camera.thirdPersonActive ? "third" : "first";
        d["grenades"] = kit.Weapons.grenadeCount;
    }
}
