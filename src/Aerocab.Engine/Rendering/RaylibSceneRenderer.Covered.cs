using System.Numerics;
using Raylib_cs;

namespace Aerocab.Engine;

internal sealed partial class RaylibSceneRenderer
{
    /// <summary>
    /// True when a camera drawn later clears every pixel of this camera's viewport (the full map
    /// over the street view): whatever this one drew would be painted over unseen.
    /// </summary>
    internal static bool HiddenByLaterCamera(CameraList cams, int index, float scale)
    {
        var (x, y, w, h) = ViewportOf(cams[index].PixelRect, scale);
        for (int j = index + 1; j < cams.Count; j++)
        {
            if (!ClearedViewport(cams[j], scale, out var lx, out var ly, out var lw, out var lh)) continue;
            if (lx <= x && ly <= y && lx + lw >= x + w && ly + lh >= y + h) return true;
        }
        return false;
    }

    /// <summary>The viewport of a camera that clears it whole (and so paints over what lies beneath); false for one that does not.</summary>
    private static bool ClearedViewport(Camera cam, float scale, out int x, out int y, out int w, out int h)
    {
        (x, y, w, h) = (0, 0, 0, 0);
        if (cam.ClearFlags is not (CameraClearFlags.SolidColor or CameraClearFlags.Skybox)) return false;
        Rect px = cam.PixelRect;
        if (px.Width < 1 || px.Height < 1) return false;
        (x, y, w, h) = ViewportOf(px, scale);
        return true;
    }

    /// <summary>The viewport a camera draws in, in pixels of the picture being drawn.</summary>
    private static (int X, int Y, int W, int H) ViewportOf(Rect px, float scale) =>
        ((int)(px.X * scale), (int)(px.Y * scale), Math.Max((int)(px.Width * scale), 1), Math.Max((int)(px.Height * scale), 1));

    /// <summary>
    /// Marks the parts of this camera's viewport that later cameras paint over (the corner map
    /// over the street view) as nearer than anything in the depth buffer, so the world drawn next
    /// leaves those pixels unshaded; the later camera's clear covers them either way.
    /// </summary>
    private static void MaskUnderLaterCameras(CameraList cams, int index, float scale, int x, int y, int w, int h)
    {
        bool any = false;
        for (int j = index + 1; j < cams.Count; j++)
        {
            if (!ClearedViewport(cams[j], scale, out var lx, out var ly, out var lw, out var lh)) continue;
            int x0 = Math.Max(lx, x), y0 = Math.Max(ly, y), x1 = Math.Min(lx + lw, x + w), y1 = Math.Min(ly + lh, y + h);
            if (x1 <= x0 || y1 <= y0) continue;
            if (!any)
            {
                any = true;
                Rlgl.DrawRenderBatchActive();
                Rlgl.SetMatrixProjection(Matrix4x4.Identity);
                Rlgl.SetMatrixModelView(Matrix4x4.Identity);
                Rlgl.EnableDepthTest();
                Rlgl.EnableDepthMask();
                Rlgl.DisableBackfaceCulling();
                Rlgl.ColorMask(false, false, false, false);
                Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
                Rlgl.Begin(DrawMode.Quads);
                Rlgl.Color4ub(0, 0, 0, 0);
            }
            // Viewport pixels to clip space, on the near plane.
            float nx0 = (x0 - x) * 2f / w - 1f, nx1 = (x1 - x) * 2f / w - 1f;
            float ny0 = (y0 - y) * 2f / h - 1f, ny1 = (y1 - y) * 2f / h - 1f;
            Rlgl.Vertex3f(nx0, ny0, -1f);
            Rlgl.Vertex3f(nx1, ny0, -1f);
            Rlgl.Vertex3f(nx1, ny1, -1f);
            Rlgl.Vertex3f(nx0, ny1, -1f);
        }
        if (!any) return;
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        Rlgl.ColorMask(true, true, true, true);
    }
}
