using System.Diagnostics;
using System.Numerics;
using Aerocab.Engine;
using Aerocab.Game.Hud;
using Aerocab.Scenes;
using Aerocab.Scenes.GamePlay;
using Raylib_cs;
using Camera = Aerocab.Engine.Camera;
using Mesh = Aerocab.Engine.Mesh;
using RlMesh = Raylib_cs.Mesh;

namespace Aerocab.Bench;

/// <summary>
/// The running chase against a bare raylib loop of the same meshes, side by side in one window
/// (run under xvfb-run). Blocks of 60 frames alternate: the game plays 60 frames while the camera
/// and every mesh renderer's placement are recorded, then a bare loop replays those 60 frames
/// with the same meshes, the same shader and its own frustum culling (the fog's end as far
/// plane, each renderer's drawing distances and the parts of split meshes, as the engine does),
/// and no HUD or minimap; BENCH_BARE_WHOLE=1 draws split meshes whole in the bare loop. Prints both medians, the ratio of the
/// medians and the range of the ratios block by block, and the bytes the game allocated per
/// steady frame. Arguments: [rounds] [level] [width] [height]; BENCH_TRAFFIC=N puts N cars on
/// the lanes; RENDER_SCALE=0.5 draws the game's 3D at that scale;
/// BENCH_SHOT=file.png saves one game frame; BENCH_SHOTS=folder saves one of every round;
/// BENCH_PHASES=1 waits for the GPU after each phase of a frame and prints where each side's time goes
/// (3D world, map camera, HUD, presenting; the waiting makes both sides a little slower); BENCH_PHASES=cpu
/// times the same phases without waiting, as the calling thread pays for them;
/// BENCH_OFF=map,hud,danger turns the map camera, the canvases or the red danger frame off (to see what each costs);
/// BENCH_ON=danger keeps the red danger frame shown in every block (to price it against a frame of calm ones);
/// BENCH_BLOCKS=1 prints every block's times;
/// BENCH_LIST=1 lists what each camera draws and every graphic of the canvases at the first block;
/// BENCH_BARE_CLEAR=all clears the bare loop's stencil with its depth, as the game does (raylib's clear leaves it);
/// BENCH_UPDATE=1 times the game's update by kind of script and system (microseconds a game frame);
/// BENCH_MARKS=file appends each block's start (G: game, B: bare, E: end) in monotonic clock ticks, to line a profile up with;
/// BENCH_ALLOC_TYPES=1 plays only the game's frames (twice as many) and lists what they allocate.
/// </summary>
public sealed class ChaseCompareBench : IBenchMode
{
    private const int Block = 60;
    private const int WarmupFrames = 120;

    /// <summary>The update's costliest kinds of script and system (BENCH_UPDATE=1), shared with the headless bench.</summary>
    internal static void PrintUpdateTimes(UpdateTimes times)
    {
        Scene.Times = null;
        Console.WriteLine($"update by kind over {times.Frames} game frames: {times.TotalMicroseconds:0} us a frame in all");
        foreach (var (name, us) in times.Costliest(15)) Console.WriteLine($"  {us,7:0.0} us  {name}");
    }

    public string Name => "chase";

