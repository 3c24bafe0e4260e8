using Deadwave.Engine;
using Deadwave.Kits;

namespace Deadwave.Game;

/// <summary>
/// Keeps the bought kits in the preference store, so what was paid for is still there after a restart: loaded
/// once when the game's first menu starts, saved whenever the counters change (bought here, used in play).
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
        var prefs = engine.Prefs;
        PlayerController.GernadeAmountAmmo = Math.Max(0, prefs.GetInt(GrenadesKey, 0));
        PlayerController.HealthKits = Math.Max(0, prefs.GetInt(HealthKitsKey, 0));
        var o = new SceneObject("KitStock");
        var stock = o.Add<KitStock>();
        stock._grenades = PlayerController.GernadeAmountAmmo;
        stock._healthKits = PlayerController.HealthKits;
        engine.Scenes.KeepAcrossLoads(o);
        EngineRegistry.Set(stock);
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
