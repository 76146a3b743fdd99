/*
 * Pins how CsvReaderByString turns CSV text into rows and cells, and the exact message given for
 * malformed text or an index out of range. Parsing happens in the constructor, so a test builds a
 * reader from a literal and then looks at the cells and counts, or expects the constructor itself
 * to throw. The indexer and the range checks count rows and columns from 1, while rowAL counts
 * from 0.
 */
namespace Quenby.Game.Tests.content;

public sealed class CsvReaderTests
{
    [Theory]
    [InlineData("a,b,c", new[] { "a", "b", "c" })]
    [InlineData("\"a,b\",c", new[] { "a,b", "c" })]
    [InlineData("\"say \"\"hi\"\"\",x", new[] { "say \"hi\"", "x" })]
    [InlineData("\"\"\"\",x", new[] { "\"", "x" })]
    [InlineData("a,,c", new[] { "a", "", "c" })]
    [InlineData("\"1,2,3\"", new[] { "1,2,3" })]
    [InlineData("\",x\",y", new[] { ",x", "y" })]
    public void SplitsAndUnquotesCells(string line, string[] expected)
    {
        var reader = new CsvReaderByString(line);
        Assert.Equal(expected, reader.rowAL[0]);
    }

    /// <summary>
    /// CR LF counts as one break, and a break at the end of the text adds no row. A blank line in
    /// the middle does count: "a\n\nb" is 3 rows.
    /// </summary>
    [Theory]
    [InlineData("a\nb", 2)]
    [InlineData("a\r\nb\r\n", 2)]
    [InlineData("a\rb\r", 2)]
    [InlineData("a\n\nb", 3)]
    public void LineBreaksOfEveryKindEndARow(string text, int rows) => Assert.Equal(rows, new CsvReaderByString(text).RowCount);

    [Fact]
    public void QuotedCellSpansLinesWithACrLfWhereItBroke()
    {
        // Four lines of text but three rows, because the break between the quotes belongs to the
        // cell.
        var reader = new CsvReaderByString("id,text\n1,\"first\nsecond\"\n2,x");
        Assert.Equal(3, reader.RowCount);
        Assert.Equal("first\r\nsecond", reader[2, 2]);
        Assert.Equal("x", reader[3, 2]);
    }

    [Fact]
    public void ShortRowsReadAsEmptyCells()
    {
        var reader = new CsvReaderByString("a,b,c\n1");
        Assert.Equal(3, reader.ColCount);
        Assert.Equal("", reader[2, 3]);
    }

    [Theory]
    [InlineData("a,\"open\nnever closed", "CSV文件的格式有错误")]
    [InlineData("\"a\"b\"\",c", "数据格式有问题")]
    public void MalformedTextFailsWithItsMessage(string text, string message)
    {
        var e = Assert.ThrowsAny<Exception>(() => new CsvReaderByString(text));
        Assert.Equal(message, e.Message);
    }

    [Fact]
    public void UnmatchedQuotesInACellNameTheCell()
    {
        var e = Assert.ThrowsAny<Exception>(() => CsvReaderByString.GetHandleData("\"abc"));
        Assert.Equal("数据引号无法匹配\"abc", e.Message);
    }

    [Theory]
    [InlineData(0, 1, "行数不能小于0")]
    [InlineData(3, 1, "没有当前行的数据")]
    [InlineData(1, 0, "列数不能小于0")]
    [InlineData(1, 3, "没有当前列的数据")]
    public void IndexerChecksRowsThenColumns(int row, int col, string message)
    {
        var reader = new CsvReaderByString("a,b\nc,d");
        var e = Assert.ThrowsAny<Exception>(() => reader[row, col]);
        Assert.Equal(message, e.Message);
    }

    [Theory]
    [InlineData(true, 0, "行数不能等于0或小于-1")]
    [InlineData(true, -2, "行数不能等于0或小于-1")]
    [InlineData(true, 3, "没有当前行的数据")]
    [InlineData(false, 0, "列数不能等于0或小于-1")]
    [InlineData(false, 3, "没有当前列的数据")]
    [InlineData(true, -1, null)]
    [InlineData(false, 2, null)]
    public void RangeChecks(bool rows, int value, string? message)
    {
        var reader = new CsvReaderByString("a,b\nc,d");
        // A null message stands for no exception: -1 passes as a row, and 2 is the last column
        // here.
        var e = Record.Exception(() => { if (rows) reader.CheckMaxRowValid(value); else reader.CheckMaxColValid(value); });
        Assert.Equal(message, e?.Message);
    }
}