    public int Run(string[] args)
    {
        int rounds = BenchArgs.Int(args, 0, 10);
        int level = BenchArgs.Int(args, 1, 3);
        int width = BenchArgs.Int(args, 2, 1280);
        int height = BenchArgs.Int(args, 3, 720);
        if (BenchArgs.NoDisplay()) return 2;
        string loadBefore = GamePlayLoadBench.LoadAverage();
        Log.ToStandardError = false;
        Prefs.Use(new PrefsStore(null));
        Chase.Prepare(level);
        if (int.TryParse(Environment.GetEnvironmentVariable("BENCH_TRAFFIC"), out int cars)) GamePlayTraffic.Count = cars;
        if (float.TryParse(Environment.GetEnvironmentVariable("RENDER_SCALE"), System.Globalization.CultureInfo.InvariantCulture, out float scale))
            PlayerSettings.Current.RenderScale = scale;

        using var sampler = AllocationSampler.StartIfAsked();
        var run = new Comparison(rounds) { Sampler = sampler };
        if (Environment.GetEnvironmentVariable("BENCH_PHASES") is "1" or "cpu")
        {
            bool wait = Environment.GetEnvironmentVariable("BENCH_PHASES") == "1";
            WindowHost.Phases = new FramePhases { Wait = wait };
            run.BarePhases = new FramePhases { Wait = wait };
        }
        const int maxSetupFrames = 3000;
        var options = new WindowOptions
        {
            Width = width,
            Height = height,
            Frames = maxSetupFrames + WarmupFrames + rounds * Block + 10,
            TargetFps = 0,
            // The bare blocks run between game frames: every game frame counts 1/60 s, so the game
            // does not leap forward after each one.
            FixedFrameTime = 1f / 60f,
            FrameTimer = run.AfterFrame,
        };
        int code = WindowHost.Run(options, () =>
        {
            SceneList.Register();
            SceneManager.LoadSceneNow(GamePlayScene.Name);
        });
        run.Dispose();
        if (code != 0) return code;
        if (sampler != null)
        {
            Console.WriteLine($"{run.EngineTimes.Count} game frames, allocated per frame: median {Percentile(run.Allocated, 0.5):0} B; samples by type:");
            sampler.Print();
            return 0;
        }
        if (run.EngineTimes.Count == 0 || run.BareTimes.Count == 0)
        {
            Console.Error.WriteLine("the chase never started");
            return 1;
        }
        double me = Median(run.EngineTimes), mb = Median(run.BareTimes);
        var ratios = run.BlockRatios.Order().ToList();
        Console.WriteLine($"chase level {level} at {width}x{height}: {Chase.TrafficCount} traffic cars, {run.Renderers} mesh renderers replayed, {run.Rounds} rounds of {Block} frames each side");
        Console.WriteLine($"machine load before {loadBefore}, after {GamePlayLoadBench.LoadAverage()}");
        Console.WriteLine($"game frame     median {me:0.00} ms  (p90 {Percentile(run.EngineTimes, 0.9):0.00} ms, {1000 / me:0} fps), {run.EngineDrawCalls} draw calls, {run.EngineTriangles / 1000}k triangles");
        Console.WriteLine($"bare raylib    median {mb:0.00} ms  (p90 {Percentile(run.BareTimes, 0.9):0.00} ms, {1000 / mb:0} fps), {run.BareDrawCalls} draw calls, {run.BareTriangles / 1000}k triangles");
        Console.WriteLine($"ratio game / bare {me / mb:0.000}  (blocks {ratios[0]:0.00}-{ratios[^1]:0.00}, middle half {Percentile(ratios, 0.25):0.00}-{Percentile(ratios, 0.75):0.00})");
        if (run.DangerRatios.Count > 0 && run.CalmRatios.Count > 0)
            Console.WriteLine($"ratio of blocks with the danger frame shown: median {Median(run.DangerRatios):0.00} ({run.DangerRatios.Count} blocks), without: {Median(run.CalmRatios):0.00} ({run.CalmRatios.Count})");
        Console.WriteLine($"kept pictures (the map) drawn afresh: {run.KeptRedrawn} times in {run.EngineTimes.Count} game frames");
        Console.WriteLine($"allocated per steady game frame: median {Percentile(run.Allocated, 0.5):0} B, max {run.Allocated.Max():0} B");
        if (run.BarePhases != null)
        {
            Console.WriteLine("median ms by phase   game    bare");
            for (int i = 0; i < FramePhases.Count; i++)
                Console.WriteLine($"  {(FramePhases.Phase)i,-14} {Median(run.EnginePhaseTimes[i]),6:0.00}  {Median(run.BarePhaseTimes[i]),6:0.00}");
        }
        WindowHost.Phases = null;
        if (Scene.Times is { } times) PrintUpdateTimes(times);
        return 0;
    }

