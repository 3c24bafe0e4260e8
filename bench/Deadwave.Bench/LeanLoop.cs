/*
 * Replays a recorded frame through rlgl from flat arrays. Load copies a DrawRecord and the world's
 * light and fog values into draws, skins and passes, and must run before Frame has anything to
 * show. Frame then walks the passes; each one names a range of draws and a range of skins, and
 * DrawPass interleaves the two by the skins' Before index. The lit and bone shaders take turns
 * being bound, so the code that switches between them also restores the state the other one
 * changed. A Raylib window must be open from construction to Dispose.
 */
using System.Diagnostics;
using System.Numerics;
using Deadwave.Engine;
using Deadwave.Engine.Raylib;
using Gl = Raylib_cs.Rlgl;
using R = Raylib_cs.Raylib;
using RL = Raylib_cs;

namespace Deadwave.Bench;

/// <summary>
/// A frame as a careful programmer would write it by hand with Raylib for a known scene: the draws given as
/// plain data (GPU mesh, matrix, material values, texture) in the order the engine drew them, which is grouped
/// by material; the lit shader bound once per pass with its frame values set once; per draw only the three
/// matrices, plus material values and texture when the material changes; characters through the bone shader,
/// one call each; the sky gradient; the depth-of-field pass through an offscreen image when the camera has it.
/// It walks no scene, culls nothing and sorts nothing: it draws what it is given.
/// </summary>
sealed unsafe class LeanLoop : IDisposable
{
    const int W = DrawBench.Width, H = DrawBench.Height;
    /// <summary>
    /// The values rlgl takes for the face to cull, and the vertex attribute location of the colour.
    /// Scene meshes are drawn with front faces culled, so their visible triangles are the ones GL
    /// counts as back-facing; DrawPass returns to culling back faces for Raylib's own shapes.
    /// </summary>
    const int CullFront = 0, CullBack = 1, ColorAttribute = 3;

    /// <summary>
    /// One plain mesh draw. Params packs unlit, tiling x, tiling y and ignore-fog, with flags as 0
    /// or 1. NewMaterial compares with the draw before it in the whole record, not within its pass.
    /// </summary>
    struct Draw
    {
        public uint Vao;
        public int Indices;
        public Matrix4x4 World;
        public uint Texture;
        public Vector4 Color, Emission, Params;
        public bool DoubleSided, Transparent, NewMaterial;
    }

    /// <summary>
    /// One character, drawn in a single call. Color, Emission and Params run parallel, one entry
    /// per material, and the w of Emission holds the texture unit that material reads. Units lists
    /// texture ids by slot. Before is the index in _draws of the plain draw this character must
    /// precede.
    /// </summary>
    struct Skin
    {
        public uint Vao;
        public int Indices;
        public Matrix4x4[] Bones;
        public Vector4[] Color, Emission, Params;
        public uint[] Units;
        public bool NewMaterials;
        public int Before;
    }

    /// <summary>
    /// One camera's pass. First and Count select a range of _draws, FirstSkin and SkinCount a range
    /// of _skins; all four index the shared arrays rather than anything held here.
    /// </summary>
    struct Pass
    {
        public Matrix4x4 View, Projection, ViewProj; // engine layout (row vectors)
        public Vector3 Position;
        public CameraClearMode Clear;
        public RL.Color Background;
        public int First, Count, FirstSkin, SkinCount;
        public bool Dof;
        public Vector4 DofParams;
        public Vector2 Clip;
    }

    /// <summary>
    /// The _lit shader draws plain meshes, _skin draws characters, and _composite puts the
    /// offscreen image on the screen for passes with depth of field.
    /// </summary>
    readonly RL.Shader _lit, _skin, _composite;
    readonly Locations _litLoc, _skinLoc;
    readonly int _mvp, _model, _normal, _diffuse, _emission, _params;
    readonly int _viewProj, _bones, _partColor, _partEmission, _partParams;
    readonly int _texel, _dof, _clip, _post, _tint, _depthTex;
    readonly uint _white = Gl.GetTextureIdDefault();
    /// <summary>
    /// Shared by the passes that have depth of field; each clears and fills it, then composites it
    /// before the next pass begins.
    /// </summary>
    RL.RenderTexture2D _offscreen;
    Draw[] _draws = Array.Empty<Draw>();
    Skin[] _skins = Array.Empty<Skin>();
    Pass[] _passes = Array.Empty<Pass>();
    RL.Color _skyTop, _skyHorizon;
    Vector3 _sunDir, _sunColor, _ambient;
    Vector4 _fogColor;
    Vector2 _fogRange;
    /// <summary>
    /// Position with range in w, and colour already multiplied by intensity. Only the first
    /// _pointCount entries are valid; Load leaves older values behind them.
    /// </summary>
    readonly Vector4[] _pointPos = new Vector4[Light.MaxPointLights];
    readonly Vector4[] _pointColor = new Vector4[Light.MaxPointLights];
    int _pointCount;

