using System.Numerics;
using Gl = Raylib_cs.Rlgl;
using RL = Raylib_cs;

namespace Deadwave.Engine.Raylib;

/// <summary>
/// The point lights a camera can see lit things with (any number), and for each object drawn the few that reach
/// it, handed to the program only when they differ from the set it already has.
/// </summary>
sealed unsafe class PointLights
{
    readonly RenderContext _ctx;
    // This pass's point lights, and the ones picked for the object being drawn.
    Vector4[] _candPos = new Vector4[32];
    Vector4[] _candColor = new Vector4[32];
    float[] _candStrength = new float[32];
    int _candCount;
    readonly int[] _pick = new int[Shaders.MaxLights];
    readonly float[] _pickScore = new float[Shaders.MaxLights];
    readonly Vector4[] _pointPos = new Vector4[Shaders.MaxLights];
    readonly Vector4[] _pointColor = new Vector4[Shaders.MaxLights];

    public PointLights(RenderContext ctx) => _ctx = ctx;

    /// <summary>The point lights this camera can see lit things with (any number; each object takes its own few).</summary>
    public void Gather(Camera cam)
    {
        _candCount = 0;
        var lights = _ctx.World.Lights;
        for (int i = 0; i < lights.Count; i++)
        {
            var l = lights[i];
            if (l.Kind != LightKind.Point || l.Intensity <= 0 || l.Range <= 0 || !cam.DrawsLayer(l.SceneObject.Layer)) continue;
            if (_candCount == _candPos.Length)
            {
                Array.Resize(ref _candPos, _candCount * 2);
                Array.Resize(ref _candColor, _candCount * 2);
                Array.Resize(ref _candStrength, _candCount * 2);
            }
            var c = new Vector3(l.Color.R, l.Color.G, l.Color.B) * l.Intensity;
            _candPos[_candCount] = new Vector4(l.Transform.Position, MathF.Max(0.01f, l.Range));
            _candColor[_candCount] = new Vector4(c, 1f);
            _candStrength[_candCount] = MathF.Max(c.X, MathF.Max(c.Y, c.Z));
            _candCount++;
        }
    }

    /// <summary>
    /// Hands the program the point lights that reach the sphere, strongest at its nearest point first, at most
    /// <see cref="Shaders.MaxLights"/>; nothing is sent when the program already has that set.
    /// </summary>
    public void Use(LitProgram p, Vector3 centre, float radius)
    {
        int n = 0;
        for (int i = 0; i < _candCount; i++)
        {
            var lp = _candPos[i];
            float d = Vector3.Distance(new Vector3(lp.X, lp.Y, lp.Z), centre) - radius;
            if (d >= lp.W) continue;
            float fall = 1f - MathF.Max(0f, d) / lp.W;
            float score = _candStrength[i] * fall * fall;
            int at = n < Shaders.MaxLights ? n : Shaders.MaxLights;
            while (at > 0 && _pickScore[at - 1] < score) at--;
            if (at >= Shaders.MaxLights) continue;
            int last = Math.Min(n, Shaders.MaxLights - 1);
            for (int k = last; k > at; k--) { _pick[k] = _pick[k - 1]; _pickScore[k] = _pickScore[k - 1]; }
            _pick[at] = i;
            _pickScore[at] = score;
            if (n < Shaders.MaxLights) n++;
        }
        if (n == p.LightCount && _pick.AsSpan(0, n).SequenceEqual(p.Lights.AsSpan(0, n))) return;
        for (int k = 0; k < n; k++)
        {
            _pointPos[k] = _candPos[_pick[k]];
            _pointColor[k] = _candColor[_pick[k]];
            p.Lights[k] = _pick[k];
        }
        p.LightCount = n;
        if (n > 0)
        {
            fixed (Vector4* pp = _pointPos) Gl.SetUniform(p.PointPos, pp, (int)RL.ShaderUniformDataType.Vec4, n);
            fixed (Vector4* pc = _pointColor) Gl.SetUniform(p.PointColor, pc, (int)RL.ShaderUniformDataType.Vec4, n);
        }
        Gl.SetUniform(p.PointCount, &n, (int)RL.ShaderUniformDataType.Int, 1);
        _ctx.LightsUploaded++;
    }
}