    /// <summary>The frame-by-frame state of the comparison, driven from the host's frame timer.</summary>
    private sealed unsafe class Comparison : IDisposable
    {
        private readonly int rounds;
        /// <summary>
        /// The stage comes from Chase.Drive and 3 means the chase runs; warm counts the frames
        /// since then, and recorded is the next slot in the block, 0 to 59.
        /// </summary>
        private int stage, frame, warm, recorded;
        /// <summary>
        /// The thread's allocation total when the last callback ended, or -1 before the first one.
        /// The next callback subtracts it, so the bench's own allocations stay out of the game's
        /// figure.
        /// </summary>
        private long allocMark = -1;

        public readonly List<double> EngineTimes = new();
        public readonly List<double> BareTimes = new();
        public readonly List<double> BlockRatios = new();
        public readonly List<double> Allocated = new();
        public int Rounds, Renderers, EngineDrawCalls, BareDrawCalls, EngineTriangles, BareTriangles;
        public AllocationSampler? Sampler;
        public FramePhases? BarePhases;
        public readonly List<double>[] EnginePhaseTimes = NewPhaseLists();
        public readonly List<double>[] BarePhaseTimes = NewPhaseLists();

        private static List<double>[] NewPhaseLists()
        {
            var lists = new List<double>[FramePhases.Count];
            for (int i = 0; i < lists.Length; i++) lists[i] = new List<double>();
            return lists;
        }

        // One block's recording: the renderers at the block's start, then per frame the view and each one's placement.
        private MeshRenderer[] set = Array.Empty<MeshRenderer>();
        private Matrix4x4[] worlds = Array.Empty<Matrix4x4>();
        private bool[] shown = Array.Empty<bool>();
        private readonly Matrix4x4[] views = new Matrix4x4[Block];
        private readonly Matrix4x4[] projections = new Matrix4x4[Block];
        private readonly Vector3[] eyes = new Vector3[Block];
        private readonly Vector4[] planes = new Vector4[Block * 6], viewPlanes = new Vector4[Block * 6];
        private readonly double[] blockTimes = new double[Block];

        /// <summary>
        /// Uploaded meshes are kept for the whole run, so a mesh seen in an earlier block is not
        /// uploaded again.
        /// </summary>
        private readonly Dictionary<Mesh, RlMesh> gpu = new();
        private Shader shader;
        private Material material;
        private int locLit = -1;
        private bool bareReady;

        public Comparison(int rounds) => this.rounds = rounds;

        private readonly bool keepDanger = (Environment.GetEnvironmentVariable("BENCH_ON") ?? "").Contains("danger");

