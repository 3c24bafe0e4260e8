/*
 * Sizes bounding spheres under a world matrix and hands engine colours and vectors to raylib.
 */
using System.Numerics;
using R = Raylib_cs.Raylib;
using RL = Raylib_cs;

namespace Deadwave.Engine.Raylib;

/// <summary>Small conversions the drawing code shares.</summary>
static class RenderMath
{
    public static float MaxScale(in Matrix4x4 world)
    {
        // Rows hold the transformed axes, so translation in the fourth row never counts.
        float sx = new Vector3(world.M11, world.M12, world.M13).LengthSquared();
        float sy = new Vector3(world.M21, world.M22, world.M23).LengthSquared();
        float sz = new Vector3(world.M31, world.M32, world.M33).LengthSquared();
        // Squares are compared and one root taken: scales 1, -3, 2 give 1, 9, 4, so 3.
        return MathF.Sqrt(MathF.Max(sx, MathF.Max(sy, sz)));
    }

    public static RL.Color ToRl(Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new RL.Color(r, g, b, a);
    }

    /// <summary>
    /// The by-value parameter lives on the stack, so its address needs no pinning.
    /// </summary>
    public static unsafe void SetVec3(RL.Shader s, int loc, Vector3 v) => R.SetShaderValue(s, loc, &v, RL.ShaderUniformDataType.Vec3);
    public static unsafe void SetVec4(RL.Shader s, int loc, Vector4 v) => R.SetShaderValue(s, loc, &v, RL.ShaderUniformDataType.Vec4);
}
