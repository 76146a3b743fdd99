/*
 * Collects the characters beyond ASCII in the game's sources, tables and templates, and fails with
 * a list of those that tools/Font/chars.txt lacks.
 */
namespace Quenby.Game.Tests.content;

/// <summary>The font subset must hold every character the game can show, or the screens draw gaps.</summary>
public sealed class FontCoverageTests
{
    [Fact]
    public void TheFontSubsetCoversEveryCharacterOfTheGamesTexts()
    {
        var root = GameWorld.RepoRoot;
        var covered = new HashSet<char>(File.ReadAllText(Path.Combine(root, "tools/Font/chars.txt")));
        // Maps a missing character to the first file it was met in, since TryAdd keeps the earlier
        // entry.
        var missing = new SortedDictionary<char, string>();
        foreach (var folder in (string[])["src/Game", "resources/Excels", "resources/UGUI", "tools/PictureGen"])
        {
            var path = Path.Combine(root, folder);
            if (!Directory.Exists(path)) continue;
            foreach (var file in Directory.EnumerateFiles(path, "*", SearchOption.AllDirectories))
            {
                if (Path.GetExtension(file) is not (".cs" or ".csv" or ".json")) continue;
                if (file.Contains("/bin/") || file.Contains("/obj/")) continue;
                // The text is walked in UTF-16 units, so a character above U+FFFF arrives as two
                // surrogates and is not checked.
                foreach (var ch in File.ReadAllText(file))
                    if (ch > 0x7F && !char.IsControl(ch) && !char.IsSurrogate(ch) && !covered.Contains(ch))
                        missing.TryAdd(ch, Path.GetRelativePath(root, file));
            }
        }
        Assert.True(missing.Count == 0,
            "run tools/Font/make-font.sh; missing: " + string.Join(", ", missing.Select(m => $"{m.Key} ({m.Value})")));
    }
}