    /// <summary>
    /// Uniform locations that the lit and bone shaders have in common, looked up once per shader so
    /// that FrameUniforms can serve both.
    /// </summary>
    sealed class Locations
    {
        public int SunDir, SunColor, Ambient, CamPos, FogColor, FogRange, PointPos, PointColor, PointCount;
        public readonly int[] Texture = new int[SkinnedRenderer.MaxTextures];

        public Locations(RL.Shader s)
        {
            SunDir = R.GetShaderLocation(s, "sunDir");
            SunColor = R.GetShaderLocation(s, "sunColor");
            Ambient = R.GetShaderLocation(s, "ambient");
            CamPos = R.GetShaderLocation(s, "camPos");
            FogColor = R.GetShaderLocation(s, "fogColor");
            FogRange = R.GetShaderLocation(s, "fogRange");
            PointPos = R.GetShaderLocation(s, "pointPos");
            PointColor = R.GetShaderLocation(s, "pointColor");
            PointCount = R.GetShaderLocation(s, "pointCount");
            // Raylib answers -1 for a sampler the shader does not have, and FrameUniforms skips
            // those.
            for (int i = 0; i < Texture.Length; i++) Texture[i] = R.GetShaderLocation(s, "texture" + i);
        }
    }

    public LeanLoop()
    {
        _lit = R.LoadShaderFromMemory(Shaders.LitVertex, Shaders.LitFragment);
        _skin = R.LoadShaderFromMemory(Shaders.SkinVertex, Shaders.SkinFragment);
        _composite = R.LoadShaderFromMemory(Shaders.ScreenVertex, Shaders.CompositeFragment);
        _litLoc = new Locations(_lit);
        _skinLoc = new Locations(_skin);
        _mvp = R.GetShaderLocation(_lit, "mvp");
        _model = R.GetShaderLocation(_lit, "matModel");
        _normal = R.GetShaderLocation(_lit, "matNormal");
        _diffuse = R.GetShaderLocation(_lit, "colDiffuse");
        _emission = R.GetShaderLocation(_lit, "emission");
        _params = R.GetShaderLocation(_lit, "matParams");
        _viewProj = R.GetShaderLocation(_skin, "viewProj");
        _bones = R.GetShaderLocation(_skin, "bones");
        _partColor = R.GetShaderLocation(_skin, "partColor");
        _partEmission = R.GetShaderLocation(_skin, "partEmission");
        _partParams = R.GetShaderLocation(_skin, "partParams");
        _texel = R.GetShaderLocation(_composite, "texel");
        _dof = R.GetShaderLocation(_composite, "dof");
        _clip = R.GetShaderLocation(_composite, "clipPlanes");
        _post = R.GetShaderLocation(_composite, "post");
        _tint = R.GetShaderLocation(_composite, "tint");
        _depthTex = R.GetShaderLocation(_composite, "depthTex");
        _offscreen = LoadOffscreen();
    }

    /// <summary>Mesh draws of one frame, characters included.</summary>
    public int DrawCount => _draws.Length + _skins.Length;

