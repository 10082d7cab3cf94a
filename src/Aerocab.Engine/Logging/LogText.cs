using System.Text;

namespace Aerocab.Engine;

/// <summary>
/// Outside values (addresses, file content, keys) made safe for one log line: control characters
/// escaped so a value cannot forge a line, and cut to a length so a huge value cannot flood the log.
/// </summary>
public static class LogText
{
    public const int DefaultMax = 200;

    public static string Escape(string? value, int max = DefaultMax)
    {
        if (value == null) return "(none)";
        var sb = new StringBuilder(Math.Min(value.Length, max) + 16);
        int shown = 0;
        foreach (char c in value)
        {
            if (shown >= max)
            {
                sb.Append($"... ({value.Length} characters)");
                return sb.ToString();
            }
            shown++;
            switch (c)
            {
                case '\n': sb.Append("\\n"); break;
                case '\r': sb.Append("\\r"); break;
                case '\t': sb.Append("\\t"); break;
                case '\\': sb.Append("\\\\"); break;
                default:
                    if (char.IsControl(c) || char.IsSurrogate(c) || c == '\u2028' || c == '\u2029')
                        sb.Append($"\\u{(int)c:x4}");
                    else
                        sb.Append(c);
                    break;
            }
        }
        return sb.ToString();
    }
}
