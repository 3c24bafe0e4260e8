using Deadwave.Engine;
using Deadwave.Kits;

namespace Deadwave.Game;

/// <summary>Holds the zombie animator at idle while neither walking nor running is asked for.</summary>
public class EnemyAi : Behaviour
{
    public Animator? anim;
    public bool startRun;
    public bool startWalk;

    protected override void OnFrame()
    {
        if (!startWalk && !startRun && anim?.Controller != null) anim.SetInteger(AI.AnimStateParam, 0);
    }
}

/// <summary>A plain health counter: at or below 0, every further hit fires the "Attack" trigger.</summary>
public class HealthDefiner : Behaviour
{
    public int totalHealth;
    public EnemyAi? enemyAi;

    public void ApplyDamage(int value)
    {
        totalHealth -= value;
        if (totalHealth > 0) return;
        var anim = enemyAi?.anim;
        if (anim?.Controller != null) anim.SetTrigger(AI.AttackTrigger);
    }
}

/// <summary>The player's health bar: its fill follows the player's hit points out of 100, smoothly.</summary>
public class HealthBar : Behaviour
{
    public Image? _healthBarfill;
    public PlayerController? Instance;
    public float refr;

    protected override void OnStart() => Instance = SceneObject.Get<PlayerController>();

    protected override void OnFrame()
    {
        if (_healthBarfill == null || Instance == null) return;
        _healthBarfill.FillAmount = MathUtil.SmoothDamp(_healthBarfill.FillAmount, Instance.hitPoints / 100f, ref refr, 0.2f, Time.Delta);
    }
}

/// <summary>Switches a dying enemy's collider off once its animator plays "Dying".</summary>
public class Disable_Enemy_Collider : Behaviour
{
    public Animator? anim;
    public SceneObject? radius;

    protected override void OnStart() => anim = SceneObject.Get<Animator>();

    protected override void OnFrame()
    {
        if (anim == null || radius == null || !anim.IsInState(NpcDamage.DyingState)) return;
        var c = radius.Get<Collider>();
        if (c != null && c.Enabled) c.Enabled = false;
    }
}

/// <summary>Removes its object as soon as the game is frozen (paused or on a result screen).</summary>
public class DestroyOnDeath : Behaviour
{
    protected override void OnFrame()
    {
        if (Time.Scale == 0f) SceneObject.Destroy(SceneObject);
    }
}

/// <summary>Marks a character whose head shots are counted.</summary>
public class HeadShotControl : Behaviour { }

/// <summary>Sets up the damage-direction indicator on its own object.</summary>
public class HealthEffect : Behaviour
{
    public Transform? canvas;
    public SceneObject? hurtMarkerTemplate;
    public float decayFactor = 0.8f;
    public DamageIndicator? hurtUI;

    protected override void OnCreate()
    {
        hurtUI = SceneObject.Add<DamageIndicator>();
        hurtUI.Setup(canvas, hurtMarkerTemplate, decayFactor, Transform);
    }

    public void applybehaviour() { }
}
