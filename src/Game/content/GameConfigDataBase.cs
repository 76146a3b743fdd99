using System.Globalization;
using System.Reflection;
using Quenby.Platform.Assets;
using Quenby.Platform.Logging;

namespace Quenby.Game;

/// <summary>
/// Base of the designer tables' record classes. A table is the built-in text "Excels/" + its name:
/// row 1 names the fields, row 2 is free for notes, every further row is one record. Tables are
/// read once, on first request, and kept for the whole run.
/// </summary>
public class GameConfigDataBase
{
    /// <summary>Every table read so far: table name → (key text → record).</summary>
    public static readonly Dictionary<string, Dictionary<string, GameConfigDataBase>> dataDic = new();

    /// <summary>The table name of the record class.</summary>
    public virtual string getFilePath() => string.Empty;

    /// <summary>All records of the table in row order (a new list, shared records).</summary>
    public static List<T> GetConfigDatas<T>(string? fileName = null) where T : GameConfigDataBase, new()
    {
        var table = Table<T>(fileName);
        var list = new List<T>(table.Count);
        foreach (var record in table.Values) list.Add((T)record);
        return list;
    }

    /// <summary>The record under the key; fails with "no this config" when the table has none.</summary>
    public static T GetConfigData<T>(string key, string? fileName = null) where T : GameConfigDataBase, new()
    {
        var table = Table<T>(fileName);
        Log.Info("test  (" + key + ")" + table.Count.ToString(CultureInfo.InvariantCulture));
        if (!table.TryGetValue(key, out var record)) throw new KeyNotFoundException("no this config");
        return (T)record;
    }

    private static Dictionary<string, GameConfigDataBase> Table<T>(string? fileName) where T : GameConfigDataBase, new()
    {
        var name = fileName ?? typeof(T).Name;
        if (!dataDic.TryGetValue(name, out var table))
        {
            ReadConfigData<T>(name);
            table = dataDic[name];
        }
        return table;
    }

    /// <summary>
    /// Reads one table into <see cref="dataDic"/>; a none name means the record class's own table.
    /// A table never fails the game: what is wrong in it is logged once, naming the file, and the
    /// row and column where there is one, and the table keeps what is right. A missing or
    /// unreadable file reads as an empty table, a column that names no field is not read, a row
    /// with a malformed line, a cell that does not fit its field or a repeated key is left out.
    /// </summary>
    public static void ReadConfigData<T>(string? fileName) where T : GameConfigDataBase, new()
    {
        fileName ??= new T().getFilePath();
        var file = "Excels/" + fileName;
        var records = new Dictionary<string, GameConfigDataBase>();
        dataDic[fileName] = records;

        string? text;
        try { text = Resources.LoadText(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Table {file} cannot be read ({e.Message}); it is read as empty.");
            return;
        }
        if (text is null)
        {
            Log.Error($"Table {file} is missing from the built-in resources; it is read as empty.");
            return;
        }
        var reader = new CsvReaderByString(text, (row, why) => Log.Error($"Table {file}, row {row}: {why}; the row is left out."));
        if (reader.RowCount == 0)
        {
            Log.Error($"Table {file} is empty; it has no header row.");
            return;
        }

        int cols = reader.ColCount;
        var fields = new FieldInfo?[cols];
        for (int c = 1; c <= cols; c++)
        {
            var header = reader[1, c];
            fields[c - 1] = typeof(T).GetField(header, BindingFlags.Public | BindingFlags.Instance);
            if (fields[c - 1] is null)
                Log.Error($"Table {file}: column {c} '{Shown(header)}' names no field of {typeof(T).Name}; the column is not read.");
        }

        for (int r = 3; r <= reader.RowCount; r++)
        {
            // A malformed line was told by the reader and stands as a row without cells.
            if (reader.rowAL[r - 1].Count == 0) continue;
            var record = new T();
            string? key = null;
            bool good = true;
            for (int c = 1; c <= cols && good; c++)
            {
                if (fields[c - 1] is not { } field) continue;
                var cell = reader[r, c];
                if (!TryConvert(field.FieldType, cell, out var value, out var why))
                {
                    Log.Error($"Table {file}, row {r}, column {c} ({field.Name}): '{Shown(cell)}' {why}; the row is left out.");
                    good = false;
                    continue;
                }
                if (value is null) continue;
                field.SetValue(record, value);
                if (field.Name is "key" or "id") key = value is int i ? i.ToString(CultureInfo.InvariantCulture) : value.ToString()!;
            }
            if (!good || key is null) continue;
            if (!records.TryAdd(key, record))
                Log.Error($"Table {file}, row {r}: the key '{Shown(key)}' is used by an earlier row; the row is left out.");
        }
        if (records.Count == 0) Log.Warning($"Table {file} holds no records.");
    }

    // A cell as it may appear in a log line: printable and short.
    private static string Shown(string text)
    {
        var shown = new System.Text.StringBuilder(Math.Min(text.Length, 40));
        foreach (char ch in text)
        {
            if (shown.Length == 40)
            {
                shown.Append('…');
                break;
            }
            shown.Append(char.IsControl(ch) || ch == '\uFFFD' ? '?' : ch);
        }
        return shown.ToString();
    }

    private static bool TryConvert(Type type, string cell, out object? value, out string why)
    {
        value = null;
        why = "";
        const NumberStyles whole = NumberStyles.Integer;
        var invariant = CultureInfo.InvariantCulture;
        if (type == typeof(int))
        {
            if (int.TryParse(cell, whole, invariant, out int n)) value = n;
            else why = TooLarge(cell) ? "does not fit a 32-bit whole number" : "is not a whole number";
        }
        else if (type == typeof(long))
        {
            if (long.TryParse(cell, whole, invariant, out long n)) value = n;
            else why = TooLarge(cell) ? "does not fit a 64-bit whole number" : "is not a whole number";
        }
        else if (type == typeof(string))
        {
            value = cell;
        }
        else if (type == typeof(int[]))
        {
            var pieces = cell.Split(',');
            var list = new int[pieces.Length];
            for (int i = 0; i < pieces.Length; i++)
            {
                if (int.TryParse(pieces[i], whole, invariant, out list[i])) continue;
                why = "is not a list of 32-bit whole numbers";
                return false;
            }
            value = list;
        }
        else if (type == typeof(bool))
        {
            if (bool.TryParse(cell, out bool b)) value = b;
            else why = "is not true or false";
        }
        else
        {
            Log.Error("error data type");
        }
        return why.Length == 0;
    }

    // Digits only (with a sign): the number is well written but too large for its field.
    private static bool TooLarge(string cell)
    {
        var digits = cell.AsSpan().Trim();
        if (digits.Length > 0 && (digits[0] == '-' || digits[0] == '+')) digits = digits[1..];
        if (digits.Length == 0) return false;
        foreach (char ch in digits) if (!char.IsAsciiDigit(ch)) return false;
        return true;
    }
}