        public void AfterFrame(double took)
        {
            if (Sampler != null) Sampler.Counting = false;
            long before = GC.GetAllocatedBytesForCurrentThread();
            if (allocMark >= 0 && stage == 3 && warm >= WarmupFrames) Allocated.Add(before - allocMark);
            frame++;
            if (stage < 3)
            {
                stage = Chase.Drive(stage);
                if (frame > 3000) Application.Quit();
            }
            else if (warm < WarmupFrames)
            {
                warm++;
                if (warm == WarmupFrames && Environment.GetEnvironmentVariable("BENCH_UPDATE") == "1") Scene.Times = new UpdateTimes();
            }
            else if (Sampler != null)
            {
                // Looking for what the game allocates: the game's frames only, the bench making nothing.
                EngineTimes.Add(took * 1000);
                if (EngineTimes.Count >= rounds * Block * 2) Application.Quit();
            }
            else
            {
                if (recorded == 0) { StartBlock(); Mark('G'); }
                if (keepDanger && GPUIController.gPUI is { } hud) hud.dangerImageScreen.SetActive(true);
                if (Rounds == 0 && recorded == 30) WindowHost.NextScreenshot = Environment.GetEnvironmentVariable("BENCH_SHOT");
                if (recorded == 30 && Environment.GetEnvironmentVariable("BENCH_SHOTS") is { Length: > 0 } dir)
                    WindowHost.NextScreenshot = Path.Combine(dir, $"round{Rounds:00}.png");
                Record(recorded);
                blockTimes[recorded] = took * 1000;
                EngineTimes.Add(took * 1000);
                EngineDrawCalls = WindowHost.LastDrawCalls;
                EngineTriangles = (int)WindowHost.LastTriangles;
                if (WindowHost.Phases is { } ph)
                    for (int i = 0; i < FramePhases.Count; i++) EnginePhaseTimes[i].Add(ph.Last[i]);
                // This frame's redraws of the kept map picture, the game's frames only.
                KeptRedrawn += RaylibSceneRenderer.KeptRedraws - keptSeen;
                if (++recorded == Block)
                {
                    recorded = 0;
                    Mark('B');
                    double bare = ReplayBlock();
                    Mark('E');
                    BlockRatios.Add(Median(blockTimes) / bare);
                    // The red danger frame over the screen is the HUD's largest picture: blocks with it are told apart.
                    bool danger = DangerShown();
                    (danger ? DangerRatios : CalmRatios).Add(Median(blockTimes) / bare);
                    if (Environment.GetEnvironmentVariable("BENCH_BLOCKS") == "1")
                        Console.WriteLine($"block {Rounds}: game {Median(blockTimes):0.00} ms, bare {bare:0.00} ms, ratio {Median(blockTimes) / bare:0.00}{(danger ? ", danger frame shown" : "")}");
                    if (++Rounds >= rounds) Application.Quit();
                }
            }
            keptSeen = RaylibSceneRenderer.KeptRedraws;
            allocMark = GC.GetAllocatedBytesForCurrentThread();
            if (Sampler != null) Sampler.Counting = stage == 3 && warm >= WarmupFrames;
        }

        public readonly List<double> DangerRatios = new(), CalmRatios = new();
        private long keptSeen;
        public long KeptRedrawn;
        // raylib's own clear leaves the stencil, so the software renderer masks each depth word; the game clears both.
        private static readonly bool bareClearsStencil = Environment.GetEnvironmentVariable("BENCH_BARE_CLEAR") == "all";
        private static readonly string? marks = Environment.GetEnvironmentVariable("BENCH_MARKS");
        private static void Mark(char c) { if (marks != null) File.AppendAllText(marks, $"{c} {Stopwatch.GetTimestamp()}\n"); }

        private static bool DangerShown()
        {
            bool shown = false;
            Scene.Current?.TryGetSystem<UISystem>()?.ForEachGraphic((_, g) => shown |= g.GameObject.Name == DangerFrame);
            return shown;
        }

        private const string DangerFrame = "DangerOverlay";

