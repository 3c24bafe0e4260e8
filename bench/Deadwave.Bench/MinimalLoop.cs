/*
 * Draws a scene straight through rlgl in two steps: Take turns the render world into flat arrays
 * of items, characters and views, and Frame draws those arrays, so Take must have run before a
 * Frame shows anything. Frame refreshes the sun's depth map when it is due, then draws each view
 * in turn, with Begin setting the uniforms a whole pass shares. The frustum planes and the sorting
 * arrays are scratch that each pass overwrites, so passes cannot be interleaved. Meshes and
 * textures are uploaded once into dictionaries and freed by Dispose. The constructor, Take, Frame
 * and Dispose all need the window's GL context.
 */
using System.Diagnostics;
using System.Numerics;
using Deadwave.Engine;
using Gl = Raylib_cs.Rlgl;
using R = Raylib_cs.Raylib;
using RL = Raylib_cs;

namespace Deadwave.Bench;

/// <summary>
/// The least Raylib-cs program that draws the sandbox's picture, sharing nothing with the engine's renderer: its
/// own four small programs, its own GPU copies of the scene's meshes and textures, its own sun shadow map and
/// its own draw order (opaque meshes near to far, then the characters near to far, then glass far to near).
/// <see cref="Take"/> copies what the scene holds (meshes, transforms, materials, lights, cameras, fog), into
/// arrays it keeps; <see cref="Frame"/> culls, sorts and draws the last copy. It draws no particles, decals, tracers or widgets, and no
/// image effects: the sandbox's camera has none on in play.
/// </summary>
sealed unsafe class MinimalLoop : IDisposable
{
    const int W = DrawBench.Width, H = DrawBench.Height;
    // The projection mirrors handedness, so outward faces reach GL clockwise: cull GL's front faces.
    const int CullFront = 0, CullBack = 1;
    /// <summary>
    /// These sizes are repeated in the shaders: lightPos[16] and lightColor[16], bones[32] and the
    /// part arrays, tex0 to tex3. Change both sides together.
    /// </summary>
    const int MaxLights = 16, MaxParts = 32, MaxUnits = 4;
    /// <summary>
    /// The map's texture unit lies above the units 0 to 3 that materials use, so binding a
    /// character's textures never displaces it.
    /// </summary>
    const int ShadowSize = 768, ShadowUnit = 5;
    /// <summary>
    /// Half the width of the box the map covers, and its full depth along the sun: 48 by 48 by 120
    /// in world units.
    /// </summary>
    const float ShadowHalf = 24f, ShadowDepth = 120f;

    struct Item
    {
        public RL.Mesh Gpu;
        public Matrix4x4 World;
        public Vector3 Centre;
        /// <summary>
        /// World-space radius about Centre, already scaled; Visible and the near-to-far sort both
        /// use it.
        /// </summary>
        public float Radius;
        public uint Texture;
        /// <summary>
        /// Packed as the shader reads them: Emission.w is the shine; Params holds unlit in x,
        /// tiling in y and z, ignore-fog in w.
        /// </summary>
        public Vector4 Color, Emission, Params;
        public bool DoubleSided, Transparent, CastsShadow;
        public int Layer;
    }

    /// <summary>
    /// One skinned character as one view draws it. The structs stay in _chars between copies and
    /// their arrays are reused, so TakeCharacter has to rewrite every field of a slot it takes.
    /// </summary>
    struct Character
    {
        public RL.Mesh Gpu;
        public Matrix4x4[] Bones;
        /// <summary>
        /// Indexed by part. Params is packed as in Item, but Emission.w carries the part's texture
        /// unit in place of a shine.
        /// </summary>
        public Vector4[] Color, Emission, Params;
        /// <summary>
        /// GL texture ids, indexed by texture unit.
        /// </summary>
        public uint[] Units;
        public Vector3 Centre;
        public float Radius;
        /// <summary>The view this copy is drawn in; −1: the sun's map.</summary>
        public int Pass;
    }

    struct View
    {
        /// <summary>
        /// View times projection in row-vector order; it is transposed only when it goes to GL.
        /// </summary>
        public Matrix4x4 ViewProj;
        public Vector3 Eye, Forward;
        public CameraClearMode Clear;
        public RL.Color Background;
        /// <summary>
        /// A bit per layer: an item shows when bit 1 &lt;&lt; Layer is set.
        /// </summary>
        public int Mask;
        /// <summary>Pixels on screen per metre at one metre away.</summary>
        public float PixelsPerMetre;
    }

    /// <summary>
    /// A linked shader with its uniform locations looked up once. One class serves all four
    /// programs, so a name that a program lacks gets location −1, which GL ignores when it is set.
    /// </summary>
    sealed class Program
    {
        public readonly RL.Shader Shader;
        public readonly int Mvp, Model, Normal, ViewProj, Bones, Color, Emission, Params, PartColor, PartEmission, PartParams;
        public readonly int SunDir, SunColor, Ambient, Eye, Fog, FogRange, Rim, LightPos, LightColor, LightCount, ShadowMat, Shadow, ShadowMap;
        public readonly int[] Units = new int[MaxUnits];

        public Program(string vs, string fs)
        {
            Shader = R.LoadShaderFromMemory(vs, fs);
            // Raylib hands back its default shader when compiling fails, so an id of zero is not
            // the only sign of failure.
            if (Shader.Id == 0 || Shader.Id == Gl.GetShaderIdDefault()) throw new InvalidOperationException("the minimal loop's shader failed to compile");
            int L(string n) => R.GetShaderLocation(Shader, n);
            Mvp = L("mvp"); Model = L("model"); Normal = L("normalMat"); ViewProj = L("viewProj"); Bones = L("bones");
            Color = L("color"); Emission = L("emission"); Params = L("params");
            PartColor = L("partColor"); PartEmission = L("partEmission"); PartParams = L("partParams");
            SunDir = L("sunDir"); SunColor = L("sunColor"); Ambient = L("ambient"); Eye = L("eye"); Fog = L("fog"); FogRange = L("fogRange");
            Rim = L("rim"); LightPos = L("lightPos"); LightColor = L("lightColor"); LightCount = L("lightCount");
            ShadowMat = L("shadowMat"); Shadow = L("shadow"); ShadowMap = L("shadowMap");
            for (int u = 0; u < MaxUnits; u++) Units[u] = L("tex" + u);
        }
    }

