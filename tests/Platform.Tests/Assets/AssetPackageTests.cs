/*
 * Builds small zip archives in memory, some of them deliberately wrong, and checks how
 * AssetPackage opens and reads them. Faults that show in the entry list are met by Open, which
 * either leaves the entry out with a warning or refuses the whole package. Faults inside an entry
 * come up at LoadAsset as an exception that is kept and thrown again. Most archives start from the
 * Good entry, so a test can also see that a sound neighbour still loads.
 */
using System.IO.Compression;
using System.Text;
using Quenby.Platform.Assets;
using Quenby.Platform.Logging;
using Quenby.Platform.Scene;
using Quenby.Tests.Shared;

namespace Quenby.Platform.Tests.Assets;

/// <summary>What a package may hold: refused entries are told once, naming the package, the entry and why, and the rest still loads.</summary>
public sealed class AssetPackageTests
{
    /// <summary>
    /// The text is 11 bytes long, a number that the row declaring 5000 bytes in Lies relies on.
    /// </summary>
    private static readonly (string, byte[]) Good = ("Level1.txt", "first level"u8.ToArray());

    /// <summary>
    /// Good goes in first, so an added entry of the same name is the second one in the archive.
    /// </summary>
    private static byte[] With(params (string, byte[])[] more) => ZipCraft.Zip([Good, .. more]);

    /// <summary>
    /// Builds the archive here instead of through With, so that the zeros can be written to the
    /// entry rather than held in an array of up to 40 MiB. They shrink to very little, which keeps
    /// the finished package small.
    /// </summary>
    private static byte[] Zeros(string entry, long size)
    {
        using var buffer = new MemoryStream();
        // The archive must be closed before the buffer is read, because a zip's directory of
        // entries is written when it closes.
        using (var zip = new ZipArchive(buffer, ZipArchiveMode.Create, leaveOpen: true))
        {
            // The entry's stream is closed at once, since an archive being created allows one open
            // entry at a time.
            using (var stream = zip.CreateEntry(Good.Item1).Open()) stream.Write(Good.Item2);
            ZipCraft.WriteZeros(zip, entry, size);
        }
        return buffer.ToArray();
    }

    public static TheoryData<string, string, string> Refused => new()
    {
        { "a parent path", "../Level2.txt", "plain names" },
        { "a folder", "sub/Level2.txt", "plain names" },
        { "a rooted path", "/etc/passwd", "plain names" },
        { "a drive", "C:Level2.txt", "plain names" },
        { "an entry of 2 GiB", "Level2.txt", "declares 2147483648 bytes" },
        { "an entry over the size limit", "Level2.txt", "declares 41943040 bytes" },
        { "a zip bomb under the size limit", "Level2.txt", "zip bomb" },
    };