        private void StartBlock()
        {
            var sys = Scene.Current!.TryGetSystem<RenderSystem>()!;
            var cam = Camera.Main!;
            var all = sys.Renderers;
            var picked = new List<MeshRenderer>();
            foreach (var r in all)
            {
                if (r is not MeshRenderer mr || mr.Mesh == null || mr.IsBatched) continue;
                if ((cam.CullingMask & (1 << (mr.GameObject.Layer & 31))) == 0) continue;
                picked.Add(mr);
            }
            set = picked.ToArray();
            Renderers = set.Length;
            if (worlds.Length < set.Length * Block)
            {
                worlds = new Matrix4x4[set.Length * Block];
                shown = new bool[set.Length * Block];
            }
            if (!bareReady) InitBare(sys);
            string off = Environment.GetEnvironmentVariable("BENCH_OFF") ?? "";
            if (off.Contains("map")) foreach (var c in sys.Cameras) if (c.GameObject.Name == "MinimapCamera") c.Enabled = false;
            if (off.Contains("danger"))
                Scene.Current!.TryGetSystem<UISystem>()!.ForEachGraphic((_, g) => { if (g.GameObject.Name == DangerFrame) g.Enabled = false; });
            if (off.Contains("hud")) foreach (var c in Scene.Current!.TryGetSystem<UISystem>()!.Canvases.ToList()) c.Enabled = false;
            if (Rounds == 0 && Environment.GetEnvironmentVariable("BENCH_LIST") == "1")
                Scene.Current!.TryGetSystem<UISystem>()!.ForEachGraphic((cv, g) =>
                {
                    var rt = g.GetComponent<RectTransform>();
                    Console.WriteLine($"  ui {cv.GameObject.Name} {g.GetType().Name} {g.GameObject.Name} {(g is Aerocab.Engine.Text t ? "'" + t.Content + "' outline " + t.Outline : (g as Aerocab.Engine.Image)?.Sprite?.Path)} {rt?.Rect} alpha {g.DrawColor.A:0.00}");
                });
            if (Rounds == 0 && Environment.GetEnvironmentVariable("BENCH_LIST") == "1")
                foreach (var c in sys.Cameras)
                {
                    Console.WriteLine($"camera {c.GameObject.Name} {c.PixelRect} visible {c.visible.Count}");
                    foreach (var g in c.visible.GroupBy(v => v.GameObject.Name + " L" + v.GameObject.Layer + (v.Static ? " static" : "")).OrderByDescending(g => g.Count()))
                        Console.WriteLine($"   {g.Count(),4} {g.Key} tris {g.Sum(v => (v as MeshRenderer)?.Mesh?.Triangles.Length / 3 ?? 0)}");
                }
            if (Environment.GetEnvironmentVariable("BENCH_TRICOUNT") == "1") CountTriangles(cam);
            foreach (var r in set)
                if (!gpu.ContainsKey(r.Mesh!)) gpu[r.Mesh!] = RaylibSceneRenderer.ToGpu(r.Mesh!);
        }

        private static void CountTriangles(Camera cam)
        {
            Span<Vector4> pl = stackalloc Vector4[6];
            cam.GetFrustumPlanes(pl);
            Vector3 eye = cam.Transform.Position;
            long total = 0, outside = 0, back = 0, chunkTotal = 0, chunkOut = 0, chunkBack = 0;
            foreach (var r in cam.visible)
            {
                if (r is not MeshRenderer { Mesh: { } m } mr) continue;
                var w = mr.Transform.LocalToWorldMatrix;
                var v = m.Vertices; var t = m.Triangles;
                bool chunk = mr.Static;
                for (int i = 0; i < t.Length; i += 3)
                {
                    Vector3 a = Vector3.Transform(v[t[i]], w), b = Vector3.Transform(v[t[i + 1]], w), c = Vector3.Transform(v[t[i + 2]], w);
                    bool o = false;
                    foreach (var p in pl)
                    {
                        var pn = new Vector3(p.X, p.Y, p.Z);
                        if (Vector3.Dot(pn, a) + p.W < 0 && Vector3.Dot(pn, b) + p.W < 0 && Vector3.Dot(pn, c) + p.W < 0) { o = true; break; }
                    }
                    // Turned away by its winding, as the renderer culls it.
                    bool bk = !o && Vector3.Dot(Vector3.Cross(b - a, c - a), eye - a) < 0;
                    total++; if (o) outside++; if (bk) back++;
                    if (chunk) { chunkTotal++; if (o) chunkOut++; if (bk) chunkBack++; }
                }
            }
            Console.WriteLine($"main camera triangles {total}: outside frustum {outside}, back-facing {back}; static {chunkTotal}: outside {chunkOut}, back {chunkBack}");
        }

