/*
 * Reads the options, settles on a repository root and runs MediaGenerator, either in full or for
 * the surfaces alone. The root comes from --root or, failing that, from a search upward for the
 * solution file. Each written file is then printed with its kind.
 */
using System.Globalization;
using Quenby.ContentGen.Audio;
using Quenby.ContentGen.Balls;
using Quenby.ContentGen.Imaging;
using Quenby.ContentGen.Skies;

namespace Quenby.ContentGen;

/// <summary>
/// Command line of the content generator. It writes the audio clips, ball textures and icons and
/// the sky panoramas into the repository, with content/media.json listing them for the packer.
/// </summary>
public static class Program
{
    private const string Usage =
        "usage: dotnet run --project tools/ContentGen -- [--root DIR] [--review DIR]\n" +
        "  --root DIR    repository to write into (default: the folder holding Quenby.sln above the current one)\n" +
        "  --review DIR  also write contact sheets of the balls and skies there, for a person to look at\n" +
        "  --surfaces    write only the pictures of the worlds' surfaces (quick, while painting them; the manifest is left alone)";

    /// <summary>
    /// Returns 0 on success or after printing help, and 2 for a bad option or a missing root.
    /// Exceptions from the generator are not caught here.
    /// </summary>
    public static int Main(string[] args)
    {
        string? root = null, review = null;
        bool surfaces = false;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                // The guard requires a following value, which ++i then consumes. A trailing
                // "--root" fails the guard and falls to the default case, where it is reported as
                // unknown.
                case "--root" when i + 1 < args.Length:
                    root = args[++i];
                    break;
                case "--review" when i + 1 < args.Length:
                    review = args[++i];
                    break;
                case "--surfaces":
                    surfaces = true;
                    break;
                case "--help" or "-h":
                    Console.WriteLine(Usage);
                    return 0;
                default:
                    Console.Error.WriteLine($"Unknown option '{args[i]}'.\n{Usage}");
                    return 2;
            }
        }
        root ??= FindRepositoryRoot(Directory.GetCurrentDirectory());
        if (root == null)
        {
            Console.Error.WriteLine("Quenby.sln was not found above the current folder; pass --root.");
            return 2;
        }

        var generator = new MediaGenerator(root, review);
        // WriteSurfaces is lazy, so ToList is what makes it write its pictures; GenerateAll
        // returns a finished list.
        IReadOnlyList<MediaEntry> entries = surfaces ? generator.WriteSurfaces().ToList() : generator.GenerateAll();
        foreach (MediaEntry entry in entries)
        {
            // The kind is padded to 14 characters, the length of "skybox-texture", so the paths
            // line up.
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{entry.Kind,-14} {entry.File}"));
        }
        Console.WriteLine($"{entries.Count} files, listed in {MediaGenerator.ManifestFile}");
        return 0;
    }

    private static string? FindRepositoryRoot(string start)
    {
        // The starting folder itself is checked first, then each parent. Parent is null at the top
        // of the drive, which ends the search with null.
        for (DirectoryInfo? dir = new(start); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Quenby.sln")))
            {
                return dir.FullName;
            }
        }
        return null;
    }
}
