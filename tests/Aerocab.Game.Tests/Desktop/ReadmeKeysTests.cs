/*
 * Rebuilds the key table from InputBindings.Table and compares it, row by row and in order, with
 * the one in README.md, which is found by walking up from the test binaries to the solution
 * folder.
 */
using Aerocab.Engine;
using Xunit;

namespace Aerocab.Game.Tests.Desktop;

/// <summary>The README's key table says what the default bindings are.</summary>
public class ReadmeKeysTests
{
    [Fact]
    public void TheReadmeKeyTableIsTheDefaultBindings()
    {
        string readme = File.ReadAllText(Path.Combine(RepositoryRoot(), "README.md"));
        int start = readme.IndexOf("| action | keys | gamepad |", StringComparison.Ordinal);
        Assert.True(start >= 0, "the README has no key table");
        // Skip(2) passes the header and separator; the table ends at the first line without a
        // leading pipe, and Trim drops any carriage return.
        var rows = readme[start..].Split('\n').Skip(2).TakeWhile(l => l.StartsWith('|')).Select(l => l.Trim()).ToList();
        var expected = Expected();
        Assert.True(expected.SequenceEqual(rows), "the README's key table should read:\n| action | keys | gamepad |\n|---|---|---|\n" + string.Join("\n", expected));
    }

    private static List<string> Expected() => InputBindings.Table.Select(r =>
    {
        // An unbound slot is None and is left out, so no stray "or" appears.
        var keys = new[] { r.Default.Key, r.Default.AltKey }.Where(k => k != KeyCode.None).Select(Controls.KeyName);
        return $"| {r.Label} | {string.Join(" or ", keys)} | {Controls.PadName(r.Default.Pad)} |";
    }).ToList();

    private static string RepositoryRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Aerocab.sln"))) return d.FullName;
        throw new DirectoryNotFoundException("no Aerocab.sln above " + AppContext.BaseDirectory);
    }
}
