using System.Collections;
using System.Numerics;
using Deadwave.Engine;
using Deadwave.Kits;

namespace Deadwave.Game;

/// <summary>
/// The player's health against soldier fire. A hit lowers it, flashes the hurt overlay and points a marker
/// at the shooter; below 5 the gameplay screens offer a revive. The player kit's hit points follow it.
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

    protected override void OnCreate()
    {
        AudioListenerPaused(false);
        hurtUI = SceneObject.Get<DamageIndicator>() ?? SceneObject.Add<DamageIndicator>();
        hurtUI.Setup(canvas, hurtTemplate, decayFactor, Transform);
        playerController = SceneObject.Get<PlayerController>();
        Instance = this;
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    public override void TakeDamage(Vector3 location, Vector3 direction, float ForceAmnt, float damage, Collider? bodyPart, SceneObject? origin)
    {
        health -= damage;
        hurtEffect?.SceneObject.SetActive(true);
        CallLater(nameof(PainFading), 0.4f);
        if (health < 5f)
        {
            hurtEffect?.SceneObject.SetActive(false);
            if (GamePlayUI.Instance != null) GamePlayUI.Instance.Revive();
            else Log.Error("the player's health ran out but the scene has no GamePlayUI to offer a revive");
            return;
        }
        if (playerController != null) playerController.hitPoints = health;
        Log.Debug(" Done ! Damaging");
        if (hurtTemplate != null && canvas != null && origin != null && hurtUI != null)
            hurtUI.Draw(origin.Transform, origin.GetHashCode());
    }

    public void PainFading() => hurtEffect?.SceneObject.SetActive(false);

    protected override void OnFrame()
    {
        if (playerController != null) playerController.hitPoints = health;
        if (hurting) hurtEffect?.SceneObject.SetActive(false);
    }

    protected override void OnGuiPass()
    {
        if (health <= 0f && !dead) dead = true;
        // A revive (or a watched video) gives the health back: soldiers must see a living player again.
        else if (health > 0f && dead) dead = false;
    }

    /// <summary>Nothing in the game starts it: the player's dead-screen fade.</summary>
    public IEnumerator ReloadScene()
    {
        Send("PlayerDead");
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
