using System.Numerics;
using Deadwave.Engine;

namespace Deadwave.Kits;

/// <summary>
/// Camera and weapon animation, on the camera pivot: the walk cycle as curves the camera multiplies by the bob
/// amounts (position x and y, angles x, y and z), faster when sprinting, still when standing or airborne.
/// </summary>
public class CameraAnimation : Behaviour
{
    public Vector2 camPosAnim;
    public Vector3 camAngleAnim;
    public float walkCycle = 1.9f, sprintCycle = 2.6f, crouchCycle = 1.3f;

    float _phase, _weight;
    BodyWalker? _walker;
    AudioSource? _steps;
    int _lastStep;

    /// <summary>Footstep sounds played on each step of the cycle.</summary>
    public AudioClip[] footsteps = Array.Empty<AudioClip>();

    protected override void OnStart()
    {
        _walker = GetInParent<BodyWalker>();
        _steps = GetInParent<AudioSource>();
    }

    protected override void OnFrame()
    {
        float dt = Time.Delta;
        if (dt <= 0f || _walker == null) return;
        bool walking = _walker.moving && _walker.grounded;
        float speed = new Vector2(_walker.velocity.X, _walker.velocity.Z).Length();
        _weight = MathUtil.MoveTowards(_weight, walking ? Math.Clamp(speed / _walker.walkSpeed, 0f, 1.4f) : 0f, 4f * dt);
        float cycle = _walker.sprinting ? sprintCycle : _walker.crouched || _walker.prone ? crouchCycle : walkCycle;
        if (walking) _phase += dt * cycle * MathF.Tau * 0.5f;
        float s = MathF.Sin(_phase), c = MathF.Cos(_phase);
        camPosAnim = new Vector2(s, MathF.Sin(_phase * 2f)) * _weight;
        camAngleAnim = new Vector3(s * 0.5f, MathF.Abs(c) - 0.5f, s) * _weight;
        int step = (int)MathF.Floor(_phase / MathF.PI);
        if (walking && step != _lastStep && footsteps.Length > 0 && _steps != null)
            _steps.PlayOneShot(footsteps[(step & int.MaxValue) % footsteps.Length], _walker.sprinting ? 0.5f : 0.3f);
        _lastStep = step;
    }
}
