using System.Numerics;
using RL = Raylib_cs;

namespace Deadwave.Engine.Raylib;

/// <summary>One camera's mesh pass as the renderer drew it.</summary>
internal readonly record struct RecordedPass(Camera Camera, Matrix4x4 View, Matrix4x4 Projection, Vector3 Position, CameraClearMode Clear, int First);

/// <summary>
/// One mesh draw as the renderer issued it: GPU mesh, world matrix (row-vector), material, bound texture, and the
/// renderer's place in the scene's list (the order a loop over the scene would meet it in).
/// </summary>
internal readonly record struct RecordedDraw(RL.Mesh Mesh, Matrix4x4 World, Material Material, uint TextureId, int SceneOrder);

/// <summary>
/// One character drawn in one call: drawn before the plain draw numbered <paramref name="Before"/>, its GPU
/// mesh, bone matrices (GL layout), part materials, the texture ids on units 0.. and each part's unit.
/// </summary>
internal readonly record struct RecordedSkin(int Pass, int Before, RL.Mesh Mesh, Matrix4x4[] Bones, Material[] Materials, (uint[] Ids, byte[] Units) Textures);

/// <summary>The mesh passes and draws of recorded frames, in drawing order.</summary>
internal sealed class DrawRecord
{
    public readonly List<RecordedPass> Passes = new();
    public readonly List<RecordedDraw> Draws = new();
    public readonly List<RecordedSkin> Skins = new();
    public void Clear() { Passes.Clear(); Draws.Clear(); Skins.Clear(); }
}
