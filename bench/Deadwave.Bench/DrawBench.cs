using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Deadwave.Content;
using Deadwave.Engine;
using Deadwave.Engine.Raylib;
using RL = Raylib_cs;
using R = Raylib_cs.Raylib;
using Gl = Raylib_cs.Rlgl;

namespace Deadwave.Bench;

/// <summary>
/// Drawing the sandbox at 1280×720 through the engine's renderer, against a bare Raylib loop that does the same
/// GPU work written as a hand-made Raylib program would: the same meshes at the same matrices, the same lit and
/// fogged shader with the same light and fog values, the same sky, and the same two passes (world camera, then
/// the weapon camera over a cleared depth). The bare loop replays what the engine drew in its frame just before,
/// so the ratio is what the engine adds: walking the scene, culling, sorting, setting state. Blocks of engine and
/// bare frames alternate over several rounds in one window; the reported ratio is the median of the rounds'.
/// Also the bytes the renderer allocates per frame. Needs a display: run under xvfb-run.
/// Arguments: [frames per block, default 60] [rounds, default 20].
/// </summary>
public static class DrawBench
{
    const int Width = 1280, Height = 720;
    // The first frames of a block still carry the other loop's queued GPU work.
    const int Settle = 10;

    public static void Run(string[] args)
    {
        int frames = ArgOr(args, 0, 60);
        int rounds = ArgOr(args, 1, 20);
        if (!WindowHost.DisplayAvailable())
        {
            Console.WriteLine("draw: " + WindowHost.NoDisplayMessage(GameContent.ProgramName));
            return;
        }
        using var engine = new GameEngine(new EngineSettings { EchoLog = false, Headless = false, Seed = 1 });
        GameContent.Register(engine);
        string sceneName = engine.Scenes.IndexOf("Sandbox") >= 0 ? "Sandbox" : "DrawBenchArena";
        if (sceneName != "Sandbox")
        {
            Console.WriteLine("draw: no Sandbox scene registered; using a stand-in arena dressed the same way");
            engine.Scenes.Register(sceneName, StandInArena);
        }
        R.SetTraceLogLevel(RL.TraceLogLevel.Warning);
        R.InitWindow(Width, Height, "Deadwave draw bench");
        try
        {
            engine.Scenes.LoadImmediately(sceneName);
            Measure(engine, "draw", frames, rounds);
        }
        finally
        {
            R.CloseWindow();
        }
    }

    /// <summary>
    /// Engine frames of the loaded scene against the bare loop replaying their draws, in alternating blocks; prints
    /// the figures under <paramref name="label"/>. Needs the window open.
    /// </summary>
    internal static void Measure(GameEngine engine, string label, int frames, int rounds)
    {
        using var renderer = new SceneRenderer(engine);
        using var bare = new BareLoop();
        var record = new DrawRecord();
        // Warm up both loops: uploads, JIT, physics settling.
        for (int i = 0; i < 120; i++) EngineFrame(engine, renderer, out _, out _);
        var engineImage = new byte[Width * Height * 4];
        var bareImage = new byte[Width * Height * 4];
        Snapshot(engine, renderer, record, bare, engineImage, bareImage);
        var (differ, maxDiff) = Compare(engineImage, bareImage);
        for (int i = 0; i < 60; i++) bare.Frame(out _);

        var engineAll = new List<double>();
        var bareAll = new List<double>();
        var ratios = new List<double>();
        var block = new List<double>();
        var engineSubmit = new List<double>();
        var bareSubmit = new List<double>();
        long allocated = 0, engineDraws = 0, bareDraws = 0;
        for (int round = 0; round < rounds; round++)
        {
            Snapshot(engine, renderer, record, bare);
            block.Clear();
            for (int i = 0; i < frames + Settle; i++)
            {
                EngineFrame(engine, renderer, out double ms, out double submit, out long bytes, null);
                if (i < Settle) continue;
                block.Add(ms);
                engineSubmit.Add(submit);
                allocated += bytes;
                engineDraws += renderer.DrawCalls;
            }
            double engineMedian = Percentile(block, 0.5);
            engineAll.AddRange(block);

            block.Clear();
            for (int i = 0; i < frames + Settle; i++)
            {
                double ms = bare.Frame(out double submit);
                if (i < Settle) continue;
                block.Add(ms);
                bareSubmit.Add(submit);
                bareDraws += bare.DrawCount;
            }
            bareAll.AddRange(block);
            ratios.Add(engineMedian / Percentile(block, 0.5));
        }

        int measured = engineAll.Count;
        Console.WriteLine($"{label}: scene {engine.Scenes.Active.Name}, {Width}x{Height}, {rounds} rounds of {frames} engine then {frames} bare frames");
        Console.WriteLine($"{label}: mesh draw calls per frame: engine {(double)engineDraws / measured:0.0}, bare {(double)bareDraws / bareAll.Count:0.0} (both passes)");
        Print(label, "engine", engineAll);
        Print(label, "bare  ", bareAll);
        Console.WriteLine($"{label}: time to hand the frame over (before EndDrawing) p50: engine {Percentile(engineSubmit, 0.5):0.00} ms, bare {Percentile(bareSubmit, 0.5):0.00} ms");
        Console.WriteLine($"{label}: the same frame drawn by both: {differ} of {Width * Height} pixels differ by more than 2 levels (largest {maxDiff})");
        ratios.Sort();
        Console.WriteLine($"{label}: engine/bare ratio median of rounds {Percentile(ratios, 0.5):0.00} (rounds {string.Join(" ", ratios.Select(r => r.ToString("0.00", CultureInfo.InvariantCulture)))}; goal at most 1.30)");
        Console.WriteLine($"{label}: allocated {(double)allocated / measured:0.0} B per frame while drawing (goal 0)");
    }

