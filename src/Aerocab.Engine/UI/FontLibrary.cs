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

    public static void Load()
    {
        if (loaded) return;
        loaded = true;
        string? chosen = Environment.GetEnvironmentVariable(FontVariable);
        string? reg, bol;
        if (!string.IsNullOrEmpty(chosen))
        {
            reg = bol = chosen == "builtin" || !File.Exists(chosen) ? null : chosen;
            if (reg == null && chosen != "builtin") Log.Info($"font {chosen} ({FontVariable}) not found");
        }
        else
        {
            reg = Find("sans", KnownRegular);
            bol = Find("sans:bold", KnownBold) ?? reg;
        }
        if (reg == null)
        {
            Log.Info("no TTF font found (DejaVu, Liberation or Noto): using the built-in font");
            regular = bold = Raylib.GetFontDefault();
            usingDefault = true;
        }
        else
        {
            regular = LoadTtf(reg);
            bold = bol == reg ? regular : LoadTtf(bol!);
            if (regular.Texture.Id == 0)
            {
                Log.Info($"font {reg} could not be read: using the built-in font");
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

    private static Font LoadTtf(string path)
    {
        var codepoints = new List<int>();
        for (int c = 32; c < 127; c++) codepoints.Add(c);
        for (int c = 160; c < 256; c++) codepoints.Add(c);
        codepoints.AddRange("–—‘’“”•…€×←↑→↓★✓".Select(ch => (int)ch));
        var f = Raylib.LoadFontEx(path, AtlasSize, codepoints.ToArray(), codepoints.Count);
        if (f.Texture.Id != 0)
        {
            WithMipmaps(ref f.Texture);
            Raylib.SetTextureFilter(f.Texture, TextureFilter.Trilinear);
        }
        return f;
    }

    /// <summary>
    /// The atlas again with its smaller levels worked out on the CPU: the GPU's own mipmap
    /// generation compiles a shader first, which costs a software renderer a sixth of a second.
    /// </summary>
    private static void WithMipmaps(ref Texture2D texture)
    {
        var img = Raylib.LoadImageFromTexture(texture);
        if (img.Width == 0)
        {
            Raylib.GenTextureMipmaps(ref texture);
            return;
        }
        Raylib.ImageMipmaps(ref img);
        var made = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        if (made.Id == 0)
        {
            Raylib.GenTextureMipmaps(ref texture);
            return;
        }
        Raylib.UnloadTexture(texture);
        texture = made;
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
        if (!loaded) return;
        if (!usingDefault)
        {
            if (bold.Texture.Id != regular.Texture.Id) Raylib.UnloadFont(bold);
            Raylib.UnloadFont(regular);
        }
        loaded = false;
        TextMetrics.Measure = TextMetrics.Estimate;
    }
}
