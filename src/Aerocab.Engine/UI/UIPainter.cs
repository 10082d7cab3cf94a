using System.Numerics;
using System.Runtime.CompilerServices;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Aerocab.Engine;

/// <summary>Draws a scene's canvases with raylib, above the 3D world, in the UI system's drawing order.</summary>
internal sealed class UIPainter : IDisposable
{
    private const float MinimumPixelSize = 9f;

    // Weak, so pictures of scenes long gone free their textures (menus and levels come and go all session).
    private readonly List<(WeakReference<Sprite> Sprite, Texture2D Texture)> loadedSprites = new();
    private int paints;
    /// <summary>
    /// Keyed weakly by label: an entry goes away with its Text, so nothing has to remove it.
    /// </summary>
    private readonly ConditionalWeakTable<Text, TextLayout> layouts = new();

    private sealed class TextLayout
    {
        /// <summary>
        /// Content, size before best fit, box width and height, bold, wrap and best fit; while
        /// these are equal DrawText reuses Lines and Size.
        /// </summary>
        public (string, float, float, float, bool, bool, bool) Key;
        public List<string> Lines = new();
        /// <summary>
        /// The size after best fit, which may be smaller than the one in Key.
        /// </summary>
        public float Size;
    }
    private int screenHeight;
    /// <summary>
    /// Made once in the constructor, so that painting a frame does not create a new delegate.
    /// </summary>
    private readonly Action<Canvas, Graphic> draw;

    public UIPainter() => draw = Draw;

    private Shader outlineShader;
    private int locOutlineStep = -1;
    private bool outlineTried;

    /// <summary>The one-pass outline shader, made on first use; null where it cannot be (then outlines draw as four shadow copies).</summary>
    private Shader? OutlineShader()
    {
        if (!outlineTried)
        {
            // Set before loading, so a shader that fails to compile is not tried again for every
            // label.
            outlineTried = true;
            outlineShader = Raylib.LoadShaderFromMemory(LitShader.OutlineTextVertex, LitShader.OutlineTextFragment);
            // raylib hands back its default shader when compiling fails; that counts as failure
            // here, and Id 0 marks it.
            if (outlineShader.Id == 0 || outlineShader.Id == Rlgl.GetShaderIdDefault()) outlineShader = default;
            else locOutlineStep = Raylib.GetShaderLocation(outlineShader, "outlineStep");
        }
        return outlineShader.Id == 0 ? null : outlineShader;
    }

    public void Paint(Scene scene)
    {
        // Counted ahead of the early return, so dead textures are freed even while the scene has
        // no UI system.
        if (++paints % 300 == 0) SweepDeadSprites();
        var ui = scene.TryGetSystem<UISystem>();
        if (ui == null) return;
        screenHeight = Raylib.GetScreenHeight();
        // A negative scale mirrors a quad and reverses its winding, which culling would drop;
        // without the depth test, drawing order decides what lies on top.
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        ui.ForEachGraphic(draw);
        // rlgl collects vertices and draws them later; flushing here draws the UI while the states
        // set above still hold.
        Rlgl.DrawRenderBatchActive();
    }

