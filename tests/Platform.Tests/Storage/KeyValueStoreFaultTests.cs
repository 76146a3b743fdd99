/*
 * Blocks the store's path in a temporary folder, opens a store over the block, changes values in
 * memory, clears the way and then reopens the file with a fresh store to see what reached the
 * disk. MakeFault and ClearFault work as a pair and need the same fault name. While blocked, Flush
 * returns false and Problem holds a message; Problem turns null once writing has worked. The retry
 * options decide how recovery comes: short delays need no further call that writes, one-hour
 * delays leave it to the next Flush.
 */
using Quenby.Platform.Storage;

namespace Quenby.Platform.Tests.Storage;

/// <summary>
/// A disk the store cannot use: it opens all the same, runs from memory, names what is wrong,
/// leaves what is there untouched, and writes everything once the way is clear.
/// </summary>
public sealed class KeyValueStoreFaultTests : IDisposable
{
    /// <summary>
    /// At no more than 50 ms apart, many retries fit into the ten seconds WaitFor allows.
    /// </summary>
    private static readonly KeyValueStoreOptions QuickRetry = KeyValueStoreOptions.Default with
    {
        FirstRetry = TimeSpan.FromMilliseconds(20),
        LongestRetry = TimeSpan.FromMilliseconds(50),
    };

    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// Only a path: nothing exists there until a store or a fault makes it, which lets MakeFault
    /// put a plain file in the folder's place.
    /// </summary>
    private string DataFolder => _folder.File("data");

    private string StorePath => Path.Combine(DataFolder, "store.db");

    public static TheoryData<string> Faults => new("data folder is a file", "store is a folder");

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_store_that_cannot_be_used_plays_from_memory_and_writes_once_it_can(string fault)
    {
        string blocking = MakeFault(fault);
        using (var store = KeyValueStore.Open(StorePath, QuickRetry))
        {
            Assert.NotNull(store.Problem);
            Assert.Contains(blocking, store.Problem);
            store.SetInt("coins", 10);
            store.SetString("record", "first");
            Assert.False(store.Flush());
            // Changed again after the failed flush, so the file must end up with 20, the latest
            // value, and not the 10 that was first refused.
            store.SetInt("coins", 20);
            store.Commit();
            Assert.Equal(20, store.GetInt("coins"));
            // Nothing in the way was removed or changed.
            Assert.True(File.Exists(blocking) || Directory.Exists(Path.Combine(blocking, "inside")));

            ClearFault(fault, blocking);
            Assert.True(WaitFor(() => store.Problem is null), "the store never wrote after the way was cleared");
        }
        using var reopened = KeyValueStore.Open(StorePath);
        Assert.Null(reopened.Problem);
        Assert.Equal(20, reopened.GetInt("coins"));
        Assert.Equal("first", reopened.GetString("record"));
    }

