/*
 * Turns the world's emitters, decals, tracers and lines into quads. Each draw method returns early
 * if its source lists are empty, flushes what raylib's batch already holds, turns off culling and
 * depth writes, queues its quads, and flushes again before depth writes come back on. The flushes
 * matter because queued vertices are drawn with the GL state in force when the batch is sent, not
 * when they were queued. Particles and decals go through Quad, tracers and lines through Ribbon;
 * both helpers must run between Begin and End.
 */
using System.Numerics;
using Gl = Raylib_cs.Rlgl;
using RL = Raylib_cs;

namespace Deadwave.Engine.Raylib;

/// <summary>
/// Particles, decals, tracers and lines: unlit quads through raylib's immediate batch, drawn after the lit
/// geometry, testing depth without writing it.
/// </summary>
sealed class EffectQuads
{
    readonly RenderContext _ctx;
    readonly GpuCache _cache;

    public EffectQuads(RenderContext ctx, GpuCache cache)
    {
        _ctx = ctx;
        _cache = cache;
    }

    public void DrawParticles(Camera cam)
    {
        var emitters = _ctx.World.Emitters;
        if (emitters.Count == 0) return;
        var rot = cam.Transform.Rotation;
        // The camera's own right and up axes span every particle quad, so particles stay parallel
        // to the view plane.
        var right = Vector3.Transform(Vector3.UnitX, rot);
        var up = Vector3.Transform(Vector3.UnitY, rot);
        Gl.DrawRenderBatchActive();
        Gl.DisableBackfaceCulling();
        Gl.DisableDepthMask();
        // Pass 0 takes the alpha-blended emitters and pass 1 the additive ones, so the blend mode
        // changes between passes and not per emitter, and additive light lands on top.
        for (int pass = 0; pass < 2; pass++)
        {
            bool additive = pass == 1;
            bool any = false;
            for (int e = 0; e < emitters.Count; e++)
            {
                var em = emitters[e];
                if (em.Additive != additive || em.AliveCount == 0 || !cam.DrawsLayer(em.SceneObject.Layer)) continue;
                // The batch opens at the first emitter that qualifies; a pass with none leaves
                // blend mode and texture alone.
                if (!any)
                {
                    any = true;
                    Gl.SetBlendMode(additive ? RL.BlendMode.Additive : RL.BlendMode.Alpha);
                    Gl.SetTexture(_cache.Spot.Id);
                    Gl.Begin(RL.DrawMode.Quads);
                }
                var ps = em.Particles;
                for (int i = 0; i < ps.Length; i++)
                {
                    if (!ps[i].Alive) continue;
                    float life = ps[i].Life01;
                    // Quad takes half extents: a size of 2 gives h = 1, reaching 1 unit each way
                    // from the centre.
                    float h = em.SizeAt(life) * 0.5f;
                    Quad(ps[i].Position, right * h, up * h, em.ColorAt(life));
                }
            }
            if (any)
            {
                Gl.End();
                Gl.SetTexture(0);
                Gl.DrawRenderBatchActive();
            }
        }
        Gl.SetBlendMode(RL.BlendMode.Alpha);
        Gl.EnableDepthMask();
    }

    public void DrawDecals()
    {
        var pool = _ctx.World.Decals;
        var items = pool.Items;
        if (items.Length == 0) return;
        Gl.DrawRenderBatchActive();
        Gl.DisableBackfaceCulling();
        Gl.DisableDepthMask();
        Gl.SetTexture(_cache.Spot.Id);
        Gl.Begin(RL.DrawMode.Quads);
        for (int i = 0; i < items.Length; i++)
        {
            ref readonly var d = ref items[i];
            if (!pool.IsAlive(d)) continue;
            var n = d.Normal;
            // The helper axis must not be parallel to the normal, or the cross product is zero and
            // normalizing it gives NaN. A floor normal (0,1,0) therefore uses X, giving t =
            // (0,0,-1) and b = (-1,0,0).
            var t = Vector3.Normalize(Vector3.Cross(n, MathF.Abs(n.Y) > 0.9f ? Vector3.UnitX : Vector3.UnitY));
            var b = Vector3.Cross(n, t);
            float a = d.Rotation * MathUtil.Deg2Rad, c = MathF.Cos(a), s = MathF.Sin(a);
            // Turns the tangent pair about the normal: at 90 degrees tr points along b and br
            // along -t.
            var tr = (t * c + b * s) * (d.Size * 0.5f);
            var br = (b * c - t * s) * (d.Size * 0.5f);
            // The small lift along the normal keeps the decal from depth-fighting with its
            // surface.
            Quad(d.Position + n * 0.01f, tr, br, d.Color.WithAlpha(d.Color.A * pool.FadeOf(d)));
        }
        Gl.End();
        Gl.SetTexture(0);
        Gl.DrawRenderBatchActive();
        Gl.EnableDepthMask();
    }

