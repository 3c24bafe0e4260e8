using System.Numerics;
using Deadwave.Engine;

namespace Deadwave.Content;

/// <summary>
/// The HUD's gun pictures: each gun model's side view, filled into a small texture from its own meshes, so the
/// picture always matches the gun in the hands.
/// </summary>
public static class GunPictures
{
    const int W = 192, H = 72;
    static readonly Dictionary<GunModel, Sprite> s_cache = new();
    static Sprite? s_knife;

    public static Sprite For(GunModel model)
    {
        lock (s_cache)
        {
            if (s_cache.TryGetValue(model, out var s)) return s;
            var (body, trim) = GunModels.Meshes(model);
            s = Draw(model.ToString(), body, trim);
            s_cache[model] = s;
            return s;
        }
    }

    public static Sprite Knife
    {
        get
        {
            lock (s_cache)
            {
                if (s_knife != null) return s_knife;
                var (grip, blade) = GunModels.KnifeMeshes();
                return s_knife = Draw("Knife", grip, blade);
            }
        }
    }

    /// <summary>
    /// Paints the meshes seen from the right side (z to the right, y up): triangles far to near, each in its part's
    /// colour lit from above and in front, so the picture shows the gun's parts and not a flat silhouette.
    /// </summary>
    static Sprite Draw(string name, Mesh body, Mesh trim)
    {
        var min = Vector3.Min(body.BoundsMin, trim.BoundsMin);
        var max = Vector3.Max(body.BoundsMax, trim.BoundsMax);
        float scale = MathF.Min((W - 8) / MathF.Max(max.Z - min.Z, 1e-3f), (H - 8) / MathF.Max(max.Y - min.Y, 1e-3f));
        float ox = (W - (max.Z - min.Z) * scale) * 0.5f, oy = (H - (max.Y - min.Y) * scale) * 0.5f;
        var tex = new Texture(W, H, null, "GunPicture" + name) { Repeat = false };
        Vector2 P(Vector3 v) => new(ox + (v.Z - min.Z) * scale, H - (oy + (v.Y - min.Y) * scale));
        var light = Vector3.Normalize(new Vector3(0.8f, 0.6f, 0.3f));
        var tris = new List<(float Depth, Mesh Mesh, int First)>();
        foreach (var m in new[] { body, trim })
        {
            var v = m.Vertices;
            var idx = m.Indices;
            for (int t = 0; t + 2 < idx.Length; t += 3) tris.Add(((v[idx[t]].X + v[idx[t + 1]].X + v[idx[t + 2]].X) / 3f, m, t));
        }
        tris.Sort((a, b) => a.Depth.CompareTo(b.Depth));
        foreach (var (_, m, t) in tris)
        {
            var v = m.Vertices;
            var idx = m.Indices;
            var n = m.Normals[idx[t]];
            if (n.X < -0.2f) continue;
            var c = m.HasColors ? m.Colors[idx[t]] : new Color(0.5f, 0.5f, 0.5f);
            // Brightened: the HUD shows the picture small over the game, where dark metal would vanish.
            float k = 0.9f + 1.4f * MathF.Max(0f, Vector3.Dot(n, light));
            var shade = new Color(MathF.Min(1f, c.R * k + 0.18f), MathF.Min(1f, c.G * k + 0.18f), MathF.Min(1f, c.B * k + 0.18f), 0.95f);
            Triangle(tex, P(v[idx[t]]), P(v[idx[t + 1]]), P(v[idx[t + 2]]), shade);
        }
        tex.MarkChanged();
        return new Sprite("GunPicture" + name, tex);
    }

    static void Triangle(Texture tex, Vector2 a, Vector2 b, Vector2 c, Color color)
    {
        int x0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.X, MathF.Min(b.X, c.X))));
        int x1 = Math.Min(tex.Width - 1, (int)MathF.Ceiling(MathF.Max(a.X, MathF.Max(b.X, c.X))));
        int y0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.Y, MathF.Min(b.Y, c.Y))));
        int y1 = Math.Min(tex.Height - 1, (int)MathF.Ceiling(MathF.Max(a.Y, MathF.Max(b.Y, c.Y))));
        float area = Edge(a, b, c);
        if (MathF.Abs(area) < 1e-6f) return;
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                float w0 = Edge(b, c, p) / area, w1 = Edge(c, a, p) / area, w2 = Edge(a, b, p) / area;
                if (w0 >= 0f && w1 >= 0f && w2 >= 0f) tex.SetPixel(x, y, color);
            }
    }

    static float Edge(Vector2 a, Vector2 b, Vector2 p) => (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);
}
