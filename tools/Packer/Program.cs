/*
 * Passes the two folders to ContentPacker.PackAll and maps the outcome to an exit code: 0 when
 * packed, 1 for a file or content error, 2 for a wrong argument count.
 */
namespace Quenby.Tools.Packer;

/// <summary>Command line: Packer CONTENT_DIR OUT_DIR — builds every asset package of the game.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length != 2)
        {
            Console.Error.WriteLine("usage: Packer CONTENT_DIR OUT_DIR");
            return 2;
        }
        try
        {
            var written = ContentPacker.PackAll(args[0], args[1]);
            Console.WriteLine($"packer: {written.Count} packages in {Path.GetFullPath(args[1])}");
            return 0;
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            // Packages written before the failure stay in the output folder.
            Console.Error.WriteLine($"packer: {e.Message}");
            return 1;
        }
    }
}
