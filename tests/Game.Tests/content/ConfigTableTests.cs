/*
 * Checks how GameConfigDataBase turns CSV tables in the Excels folder into typed records, and what
 * it logs when a table or row is faulty. A test writes its CSV with Table into a temporary folder,
 * then reads it back through GetConfigDatas or GetConfigData. Resources.Root and dataDic are
 * static and outlive a test, so the constructor points the root at the new folder and empties the
 * cache, and Dispose undoes both before deleting the folder.
 */
using Quenby.Platform.Assets;
using Quenby.Platform.Logging;

namespace Quenby.Game.Tests.content;

public sealed class ConfigTableTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("quenby-tables").FullName;

    public ConfigTableTests()
    {
        Directory.CreateDirectory(Path.Combine(_dir, "Excels"));
        Resources.Root = _dir;
        // Several tests write a different table under the same name, such as balls; records left
        // by an earlier one would be served in place of this test's file.
        GameConfigDataBase.dataDic.Clear();
    }

    public void Dispose()
    {
        GameConfigDataBase.dataDic.Clear();
        Resources.Root = Resources.DefaultRoot();
        Directory.Delete(_dir, true);
    }

    private void Table(string name, string text) => File.WriteAllText(Path.Combine(_dir, "Excels", name + ".csv"), text);

    [Fact]
    public void BuildsRecordsByHeaderInRowOrderAndReadsOnce()
    {
        // The columns stand in another order than in the tests below, and id 2 comes before id 1,
        // so matching by position or sorting by key would fail. The second line describes the
        // columns and yields no record.
        Table("balls", "unlock_price,id,name,is_unlock,unlock_type\nprice,id,name,unlocked,type\n0,2,Ball_02,TRUE,0\n300,1,Ball_01,false,1\n");
        var first = GameConfigDataBase.GetConfigDatas<balls>();
        Assert.Equal([2, 1], first.Select(b => b.id));
        Assert.Equal("Ball_01", first[1].name);
        Assert.Equal(300, first[1].unlock_price);
        Assert.True(first[0].is_unlock);

        // With the file gone, the second read can succeed only from memory: the list is new on
        // each call, but the records in it are shared.
        File.Delete(Path.Combine(_dir, "Excels", "balls.csv"));
        var second = GameConfigDataBase.GetConfigDatas<balls>();
        Assert.NotSame(first, second);
        Assert.Same(first[0], second[0]);
        Assert.Same(first[1], GameConfigDataBase.GetConfigData<balls>("1"));
    }

    [Fact]
    public void TableWithOnlyHeadersIsEmptyAndMissingKeysFail()
    {
        Table("skys", "id,name,is_unlock,unlock_type,unlock_price\nnotes\n");
        Assert.Empty(GameConfigDataBase.GetConfigDatas<skys>());
        var e = Assert.ThrowsAny<Exception>(() => GameConfigDataBase.GetConfigData<skys>("7"));
        Assert.Equal("no this config", e.Message);
    }

    /// <summary>
    /// Rows are counted from 1 with the header and the "-" line included, so the first data row is
    /// row 3.
    /// </summary>
    [Theory]
    [InlineData("1,a,true,0,5\n1,b,true,0,5\n2,c,true,0,5\n", "1,2", "row 4: the key '1' is used by an earlier row")]
    [InlineData("1,a,true,0\n2,c,true,0,5\n", "2", "row 3, column 5 (unlock_price): '' is not a whole number")]
    [InlineData("1,a,maybe,0,5\n2,c,true,0,5\n", "2", "row 3, column 3 (is_unlock): 'maybe' is not true or false")]
    [InlineData("1,a,true,0,99999999999\n2,c,true,0,5\n", "2", "row 3, column 5 (unlock_price): '99999999999' does not fit a 32-bit whole number")]
    [InlineData("1,\"a\"b,true,0,5\n2,c,true,0,5\n", "2", "row 3: 数据格式有问题")]
    [InlineData("1,a,true,0,5\n2,\"c,true,0,5\n", "1", "row 4: CSV文件的格式有错误")]
    public void ARowThatDoesNotFitIsLeftOutAndNamedOnce(string rows, string kept, string named)
    {
        Table("balls", "id,name,is_unlock,unlock_type,unlock_price\n-\n" + rows);
        using var log = Log.Capture();
        Assert.Equal(kept, string.Join(",", GameConfigDataBase.GetConfigDatas<balls>().Select(b => b.id)));
        // A second read must not log the fault again, or Assert.Single below finds two errors.
        GameConfigDataBase.GetConfigDatas<balls>();
        var error = Assert.Single(log.Lines, l => l.Level == LogLevel.Error);
        Assert.Contains("Table Excels/balls, " + named, error.Message);
    }

    [Fact]
    public void AColumnThatNamesNoFieldIsNotReadAndTheRestIs()
    {
        Table("balls", "id,nom,is_unlock,unlock_type,unlock_price\n-\n1,a,true,0,5\n");
        using var log = Log.Capture();
        var ball = Assert.Single(GameConfigDataBase.GetConfigDatas<balls>());
        // The misspelt column leaves name as an empty string, not null, while later columns still
        // land in their fields.
        Assert.Equal((1, "", 5), (ball.id, ball.name, ball.unlock_price));
        Assert.Contains("column 2 'nom' names no field of balls", Assert.Single(log.Lines, l => l.Level == LogLevel.Error).Message);
    }

    [Fact]
    public void AMissingTableReadsAsEmptyAndIsNamed()
    {
        using var log = Log.Capture();
        Assert.Empty(GameConfigDataBase.GetConfigDatas<skys>());
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("Table Excels/skys is missing"));
    }

    [Fact]
    public void QuotedIntegerListsAndKeyColumns()
    {
        // The quoted key holds a comma that must not split the field.
        Table("LanguageConfig", "key,Unspecified,ChineseSimplified,ChineseTraditional,English\n-\nMain_Root_CurLevel,,cn_level,tw_level,en_level\n\"A,B\",,x,y,z\n");
        var rows = GameConfigDataBase.GetConfigDatas<LanguageConfig>();
        Assert.Equal(["Main_Root_CurLevel", "A,B"], rows.Select(r => r.key));
        Assert.Equal("tw_level", GameConfigDataBase.GetConfigData<LanguageConfig>("Main_Root_CurLevel").ChineseTraditional);
    }
}