    /// <summary>Runs before each engine frame (a benchmark's own steering of the scene).</summary>
    internal static Action? BeforeFrame;

    static int ArgOr(string[] args, int i, int fallback) =>
        args.Length > i && int.TryParse(args[i], NumberStyles.None, CultureInfo.InvariantCulture, out int v) && v > 0 ? v : fallback;

    /// <summary>
    /// Records one (unmeasured) engine frame and hands its draws to the bare loop. With images given, both
    /// pictures of that frame are kept, to check that the two loops draw the same thing.
    /// </summary>
    static void Snapshot(GameEngine engine, SceneRenderer renderer, DrawRecord record, BareLoop bare, byte[]? engineImage = null, byte[]? bareImage = null)
    {
        record.Clear();
        renderer.Record = record;
        EngineFrame(engine, renderer, out _, out _, out _, engineImage);
        renderer.Record = null;
        bare.Load(record, RenderWorld.Of(engine));
        if (bareImage != null) bare.Frame(out _, bareImage);
    }

    static unsafe void Capture(byte[] into)
    {
        var img = R.LoadImageFromScreen();
        R.ImageFormat(ref img, RL.PixelFormat.UncompressedR8G8B8A8);
        new ReadOnlySpan<byte>(img.Data, Math.Min(into.Length, img.Width * img.Height * 4)).CopyTo(into);
        R.UnloadImage(img);
    }

    /// <summary>Pixels whose colour differs by more than a couple of levels in some channel, and the largest difference.</summary>
    static (int Differ, int Max) Compare(byte[] a, byte[] b)
    {
        int differ = 0, max = 0;
        for (int i = 0; i < a.Length; i += 4)
        {
            int d = Math.Max(Math.Abs(a[i] - b[i]), Math.Max(Math.Abs(a[i + 1] - b[i + 1]), Math.Abs(a[i + 2] - b[i + 2])));
            if (d > 2) differ++;
            max = Math.Max(max, d);
        }
        return (differ, max);
    }

    static void EngineFrame(GameEngine engine, SceneRenderer renderer, out double ms, out long bytes) =>
        EngineFrame(engine, renderer, out ms, out _, out bytes, null);

    /// <summary>One engine frame; the time is from BeginDrawing to after EndDrawing, "submit" up to EndDrawing.</summary>
    static void EngineFrame(GameEngine engine, SceneRenderer renderer, out double ms, out double submitMs, out long bytes, byte[]? capture)
    {
        BeforeFrame?.Invoke();
        engine.Frame(1f / 60f);
        var sw = Stopwatch.StartNew();
        R.BeginDrawing();
        R.ClearBackground(RL.Color.Black); // as the window host does
        long before = GC.GetAllocatedBytesForCurrentThread();
        renderer.Render(Width, Height);
        bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        submitMs = sw.Elapsed.TotalMilliseconds;
        if (capture != null) Capture(capture);
        R.EndDrawing();
        ms = sw.Elapsed.TotalMilliseconds;
        engine.GuiPass();
        engine.EndFrame();
    }