    private void Draw(Canvas canvas, Graphic g)
    {
        var rt = g.GetComponent<RectTransform>();
        if (rt == null) return;
        float k = canvas.ScaleFactor;
        Color color = g.DrawColor;
        if (color.A <= 0.001f) return;
        // Row vectors: the element's and its parents' transforms apply first, then the canvas
        // scale, giving window pixels from the bottom left.
        Matrix3x2 m = rt.CanvasMatrix() * Matrix3x2.CreateScale(k);
        switch (g)
        {
            case Image img:
                DrawImage(img, rt.Rect, m, color);
                break;
            case Text txt:
                Rect cr = rt.CanvasRect;
                // The length of the transformed unit Y vector is the vertical scale whatever the
                // turn: scale 2 turned by 90 degrees gives (-2, 0), still 2.
                float scale = MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22);
                DrawText(txt, new Rect(cr.X * k, cr.Y * k, cr.Width * k, cr.Height * k), color, scale);
                break;
        }
    }

    // Window coordinates of raylib start at the top left; ours at the bottom left.
    private float Top(Rect r) => screenHeight - r.YMax;

    /// <summary>Draws an image's layout rectangle through the matrix that scales and turns it onto the window.</summary>
    private void DrawImage(Image img, Rect r, Matrix3x2 m, Color color)
    {
        // Also keeps Corner from dividing by zero.
        if (r.Width <= 0 || r.Height <= 0) return;
        // Without a texture the default white one is bound below, so the plain colour shows.
        Texture2D? tex = img.Sprite != null ? TextureOf(img.Sprite) : null;
        if (tex is { } t && img.PreserveAspect && t.Height > 0)
        {
            // The picture is fitted and centred: a square one in a 200 x 100 box becomes 100 x
            // 100, moved right by 50. Texture coordinates and fill then follow this smaller
            // rectangle.
            float aspect = (float)t.Width / t.Height;
            float w = MathF.Min(r.Width, r.Height * aspect), h = w / aspect;
            r = new Rect(r.X + (r.Width - w) * 0.5f, r.Y + (r.Height - h) * 0.5f, w, h);
        }
        // Quads only, texture set before Begin, as raylib's own 2D drawing does: its batch keeps
        // a texture and a mode per draw, and mixing modes loses one or the other.
        Rlgl.SetTexture(tex?.Id ?? Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.ByteR, color.ByteG, color.ByteB, color.ByteA);
        if (img.Type == ImageType.Filled && img.FillMethod == FillMethod.Radial360)
        {
            var tris = img.RadialTriangles(r);
            for (int i = 0; i + 2 < tris.Count; i += 3)
            {
                // A triangle as a quad whose last two corners meet.
                Corner(tris[i], r, m); Corner(tris[i + 1], r, m); Corner(tris[i + 2], r, m); Corner(tris[i + 2], r, m);
            }
        }
        else
        {
            Rect part = img.FilledRect(r);
            // Filled images stay out of this branch because the bands cover all of r, not the
            // filled part.
            if (img.Type == ImageType.Simple && tex != null && img.Sprite?.ClearMiddle is { } hole)
            {
                // A frame round a clear middle: four bands, the middle never handed to the renderer.
                float hx0 = r.X + hole.U0 * r.Width, hx1 = r.X + hole.U1 * r.Width;
                float hy0 = r.Y + hole.V0 * r.Height, hy1 = r.Y + hole.V1 * r.Height;
                // Top and bottom bands take the full width and the side bands just the height
                // between, so no pixel is blended twice. A 400 x 200 image with a hole from 0.25
                // to 0.75 both ways gives two 400 x 50 and two 100 x 100 bands.
                Band(new Rect(r.X, r.Y, r.Width, hy0 - r.Y), r, m);
                Band(new Rect(r.X, hy1, r.Width, r.YMax - hy1), r, m);
                Band(new Rect(r.X, hy0, hx0 - r.X, hy1 - hy0), r, m);
                Band(new Rect(hx1, hy0, r.XMax - hx1, hy1 - hy0), r, m);
            }
            else if (part.Width > 0 && part.Height > 0)
            {
                // The matching part of the picture shows, not a squeezed whole one.
                Corner(new Vector2(part.X, part.YMax), r, m);
                Corner(part.Min, r, m);
                Corner(new Vector2(part.XMax, part.Y), r, m);
                Corner(part.Max, r, m);
            }
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private void Band(Rect part, Rect r, Matrix3x2 m)
    {
        if (part.Width <= 0 || part.Height <= 0) return;
        Corner(new Vector2(part.X, part.YMax), r, m);
        Corner(part.Min, r, m);
        Corner(new Vector2(part.XMax, part.Y), r, m);
        Corner(part.Max, r, m);
    }

    /// <summary>
    /// Texture coordinates come from the untransformed point, so the picture turns with its
    /// element. V runs from the top: r.Min maps to (0, 1). The coordinate must precede the vertex,
    /// which picks up the current one.
    /// </summary>
    private void Corner(Vector2 p, Rect r, Matrix3x2 m)
    {
        Vector2 s = Vector2.Transform(p, m);
        Rlgl.TexCoord2f((p.X - r.X) / r.Width, (r.YMax - p.Y) / r.Height);
        Rlgl.Vertex2f(s.X, screenHeight - s.Y);
    }

    private void DrawText(Text t, Rect r, Color color, float scale)
    {
        if (string.IsNullOrEmpty(t.Content)) return;
        // In a tiny window the canvas shrinks everything; letters below about 9 pixels stop being
        // readable, so they stay at that size where the label's box has room for it.
        float size = MathF.Max(t.FontSize * scale, MathF.Min(MinimumPixelSize, MathF.Max(r.Height, 1f)));
        // Wrapping measures every word; a label that did not change keeps last frame's lines.
        var key = (t.Content, size, r.Width, r.Height, t.Bold, t.Wrap, t.BestFit);
        List<string> lines;
        if (layouts.TryGetValue(t, out var cached) && cached.Key == key)
        {
            lines = cached.Lines;
            size = cached.Size;
        }
        else if (t.Content.IndexOf('\n') < 0 && StaysOneLine(t, size, r))
        {
            // One line that changes often (a speed, a clock, a label that pulses): the layout is kept
            // and refilled, nothing new made.
            if (cached == null) layouts.Add(t, cached = new TextLayout());
            cached.Key = key;
            cached.Lines.Clear();
            cached.Lines.Add(t.Content);
            cached.Size = size;
            lines = cached.Lines;
        }
        else
        {
            lines = t.Wrap ? WrapLines(t.Content, size, r.Width, t.Bold) : t.Content.Replace("\r\n", "\n").Split('\n').ToList();
            if (t.BestFit)
            {
                float min = size * 0.5f;
                while (size > min && !Fits(lines, size, r, t))
                {
                    size *= 0.92f;
                    lines = t.Wrap ? WrapLines(t.Content, size, r.Width, t.Bold) : lines;
                }
            }
            layouts.AddOrUpdate(t, new TextLayout { Key = key, Lines = lines, Size = size });
        }
        var font = FontLibrary.Get(t.Bold);
        float spacing = FontLibrary.Spacing(size);
        float lineH = size * t.LineSpacing;
        float total = lineH * (lines.Count - 1) + size;
        int row = (int)t.Alignment / 3, col = (int)t.Alignment % 3;
        float top = Top(r);
        float y = row switch
        {
            0 => top,
            1 => top + (r.Height - total) * 0.5f,
            _ => top + r.Height - total,
        };
        var rc = RaylibSceneRenderer.ToRl(color);
        var shadow = new RlColor((byte)0, (byte)0, (byte)0, (byte)(color.ByteA * 0.8f));
        float o = MathF.Max(1f, size / 24f);
        bool onePass = false;
        if (t.Outline && font.GlyphPadding >= 2 && font.Texture.Width > 0 && OutlineShader() is { } outline)
        {
            // The outline width in atlas texels, kept inside the padding round each glyph (reading
            // further would pick up the neighbour).
            float texels = MathF.Min(o * font.BaseSize / size, font.GlyphPadding - 0.5f);
            Raylib.BeginShaderMode(outline);
            Raylib.SetShaderValue(outline, locOutlineStep, new Vector2(texels / font.Texture.Width, texels / font.Texture.Height), ShaderUniformDataType.Vec2);
            onePass = true;
        }
        for (int li = 0; li < lines.Count; li++)
        {
            string line = lines[li];
            Vector2 m = Raylib.MeasureTextEx(font, line, size, spacing);
            float x = col switch
            {
                0 => r.X,
                1 => r.X + (r.Width - m.X) * 0.5f,
                _ => r.XMax - m.X,
            };
            var pos = new Vector2(MathF.Round(x), MathF.Round(y));
            if (t.Outline && !onePass)
            {
                Raylib.DrawTextEx(font, line, pos + new Vector2(-o, 0), size, spacing, shadow);
                Raylib.DrawTextEx(font, line, pos + new Vector2(o, 0), size, spacing, shadow);
                Raylib.DrawTextEx(font, line, pos + new Vector2(0, -o), size, spacing, shadow);
                Raylib.DrawTextEx(font, line, pos + new Vector2(0, o), size, spacing, shadow);
            }
            Raylib.DrawTextEx(font, line, pos, size, spacing, rc);
            y += lineH;
        }
        if (onePass) Raylib.EndShaderMode();
    }

    /// <summary>
    /// True when the label lays out as its whole content on one line at this size, as wrapping
    /// and best fit would find: unwrapped, or narrow enough that the wrap keeps it whole and best
    /// fit needs no shrinking.
    /// </summary>
    private static bool StaysOneLine(Text t, float size, Rect r)
    {
        if (!t.Wrap && !t.BestFit) return true;
        float width = FontLibrary.Measure(t.Content, size, t.Bold).X;
        if (t.BestFit) return width <= r.Width && size <= r.Height;
        float wrapAt = r.Width + 0.5f;
        return wrapAt <= 0f || width <= wrapAt;
    }

    /// <summary>
    /// Uses the same height formula as DrawText; change both together.
    /// </summary>
    private static bool Fits(List<string> lines, float size, Rect r, Text t)
    {
        float h = size * t.LineSpacing * (lines.Count - 1) + size;
        if (h > r.Height) return false;
        foreach (var l in lines)
            if (FontLibrary.Measure(l, size, t.Bold).X > r.Width) return false;
        return true;
    }

    private static readonly Func<string, float, Vector2> MeasureRegular = (line, size) => FontLibrary.Measure(line, size, false);
    private static readonly Func<string, float, Vector2> MeasureBold = (line, size) => FontLibrary.Measure(line, size, true);

    /// <summary>
    /// Lends TextMetrics the real font's measure for one call; the finally puts the previous one
    /// back even if wrapping throws. The extra half pixel keeps a line that just fits from breaking
    /// through rounding.
    /// </summary>
    private static List<string> WrapLines(string s, float size, float width, bool bold)
    {
        var saved = TextMetrics.Measure;
        try
        {
            TextMetrics.Measure = bold ? MeasureBold : MeasureRegular;
            return TextMetrics.Wrap(s, size, width + 0.5f);
        }
        finally
        {
            TextMetrics.Measure = saved;
        }
    }

    private Texture2D? TextureOf(Sprite s)
    {
        if (s.GpuData is Texture2D t) return t;
        if (s.Failed) return null;
        Raylib_cs.Image img;
        if (s.Pixels != null)
        {
            unsafe
            {
                // The image borrows the pinned array while the upload copies it, so it must not go
                // to UnloadImage, which would free managed memory.
                fixed (byte* p = s.Pixels)
                {
                    var copy = new Raylib_cs.Image { Data = p, Width = s.Width, Height = s.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                    var tex = Raylib.LoadTextureFromImage(copy);
                    return Keep(s, tex);
                }
            }
        }
        string? path = s.Path == null ? null : Resolve(s.Path);
        if (path == null)
        {
            // Stops the file search and the log message from repeating every frame.
            s.Failed = true;
            Log.Error($"picture {s.Path} not found: drawing a plain rectangle");
            return null;
        }
        img = Raylib.LoadImage(path);
        if (img.Width == 0)
        {
            s.Failed = true;
            Log.Error($"picture {path} could not be read: drawing a plain rectangle");
            return null;
        }
        // A sprite made from a file has size 0 x 0 until this point.
        s.Width = img.Width;
        s.Height = img.Height;
        var texture = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        return Keep(s, texture);
    }

    private Texture2D? Keep(Sprite s, Texture2D tex)
    {
        if (tex.Id == 0)
        {
            s.Failed = true;
            return null;
        }
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        s.GpuData = tex;
        // The texture handle is stored beside the weak reference, so it can still be unloaded once
        // the sprite is gone.
        loadedSprites.Add((new WeakReference<Sprite>(s), tex));
        return tex;
    }

    private void SweepDeadSprites()
    {
        // Backwards, so RemoveAt does not shift entries still to be checked.
        for (int i = loadedSprites.Count - 1; i >= 0; i--)
        {
            if (loadedSprites[i].Sprite.TryGetTarget(out _)) continue;
            Raylib.UnloadTexture(loadedSprites[i].Texture);
            loadedSprites.RemoveAt(i);
        }
    }

    /// <summary>
    /// Relative paths are tried beside the program first, then in the working directory; null means
    /// not found.
    /// </summary>
    private static string? Resolve(string path)
    {
        if (Path.IsPathRooted(path)) return File.Exists(path) ? path : null;
        string beside = Path.Combine(AppContext.BaseDirectory, path);
        if (File.Exists(beside)) return beside;
        return File.Exists(path) ? Path.GetFullPath(path) : null;
    }

    public void Dispose()
    {
        if (outlineShader.Id != 0) Raylib.UnloadShader(outlineShader);
        outlineShader = default;
        outlineTried = false;
        foreach (var (weak, tex) in loadedSprites)
        {
            Raylib.UnloadTexture(tex);
            // A sprite that outlives this painter would otherwise keep a dead texture handle;
            // cleared, it is uploaded again on its next draw.
            if (weak.TryGetTarget(out var s)) s.GpuData = null;
        }
        loadedSprites.Clear();
    }
}
