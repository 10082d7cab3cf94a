using Aerocab.Engine;

namespace Aerocab.Game.Menus;

/// <summary>
/// What of a fetched consent text may reach the screen: plain text only (no control or direction
/// override characters, which a binary or hostile answer would bring), laid out to stay inside its
/// box: words longer than a line are broken, and lines past the box's foot are cut.
/// </summary>
public static class ConsentText
{
    /// <summary>The text, tidied, when it is fit to show; null for anything else.</summary>
    public static string? Showable(string body)
    {
        string text = body.TrimStart('\uFEFF').Replace("\r\n", "\n").Replace('\t', ' ');
        if (string.IsNullOrWhiteSpace(text)) return null;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (c == '\n') continue;
            if (char.IsControl(c) || c == '\uFFFD' || c is >= '\u202A' and <= '\u202E' || c is >= '\u2066' and <= '\u2069')
                return null;
            if (char.IsHighSurrogate(c) && (i + 1 >= text.Length || !char.IsLowSurrogate(text[++i]))) return null;
            if (char.IsLowSurrogate(c)) return null;
        }
        return text.Trim();
    }

    /// <summary>Lays <paramref name="text"/> out in a box of that size (canvas units); what does not fit ends in "...".</summary>
    public static string Fit(string text, float fontSize, float lineSpacing, float width, float height)
    {
        if (width <= 0f || height <= 0f) return text;
        string broken = BreakLongWords(text, fontSize, width);
        var lines = TextMetrics.Wrap(broken, fontSize, width);
        int fits = Math.Max(1, (int)MathF.Floor((height - fontSize) / (fontSize * lineSpacing)) + 1);
        // A text that fits is left to the label's own wrapping.
        if (lines.Count <= fits) return ReferenceEquals(broken, text) ? text : string.Join("\n", lines);
        var kept = lines.Take(fits).ToList();
        string last = kept[^1];
        while (last.Length > 0 && TextMetrics.Measure(last + "...", fontSize).X > width)
            last = last[..^1];
        kept[^1] = last.TrimEnd() + "...";
        return string.Join("\n", kept);
    }

    private static string BreakLongWords(string text, float fontSize, float width)
    {
        if (text.Split('\n', ' ').All(w => TextMetrics.Measure(w, fontSize).X <= width)) return text;
        var paragraphs = text.Split('\n');
        for (int p = 0; p < paragraphs.Length; p++)
        {
            var words = paragraphs[p].Split(' ');
            for (int w = 0; w < words.Length; w++)
            {
                string word = words[w];
                if (TextMetrics.Measure(word, fontSize).X <= width) continue;
                var parts = new List<string>();
                int start = 0;
                while (start < word.Length)
                {
                    int len = 1;
                    while (start + len < word.Length && TextMetrics.Measure(word.Substring(start, len + 1), fontSize).X <= width)
                        len++;
                    // Never split a surrogate pair.
                    if (start + len < word.Length && char.IsLowSurrogate(word[start + len]) && len > 1) len--;
                    parts.Add(word.Substring(start, len));
                    start += len;
                }
                words[w] = string.Join(" ", parts);
            }
            paragraphs[p] = string.Join(" ", words);
        }
        return string.Join("\n", paragraphs);
    }
}