    /// <summary>
    /// A hand-written Raylib frame: its own copy of the lit shader, one material, a list of prepared draws per
    /// pass, DrawMesh for each. Nothing is culled, sorted or looked up: it draws what it is given.
    /// </summary>
    sealed unsafe class BareLoop : IDisposable
    {
        struct Draw
        {
            public RL.Mesh Mesh;
            public Matrix4x4 Transform; // Raylib's layout
            public RL.Texture2D Texture;
            public RL.Color Color;
            public Vector4 Emission, Params;
            public bool DoubleSided, Transparent;
        }

        struct Pass
        {
            public Matrix4x4 View, Projection; // Raylib's layout
            public Vector3 Position;
            public bool ClearDepthOnly;
            public int First, Count;
        }

        readonly RL.Shader _shader;
        RL.Material _material;
        readonly int _locEmission, _locParams, _locSunDir, _locSunColor, _locAmbient, _locCamPos, _locFogColor, _locFogRange;
        readonly int _locPointPos, _locPointColor, _locPointCount;
        Draw[] _draws = Array.Empty<Draw>();
        Pass[] _passes = Array.Empty<Pass>();
        RL.Color _skyTop, _skyHorizon;
        Vector3 _sunDir, _sunColor, _ambient;
        Vector4 _fogColor;
        Vector2 _fogRange;
        readonly Vector4[] _pointPos = new Vector4[Light.MaxPointLights];
        readonly Vector4[] _pointColor = new Vector4[Light.MaxPointLights];
        int _pointCount;

        public BareLoop()
        {
            _shader = R.LoadShaderFromMemory(Shaders.LitVertex, Shaders.LitFragment);
            _locEmission = R.GetShaderLocation(_shader, "emission");
            _locParams = R.GetShaderLocation(_shader, "matParams");
            _locSunDir = R.GetShaderLocation(_shader, "sunDir");
            _locSunColor = R.GetShaderLocation(_shader, "sunColor");
            _locAmbient = R.GetShaderLocation(_shader, "ambient");
            _locCamPos = R.GetShaderLocation(_shader, "camPos");
            _locFogColor = R.GetShaderLocation(_shader, "fogColor");
            _locFogRange = R.GetShaderLocation(_shader, "fogRange");
            _locPointPos = R.GetShaderLocation(_shader, "pointPos");
            _locPointColor = R.GetShaderLocation(_shader, "pointColor");
            _locPointCount = R.GetShaderLocation(_shader, "pointCount");
            _material = R.LoadMaterialDefault();
            _material.Shader = _shader;
        }

        public int DrawCount => _draws.Length;

