using System.Diagnostics;
using System.Numerics;
using Raylib_cs;

namespace Aerocab.Engine;

/// <summary>
/// The UI's fonts: a regular and a bold TTF found on the system (the usual DejaVu, Liberation
/// and Noto paths first, then fontconfig), or raylib's built-in font when none is found.
/// </summary>
internal static class FontLibrary
{
    // Glyphs are rendered large and mip-mapped so small labels stay smooth when scaled down.
    private const int AtlasSize = 64;

    private static Font regular, bold;
    private static bool loaded, usingDefault;

    public static bool UsingDefaultFont => usingDefault;

    private static readonly string[] KnownRegular =
    {
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf",
        "/usr/share/fonts/truetype/liberation2/LiberationSans-Regular.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Regular.ttf",
        "/usr/share/fonts/noto/NotoSans-Regular.ttf",
        "C:/Windows/Fonts/arial.ttf",
        "/System/Library/Fonts/Supplemental/Arial.ttf",
    };

    private static readonly string[] KnownBold =
    {
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf",
        "/usr/share/fonts/truetype/liberation2/LiberationSans-Bold.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Bold.ttf",
        "/usr/share/fonts/noto/NotoSans-Bold.ttf",
        "C:/Windows/Fonts/arialbd.ttf",
        "/System/Library/Fonts/Supplemental/Arial Bold.ttf",
    };

    /// <summary>Names a TTF to use instead of the system's, or "builtin" for raylib's own font.</summary>
    public const string FontVariable = "AEROCAB_FONT";

    // What the fonts need before a window exists (finding the files, rendering the glyphs,
    // packing the atlases and their smaller levels), started on another thread while the window opens.
    private static Task<Prepared>? preparing;

    private sealed class Prepared
    {
        public string? Chosen, Regular, Bold;
        public Atlas? RegularAtlas, BoldAtlas;
    }

    /// <summary>One font's glyphs and its packed picture, made on the CPU; null pointers when the file could not be read.</summary>
    private sealed unsafe class Atlas
    {
        public GlyphInfo* Glyphs;
        public Rectangle* Recs;
        public int Count;
        public Raylib_cs.Image Picture;
    }

    /// <summary>Starts working out the fonts off the main thread (before the window opens); <see cref="Load"/> finishes.</summary>
    public static void Prepare()
    {
        if (loaded || preparing != null) return;
        preparing = Task.Run(PrepareNow);
    }

    private static Prepared PrepareNow()
    {
        var p = new Prepared { Chosen = Environment.GetEnvironmentVariable(FontVariable) };
        if (!string.IsNullOrEmpty(p.Chosen))
        {
            p.Regular = p.Bold = p.Chosen == "builtin" || !File.Exists(p.Chosen) ? null : p.Chosen;
        }
        else
        {
            p.Regular = Find("sans", KnownRegular);
            p.Bold = Find("sans:bold", KnownBold) ?? p.Regular;
        }
        if (p.Regular != null)
        {
            p.RegularAtlas = Render(p.Regular);
            p.BoldAtlas = p.Bold == p.Regular ? p.RegularAtlas : Render(p.Bold!);
        }
        return p;
    }

    public static void Load()
    {
        if (loaded) return;
        loaded = true;
        var p = (preparing ?? Task.FromResult(PrepareNow())).GetAwaiter().GetResult();
        preparing = null;
        if (!string.IsNullOrEmpty(p.Chosen) && p.Regular == null && p.Chosen != "builtin") Log.Info($"font {p.Chosen} ({FontVariable}) not found");
        if (p.Regular == null)
        {
            Log.Info("no TTF font found (DejaVu, Liberation or Noto): using the built-in font");
            regular = bold = Raylib.GetFontDefault();
            usingDefault = true;
        }
        else
        {
            regular = ToFont(p.RegularAtlas!);
            bold = p.BoldAtlas == p.RegularAtlas ? regular : ToFont(p.BoldAtlas!);
            if (regular.Texture.Id == 0)
            {
                Log.Info($"font {p.Regular} could not be read: using the built-in font");
                if (bold.Texture.Id != 0) Raylib.UnloadFont(bold);
                regular = bold = Raylib.GetFontDefault();
                usingDefault = true;
            }
            else if (bold.Texture.Id == 0)
            {
                bold = regular;
            }
        }
        TextMetrics.Measure = (line, size) => Raylib.MeasureTextEx(regular, line, size, Spacing(size));
    }

