/*
 * Runs one round at a time: OneRound opens an engine window, collects frame times and copies the
 * scene's meshes, mover poses and camera values out of it, then hands those copies to BareLoop,
 * which opens its own window and draws them. The copies must be taken inside the engine run's
 * build callback, because that is where the scene is loaded. Run pools the samples of all rounds
 * and prints medians and 90th percentiles through Percentile. Both sides drop the same number of
 * leading frames, so their lists stay comparable.
 */
using System.Diagnostics;
using System.Numerics;
using Aerocab.Engine;
using Aerocab.Scenes;
using Raylib_cs;
using Camera = Aerocab.Engine.Camera;
using Mesh = Aerocab.Engine.Mesh;

namespace Aerocab.Bench;

/// <summary>
/// Whole frames in a real window (run under xvfb-run): the demo city (2,500 static blocks
/// merged by the static batcher, 50 moving boxes, a HUD label) through the engine, then the
/// same merged meshes and movers drawn by a bare raylib loop with the same shader. Prints both
/// medians and their ratio. The two alternate for a few rounds so a busy machine slows both
/// alike. Arguments: [frames per round] [rounds] [width] [height].
/// </summary>
public sealed class WindowFrameBench : IBenchMode
{
    public string Name => "window";

    /// <summary>
    /// Exit codes: 2 when there is no display, 1 when an engine window fails in any round, 0 after
    /// the results are printed.
    /// </summary>
    public int Run(string[] args)
    {
        int frames = BenchArgs.Int(args, 0, 300);
        int rounds = BenchArgs.Int(args, 1, 4);
        int width = BenchArgs.Int(args, 2, 1280);
        int height = BenchArgs.Int(args, 3, 720);
        const int warmup = 60;
        if (BenchArgs.NoDisplay()) return 2;
        Log.ToStandardError = false;
        Prefs.Use(new PrefsStore(null));

        var engine = new List<double>();
        var bare = new List<double>();
        int drawCalls = 0, meshCount = 0, moverCount = 0;
        for (int round = 0; round < rounds; round++)
        {
            var (e, b, calls, meshes, movers) = OneRound(width, height, warmup, frames);
            if (e == null) return 1;
            // Samples are pooled over the rounds, so the medians below are of all frames rather
            // than of round medians; the three counts keep the last round's values.
            engine.AddRange(e);
            bare.AddRange(b);
            drawCalls = calls;
            meshCount = meshes;
            moverCount = movers;
        }

        double me = Median(engine), mb = Median(bare);
        Console.WriteLine($"window {width}x{height}, {rounds} rounds of {frames} frames after {warmup} warm-up, {meshCount} merged meshes, {moverCount} movers, {drawCalls} draw calls per engine frame");
        Console.WriteLine($"engine frame   median {me:0.00} ms  (p90 {Percentile(engine, 0.9):0.00} ms, {1000 / me:0} fps)");
        Console.WriteLine($"bare raylib    median {mb:0.00} ms  (p90 {Percentile(bare, 0.9):0.00} ms, {1000 / mb:0} fps)");
        // Above 1 the engine is slower: 3 ms against 2 ms prints 1.500.
        Console.WriteLine($"ratio engine / bare {me / mb:0.000}");
        return 0;
    }

