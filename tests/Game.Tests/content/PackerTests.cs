/*
 * Packs the content folder with ContentPacker and compares packages byte for byte: once with a
 * second packing of the same copy after its files are recreated, once with the packages beside the
 * test binaries. The copy and the packed output live in a temporary folder of the test instance,
 * so the recreating never touches the repository's own files.
 */
using Quenby.Tools.Packer;

namespace Quenby.Game.Tests.content;

public sealed class PackerTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("quenby-packer").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    private static string ContentFolder => Path.Combine(GameRun.RepoRoot, "content");

    [Fact]
    public void PackingTheSameContentTwiceGivesTheSameBytes()
    {
        var copy = Path.Combine(_dir, "content");
        CopyFolder(ContentFolder, copy);
        var first = Path.Combine(_dir, "first");
        var second = Path.Combine(_dir, "second");
        var names = ContentPacker.PackAll(copy, first);

        // File times, creation order and the folder's place must not reach the output.
        foreach (var file in Directory.EnumerateFiles(copy, "*", SearchOption.AllDirectories).Reverse())
        {
            File.SetLastWriteTimeUtc(file, DateTime.UtcNow.AddDays(-3));
            // The bytes are held across the delete, so the file returns with equal content but as
            // a newly created entry.
            var bytes = File.ReadAllBytes(file);
            File.Delete(file);
            File.WriteAllBytes(file, bytes);
        }
        ContentPacker.PackAll(copy, second);

        Assert.Equal(["level", "ball", "skybox", "audioclip", "Android"], names);
        foreach (var name in names)
            Assert.True(File.ReadAllBytes(Path.Combine(first, name)).AsSpan().SequenceEqual(File.ReadAllBytes(Path.Combine(second, name))), name);
    }

    [Fact]
    public void TheBuildShipsFreshPackagesOfTheContent()
    {
        var fresh = Path.Combine(_dir, "fresh");
        var names = ContentPacker.PackAll(ContentFolder, fresh);
        // This is the test's output folder, so packages left over from older content fail here.
        var shipped = Path.Combine(AppContext.BaseDirectory, "StreamingAssets");
        foreach (var name in names)
            Assert.True(File.ReadAllBytes(Path.Combine(fresh, name)).AsSpan().SequenceEqual(File.ReadAllBytes(Path.Combine(shipped, name))), name);
    }

    private static void CopyFolder(string from, string to)
    {
        // The target must exist before its files arrive, and File.Copy throws on a file already
        // there, so the destination has to be new.
        Directory.CreateDirectory(to);
        foreach (var file in Directory.EnumerateFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        foreach (var dir in Directory.EnumerateDirectories(from)) CopyFolder(dir, Path.Combine(to, Path.GetFileName(dir)));
    }
}
