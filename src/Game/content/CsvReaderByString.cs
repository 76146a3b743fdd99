using System.Text;

namespace Quenby.Game;

/// <summary>
/// Reads comma-separated text into rows of cells. A cell may be quoted: inside quotes, commas and
/// line breaks belong to the cell and a doubled quote stands for one quote. Rows and columns are
/// numbered from 1.
/// </summary>
public sealed class CsvReaderByString
{
    /// <summary>The rows; each a list of cell texts after unquoting.</summary>
    public readonly List<List<string>> rowAL = new();

    /// <summary>Reads the whole text; a malformed line fails with the reader's message.</summary>
    public CsvReaderByString(string text) : this(text, null) { }

    /// <summary>
    /// Reads the whole text. With <paramref name="badRow"/>, a malformed line does not fail the
    /// read: it is told (its row number, from 1, and the reader's message) and stands as a row
    /// without cells, so the rows after it keep their numbers; a quote left open at the end of
    /// the text is told for the row where it opened, and the rows before it are kept.
    /// </summary>
    public CsvReaderByString(string text, Action<int, string>? badRow)
    {
        ArgumentNullException.ThrowIfNull(text);
        var lines = SplitPhysicalLines(text);
        var logical = new StringBuilder();
        bool open = false;
        foreach (var physical in lines)
        {
            if (open) logical.Append("\r\n").Append(physical);
            else logical.Clear().Append(physical);
            var line = logical.ToString();
            if (IfOddQuota(line)) { open = true; continue; }
            open = false;
            if (badRow is null)
            {
                AddNewDataLine(line);
                continue;
            }
            try
            {
                rowAL.Add(ParseLine(line));
            }
            catch (FormatException e)
            {
                badRow(rowAL.Count + 1, e.Message);
                rowAL.Add(new List<string>());
            }
        }
        if (!open) return;
        const string unclosed = "CSV文件的格式有错误";
        if (badRow is null) throw new FormatException(unclosed);
        badRow(rowAL.Count + 1, unclosed);
    }

    public int RowCount => rowAL.Count;

    public int ColCount
    {
        get
        {
            int max = 0;
            foreach (var row in rowAL) max = Math.Max(max, row.Count);
            return max;
        }
    }

    /// <summary>The cell at (row, col), both from 1; an empty string where the row is shorter.</summary>
    public string this[int row, int col]
    {
        get
        {
            if (row < 1) throw new IndexOutOfRangeException("行数不能小于0");
            if (row > RowCount) throw new IndexOutOfRangeException("没有当前行的数据");
            if (col < 1) throw new IndexOutOfRangeException("列数不能小于0");
            if (col > ColCount) throw new IndexOutOfRangeException("没有当前列的数据");
            var cells = rowAL[row - 1];
            return col <= cells.Count ? cells[col - 1] : string.Empty;
        }
    }

    public void CheckMaxRowValid(int maxRow)
    {
        if (maxRow == 0 || maxRow < -1) throw new IndexOutOfRangeException("行数不能等于0或小于-1");
        if (maxRow > RowCount) throw new IndexOutOfRangeException("没有当前行的数据");
    }

    public void CheckMaxColValid(int maxCol)
    {
        if (maxCol == 0 || maxCol < -1) throw new IndexOutOfRangeException("列数不能等于0或小于-1");
        if (maxCol > ColCount) throw new IndexOutOfRangeException("没有当前列的数据");
    }

    /// <summary>Lines end at a line feed, a carriage return, or both; the text after the last break is a line when not empty.</summary>
    private static List<string> SplitPhysicalLines(string text)
    {
        var lines = new List<string>();
        int start = 0;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (c != '\n' && c != '\r') continue;
            lines.Add(text[start..i]);
            if (c == '\r' && i + 1 < text.Length && text[i + 1] == '\n') i++;
            start = i + 1;
        }
        if (start < text.Length) lines.Add(text[start..]);
        return lines;
    }

    public static bool IfOddQuota(string text)
    {
        int n = 0;
        foreach (char c in text) if (c == '"') n++;
        return n % 2 == 1;
    }

    public static bool IfOddStartQuota(string text)
    {
        int n = 0;
        while (n < text.Length && text[n] == '"') n++;
        return n % 2 == 1;
    }

    public static bool IfOddEndQuota(string text)
    {
        int n = 0;
        while (n < text.Length && text[text.Length - 1 - n] == '"') n++;
        return n % 2 == 1;
    }

    public void AddNewDataLine(string line) => rowAL.Add(ParseLine(line));

    private static List<string> ParseLine(string line)
    {
        var row = new List<string>();
        var pieces = line.Split(',');
        bool inQuote = false;
        string buffer = string.Empty;
        foreach (var piece in pieces)
        {
            if (inQuote)
            {
                buffer = buffer + "," + piece;
                if (IfOddEndQuota(piece))
                {
                    row.Add(GetHandleData(buffer));
                    inQuote = false;
                }
            }
            else if (IfOddStartQuota(piece))
            {
                inQuote = true;
                if (!IfOddEndQuota(piece) || piece.Length < 3 || IfOddQuota(piece))
                {
                    buffer = piece;
                }
                else
                {
                    row.Add(GetHandleData(piece));
                    inQuote = false;
                }
            }
            else
            {
                row.Add(GetHandleData(piece));
                inQuote = false;
            }
        }
        if (inQuote) throw new FormatException("数据格式有问题");
        return row;
    }

    public static string GetHandleData(string cell)
    {
        if (cell.Length == 0) return cell;
        if (IfOddStartQuota(cell))
        {
            if (!IfOddEndQuota(cell)) throw new FormatException("数据引号无法匹配" + cell);
            return cell[1..^1].Replace("\"\"", "\"");
        }
        if (cell.Length >= 3 && cell[0] == '"') return cell[1..^1].Replace("\"\"", "\"");
        return cell;
    }
}
