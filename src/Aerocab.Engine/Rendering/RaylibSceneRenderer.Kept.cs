using System.Numerics;
using Raylib_cs;

namespace Aerocab.Engine;

/// <summary>
/// Cameras that keep their picture (<see cref="Camera.KeepsPicture"/>): each draws into a texture
/// of its own size before any camera draws the window, and only when what it shows has moved or
/// changed; in its turn it just copies a picture into its viewport. A corner map over a car at
/// speed drifts a quarter of a pixel every few frames, so most frames copy instead of drawing.
/// There are two pictures: a frame shows the one finished in an earlier frame while the other
/// is drawn. Copying a picture drawn in the same frame makes the software renderer stop and
/// finish everything queued so far (about half a millisecond); the map is one frame behind instead.
/// </summary>
internal sealed unsafe partial class RaylibSceneRenderer
{
    private sealed class KeptView
    {
        public Camera Camera = null!;
        public RenderSystem System = null!;
        public readonly RenderTexture2D[] Targets = new RenderTexture2D[2];
        public readonly HeldPicture Picture = new();
        // The picture shown this frame and the one drawn for the next (-1: none).
        public int Shown = -1, Drawn = -1;
        public bool Ready;

        public void Unload()
        {
            for (int i = 0; i < Targets.Length; i++)
            {
                if (Targets[i].Id != 0) Raylib.UnloadRenderTexture(Targets[i]);
                Targets[i] = default;
            }
            Shown = Drawn = -1;
        }
    }

    private readonly List<KeptView> kept = new();

    /// <summary>Kept pictures drawn afresh since the start (the bench reports how often).</summary>
    internal static long KeptRedraws;

    /// <summary>Brings every kept picture up to date. Runs before any camera draws the window, as it changes the target.</summary>
    private void RefreshKeptPictures(RenderSystem sys, SceneLook look, float scale)
    {
        for (int i = kept.Count - 1; i >= 0; i--)
        {
            var k = kept[i];
            if (k.System == sys && !k.Camera.IsDestroyed && k.Camera.KeepsPicture) continue;
            k.Unload();
            kept.RemoveAt(i);
        }
        var cams = sys.Cameras;
        for (int ci = 0; ci < cams.Count; ci++)
        {
            var cam = cams[ci];
            if (!cam.KeepsPicture) continue;
            var k = KeptOf(cam, sys);
            k.Ready = false;
            // Last frame's new picture is finished now: it is the one to show.
            if (k.Drawn >= 0) (k.Shown, k.Drawn) = (k.Drawn, -1);
            Rect px = cam.PixelRect;
            if (!cam.Orthographic || px.Width < 1 || px.Height < 1 || HiddenByLaterCamera(cams, ci, scale)) continue;
            var (_, _, w, h) = ViewportOf(px, scale);
            if (k.Targets[0].Id == 0 || k.Targets[0].Texture.Width != w || k.Targets[0].Texture.Height != h)
            {
                k.Unload();
                k.Targets[0] = Raylib.LoadRenderTexture(w, h);
                k.Targets[1] = Raylib.LoadRenderTexture(w, h);
                k.Picture.Forget();
                if (k.Targets[0].Id == 0 || k.Targets[1].Id == 0)
                {
                    k.Unload();
                    continue;
                }
            }
            // With no finished picture yet the camera draws itself this frame, as any camera does.
            k.Ready = k.Shown >= 0;
            if (!k.Picture.NeedsDrawing(cam, cam.visible, w, h, PictureInputs(cam, sys, look))) continue;
            KeptRedraws++;
            k.Drawn = k.Shown < 0 ? 0 : 1 - k.Shown;
            Raylib.BeginTextureMode(k.Targets[k.Drawn]);
            Clear(cam, look);
            DrawView(cam, look);
            Raylib.EndTextureMode();
        }
    }

    private KeptView? FindKept(Camera cam)
    {
        foreach (var k in kept)
            if (k.Camera == cam) return k;
        return null;
    }

    private KeptView KeptOf(Camera cam, RenderSystem sys)
    {
        if (FindKept(cam) is { } k) return k;
        var made = new KeptView { Camera = cam, System = sys };
        kept.Add(made);
        return made;
    }

    /// <summary>What else a camera's picture is made from: the light, and its cached ground picture.</summary>
    private int PictureInputs(Camera cam, RenderSystem sys, SceneLook look)
    {
        var sun = sys.Sun;
        var h = new HashCode();
        h.Add(sun?.Direction ?? Vector3.Zero);
        h.Add(sun?.Color ?? default);
        h.Add(sun?.Intensity ?? 0f);
        h.Add(look.AmbientLight);
        h.Add(look.SkyHorizonColor);
        h.Add(look.SkyTopColor);
        h.Add(cam.Fog && look.Fog);
        foreach (var (c, sc) in staticCaches)
        {
            if (c != cam) continue;
            h.Add(sc.Version);
            h.Add(sc.BuiltAt);
            h.Add(sc.Target.Id);
        }
        return h.ToHashCode();
    }

    /// <summary>
    /// Copies a camera's kept picture into the viewport set for it; false when it keeps none
    /// this frame (it then draws as any camera does).
    /// </summary>
    private bool ShowKept(Camera cam, int w, int h)
    {
        var k = FindKept(cam);
        if (k == null || !k.Ready || k.Shown < 0) return false;
        Rlgl.SetMatrixProjection(Raymath.MatrixOrtho(0, w, h, 0, 0, 1));
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.DisableDepthTest();
        Rlgl.DisableBackfaceCulling();
        CopyPicture(k.Targets[k.Shown].Texture, w, h);
        return true;
    }

    private void DisposeKeptPictures()
    {
        foreach (var k in kept) k.Unload();
        kept.Clear();
    }
}
