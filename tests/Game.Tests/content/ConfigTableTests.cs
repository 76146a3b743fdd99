using Quenby.Platform.Assets;

namespace Quenby.Game.Tests.content;

public sealed class ConfigTableTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("quenby-tables").FullName;

    public ConfigTableTests()
    {
        Directory.CreateDirectory(Path.Combine(_dir, "Excels"));
        Resources.Root = _dir;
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
        Table("balls", "unlock_price,id,name,is_unlock,unlock_type\nprice,id,name,unlocked,type\n0,2,Ball_02,TRUE,0\n300,1,Ball_01,false,1\n");
        var first = GameConfigDataBase.GetConfigDatas<balls>();
        Assert.Equal([2, 1], first.Select(b => b.id));
        Assert.Equal("Ball_01", first[1].name);
        Assert.Equal(300, first[1].unlock_price);
        Assert.True(first[0].is_unlock);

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

    [Theory]
    [InlineData("id,name,is_unlock,unlock_type,unlock_price\n-\n1,a,true,0,5\n1,b,true,0,5\n")]   // a key twice
    [InlineData("id,name,is_unlock,unlock_type,unlock_price\n-\n1,a,true,0\n")]                  // short row: empty number
    [InlineData("id,name,is_unlock,unlock_type,unlock_price\n-\n1,a,maybe,0,5\n")]               // not a boolean
    [InlineData("id,nom,is_unlock,unlock_type,unlock_price\n-\n1,a,true,0,5\n")]                 // unknown column
    public void InvalidTablesFailTheLoad(string text)
    {
        Table("balls", text);
        Assert.ThrowsAny<Exception>(() => GameConfigDataBase.GetConfigDatas<balls>());
        Assert.False(GameConfigDataBase.dataDic.ContainsKey("balls"));
    }

    [Fact]
    public void QuotedIntegerListsAndKeyColumns()
    {
        Table("LanguageConfig", "key,Unspecified,ChineseSimplified,ChineseTraditional,English\n-\nMain_Root_CurLevel,,cn_level,tw_level,en_level\n\"A,B\",,x,y,z\n");
        var rows = GameConfigDataBase.GetConfigDatas<LanguageConfig>();
        Assert.Equal(["Main_Root_CurLevel", "A,B"], rows.Select(r => r.key));
        Assert.Equal("tw_level", GameConfigDataBase.GetConfigData<LanguageConfig>("Main_Root_CurLevel").ChineseTraditional);
    }
}
