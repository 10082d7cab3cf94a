/*
 * Times eight ways of drawing the same field of boxes in a raylib window and prints the processor
 * and wall time per frame of each. Run builds the GPU resources once: three materials, one box
 * mesh and one mesh holding all the boxes. It then plays every mode for the given number of
 * frames, with the mode's number choosing the camera matrix, the mesh and the material. Two
 * helpers read running processor totals, one for the calling thread and one for the whole process,
 * and Run takes the difference around each mode.
 */
using System.Diagnostics;
using System.Numerics;
using Aerocab.Engine;
using Raylib_cs;
using Color = Aerocab.Engine.Color;
using Mesh = Aerocab.Engine.Mesh;

namespace Aerocab.Bench;

/// <summary>
/// What the software renderer charges per draw call and per vertex (run under xvfb-run): a bare
/// raylib loop with the game's shader draws the same boxes as one call each, then merged into
/// one mesh, then merged and behind the camera (vertices shaded, nothing filled), and the same
/// with an unlit shader and with the foliage's swaying program, and prints the game thread's
/// time per frame of each. Arguments: [boxes] [frames].
/// </summary>
public sealed class DrawCostBench : IBenchMode
{
    public string Name => "drawcost";

    public int Run(string[] args)
    {
        int boxes = BenchArgs.Int(args, 0, 200);
        int frames = BenchArgs.Int(args, 1, 120);
        // Has to come before InitWindow, and the window before the shaders and meshes, which need
        // its graphics context.
        if (BenchArgs.NoDisplay()) return 2;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(1280, 720, "draw cost");
        var shader = Raylib.LoadShaderFromMemory(LitShader.Vertex, LitShader.Fragment);
        var material = Raylib.LoadMaterialDefault();
        material.Shader = shader;
        var swaying = Raylib.LoadMaterialDefault();
        swaying.Shader = Raylib.LoadShaderFromMemory(LitShader.SwayVertex, LitShader.Fragment);
        var plain = Raylib.LoadMaterialDefault();
        plain.Shader = Raylib.LoadShaderFromMemory(LitShader.SkyVertex, LitShader.SkyFragment);
        var one = RaylibSceneRenderer.ToGpu(Mesh.Box(new Vector3(1f, 1f, 1f)));
        var b = new MeshBuilder();
        var places = new Matrix4x4[boxes];
        for (int i = 0; i < boxes; i++)
        {
            // Fills layers of 20 by 10 boxes, 3 units apart and starting 60 deep: box 245 lands in
            // column 5, row 2 of the second layer, at (-15, -9, 63).
            places[i] = Matrix4x4.CreateTranslation((i % 20 - 10) * 3f, (i / 20 % 10 - 5) * 3f, 60f + i / 200 * 3f);
            b.AddMesh(Mesh.Box(new Vector3(1f, 1f, 1f)), places[i], Color.White);
        }
        var merged = RaylibSceneRenderer.ToGpu(b.ToMesh());
        var proj = Raymath.MatrixPerspective(60f * MathF.PI / 180f, 1280f / 720f, 0.3, 500.0);
        // The projection looks down negative Z while the boxes lie at positive Z, so flipping Z
        // puts them in view; the unflipped matrix below leaves them behind the camera.
        var ahead = Matrix4x4.Transpose(Matrix4x4.CreateScale(1f, 1f, -1f));
        var behind = Matrix4x4.Transpose(Matrix4x4.CreateScale(1f, 1f, 1f));
        string[] names = { "one call a box", "merged", "merged, behind the camera", "nothing drawn", "merged, unlit shader", "merged, unlit, behind", "merged, swaying program", "merged, swaying, behind" };
        // Only the second round is printed; the first lets compilation and driver set-up happen
        // outside the reported figures.
        for (int round = 0; round < 2; round++)
        {
            for (int mode = 0; mode < names.Length; mode++)
            {
                var cpu = Stopwatch.StartNew();
                double start = ThreadMs();
                double all = AllMs();
                for (int f = 0; f < frames; f++)
                {
                    Raylib.BeginDrawing();
                    Raylib.ClearBackground(new Raylib_cs.Color(90, 120, 160, 255));
                    // Flushes anything batched under the old matrices before they are replaced.
                    Rlgl.DrawRenderBatchActive();
                    Rlgl.SetMatrixProjection(proj);
                    Rlgl.SetMatrixModelView(mode is 2 or 5 or 7 ? behind : ahead);
                    Rlgl.EnableDepthTest();
                    // Mode 3 matches no branch, which gives the cost of an empty frame to subtract
                    // from the others.
                    if (mode == 0)
                        foreach (var p in places) Raylib.DrawMesh(one, material, Matrix4x4.Transpose(p));
                    else if (mode < 3)
                        Raylib.DrawMesh(merged, material, Matrix4x4.Identity);
                    else if (mode is 4 or 5)
                        Raylib.DrawMesh(merged, plain, Matrix4x4.Identity);
                    else if (mode > 5)
                        Raylib.DrawMesh(merged, swaying, Matrix4x4.Identity);
                    Rlgl.DrawRenderBatchActive();
                    Raylib.EndDrawing();
                }
                double thread = (ThreadMs() - start) / frames;
                double allThreads = (AllMs() - all) / frames;
                if (round == 1)
                    Console.WriteLine($"{names[mode],-28} {boxes} boxes ({boxes * 24} vertices): game thread {thread:0.00} ms a frame, all threads {allThreads:0.00} ms, wall {cpu.Elapsed.TotalMilliseconds / frames:0.00} ms");
            }
        }
        Raylib.CloseWindow();
        return 0;
    }

    private static double AllMs()
    {
        using var self = Process.GetCurrentProcess();
        return self.TotalProcessorTime.TotalMilliseconds;
    }

    private static double ThreadMs()
    {
        // The command name in brackets may itself hold spaces or brackets, so fields are counted
        // from after the last one. Entries 11 and 12 are then user and system time in clock ticks,
        // taken as 10 ms each; over 120 frames one tick is about 0.08 ms a frame.
        string stat = File.ReadAllText("/proc/thread-self/stat");
        var f = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        return (long.Parse(f[11]) + long.Parse(f[12])) * 10.0;
    }
}