    readonly Program _lit, _skin, _depth, _skinDepth;
    /// <summary>
    /// Keyed by the mesh object and uploaded once: later changes to a mesh's vertices are not
    /// picked up, unlike textures, which carry a version.
    /// </summary>
    readonly Dictionary<Mesh, RL.Mesh> _meshes = new();
    readonly Dictionary<SkinnedMesh, RL.Mesh> _skinMeshes = new();
    readonly Dictionary<Texture, (RL.Texture2D Gpu, int Version)> _textures = new();
    /// <summary>
    /// Raylib's own white texture, used where a material has none, so the shader's multiply leaves
    /// the colour as it is. Raylib owns it, so Dispose leaves it alone.
    /// </summary>
    readonly uint _white = Gl.GetTextureIdDefault();
    readonly uint _shadowFbo, _shadowMap;
    // The copy, in arrays kept from one copy to the next so that taking it allocates nothing once warm.
    Item[] _items = new Item[256];
    Character[] _chars = new Character[64];
    View[] _views = new View[4];
    int _itemCount, _charCount, _viewCount;
    readonly List<Camera> _cameras = new();
    /// <summary>
    /// Scratch for one TakeCharacter call, indexed by part; a character may have at most MaxParts
    /// members.
    /// </summary>
    readonly Matrix4x4[] _partWorld = new Matrix4x4[MaxParts];
    readonly bool[] _partShows = new bool[MaxParts];
    /// <summary>
    /// Sorting scratch: _order holds indices into _items or _chars, moved along with whichever key
    /// array is sorted. Take grows the three together, so they stay equal in length.
    /// </summary>
    int[] _order = new int[256];
    long[] _keys = new long[256];
    float[] _farFirst = new float[256];
    /// <summary>
    /// Written by Planes and read by Visible, so culling answers for whichever matrix was passed to
    /// Planes last.
    /// </summary>
    readonly Vector4[] _planes = new Vector4[6];
    readonly Vector4[] _lightPos = new Vector4[MaxLights], _lightColor = new Vector4[MaxLights];
    int _lightCount;
    Vector3 _sunDir, _sunColor, _ambient;
    Vector4 _fog, _rim;
    Vector2 _fogRange;
    bool _sun, _shadows;
    RL.Color _skyTop, _skyHorizon;
    Matrix4x4 _shadowViewProj;
    /// <summary>
    /// Counts calls of Frame, to time the refresh of the shadow map.
    /// </summary>
    int _frame;
    /// <summary>
    /// Set once the map has been drawn for the first time; until then Begin turns shadows off in
    /// the shader.
    /// </summary>
    bool _shadowReady;

    /// <summary>
    /// Builds the four programs and a framebuffer with nothing but a depth texture. It throws if a
    /// shader or the framebuffer cannot be made.
    /// </summary>
    public MinimalLoop()
    {
        const string Plain = "#version 330\n", Skin = "#version 330\n#define SKIN\n";
        _lit = new Program(Plain + Glsl.Vertex, Plain + Glsl.Fragment);
        _skin = new Program(Skin + Glsl.Vertex, Skin + Glsl.Fragment);
        _depth = new Program(Plain + Glsl.DepthVertex, Plain + Glsl.DepthFragment);
        // The depth fragment shader has no SKIN branch, so the plain prefix does for it; only the
        // vertex stage differs.
        _skinDepth = new Program(Skin + Glsl.DepthVertex, Plain + Glsl.DepthFragment);
        _shadowFbo = Gl.LoadFramebuffer();
        Gl.EnableFramebuffer(_shadowFbo);
        // The last argument asks for a texture and not a renderbuffer, because the lit shaders
        // must sample the map.
        _shadowMap = Gl.LoadTextureDepth(ShadowSize, ShadowSize, false);
        Gl.FramebufferAttach(_shadowFbo, _shadowMap, RL.FramebufferAttachType.Depth, RL.FramebufferAttachTextureType.Texture2D, 0);
        if (!Gl.FramebufferComplete(_shadowFbo)) throw new InvalidOperationException("the minimal loop's shadow map could not be made");
        Gl.DisableFramebuffer();
        // Nearest filtering, as the shader compares each depth itself and a blend of two depths
        // would belong to no surface.
        Gl.TextureParameters(_shadowMap, Gl.TEXTURE_MIN_FILTER, Gl.TEXTURE_FILTER_NEAREST);
        Gl.TextureParameters(_shadowMap, Gl.TEXTURE_MAG_FILTER, Gl.TEXTURE_FILTER_NEAREST);
        Gl.TextureParameters(_shadowMap, Gl.TEXTURE_WRAP_S, Gl.TEXTURE_WRAP_CLAMP);
        Gl.TextureParameters(_shadowMap, Gl.TEXTURE_WRAP_T, Gl.TEXTURE_WRAP_CLAMP);
    }

    /// <summary>Mesh draws of the last frame (characters one each), and of those into the shadow map.</summary>
    public int DrawCount { get; private set; }

    /// <summary>
    /// Counted apart from DrawCount, and nought on the frames that reuse the last map.
    /// </summary>
    public int ShadowDrawCount { get; private set; }