    public void DrawLines(Camera cam)
    {
        var tracers = _ctx.World.Tracers;
        var lines = _ctx.World.Lines;
        if (tracers.Items.Length == 0 && lines.Count == 0) return;
        var eye = cam.Transform.Position;
        Gl.DrawRenderBatchActive();
        Gl.DisableBackfaceCulling();
        Gl.DisableDepthMask();
        Gl.SetBlendMode(RL.BlendMode.Additive);
        Gl.SetTexture(_cache.White.Id);
        Gl.Begin(RL.DrawMode.Quads);
        var ti = tracers.Items;
        for (int i = 0; i < ti.Length; i++)
        {
            ref readonly var t = ref ti[i];
            if (!tracers.IsAlive(t)) continue;
            var c = t.Color;
            Ribbon(t.From, t.To, t.Width, c.WithAlpha(c.A * tracers.FadeOf(t)), eye);
        }
        Gl.End();
        Gl.DrawRenderBatchActive();
        // Tracers must be flushed before this switch, since they add light while lines blend by
        // alpha.
        Gl.SetBlendMode(RL.BlendMode.Alpha);
        Gl.Begin(RL.DrawMode.Quads);
        for (int l = 0; l < lines.Count; l++)
        {
            var line = lines[l];
            if (!cam.DrawsLayer(line.SceneObject.Layer)) continue;
            var pts = line.Points;
            var m = line.Transform.LocalToWorld;
            // Each neighbouring pair of points makes one ribbon: 4 points give 3, and 0 or 1 point
            // gives none.
            for (int i = 0; i + 1 < pts.Length; i++)
            {
                var a = line.UseWorldSpace ? pts[i] : Vector3.Transform(pts[i], m);
                var b = line.UseWorldSpace ? pts[i + 1] : Vector3.Transform(pts[i + 1], m);
                Ribbon(a, b, line.Width, line.Color, eye);
            }
        }
        Gl.End();
        Gl.SetTexture(0);
        Gl.DrawRenderBatchActive();
        Gl.EnableDepthMask();
    }

    static void Ribbon(Vector3 a, Vector3 b, float width, Color c, Vector3 eye)
    {
        var along = b - a;
        // Perpendicular to both the segment and the direction to the eye, so the ribbon turns its
        // flat side to the camera.
        var side = Vector3.Cross(along, eye - a);
        float len = side.Length();
        // The cross product vanishes for a zero-length segment or one aimed straight at the eye;
        // skipping it avoids dividing by zero.
        if (len < 1e-8f) return;
        // Rescales side to half the width: width 0.2 and len 4 give a factor of 0.025, so a length
        // of 0.1.
        side *= width * 0.5f / len;
        Gl.CheckRenderBatchLimit(4);
        var (r, g, bl, al) = c.ToBytes();
        Gl.Color4ub(r, g, bl, al);
        Gl.TexCoord2f(0, 0); Gl.Vertex3f(a.X - side.X, a.Y - side.Y, a.Z - side.Z);
        Gl.TexCoord2f(1, 0); Gl.Vertex3f(a.X + side.X, a.Y + side.Y, a.Z + side.Z);
        Gl.TexCoord2f(1, 1); Gl.Vertex3f(b.X + side.X, b.Y + side.Y, b.Z + side.Z);
        Gl.TexCoord2f(0, 1); Gl.Vertex3f(b.X - side.X, b.Y - side.Y, b.Z - side.Z);
    }

    static void Quad(Vector3 centre, Vector3 halfRight, Vector3 halfUp, Color c)
    {
        // Flushes first if four more vertices would not fit, so a quad is never split across
        // batches.
        Gl.CheckRenderBatchLimit(4);
        var (r, g, b, a) = c.ToBytes();
        Gl.Color4ub(r, g, b, a);
        var p0 = centre - halfRight - halfUp;
        var p1 = centre + halfRight - halfUp;
        var p2 = centre + halfRight + halfUp;
        var p3 = centre - halfRight + halfUp;
        // V runs downward: the lower corners take 1 and the upper ones 0, which keeps the image's
        // first row at the halfUp edge.
        Gl.TexCoord2f(0, 1); Gl.Vertex3f(p0.X, p0.Y, p0.Z);
        Gl.TexCoord2f(1, 1); Gl.Vertex3f(p1.X, p1.Y, p1.Z);
        Gl.TexCoord2f(1, 0); Gl.Vertex3f(p2.X, p2.Y, p2.Z);
        Gl.TexCoord2f(0, 0); Gl.Vertex3f(p3.X, p3.Y, p3.Z);
    }
}
