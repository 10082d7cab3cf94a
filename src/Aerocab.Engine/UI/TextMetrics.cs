using System.Numerics;

namespace Aerocab.Engine;

/// <summary>
/// Measures text for layout. The window host installs the real font's measure; without a window
/// an estimate of 0.55 em per character stands in, so layout code works the same headless.
/// </summary>
public static class TextMetrics
{
    /// <summary>Width and height in pixels of one line at a pixel font size.</summary>
    public static Func<string, float, Vector2> Measure { get; set; } = Estimate;

    public static Vector2 Estimate(string line, float fontSize) => new(line.Length * fontSize * 0.55f, fontSize);

    /// <summary>Splits text into lines no wider than <paramref name="maxWidth"/> pixels, breaking at spaces.</summary>
    public static List<string> Wrap(string text, float fontSize, float maxWidth)
    {
        var lines = new List<string>();
        foreach (string para in text.Replace("\r\n", "\n").Split('\n'))
        {
            if (maxWidth <= 0f || Measure(para, fontSize).X <= maxWidth)
            {
                lines.Add(para);
                continue;
            }
            string current = "";
            foreach (string word in para.Split(' '))
            {
                string trial = current.Length == 0 ? word : current + " " + word;
                if (current.Length > 0 && Measure(trial, fontSize).X > maxWidth)
                {
                    lines.Add(current);
                    current = word;
                }
                else
                {
                    current = trial;
                }
            }
            lines.Add(current);
        }
        return lines;
    }
}
