/*
 * Keeps one lit shader's uniform locations and sends it the values that stay the same for a whole
 * pass. Locate runs once the shader is loaded; LitPass.Begin then enables the program and calls
 * SetFrameUniforms, which must come in that order because uniforms go to the program in use.
 * During the draws PointLights.Use compares its picks with Lights and LightCount to skip repeated
 * uploads.
 */
using System.Numerics;
using Gl = Raylib_cs.Rlgl;
using R = Raylib_cs.Raylib;
using RL = Raylib_cs;

namespace Deadwave.Engine.Raylib;

/// <summary>The uniforms both lit programs (plain and skinned) share, and the lights last handed to each.</summary>
sealed unsafe class LitProgram
{
    public uint Id;
    public int SunDir, SunColor, Ambient, CamPos, FogColor, FogRange, PointPos, PointColor, PointCount;
    public int ShadowMap, ShadowMat, ShadowParams, RimColor;
    public readonly int[] Texture = new int[SkinnedRenderer.MaxTextures];
    /// <summary>
    /// Indices into PointLights' candidate list, strongest first; only the first LightCount entries
    /// count.
    /// </summary>
    public readonly int[] Lights = new int[Shaders.MaxLights];
    /// <summary>
    /// At -1 no real count, not even 0, can match, so the next PointLights.Use must send its set.
    /// </summary>
    public int LightCount = -1;

    /// <summary>
    /// A name the shader lacks yields -1, and GL ignores a value set at that location, so both
    /// programs can share this list.
    /// </summary>
    public void Locate(RL.Shader s)
    {
        Id = s.Id;
        SunDir = R.GetShaderLocation(s, "sunDir");
        SunColor = R.GetShaderLocation(s, "sunColor");
        Ambient = R.GetShaderLocation(s, "ambient");
        CamPos = R.GetShaderLocation(s, "camPos");
        FogColor = R.GetShaderLocation(s, "fogColor");
        FogRange = R.GetShaderLocation(s, "fogRange");
        PointPos = R.GetShaderLocation(s, "pointPos");
        PointColor = R.GetShaderLocation(s, "pointColor");
        PointCount = R.GetShaderLocation(s, "pointCount");
        ShadowMap = R.GetShaderLocation(s, "shadowMap");
        ShadowMat = R.GetShaderLocation(s, "shadowMat");
        ShadowParams = R.GetShaderLocation(s, "shadowParams");
        RimColor = R.GetShaderLocation(s, "rimColor");
        for (int i = 0; i < Texture.Length; i++) Texture[i] = R.GetShaderLocation(s, "texture" + i);
    }

    /// <summary>Sun, ambient, fog, eye and texture units: what every object of one pass shares.</summary>
    public void SetFrameUniforms(RenderSettings s, Vector3 camPos, ShadowPass? shadow)
    {
        var sun = Light.Sun;
        // Without a sun the colour is black, while the direction stays a unit vector, about (0.27,
        // -0.89, 0.36).
        Vector3 sunDir = Vector3.Normalize(new Vector3(0.3f, -1f, 0.4f)), sunColor = Vector3.Zero;
        if (sun != null)
        {
            sunDir = sun.Transform.Forward;
            sunColor = new Vector3(sun.Color.R, sun.Color.G, sun.Color.B) * sun.Intensity;
        }
        var ambient = new Vector3(s.AmbientColor.R, s.AmbientColor.G, s.AmbientColor.B);
        var fogColor = new Vector4(s.FogColor.R, s.FogColor.G, s.FogColor.B, s.FogEnabled ? 1f : 0f);
        var fogRange = new Vector2(s.FogStart, s.FogEnd);
        Gl.SetUniform(SunDir, &sunDir, (int)RL.ShaderUniformDataType.Vec3, 1);
        Gl.SetUniform(SunColor, &sunColor, (int)RL.ShaderUniformDataType.Vec3, 1);
        Gl.SetUniform(Ambient, &ambient, (int)RL.ShaderUniformDataType.Vec3, 1);
        Gl.SetUniform(CamPos, &camPos, (int)RL.ShaderUniformDataType.Vec3, 1);
        Gl.SetUniform(FogColor, &fogColor, (int)RL.ShaderUniformDataType.Vec4, 1);
        Gl.SetUniform(FogRange, &fogRange, (int)RL.ShaderUniformDataType.Vec2, 1);
        // Sampler i reads texture unit i; samplers the shader lacks are passed over.
        for (int unit = 0; unit < Texture.Length; unit++)
        {
            int u = unit;
            if (Texture[unit] >= 0) Gl.SetUniform(Texture[unit], &u, (int)RL.ShaderUniformDataType.Int, 1);
        }
        var rim = new Vector4(s.RimColor.R, s.RimColor.G, s.RimColor.B, s.RimColor.A);
        Gl.SetUniform(RimColor, &rim, (int)RL.ShaderUniformDataType.Vec4, 1);
        bool shadows = shadow != null && shadow.Ready && s.SunShadows;
        // On: the texel step of the taps, the normal offset (metres) and the depth bias.
        var prm = shadows ? new Vector4(1f, 0.75f / ShadowPass.Size, 0.06f, 0.0004f) : Vector4.Zero;
        Gl.SetUniform(ShadowParams, &prm, (int)RL.ShaderUniformDataType.Vec4, 1);
        if (shadows)
        {
            int unit = ShadowPass.Unit;
            Gl.SetUniform(ShadowMap, &unit, (int)RL.ShaderUniformDataType.Int, 1);
            // Transposed because GL reads column-major while the engine's matrices are row-vector
            // ones.
            Gl.SetUniformMatrix(ShadowMat, Matrix4x4.Transpose(shadow!.LightViewProj));
            Gl.ActiveTextureSlot(unit);
            Gl.EnableTexture(shadow.DepthTexture);
            // Back to unit 0, since LitPass binds material textures on whichever unit is active.
            Gl.ActiveTextureSlot(0);
        }
        // PointLights.Gather refills the candidates for each camera, so an old index may now mean
        // another light; forgetting the count forces a fresh upload.
        LightCount = -1;
    }
}
