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
            var later = cams[j];
            if (later.ClearFlags is not (CameraClearFlags.SolidColor or CameraClearFlags.Skybox)) continue;
            Rect px = later.PixelRect;
            if (px.Width < 1 || px.Height < 1) continue;
            var (lx, ly, lw, lh) = ViewportOf(px, scale);
            if (lx <= x && ly <= y && lx + lw >= x + w && ly + lh >= y + h) return true;
        }
        return false;
    }

    /// <summary>The viewport a camera draws in, in pixels of the picture being drawn.</summary>
    private static (int X, int Y, int W, int H) ViewportOf(Rect px, float scale) =>
        ((int)(px.X * scale), (int)(px.Y * scale), Math.Max((int)(px.Width * scale), 1), Math.Max((int)(px.Height * scale), 1));
}