        private void Record(int f)
        {
            var cam = Camera.Main!;
            var look = Scene.Current!.TryGetSystem<RenderSystem>()!.Look;
            float n = MathF.Max(cam.NearClipPlane, 1e-3f), far = MathF.Max(cam.FarClipPlane, n + 0.01f);
            projections[f] = Raymath.MatrixPerspective(cam.FieldOfView * MathUtil.Deg2Rad, cam.Aspect, n, far);
            views[f] = Matrix4x4.Transpose(cam.WorldToCameraMatrix * Matrix4x4.CreateScale(1f, 1f, -1f));
            eyes[f] = cam.Transform.Position;
            var p = planes.AsSpan(f * 6, 6);
            cam.GetFrustumPlanes(p);
            p.CopyTo(viewPlanes.AsSpan(f * 6, 6));
            if (look.Fog && look.FogEndDistance > 0f && look.FogEndDistance < cam.FarClipPlane)
            {
                Vector3 fwd = cam.Transform.Forward;
                p[5] = new Vector4(-fwd, Vector3.Dot(fwd, cam.Transform.Position) + look.FogEndDistance);
            }
            int o = f * set.Length;
            for (int i = 0; i < set.Length; i++)
            {
                var r = set[i];
                shown[o + i] = !r.IsDestroyed && r.IsActiveAndEnabled && r.Mesh != null;
                if (shown[o + i]) worlds[o + i] = r.Transform.LocalToWorldMatrix;
            }
        }

        /// <summary>
        /// Runs once, from the first StartBlock, when the window and the scene both exist. The
        /// light and fog values are set here only, so later changes to them do not reach the bare
        /// loop.
        /// </summary>
        private void InitBare(RenderSystem sys)
        {
            bareReady = true;
            shader = Raylib.LoadShaderFromMemory(LitShader.Vertex, LitShader.Fragment);
            material = Raylib.LoadMaterialDefault();
            material.Shader = shader;
            var look = sys.Look;
            var sun = sys.Sun;
            // Without a sun the direction is a plain unit vector and the colour is zero, so the
            // sun adds no light.
            Vector3 sunDir = sun != null ? Vector3.Normalize(sun.Direction) : -Vector3.UnitY;
            Vector3 sunColor = sun != null ? new Vector3(sun.Color.R, sun.Color.G, sun.Color.B) * sun.Intensity : Vector3.Zero;
            Vec3("sunDir", sunDir);
            Vec3("sunColor", sunColor);
            Vec3("ambient", new Vector3(look.AmbientLight.R, look.AmbientLight.G, look.AmbientLight.B));
            Vec3("fogColor", new Vector3(look.FogColor.R, look.FogColor.G, look.FogColor.B));
            // Start, end and a switch travel in one vector; the third value is 1 with fog and 0
            // without.
            Vec3("fogRange", new Vector3(look.FogStartDistance, look.FogEndDistance, look.Fog ? 1f : 0f));
            locLit = Raylib.GetShaderLocation(shader, "lit");
        }

