/*
 * Runs the store against real files, mostly by writing through one store, disposing it and opening
 * another on the same path, so that what is read back can only come from disk. Many tests never
 * call Flush and so rely on Dispose to write pending changes. Others check what a second store
 * sees before a flush, and how null arguments and use after Dispose fail. The last group has
 * MakeUnreadable spoil the file first and expects it to be moved aside unchanged.
 */
using Microsoft.Data.Sqlite;
using Quenby.Platform.Logging;
using Quenby.Platform.Storage;

namespace Quenby.Platform.Tests.Storage;

public sealed class KeyValueStoreTests : IDisposable
{
    private readonly TempFolder _folder = new();

    private string StorePath => _folder.File("store.db");

    public void Dispose() => _folder.Dispose();

    [Theory]
    [InlineData(0)]
    [InlineData(-1)]
    [InlineData(int.MinValue)]
    [InlineData(int.MaxValue)]
    public void Int_survives_reopen(int value)
    {
        using (var store = KeyValueStore.Open(StorePath))
            store.SetInt("k", value);
        using var reopened = KeyValueStore.Open(StorePath);
        // The default is none of the tested values, so a lost key cannot pass for a stored one.
        Assert.Equal(value, reopened.GetInt("k", 12345));
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    [InlineData(-0f)]
    [InlineData(float.Epsilon)]
    [InlineData(float.MaxValue)]
    [InlineData(0.1f)]
    public void Float_survives_reopen_bit_for_bit(float value)
    {
        using (var store = KeyValueStore.Open(StorePath))
        {
            // Stored first so that -0f arrives as an overwrite. 0f == -0f is true, so a store that
            // skipped "equal" values would lose the sign.
            store.SetFloat("k", 0f);
            store.Flush();
            store.SetFloat("k", value);
        }
        using var reopened = KeyValueStore.Open(StorePath);
        // Compares bits because ordinary equality cannot tell -0f from 0f, nor one NaN pattern
        // from another.
        Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(reopened.GetFloat("k", 99f)));
    }

    [Theory]
    [InlineData("")]
    [InlineData("金币 ✓ é \U0001F600")]
    [InlineData("'; DROP TABLE entries; --")]
    [InlineData("a\0b")]
    [InlineData("{\"Coin\":10,\"ballLockArr\":\"True,False\"}")]
    public void String_survives_reopen(string value)
    {
        // Each text serves as key and value at once, so the empty string, quotes, an embedded NUL
        // and characters beyond the 16-bit range must work in both places.
        using (var store = KeyValueStore.Open(StorePath))
            store.SetString(value, value);
        using var reopened = KeyValueStore.Open(StorePath);
        Assert.True(reopened.HasKey(value));
        Assert.Equal(value, reopened.GetString(value, "default"));
    }

    /// <summary>
    /// The same rules must hold for values still in memory (false) and for values loaded from the
    /// file (true).
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Reading_another_kind_gives_the_default_except_int_as_float(bool reopen)
    {
        var store = KeyValueStore.Open(StorePath);
        store.SetInt("i", 7);
        store.SetFloat("f", 2.5f);
        store.SetString("s", "5");
        if (reopen)
        {
            store.Dispose();
            store = KeyValueStore.Open(StorePath);
        }
        using (store)
        {
            // The one conversion allowed: int 7 reads as 7f. The float 2.5 does not become an int,
            // and the string "5" is not parsed as a number.
            Assert.Equal(7f, store.GetFloat("i", -1f));
            Assert.Equal("d", store.GetString("i", "d"));
            Assert.Equal(-1, store.GetInt("f", -1));
            Assert.Equal("d", store.GetString("f", "d"));
            Assert.Equal(-1, store.GetInt("s", -1));
            Assert.Equal(-1f, store.GetFloat("s", -1f));
            Assert.Equal(-1, store.GetInt("missing", -1));
            Assert.Equal(0, store.GetInt("missing"));
            Assert.Equal("", store.GetString("missing"));
        }
    }

    [Fact]
    public void Deletes_and_overwrites_reach_the_file_in_order()
    {
        using (var store = KeyValueStore.Open(StorePath))
        {
            store.SetInt("a", 1);
            store.SetInt("b", 2);
            store.SetInt("c", 3);
            store.SetInt("e", 5);
            store.Flush();

            Assert.True(store.DeleteKey("a"));
            // False because the key is already gone from memory, even though the first delete has
            // not been flushed yet.
            Assert.False(store.DeleteKey("a"));
            Assert.False(store.DeleteKey("never"));
            // Delete and set of one key fall into the same flush, and the later set must win. It
            // also changes the kind from int to string.
            store.DeleteKey("e");
            store.SetString("e", "back");
            store.SetString("c", "now a string");
            store.Flush();

            // The clear and the two sets after it are written together by Dispose. If the clear
            // were applied last, "b" and "d" would be lost; if it were dropped, "c" and "e" would
            // come back.
            store.DeleteAll();
            Assert.False(store.HasKey("b"));
            store.SetInt("b", 20);
            store.SetString("d", "new");
        }

        using var reopened = KeyValueStore.Open(StorePath);
        Assert.False(reopened.HasKey("a"));
        Assert.False(reopened.HasKey("c"));
        Assert.False(reopened.HasKey("e"));
        Assert.Equal(20, reopened.GetInt("b"));
        Assert.Equal("new", reopened.GetString("d"));
    }

