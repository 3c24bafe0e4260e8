/*
 * Turns a gun model into a small scene object that a menu can show. Build asks Meshes for two
 * merged meshes, one for the body and one for the trim, and hangs each on its own renderer so the
 * two can differ in material. Meshes takes the pair from a shared cache and calls Make only on the
 * first request for a model. Make lists the pieces of each shape through the Box and Tube helpers.
 * Length is a separate hand-kept table, so a change to a shape in Make does not carry over to it.
 */
using System.Numerics;
using Deadwave.Engine;

namespace Deadwave.Content;

/// <summary>
/// The table's gun shapes built from boxes and cylinders, muzzle along +Z and the grip at the origin:
/// the menu's display stand turns them.
/// </summary>
public static class StoreGunPreview
{
    /// <summary>
    /// Kept for the life of the process. Objects built for the same model share these mesh
    /// instances, so editing one mesh in place would change every preview using it.
    /// </summary>
    static readonly Dictionary<GunModel, (Mesh Body, Mesh Trim)> s_meshes = new();

    public static SceneObject Build(GunModel model, string name)
    {
        (Mesh body, Mesh trim) = Meshes(model);
        var o = new SceneObject(name);
        o.Add<MeshRenderer>(r => { r.Mesh = body; r.Material = ArtMaterials.DarkMetal; });
        // Parented to the body object, so moving or turning the returned root carries the trim
        // along.
        var t = new SceneObject("Trim", o.Transform);
        t.Add<MeshRenderer>(r => { r.Mesh = trim; r.Material = model is GunModel.Rifle or GunModel.Shotgun or GunModel.Marksman ? ArtMaterials.Wood : ArtMaterials.Metal; });
        return o;
    }

    /// <summary>Length of the model from stock to muzzle, for framing it.</summary>
    public static float Length(GunModel model) => model switch
    {
        GunModel.Pistol => 0.24f,
        GunModel.Smg => 0.62f,
        GunModel.Shotgun => 1.05f,
        GunModel.Marksman => 1.15f,
        GunModel.Lmg => 1.1f,
        _ => 0.95f,
    };

    static (Mesh, Mesh) Meshes(GunModel model)
    {
        // The lock spans both lookup and store: a Dictionary must not be written while another
        // thread uses it, and two callers could otherwise build the same model twice.
        lock (s_meshes)
        {
            // Make throws for a model it has no shape for, before the assignment happens, so a
            // failed request leaves no entry behind.
            if (!s_meshes.TryGetValue(model, out var m)) s_meshes[model] = m = Make(model);
            return m;
        }
    }

    static Mesh.Part Box(float w, float h, float d, float x, float y, float z, float pitch = 0f) =>
        Mesh.Part.At(Mesh.Box(new Vector3(w, h, d)), new Vector3(x, y, z), new Vector3(pitch, 0f, 0f));

    /// <summary>
    /// The quarter turn about X lays the cylinder along Z, and must come before the translation.
    /// Swapped, it would swing the offset too: y 0.05, z 0.3 would land at y -0.3, z 0.05.
    /// </summary>
    static Mesh.Part Tube(float radius, float length, float y, float z) =>
        new(Mesh.Cylinder(radius, length, 10), Matrix4x4.CreateRotationX(MathF.PI / 2) * Matrix4x4.CreateTranslation(0f, y, z));

    static (Mesh, Mesh) Make(GunModel model) => model switch
    {
        GunModel.Pistol => (
            Mesh.Combine(Box(0.035f, 0.04f, 0.2f, 0f, 0.04f, 0.06f), Box(0.03f, 0.12f, 0.045f, 0f, -0.03f, 0f, -12f)),
            Mesh.Combine(Box(0.038f, 0.012f, 0.18f, 0f, 0.066f, 0.06f), Box(0.02f, 0.03f, 0.05f, 0f, 0.0f, 0.03f))),
        GunModel.Smg => (
            Mesh.Combine(Box(0.05f, 0.08f, 0.32f, 0f, 0.04f, 0.08f), Tube(0.014f, 0.14f, 0.05f, 0.3f), Box(0.035f, 0.2f, 0.045f, 0f, -0.1f, 0.12f),
                         Box(0.04f, 0.12f, 0.045f, 0f, -0.04f, -0.02f, -10f)),
            Mesh.Combine(Box(0.02f, 0.05f, 0.22f, 0f, 0.05f, -0.18f), Box(0.03f, 0.03f, 0.06f, 0f, 0.1f, 0.1f))),
        GunModel.Rifle => (
            Mesh.Combine(Box(0.06f, 0.09f, 0.45f, 0f, 0.04f, 0.1f), Tube(0.015f, 0.4f, 0.06f, 0.52f), Box(0.05f, 0.14f, 0.05f, 0f, -0.05f, 0f),
                         Box(0.04f, 0.18f, 0.07f, 0f, -0.08f, 0.2f, 18f)),
            Mesh.Combine(Box(0.05f, 0.1f, 0.28f, 0f, 0.0f, -0.25f), Box(0.055f, 0.06f, 0.2f, 0f, 0.03f, 0.42f))),
        GunModel.Shotgun => (
            Mesh.Combine(Box(0.06f, 0.08f, 0.3f, 0f, 0.04f, 0.05f), Tube(0.02f, 0.6f, 0.07f, 0.5f), Tube(0.016f, 0.5f, 0.035f, 0.45f),
                         Box(0.04f, 0.12f, 0.045f, 0f, -0.04f, 0f, -10f)),
            Mesh.Combine(Box(0.05f, 0.11f, 0.32f, 0f, 0.0f, -0.26f), Box(0.05f, 0.05f, 0.16f, 0f, 0.035f, 0.4f))),
        GunModel.Marksman => (
            Mesh.Combine(Box(0.06f, 0.09f, 0.5f, 0f, 0.04f, 0.12f), Tube(0.014f, 0.55f, 0.06f, 0.62f), Tube(0.028f, 0.32f, 0.14f, 0.12f),
                         Box(0.04f, 0.16f, 0.05f, 0f, -0.07f, 0.22f), Box(0.04f, 0.12f, 0.045f, 0f, -0.04f, 0f, -10f)),
            Mesh.Combine(Box(0.05f, 0.12f, 0.32f, 0f, 0.0f, -0.28f), Box(0.05f, 0.05f, 0.22f, 0f, 0.02f, 0.45f))),
        GunModel.Lmg => (
            Mesh.Combine(Box(0.08f, 0.11f, 0.55f, 0f, 0.04f, 0.12f), Tube(0.022f, 0.5f, 0.06f, 0.62f), Box(0.12f, 0.12f, 0.12f, 0f, -0.06f, 0.18f),
                         Box(0.04f, 0.12f, 0.045f, 0f, -0.04f, 0f, -10f), Box(0.015f, 0.22f, 0.015f, 0.04f, -0.08f, 0.7f, 20f),
                         Box(0.015f, 0.22f, 0.015f, -0.04f, -0.08f, 0.7f, 20f)),
            Mesh.Combine(Box(0.05f, 0.1f, 0.26f, 0f, 0.0f, -0.26f), Box(0.03f, 0.04f, 0.1f, 0f, 0.13f, 0.05f))),
        _ => throw new ArgumentOutOfRangeException(nameof(model), model, "no shape for this gun model"),
    };
}