    static RL.RenderTexture2D LoadOffscreen()
    {
        // A colour image with a depth texture the blur can read, as the depth-of-field pass needs.
        var rt = new RL.RenderTexture2D { Id = Gl.LoadFramebuffer() };
        Gl.EnableFramebuffer(rt.Id);
        rt.Texture = new RL.Texture2D { Id = Gl.LoadTexture(null, W, H, RL.PixelFormat.UncompressedR8G8B8A8, 1), Width = W, Height = H, Mipmaps = 1, Format = RL.PixelFormat.UncompressedR8G8B8A8 };
        // False asks for a depth texture rather than a renderbuffer, because Composite samples it
        // and a renderbuffer cannot be sampled.
        rt.Depth = new RL.Texture2D { Id = Gl.LoadTextureDepth(W, H, false), Width = W, Height = H, Mipmaps = 1 };
        Gl.FramebufferAttach(rt.Id, rt.Texture.Id, RL.FramebufferAttachType.ColorChannel0, RL.FramebufferAttachTextureType.Texture2D, 0);
        Gl.FramebufferAttach(rt.Id, rt.Depth.Id, RL.FramebufferAttachType.Depth, RL.FramebufferAttachTextureType.Texture2D, 0);
        Gl.DisableFramebuffer();
        R.SetTextureFilter(rt.Texture, RL.TextureFilter.Bilinear);
        // Clamping keeps a read past one edge of the image from fetching pixels of the opposite
        // edge.
        R.SetTextureWrap(rt.Texture, RL.TextureWrap.Clamp);
        return rt;
    }