    /// <summary>
    /// Copies the scene as it stands: every shown mesh with its world matrix and material, every character posed
    /// (its bones, part materials and detail level as seen from each camera), the lights, the cameras and the sky
    /// and fog. Meshes and textures not seen before are uploaded here.
    /// </summary>
    public void Take(RenderWorld world)
    {
        var st = world.Settings;
        _skyTop = Rl(st.SkyTopColor);
        _skyHorizon = Rl(st.SkyHorizonColor);
        _ambient = new Vector3(st.AmbientColor.R, st.AmbientColor.G, st.AmbientColor.B);
        // The w component is the on switch: the shader applies fog only where it is above 0.5.
        _fog = new Vector4(st.FogColor.R, st.FogColor.G, st.FogColor.B, st.FogEnabled ? 1f : 0f);
        _fogRange = new Vector2(st.FogStart, st.FogEnd);
        _rim = new Vector4(st.RimColor.R, st.RimColor.G, st.RimColor.B, st.RimColor.A);
        var sun = Light.Sun;
        _sun = sun != null && sun.IsActiveAndEnabled && sun.Intensity > 0f;
        // With no sun the colour below is zero, so this fixed direction adds no light; it only
        // keeps the shader's vector at unit length.
        _sunDir = sun?.Transform.Forward ?? Vector3.Normalize(new Vector3(0.3f, -1f, 0.4f));
        _sunColor = sun == null ? Vector3.Zero : new Vector3(sun.Color.R, sun.Color.G, sun.Color.B) * sun.Intensity;
        // A map is drawn only for a sun that is active and has some intensity.
        _shadows = st.SunShadows && _sun;
        _lightCount = 0;
        // Takes the first sixteen usable point lights in the world's order; the rest are left out,
        // whatever their distance.
        for (int i = 0; i < world.Lights.Count && _lightCount < MaxLights; i++)
        {
            var l = world.Lights[i];
            if (l.Kind != LightKind.Point || !l.IsActiveAndEnabled || l.Intensity <= 0 || l.Range <= 0) continue;
            // The range travels in w. The shader divides by it, hence the floor of 0.01.
            _lightPos[_lightCount] = new Vector4(l.Transform.Position, MathF.Max(0.01f, l.Range));
            _lightColor[_lightCount++] = new Vector4(new Vector3(l.Color.R, l.Color.G, l.Color.B) * l.Intensity, 1f);
        }

        // Copied to a list of its own so the sort does not reorder the world's cameras.
        _cameras.Clear();
        for (int i = 0; i < world.Cameras.Count; i++) _cameras.Add(world.Cameras[i]);
        // Lower depth first, so a camera with a higher depth draws over the earlier ones. View 0,
        // the lowest, also places the shadow map.
        _cameras.Sort(static (a, b) => a.Depth.CompareTo(b.Depth));
        _viewCount = 0;
        foreach (var c in _cameras)
        {
            if (c.TargetTexture != null) throw new InvalidOperationException("the minimal loop draws no render-texture cameras");
            // Cameras that see no layer or fill only part of the window are skipped; every view
            // here covers the whole of it.
            if (c.CullingMask == 0 || c.Viewport != ViewportRect.Full) continue;
            var (br, bg, bb, ba) = c.BackgroundColor.ToBytes();
            if (_viewCount == _views.Length) Array.Resize(ref _views, _viewCount * 2);
            // PixelsPerMetre is the screen height over the height seen at one metre: at a field of
            // view of 90 degrees, tan 45° is 1 and it comes to H / 2.
            _views[_viewCount++] = new View
            {
                ViewProj = CameraMath.View(c) * CameraMath.Projection(c, (float)W / H),
                Eye = c.Transform.Position,
                Forward = c.Transform.Forward,
                Clear = c.ClearMode,
                Background = new RL.Color(br, bg, bb, ba),
                Mask = c.CullingMask,
                PixelsPerMetre = H / (2f * MathF.Tan(c.FieldOfView * 0.5f * MathUtil.Deg2Rad)),
            };
        }

        _itemCount = 0;
        for (int i = 0; i < world.Renderers.Count; i++)
        {
            var r = world.Renderers[i];
            var mesh = r.Mesh;
            var m = r.Material;
            // Leaves out what is hidden, lacks a mesh or a material, or has DrawnBy set.
            if (!r.Visible || mesh == null || m == null || r.DrawnBy != null) continue;
            if (m.RenderTexture != null) throw new InvalidOperationException("the minimal loop draws no render-texture materials");
            var w = r.Transform.LocalToWorld;
            if (_itemCount == _items.Length) Array.Resize(ref _items, _itemCount * 2);
            // The bounding sphere follows the matrix: its centre is transformed and its radius
            // grows by the longest axis, so uneven scaling cannot make it too small. Glass and
            // unlit materials cast no shadow, whatever the renderer says.
            _items[_itemCount++] = new Item
            {
                Gpu = MeshOf(mesh),
                World = w,
                Centre = Vector3.Transform(mesh.BoundsCenter, w),
                Radius = mesh.BoundsRadius * MaxScale(w),
                Texture = m.Texture == null ? _white : TextureOf(m.Texture),
                Color = Bytes(m.Color),
                Emission = new Vector4(m.Emission.R, m.Emission.G, m.Emission.B, m.Shine),
                Params = new Vector4(m.Unlit ? 1f : 0f, m.Tiling.X, m.Tiling.Y, m.IgnoreFog ? 1f : 0f),
                DoubleSided = m.DoubleSided,
                Transparent = m.Transparent,
                CastsShadow = r.CastShadows && !m.Transparent && !m.Unlit,
                Layer = r.SceneObject.Layer,
            };
        }

        _charCount = 0;
        for (int s = 0; s < world.Skins.Count; s++)
        {
            var sr = world.Skins[s];
            if (sr.Skin == null || !sr.IsActiveAndEnabled) continue;
            // Pass −1 is for the sun's map, then one per view, because the shown parts and the
            // detail level can differ between them. With two cameras a character takes up to three
            // entries.
            for (int v = -1; v < _viewCount; v++) TakeCharacter(sr, v);
        }
        // DrawView sorts items and characters separately, so room for their sum is ample. 300
        // items and 20 characters make 640 slots, which leaves room to grow before the next
        // allocation.
        if (_order.Length < _itemCount + _charCount)
        {
            _order = new int[(_itemCount + _charCount) * 2];
            _keys = new long[_order.Length];
            _farFirst = new float[_order.Length];
        }
    }

    /// <summary>
    /// A character as one camera sees it (its parts on the camera's layers, its detail level by its height on
    /// screen), or with <paramref name="view"/> −1 as the sun's map takes it: every part that casts a shadow, posed
    /// in the coarse meshes, which cast the same shape for a fraction of the triangles.
    /// </summary>
    void TakeCharacter(SkinnedRenderer sr, int view)
    {
        var members = sr.Members;
        bool shadow = view < 0;
        // For the sun's map all layers count, so a part that no camera shows can still cast a
        // shadow.
        int n = members.Length, mask = shadow ? ~0 : _views[view].Mask;
        var world = _partWorld;
        var shows = _partShows;
        // Starts inside out, so the first shown part sets both corners.
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        bool any = false;
        for (int i = 0; i < n; i++)
        {
            // For the map a part must also cast shadows; for a camera, being shown on its layers
            // is enough.
            shows[i] = sr.MemberShows(i, mask) && (!shadow || members[i].CastShadows);
            if (!shows[i]) continue;
            world[i] = members[i].Transform.LocalToWorld;
            var (c, r) = sr.Skin!.PartBounds(i);
            var centre = Vector3.Transform(c, world[i]);
            var reach = new Vector3(r * MaxScale(world[i]));
            min = Vector3.Min(min, centre - reach);
            max = Vector3.Max(max, centre + reach);
            any = true;
        }
        // With no part to show, no slot is taken, so the character costs this view nothing.
        if (!any) return;
        var mid = (min + max) * 0.5f;
        // Half the box's diagonal: the sphere around the box that encloses all the parts' spheres.
        float radius = (max - min).Length() * 0.5f;
        // Height on screen, roughly the sphere's diameter over its distance. Radius 1 at 10 metres
        // with 500 pixels per metre gives 2 × 1 × 500 / 10 = 100 pixels. The map asks for a fixed
        // 60, and the floor of 0.01 keeps an eye at the centre from dividing by zero.
        float pixels = shadow ? 60f : 2f * radius * _views[view].PixelsPerMetre / MathF.Max(Vector3.Distance(_views[view].Eye, mid), 0.01f);
        var skin = sr.SkinForHeight(pixels, out _)!;
        if (_charCount == _chars.Length) Array.Resize(ref _chars, _charCount * 2);
        ref var ch = ref _chars[_charCount++];
        // The slot may hold arrays from an earlier copy; they are replaced only when the part
        // count differs, so a steady scene allocates nothing here.
        if (ch.Bones == null || ch.Bones.Length != n)
        {
            ch.Bones = new Matrix4x4[n];
            ch.Color = new Vector4[n];
            ch.Emission = new Vector4[n];
            ch.Params = new Vector4[n];
        }
        if (ch.Units == null || ch.Units.Length != sr.UnitCount) ch.Units = new uint[sr.UnitCount];
        ch.Gpu = SkinMeshOf(skin);
        ch.Centre = mid;
        ch.Radius = radius;
        ch.Pass = view;
        for (int i = 0; i < n; i++)
        {
            // Filled for hidden parts too, so the index stays the part number that the vertices
            // carry; each member therefore needs a material.
            var m = members[i].Material!;
            ch.Color[i] = Bytes(m.Color);
            ch.Emission[i] = new Vector4(m.Emission.R, m.Emission.G, m.Emission.B, sr.TextureUnitOf(i));
            ch.Params[i] = new Vector4(m.Unlit ? 1f : 0f, m.Tiling.X, m.Tiling.Y, m.IgnoreFog ? 1f : 0f);
            // A hidden part's bone is all zeros, which the shader reads as "draw nothing". The map poses the
            // coarse meshes by the parts' own matrices, as the game's map does.
            ch.Bones[i] = !shows[i] ? default : Matrix4x4.Transpose(shadow ? world[i] : skin.BoneOffset(i) * world[i]);
        }
        // A unit without a texture gets the white one, so its parts show their plain colour.
        var units = sr.TextureUnits;
        for (int u = 0; u < units.Length; u++) ch.Units[u] = units[u] is { } t ? TextureOf(t) : _white;
    }