    // The glyph padding raylib gives a TTF font it loads itself.
    private const int GlyphPadding = 4;

    private static unsafe Atlas Render(string path)
    {
        var codepoints = new List<int>();
        for (int c = 32; c < 127; c++) codepoints.Add(c);
        for (int c = 160; c < 256; c++) codepoints.Add(c);
        codepoints.AddRange("–—‘’“”•…€×←↑→↓★✓".Select(ch => (int)ch));
        var atlas = new Atlas { Count = codepoints.Count };
        int size = 0;
        byte* data = Raylib.LoadFileData(path, ref size);
        if (data == null) return atlas;
        int[] cps = codepoints.ToArray();
        fixed (int* pc = cps) atlas.Glyphs = Raylib.LoadFontData(data, size, AtlasSize, pc, cps.Length, FontType.Default);
        Raylib.UnloadFileData(data);
        if (atlas.Glyphs == null) return atlas;
        Rectangle* recs = null;
        atlas.Picture = Raylib.GenImageFontAtlas(atlas.Glyphs, &recs, cps.Length, AtlasSize, GlyphPadding, 0);
        atlas.Recs = recs;
        // The smaller levels worked out here: the GPU's own mipmap generation compiles a shader
        // first, which costs a software renderer a sixth of a second.
        if (atlas.Picture.Width > 0) Raylib.ImageMipmaps(ref atlas.Picture);
        return atlas;
    }

    /// <summary>The prepared glyphs and picture as a font on the GPU (needs the window); a font without a texture when it failed.</summary>
    private static unsafe Font ToFont(Atlas a)
    {
        var f = new Font { BaseSize = AtlasSize, GlyphCount = a.Count, GlyphPadding = GlyphPadding, Glyphs = a.Glyphs, Recs = a.Recs };
        if (a.Glyphs == null || a.Picture.Width == 0) return f;
        f.Texture = Raylib.LoadTextureFromImage(a.Picture);
        Raylib.UnloadImage(a.Picture);
        a.Picture = default;
        if (f.Texture.Id != 0) Raylib.SetTextureFilter(f.Texture, TextureFilter.Trilinear);
        return f;
    }

    private static string? Find(string pattern, string[] known)
    {
        // A known path costs a file check; fontconfig costs a process start.
        string? usual = known.FirstOrDefault(File.Exists);
        if (usual != null) return usual;
        try
        {
            var psi = new ProcessStartInfo("fc-match")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            psi.ArgumentList.Add("-f");
            psi.ArgumentList.Add("%{file}");
            psi.ArgumentList.Add(pattern);
            using var p = Process.Start(psi);
            if (p != null)
            {
                string file = p.StandardOutput.ReadToEnd().Trim();
                p.WaitForExit(3000);
                if (file.Length > 0 && File.Exists(file) && (file.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || file.EndsWith(".otf", StringComparison.OrdinalIgnoreCase)))
                    return file;
            }
        }
        catch (Exception)
        {
            // No fontconfig and none of the usual places: the built-in font.
        }
        return null;
    }

    public static Font Get(bool isBold) => isBold ? bold : regular;

    public static float Spacing(float size) => usingDefault ? size / 10f : 0f;

    public static Vector2 Measure(string s, float size, bool isBold) => Raylib.MeasureTextEx(Get(isBold), s, size, Spacing(size));

    public static void Unload()
    {
        if (!loaded)
        {
            // Prepared for a window that never opened.
            preparing = null;
            return;
        }
        if (!usingDefault)
        {
            if (bold.Texture.Id != regular.Texture.Id) Raylib.UnloadFont(bold);
            Raylib.UnloadFont(regular);
        }
        loaded = false;
        TextMetrics.Measure = TextMetrics.Estimate;
    }
}