    [Fact]
    public void Changes_are_visible_at_once_and_reach_the_file_only_at_flush()
    {
        using var store = KeyValueStore.Open(StorePath);
        store.SetInt("kept", 1);
        store.Flush();
        store.SetInt("pending", 2);
        store.DeleteKey("kept");
        Assert.Equal(2, store.GetInt("pending"));
        Assert.False(store.HasKey("kept"));

        // Opened while the first store has unflushed changes, so it must show the last flushed
        // state: "kept" still there, "pending" not yet.
        using (var other = KeyValueStore.Open(StorePath))
        {
            Assert.True(other.HasKey("kept"));
            Assert.False(other.HasKey("pending"));
        }

        store.Flush();
        using var after = KeyValueStore.Open(StorePath);
        Assert.False(after.HasKey("kept"));
        Assert.Equal(2, after.GetInt("pending"));
    }

    /// <summary>
    /// Hands out only the names, and the test looks up the call by name, so each case shows up
    /// readably in the results.
    /// </summary>
    public static TheoryData<string> NullArgumentCalls => new(NullArgumentCall.Keys);

    private static readonly Dictionary<string, Action<KeyValueStore>> NullArgumentCall = new()
    {
        ["HasKey"] = s => s.HasKey(null!),
        ["GetInt"] = s => s.GetInt(null!),
        ["GetFloat"] = s => s.GetFloat(null!),
        ["GetString"] = s => s.GetString(null!),
        ["SetInt"] = s => s.SetInt(null!, 1),
        ["SetFloat"] = s => s.SetFloat(null!, 1f),
        ["SetString key"] = s => s.SetString(null!, "v"),
        ["SetString value"] = s => s.SetString("k", null!),
        ["DeleteKey"] = s => s.DeleteKey(null!),
    };

    [Theory]
    [MemberData(nameof(NullArgumentCalls))]
    public void Null_key_or_value_is_an_argument_error_and_changes_nothing(string call)
    {
        using var store = KeyValueStore.Open(StorePath);
        // ThrowsAny also accepts derived types such as ArgumentNullException; Throws would demand
        // the exact type.
        Assert.ThrowsAny<ArgumentException>(() => NullArgumentCall[call](store));
        // Matters for the "SetString value" case, which has a valid key: the refused call must not
        // leave "k" behind.
        Assert.False(store.HasKey("k"));
    }

    [Fact]
    public void Dispose_twice_is_harmless_and_use_after_dispose_fails_clearly()
    {
        var store = KeyValueStore.Open(StorePath);
        store.SetInt("k", 1);
        store.Dispose();
        store.Dispose();
        Assert.Throws<ObjectDisposedException>(() => store.GetInt("k"));
        Assert.Throws<ObjectDisposedException>(() => store.SetInt("k", 2));
        Assert.Throws<ObjectDisposedException>(() => store.Flush());
    }

    public static TheoryData<string> UnreadableFiles => new("random bytes", "text", "bad page", "other table layout");

    [Theory]
    [MemberData(nameof(UnreadableFiles))]
    public void Unreadable_file_is_moved_aside_and_the_store_starts_empty(string kind)
    {
        MakeUnreadable(kind);
        // Taken before the store opens the file, to prove below that the moved copy is identical
        // byte for byte.
        byte[] original = File.ReadAllBytes(StorePath);

        using var capture = Log.Capture();
        using (var store = KeyValueStore.Open(StorePath))
        {
            // The "bad page" file did hold "k0" before it was damaged, so there this shows that
            // nothing is carried over from it.
            Assert.False(store.HasKey("k0"));
            store.SetInt("fresh", 1);
        }

        string aside = Assert.Single(Directory.GetFiles(_folder.Path, "store.db.corrupt-*"));
        Assert.Equal(original, File.ReadAllBytes(aside));
        var warning = Assert.Single(capture.Lines, l => l.Level == LogLevel.Warning);
        Assert.Contains(aside, warning.Message);
        using var reopened = KeyValueStore.Open(StorePath);
        Assert.Equal(1, reopened.GetInt("fresh"));
    }

    private void MakeUnreadable(string kind)
    {
        // A fixed seed gives the same bytes on each run, so a failure can be repeated.
        var random = new Random(1234);
        switch (kind)
        {
            case "random bytes":
                var bytes = new byte[8192];
                random.NextBytes(bytes);
                File.WriteAllBytes(StorePath, bytes);
                break;
            case "text":
                File.WriteAllText(StorePath, "this is not a database\n");
                break;
            case "bad page":
                using (var store = KeyValueStore.Open(StorePath))
                {
                    // About 200,000 characters, so the file reaches well past the part overwritten
                    // below.
                    for (int i = 0; i < 200; i++)
                        store.SetString("k" + i, new string('x', 1000));
                }
                using (var file = File.OpenWrite(StorePath))
                {
                    var garbage = new byte[4096 * 4];
                    random.NextBytes(garbage);
                    // Leaves the first 4096 bytes, and with them the SQLite header, intact. The
                    // garbage covers bytes 4096 to 20479, so the file still looks like a database
                    // from its start.
                    file.Position = 4096;
                    file.Write(garbage);
                }
                break;
            case "other table layout":
                // A sound database whose "entries" table has other columns, so the layout alone
                // makes it unusable. Without Pooling=False the connection pool could keep the file
                // open after Dispose.
                using (var connection = new SqliteConnection($"Data Source={StorePath};Pooling=False"))
                {
                    connection.Open();
                    using var command = connection.CreateCommand();
                    command.CommandText = "CREATE TABLE entries (name TEXT, amount INTEGER)";
                    command.ExecuteNonQuery();
                }
                break;
        }
    }
}
