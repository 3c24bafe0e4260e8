using Deadwave.Engine;

namespace Deadwave.Kits;

/// <summary>
/// Keeps a soldier's feet honest: off the ground, the state controller stops, the body falls freely and the
/// agent is switched off half a second later ("AgentOff"); back on the ground, the soldier carries on.
/// </summary>
public sealed class JumpBehaviour : Behaviour
{
    public Transform? _jumpCheck;
    public int _jumpMask = Layers.Mask(Layers.World, Layers.Default);
    public float _radius = 0.25f;

    StateController? _controller;
    NavAgent? _nav;
    RigidBody? _body;
    Animator? _anim;
    bool _airborne;
    bool _groundedOnce;
    SoldierHealth? _health;

    protected override void OnCreate()
    {
        _controller = SceneObject.Get<StateController>();
        _nav = SceneObject.Get<NavAgent>();
        _body = SceneObject.Get<RigidBody>();
        _anim = SceneObject.Get<Animator>();
        _health = SceneObject.Get<SoldierHealth>();
    }

    public bool Airborne => _airborne;

    protected override void OnFrame()
    {
        if (_health is { dead: true }) return;
        var at = (_jumpCheck ?? Transform).Position;
        if (Engine.Physics.CheckSphere(at, _radius, _jumpMask))
        {
            // Said once on landing, not every frame a squad stands: the log stays readable and costs nothing per frame.
            if (_airborne || !_groundedOnce) Log.Debug("Is Grounded");
            _groundedOnce = true;
            _anim?.SetBool("Jump", false);
            if (_controller != null) _controller.Enabled = true;
            if (_airborne)
            {
                // Landed: the agent takes the body again, or the soldier would stand frozen where it fell.
                _airborne = false;
                CancelCalls(nameof(AgentOff));
                if (_body != null) _body.IsKinematic = true;
                if (_nav != null) { _nav.Enabled = true; _nav.Warp(Transform.Position); }
            }
            return;
        }
        _airborne = true;
        CallLater(nameof(AgentOff), 0.5f);
        if (_body != null) _body.IsKinematic = false;
        _anim?.SetBool("Jump", true);
        if (_controller != null) _controller.Enabled = false;
    }

    public void AgentOff()
    {
        if (_nav != null) _nav.Enabled = false;
    }
}