        private void Vec3(string name, Vector3 v) => Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, name), v, ShaderUniformDataType.Vec3);

        /// <summary>Draws the recorded block the plain way and returns its median frame in milliseconds.</summary>
        private double ReplayBlock()
        {
            var look = Scene.Current!.TryGetSystem<RenderSystem>()!.Look;
            var sky = RaylibSceneRenderer.ToRl(look.SkyHorizonColor);
            var font = Raylib.GetFontDefault();
            var clock = Stopwatch.StartNew();
            int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
            for (int f = 0; f < Block; f++)
            {
                double start = clock.Elapsed.TotalMilliseconds;
                int calls = 0, tris = 0;
                float lit = -1f;
                BarePhases?.Begin();
                Raylib.BeginDrawing();
                BarePhases?.Mark(FramePhases.Phase.Setup);
                if (bareClearsStencil) RaylibSceneRenderer.ClearWindow(sky);
                else Raylib.ClearBackground(sky);
                Rlgl.DrawRenderBatchActive();
                Rlgl.SetMatrixProjection(projections[f]);
                Rlgl.SetMatrixModelView(views[f]);
                Rlgl.EnableDepthTest();
                Rlgl.EnableBackfaceCulling();
                Rlgl.SetCullFace(0);
                ReadOnlySpan<Vector4> p = planes.AsSpan(f * 6, 6), view = viewPlanes.AsSpan(f * 6, 6);
                int o = f * set.Length;
                for (int i = 0; i < set.Length; i++)
                {
                    if (!shown[o + i]) continue;
                    var r = set[i];
                    var world = worlds[o + i];
                    var bounds = r.Mesh!.Bounds.Transformed(world);
                    // A detailed model or its merged stand-in, by distance, as the game picks them.
                    float d2 = Vector3.DistanceSquared(eyes[f], bounds.Center);
                    if (d2 < r.NearestDrawn * r.NearestDrawn || (r.FarthestDrawn < float.PositiveInfinity && d2 >= r.FarthestDrawn * r.FarthestDrawn)) continue;
                    if (!RenderSystem.Intersects(p, bounds)) continue;
                    float want = r.Lit ? 1f : 0f;
                    if (want != lit && locLit >= 0)
                    {
                        lit = want;
                        Raylib.SetShaderValue(shader, locLit, lit, ShaderUniformDataType.Float);
                    }
                    material.Maps[0].Color = RaylibSceneRenderer.ToRl(r.Color);
                    var g = gpu[r.Mesh!];
                    int seen = -1;
                    if (partsToo && r.Mesh!.Parts != null && g.Indices != null)
                    {
                        seen = MeshParts.VisibleRuns(r.Mesh, world, view, eyes[f], runs);
                        if (seen == 0) continue;
                        if (seen == g.TriangleCount) seen = -1;
                    }
                    if (seen < 0)
                    {
                        Raylib.DrawMesh(g, material, Matrix4x4.Transpose(world));
                        calls++;
                        tris += g.TriangleCount;
                    }
                    else
                    {
                        RaylibSceneRenderer.DrawRuns(g, material, Matrix4x4.Transpose(world), runs);
                        calls += runs.Count;
                        tris += seen;
                    }
                }
                Rlgl.DrawRenderBatchActive();
                BarePhases?.Mark(FramePhases.Phase.MainCamera);
                Rlgl.SetCullFace(1);
                Rlgl.DisableBackfaceCulling();
                Rlgl.DisableDepthTest();
                Rlgl.SetMatrixProjection(Raymath.MatrixOrtho(0, w, h, 0, 0, 1));
                Rlgl.SetMatrixModelView(Matrix4x4.Identity);
                Raylib.DrawTextEx(font, "bare loop", new Vector2(20, 20), 30, 3, new Raylib_cs.Color(255, 255, 255, 255));
                BarePhases?.Mark(FramePhases.Phase.Ui);
                Raylib.EndDrawing();
                if (BarePhases != null)
                {
                    BarePhases.Mark(FramePhases.Phase.Present);
                    for (int i = 0; i < FramePhases.Count; i++) BarePhaseTimes[i].Add(BarePhases.Last[i]);
                }
                double took = clock.Elapsed.TotalMilliseconds - start;
                blockBare[f] = took;
                BareTimes.Add(took);
                BareDrawCalls = calls;
                BareTriangles = tris;
            }
            return Median(blockBare);
        }

        private readonly double[] blockBare = new double[Block];
        private readonly List<(int First, int Count)> runs = new();
        private static readonly bool partsToo = Environment.GetEnvironmentVariable("BENCH_BARE_WHOLE") != "1";

        public void Dispose()
        {
            // The window is gone by now and took its GL objects with it; only forget them.
            gpu.Clear();
        }
    }

    private static double Median(IReadOnlyCollection<double> v) => Percentile(v, 0.5);

    private static double Percentile(IReadOnlyCollection<double> v, double p)
    {
        if (v.Count == 0) return double.NaN;
        var s = v.Order().ToList();
        // Picks a measured value by nearest rank, with no averaging, from a sorted copy. For 60
        // values and p = 0.5, 29.5 rounds to the even 30, the 31st smallest.
        return s[Math.Clamp((int)Math.Round(p * (s.Count - 1)), 0, s.Count - 1)];
    }
}