    /// <summary>Takes the recorded passes and draws, and the scene's light and fog values, as plain data.</summary>
    public void Load(DrawRecord record, RenderWorld world)
    {
        _draws = new Draw[record.Draws.Count];
        Material? last = null;
        for (int i = 0; i < _draws.Length; i++)
        {
            var d = record.Draws[i];
            var m = d.Material;
            // The colour passes through bytes, so each channel lands on a step of 1/255 as in an
            // 8-bit colour; emission keeps its floats.
            var (r, g, b, a) = m.Color.ToBytes();
            // NewMaterial goes by reference: materials A, A, B, A give true, false, true, true.
            // Skipping the upload for a repeat is only valid while the order of the array stays as
            // recorded.
            _draws[i] = new Draw
            {
                Vao = d.Mesh.VaoId,
                Indices = d.Mesh.TriangleCount * 3,
                World = d.World,
                Texture = d.TextureId,
                Color = new Vector4(r / 255f, g / 255f, b / 255f, a / 255f),
                Emission = new Vector4(m.Emission.R, m.Emission.G, m.Emission.B, 0f),
                Params = new Vector4(m.Unlit ? 1f : 0f, m.Tiling.X, m.Tiling.Y, m.IgnoreFog ? 1f : 0f),
                DoubleSided = m.DoubleSided,
                Transparent = m.Transparent,
                NewMaterial = !ReferenceEquals(m, last),
            };
            last = m;
        }
        _skins = new Skin[record.Skins.Count];
        Material[]? lastParts = null;
        for (int i = 0; i < _skins.Length; i++)
        {
            var s = record.Skins[i];
            int n = s.Materials.Length;
            // Bones and Units keep the record's own arrays, so a later change to their contents
            // would show in the frames drawn here. The material values are written into new
            // arrays. NewMaterials is true for the first skin and whenever the list differs in
            // content or order from the previous skin's.
            var skin = new Skin
            {
                Vao = s.Mesh.VaoId,
                Indices = s.Mesh.TriangleCount * 3,
                Bones = s.Bones,
                Color = new Vector4[n],
                Emission = new Vector4[n],
                Params = new Vector4[n],
                Units = s.Textures.Ids,
                Before = s.Before,
                NewMaterials = lastParts == null || !lastParts.AsSpan().SequenceEqual(s.Materials),
            };
            for (int k = 0; k < n; k++)
            {
                var m = s.Materials[k];
                var (r, g, b, a) = m.Color.ToBytes();
                skin.Color[k] = new Vector4(r / 255f, g / 255f, b / 255f, a / 255f);
                // The fourth component carries the texture unit of this material, since one draw
                // call covers all parts and no texture can be bound between them.
                skin.Emission[k] = new Vector4(m.Emission.R, m.Emission.G, m.Emission.B, s.Textures.Units[k]);
                skin.Params[k] = new Vector4(m.Unlit ? 1f : 0f, m.Tiling.X, m.Tiling.Y, m.IgnoreFog ? 1f : 0f);
            }
            _skins[i] = skin;
            lastParts = s.Materials;
        }
        _passes = new Pass[record.Passes.Count];
        int skinAt = 0;
        for (int i = 0; i < _passes.Length; i++)
        {
            var p = record.Passes[i];
            // A pass ends where the next begins, the last at the end of the draws: with passes
            // starting at 0 and 40 and 55 draws, the counts are 40 and 15. This needs the passes
            // recorded in ascending order of First.
            int end = i + 1 < _passes.Length ? record.Passes[i + 1].First : _draws.Length;
            // The cursor moves on from pass to pass and takes the run of skins marked with this
            // pass's index, so skins must be recorded in pass order.
            int firstSkin = skinAt;
            while (skinAt < record.Skins.Count && record.Skins[skinAt].Pass == i) skinAt++;
            var dof = p.Camera.SceneObject.Get<DepthOfField>();
            // Depth of field applies only to a camera that draws to the screen and whose component
            // is active.
            bool withDof = dof != null && dof.IsActiveAndEnabled && p.Camera.TargetTexture == null;
            var (br, bg, bb, ba) = p.Camera.BackgroundColor.ToBytes();
            // ViewProj multiplies view first because the engine uses row vectors. The blur amount
            // is scaled by the image height over 720, so it covers the same share of the picture
            // at any size: at 1080 lines a blur of 2 becomes 3.
            _passes[i] = new Pass
            {
                View = p.View,
                Projection = p.Projection,
                ViewProj = p.View * p.Projection,
                Position = p.Position,
                Clear = p.Clear,
                Background = new RL.Color(br, bg, bb, ba),
                First = p.First,
                Count = end - p.First,
                FirstSkin = firstSkin,
                SkinCount = skinAt - firstSkin,
                Dof = withDof,
                DofParams = withDof ? new Vector4(1f, dof!.FocusDistance, MathF.Max(0f, dof.Aperture), MathF.Max(0f, dof.BlurAmount) * H / 720f) : default,
                Clip = new Vector2(p.Camera.Near, p.Camera.Far),
            };
        }

        var st = world.Settings;
        _skyTop = ToRl(st.SkyTopColor);
        _skyHorizon = ToRl(st.SkyHorizonColor);
        _ambient = new Vector3(st.AmbientColor.R, st.AmbientColor.G, st.AmbientColor.B);
        _fogColor = new Vector4(st.FogColor.R, st.FogColor.G, st.FogColor.B, st.FogEnabled ? 1f : 0f);
        _fogRange = new Vector2(st.FogStart, st.FogEnd);
        var sun = world.Lights.Count > 0 ? Light.Sun : null;
        // Without a sun the direction falls back to a fixed unit vector, and the zero colour below
        // keeps it from adding light.
        _sunDir = sun?.Transform.Forward ?? Vector3.Normalize(new Vector3(0.3f, -1f, 0.4f));
        _sunColor = sun == null ? Vector3.Zero : new Vector3(sun.Color.R, sun.Color.G, sun.Color.B) * sun.Intensity;
        // A scene of a handful of lamps: every lit light goes to every draw, as one would write it by hand.
        _pointCount = 0;
        for (int i = 0; i < world.Lights.Count && _pointCount < Light.MaxPointLights; i++)
        {
            var l = world.Lights[i];
            // Lights skipped here take no slot. Once MaxPointLights are filled the loop ends, so
            // later lights in the world's list are left out.
            if (l.Kind != LightKind.Point || l.Intensity <= 0 || l.Range <= 0) continue;
            var c = new Vector3(l.Color.R, l.Color.G, l.Color.B) * l.Intensity;
            // The range is held to at least 0.01, so a tiny one cannot reach the shader as almost
            // zero.
            _pointPos[_pointCount] = new Vector4(l.Transform.Position, MathF.Max(0.01f, l.Range));
            _pointColor[_pointCount] = new Vector4(c, 1f);
            _pointCount++;
        }
    }