    /// <summary>
    /// Draws the last copy and returns the time taken. With a capture buffer it also redraws the
    /// shadow map, if shadows are on, so that the picture does not depend on where in the
    /// three-frame cycle it falls.
    /// </summary>
    public DrawBench.FrameTimes Frame(byte[]? capture)
    {
        long t0 = Stopwatch.GetTimestamp();
        R.BeginDrawing();
        DrawCount = 0;
        ShadowDrawCount = 0;
        // The sun's map one frame in three, as the game's picture has it: characters' shadows trail by two frames at most.
        if (_shadows && (!_shadowReady || _frame % 3 == 0 || capture != null) && _viewCount > 0) DrawShadowMap(_views[0]);
        // Raised after the test above: the map is drawn on calls 0, 3, 6 and so on, and the calls
        // between reuse it together with the matrix it was made with.
        _frame++;
        for (int v = 0; v < _viewCount; v++) DrawView(v);
        // Read before EndDrawing, because the back buffer's contents are not defined once the
        // buffers have been swapped.
        if (capture != null) DrawBench.Capture(capture);
        long t1 = Stopwatch.GetTimestamp();
        R.EndDrawing();
        long t2 = Stopwatch.GetTimestamp();
        // The first measured time covers issuing the draws, and the capture if there is one; the
        // second covers EndDrawing alone, which flushes raylib's batch and swaps the buffers.
        return new DrawBench.FrameTimes(0, DrawBench.Ms(t1 - t0), DrawBench.Ms(t2 - t1), 0);
    }

    void DrawShadowMap(in View eye)
    {
        // A box around the ground ahead of the eye, its centre snapped to whole texels so shadow edges hold still.
        var flat = new Vector3(eye.Forward.X, 0f, eye.Forward.Z);
        // An eye looking straight up or down has no direction along the ground, so Z stands in and
        // Normalize never gets a zero vector.
        flat = flat.LengthSquared() > 1e-4f ? Vector3.Normalize(flat) : Vector3.UnitZ;
        // 24 × 0.55 = 13.2 ahead of the eye, so most of the box lies in front of the camera and
        // some is left behind it.
        var centre = eye.Eye + flat * (ShadowHalf * 0.55f);
        var dir = Vector3.Normalize(_sunDir);
        // With the sun almost overhead, Y would be nearly parallel to its direction and could not
        // fix the roll, so Z serves as up.
        var turn = MathUtil.LookRotation(dir, MathF.Abs(dir.Y) > 0.95f ? Vector3.UnitZ : Vector3.UnitY);
        // A view that only rotates, placed at the origin, so that the snapping below happens on a
        // grid that does not move with the eye.
        var view = CameraMath.View(Vector3.Zero, turn);
        var c = Vector3.Transform(centre, view);
        // 48 / 768 = 0.0625 per texel. A centre at x 1.03 is 16.48 texels along and snaps down to
        // 1.0.
        float texel = 2f * ShadowHalf / ShadowSize;
        c.X = MathF.Floor(c.X / texel) * texel;
        c.Y = MathF.Floor(c.Y / texel) * texel;
        Matrix4x4.Invert(view, out var inv);
        // Takes the snapped centre back to world space and steps 60 back towards the sun, so the
        // box reaches 60 to either side of the centre.
        view = CameraMath.View(Vector3.Transform(c, inv) - dir * (ShadowDepth * 0.5f), turn);
        // Orthographic: x and y within ±24 become ±1, and depth 0 to 120 becomes −1 to 1, GL's
        // clip range. The centre, at depth 60, lands on 0.
        var proj = new Matrix4x4(1f / ShadowHalf, 0, 0, 0, 0, 1f / ShadowHalf, 0, 0, 0, 0, 2f / ShadowDepth, 0, 0, 0, -1f, 1);
        _shadowViewProj = view * proj;
        Planes(_shadowViewProj);

        // Raylib batches its own drawing; it is flushed here so that none of it ends up in the
        // shadow framebuffer.
        Gl.DrawRenderBatchActive();
        Gl.EnableFramebuffer(_shadowFbo);
        Gl.Viewport(0, 0, ShadowSize, ShadowSize);
        Gl.EnableDepthTest();
        // A clear leaves depth untouched while depth writes are off, so the mask has to be on
        // before ClearScreenBuffers.
        Gl.EnableDepthMask();
        Gl.ClearScreenBuffers();
        Gl.EnableBackfaceCulling();
        // The opposite GL face from the one DrawView culls. The setting belongs to the context, so
        // each pass sets its own.
        Gl.SetCullFace(CullBack);
        Gl.EnableShader(_depth.Shader.Id);
        for (int i = 0; i < _itemCount; i++)
        {
            ref var it = ref _items[i];
            // Culled against the sun's box and not the camera's view, as something off screen can
            // still throw a shadow into it.
            if (!it.CastsShadow || !Visible(it.Centre, it.Radius)) continue;
            Gl.SetUniformMatrix(_depth.Mvp, Matrix4x4.Transpose(it.World * _shadowViewProj));
            DrawMesh(it.Gpu);
            ShadowDrawCount++;
        }
        Gl.EnableShader(_skinDepth.Shader.Id);
        // Once for all characters: each bone matrix already leads to world space.
        Gl.SetUniformMatrix(_skinDepth.ViewProj, Matrix4x4.Transpose(_shadowViewProj));
        for (int i = 0; i < _charCount; i++)
        {
            ref var ch = ref _chars[i];
            // Only the entries taken for the map; those with a Pass of nought or more belong to a
            // view.
            if (ch.Pass >= 0 || !Visible(ch.Centre, ch.Radius)) continue;
            fixed (Matrix4x4* b = ch.Bones) Gl.SetUniformMatrices(_skinDepth.Bones, b, ch.Bones.Length);
            DrawMesh(ch.Gpu);
            ShadowDrawCount++;
        }
        Gl.DisableShader();
        Gl.DisableFramebuffer();
        // The viewport is not part of the framebuffer's state, so it has to go back to the
        // window's size by hand.
        Gl.Viewport(0, 0, W, H);
        _shadowReady = true;
    }