    /// <summary>
    /// One engine window followed by one bare window. A null Engine list tells Run that the engine
    /// window failed, and the bare loop is then not run.
    /// </summary>
    private static (List<double>? Engine, List<double> Bare, int DrawCalls, int Meshes, int Movers) OneRound(int width, int height, int warmup, int frames)
    {
        var engineTimes = new List<double>();
        var clock = Stopwatch.StartNew();
        double last = 0;
        int drawCalls = 0;
        var options = new WindowOptions
        {
            Width = width,
            Height = height,
            Frames = warmup + frames,
            TargetFps = 0,
            FrameTimer = _ =>
            {
                // The gap between two callbacks is measured on a stopwatch started before the
                // window opens, so the first entry also holds the start-up time.
                double now = clock.Elapsed.TotalMilliseconds;
                engineTimes.Add(now - last);
                last = now;
                drawCalls = WindowHost.LastDrawCalls;
            },
        };
        // The bare loop below redraws these, so keep the built meshes alive past the scene.
        List<Mesh> merged = new();
        List<(Vector3 Home, Vector3 Scale)> movers = new();
        Camera? cam = null;
        Matrix4x4 camWorld = default;
        float fov = 60f, near = 0.3f, far = 500f;
        int code = WindowHost.Run(options, () =>
        {
            SceneManager.LoadBuilt(DemoCityScene.Name, DemoCityScene.Build);
            merged = DemoCityScene.Merged.Select(m => m.Mesh!).ToList();
            movers = DemoCityScene.Movers.Select(m => (m.Transform.Position, m.Transform.LocalScale)).ToList();
            cam = Camera.Main;
            // Rotation comes before translation because System.Numerics multiplies row vectors
            // from the left; BareLoop inverts this matrix to get its view.
            camWorld = Matrix4x4.CreateFromQuaternion(cam!.Transform.Rotation) * Matrix4x4.CreateTranslation(cam.Transform.Position);
            fov = cam.FieldOfView;
            near = cam.NearClipPlane;
            far = cam.FarClipPlane;
        });
        if (code != 0) return (null, new List<double>(), 0, 0, 0);
        // Skips the warm-up and one more frame, as BareLoop does with f > warmup: with 60 and 300,
        // one callback per frame leaves 299 samples.
        var engine = engineTimes.Skip(warmup + 1).ToList();

        var bareTimes = BareLoop(width, height, warmup, frames, merged, movers, camWorld, fov, near, far);

        return (engine, bareTimes, drawCalls, merged.Count, movers.Count);
    }