        /// <summary>Takes the recorded passes and draws, and the scene's light and fog values, as plain data.</summary>
        public void Load(DrawRecord record, RenderWorld world)
        {
            // Each pass in the scene's own order, as a loop over its objects meets them, glass last as recorded.
            var ordered = new List<RecordedDraw>(record.Draws.Count);
            for (int p = 0; p < record.Passes.Count; p++)
            {
                int first = record.Passes[p].First;
                int end = p + 1 < record.Passes.Count ? record.Passes[p + 1].First : record.Draws.Count;
                var pass = record.Draws.GetRange(first, end - first);
                ordered.AddRange(pass.Where(d => !d.Material.Transparent).OrderBy(d => d.SceneOrder));
                ordered.AddRange(pass.Where(d => d.Material.Transparent));
            }
            _draws = new Draw[ordered.Count];
            for (int i = 0; i < _draws.Length; i++)
            {
                var d = ordered[i];
                var m = d.Material;
                var (r, g, b, a) = m.Color.ToBytes();
                _draws[i] = new Draw
                {
                    Mesh = d.Mesh,
                    Transform = Matrix4x4.Transpose(d.World),
                    Texture = new RL.Texture2D { Id = d.TextureId, Width = 1, Height = 1, Mipmaps = 1, Format = RL.PixelFormat.UncompressedR8G8B8A8 },
                    Color = new RL.Color(r, g, b, a),
                    Emission = new Vector4(m.Emission.R, m.Emission.G, m.Emission.B, 0f),
                    Params = new Vector4(m.Unlit ? 1f : 0f, m.Tiling.X, m.Tiling.Y, m.IgnoreFog ? 1f : 0f),
                    DoubleSided = m.DoubleSided,
                    Transparent = m.Transparent,
                };
            }
            _passes = new Pass[record.Passes.Count];
            for (int i = 0; i < _passes.Length; i++)
            {
                var p = record.Passes[i];
                int end = i + 1 < _passes.Length ? record.Passes[i + 1].First : _draws.Length;
                _passes[i] = new Pass
                {
                    View = Matrix4x4.Transpose(p.View),
                    Projection = Matrix4x4.Transpose(p.Projection),
                    Position = p.Position,
                    ClearDepthOnly = p.Clear == CameraClearMode.DepthOnly,
                    First = p.First,
                    Count = end - p.First,
                };
            }

            var s = world.Settings;
            _skyTop = ToRl(s.SkyTopColor);
            _skyHorizon = ToRl(s.SkyHorizonColor);
            _ambient = new Vector3(s.AmbientColor.R, s.AmbientColor.G, s.AmbientColor.B);
            _fogColor = new Vector4(s.FogColor.R, s.FogColor.G, s.FogColor.B, s.FogEnabled ? 1f : 0f);
            _fogRange = new Vector2(s.FogStart, s.FogEnd);
            _sunDir = Vector3.Normalize(new Vector3(0.3f, -1f, 0.4f));
            _sunColor = Vector3.Zero;
            _pointCount = 0;
            for (int i = 0; i < world.Lights.Count; i++)
            {
                var l = world.Lights[i];
                if (l.Kind == LightKind.Directional && _sunColor == Vector3.Zero)
                {
                    _sunDir = l.Transform.Forward;
                    _sunColor = new Vector3(l.Color.R, l.Color.G, l.Color.B) * l.Intensity;
                }
                else if (l.Kind == LightKind.Point && l.Intensity > 0 && _pointCount < Light.MaxPointLights)
                {
                    _pointPos[_pointCount] = new Vector4(l.Transform.Position, MathF.Max(0.01f, l.Range));
                    _pointColor[_pointCount] = new Vector4(l.Color.R * l.Intensity, l.Color.G * l.Intensity, l.Color.B * l.Intensity, 1f);
                    _pointCount++;
                }
            }
        }

        public double Frame(out double submitMs, byte[]? capture = null)
        {
            var sw = Stopwatch.StartNew();
            R.BeginDrawing();
            R.ClearBackground(_skyHorizon);
            R.DrawRectangleGradientV(0, 0, Width, Height, _skyTop, _skyHorizon);
            R.BeginMode3D(new RL.Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60f, RL.CameraProjection.Perspective));
            var sunDir = _sunDir; var sunColor = _sunColor; var ambient = _ambient; var fogColor = _fogColor; var fogRange = _fogRange; int points = _pointCount;
            R.SetShaderValue(_shader, _locSunDir, &sunDir, RL.ShaderUniformDataType.Vec3);
            R.SetShaderValue(_shader, _locSunColor, &sunColor, RL.ShaderUniformDataType.Vec3);
            R.SetShaderValue(_shader, _locAmbient, &ambient, RL.ShaderUniformDataType.Vec3);
            R.SetShaderValue(_shader, _locFogColor, &fogColor, RL.ShaderUniformDataType.Vec4);
            R.SetShaderValue(_shader, _locFogRange, &fogRange, RL.ShaderUniformDataType.Vec2);
            fixed (Vector4* pp = _pointPos) R.SetShaderValueV(_shader, _locPointPos, pp, RL.ShaderUniformDataType.Vec4, Light.MaxPointLights);
            fixed (Vector4* pc = _pointColor) R.SetShaderValueV(_shader, _locPointColor, pc, RL.ShaderUniformDataType.Vec4, Light.MaxPointLights);
            R.SetShaderValue(_shader, _locPointCount, &points, RL.ShaderUniformDataType.Int);
            // Our world is left-handed, so outward faces reach GL clockwise: cull GL's front faces.
            Gl.SetCullFace(0);
            foreach (var pass in _passes)
            {
                if (pass.ClearDepthOnly)
                {
                    Gl.DrawRenderBatchActive();
                    Gl.ColorMask(false, false, false, false);
                    Gl.ClearScreenBuffers();
                    Gl.ColorMask(true, true, true, true);
                }
                Gl.SetMatrixProjection(pass.Projection);
                Gl.SetMatrixModelView(pass.View);
                var eye = pass.Position;
                R.SetShaderValue(_shader, _locCamPos, &eye, RL.ShaderUniformDataType.Vec3);
                for (int i = pass.First; i < pass.First + pass.Count; i++)
                {
                    ref var d = ref _draws[i];
                    _material.Maps[0].Texture = d.Texture;
                    _material.Maps[0].Color = d.Color;
                    var emission = d.Emission; var prm = d.Params;
                    R.SetShaderValue(_shader, _locEmission, &emission, RL.ShaderUniformDataType.Vec4);
                    R.SetShaderValue(_shader, _locParams, &prm, RL.ShaderUniformDataType.Vec4);
                    if (d.DoubleSided) Gl.DisableBackfaceCulling();
                    if (d.Transparent) Gl.DisableDepthMask();
                    R.DrawMesh(d.Mesh, _material, d.Transform);
                    if (d.Transparent) Gl.EnableDepthMask();
                    if (d.DoubleSided) Gl.EnableBackfaceCulling();
                }
            }
            Gl.SetCullFace(1);
            R.EndMode3D();
            submitMs = sw.Elapsed.TotalMilliseconds;
            if (capture != null) Capture(capture);
            R.EndDrawing();
            return sw.Elapsed.TotalMilliseconds;
        }