    [Fact]
    public void A_store_reached_only_after_the_start_keeps_what_it_held_and_this_runs_values_go_beside_them()
    {
        string blocking = MakeFault("data folder is a file");
        // No retry by the clock: the store is reached at the next hand-over, after the file is laid.
        var options = KeyValueStoreOptions.Default with { FirstRetry = TimeSpan.FromHours(1), LongestRetry = TimeSpan.FromHours(1) };
        using (var store = KeyValueStore.Open(StorePath, options))
        {
            store.SetString("Quenby", "this run");
            store.SetInt("new", 1);
            // Set and deleted within this run, so a key the file never held is part of what waits
            // to be written.
            store.DeleteKey("new");
            store.SetInt("kept", 2);
            Assert.False(store.Flush());

            ClearFault("data folder is a file", blocking);
            // A second store lays the file while the first still runs from memory and has not read
            // it. It is disposed before the first store flushes, so the two meet only through the
            // file.
            using (var earlier = KeyValueStore.Open(StorePath))
            {
                earlier.SetString("Quenby", "stored before");
                // Takes the first side name, so this run's clashing value has to move on to
                // "Quenby.kept.2" instead of overwriting an older copy.
                earlier.SetString("Quenby.kept.1", "an older copy");
                earlier.SetInt("remove_ad", 1);
                earlier.SetInt("kept", 2);
                Assert.True(earlier.Flush());
            }
            store.SetInt("later", 3);
            Assert.True(store.Flush(), store.Problem);
            store.Commit();
            // What the file held and this run never touched can be read now.
            Assert.Equal(1, store.GetInt("remove_ad"));
            // The running store goes on showing its own value, although under this key the file
            // keeps the earlier one, as the reopened store shows below.
            Assert.Equal("this run", store.GetString("Quenby"));
        }
        using var reopened = KeyValueStore.Open(StorePath);
        Assert.Equal("stored before", reopened.GetString("Quenby"));
        Assert.Equal("an older copy", reopened.GetString("Quenby.kept.1"));
        Assert.Equal("this run", reopened.GetString("Quenby.kept.2"));
        Assert.Equal(2, reopened.GetInt("kept"));
        Assert.Equal(3, reopened.GetInt("later"));
        Assert.Equal(1, reopened.GetInt("remove_ad"));
    }

    [Fact]
    public void A_store_in_a_folder_that_cannot_be_written_is_read_and_written_once_it_can()
    {
        using (var store = KeyValueStore.Open(StorePath))
            store.SetString("Quenby", "progress");
        // Tests run with every permission, so the folder is made unchangeable instead of read-only.
        if (!Attribute(DataFolder, "+i"))
            return;
        try
        {
            using var store = KeyValueStore.Open(StorePath, QuickRetry);
            // Reading worked and only writing is blocked, so WasRead is true while Problem is set.
            Assert.True(store.WasRead);
            Assert.NotNull(store.Problem);
            Assert.Contains(DataFolder, store.Problem);
            Assert.Equal("progress", store.GetString("Quenby"));
            store.SetString("Quenby", "more progress");
            store.Commit();
            Assert.True(Attribute(DataFolder, "-i"));
            Assert.True(WaitFor(() => store.Problem is null), "the store never wrote after the folder could be written");
        }
        finally
        {
            // Also runs after a failed assertion, because an unchangeable folder could not be
            // deleted by Dispose. After a pass the flag is already off and this changes nothing.
            Attribute(DataFolder, "-i");
        }
        using var reopened = KeyValueStore.Open(StorePath);
        Assert.Equal("more progress", reopened.GetString("Quenby"));
        // This store had read "progress" before replacing it, so the change is a plain overwrite
        // and leaves no side copy.
        Assert.False(reopened.HasKey("Quenby.kept.1"));
    }

    private static bool Attribute(string path, string change)
    {
        try
        {
            using var chattr = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo("chattr", [change, path])
            {
                RedirectStandardError = true,
                UseShellExecute = false,
            })!;
            chattr.WaitForExit();
            return chattr.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }

    private string MakeFault(string fault)
    {
        switch (fault)
        {
            case "data folder is a file":
                File.WriteAllText(DataFolder, "not a folder");
                return DataFolder;
            default:
                // Creates the data folder too, as a parent. The inner folder lets the test see
                // that the store did not empty or replace what was in its way.
                Directory.CreateDirectory(Path.Combine(StorePath, "inside"));
                return StorePath;
        }
    }

    private static void ClearFault(string fault, string blocking)
    {
        if (fault == "data folder is a file") File.Delete(blocking);
        else Directory.Delete(blocking, recursive: true);
    }

    /// <summary>
    /// Tests the condition before the deadline, so a condition that turns true during the last
    /// sleep still counts.
    /// </summary>
    private static bool WaitFor(Func<bool> condition)
    {
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (!condition())
        {
            if (DateTime.UtcNow > deadline) return false;
            Thread.Sleep(20);
        }
        return true;
    }
}