    /// <summary>
    /// Draws one view over whatever the earlier ones left: background, opaque items, characters,
    /// then glass, each group culled and sorted by itself.
    /// </summary>
    void DrawView(int v)
    {
        ref var view = ref _views[v];
        switch (view.Clear)
        {
            case CameraClearMode.Skybox:
                Gl.ClearColor(_skyHorizon.R, _skyHorizon.G, _skyHorizon.B, _skyHorizon.A);
                Gl.ClearScreenBuffers();
                R.DrawRectangleGradientV(0, 0, W, H, _skyTop, _skyHorizon);
                // The gradient sits in raylib's batch until flushed. Left there it would be drawn
                // after the scene, on top of it.
                Gl.DrawRenderBatchActive();
                break;
            case CameraClearMode.SolidColor:
                Gl.ClearColor(view.Background.R, view.Background.G, view.Background.B, view.Background.A);
                Gl.ClearScreenBuffers();
                break;
            case CameraClearMode.DepthOnly:
                // ClearScreenBuffers wipes colour and depth together; with colour writes masked
                // only depth goes, and the earlier cameras' picture stays.
                Gl.ColorMask(false, false, false, false);
                Gl.ClearScreenBuffers();
                Gl.ColorMask(true, true, true, true);
                break;
        }
        // Replaces the planes left by the shadow map or the previous view.
        Planes(view.ViewProj);
        Gl.EnableDepthTest();
        Gl.EnableDepthMask();
        Gl.EnableBackfaceCulling();
        Gl.SetCullFace(CullFront);

        // Opaque meshes near to far, so nearer surfaces hide what is behind them before it is shaded.
        int n = 0;
        for (int i = 0; i < _itemCount; i++)
        {
            ref var it = ref _items[i];
            if (it.Transparent || (view.Mask & (1 << it.Layer)) == 0 || !Visible(it.Centre, it.Radius)) continue;
            // The distance's float bits sit above the low 20 bits, which hold the index. Bits of
            // non-negative floats sort in the same order as their values, so one integer compare
            // does both. Indices must stay below 1,048,576.
            _keys[n] = NearToFar(Vector3.Distance(it.Centre, view.Eye) - it.Radius, i);
            _order[n++] = i;
        }
        if (n > 0)
        {
            // Only the first n entries belong to this group; the rest are left over from others.
            Array.Sort(_keys, _order, 0, n);
            Begin(_lit, view.Eye);
            for (int k = 0; k < n; k++) DrawItem(ref _items[_order[k]], view.ViewProj);
        }

        n = 0;
        for (int i = 0; i < _charCount; i++)
        {
            ref var ch = ref _chars[i];
            // A character has an entry for each view that shows it, and only this view's entry has
            // the right parts and detail level.
            if (ch.Pass != v || !Visible(ch.Centre, ch.Radius)) continue;
            _keys[n] = NearToFar(Vector3.Distance(ch.Centre, view.Eye) - ch.Radius, i);
            _order[n++] = i;
        }
        if (n > 0)
        {
            Array.Sort(_keys, _order, 0, n);
            Begin(_skin, view.Eye);
            // DrawItem leaves culling off after a double-sided item, so it is turned on again for
            // the characters.
            Gl.EnableBackfaceCulling();
            Gl.SetUniformMatrix(_skin.ViewProj, Matrix4x4.Transpose(view.ViewProj));
            for (int k = 0; k < n; k++)
            {
                ref var ch = ref _chars[_order[k]];
                int parts = ch.Bones.Length;
                // A whole character is one draw: its part data goes up as arrays, and each vertex
                // picks its entry by part number.
                fixed (Vector4* p = ch.Color) Gl.SetUniform(_skin.PartColor, p, (int)RL.ShaderUniformDataType.Vec4, parts);
                fixed (Vector4* p = ch.Emission) Gl.SetUniform(_skin.PartEmission, p, (int)RL.ShaderUniformDataType.Vec4, parts);
                fixed (Vector4* p = ch.Params) Gl.SetUniform(_skin.PartParams, p, (int)RL.ShaderUniformDataType.Vec4, parts);
                for (int u = 0; u < ch.Units.Length; u++)
                {
                    Gl.ActiveTextureSlot(u);
                    Gl.EnableTexture(ch.Units[u]);
                }
                fixed (Matrix4x4* b = ch.Bones) Gl.SetUniformMatrices(_skin.Bones, b, parts);
                DrawMesh(ch.Gpu);
                DrawCount++;
            }
            // EnableTexture binds to the active slot, and DrawItem counts on that being slot 0.
            Gl.ActiveTextureSlot(0);
        }

        // Glass far to near without writing depth, so nearer glass does not hide farther glass.
        n = 0;
        for (int i = 0; i < _itemCount; i++)
        {
            ref var it = ref _items[i];
            if (!it.Transparent || (view.Mask & (1 << it.Layer)) == 0 || !Visible(it.Centre, it.Radius)) continue;
            // Negated, so an ascending sort puts the farthest first: distances 4 and 9 give −16
            // and −81, and −81 leads. It measures to the item's origin, not to the nearest point
            // of its bounds.
            _farFirst[n] = -Vector3.DistanceSquared(it.World.Translation, view.Eye);
            _order[n++] = i;
        }
        if (n > 0)
        {
            Array.Sort(_farFirst, _order, 0, n);
            Begin(_lit, view.Eye);
            Gl.DisableDepthMask();
            for (int k = 0; k < n; k++) DrawItem(ref _items[_order[k]], view.ViewProj);
            // Back on before the next clear, which would otherwise leave the old depth in place.
            Gl.EnableDepthMask();
        }

        // Hands the context back with no shader or vertex array bound, back faces culled and no
        // depth test, ready for raylib's own drawing.
        Gl.DisableVertexArray();
        Gl.DisableShader();
        Gl.EnableBackfaceCulling();
        Gl.SetCullFace(CullBack);
        Gl.DisableDepthTest();
    }

    /// <summary>
    /// Near to far by the nearest point of the bounds; things around the eye (the grounds, the walls' batch) all
    /// sit at nought and keep the scene's order, which the index keeps, as the sort is not stable.
    /// </summary>
    static long NearToFar(float nearest, int index) => ((long)BitConverter.SingleToInt32Bits(MathF.Max(0f, nearest)) << 20) | (uint)index;

