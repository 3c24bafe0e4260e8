using System.Numerics;
using Deadwave.Engine;
using Deadwave.Kits;

namespace Deadwave.Game;

/// <summary>
/// What the eye sees through the rifle: once the scope's blur is on, the lens mask covers the view, the field of
/// view narrows, the fog thins (the glass sees further than the naked eye), the rifle model is put out of the
/// way and the blur focuses on whatever sits under the reticle. Sits on the main camera of the sniper view.
/// </summary>
public class ScopeView : Behaviour
{
    public CameraMoveController? rifle;
    public OverlayRenderer? lens;
    public SceneObject? rifleModel;
    public float openFieldOfView = 60f;
    public float scopedFieldOfView = 7f;
    public float openFogStart = 45f, openFogEnd = 230f;
    public float scopedFogStart = 160f, scopedFogEnd = 700f;

    Camera? _camera;
    DepthOfField? _dof;
    MeshRenderer[] _rifleRenderers = Array.Empty<MeshRenderer>();
    bool _scoped;
    bool _applied;

    /// <summary>True while the lens covers the view.</summary>
    public bool Scoped => _scoped;

    protected override void OnStart()
    {
        _camera = SceneObject.Get<Camera>();
        _dof = SceneObject.Get<DepthOfField>();
        SceneChecks.Require(this, _camera, "Camera");
        SceneChecks.Require(this, rifle, nameof(rifle));
        SceneChecks.Require(this, lens, nameof(lens));
        if (rifleModel != null) _rifleRenderers = rifleModel.GetAllInChildren<MeshRenderer>(true).ToArray();
        Apply(false);
    }

    protected override void OnLateFrame()
    {
        // The lens comes with the blur, so the scope's 0.7 s raise and 0.5 s lowering show the rifle moving.
        bool scoped = rifle != null && rifle.point && _dof != null && _dof.Enabled;
        if (scoped != _scoped || !_applied) Apply(scoped);
        if (scoped && _dof != null && _camera != null)
        {
            var t = _camera.Transform;
            int mask = Layers.All & ~(1 << Layers.IgnoreRaycast) & ~(1 << Layers.Player) & ~(1 << SniperLayers.Rig) & ~(1 << SniperLayers.Bullet);
            float focus = Physics.Raycast(t.Position, t.Forward, out var hit, 900f, mask) ? hit.Distance : 400f;
            _dof.FocusDistance = MathUtil.Lerp(_dof.FocusDistance, focus, MathUtil.Clamp01(Time.RealDelta * 8f));
        }
    }

    void Apply(bool scoped)
    {
        _scoped = scoped;
        _applied = true;
        if (lens != null) lens.Enabled = scoped;
        if (_camera != null) _camera.FieldOfView = scoped ? scopedFieldOfView : openFieldOfView;
        foreach (var r in _rifleRenderers) r.Visible = !scoped;
        var settings = RenderSettings.Current;
        if (settings.FogEnabled)
        {
            if (scoped) settings.SetFog(settings.FogColor, scopedFogStart, scopedFogEnd);
            else settings.SetFog(settings.FogColor, openFogStart, openFogEnd);
        }
    }
}
