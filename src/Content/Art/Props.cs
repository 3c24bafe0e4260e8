using System.Numerics;
using Deadwave.Engine;

namespace Deadwave.Content;

/// <summary>
/// Level props and weapon models as detached objects with renderers only; scenes add colliders and bodies.
/// Each stands on its origin (y = 0 at the bottom) unless said otherwise.
/// </summary>
public static class Props
{
    static readonly Dictionary<(string, float, float, float), Mesh> s_cache = new();

    static Mesh Cached(string kind, Vector3 size, Func<Mesh> make)
    {
        lock (s_cache)
        {
            var key = (kind, size.X, size.Y, size.Z);
            if (!s_cache.TryGetValue(key, out var m)) s_cache[key] = m = make();
            return m;
        }
    }

    static SceneObject With(string name, Mesh mesh, Material material)
    {
        var o = new SceneObject(name);
        o.Add<MeshRenderer>(r => { r.Mesh = mesh; r.Material = material; });
        return o;
    }

    /// <summary>A wooden crate centred on its origin (it is a physics box, so centred suits its body).</summary>
    public static SceneObject Crate(float size = 1f, string name = "Crate") =>
        With(name, BoxMeshes.Of(new Vector3(size)), ArtMaterials.Wood);

    /// <summary>A red explosive barrel with dark hoops and a hazard band.</summary>
    public static SceneObject Barrel(string name = "Barrel")
    {
        var body = Cached("barrel", Vector3.One, () => Mesh.Combine(Mesh.Part.At(Mesh.Cylinder(0.3f, 0.9f, 16), new Vector3(0, 0.45f, 0))));
        var hoops = Cached("barrel-hoops", Vector3.One, () => Mesh.Combine(
            Mesh.Part.At(Mesh.Cylinder(0.31f, 0.04f, 16), new Vector3(0, 0.2f, 0)),
            Mesh.Part.At(Mesh.Cylinder(0.31f, 0.04f, 16), new Vector3(0, 0.7f, 0)),
            Mesh.Part.At(Mesh.Cylinder(0.305f, 0.1f, 16), new Vector3(0, 0.45f, 0))));
        var o = With(name, body, ArtMaterials.BarrelRed);
        var h = new SceneObject("Hoops", o.Transform);
        h.Add<MeshRenderer>(r => { r.Mesh = hoops; r.Material = ArtMaterials.DarkMetal; });
        return o;
    }

    /// <summary>A concrete wall block standing on its origin.</summary>
    public static SceneObject Wall(float width, float height, float depth = 0.3f, string name = "Wall") =>
        With(name, Cached("wall", new Vector3(width, height, depth), () => Mesh.Combine(Mesh.Part.At(Mesh.Box(new Vector3(width, height, depth)), new Vector3(0, height / 2, 0)))), ArtMaterials.Concrete);

    /// <summary>A square floor tile, top face at y = 0.</summary>
    public static SceneObject FloorTile(float size = 2f, string name = "Tile") =>
        With(name, Cached("tile", new Vector3(size), () => Mesh.Combine(Mesh.Part.At(Mesh.Box(new Vector3(size, 0.1f, size)), new Vector3(0, -0.05f, 0)))), ArtMaterials.FloorTiles);

    /// <summary>A ground plane of <paramref name="size"/> metres, its texture repeating every 4 m.</summary>
    public static SceneObject Ground(float size, string name = "Ground")
    {
        var mesh = Cached("ground", new Vector3(size), () => Mesh.Plane(size, size, 8, uvPerUnit: true));
        var o = With(name, mesh, ArtMaterials.Ground);
        return o;
    }

    public static SceneObject Tree(string name = "Tree", float height = 4f)
    {
        var trunk = Cached("trunk", new Vector3(height), () => Mesh.Combine(Mesh.Part.At(Mesh.Cylinder(0.14f, height * 0.55f, 8), new Vector3(0, height * 0.275f, 0))));
        var crown = Cached("crown", new Vector3(height), () => Mesh.Combine(
            Mesh.Part.At(Mesh.Sphere(height * 0.22f, 10), new Vector3(0, height * 0.62f, 0)),
            Mesh.Part.At(Mesh.Sphere(height * 0.17f, 10), new Vector3(height * 0.12f, height * 0.8f, 0.05f)),
            Mesh.Part.At(Mesh.Sphere(height * 0.15f, 10), new Vector3(-height * 0.1f, height * 0.78f, -0.1f))));
        var o = With(name, trunk, ArtMaterials.Bark);
        var c = new SceneObject("Crown", o.Transform);
        c.Add<MeshRenderer>(r => { r.Mesh = crown; r.Material = ArtMaterials.Leaves; });
        return o;
    }