        static RL.Color ToRl(Color c)
        {
            var (r, g, b, a) = c.ToBytes();
            return new RL.Color(r, g, b, a);
        }

        public void Dispose()
        {
            R.MemFree(_material.Maps);
            R.UnloadShader(_shader);
        }
    }

    static double Percentile(List<double> xs, double p)
    {
        var s = xs.OrderBy(x => x).ToList();
        return s[Math.Clamp((int)Math.Round(p * (s.Count - 1)), 0, s.Count - 1)];
    }

    static void Print(string label, string name, List<double> t) =>
        Console.WriteLine($"{label}: {name} frame ms p50 {Percentile(t, 0.5):0.00}  p95 {Percentile(t, 0.95):0.00}  p99 {Percentile(t, 0.99):0.00}  mean {t.Average():0.00}");

    /// <summary>Floor, walls, an obstacle, falling crates and 40 agents, as the physics sandbox lays them out.</summary>
    static void StandInArena(Scene s)
    {
        var floor = s.Create("Floor");
        floor.Layer = Layers.World;
        floor.Add<BoxCollider>(b => { b.Size = new Vector3(40, 0.2f, 40); b.Center = new Vector3(0, -0.1f, 0); });
        for (int i = 0; i < 4; i++)
        {
            var w = s.Create("Wall" + i);
            w.Layer = Layers.World;
            w.Transform.Position = i switch { 0 => new(0, 1.5f, 20), 1 => new(0, 1.5f, -20), 2 => new(20, 1.5f, 0), _ => new(-20, 1.5f, 0) };
            w.Add<BoxCollider>(b => b.Size = i < 2 ? new Vector3(40, 3, 0.5f) : new Vector3(0.5f, 3, 40));
        }
        var obstacle = s.Create("Obstacle");
        obstacle.Transform.Position = new Vector3(4, 1, 2);
        obstacle.Add<BoxCollider>(b => b.Size = new Vector3(2, 2, 6));
        for (int i = 0; i < 12; i++)
        {
            var c = s.Create("Crate" + i);
            c.Transform.Position = new Vector3(-3 + (i % 3) * 1.1f, 2 + i * 1.2f, 3);
            c.Add<BoxCollider>();
            c.Add<RigidBody>();
        }
        for (int i = 0; i < 40; i++)
        {
            var a = s.Create("Agent" + i);
            a.Transform.Position = new Vector3(-15 + (i % 8) * 4, 0, -2 + (i / 8) * 4);
            a.Add<CapsuleCollider>(c => { c.Height = 1.8f; c.Radius = 0.3f; c.Center = new Vector3(0, 0.9f, 0); });
            a.Add<NavAgent>();
        }
        SandboxVisuals.Build(s);
    }
}
