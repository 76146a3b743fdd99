/*
 * Turns a fixed table of screen builders into JSON template files, or compares those files with
 * what the builders make. Main finds the repository root by walking up from the tool's own binary
 * folder, so the working directory does not matter. It then calls each builder once, serialises
 * the returned tree with the shared options, and writes or compares the text.
 */
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Quenby.ScreenGen;

/// <summary>
/// Writes the screen templates under resources/UGUI/UI_Prefabs/ from code.
/// Run: <c>dotnet run --project tools/ScreenGen [-- --check]</c>; with --check it writes nothing
/// and exits 1 when a committed template differs from what the code makes.
/// </summary>
public static class Program
{
    /// <summary>
    /// The name becomes the file name, with ".json" added. A screen left out of this table is
    /// neither written nor checked.
    /// </summary>
    private static readonly (string Name, Func<JsonObject> Build)[] Screens =
    [
        ("UI_Tips", TipsScreen.Build),
        ("UI_CoinTween", CoinTweenScreen.Build),
        ("UI_Demo", DemoScreen.Build),
        ("UI_Loading", LoadingScreen.Build),
        ("UI_Main", MainScreen.Build),
        ("UI_Game", GameScreen.Build),
        ("UI_Pause", PauseScreen.Build),
        ("UI_GameWin", GameWinScreen.Build),
        ("UI_GameLose", GameLoseScreen.Build),
        ("UI_Shop", ShopScreen.Build),
        ("UI_SkinTrial", SkinTrialScreen.Build),
        ("UI_OpenBox", OpenBoxScreen.Build),
        ("UI_AddCoin", AddCoinScreen.Build),
        ("UI_Set", SetScreen.Build),
        ("UI_Turntable", TurntableScreen.Build),
    ];

    /// <summary>
    /// These settings shape the text of each template, so changing one makes --check report
    /// differences until the files are written again.
    /// </summary>
    private static readonly JsonSerializerOptions Options = new()
    {
        WriteIndented = true,
        IndentSize = 1,
        // The captions are Chinese: keep them readable in the files.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    public static int Main(string[] args)
    {
        bool check = args.Contains("--check");
        var folder = Path.Combine(RepositoryRoot(), "resources", "UGUI", "UI_Prefabs");
        Directory.CreateDirectory(folder);
        int differ = 0;
        foreach (var (name, build) in Screens)
        {
            var file = Path.Combine(folder, name + ".json");
            var text = build().ToJsonString(Options) + "\n";
            if (check)
            {
                // The comparison is of exact text, so even a changed indent or a missing final
                // newline counts. A missing file is tested first, which keeps ReadAllText from
                // throwing.
                if (!File.Exists(file) || File.ReadAllText(file) != text)
                {
                    Console.Error.WriteLine($"{file} differs from what tools/ScreenGen makes");
                    // Counting instead of returning at once lets one run name all the templates
                    // that differ.
                    differ++;
                }
                continue;
            }
            File.WriteAllText(file, text);
            Console.WriteLine($"wrote {Path.GetRelativePath(RepositoryRoot(), file)}");
        }
        return differ == 0 ? 0 : 1;
    }

    private static string RepositoryRoot()
    {
        // Parent is null at the top of the drive, which ends the loop and leads to the exception.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Quenby.sln"))) return dir.FullName;
        throw new InvalidOperationException("Quenby.sln not found above the tool's folder.");
    }
}
