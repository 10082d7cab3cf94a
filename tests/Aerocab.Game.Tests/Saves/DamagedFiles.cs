/*
 * Builds a list of named cases, each holding an action that puts one hostile file, folder, pipe or
 * link at a path the caller picks. File contents are worked out while the list is built, and the
 * disk is touched only when a case's Make runs. One random generator is shared by the whole build,
 * so the order of the draws is part of the result: a new draw in the middle changes the later
 * random contents and keys for the same seed.
 */
using System.Diagnostics;
using System.Text;

namespace Aerocab.Game.Tests.Saves;

/// <summary>
/// Damaged save files made from a seed: random bytes, cut-off and mangled good files, lone
/// surrogates, numbers no int holds, wrong types, deep nesting, byte order marks, empty files,
/// folders, pipes and links. The same seed always gives the same files.
/// </summary>
public static class DamagedFiles
{
    /// <summary>One case: its name and how to put it at a path.</summary>
    public sealed record Case(string Name, Action<string> Make);

    /// <summary>
    /// All of these are ASCII, so the cast to a single byte when one is inserted loses nothing.
    /// </summary>
    private const string Structural = "{}[]\",:\\-0e.";

    /// <summary>
    /// The keys array must hold at least one entry, because keys[0] is read directly. With a
    /// randomCount above zero, goodJson must not be empty either, since an edit may index into its
    /// bytes.
    /// </summary>
    public static List<Case> For(string goodJson, string[] keys, int seed, int randomCount)
    {
        var rng = new Random(seed);
        var cases = new List<Case>();
        byte[] good = Encoding.UTF8.GetBytes(goodJson);
        void Bytes(string name, byte[] b) => cases.Add(new Case(name, p => File.WriteAllBytes(p, b)));
        void Text(string name, string t) => Bytes(name, Encoding.UTF8.GetBytes(t));
        // Each call draws from the shared generator, so even the choice of a key moves the
        // sequence on.
        string Key() => keys[rng.Next(keys.Length)];

        for (int i = 0; i < randomCount; i++)
        {
            var b = new byte[rng.Next(0, 3000)];
            rng.NextBytes(b);
            Bytes($"random bytes #{i} ({b.Length})", b);
        }
        for (int i = 0; i < randomCount; i++)
        {
            // The upper bound is exclusive, so at least the last byte is lost; 0 gives an empty
            // file. The cut counts bytes, not characters, and can split a multi-byte character.
            // Two rounds may draw the same place and so the same name.
            int at = rng.Next(0, good.Length);
            Bytes($"cut at {at}", good[..at]);
        }
        for (int i = 0; i < randomCount; i++)
        {
            var b = good.ToList();
            // Gives 1 to 5 edits. They build on each other, as each picks its place in the list
            // the previous one left.
            int edits = rng.Next(1, 6);
            for (int e = 0; e < edits; e++)
            {
                int at = rng.Next(0, b.Count);
                switch (rng.Next(3))
                {
                    case 0: b[at] = (byte)rng.Next(256); break;
                    case 1: b.Insert(at, (byte)Structural[rng.Next(Structural.Length)]); break;
                    // The last byte is kept, because the next edit needs an index that exists in
                    // the list.
                    default: if (b.Count > 1) b.RemoveAt(at); break;
                }
            }
            Bytes($"mangled #{i}", b.ToArray());
        }

        // The doubled backslash puts the six-character JSON escape into the file, not the
        // surrogate itself, so the bytes are plain ASCII and only a parser that decodes escapes
        // meets the broken pair.
        foreach (string s in new[] { "\\ud800", "\\udfff", "\\ud800\\ud800", "\\udc00\\ud800", "a\\ud83d", "\\ud83dz" })
        {
            Text($"lone surrogate {s} in a key", $"{{\"{s}\": 1, \"{Key()}\": 2}}");
            Text($"lone surrogate {s} in a value", $"{{\"{Key()}\": \"{s}\"}}");
        }
        // ED A0 80 is U+D800 written in the UTF-8 pattern, which UTF-8 forbids. It is given as raw
        // bytes because Encoding.UTF8 would put a replacement character in its place.
        Bytes("encoded surrogate bytes", Encoding.UTF8.GetBytes("{\"").Concat(new byte[] { 0xED, 0xA0, 0x80 }).Concat(Encoding.UTF8.GetBytes("\": 1}")).ToArray());
        // C0 AF spells a slash in two bytes where UTF-8 allows only the one-byte form.
        Bytes("overlong encoding", Encoding.UTF8.GetBytes("{\"").Concat(new byte[] { 0xC0, 0xAF }).Concat(Encoding.UTF8.GetBytes("\": 1}")).ToArray());

        // The first two lie one past int.MaxValue and int.MinValue. Some entries, such as 1E2
        // (100) and -0, are valid JSON, while NaN, 0x10, 01 and +1 are not.
        foreach (string n in new[] { "2147483648", "-2147483649", "99999999999999999999999999", "1e400", "-1e400", "1e-400", "1.5", "-0", "-0.0", "0.0", "1E2", "NaN", "Infinity", "-Infinity", "0x10", "01", "+1", "1e99999999999" })
            Text($"number {n}", $"{{\"{Key()}\": {n}}}");

        foreach (string v in new[] { "\"1\"", "\"\"", "null", "true", "false", "[]", "[1]", "{}", "{\"a\":1}" })
            Text($"value {v}", $"{{\"{Key()}\": {v}}}");
        foreach (string root in new[] { "[]", "[1,2]", "\"text\"", "42", "null", "true" })
            Text($"root {root}", root);
        Text("duplicate keys", $"{{\"{keys[0]}\": 1, \"{keys[0]}\": 2}}");
        Text("trailing comma", $"{{\"{keys[0]}\": 1,}}");
        Text("comment", $"{{/* note */ \"{keys[0]}\": 1}}");
        Text("two roots", goodJson + goodJson);

        // The object cases go one level deeper than their number, as the outer object counts too:
        // 63 there means 64 levels.
        foreach (int depth in new[] { 10, 63, 64, 65, 1000, 100_000 })
        {
            Text($"arrays nested {depth}", new string('[', depth) + new string(']', depth));
            Text($"objects nested {depth} under a key", $"{{\"{Key()}\": " + string.Concat(Enumerable.Repeat("{\"a\":", depth)) + "1" + new string('}', depth) + "}");
        }

        // GetBytes never writes a byte order mark, so here and in the cases below it is put in
        // front by hand.
        Bytes("UTF-8 byte order mark", new byte[] { 0xEF, 0xBB, 0xBF }.Concat(good).ToArray());
        Bytes("two byte order marks", new byte[] { 0xEF, 0xBB, 0xBF, 0xEF, 0xBB, 0xBF }.Concat(good).ToArray());
        Bytes("UTF-16 LE", Encoding.Unicode.GetPreamble().Concat(Encoding.Unicode.GetBytes(goodJson)).ToArray());
        Bytes("UTF-16 BE", Encoding.BigEndianUnicode.GetPreamble().Concat(Encoding.BigEndianUnicode.GetBytes(goodJson)).ToArray());
        Bytes("UTF-32", Encoding.UTF32.GetPreamble().Concat(Encoding.UTF32.GetBytes(goodJson)).ToArray());
        Bytes("byte order mark alone", new byte[] { 0xEF, 0xBB, 0xBF });

        Bytes("empty", Array.Empty<byte>());
        Text("spaces", "   \n\t  ");
        Bytes("zero bytes", new byte[64]);
        // Valid JSON whose size comes only from 1,048,586 spaces before the value, which tests a
        // size limit apart from a syntax check.
        Text("over a mebibyte", "{\"a\": " + new string(' ', (1 << 20) + 10) + "1}");
        Text("a long key", $"{{\"{new string('k', 200_000)}\": 1}}");

        cases.Add(new Case("folder", p => Directory.CreateDirectory(p)));
        cases.Add(new Case("folder with files", p => { Directory.CreateDirectory(p); File.WriteAllText(Path.Combine(p, "x"), "1"); }));
        // Waits for mkfifo to end so that the pipe exists when Make returns. Opening a pipe for
        // reading normally blocks until a writer comes. The program must be on the path.
        cases.Add(new Case("named pipe", p => Process.Start("mkfifo", new[] { p })!.WaitForExit()));
        // Reading this target never reaches an end, whereas /dev/null below ends at once and reads
        // as empty.
        cases.Add(new Case("link to /dev/zero", p => File.CreateSymbolicLink(p, "/dev/zero")));
        cases.Add(new Case("link to /dev/null", p => File.CreateSymbolicLink(p, "/dev/null")));
        cases.Add(new Case("link to a folder", p => File.CreateSymbolicLink(p, Path.GetDirectoryName(p)!)));
        cases.Add(new Case("link to nothing", p => File.CreateSymbolicLink(p, p + ".nowhere")));
        cases.Add(new Case("link to itself", p => File.CreateSymbolicLink(p, p)));
        // Leaves a second file beside the link, named after the path with ".real" added; a cleanup
        // has to cover both.
        cases.Add(new Case("link to a damaged file", p => { File.WriteAllText(p + ".real", "{\"a\": "); File.CreateSymbolicLink(p, p + ".real"); }));
        cases.Add(new Case("link to a good file", p => { File.WriteAllText(p + ".real", goodJson); File.CreateSymbolicLink(p, p + ".real"); }));
        return cases;
    }
}