    private static unsafe List<double> BareLoop(int width, int height, int warmup, int frames, List<Mesh> merged,
        List<(Vector3 Home, Vector3 Scale)> movers, Matrix4x4 camWorld, float fov, float near, float far)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        // Hold a connection so the X server does not reset between the two windows.
        WindowHost.CanReachDisplay();
        Raylib.InitWindow(width, height, "bare raylib");
        // No frame cap, or the times would show waiting instead of drawing.
        Raylib.SetTargetFPS(0);
        var shader = Raylib.LoadShaderFromMemory(LitShader.Vertex, LitShader.Fragment);
        var material = Raylib.LoadMaterialDefault();
        material.Shader = shader;
        void Vec3(string name, Vector3 v) => Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, name), v, ShaderUniformDataType.Vec3);
        var look = new SceneLook { FogStartDistance = 150f, FogEndDistance = 420f };
        Vec3("sunDir", Vector3.Transform(Vector3.UnitZ, MathUtil.Euler(50f, -30f, 0f)));
        Vec3("sunColor", new Vector3(1f, 0.96f, 0.88f));
        Vec3("ambient", new Vector3(look.AmbientLight.R, look.AmbientLight.G, look.AmbientLight.B));
        Vec3("fogColor", new Vector3(look.FogColor.R, look.FogColor.G, look.FogColor.B));
        Vec3("fogRange", new Vector3(look.FogStartDistance, look.FogEndDistance, 1f));
        Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "lit"), 1f, ShaderUniformDataType.Float);
        // Uploading needs the OpenGL context that InitWindow created, so this cannot move above
        // it.
        var gpu = merged.Select(RaylibSceneRenderer.ToGpu).ToList();
        var ground = RaylibSceneRenderer.ToGpu(Mesh.Plane(600f, 600f));
        var box = RaylibSceneRenderer.ToGpu(Mesh.Box());
        Matrix4x4.Invert(camWorld, out var view);
        // The z flip turns a view that looks along +z into OpenGL's, which looks along -z: a point
        // 10 ahead goes from z = 10 to -10. The transpose suits raylib's matrix layout.
        var viewGl = Matrix4x4.Transpose(view * Matrix4x4.CreateScale(1f, 1f, -1f));
        var proj = Raymath.MatrixPerspective(fov * MathUtil.Deg2Rad, (float)width / height, near, far);
        var font = Raylib.GetFontDefault();

        var times = new List<double>();
        var clock = Stopwatch.StartNew();
        double last = 0;
        for (int f = 0; f < warmup + frames && !Raylib.WindowShouldClose(); f++)
        {
            float t = (float)Raylib.GetTime();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Raylib_cs.Color(184, 204, 230, 255));
            // Flushes what raylib has batched before the matrices change, or it would be drawn
            // with the wrong ones.
            Rlgl.DrawRenderBatchActive();
            Rlgl.SetMatrixProjection(proj);
            Rlgl.SetMatrixModelView(viewGl);
            Rlgl.EnableDepthTest();
            Rlgl.EnableBackfaceCulling();
            // 0 culls front faces: the z flip in the view mirrors the triangles and so reverses
            // their winding. Line-up with the view matters; change both or neither.
            Rlgl.SetCullFace(0);
            material.Maps[0].Color = new Raylib_cs.Color(84, 92, 87, 255);
            Raylib.DrawMesh(ground, material, Matrix4x4.Transpose(Matrix4x4.CreateTranslation(0, 0, 100)));
            material.Maps[0].Color = new Raylib_cs.Color(255, 255, 255, 255);
            foreach (var m in gpu) Raylib.DrawMesh(m, material, Matrix4x4.Identity);
            material.Maps[0].Color = new Raylib_cs.Color(255, 204, 26, 255);
            for (int i = 0; i < movers.Count; i++)
            {
                var (home, scale) = movers[i];
                // Scale, turn, then move, so each box spins about its own centre. Mover i turns 40
                // + i degrees a second (mover 10 has turned 100 degrees at t = 2) and bobs 1.5
                // units either side of its home height.
                var world = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateRotationY(t * (40f + i) * MathUtil.Deg2Rad) * Matrix4x4.CreateTranslation(home + new Vector3(0, MathF.Sin(t * 2f) * 1.5f, 0));
                Raylib.DrawMesh(box, material, Matrix4x4.Transpose(world));
            }
            Rlgl.DrawRenderBatchActive();
            // Puts back-face culling mode back and turns culling and depth testing off, so the
            // flat text is not hidden by the scene.
            Rlgl.SetCullFace(1);
            Rlgl.DisableBackfaceCulling();
            Rlgl.DisableDepthTest();
            // Bottom is height and top is 0, so text coordinates are pixels from the top left
            // corner.
            Rlgl.SetMatrixProjection(Raymath.MatrixOrtho(0, width, height, 0, 0, 1));
            Rlgl.SetMatrixModelView(Matrix4x4.Identity);
            Raylib.DrawTextEx(font, "bare loop", new Vector2(20, 20), 30, 3, new Raylib_cs.Color(255, 255, 255, 255));
            Raylib.EndDrawing();
            double now = clock.Elapsed.TotalMilliseconds;
            if (f > warmup) times.Add(now - last);
            last = now;
        }
        // GPU objects are released while the window's context still exists, hence before
        // CloseWindow.
        foreach (var m in gpu) Raylib.UnloadMesh(m);
        Raylib.UnloadMesh(ground);
        Raylib.UnloadMesh(box);
        Raylib.UnloadShader(shader);
        Raylib.CloseWindow();
        return times;
    }

    private static double Median(List<double> v) => Percentile(v, 0.5);

    /// <summary>
    /// Nearest rank on a sorted copy, without interpolation: 300 values at 0.9 give 269.1, so index
    /// 269. At 0.5 an even count yields one of the two middle values, not their mean. An empty list
    /// gives NaN.
    /// </summary>
    private static double Percentile(List<double> v, double p)
    {
        if (v.Count == 0) return double.NaN;
        var s = v.Order().ToList();
        return s[Math.Clamp((int)Math.Round(p * (s.Count - 1)), 0, s.Count - 1)];
    }
}
