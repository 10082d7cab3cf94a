using System.Numerics;
using Raylib_cs;

namespace Aerocab.Engine;

/// <summary>
/// The static world of a top-down map, drawn once into a texture. The map camera then shows the
/// texture as one ground-level quad and draws only what moves over it; a city of chunk meshes
/// costs the software renderer one textured quad per frame instead of every chunk again.
/// </summary>
internal sealed unsafe partial class RaylibSceneRenderer
{
    // About a metre a texel: finer than either map shows at 1280x720, and a once-per-load cost.
    private const float CacheTexelsPerMetre = 1f;
    private const int CacheMaxSize = 2048;
    // A static renderer shown or hidden in play redraws the picture, at most this often.
    private const double CacheRedrawSeconds = 0.5;

    private sealed class StaticCache
    {
        public RenderSystem? System;
        public int Mask;
        public int Version = -1;
        public RenderTexture2D Target;
        public Vector3 Min, Max;
        public bool Empty;
        public double BuiltAt;
    }

    private readonly List<(Camera Camera, StaticCache Cache)> staticCaches = new();
    private readonly List<Renderer> cacheDraws = new();

    /// <summary>Brings each caching camera's picture up to date. Runs before any camera draws, as it changes the target.</summary>
    private void RefreshStaticCaches(RenderSystem sys)
    {
        // Pictures of another scene (or of cameras gone) are freed.
        for (int i = staticCaches.Count - 1; i >= 0; i--)
        {
            var (cam, c) = staticCaches[i];
            if (c.System == sys && !cam.IsDestroyed && cam.CacheStatic) continue;
            UnloadCache(c);
            staticCaches.RemoveAt(i);
        }
        var cams = sys.Cameras;
        for (int i = 0; i < cams.Count; i++)
        {
            var cam = cams[i];
            if (!cam.CacheStatic) continue;
            var cache = CacheOf(cam);
            bool stale = cache.System != sys || cache.Mask != cam.CullingMask || cache.Version != sys.StaticVersion;
            if (!stale) continue;
            double now = Raylib.GetTime();
            if (cache.Version >= 0 && cache.System == sys && cache.Mask == cam.CullingMask && now - cache.BuiltAt < CacheRedrawSeconds) continue;
            BuildCache(cache, sys, cam.CullingMask);
            cache.BuiltAt = now;
        }
    }

    private StaticCache CacheOf(Camera cam)
    {
        foreach (var (c, cache) in staticCaches)
            if (c == cam) return cache;
        var made = new StaticCache();
        staticCaches.Add((cam, made));
        return made;
    }

    private void BuildCache(StaticCache cache, RenderSystem sys, int mask)
    {
        cache.System = sys;
        cache.Mask = mask;
        cache.Version = sys.StaticVersion;
        cacheDraws.Clear();
        bool any = false;
        Vector3 min = default, max = default;
        var all = sys.Renderers;
        for (int i = 0; i < all.Count; i++)
        {
            var r = all[i];
            if (!r.Static || r.batchedInto != null || !r.HasContent || !r.IsActiveAndEnabled) continue;
            if ((mask & (1 << (r.GameObject.Layer & 31))) == 0) continue;
            var b = r.WorldBounds;
            min = any ? Vector3.Min(min, b.Min) : b.Min;
            max = any ? Vector3.Max(max, b.Max) : b.Max;
            any = true;
            cacheDraws.Add(r);
        }
        cache.Empty = !any;
        if (!any) return;
        cache.Min = min;
        cache.Max = max;
        float sx = MathF.Max(max.X - min.X, 1f), sz = MathF.Max(max.Z - min.Z, 1f);
        float k = MathF.Min(CacheTexelsPerMetre, CacheMaxSize / MathF.Max(sx, sz));
        int w = Math.Clamp((int)MathF.Ceiling(sx * k), 1, CacheMaxSize), h = Math.Clamp((int)MathF.Ceiling(sz * k), 1, CacheMaxSize);
        if (cache.Target.Id == 0 || cache.Target.Texture.Width != w || cache.Target.Texture.Height != h)
        {
            UnloadCache(cache);
            cache.Target = Raylib.LoadRenderTexture(w, h);
            Raylib.SetTextureFilter(cache.Target.Texture, TextureFilter.Bilinear);
        }

        Raylib.BeginTextureMode(cache.Target);
        Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
        // Looking straight down: view x is world X, view y is world Z, and the view looks down -Y.
        float top = max.Y + 1f;
        var view = new Matrix4x4(
            1, 0, 0, 0,
            0, 0, 1, 0,
            0, 1, 0, 0,
            0, 0, -top, 1);
        Rlgl.SetMatrixProjection(Raymath.MatrixOrtho(min.X, max.X, min.Z, max.Z, 0.5, top - min.Y + 1.0));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        // Swapping two axes mirrors the view, so faces would cull the wrong way round: cull none.
        Rlgl.DisableBackfaceCulling();
        SetFogRange(Vector3.Zero);
        // The picture holds the whole city, whatever a camera sees of it.
        drawingCamera = null;
        foreach (var r in cacheDraws) Draw(r);
        Rlgl.DrawRenderBatchActive();
        Raylib.EndTextureMode();
        cacheDraws.Clear();
    }

    /// <summary>The cached picture as a quad on the ground, under whatever the camera draws next.</summary>
    private void DrawStaticCache(Camera cam)
    {
        StaticCache? cache = null;
        foreach (var (c, sc) in staticCaches)
            if (c == cam) cache = sc;
        if (cache == null || cache.Empty || cache.Target.Id == 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetTexture(cache.Target.Texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        float y = cache.Min.Y;
        Rlgl.TexCoord2f(0, 0); Rlgl.Vertex3f(cache.Min.X, y, cache.Min.Z);
        Rlgl.TexCoord2f(1, 0); Rlgl.Vertex3f(cache.Max.X, y, cache.Min.Z);
        Rlgl.TexCoord2f(1, 1); Rlgl.Vertex3f(cache.Max.X, y, cache.Max.Z);
        Rlgl.TexCoord2f(0, 1); Rlgl.Vertex3f(cache.Min.X, y, cache.Max.Z);
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
        DrawCalls++;
    }

    private static void UnloadCache(StaticCache c)
    {
        if (c.Target.Id != 0) Raylib.UnloadRenderTexture(c.Target);
        c.Target = default;
        c.Version = -1;
    }

    private void DisposeStaticCaches()
    {
        foreach (var (_, c) in staticCaches) UnloadCache(c);
        staticCaches.Clear();
    }
}