    public static SceneObject Rock(string name = "Rock", float size = 1f)
    {
        var mesh = Cached("rock", new Vector3(size), () => Mesh.Combine(
            new Mesh.Part(Mesh.Sphere(size * 0.5f, 7), Matrix4x4.CreateScale(1.2f, 0.7f, 1f) * Matrix4x4.CreateTranslation(0, size * 0.25f, 0)),
            new Mesh.Part(Mesh.Sphere(size * 0.35f, 6), Matrix4x4.CreateScale(1f, 0.8f, 1.1f) * Matrix4x4.CreateTranslation(size * 0.35f, size * 0.2f, size * 0.1f))));
        return With(name, mesh, ArtMaterials.Rock);
    }

    /// <summary>An assault rifle along +Z (muzzle forward), grip at the origin.</summary>
    public static SceneObject Rifle(string name = "Rifle")
    {
        var mesh = Cached("rifle", Vector3.One, () => Mesh.Combine(
            Mesh.Part.At(Mesh.Box(new Vector3(0.06f, 0.09f, 0.45f)), new Vector3(0, 0.04f, 0.1f)),
            new Mesh.Part(Mesh.Cylinder(0.015f, 0.4f, 8), Matrix4x4.CreateRotationX(MathF.PI / 2) * Matrix4x4.CreateTranslation(0, 0.06f, 0.52f)),
            Mesh.Part.At(Mesh.Box(new Vector3(0.05f, 0.14f, 0.05f)), new Vector3(0, -0.05f, 0)),
            Mesh.Part.At(Mesh.Box(new Vector3(0.04f, 0.16f, 0.07f)), new Vector3(0, -0.06f, 0.18f)),
            Mesh.Part.At(Mesh.Box(new Vector3(0.05f, 0.1f, 0.25f)), new Vector3(0, 0.0f, -0.22f))));
        var o = With(name, mesh, ArtMaterials.DarkMetal);
        var muzzle = new SceneObject("Muzzle", o.Transform);
        muzzle.Transform.LocalPosition = new Vector3(0, 0.06f, 0.73f);
        return o;
    }

    public static SceneObject Pistol(string name = "Pistol")
    {
        var mesh = Cached("pistol", Vector3.One, () => Mesh.Combine(
            Mesh.Part.At(Mesh.Box(new Vector3(0.035f, 0.04f, 0.2f)), new Vector3(0, 0.04f, 0.06f)),
            Mesh.Part.At(Mesh.Box(new Vector3(0.03f, 0.12f, 0.045f)), new Vector3(0, -0.03f, 0), new Vector3(-12, 0, 0))));
        var o = With(name, mesh, ArtMaterials.DarkMetal);
        var muzzle = new SceneObject("Muzzle", o.Transform);
        muzzle.Transform.LocalPosition = new Vector3(0, 0.04f, 0.17f);
        return o;
    }

    public static SceneObject Knife(string name = "Knife")
    {
        var blade = Cached("blade", Vector3.One, () => Mesh.Combine(Mesh.Part.At(Mesh.Box(new Vector3(0.008f, 0.03f, 0.18f)), new Vector3(0, 0, 0.12f))));
        var handle = Cached("handle", Vector3.One, () => Mesh.Box(new Vector3(0.025f, 0.032f, 0.1f)));
        var o = With(name, handle, ArtMaterials.Boots);
        var b = new SceneObject("Blade", o.Transform);
        b.Add<MeshRenderer>(r => { r.Mesh = blade; r.Material = ArtMaterials.Metal; });
        return o;
    }

    /// <summary>A rifle scope tube along +Z with a tinted lens at each end.</summary>
    public static SceneObject Scope(string name = "Scope")
    {
        var tube = Cached("scope", Vector3.One, () => Mesh.Combine(
            new Mesh.Part(Mesh.Cylinder(0.022f, 0.3f, 12), Matrix4x4.CreateRotationX(MathF.PI / 2)),
            new Mesh.Part(Mesh.Cylinder(0.032f, 0.06f, 12), Matrix4x4.CreateRotationX(MathF.PI / 2) * Matrix4x4.CreateTranslation(0, 0, 0.15f)),
            new Mesh.Part(Mesh.Cylinder(0.028f, 0.05f, 12), Matrix4x4.CreateRotationX(MathF.PI / 2) * Matrix4x4.CreateTranslation(0, 0, -0.15f))));
        var lens = Cached("lens", Vector3.One, () => Mesh.Combine(new Mesh.Part(Mesh.Cylinder(0.03f, 0.005f, 12), Matrix4x4.CreateRotationX(MathF.PI / 2) * Matrix4x4.CreateTranslation(0, 0, 0.182f))));
        var o = With(name, tube, ArtMaterials.DarkMetal);
        var l = new SceneObject("Lens", o.Transform);
        l.Add<MeshRenderer>(r => { r.Mesh = lens; r.Material = ArtMaterials.ScopeGlass; });
        return o;
    }
}