    /// <summary>
    /// Draws the loaded passes in order and times two spans: from BeginDrawing to the last pass,
    /// and EndDrawing, which presents the image. Before Load there are no passes and the frame is
    /// plain black.
    /// </summary>
    public DrawBench.FrameTimes Frame(byte[]? capture)
    {
        long t0 = Stopwatch.GetTimestamp();
        R.BeginDrawing();
        R.ClearBackground(RL.Color.Black);
        for (int i = 0; i < _passes.Length; i++) DrawPass(ref _passes[i]);
        // The image must be read before EndDrawing swaps the buffers. A capture falls inside the
        // first span, so a captured frame times longer.
        if (capture != null) DrawBench.Capture(capture);
        long t1 = Stopwatch.GetTimestamp();
        R.EndDrawing();
        long t2 = Stopwatch.GetTimestamp();
        return new DrawBench.FrameTimes(0, DrawBench.Ms(t1 - t0), DrawBench.Ms(t2 - t1), 0);
    }

    /// <summary>
    /// Clears as the camera asks, draws plain meshes and characters in recorded order, then resets
    /// the GL state that Raylib's 2D drawing and the next pass rely on.
    /// </summary>
    void DrawPass(ref Pass p)
    {
        if (p.Dof) R.BeginTextureMode(_offscreen);
        switch (p.Clear)
        {
            case CameraClearMode.Skybox:
                // This clear also resets depth; the gradient then covers the colour.
                Gl.ClearColor(_skyHorizon.R, _skyHorizon.G, _skyHorizon.B, _skyHorizon.A);
                Gl.ClearScreenBuffers();
                R.DrawRectangleGradientV(0, 0, W, H, _skyTop, _skyHorizon);
                break;
            case CameraClearMode.SolidColor:
                Gl.ClearColor(p.Background.R, p.Background.G, p.Background.B, p.Background.A);
                Gl.ClearScreenBuffers();
                break;
            case CameraClearMode.DepthOnly:
                // Queued shapes are flushed first, or they would be drawn with colour writes off.
                // With the mask closed the clear touches depth alone, so this pass draws over the
                // picture of the earlier ones.
                Gl.DrawRenderBatchActive();
                Gl.ColorMask(false, false, false, false);
                Gl.ClearScreenBuffers();
                Gl.ColorMask(true, true, true, true);
                break;
        }
        // The gradient only sits in Raylib's batch until flushed; it has to be drawn before depth
        // testing starts and before meshes that must cover it.
        Gl.DrawRenderBatchActive();
        Gl.EnableDepthTest();

        int skin = p.FirstSkin, skinEnd = p.FirstSkin + p.SkinCount;
        bool litBound = false;
        for (int i = p.First; i < p.First + p.Count; i++)
        {
            // Characters go in before the draw their Before index names: one with Before 5 comes
            // after draw 4 and ahead of draw 5. DrawSkins stops when Before changes, hence the
            // inner loop.
            if (skin < skinEnd && _skins[skin].Before <= i)
            {
                if (litBound) { Gl.DisableShader(); litBound = false; }
                while (skin < skinEnd && _skins[skin].Before <= i) skin = DrawSkins(ref p, skin, skinEnd);
            }
            // After characters, or at the start of a pass, the texture, culling and depth-write
            // state is not this material's, so it is set again even when the material itself has
            // not changed.
            bool rebind = !litBound;
            if (!litBound) { BeginLit(ref p); litBound = true; }
            ref var d = ref _draws[i];
            if (d.NewMaterial || rebind)
            {
                Gl.EnableTexture(d.Texture);
                var color = d.Color; var emission = d.Emission; var prm = d.Params;
                Gl.SetUniform(_diffuse, &color, (int)RL.ShaderUniformDataType.Vec4, 1);
                Gl.SetUniform(_emission, &emission, (int)RL.ShaderUniformDataType.Vec4, 1);
                Gl.SetUniform(_params, &prm, (int)RL.ShaderUniformDataType.Vec4, 1);
                if (d.DoubleSided) Gl.DisableBackfaceCulling(); else Gl.EnableBackfaceCulling();
                // Transparent surfaces are still tested against depth but do not write it, so they
                // do not hide what is drawn behind them later.
                if (d.Transparent) Gl.DisableDepthMask(); else Gl.EnableDepthMask();
            }
            // The engine's matrices are for row vectors and the shader's for column vectors, hence
            // the transpose.
            Gl.SetUniformMatrix(_mvp, Matrix4x4.Transpose(d.World * p.ViewProj));
            Gl.SetUniformMatrix(_model, Matrix4x4.Transpose(d.World));
            Matrix4x4.Invert(d.World, out var inverse);
            // A normal matrix is the transposed inverse of the model matrix. Going from row to
            // column vectors would transpose it once more, and the two cancel, so the plain
            // inverse is passed.
            Gl.SetUniformMatrix(_normal, inverse);
            Gl.EnableVertexArray(d.Vao);
            Gl.DrawVertexArrayElements(0, d.Indices, null);
        }
        // What follows draws the characters recorded after the last plain draw, which is also the
        // whole pass when it has no plain draws.
        if (litBound) Gl.DisableShader();
        while (skin < skinEnd) skin = DrawSkins(ref p, skin, skinEnd);
        Gl.DisableVertexArray();
        // A transparent last draw leaves depth writes off, and GL's clear obeys that mask, so
        // without this the next pass would keep old depth values.
        Gl.EnableDepthMask();
        Gl.EnableBackfaceCulling();
        Gl.SetCullFace(CullBack);
        Gl.ActiveTextureSlot(0);
        Gl.DisableTexture();
        Gl.DisableDepthTest();
        if (p.Dof)
        {
            // The target must be the screen again before the composite, which reads the offscreen
            // image.
            R.EndTextureMode();
            Composite(ref p);
        }
    }