    /// <summary>
    /// Makes the archive for a row of Refused. The 2 GiB entry holds one byte and has its declared
    /// size altered to 0x80000000, which is 2147483648, one more than an int can hold. The other
    /// two sizes are real: 40 shifted left by 20 is the 41943040 bytes the warning must name, while
    /// 8 MiB passes the size limit and is refused for how far it shrinks. The kinds with a bad path
    /// use the last arm, where the name alone is at fault.
    /// </summary>
    private static byte[] Package(string kind, string entry) => kind switch
    {
        "an entry of 2 GiB" => ZipCraft.Declare(With((entry, "x"u8.ToArray())), entry, 0x8000_0000u),
        "an entry over the size limit" => Zeros(entry, 40L << 20),
        "a zip bomb under the size limit" => Zeros(entry, 8L << 20),
        _ => With((entry, "x"u8.ToArray())),
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void ARefusedEntryIsToldAndLeftOutAndTheRestLoads(string kind, string entry, string why)
    {
        using var log = Log.Capture();
        var package = AssetPackage.Open("level", "/packages/level", Package(kind, entry));

        Assert.Equal("first level", package.LoadAsset<string>("Level1"));
        // Assets are asked for by bare name, so "../Level2.txt" is looked up as "Level2", the name
        // it would have had if its folder had simply been dropped.
        Assert.False(package.Contains(Path.GetFileNameWithoutExtension(entry)));
        // Single both proves that there was one warning and returns it for the checks on its text.
        var warning = Assert.Single(log.Lines, l => l.Level == LogLevel.Warning);
        Assert.Contains("/packages/level", warning.Message);
        Assert.Contains("\"" + entry + "\"", warning.Message);
        Assert.Contains(why, warning.Message);
        package.Unload();
    }

    [Fact]
    public void AnEntryThatComesTwiceKeepsTheFirst()
    {
        using var log = Log.Capture();
        var package = AssetPackage.Open("level", "/packages/level", With(("Level1.txt", "second"u8.ToArray())));
        Assert.Equal("first level", package.LoadAsset<string>("Level1"));
        Assert.Contains("twice", Assert.Single(log.Lines, l => l.Level == LogLevel.Warning).Message);
        package.Unload();
    }

    /// <summary>
    /// Both rows alter the declared size of the 11-byte Good entry. With 4 the size is too small
    /// and the checksum gives it away; with 5000 the data runs out after 11 bytes.
    /// </summary>
    public static TheoryData<string, uint, string> Lies => new()
    {
        { "declares less than it holds", 4, "checksum" },
        { "declares more than it holds", 5000, "ends after 11 of the 5000 bytes" },
    };

    [Theory]
    [MemberData(nameof(Lies))]
    public void AnEntryThatHoldsOtherThanItDeclaresFailsItsLoadOnceNamingIt(string kind, uint declared, string why)
    {
        _ = kind;
        // Open stands outside Assert.Throws, so the false size must not stop the package from
        // opening; it may fail only when the entry is read.
        var package = AssetPackage.Open("level", "/packages/level", ZipCraft.Declare(With(), Good.Item1, declared));
        var first = Assert.Throws<AssetPackageException>(() => package.LoadAsset<string>("Level1"));
        Assert.Contains("/packages/level/Level1.txt", first.Message);
        Assert.Contains(why, first.Message);
        // The second request fails the same way without reading the entry again.
        Assert.Same(first, Assert.Throws<AssetPackageException>(() => package.LoadAsset<string>("Level1")));
        package.Unload();
    }

    /// <summary>
    /// A null fault marks the row whose template is valid; the other rows give a part of the
    /// message that the failed load must carry.
    /// </summary>
    [Theory]
    [InlineData("""{ "name": "Pad", "children": [ { "name": "Slab" } ] }""", null)]
    [InlineData("""{ "name": "Pad", "components": [ { "type": "NoSuchPart" } ] }""", "unknown component type 'NoSuchPart'")]
    [InlineData("""{ "name": """, "not valid JSON")]
    public void ATemplateReadInTheBackgroundLoadsAsOneReadAtTheLoad(string json, string? fault)
    {
        var package = AssetPackage.Open("level", "/packages/level", With(("Pad.json", Encoding.UTF8.GetBytes(json))));
        var reading = package.Prepare("Pad", typeof(Template));
        // A second request while the first is known must share its task, or the entry would be
        // read twice.
        Assert.Same(reading, package.Prepare("Pad", typeof(Template)));
        Assert.Null(package.Prepare("Missing", typeof(Template)));

        if (fault is null)
        {
            // The load follows without awaiting the task, so it has to work whether or not the
            // background read has finished.
            var template = package.LoadAsset<Template>("Pad");
            Assert.NotNull(template);
            Assert.Contains("/packages/level/Pad.json", template.Source);
            Assert.Same(template, package.LoadAsset<Template>("Pad"));
            // Asked again once read, it gives the template read.
            Assert.Same(template, package.Prepare("Pad", typeof(Template))!.Result);
        }
        else
        {
            var error = Assert.Throws<AssetPackageException>(() => package.LoadAsset<Template>("Pad"));
            Assert.Contains("/packages/level/Pad.json", error.Message);
            Assert.Contains(fault, error.Message);
            // Told once: the second request fails the same way.
            Assert.Same(error, Assert.Throws<AssetPackageException>(() => package.LoadAsset<Template>("Pad")));
            // After the failed load there is nothing left to prepare, so the answer is null, as
            // for a missing entry.
            Assert.Null(package.Prepare("Pad", typeof(Template)));
        }
        // A name the package lacks gives null and not an exception, whatever became of Pad.
        Assert.Null(package.LoadAsset<Template>("Missing"));
        package.Unload();
    }

    [Fact]
    public void APackageListingTooManyEntriesIsRefused()
    {
        // One entry over the limit is the smallest count that must be refused. The entries are
        // empty, so their size cannot be the reason.
        var entries = Enumerable.Range(0, AssetPackage.MaxEntries + 1).Select(i => ($"E{i}.txt", Array.Empty<byte>()));
        var error = Assert.Throws<AssetPackageException>(() => AssetPackage.Open("level", "/packages/level", ZipCraft.Zip(entries)));
        Assert.Contains("/packages/level", error.Message);
        Assert.Contains("entries", error.Message);
    }

    [Fact]
    public void BytesThatAreNoArchiveAreRefusedNamingThePackage()
    {
        // The text starts with PK, as a zip file does, so looking at those two letters alone would
        // not be enough to refuse it.
        var error = Assert.Throws<AssetPackageException>(() => AssetPackage.Open("level", "/packages/level", Encoding.UTF8.GetBytes("PK but no archive")));
        Assert.Contains("/packages/level is not an asset package", error.Message);
    }
}
