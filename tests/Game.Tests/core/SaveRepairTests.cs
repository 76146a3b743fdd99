/*
 * Runs the load path of the save record against damaged input. Most tests put a record in the
 * store under "Quenby", through the settings facade or as a raw SQLite row, and then call
 * GetFromLocal. They compare three results: the rewritten record, the warning in the captured log,
 * and the untouched copy under KeptPrefix plus a number. The fixture's table sizes decide which
 * indices and lock lists count as valid. The last theory needs no stored record and checks the
 * arithmetic on coins and keys.
 */
using Microsoft.Data.Sqlite;
using Quenby.Platform.Logging;
using Quenby.Platform.Storage;

namespace Quenby.Game.Tests.core;

/// <summary>Stored records that are out of range, of the wrong type or overflowing: repaired, named, and kept aside.</summary>
public sealed class SaveRepairTests : IDisposable
{
    private readonly GameWorld _world = new();

    /// <summary>
    /// Three balls and two skies set the limits that the rows below rely on: ballIndex 3 is just
    /// past the last ball, and a repaired lock list has three or two entries.
    /// </summary>
    public SaveRepairTests() => _world.Tables(balls: 3, skys: 2);

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Each row holds the stored record, the field the warning must name, and a piece of the
    /// repaired record. Values go to the nearest bound where there is one, so Key 7 becomes 3 and
    /// CurLevel 21 becomes 20, while a bad index falls back to 0. Lock lists are padded with False
    /// or cut to the table size, and the first entry comes out True even if it was stored as False.
    /// </summary>
    public static TheoryData<string, string, string> BadFields => new()
    {
        { "{\"Coin\":-40,\"OutLevel\":3,\"CurLevel\":3,\"DateVersions\":1}", "Coin", "\"Coin\":0," },
        { "{\"OutLevel\":0,\"CurLevel\":2,\"DateVersions\":1}", "OutLevel", "\"OutLevel\":1," },
        { "{\"OutLevel\":25,\"CurLevel\":-3,\"DateVersions\":1}", "CurLevel", "\"CurLevel\":1," },
        { "{\"OutLevel\":25,\"CurLevel\":21,\"DateVersions\":1}", "CurLevel", "\"CurLevel\":20," },
        { "{\"OutLevel\":2,\"CurLevel\":2,\"Key\":7,\"DateVersions\":1}", "Key", "\"Key\":3," },
        { "{\"OutLevel\":2,\"CurLevel\":2,\"BallNum\":-1,\"DateVersions\":1}", "BallNum", "\"BallNum\":0," },
        { "{\"OutLevel\":2,\"CurLevel\":2,\"ballIndex\":3,\"DateVersions\":1}", "ballIndex", "\"ballIndex\":0," },
        { "{\"OutLevel\":2,\"CurLevel\":2,\"skyboxIndex\":-2,\"DateVersions\":1}", "skyboxIndex", "\"skyboxIndex\":0," },
        { "{\"OutLevel\":2,\"CurLevel\":2,\"ballLockArr\":\"True,True\",\"skyBoxLockArr\":\"True,False\",\"DateVersions\":1}", "ballLockArr", "\"ballLockArr\":\"True,True,False\"" },
        { "{\"OutLevel\":2,\"CurLevel\":2,\"ballLockArr\":\"True,False,True\",\"skyBoxLockArr\":\"False,True,True,True\",\"DateVersions\":1}", "skyBoxLockArr", "\"skyBoxLockArr\":\"True,True\"" },
        { "{\"OutLevel\":2,\"CurLevel\":2,\"NoVideoNum\":-9,\"DateVersions\":1}", "NoVideoNum", "\"NoVideoNum\":0," },
        // Only a coin balance: every level number is missing and reads as 0.
        { "{\"Coin\":500}", "OutLevel", "\"Coin\":500,\"Key\":0,\"BigBoxValue\":0,\"BallNum\":0,\"OutLevel\":1,\"CurLevel\":1," },
    };