    /// <summary>
    /// Binds the lit shader with its frame values. Culling set here is only a start: the draw after
    /// it sets culling and depth writes from its material.
    /// </summary>
    void BeginLit(ref Pass p)
    {
        Gl.EnableShader(_lit.Id);
        FrameUniforms(_litLoc, p.Position);
        Gl.ActiveTextureSlot(0);
        Gl.EnableBackfaceCulling();
        Gl.SetCullFace(CullFront);
    }

    /// <summary>
    /// The shader that owns these locations must already be bound, since rlgl writes uniforms to
    /// the active program.
    /// </summary>
    void FrameUniforms(Locations l, Vector3 eye)
    {
        // Fields of a class object can be moved by the garbage collector; copies in locals have a
        // fixed address that can be passed directly.
        var sunDir = _sunDir; var sunColor = _sunColor; var ambient = _ambient; var fogColor = _fogColor; var fogRange = _fogRange; int points = _pointCount;
        Gl.SetUniform(l.SunDir, &sunDir, (int)RL.ShaderUniformDataType.Vec3, 1);
        Gl.SetUniform(l.SunColor, &sunColor, (int)RL.ShaderUniformDataType.Vec3, 1);
        Gl.SetUniform(l.Ambient, &ambient, (int)RL.ShaderUniformDataType.Vec3, 1);
        Gl.SetUniform(l.CamPos, &eye, (int)RL.ShaderUniformDataType.Vec3, 1);
        Gl.SetUniform(l.FogColor, &fogColor, (int)RL.ShaderUniformDataType.Vec4, 1);
        Gl.SetUniform(l.FogRange, &fogRange, (int)RL.ShaderUniformDataType.Vec2, 1);
        if (points > 0)
        {
            fixed (Vector4* pp = _pointPos) Gl.SetUniform(l.PointPos, pp, (int)RL.ShaderUniformDataType.Vec4, points);
            fixed (Vector4* pc = _pointColor) Gl.SetUniform(l.PointColor, pc, (int)RL.ShaderUniformDataType.Vec4, points);
        }
        // The count is sent even when it is 0 and the arrays were skipped, so that it replaces the
        // count of an earlier load.
        Gl.SetUniform(l.PointCount, &points, (int)RL.ShaderUniformDataType.Int, 1);
        for (int u = 0; u < l.Texture.Length; u++)
        {
            int unit = u;
            // Sampler u reads from texture slot u, the same numbering DrawSkins uses when it binds
            // Units.
            if (l.Texture[u] >= 0) Gl.SetUniform(l.Texture[u], &unit, (int)RL.ShaderUniformDataType.Int, 1);
        }
        var white = Vector4.One;
        // Meshes with no vertex colours read this constant instead, and white leaves a multiplied
        // colour unchanged.
        Gl.SetVertexAttributeDefault(ColorAttribute, &white, (int)RL.ShaderAttributeDataType.Vec4, 4);
    }

