using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using RlColor = Raylib_cs.Color;
using RlMesh = Raylib_cs.Mesh;

namespace Aerocab.Engine;

/// <summary>
/// Draws a scene's cameras through raylib. Our world is left-handed (+Z forward) and OpenGL's is
/// right-handed, so the view matrix mirrors Z on the way in; fronts of our triangles (clockwise
/// seen from the front) therefore reach the screen clockwise, and it is GL's "front" (CCW) that is culled.
/// </summary>
internal sealed unsafe partial class RaylibSceneRenderer : IDisposable
{
    private const int CullFaceFront = 0;
    private const int CullFaceBack = 1;
    private const uint GlDepthBufferBit = 0x00000100, GlStencilBufferBit = 0x00000400, GlColorBufferBit = 0x00004000;

    private readonly List<(WeakReference<Mesh> Mesh, RlMesh Gpu)> uploads = new();
    private readonly List<Renderer> transparent = new();
    private readonly LitProgram still = new(), swaying = new();
    private readonly LitProgram[] programs;
    private Shader skyShader;
    private Material material;
    private Mesh? particleTemplate;
    private bool particleCubeReady;
    private static delegate* unmanaged<uint, void> glClear;
    private int frames;

    /// <summary>Draw calls made in the last frame (the benchmark reports it).</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Triangles handed to the GPU in the last frame, over all cameras.</summary>
    public long Triangles { get; private set; }

    /// <summary>Meshes sent to the GPU in the last frame (new or changed ones).</summary>
    public int Uploads { get; private set; }

    public RaylibSceneRenderer() => programs = new[] { still, swaying };

    /// <summary>One of the world's shader programs and where its uniforms live.</summary>
    private sealed class LitProgram
    {
        public Shader Shader;
        public int SunDir = -1, SunColor = -1, Ambient = -1, Lit = -1, FogColor = -1, FogRange = -1, Sway = -1, WindTime = -1;
        public float SwaySet = -1f;

        public bool Loaded => Shader.Id != 0 && Shader.Id != Rlgl.GetShaderIdDefault();

        public void Load(string vertex)
        {
            Shader = Raylib.LoadShaderFromMemory(vertex, LitShader.Fragment);
            SunDir = Raylib.GetShaderLocation(Shader, "sunDir");
            SunColor = Raylib.GetShaderLocation(Shader, "sunColor");
            Ambient = Raylib.GetShaderLocation(Shader, "ambient");
            Lit = Raylib.GetShaderLocation(Shader, "lit");
            FogColor = Raylib.GetShaderLocation(Shader, "fogColor");
            FogRange = Raylib.GetShaderLocation(Shader, "fogRange");
            Sway = Raylib.GetShaderLocation(Shader, "sway");
            WindTime = Raylib.GetShaderLocation(Shader, "windTime");
            SwaySet = -1f;
        }

        public void Vec3(int loc, Vector3 v)
        {
            if (loc >= 0) Raylib.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Vec3);
        }

