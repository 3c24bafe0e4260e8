using System.Collections;
using System.Numerics;
using Deadwave.Engine;
using Deadwave.Kits;

namespace Deadwave.Game;

/// <summary>
/// The player's one health. Soldier fire arrives here directly; the player kit's own damage routine (zombie
/// blows, falls) is forwarded here the moment it lands, and the kit's heals are added, so every kind of hit
/// lowers the same figure. A hit flashes the hurt overlay and points a marker at its source; below 5 the
/// gameplay screens offer a revive. The kit's hit points (what the HUD and the failure watch read) mirror it.
/// </summary>
public class SimplePlayerHealth : HealthManager
{
    public static SimplePlayerHealth? Instance { get => EngineRegistry.Get<SimplePlayerHealth>(); set => EngineRegistry.Set(value); }
    public float health = 100f;
    public Transform? canvas;
    public SceneObject? hurtTemplate;
    public float decayFactor = 0.8f;
    public PlayerController? playerController;
    public DamageIndicator? hurtUI;
    public float bloodFadeTime;
    public Image? hurtEffect;
    public bool hurting;

    /// <summary>All damage the player has taken in this scene, from every source.</summary>
    public float damageTaken;

    /// <summary>After a revive: seconds of scaled time in which nothing hurts the player.</summary>
    public float reviveGraceSeconds = 4f;
    /// <summary>After a revive, zombies within this distance are thrown back to <see cref="revivePushTo"/> metres.</summary>
    public float reviveClearRadius = 6f;
    public float revivePushTo = 10f;
    /// <summary>After a revive, zombies within this distance are staggered for <see cref="reviveStaggerSeconds"/>.</summary>
    public float reviveStaggerRadius = 18f;
    public float reviveStaggerSeconds = 4.5f;

    double _graceUntil = double.NegativeInfinity;

    /// <summary>True while a revive's grace lasts.</summary>
    public bool InReviveGrace => Time.GameTime < _graceUntil;

    /// <summary>Seconds of the revive's grace still to run (0 outside one), for the HUD's ring.</summary>
    public float GraceRemaining => InReviveGrace ? (float)(_graceUntil - Time.GameTime) : 0f;

    /// <summary>The hit points last written into the kit: a change from it since is the kit's own doing.</summary>
    float _mirror = float.NaN;

    protected override void OnCreate()
    {
        AudioListenerPaused(false);
        hurtUI = SceneObject.Get<DamageIndicator>() ?? SceneObject.Add<DamageIndicator>();
        hurtUI.Setup(canvas, hurtTemplate, decayFactor, Transform);
        playerController = SceneObject.Get<PlayerController>();
        if (playerController != null) playerController.Damaged += KitDamaged;
        Instance = this;
    }

    void KitDamaged(float damage, SceneObject? source)
    {
        if (!Enabled || !(damage > 0f)) return;
        Hurt(damage, source);
        Mirror();
    }

    void Mirror()
    {
        if (playerController == null) return;
        playerController.hitPoints = health;
        _mirror = health;
    }

    protected override void OnDestroy()
    {
        if (playerController != null) playerController.Damaged -= KitDamaged;
        if (Instance == this) Instance = null;
    }

    /// <summary>
    /// A hit straight on this health (soldier fire, hazards); its sender has already scaled an enemy's share by
    /// the difficulty. A blast that reaches it past the player kit has no source for the marker to point at.
    /// </summary>
    public override void TakeHit(in Hit hit) => Hurt(hit.Amount, hit.IsBlast ? null : hit.Attacker);

    void Hurt(float damage, SceneObject? origin)
    {
        if (!(damage > 0f)) return; // a zero, negative or NaN hit must neither heal nor poison the health
        // A won level is decided: the seconds before its result must not turn it into a failure.
        if (InReviveGrace || GameController.Instance?.TargetReached == true) return;
        // Health ends at 0: the figure below it means nothing and would read as a debt on the HUD.
        health = Math.Max(0f, health - damage);
        damageTaken += damage;
        hurtEffect?.SceneObject.SetActive(true);
        CallLater(nameof(PainFading), 0.4f);
        if (health < 5f)
        {
            hurtEffect?.SceneObject.SetActive(false);
            if (GamePlayUI.Instance != null) GamePlayUI.Instance.Revive();
            else Log.Error("the player's health ran out but the scene has no GamePlayUI to offer a revive");
            return;
        }
        Mirror();
        Log.Debug(" Done ! Damaging");
        if (hurtTemplate != null && canvas != null && origin != null && hurtUI != null)
            hurtUI.Draw(origin.Transform, origin.GetHashCode());
    }

    /// <summary>
    /// A revive (the offer's yes, or a rewarded video): full health, a short grace in which nothing hurts,
    /// and the zombies crowding the player thrown back and staggered, or the offer would come straight back.
    /// A second revive inside the grace changes nothing.
    /// </summary>
    public void Revived()
    {
        if (InReviveGrace) return;
        health = 100f;
        dead = false;
        _graceUntil = Time.GameTime + reviveGraceSeconds;
        Mirror();
        var me = Transform.Position;
        foreach (var npc in NpcDamage.Living())
        {
            var away = npc.Transform.Position - me;
            away.Y = 0f;
            float d = away.Length();
            if (d > reviveStaggerRadius) continue;
            npc.SceneObject.Get<AI>()?.Stagger(reviveStaggerSeconds);
            if (d > reviveClearRadius) continue;
            away = d > 0.01f ? away / d : -Transform.Forward;
            var to = me + away * revivePushTo;
            to.Y = npc.Transform.Position.Y;
            if (npc.SceneObject.Get<NavAgent>() is { } agent && agent.IsOnArea) agent.Warp(to);
            else npc.Transform.Position = to;
        }
    }

    public void PainFading() => hurtEffect?.SceneObject.SetActive(false);

    protected override void OnFrame()
    {
        if (playerController != null && !float.IsNaN(_mirror) && playerController.hitPoints > _mirror)
        {
            // A heal by the kit (a health kit): added, less what this health already gained the same way (a
            // pickup that tops up both).
            float extra = (playerController.hitPoints - _mirror) - Math.Max(0f, health - _mirror);
            if (extra > 0f) health = Math.Min(playerController.maximumHitPoints, health + extra);
        }
        Mirror();
        if (hurting) hurtEffect?.SceneObject.SetActive(false);
    }

    protected override void OnGuiPass()
    {
        if (health <= 0f && !dead) dead = true;
        // A revive (or a watched video) gives the health back: soldiers must see a living player again.
        else if (health > 0f && dead) dead = false;
    }

    /// <summary>Raised as the dead-screen fade begins.</summary>
    public event Action? PlayerDead;

    /// <summary>Nothing in the game starts it: the player's dead-screen fade.</summary>
    public IEnumerator ReloadScene()
    {
        PlayerDead?.Invoke();
        yield return Wait.Seconds(0.5f);
        canvas?.SceneObject.SetActive(false);
        AudioListenerPaused(true);
        var cam = Camera.Main;
        if (cam != null)
        {
            cam.ClearMode = CameraClearMode.SolidColor;
            cam.BackgroundColor = Color.Black;
            cam.CullingMask = 0;
        }
        yield return Wait.Seconds(1f);
    }

    void AudioListenerPaused(bool paused) => Engine.Audio.Paused = paused;
}
