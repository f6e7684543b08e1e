using System.Text.Json;
using System.Text.RegularExpressions;

namespace Velvora.Engine.Raylib.Tests;

/// <summary>
/// The body face is rasterised with a fixed set of characters; any other character is drawn as "?". Every string
/// of both languages, and every non-ASCII character in a literal of the game's code, must be in that set.
/// </summary>
public class FontGlyphCoverageTests
{
    static readonly string Root = FindRoot();
    static readonly HashSet<int> Loaded = new(FontGlyphs.Codepoints);

    static string FindRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Velvora.sln"))) return dir.FullName;
        throw new InvalidOperationException("repository root not found");
    }

    static string Missing(string text) =>
        string.Join(" ", text.Where(c => c is not ('\n' or '\r') && !Loaded.Contains(c)).Distinct().Select(c => $"U+{(int)c:X4} '{c}'"));

    [Theory]
    [InlineData("string.json")]
    [InlineData("string_ID.json")]
    public void Every_string_of_the_language_uses_only_loaded_glyphs(string file)
    {
        using var doc = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(Root, "assets", "strings", file)));
        int count = 0;
        var faults = new List<string>();
        foreach (var p in doc.RootElement.EnumerateObject())
        {
            count++;
            if (Missing(p.Value.GetString() ?? "") is { Length: > 0 } m) faults.Add($"{p.Name}: {m}");
        }
        Assert.True(count > 100, $"{file} has only {count} strings");
        Assert.Empty(faults);
    }

    [Fact]
    public void Literals_in_the_game_code_use_only_loaded_glyphs()
    {
        var literal = new Regex("\"(?:[^\"\\\\\\n]|\\\\.)*\"");
        var faults = new List<string>();
        foreach (var dir in new[] { "src/Velvora.Game", "src/Velvora" })
            foreach (var f in Directory.EnumerateFiles(Path.Combine(Root, dir), "*.cs", SearchOption.AllDirectories))
            {
                if (f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}")) continue;
                int n = 0;
                foreach (var line in File.ReadLines(f))
                {
                    n++;
                    // comments may use any character; only what is quoted can reach the screen
                    string code = line.TrimStart().StartsWith("//") ? "" : line;
                    foreach (Match m in literal.Matches(code))
                        if (m.Value.Any(c => c > '~') && Missing(m.Value) is { Length: > 0 } miss)
                            faults.Add($"{Path.GetRelativePath(Root, f)}:{n}: {miss}");
                }
            }
        Assert.Empty(faults);
    }
}
