using System.Globalization;
using System.IO.Compression;
using Quenby.Tests.Shared;

namespace Quenby.Bench;

/// <summary>
/// The real executable meeting a zip bomb: the level package's "Level1.json" replaced by 1 GiB of
/// zeros (about 1 MiB packed), honestly declared, and the same declaring 1 KiB. Each run plays
/// the menu and level 1 headless; the figure is the process's peak resident memory, beside a run
/// of the unspoiled game.
/// </summary>
public sealed class ZipBombBench : IBenchSection
{
    private const long Gib = 1L << 30;
    private static readonly string[] Play = ["--headless", "--dev", "--autoplay", "--frames", "1500"];

    public string Name => "bomb";

    public void Run(BenchTable table)
    {
        var plain = RunWith(null);
        table.Add(Name, "unspoiled game, headless menu and level 1: peak memory MB", Mb(plain.PeakBytes));

        var bomb = Bomb();
        var honest = RunWith(bomb);
        bool refused = honest.ExitCode == 0 && honest.Log.Contains("\"Level1.json\" is refused", StringComparison.Ordinal);
        table.Add(Name, "1 GiB zip bomb as a level: refused, named, exit 0", refused ? "yes" : "no", "yes", refused);
        table.Add(Name, "1 GiB zip bomb as a level: peak memory MB", Mb(honest.PeakBytes), "< 100", honest.PeakBytes is > 0 and < 100L << 20);

        var lying = RunWith(ZipCraft.Declare(bomb, "Level1.json", 1024));
        bool named = lying.ExitCode == 0 && lying.Log.Contains("level/Level1.json", StringComparison.Ordinal);
        table.Add(Name, "1 GiB entry declaring 1 KiB: refused, named, exit 0", named ? "yes" : "no", "yes", named);
        table.Add(Name, "1 GiB entry declaring 1 KiB: peak memory MB", Mb(lying.PeakBytes), "< 100", lying.PeakBytes is > 0 and < 100L << 20);
    }

    private static GameCopyRun RunWith(byte[]? levelPackage)
    {
        using var copy = new GameCopy();
        if (levelPackage is not null) copy.Write(copy.Package("level"), levelPackage);
        return copy.Run(Play, TimeSpan.FromMinutes(2));
    }

    // The shipped level package with its first level made 1 GiB of zeros.
    private static byte[] Bomb()
    {
        using var copy = new GameCopy();
        using var buffer = new MemoryStream();
        using (var zip = new ZipArchive(buffer, ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach (var (name, bytes) in copy.Entries("level"))
            {
                if (name == "Level1.json")
                {
                    ZipCraft.WriteZeros(zip, name, Gib);
                    continue;
                }
                using var stream = zip.CreateEntry(name, CompressionLevel.Fastest).Open();
                stream.Write(bytes);
            }
        }
        return buffer.ToArray();
    }

    private static string Mb(long bytes) => bytes < 0 ? "-" : (bytes / (1024.0 * 1024.0)).ToString("0.0", CultureInfo.InvariantCulture);
}