    /// <summary>
    /// Enables a program and sets what stays the same for a whole pass, so the draws that follow
    /// send only their own values. Uniforms go to the enabled program, so EnableShader comes first.
    /// </summary>
    void Begin(Program p, Vector3 eye)
    {
        Gl.EnableShader(p.Shader.Id);
        // Copied to locals because the address of a local can be taken directly, while a field of
        // this object would need pinning.
        var sunDir = _sunDir; var sunColor = _sunColor; var ambient = _ambient; var fog = _fog; var fogRange = _fogRange; var rim = _rim;
        Gl.SetUniform(p.SunDir, &sunDir, (int)RL.ShaderUniformDataType.Vec3, 1);
        Gl.SetUniform(p.SunColor, &sunColor, (int)RL.ShaderUniformDataType.Vec3, 1);
        Gl.SetUniform(p.Ambient, &ambient, (int)RL.ShaderUniformDataType.Vec3, 1);
        Gl.SetUniform(p.Eye, &eye, (int)RL.ShaderUniformDataType.Vec3, 1);
        Gl.SetUniform(p.Fog, &fog, (int)RL.ShaderUniformDataType.Vec4, 1);
        Gl.SetUniform(p.FogRange, &fogRange, (int)RL.ShaderUniformDataType.Vec2, 1);
        Gl.SetUniform(p.Rim, &rim, (int)RL.ShaderUniformDataType.Vec4, 1);
        int count = _lightCount;
        // With no lights the arrays are not sent at all; the count of zero sent below keeps the
        // shader's loop from reading old ones.
        if (count > 0)
        {
            fixed (Vector4* lp = _lightPos) Gl.SetUniform(p.LightPos, lp, (int)RL.ShaderUniformDataType.Vec4, count);
            fixed (Vector4* lc = _lightColor) Gl.SetUniform(p.LightColor, lc, (int)RL.ShaderUniformDataType.Vec4, count);
        }
        Gl.SetUniform(p.LightCount, &count, (int)RL.ShaderUniformDataType.Int, 1);
        for (int u = 0; u < MaxUnits; u++)
        {
            int unit = u;
            // The plain program has only tex0, so its other locations are −1 and are passed over.
            if (p.Units[u] >= 0) Gl.SetUniform(p.Units[u], &unit, (int)RL.ShaderUniformDataType.Int, 1);
        }
        // In order: the on switch, the distance of the two samples from the centre (0.75 of a
        // texel), the push along the normal in world units and the depth bias. All zeros make the
        // shader return fully lit without looking at the map.
        var shadow = _shadowReady ? new Vector4(1f, 0.75f / ShadowSize, 0.06f, 0.0004f) : Vector4.Zero;
        Gl.SetUniform(p.Shadow, &shadow, (int)RL.ShaderUniformDataType.Vec4, 1);
        if (_shadowReady)
        {
            int unit = ShadowUnit;
            Gl.SetUniform(p.ShadowMap, &unit, (int)RL.ShaderUniformDataType.Int, 1);
            // The matrix the map was last drawn with, which may be up to two frames old; taking a
            // newer one would shift the shadows off their casters.
            Gl.SetUniformMatrix(p.ShadowMat, Matrix4x4.Transpose(_shadowViewProj));
            Gl.ActiveTextureSlot(ShadowUnit);
            Gl.EnableTexture(_shadowMap);
            Gl.ActiveTextureSlot(0);
        }
    }

    /// <summary>
    /// Needs Begin(_lit) to have run and slot 0 to be active: it sets _lit's uniforms and binds the
    /// item's texture without checking either.
    /// </summary>
    void DrawItem(ref Item it, in Matrix4x4 viewProj)
    {
        var color = it.Color; var emission = it.Emission; var prm = it.Params;
        Gl.EnableTexture(it.Texture);
        Gl.SetUniform(_lit.Color, &color, (int)RL.ShaderUniformDataType.Vec4, 1);
        Gl.SetUniform(_lit.Emission, &emission, (int)RL.ShaderUniformDataType.Vec4, 1);
        Gl.SetUniform(_lit.Params, &prm, (int)RL.ShaderUniformDataType.Vec4, 1);
        if (it.DoubleSided) Gl.DisableBackfaceCulling(); else Gl.EnableBackfaceCulling();
        // GL reads matrices column-major: the transposes of these row-vector ones; the normal matrix is the inverse.
        Gl.SetUniformMatrix(_lit.Mvp, Matrix4x4.Transpose(it.World * viewProj));
        Gl.SetUniformMatrix(_lit.Model, Matrix4x4.Transpose(it.World));
        Matrix4x4.Invert(it.World, out var inverse);
        // Sent without a transpose: normals need the inverse transposed, and the transpose that
        // the other matrices get for GL would cancel that one.
        Gl.SetUniformMatrix(_lit.Normal, inverse);
        DrawMesh(it.Gpu);
        DrawCount++;
    }

    /// <summary>
    /// The vertex array brings its own attributes and index buffer, so the null pointer means an
    /// offset from the start of that buffer.
    /// </summary>
    static void DrawMesh(in RL.Mesh m)
    {
        Gl.EnableVertexArray(m.VaoId);
        Gl.DrawVertexArrayElements(0, m.TriangleCount * 3, null);
    }

    /// <summary>
    /// Takes the six clip planes from the matrix's columns. A row vector's clip x is its dot
    /// product with column 1, and inside means −w ≤ x ≤ w, which gives the planes c4 + c1 and c4 −
    /// c1; y and z go the same way.
    /// </summary>
    void Planes(in Matrix4x4 m)
    {
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        _planes[0] = c4 + c1; _planes[1] = c4 - c1; _planes[2] = c4 + c2; _planes[3] = c4 - c2; _planes[4] = c4 + c3; _planes[5] = c4 - c3;
        // Scaled to unit normals, so that a dot product is a true distance and can be compared
        // with a radius.
        for (int i = 0; i < 6; i++) _planes[i] /= new Vector3(_planes[i].X, _planes[i].Y, _planes[i].Z).Length();
    }

    /// <summary>
    /// False only when the sphere lies wholly behind one plane: at distance −3 a radius of 2 is
    /// culled, at −1 it is kept. A sphere near a corner may pass while out of sight, which costs a
    /// draw but loses nothing.
    /// </summary>
    bool Visible(Vector3 c, float r)
    {
        for (int i = 0; i < 6; i++)
            if (Vector3.Dot(new Vector3(_planes[i].X, _planes[i].Y, _planes[i].Z), c) + _planes[i].W < -r) return false;
        return true;
    }

    RL.Mesh MeshOf(Mesh mesh)
    {
        if (!_meshes.TryGetValue(mesh, out var gpu)) _meshes[mesh] = gpu = Upload(mesh, default, default);
        return gpu;
    }

    RL.Mesh SkinMeshOf(SkinnedMesh skin)
    {
        // Cached per detail level, since each SkinnedMesh has its own vertices and bone data.
        if (!_skinMeshes.TryGetValue(skin, out var gpu)) _skinMeshes[skin] = gpu = Upload(skin.Mesh, skin.VertexBones, skin.VertexWeights);
        return gpu;
    }

