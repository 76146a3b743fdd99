using System.Diagnostics;
using Quenby.Game;
using Quenby.Platform.Hosts;
using Quenby.Platform.Storage;

namespace Quenby.Bench;

/// <summary>
/// What a save costs the frame it is made in. A save is <see cref="GameLocalMgr.SaveToLocal"/> of
/// a full record (the coins changed each time); its cost in the frame is that call plus the wait
/// at the start of the next frame, where the store makes sure the save is on disk
/// (<see cref="StoreFrameSync"/>). Three ways of writing are measured on the same disk, with the
/// next frame coming a paced frame later: the writer thread with each commit synced (the game's
/// way), and writing on the frame's own thread with and without the sync. Then the writer thread
/// once more with frames back to back (a headless run), where the next frame waits for the sync.
/// </summary>
public sealed class SaveBench : IBenchSection
{
    private const int Saves = 300, WarmupSaves = 20;
    private static readonly TimeSpan FrameGap = TimeSpan.FromMilliseconds(10);

    public string Name => "save";

    public void Run(BenchTable table)
    {
        Quenby.Platform.Logging.Log.ConsoleEnabled = false;
        var folder = Directory.CreateTempSubdirectory("quenby-bench-save").FullName;
        try
        {
            table.Add(Name, "store folder (its disk is what is measured)", folder);
            Measure(table, folder, "writer thread, synced (the game's)", KeyValueStoreOptions.Default, FrameGap, target: true);
            Measure(table, folder, "on the frame, synced", KeyValueStoreOptions.Default with { WriterThread = false }, FrameGap, target: false);
            Measure(table, folder, "on the frame, not synced", KeyValueStoreOptions.Default with { WriterThread = false, SyncEachCommit = false }, FrameGap, target: false);
            Measure(table, folder, "writer thread, synced, frames back to back", KeyValueStoreOptions.Default, TimeSpan.Zero, target: false);
        }
        finally
        {
            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    private void Measure(BenchTable table, string folder, string way, KeyValueStoreOptions options, TimeSpan gap, bool target)
    {
        string file = Path.Combine(folder, $"store-{Guid.NewGuid():N}.db");
        GameBoot.ForgetGame();
        // The store outlives the engine, whose settings manager flushes it on the way out.
        using var store = KeyValueStore.Open(file, options);
        using var host = new HeadlessHost();
        var sync = new StoreFrameSync(store);
        SettingMgr.Instance.SetSettingHelper(new KeyValueSettingHelper(store));
        var save = GameLocalMgr.Instance;
        save._SaveData.SetDefult();
        save.ballLockArr = UnlockList.FirstUnlocked(12);
        save.skyBoxLockArr = UnlockList.FirstUnlocked(6);

        var inFrame = new double[Saves];
        var call = new double[Saves];
        long bytes = 0;
        for (int i = -WarmupSaves; i < Saves; i++)
        {
            save.Coin += 10;
            long before = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            save.SaveToLocal();
            long called = Stopwatch.GetTimestamp();
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            if (gap > TimeSpan.Zero) Thread.Sleep(gap);
            long nextFrame = Stopwatch.GetTimestamp();
            sync.Update();
            long synced = Stopwatch.GetTimestamp();
            if (i < 0) continue;
            call[i] = Stopwatch.GetElapsedTime(start, called).TotalMilliseconds;
            inFrame[i] = call[i] + Stopwatch.GetElapsedTime(nextFrame, synced).TotalMilliseconds;
            bytes += allocated;
        }
        Array.Sort(inFrame);
        Array.Sort(call);
        double p50 = inFrame[Saves / 2], p99 = inFrame[Saves * 99 / 100], max = inFrame[^1];
        string figures = $"p50 {p50:0.000}  p99 {p99:0.000}  max {max:0.000}";
        if (target) table.Add(Name, $"{way}: ms a save costs its frames ({Saves} saves)", figures, "p99 < 0.5", p99 < 0.5);
        else table.Add(Name, $"{way}: ms a save costs its frames ({Saves} saves)", figures);
        table.Add(Name, $"{way}: ms of the save call alone, p99", call[Saves * 99 / 100].ToString("0.000"));
        table.Add(Name, $"{way}: managed bytes per save", (bytes / (double)Saves).ToString("0"));
        bool stored = store.Flush() && store.GetString("Quenby").Contains($"\"Coin\":{save.Coin},", StringComparison.Ordinal);
        table.Add(Name, $"{way}: last save stored", stored ? "yes" : "no", "yes", stored);
    }
}