        public void Float(int loc, float v)
        {
            if (loc >= 0) Raylib.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Float);
        }

        public void Unload()
        {
            if (Shader.Id != 0) Raylib.UnloadShader(Shader);
            Shader = default;
        }
    }

    public void Init()
    {
        RenderSystem.WindowOpened();
        opened = true;
        still.Load(LitShader.Vertex);
        if (!still.Loaded)
            Log.Info("lighting shader unavailable: drawing with flat colours");
        swaying.Load(LitShader.SwayVertex);
        skyShader = Raylib.LoadShaderFromMemory(LitShader.SkyVertex, LitShader.SkyFragment);
        material = Raylib.LoadMaterialDefault();
        material.Shader = still.Shader;
        // raylib clears colour and depth only; GL's own clear takes the stencil too (see ClearWindow).
        LoadGlClear();
    }

    private static bool glClearLooked;

    private static void LoadGlClear()
    {
        if (glClearLooked) return;
        glClearLooked = true;
        foreach (string lib in new[] { "libGL.so.1", "libGL.so", "opengl32.dll", "/System/Library/Frameworks/OpenGL.framework/OpenGL" })
        {
            if (NativeLibrary.TryLoad(lib, out var h) && NativeLibrary.TryGetExport(h, "glClear", out var f))
            {
                glClear = (delegate* unmanaged<uint, void>)f;
                break;
            }
        }
    }

    /// <summary>
    /// Clears colour, depth and the (unused) stencil together. The window's depth buffer shares its
    /// words with the stencil; clearing depth alone makes the software renderer mask every word of
    /// it, pixel by pixel, while a whole-word clear is a plain fill several times faster.
    /// </summary>
    public static void ClearWindow(RlColor color)
    {
        LoadGlClear();
        if (glClear == null)
        {
            Raylib.ClearBackground(color);
            return;
        }
        Rlgl.ClearColor(color.R, color.G, color.B, color.A);
        glClear(GlColorBufferBit | GlDepthBufferBit | GlStencilBufferBit);
    }

    public void Render(Scene scene)
    {
        DrawCalls = 0;
        Uploads = 0;
        Triangles = 0;
        var sys = scene.TryGetSystem<RenderSystem>();
        if (sys == null) return;
        // Only a frame that draws needs every camera's list of what it sees.
        sys.Cull();
        var look = sys.Look;
        var sun = sys.Sun;
        Vector3 sunDir = sun != null ? Vector3.Normalize(sun.Direction) : -Vector3.UnitY;
        Vector3 sunColor = sun != null ? new Vector3(sun.Color.R, sun.Color.G, sun.Color.B) * sun.Intensity : Vector3.Zero;
        foreach (var p in programs)
        {
            p.Vec3(p.SunDir, sunDir);
            p.Vec3(p.SunColor, sunColor);
            p.Vec3(p.Ambient, new Vector3(look.AmbientLight.R, look.AmbientLight.G, look.AmbientLight.B));
            p.Vec3(p.FogColor, new Vector3(look.FogColor.R, look.FogColor.G, look.FogColor.B));
            p.Vec3(p.FogRange, new Vector3(look.FogStartDistance, look.FogEndDistance, look.Fog ? 1f : 0f));
            // Wrapped so the float keeps its precision in a long session.
            p.Float(p.WindTime, (float)(Time.GameTimeExact % 1000.0));
        }

        RefreshStaticCaches(sys);
        // At a lower internal resolution the cameras draw into a smaller picture, stretched over the window before the UI.
        float scale = Math.Clamp(PlayerSettings.Current.RenderScale, MinRenderScale, 1f);
        if (scale >= 0.999f) scale = 1f;
        RefreshKeptPictures(sys, look, scale);
        var phases = WindowHost.Phases;
        phases?.Mark(FramePhases.Phase.Setup);
        int sh = Raylib.GetScreenHeight();
        bool scaled = scale < 1f && BeginScaled(scale);
        if (!scaled && scale < 1f)
        {
            // No smaller picture to draw into after all: the kept pictures were sized for one.
            scale = 1f;
            foreach (var k in kept) k.Ready = false;
        }
        var cams = sys.Cameras;
        for (int ci = 0; ci < cams.Count; ci++)
        {
            var cam = cams[ci];
            Rect px = cam.PixelRect;
            if (px.Width < 1 || px.Height < 1 || HiddenByLaterCamera(cams, ci, scale)) continue;
            Rlgl.DrawRenderBatchActive();
            var (x, y, w, h) = ViewportOf(px, scale);
            Rlgl.Viewport(x, y, w, h);
            Rlgl.EnableScissorTest();
            Rlgl.Scissor(x, y, w, h);
            if (cam.KeepsPicture && ShowKept(cam, w, h))
            {
                Rlgl.DisableScissorTest();
                phases?.Mark(ci == 0 ? FramePhases.Phase.MainCamera : FramePhases.Phase.OtherCameras);
                continue;
            }
            Clear(cam, look);
            MaskUnderLaterCameras(cams, ci, scale, x, y, w, h);
            DrawView(cam, look);
            Rlgl.DisableScissorTest();
            phases?.Mark(ci == 0 ? FramePhases.Phase.MainCamera : FramePhases.Phase.OtherCameras);
        }
        if (scaled) Raylib.EndTextureMode();
        // Back to the whole window in 2D for the UI.
        Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        Rlgl.SetMatrixProjection(Raymath.MatrixOrtho(0, Raylib.GetScreenWidth(), sh, 0, 0, 1));
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.DisableDepthTest();
        Rlgl.SetCullFace(CullFaceBack);
        Rlgl.DisableBackfaceCulling();
        if (scaled) ShowScaled();
        if (++frames % 300 == 0)
        {
            SweepDeadMeshes();
            SweepMergeGroups();
        }
    }

    /// <summary>The lowest internal 3D resolution, as a share of the window's width and height.</summary>
    public const float MinRenderScale = 0.5f;

    private RenderTexture2D scaledTarget;

    /// <summary>Starts drawing into the picture at this share of the window; false (and drawing straight to the window) when none can be made.</summary>
    private bool BeginScaled(float scale)
    {
        int w = Math.Max((int)(Screen.Width * scale), 1), h = Math.Max((int)(Screen.Height * scale), 1);
        if (scaledTarget.Id == 0 || scaledTarget.Texture.Width != w || scaledTarget.Texture.Height != h)
        {
            if (scaledTarget.Id != 0) Raylib.UnloadRenderTexture(scaledTarget);
            scaledTarget = Raylib.LoadRenderTexture(w, h);
            if (scaledTarget.Id == 0) return false;
            Raylib.SetTextureFilter(scaledTarget.Texture, TextureFilter.Bilinear);
        }
        Raylib.BeginTextureMode(scaledTarget);
        ClearWindow(new RlColor(0, 0, 0, 255));
        return true;
    }

    /// <summary>The scaled picture stretched over the whole window (the picture is stored bottom row first).</summary>
    private void ShowScaled() => CopyPicture(scaledTarget.Texture, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

    /// <summary>A camera's world, fogged as it asks, then the sky: into the target and viewport already set and cleared.</summary>
    private void DrawView(Camera cam, SceneLook look)
    {
        SetFogRange(new Vector3(look.FogStartDistance, look.FogEndDistance, look.Fog && cam.Fog ? 1f : 0f));
        DrawWorld(cam);
        Rlgl.DrawRenderBatchActive();
        // The sky goes in last, at the far plane, so the software renderer only fills what the world left open.
        if (cam.ClearFlags == CameraClearFlags.Skybox) DrawSky(cam, look);
    }

    /// <summary>A picture drawn into a texture, copied unblended over a w by h area of the 2D view (it is stored bottom row first).</summary>
    private void CopyPicture(Texture2D tex, float w, float h)
    {
        Rlgl.DisableColorBlend();
        Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, -tex.Height), new Rectangle(0, 0, w, h), Vector2.Zero, 0f, new RlColor(255, 255, 255, 255));
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        DrawCalls++;
    }

    /// <summary>True when the first camera paints the whole window, so the window needs no clear of its own.</summary>
    public static bool CoversWindow(Scene scene)
    {
        var sys = scene.TryGetSystem<RenderSystem>();
        if (sys == null) return false;
        var cams = sys.Cameras;
        if (cams.Count == 0) return false;
        var c = cams[0];
        return c.ClearFlags is CameraClearFlags.Skybox or CameraClearFlags.SolidColor
            && c.Rect.X <= 0f && c.Rect.Y <= 0f && c.Rect.X + c.Rect.Width >= 1f && c.Rect.Y + c.Rect.Height >= 1f;
    }

    private void Clear(Camera cam, SceneLook look)
    {
        switch (cam.ClearFlags)
        {
            case CameraClearFlags.SolidColor:
                ClearWindow(ToRl(cam.BackgroundColor));
                break;
            case CameraClearFlags.Skybox:
                ClearWindow(ToRl(look.SkyHorizonColor));
                break;
            case CameraClearFlags.Depth:
                if (glClear != null) glClear(GlDepthBufferBit | GlStencilBufferBit);
                else Raylib.ClearBackground(ToRl(cam.BackgroundColor));
                break;
        }
    }

    /// <summary>A gradient from the horizon colour up to the top colour, following the camera's pitch.</summary>
    private void DrawSky(Camera cam, SceneLook look)
    {
        Rlgl.SetMatrixProjection(Matrix4x4.Identity);
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.EnableDepthTest();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        const int bands = 12;
        const float farZ = 0.99999f;
        float tanHalf = MathF.Tan(cam.FieldOfView * MathUtil.Deg2Rad * 0.5f);
        var rot = cam.Transform.Rotation;
        RlColor horizon = ToRl(look.SkyHorizonColor);
        // Opaque and untextured: no blending and no texture fetch per sky pixel.
        if (skyShader.Id != 0) Raylib.BeginShaderMode(skyShader);
        Rlgl.DisableColorBlend();
        Rlgl.Begin(DrawMode.Quads);
        for (int i = 0; i < bands; i++)
        {
            float y0 = -1f + 2f * i / bands, y1 = -1f + 2f * (i + 1) / bands;
            RlColor c0 = SkyAt(cam, look, rot, tanHalf, y0), c1 = SkyAt(cam, look, rot, tanHalf, y1);
            // Below the horizon the sky is the clear colour already: no need to fill those pixels again.
            if (Same(c0, horizon) && Same(c1, horizon)) continue;
            Rlgl.Color4ub(c0.R, c0.G, c0.B, 255);
            Rlgl.Vertex3f(-1f, y0, farZ);
            Rlgl.Vertex3f(1f, y0, farZ);
            Rlgl.Color4ub(c1.R, c1.G, c1.B, 255);
            Rlgl.Vertex3f(1f, y1, farZ);
            Rlgl.Vertex3f(-1f, y1, farZ);
        }
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        if (skyShader.Id != 0) Raylib.EndShaderMode();
        Rlgl.EnableColorBlend();
        Rlgl.EnableDepthMask();
        DrawCalls++;
    }

    private static bool Same(RlColor a, RlColor b) => a.R == b.R && a.G == b.G && a.B == b.B && a.A == b.A;

    private static RlColor SkyAt(Camera cam, SceneLook look, Quaternion rot, float tanHalf, float ndcY)
    {
        if (cam.Orthographic) return ToRl(look.SkyTopColor);
        Vector3 dir = Vector3.Transform(Vector3.Normalize(new Vector3(0f, ndcY * tanHalf, 1f)), rot);
        float t = MathUtil.Clamp01(dir.Y * 2.5f);
        return ToRl(Color.Lerp(look.SkyHorizonColor, look.SkyTopColor, MathF.Sqrt(t)));
    }

    private Camera? drawingCamera;
    private readonly List<(int First, int Count)> runs = new();

    /// <summary>
    /// What <see cref="Raylib.DrawMesh"/> does for an indexed mesh, drawing only the given runs of
    /// its triangles: the material's colour and the matrices are set once for all of them.
    /// </summary>
    internal static void DrawRuns(RlMesh mesh, Material material, Matrix4x4 transform, List<(int First, int Count)> runs)
    {
        BeginRuns(material, transform);
        DrawRunsOf(mesh, runs);
        EndRuns();
    }

    /// <summary>Sets what <see cref="Raylib.DrawMesh"/> would for the material and the transform, for draws of runs that follow.</summary>
    internal static void BeginRuns(Material material, Matrix4x4 transform)
    {
        var shader = material.Shader;
        Rlgl.EnableShader(shader.Id);
        int* locs = shader.Locs;
        var c = material.Maps[(int)MaterialMapIndex.Albedo].Color;
        int loc = locs[(int)ShaderLocationIndex.ColorDiffuse];
        if (loc != -1)
        {
            Vector4 diffuse = new(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f);
            Rlgl.SetUniform(loc, &diffuse, (int)ShaderUniformDataType.Vec4, 1);
        }
        Matrix4x4 view = Rlgl.GetMatrixModelview(), projection = Rlgl.GetMatrixProjection();
        if ((loc = locs[(int)ShaderLocationIndex.MatrixView]) != -1) Rlgl.SetUniformMatrix(loc, view);
        if ((loc = locs[(int)ShaderLocationIndex.MatrixProjection]) != -1) Rlgl.SetUniformMatrix(loc, projection);
        Matrix4x4 model = Raymath.MatrixMultiply(transform, Rlgl.GetMatrixTransform());
        if ((loc = locs[(int)ShaderLocationIndex.MatrixModel]) != -1) Rlgl.SetUniformMatrix(loc, model);
        if ((loc = locs[(int)ShaderLocationIndex.MatrixNormal]) != -1) Rlgl.SetUniformMatrix(loc, Raymath.MatrixTranspose(Raymath.MatrixInvert(model)));
        Rlgl.SetUniformMatrix(locs[(int)ShaderLocationIndex.MatrixMvp], Raymath.MatrixMultiply(Raymath.MatrixMultiply(model, view), projection));
    }

    internal static void DrawRunsOf(RlMesh mesh, List<(int First, int Count)> runs)
    {
        Rlgl.EnableVertexArray(mesh.VaoId);
        foreach (var (first, count) in runs) Rlgl.DrawVertexArrayElements(first * 3, count * 3, null);
        Rlgl.DisableVertexArray();
    }

    internal static void EndRuns()
    {
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableVertexBufferElement();
        Rlgl.DisableShader();
    }

    /// <summary>
    /// The runs of a split mesh the camera being drawn can see, into <see cref="runs"/>, and how many
    /// triangles they hold; -1 for a mesh drawn whole (not split, or no camera: a cached picture).
    /// </summary>
    private int SeenRuns(Mesh mesh, Matrix4x4 world)
    {
        if (mesh.Parts == null || drawingCamera is not { } cam) return -1;
        return MeshParts.VisibleRuns(mesh, world, cam.cullPlanes, cam.Orthographic ? null : cam.Transform.Position, runs);
    }

    private readonly List<MeshRenderer> litStill = new(), plainStill = new();

    /// <summary>
    /// The static white meshes of one lighting (the city's chunks), drawn with the shader's colour
    /// and matrices set once for all of them while their placement stays the same: most of a
    /// draw call's cost in the software renderer is handing those over.
    /// </summary>
    private void DrawStill(List<MeshRenderer> list, bool lit)
    {
        if (list.Count == 0) return;
        var program = Use(false);
        program.Float(program.Lit, lit ? 1f : 0f);
        material.Maps[(int)MaterialMapIndex.Albedo].Color = ToRl(Color.White);
        bool begun = false;
        Matrix4x4 placed = default;
        foreach (var mr in list)
        {
            var gpu = Upload(mr.Mesh!);
            if (gpu.VertexCount == 0) continue;
            if (gpu.Indices == null)
            {
                // Too big for 16-bit indices: drawn whole, the usual way (same shader, lighting and colour).
                if (begun) EndRuns();
                begun = false;
                Draw(mr);
                continue;
            }
            var world = mr.Transform.LocalToWorldMatrix;
            int seen = SeenRuns(mr.Mesh!, world);
            if (seen == 0) continue;
            if (seen < 0 || seen == gpu.TriangleCount)
            {
                runs.Clear();
                runs.Add((0, gpu.TriangleCount));
                seen = gpu.TriangleCount;
            }
            if (!begun || world != placed)
            {
                if (begun) EndRuns();
                BeginRuns(material, Matrix4x4.Transpose(world));
                begun = true;
                placed = world;
            }
            DrawRunsOf(gpu, runs);
            DrawCalls += runs.Count;
            Triangles += seen;
        }
        if (begun) EndRuns();
        list.Clear();
    }

    private void DrawWorld(Camera cam)
    {
        drawingCamera = cam;
        float n = MathF.Max(cam.NearClipPlane, 1e-3f), f = MathF.Max(cam.FarClipPlane, n + 0.01f);
        Matrix4x4 proj;
        if (cam.Orthographic)
        {
            float hh = cam.OrthographicSize, hw = hh * cam.Aspect;
            proj = Raymath.MatrixOrtho(-hw, hw, -hh, hh, n, f);
        }
        else
        {
            proj = Raymath.MatrixPerspective(MathUtil.Clamp(cam.FieldOfView, 0.1f, 179f) * MathUtil.Deg2Rad, cam.Aspect, n, f);
        }
        Matrix4x4 view = cam.WorldToCameraMatrix * Matrix4x4.CreateScale(1f, 1f, -1f);
        Rlgl.SetMatrixProjection(proj);
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullFaceFront);
        if (cam.CacheStatic) DrawStaticCache(cam);

        transparent.Clear();
        foreach (var r in cam.visible)
        {
            if (r.IsDestroyed) continue;
            if (r.Color.A < 0.999f || r is ParticleSystem) { transparent.Add(r); continue; }
            if (r is MeshRenderer { DrawMerged: true, Sway: 0f, Mesh: not null } many) { Defer(cam, many); continue; }
            if (r is MeshRenderer { Static: true, Sway: 0f, Mesh: { DrawnTriangleCount: < 0 } } still && still.Color == Color.White)
            {
                (still.Lit ? litStill : plainStill).Add(still);
                continue;
            }
            Draw(r);
        }
        DrawStill(litStill, lit: true);
        DrawStill(plainStill, lit: false);
        DrawMerged(cam);
        if (transparent.Count > 0)
        {
            // Far to near so blended things show what lies behind them.
            farFirst.Eye = cam.Transform.Position;
            transparent.Sort(farFirstOrder);
            Rlgl.DisableDepthMask();
            foreach (var r in transparent) Draw(r);
            Rlgl.EnableDepthMask();
        }
        drawingCamera = null;
    }

    private readonly FarthestFirst farFirst = new();
    // Sorting by an IComparer makes a delegate on every call; this one is made once.
    private Comparison<Renderer> farFirstOrder => farFirstCompare ??= farFirst.Compare;
    private Comparison<Renderer>? farFirstCompare;

    private sealed class FarthestFirst : IComparer<Renderer>
    {
        public Vector3 Eye;

        public int Compare(Renderer? a, Renderer? b) =>
            Vector3.DistanceSquared(b!.WorldBounds.Center, Eye).CompareTo(Vector3.DistanceSquared(a!.WorldBounds.Center, Eye));
    }

    private void Draw(Renderer r)
    {
        switch (r)
        {
            case MeshRenderer mr when mr.Mesh != null:
                var gpu = Upload(mr.Mesh);
                if (gpu.VertexCount == 0) return;
                int drawn = mr.Mesh.DrawnTriangleCount;
                if (drawn >= 0 && drawn < gpu.TriangleCount)
                {
                    if (drawn == 0) return;
                    // A copy of the handle: only this draw is cut short.
                    gpu.TriangleCount = drawn;
                    if (gpu.Indices == null) gpu.VertexCount = drawn * 3;
                }
                var world = mr.Transform.LocalToWorldMatrix;
                int seen = drawn < 0 && gpu.Indices != null ? SeenRuns(mr.Mesh, world) : -1;
                if (seen == 0) return;
                if (seen == gpu.TriangleCount) seen = -1;
                var program = Use(mr.Sway > 0f);
                program.Float(program.Lit, mr.Lit ? 1f : 0f);
                if (program == swaying && mr.Sway != program.SwaySet) program.Float(program.Sway, program.SwaySet = mr.Sway);
                material.Maps[(int)MaterialMapIndex.Albedo].Color = ToRl(mr.Color);
                if (seen < 0)
                {
                    Raylib.DrawMesh(gpu, material, Matrix4x4.Transpose(world));
                    DrawCalls++;
                    Triangles += gpu.TriangleCount;
                }
                else
                {
                    DrawRuns(gpu, material, Matrix4x4.Transpose(world), runs);
                    DrawCalls += runs.Count;
                    Triangles += seen;
                }
                break;
            case ParticleSystem ps:
                DrawParticles(ps);
                break;
        }
    }

    /// <summary>All of a system's particles as small cubes in one mesh and one draw call, rebuilt every frame.</summary>
    private void DrawParticles(ParticleSystem ps)
    {
        var live = ps.Live;
        int n = Math.Min(live.Count, ushort.MaxValue / 24);
        if (n == 0) return;
        if (!particleCubeReady)
        {
            particleTemplate = Mesh.Box();
            particleCubeReady = true;
        }
        var tv = particleTemplate!.Vertices;
        var tn = particleTemplate.Normals;
        var tt = particleTemplate.Triangles;
        var m = new RlMesh(n * tv.Length, n * tt.Length / 3);
        m.AllocVertices();
        m.AllocNormals();
        m.AllocColors();
        m.AllocIndices();
        float* pv = m.Vertices, pn = m.Normals;
        byte* pc = m.Colors;
        ushort* pi = m.Indices;
        int vi = 0, ii = 0;
        for (int k = 0; k < n; k++)
        {
            var p = live[k];
            var (color, size) = ps.Look(p);
            int baseVertex = vi;
            for (int j = 0; j < tv.Length; j++, vi++)
            {
                Vector3 q = p.Position + tv[j] * size;
                pv[vi * 3] = q.X; pv[vi * 3 + 1] = q.Y; pv[vi * 3 + 2] = q.Z;
                pn[vi * 3] = tn[j].X; pn[vi * 3 + 1] = tn[j].Y; pn[vi * 3 + 2] = tn[j].Z;
                pc[vi * 4] = color.ByteR; pc[vi * 4 + 1] = color.ByteG; pc[vi * 4 + 2] = color.ByteB; pc[vi * 4 + 3] = color.ByteA;
            }
            for (int j = 0; j < tt.Length; j++) pi[ii++] = (ushort)(baseVertex + tt[j]);
        }
        Raylib.UploadMesh(ref m, false);
        var program = Use(false);
        program.Float(program.Lit, 0f);
        material.Maps[(int)MaterialMapIndex.Albedo].Color = new RlColor(255, 255, 255, 255);
        Raylib.DrawMesh(m, material, Matrix4x4.Identity);
        Raylib.UnloadMesh(m);
        DrawCalls++;
    }

    private RlMesh Upload(Mesh mesh)
    {
        if (mesh.GpuData is GpuMesh g)
        {
            if (g.Version == mesh.Version) return g.Mesh;
            Uploads++;
            int reach = mesh.TakeChangedVertices(g.Version);
            g.Version = mesh.Version;
            // A mesh rebuilt every frame at the same size (the ground marks) refills its buffers in
            // place: only its changed vertices when it said which, the indices as they were.
            if (reach >= 0 ? RefillVertices(g.Mesh, mesh, reach) : Refill(g.Mesh, mesh)) return g.Mesh;
            Forget(g.Mesh);
            g.Mesh = ToGpu(mesh);
            uploads.Add((new WeakReference<Mesh>(mesh), g.Mesh));
            return g.Mesh;
        }
        var gpu = ToGpu(mesh);
        Uploads++;
        mesh.GpuData = new GpuMesh { Mesh = gpu, Version = mesh.Version };
        uploads.Add((new WeakReference<Mesh>(mesh), gpu));
        return gpu;
    }

    // raylib's buffer slots for a mesh.
    private const int BufferPositions = 0, BufferNormals = 2, BufferColors = 3, BufferIndices = 6;

    /// <summary>Writes a changed mesh into its GPU copy when the counts still match; false when they do not.</summary>
    private static bool Refill(RlMesh m, Mesh mesh)
    {
        var v = mesh.Vertices;
        var tri = mesh.Triangles;
        if (m.VaoId == 0 || v.Length > ushort.MaxValue || m.VertexCount != v.Length || m.TriangleCount != tri.Length / 3 || m.Indices == null)
            return false;
        Fill(m, mesh, indexed: true);
        ushort* pi = m.Indices;
        for (int i = 0; i < tri.Length; i++) pi[i] = (ushort)tri[i];
        int n = v.Length;
        Raylib.UpdateMeshBuffer(m, BufferPositions, m.Vertices, n * 3 * sizeof(float), 0);
        Raylib.UpdateMeshBuffer(m, BufferNormals, m.Normals, n * 3 * sizeof(float), 0);
        Raylib.UpdateMeshBuffer(m, BufferColors, m.Colors, n * 4, 0);
        Raylib.UpdateMeshBuffer(m, BufferIndices, m.Indices, tri.Length * sizeof(ushort), 0);
        return true;
    }

    /// <summary>Writes the first <paramref name="count"/> vertices of a mesh whose triangles stand; false when the copy no longer fits it.</summary>
    private static bool RefillVertices(RlMesh m, Mesh mesh, int count)
    {
        var v = mesh.Vertices;
        if (m.VaoId == 0 || m.Indices == null || m.VertexCount != v.Length || m.TriangleCount != mesh.TriangleCount)
            return Refill(m, mesh);
        if (count == 0) return true;
        Fill(m, mesh, indexed: true, count);
        Raylib.UpdateMeshBuffer(m, BufferPositions, m.Vertices, count * 3 * sizeof(float), 0);
        Raylib.UpdateMeshBuffer(m, BufferNormals, m.Normals, count * 3 * sizeof(float), 0);
        Raylib.UpdateMeshBuffer(m, BufferColors, m.Colors, count * 4, 0);
        return true;
    }

    /// <summary>Frees a mesh's old GPU copy (kept apart from <see cref="Upload"/>, whose every call would otherwise pay for a closure).</summary>
    private void Forget(RlMesh old)
    {
        Raylib.UnloadMesh(old);
        for (int i = uploads.Count - 1; i >= 0; i--)
            if (uploads[i].Gpu.VaoId == old.VaoId) uploads.RemoveAt(i);
    }

    private sealed class GpuMesh
    {
        public RlMesh Mesh;
        public int Version;
    }

    /// <summary>Copies a mesh into raylib's layout; above 16-bit indexing it is expanded to plain triangles.</summary>
    internal static RlMesh ToGpu(Mesh mesh)
    {
        var v = mesh.Vertices;
        var tri = mesh.Triangles;
        bool indexed = v.Length <= ushort.MaxValue;
        int count = indexed ? v.Length : tri.Length;
        var m = new RlMesh(count, tri.Length / 3);
        if (count == 0) return m;
        m.AllocVertices();
        m.AllocNormals();
        m.AllocColors();
        Fill(m, mesh, indexed);
        if (indexed)
        {
            m.AllocIndices();
            ushort* pi = m.Indices;
            for (int i = 0; i < tri.Length; i++) pi[i] = (ushort)tri[i];
        }
        Raylib.UploadMesh(ref m, false);
        return m;
    }

    /// <summary>Positions, normals and colours into the raylib mesh's own arrays (expanded per triangle corner when not indexed).</summary>
    private static void Fill(RlMesh m, Mesh mesh, bool indexed, int count = -1)
    {
        var v = mesh.Vertices;
        var nrm = mesh.Normals;
        var col = mesh.Colors;
        var tri = mesh.Triangles;
        if (count < 0 || count > m.VertexCount) count = m.VertexCount;
        float* pv = m.Vertices, pn = m.Normals;
        byte* pc = m.Colors;
        for (int i = 0; i < count; i++)
        {
            int s = indexed ? i : tri[i];
            Vector3 p = v[s];
            Vector3 q = s < nrm.Length ? nrm[s] : Vector3.UnitY;
            Color c = col != null && s < col.Length ? col[s] : Color.White;
            pv[i * 3] = p.X; pv[i * 3 + 1] = p.Y; pv[i * 3 + 2] = p.Z;
            pn[i * 3] = q.X; pn[i * 3 + 1] = q.Y; pn[i * 3 + 2] = q.Z;
            pc[i * 4] = c.ByteR; pc[i * 4 + 1] = c.ByteG; pc[i * 4 + 2] = c.ByteB; pc[i * 4 + 3] = c.ByteA;
        }
    }

    private void SweepDeadMeshes()
    {
        for (int i = uploads.Count - 1; i >= 0; i--)
        {
            if (!uploads[i].Mesh.TryGetTarget(out _))
            {
                Raylib.UnloadMesh(uploads[i].Gpu);
                uploads.RemoveAt(i);
            }
        }
    }

    /// <summary>Draws next with the swaying program (when it loaded) or the still one.</summary>
    private LitProgram Use(bool sways)
    {
        var p = sways && swaying.Loaded ? swaying : still;
        material.Shader = p.Shader;
        return p;
    }

    private void SetFogRange(Vector3 range)
    {
        foreach (var p in programs) p.Vec3(p.FogRange, range);
    }

    internal static RlColor ToRl(Color c) => new(c.ByteR, c.ByteG, c.ByteB, c.ByteA);

    private bool opened;

    public void Dispose()
    {
        if (opened) RenderSystem.WindowClosed();
        opened = false;
        DisposeStaticCaches();
        DisposeKeptPictures();
        DisposeMergeGroups();
        if (scaledTarget.Id != 0) Raylib.UnloadRenderTexture(scaledTarget);
        scaledTarget = default;
        foreach (var u in uploads) Raylib.UnloadMesh(u.Gpu);
        uploads.Clear();
        still.Unload();
        swaying.Unload();
        if (skyShader.Id != 0) Raylib.UnloadShader(skyShader);
    }
}
