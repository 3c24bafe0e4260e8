/*
 * Makes framebuffers with a colour and a depth texture on demand and keeps them per camera or per
 * render target. Camera buffers are rebuilt when the requested size changes and freed by Evict
 * once they go unused; render target images stay until Unload. Begin directs drawing into one, and
 * LitPass reads a target's Color as a material texture.
 */
using Gl = Raylib_cs.Rlgl;
using R = Raylib_cs.Raylib;
using RL = Raylib_cs;

namespace Deadwave.Engine.Raylib;

sealed class Offscreen { public uint Fbo; public RL.Texture2D Color; public uint Depth; public int Width, Height; public int LastUsed; }

/// <summary>
/// Off-screen images: one per camera whose picture goes through image effects (sized to its viewport), and one
/// per render target a camera draws into and materials show.
/// </summary>
sealed unsafe class OffscreenTargets
{
    readonly RenderContext _ctx;
    readonly Dictionary<Camera, Offscreen> _cameraBuffers = new();
    readonly Dictionary<RenderTarget, Offscreen> _targets = new();
    readonly List<Camera> _evictCameras = new();

    public OffscreenTargets(RenderContext ctx) => _ctx = ctx;

    public Offscreen CameraBuffer(Camera cam, int w, int h)
    {
        // A buffer of the wrong size is freed and buf set to null, so the miss path below serves
        // both cases. Going from 1280×720 to 1280×360 rebuilds it and overwrites the camera's
        // entry.
        if (_cameraBuffers.TryGetValue(cam, out var buf) && (buf.Width != w || buf.Height != h))
        {
            Unload(buf);
            buf = null;
        }
        if (buf == null)
        {
            buf = MakeOffscreen(w, h);
            _cameraBuffers[cam] = buf;
        }
        buf.LastUsed = _ctx.Frame;
        return buf;
    }

    /// <summary>
    /// The size is read only on the first request; later calls return the same image.
    /// </summary>
    public Offscreen TargetFor(RenderTarget t)
    {
        if (!_targets.TryGetValue(t, out var buf))
        {
            buf = MakeOffscreen(t.Width, t.Height);
            _targets[t] = buf;
        }
        buf.LastUsed = _ctx.Frame;
        return buf;
    }

    Offscreen MakeOffscreen(int w, int h)
    {
        var o = new Offscreen { Width = w, Height = h, Fbo = Gl.LoadFramebuffer() };
        Gl.EnableFramebuffer(o.Fbo);
        // Null data reserves storage without filling it, so the contents are undefined until
        // something is drawn.
        uint color = Gl.LoadTexture(null, w, h, RL.PixelFormat.UncompressedR8G8B8A8, 1);
        o.Color = new RL.Texture2D { Id = color, Width = w, Height = h, Mipmaps = 1, Format = RL.PixelFormat.UncompressedR8G8B8A8 };
        // False asks for a depth texture instead of a renderbuffer, which is why it is attached as
        // Texture2D and freed with UnloadTexture.
        o.Depth = Gl.LoadTextureDepth(w, h, false);
        Gl.FramebufferAttach(o.Fbo, color, RL.FramebufferAttachType.ColorChannel0, RL.FramebufferAttachTextureType.Texture2D, 0);
        Gl.FramebufferAttach(o.Fbo, o.Depth, RL.FramebufferAttachType.Depth, RL.FramebufferAttachTextureType.Texture2D, 0);
        // A failed image is still returned and cached, so the error is logged once per build and
        // not at each request.
        if (!Gl.FramebufferComplete(o.Fbo)) _ctx.Engine.Log.Error($"an offscreen image of {w}×{h} could not be made; effects on it draw black");
        Gl.DisableFramebuffer();
        // DisableFramebuffer binds the window again; when the screen's picture goes to an outer
        // image, that one has to be bound instead.
        if (_ctx.Outer is { } outer) Gl.EnableFramebuffer(outer.Id);
        R.SetTextureFilter(o.Color, RL.TextureFilter.Bilinear);
        // Blur taps past the edge must not wrap round to the other side.
        R.SetTextureWrap(o.Color, RL.TextureWrap.Clamp);
        return o;
    }

    public static void Begin(Offscreen o)
    {
        // Only wraps existing ids for raylib, which takes the viewport size from the colour
        // texture; nothing here needs unloading.
        var rt = new RL.RenderTexture2D { Id = o.Fbo, Texture = o.Color, Depth = new RL.Texture2D { Id = o.Depth, Width = o.Width, Height = o.Height, Mipmaps = 1 } };
        R.BeginTextureMode(rt);
    }

    /// <summary>
    /// The ids are dead afterwards, so callers must drop or replace the dictionary entry.
    /// </summary>
    static void Unload(Offscreen o)
    {
        Gl.UnloadTexture(o.Color.Id);
        Gl.UnloadTexture(o.Depth);
        Gl.UnloadFramebuffer(o.Fbo);
    }

    /// <summary>Lets go of the buffers of cameras no frame since <paramref name="horizon"/> drew.</summary>
    public void Evict(int horizon)
    {
        foreach (var (c, b) in _cameraBuffers) if (b.LastUsed < horizon) _evictCameras.Add(c);
        foreach (var c in _evictCameras) { Unload(_cameraBuffers[c]); _cameraBuffers.Remove(c); }
        _evictCameras.Clear();
    }

    public void Unload()
    {
        foreach (var b in _cameraBuffers.Values) Unload(b);
        foreach (var b in _targets.Values) Unload(b);
        _cameraBuffers.Clear(); _targets.Clear();
    }
}