    /// <summary>Positions, normals, uvs and colours (white where the mesh has none); a character's vertices also carry their part and four bone shares.</summary>
    static RL.Mesh Upload(Mesh m, ReadOnlySpan<byte> parts, ReadOnlySpan<Vector4> weights)
    {
        int n = m.VertexCount;
        var rm = new RL.Mesh { VertexCount = n, TriangleCount = m.TriangleCount };
        // Three floats are 12 bytes. The memory comes from raylib's allocator because UnloadMesh
        // frees it with raylib's.
        rm.Vertices = (float*)R.MemAlloc((uint)(n * 12));
        rm.Normals = (float*)R.MemAlloc((uint)(n * 12));
        rm.TexCoords = (float*)R.MemAlloc((uint)(n * 8));
        rm.Colors = (byte*)R.MemAlloc((uint)(n * 4));
        var vs = m.Vertices; var ns = m.Normals; var uvs = m.Uvs;
        for (int i = 0; i < n; i++)
        {
            ((Vector3*)rm.Vertices)[i] = vs[i];
            ((Vector3*)rm.Normals)[i] = ns[i];
            ((Vector2*)rm.TexCoords)[i] = uvs[i];
            var (r, g, b, a) = m.HasColors ? m.Colors[i].ToBytes() : ((byte)255, (byte)255, (byte)255, (byte)255);
            rm.Colors[i * 4] = r; rm.Colors[i * 4 + 1] = g; rm.Colors[i * 4 + 2] = b; rm.Colors[i * 4 + 3] = a;
        }
        // Static meshes pass empty spans and go without the two skinning streams.
        if (!parts.IsEmpty)
        {
            rm.TexCoords2 = (float*)R.MemAlloc((uint)(n * 8));
            // The part number rides as a float in the second uv set; the shader adds 0.5 before it
            // truncates, so rounding cannot turn it into the part below.
            for (int i = 0; i < n; i++) ((Vector2*)rm.TexCoords2)[i] = new Vector2(parts[i], 0f);
            rm.Tangents = (float*)R.MemAlloc((uint)(n * 16));
            // Each of the four values holds a bone and its share, as the shader splits them: 3.25
            // is bone 3 with a share of 0.25. A share must stay below 1 or it would count as the
            // next bone, and the shader divides by the shares' sum.
            for (int i = 0; i < n; i++) ((Vector4*)rm.Tangents)[i] = weights[i];
        }
        var idx = m.Indices;
        rm.Indices = (ushort*)R.MemAlloc((uint)(idx.Length * 2));
        // Indices are 16 bits wide, so a mesh may have no more than 65,536 vertices.
        for (int i = 0; i < idx.Length; i++) rm.Indices[i] = (ushort)idx[i];
        R.UploadMesh(ref rm, false);
        return rm;
    }

    uint TextureOf(Texture t)
    {
        // A texture whose version has moved on counts as a miss and is uploaded again.
        if (_textures.TryGetValue(t, out var e) && e.Version == t.Version) return e.Gpu.Id;
        // On a plain miss the entry is all defaults with id 0, so only an outdated copy is
        // unloaded.
        if (e.Gpu.Id != 0) R.UnloadTexture(e.Gpu);
        RL.Texture2D tex;
        // The pixels are pinned just for the upload. The Image borrows managed memory, so it must
        // not be given to raylib to unload.
        fixed (byte* p = t.Pixels)
            tex = R.LoadTextureFromImage(new RL.Image { Data = p, Width = t.Width, Height = t.Height, Mipmaps = 1, Format = RL.PixelFormat.UncompressedR8G8B8A8 });
        // Only textures that repeat and are filtered smoothly get mipmaps, and with them trilinear
        // filtering.
        bool mips = t.Filter == TextureFilter.Bilinear && t.Repeat;
        if (mips) R.GenTextureMipmaps(ref tex);
        R.SetTextureFilter(tex, t.Filter == TextureFilter.Point ? RL.TextureFilter.Point : mips ? RL.TextureFilter.Trilinear : RL.TextureFilter.Bilinear);
        R.SetTextureWrap(tex, t.Repeat ? RL.TextureWrap.Repeat : RL.TextureWrap.Clamp);
        _textures[t] = (tex, t.Version);
        return tex.Id;
    }

    /// <summary>
    /// The first three rows are where the matrix takes the unit axes, so the longest row is the
    /// greatest stretch: a scale of (1, 3, 2) gives 3. Comparing squares leaves a single square
    /// root.
    /// </summary>
    static float MaxScale(in Matrix4x4 m) => MathF.Sqrt(MathF.Max(
        new Vector3(m.M11, m.M12, m.M13).LengthSquared(),
        MathF.Max(new Vector3(m.M21, m.M22, m.M23).LengthSquared(), new Vector3(m.M31, m.M32, m.M33).LengthSquared())));

    /// <summary>
    /// Goes through bytes so that the colour has the 8-bit steps a packed colour would have: byte
    /// 128 becomes 0.502.
    /// </summary>
    static Vector4 Bytes(Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new Vector4(r / 255f, g / 255f, b / 255f, a / 255f);
    }

    static RL.Color Rl(Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new RL.Color(r, g, b, a);
    }

    /// <summary>
    /// Must run before the window closes, as each call here needs the GL context. UnloadMesh frees
    /// the arrays from Upload as well as the GPU buffers.
    /// </summary>
    public void Dispose()
    {
        foreach (var m in _meshes.Values) R.UnloadMesh(m);
        foreach (var m in _skinMeshes.Values) R.UnloadMesh(m);
        foreach (var (t, _) in _textures.Values) R.UnloadTexture(t);
        Gl.UnloadFramebuffer(_shadowFbo);
        Gl.UnloadTexture(_shadowMap);
        foreach (var p in new[] { _lit, _skin, _depth, _skinDepth }) R.UnloadShader(p.Shader);
    }

    /// <summary>The minimal loop's programs: a sun with a shadow map, sky and ground ambient, point lights, fog; characters skinned in one draw.</summary>
    static class Glsl
    {
        /// <summary>
        /// Raylib binds attributes by these names, so they must stay. With SKIN, a vertex blends
        /// four bones. A hidden part's bones are all zeros, which shows as a zero in the corner
        /// that is 1 in a real transform; its matrix is then zeroed and its triangles collapse to
        /// nothing. Normals use the cross products of the matrix's columns, which stay right under
        /// uneven scaling without an inverse. The shadow position is pushed along the normal, then
        /// moved from −1..1 to the map's 0..1.
        /// </summary>
        public const string Vertex = """
            in vec3 vertexPosition;
            in vec2 vertexTexCoord;
            in vec3 vertexNormal;
            in vec4 vertexColor;
            out vec3 pos;
            out vec2 uv;
            out vec3 nrm;
            out vec4 tint;
            out vec3 sh;
            uniform mat4 shadowMat;
            uniform vec4 shadow;
            #ifdef SKIN
            in vec2 vertexTexCoord2;
            in vec4 vertexTangent;
            uniform mat4 viewProj;
            uniform mat4 bones[32];
            uniform vec4 partParams[32];
            flat out int part;
            void main()
            {
                part = int(vertexTexCoord2.x + 0.5);
                vec4 bi = floor(vertexTangent);
                vec4 bw = vertexTangent - bi;
                mat4 m = (bones[int(bi.x)] * bw.x + bones[int(bi.y)] * bw.y + bones[int(bi.z)] * bw.z + bones[int(bi.w)] * bw.w)
                    / max(bw.x + bw.y + bw.z + bw.w, 1e-4);
                if (bones[part][3][3] == 0.0) m = mat4(0.0);
                vec4 w = m * vec4(vertexPosition, 1.0);
                mat3 a = mat3(m);
                pos = w.xyz;
                uv = vertexTexCoord * partParams[part].yz;
                nrm = normalize(mat3(cross(a[1], a[2]), cross(a[2], a[0]), cross(a[0], a[1])) * vertexNormal);
                tint = vertexColor;
                sh = (shadowMat * vec4(pos + nrm * shadow.z, 1.0)).xyz * 0.5 + 0.5;
                gl_Position = viewProj * w;
            }
            #else
            uniform mat4 mvp;
            uniform mat4 model;
            uniform mat4 normalMat;
            uniform vec4 params;
            void main()
            {
                pos = (model * vec4(vertexPosition, 1.0)).xyz;
                uv = vertexTexCoord * params.yz;
                nrm = normalize((normalMat * vec4(vertexNormal, 0.0)).xyz);
                tint = vertexColor;
                sh = (shadowMat * vec4(pos + nrm * shadow.z, 1.0)).xyz * 0.5 + 0.5;
                gl_Position = mvp * vec4(vertexPosition, 1.0);
            }
            #endif
            """;