    /// <summary>Characters from <paramref name="from"/> up to the next plain draw; returns where it stopped.</summary>
    int DrawSkins(ref Pass p, int from, int end)
    {
        Gl.EnableShader(_skin.Id);
        FrameUniforms(_skinLoc, p.Position);
        Gl.EnableBackfaceCulling();
        Gl.SetCullFace(CullFront);
        // A transparent draw just before may have turned depth writes off.
        Gl.EnableDepthMask();
        Gl.SetUniformMatrix(_viewProj, Matrix4x4.Transpose(p.ViewProj));
        // The first skin matches its own Before, so a call draws at least one and the callers'
        // loops move forward.
        int before = _skins[from].Before, i = from;
        for (; i < end && _skins[i].Before == before; i++)
        {
            ref var s = ref _skins[i];
            // The bone count also sizes the material uploads below. Those read through raw
            // pointers with no bounds check, so the material arrays must be at least as long as
            // Bones.
            int n = s.Bones.Length;
            // The first skin of a run uploads regardless, because the previous run ended by
            // unbinding its textures.
            if (s.NewMaterials || i == from)
            {
                fixed (Vector4* c = s.Color) Gl.SetUniform(_partColor, c, (int)RL.ShaderUniformDataType.Vec4, n);
                fixed (Vector4* e = s.Emission) Gl.SetUniform(_partEmission, e, (int)RL.ShaderUniformDataType.Vec4, n);
                fixed (Vector4* q = s.Params) Gl.SetUniform(_partParams, q, (int)RL.ShaderUniformDataType.Vec4, n);
                for (int u = 0; u < s.Units.Length; u++)
                {
                    Gl.ActiveTextureSlot(u);
                    Gl.EnableTexture(s.Units[u]);
                }
            }
            fixed (Matrix4x4* b = s.Bones) Gl.SetUniformMatrices(_bones, b, n);
            Gl.EnableVertexArray(s.Vao);
            Gl.DrawVertexArrayElements(0, s.Indices, null);
        }
        // Counting down leaves slot 0 active, the one the lit draws and Raylib's own drawing bind
        // to.
        for (int u = SkinnedRenderer.MaxTextures - 1; u >= 0; u--)
        {
            Gl.ActiveTextureSlot(u);
            Gl.DisableTexture();
        }
        Gl.DisableShader();
        return i;
    }

    /// <summary>
    /// Draws the offscreen image over the full screen through the composite shader, with its depth
    /// texture and the pass's focus and clip values. Call it only after EndTextureMode.
    /// </summary>
    void Composite(ref Pass p)
    {
        R.BeginShaderMode(_composite);
        var texel = new Vector2(1f / W, 1f / H);
        R.SetShaderValue(_composite, _texel, &texel, RL.ShaderUniformDataType.Vec2);
        var dof = p.DofParams;
        R.SetShaderValue(_composite, _dof, &dof, RL.ShaderUniformDataType.Vec4);
        var clip = p.Clip;
        R.SetShaderValue(_composite, _clip, &clip, RL.ShaderUniformDataType.Vec2);
        var post = new Vector4(-1f, 0, 0, 0);
        R.SetShaderValue(_composite, _post, &post, RL.ShaderUniformDataType.Vec4);
        var tint = Vector3.One;
        R.SetShaderValue(_composite, _tint, &tint, RL.ShaderUniformDataType.Vec3);
        R.SetShaderValueTexture(_composite, _depthTex, _offscreen.Depth);
        // GL stores a render texture with its bottom row first, so the negative source height
        // turns the picture upright.
        R.DrawTexturePro(_offscreen.Texture, new RL.Rectangle(0, 0, W, -H), new RL.Rectangle(0, 0, W, H), Vector2.Zero, 0f, RL.Color.White);
        R.EndShaderMode();
    }

    static RL.Color ToRl(Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new RL.Color(r, g, b, a);
    }

    /// <summary>
    /// Needs the GL context, so it has to run before the window closes. The offscreen image was put
    /// together by hand, so its two textures and framebuffer are released one by one.
    /// </summary>
    public void Dispose()
    {
        Gl.UnloadTexture(_offscreen.Texture.Id);
        Gl.UnloadTexture(_offscreen.Depth.Id);
        Gl.UnloadFramebuffer(_offscreen.Id);
        R.UnloadShader(_lit);
        R.UnloadShader(_skin);
        R.UnloadShader(_composite);
    }
}
