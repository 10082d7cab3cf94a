using System.Diagnostics;
using System.Numerics;
using Aerocab.Engine;
using Raylib_cs;

namespace Aerocab.Bench;

/// <summary>
/// What a screen's worth of blended 2D pixels costs the renderer, drawn several ways: a small
/// picture stretched with bilinear filtering, the same with nearest texels, plain colour,
/// colour from the vertices, that colour through a shader that samples no texture (raylib's own
/// reads its white texel for every pixel), and the HUD's danger frame as the game draws it. Each
/// frame draws the quad [layers] times over the window; prints milliseconds per layer. Run under xvfb-run. Arguments: [frames] [layers] [width] [height].
/// </summary>
public sealed class FillCostBench : IBenchMode
{
    public string Name => "fill-cost";

    public int Run(string[] args)
    {
        int frames = BenchArgs.Int(args, 0, 120);
        int layers = BenchArgs.Int(args, 1, 8);
        int width = BenchArgs.Int(args, 2, 1280);
        int height = BenchArgs.Int(args, 3, 720);
        if (!WindowHost.CanReachDisplay())
        {
            Console.Error.WriteLine(WindowHost.NoDisplayMessage);
            return 2;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(width, height, "fill cost");
        Raylib.SetTargetFPS(0);
        var img = Raylib.GenImageGradientRadial(192, 108, 0.5f, new Raylib_cs.Color(255, 20, 10, 0), new Raylib_cs.Color(255, 20, 10, 140));
        var tex = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        var plainShader = Raylib.LoadShaderFromMemory(LitShader.SkyVertex, LitShader.SkyFragment);
        // The HUD's danger frame as the game draws it: its picture stretched, in four bands round the clear middle.
        var frame = Scenes.HudArt.Vignette;
        var hole = frame.ClearMiddle!.Value;
        Texture2D frameTexture;
        unsafe
        {
            fixed (byte* px = frame.Pixels)
            {
                frameTexture = Raylib.LoadTextureFromImage(new Raylib_cs.Image { Data = px, Width = frame.Width, Height = frame.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 });
            }
        }
        Raylib.SetTextureFilter(frameTexture, TextureFilter.Bilinear);
        var ways = new (string Name, Action Draw)[]
        {
            ("nothing", () => { }),
            ("bilinear picture", () => Picture(tex, TextureFilter.Bilinear, width, height)),
            ("nearest picture", () => Picture(tex, TextureFilter.Point, width, height)),
            ("plain colour", () => Raylib.DrawRectangle(0, 0, width, height, new Raylib_cs.Color(255, 20, 10, 90))),
            ("vertex colours", () => Raylib.DrawRectangleGradientEx(new Rectangle(0, 0, width, height),
                new Raylib_cs.Color(255, 20, 10, 0), new Raylib_cs.Color(255, 20, 10, 140), new Raylib_cs.Color(255, 20, 10, 0), new Raylib_cs.Color(255, 20, 10, 140))),
            ("danger frame, picture", () => FramePicture(frameTexture, hole, width, height)),
            ("colours, no texture", () =>
            {
                Raylib.BeginShaderMode(plainShader);
                Raylib.DrawRectangleGradientEx(new Rectangle(0, 0, width, height),
                    new Raylib_cs.Color(255, 20, 10, 0), new Raylib_cs.Color(255, 20, 10, 140), new Raylib_cs.Color(255, 20, 10, 0), new Raylib_cs.Color(255, 20, 10, 140));
                Raylib.EndShaderMode();
            }),
        };
        var times = new List<double>[ways.Length];
        for (int i = 0; i < ways.Length; i++) times[i] = new List<double>();
        var clock = Stopwatch.StartNew();
        for (int f = 0; f < frames; f++)
        {
            for (int w = 0; w < ways.Length; w++)
            {
                double t0 = clock.Elapsed.TotalMilliseconds;
                Raylib.BeginDrawing();
                Raylib.ClearBackground(new Raylib_cs.Color(40, 60, 80, 255));
                for (int l = 0; l < layers; l++) ways[w].Draw();
                Raylib.EndDrawing();
                times[w].Add(clock.Elapsed.TotalMilliseconds - t0);
            }
        }
        Raylib.UnloadTexture(tex);
        Raylib.UnloadShader(plainShader);
        Raylib.UnloadTexture(frameTexture);
        Raylib.CloseWindow();
        double baseline = Median(times[0]);
        Console.WriteLine($"{width}x{height}, {layers} layers a frame, {frames} frames each way; empty frame {baseline:0.00} ms");
        for (int w = 1; w < ways.Length; w++)
            Console.WriteLine($"  {ways[w].Name,-18} {(Median(times[w]) - baseline) / layers:0.000} ms a layer");
        return 0;
    }

    private static void Picture(Texture2D tex, TextureFilter filter, int width, int height)
    {
        Raylib.SetTextureFilter(tex, filter);
        Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, tex.Height), new Rectangle(0, 0, width, height), Vector2.Zero, 0f, new Raylib_cs.Color(255, 255, 255, 255));
    }

    private static void FramePicture(Texture2D tex, (float U0, float V0, float U1, float V1) hole, int width, int height)
    {
        // Bands in 0..1 from the top left: above, below, left and right of the clear middle.
        float x0 = hole.U0, x1 = hole.U1, y0 = 1f - hole.V1, y1 = 1f - hole.V0;
        foreach (var (u0, v0, u1, v1) in new[] { (0f, 0f, 1f, y0), (0f, y1, 1f, 1f), (0f, y0, x0, y1), (x1, y0, 1f, y1) })
            Raylib.DrawTexturePro(tex, new Rectangle(u0 * tex.Width, v0 * tex.Height, (u1 - u0) * tex.Width, (v1 - v0) * tex.Height),
                new Rectangle(u0 * width, v0 * height, (u1 - u0) * width, (v1 - v0) * height), Vector2.Zero, 0f, new Raylib_cs.Color(255, 255, 255, 255));
    }

    private static double Median(List<double> v)
    {
        var s = v.Order().ToList();
        return s[s.Count / 2];
    }
}