        /// <summary>
        /// Outside the map sunLit returns lit, and over the map's outer fifth shadows fade out, so
        /// its border does not show. Two samples give 0, 0.5 or 1; the depth bias grows from 0.0004
        /// facing the sun to 0.0012 edge-on. The skinned branch takes uv derivatives before
        /// choosing a texture, as they are undefined inside a branch that differs between pixels. A
        /// point light at half its range gives 0.5² = 0.25. Fog reaches 1 − e⁻¹ = 0.63 midway and
        /// 0.98 at its end; characters take 0.55 of that.
        /// </summary>
        public const string Fragment = """
            in vec3 pos;
            in vec2 uv;
            in vec3 nrm;
            in vec4 tint;
            in vec3 sh;
            uniform sampler2D tex0;
            uniform sampler2D shadowMap;
            uniform vec3 sunDir, sunColor, ambient, eye;
            uniform vec4 fog, rim, shadow;
            uniform vec2 fogRange;
            uniform vec4 lightPos[16], lightColor[16];
            uniform int lightCount;
            out vec4 outColor;
            #ifdef SKIN
            uniform sampler2D tex1, tex2, tex3;
            uniform vec4 partColor[32], partEmission[32], partParams[32];
            flat in int part;
            #else
            uniform vec4 color, emission, params;
            #endif
            float sunLit(float ndl)
            {
                if (shadow.x < 0.5 || sh.x <= 0.0 || sh.x >= 1.0 || sh.y <= 0.0 || sh.y >= 1.0 || sh.z >= 1.0) return 1.0;
                float ref = sh.z - shadow.w * (3.0 - 2.0 * ndl);
                float lit = step(ref, texture(shadowMap, sh.xy - shadow.y).r) + step(ref, texture(shadowMap, sh.xy + shadow.y).r);
                vec2 e = abs(sh.xy - 0.5) * 2.0;
                return mix(lit * 0.5, 1.0, smoothstep(0.8, 1.0, max(e.x, e.y)));
            }
            void main()
            {
            #ifdef SKIN
                vec2 dx = dFdx(uv), dy = dFdy(uv);
                int u = int(partEmission[part].w + 0.5);
                vec4 t = u == 0 ? textureGrad(tex0, uv, dx, dy) : u == 1 ? textureGrad(tex1, uv, dx, dy)
                       : u == 2 ? textureGrad(tex2, uv, dx, dy) : textureGrad(tex3, uv, dx, dy);
                vec4 base = t * partColor[part] * tint;
                vec4 p = partParams[part];
                vec3 glow = partEmission[part].rgb;
            #else
                vec4 base = texture(tex0, uv) * color * tint;
                vec4 p = params;
                vec3 glow = emission.rgb;
            #endif
                vec3 c = base.rgb;
                if (p.x < 0.5)
                {
                    vec3 n = normalize(nrm);
                    n = faceforward(n, pos - eye, n);
                    float diff = max(dot(n, -sunDir), 0.0);
                    float lit = diff > 0.0 ? sunLit(diff) : 1.0;
                    vec3 light = ambient * (0.8 + 0.2 * n.y) + sunColor * diff * lit;
                    for (int i = 0; i < lightCount; i++)
                    {
                        vec3 d = lightPos[i].xyz - pos;
                        float dist = max(length(d), 0.0001);
                        float att = clamp(1.0 - dist / lightPos[i].w, 0.0, 1.0);
                        light += lightColor[i].rgb * att * att * max(dot(n, d / dist), 0.0);
                    }
                    c *= light;
                    vec3 v = normalize(eye - pos);
            #ifdef SKIN
                    c += rim.rgb * rim.a * pow(1.0 - max(dot(n, v), 0.0), 2.0);
            #else
                    if (emission.w > 0.0) c += sunColor * lit * diff * emission.w * pow(max(dot(n, normalize(v - sunDir)), 0.0), 40.0);
            #endif
                }
                c += glow;
                if (fog.a > 0.5 && p.w < 0.5)
                {
                    float d = max(length(pos - eye) - fogRange.x, 0.0) / max(fogRange.y - fogRange.x, 0.001);
                    float f = 1.0 - exp(-4.0 * d * d);
            #ifdef SKIN
                    f *= 0.55;
            #endif
                    c = mix(c, fog.rgb, f);
                }
                outColor = vec4(c, base.a);
            }
            """;

        /// <summary>
        /// Poses vertices with the same blend as Vertex, including the collapse of hidden parts, so
        /// a shadow follows its character; change the two together.
        /// </summary>
        public const string DepthVertex = """
            in vec3 vertexPosition;
            #ifdef SKIN
            in vec2 vertexTexCoord2;
            in vec4 vertexTangent;
            uniform mat4 viewProj;
            uniform mat4 bones[32];
            void main()
            {
                int part = int(vertexTexCoord2.x + 0.5);
                vec4 bi = floor(vertexTangent);
                vec4 bw = vertexTangent - bi;
                mat4 m = (bones[int(bi.x)] * bw.x + bones[int(bi.y)] * bw.y + bones[int(bi.z)] * bw.z + bones[int(bi.w)] * bw.w)
                    / max(bw.x + bw.y + bw.z + bw.w, 1e-4);
                if (bones[part][3][3] == 0.0) m = mat4(0.0);
                gl_Position = viewProj * (m * vec4(vertexPosition, 1.0));
            }
            #else
            uniform mat4 mvp;
            void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
            #endif
            """;

        /// <summary>
        /// The shadow framebuffer has no colour attachment, so this output goes nowhere; the depth
        /// is written by the rasteriser.
        /// </summary>
        public const string DepthFragment = """
            out vec4 outColor;
            void main() { outColor = vec4(1.0); }
            """;
    }
}