    [Theory]
    [MemberData(nameof(BadFields))]
    public void A_field_out_of_range_is_repaired_with_a_warning_naming_it_and_the_record_is_kept_aside(string stored, string field, string repaired)
    {
        SettingMgr.Instance.SetString("Quenby", stored);
        using var log = Log.Capture();
        GameLocalMgr.Instance.GetFromLocal();

        Assert.Contains(repaired, SettingMgr.Instance.GetString("Quenby"));
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains($"\"{field}\""));
        // The copy must equal the stored text exactly, and it gets number 1 because the world
        // starts with no earlier copies.
        Assert.Equal(stored, SettingMgr.Instance.GetString(GameLocalMgr.KeptPrefix + "1"));
    }

    [Fact]
    public void Every_copy_kept_aside_survives_later_starts()
    {
        // Each record is faulty in its own way (negative coins, unparsable text, too many keys),
        // so each load has to set one copy aside.
        string[] records = ["{\"Coin\":-1}", "not json", "{\"Key\":9,\"OutLevel\":1,\"CurLevel\":1,\"DateVersions\":1}"];
        foreach (var record in records)
        {
            SettingMgr.Instance.SetString("Quenby", record);
            GameLocalMgr.Instance.GetFromLocal();
        }
        for (int i = 0; i < records.Length; i++)
            Assert.Equal(records[i], SettingMgr.Instance.GetString(GameLocalMgr.KeptPrefix + (i + 1)));
        // Three loads make three copies, so a fourth would mean that one load had kept its record
        // twice.
        Assert.False(SettingMgr.Instance.HasSetting(GameLocalMgr.KeptPrefix + "4"));
    }

    public static TheoryData<string, object> NotText => new()
    {
        { "BLOB of a readable record", System.Text.Encoding.UTF8.GetBytes("{\"Coin\":77,\"OutLevel\":4,\"CurLevel\":4,\"DateVersions\":1}") },
        { "BLOB of bytes", new byte[] { 0xff, 0x00, 0x10 } },
        { "integer", 12345L },
    };

    [Theory]
    [MemberData(nameof(NotText))]
    public void A_record_stored_as_another_type_is_kept_aside_unchanged(string what, object value)
    {
        // The row goes in before the first use of SettingMgr, because the CREATE TABLE statement
        // fails if the table already exists.
        WriteRawRow(value);
        using var log = Log.Capture();
        GameLocalMgr.Instance.GetFromLocal();
        // ReadRawRow opens its own connection to the file, so the store is saved before the rows
        // are compared.
        SettingMgr.Instance.Save();

        var warning = Assert.Single(log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("\"Quenby.kept.1\""));
        Assert.Contains(value is long ? "INTEGER" : "BLOB", warning.Message);
        // The record went on from what could be read of it, or from the defaults.
        int coins = what == "BLOB of a readable record" ? 77 : 0;
        Assert.Equal(coins, GameLocalMgr.Instance.Coin);
        Assert.StartsWith("{\"DateVersions\":1", SettingMgr.Instance.GetString("Quenby"));
        Assert.Equal(value, ReadRawRow(GameLocalMgr.KeptPrefix + "1"));
    }

    /// <summary>
    /// A plain int addition would wrap before a setter could see the result: int.MaxValue - 5 + 10
    /// would give int.MinValue + 4. The last row ends at -150, which shows that assignment accepts
    /// negative values and that raising them to 0 belongs to loading.
    /// </summary>
    [Theory]
    [InlineData(int.MaxValue - 5, 10, int.MaxValue)]
    [InlineData(int.MaxValue, 1, int.MaxValue)]
    [InlineData(int.MinValue + 3, -10, int.MinValue)]
    [InlineData(2_000_000_000, 100_000_000, 2_100_000_000)]
    [InlineData(100, -250, -150)]
    public void Coin_and_key_sums_saturate_instead_of_wrapping(int start, int change, int expected)
    {
        var save = GameLocalMgr.Instance;
        save.Coin = start;
        save.Coin += change;
        save.Key = start;
        save.Key += change;
        Assert.Equal(expected, save.Coin);
        Assert.Equal(expected, save.Key);
    }

    /// <summary>
    /// The value column has no declared type, so SQLite keeps the bound object as the BLOB or
    /// INTEGER it arrives as, although the kind column says "string". Pooling is off so that
    /// disposing the connection really closes the file.
    /// </summary>
    private static void WriteRawRow(object value)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(DataPaths.StoreFile)!);
        using var connection = new SqliteConnection($"Data Source={DataPaths.StoreFile};Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "CREATE TABLE entries (key TEXT NOT NULL PRIMARY KEY, kind TEXT NOT NULL, value) WITHOUT ROWID;" +
                              "INSERT INTO entries VALUES ('Quenby', 'string', $v)";
        command.Parameters.AddWithValue("$v", value);
        command.ExecuteNonQuery();
    }

    /// <summary>
    /// Gives back the value as SQLite typed it, byte[] or long, so the comparison covers the type
    /// as well as the content. A missing key yields null, which fails the caller's assertion.
    /// </summary>
    private static object ReadRawRow(string key)
    {
        using var connection = new SqliteConnection($"Data Source={DataPaths.StoreFile};Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT value FROM entries WHERE key = $k";
        command.Parameters.AddWithValue("$k", key);
        return command.ExecuteScalar()!;
    }
}
