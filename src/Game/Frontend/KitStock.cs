using System.Globalization;
using Deadwave.Engine;
using Deadwave.Kits;

namespace Deadwave.Game;

/// <summary>
/// Keeps the bought kits in the preference store, so what was paid for is still there after a restart: loaded
/// once when the game's first menu starts, saved whenever the counters change (bought here, used in play). A
/// player takes them into every level and only what is used is gone.
/// </summary>
public sealed class KitStock : Behaviour
{
    public const string GrenadesKey = "BoughtGrenades";
    public const string HealthKitsKey = "BoughtHealthKits";

    int _grenades, _healthKits;

    /// <summary>Made once per run, by the first menu; lives across scene loads.</summary>
    public static void Ensure(GameEngine engine)
    {
        if (EngineRegistry.Get<KitStock>() != null) return;
        PlayerController.GernadeAmountAmmo = ReadCount(engine, GrenadesKey);
        PlayerController.HealthKits = ReadCount(engine, HealthKitsKey);
        var o = new SceneObject("KitStock");
        var stock = o.Add<KitStock>();
        stock._grenades = PlayerController.GernadeAmountAmmo;
        stock._healthKits = PlayerController.HealthKits;
        engine.Scenes.KeepAcrossLoads(o);
        EngineRegistry.Set(stock);
    }

    /// <summary>The most kits of one kind kept: the HUD's figure stays readable and no sum can overflow.</summary>
    public const int MaxCount = 999;

    static int ReadCount(GameEngine engine, string key)
    {
        int stored = engine.Prefs.GetInt(key, 0);
        int used = Math.Clamp(stored, 0, MaxCount);
        if (used != stored)
            engine.Log.Warning($"preference \"{key}\" holds {stored.ToString(CultureInfo.InvariantCulture)}, outside 0 to {MaxCount.ToString(CultureInfo.InvariantCulture)}; using {used.ToString(CultureInfo.InvariantCulture)} instead");
        return used;
    }

    /// <summary>Writes the counters now (a purchase must not wait for the next frame).</summary>
    public static void Save()
    {
        var s = EngineRegistry.Get<KitStock>();
        if (s != null) s.Write();
        else
        {
            var prefs = GameEngine.Current.Prefs;
            prefs.SetInt(GrenadesKey, PlayerController.GernadeAmountAmmo);
            prefs.SetInt(HealthKitsKey, PlayerController.HealthKits);
        }
    }

    protected override void OnLateFrame()
    {
        if (PlayerController.GernadeAmountAmmo != _grenades || PlayerController.HealthKits != _healthKits) Write();
    }

    void Write()
    {
        _grenades = PlayerController.GernadeAmountAmmo;
        _healthKits = PlayerController.HealthKits;
        Engine.Prefs.SetInt(GrenadesKey, _grenades);
        Engine.Prefs.SetInt(HealthKitsKey, _healthKits);
    }
}
