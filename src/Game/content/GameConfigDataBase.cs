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

    /// <summary>Reads one table into <see cref="dataDic"/>; a none name means the record class's own table.</summary>
    public static void ReadConfigData<T>(string? fileName) where T : GameConfigDataBase, new()
    {
        fileName ??= new T().getFilePath();
        var text = Resources.LoadText("Excels/" + fileName)
            ?? throw new FileNotFoundException($"The table Excels/{fileName} is missing from the built-in resources.");
        CsvReaderByString reader;
        try { reader = new CsvReaderByString(text); }
        catch (Exception e) when (e is FormatException)
        {
            Log.Error($"Table Excels/{fileName}: {e.Message}");
            throw;
        }

        int cols = reader.ColCount;
        var fields = new FieldInfo[cols];
        for (int c = 1; c <= cols; c++)
        {
            var header = reader[1, c];
            fields[c - 1] = typeof(T).GetField(header, BindingFlags.Public | BindingFlags.Instance)
                ?? throw new FormatException($"Table Excels/{fileName}: column {c} '{header}' names no field of {typeof(T).Name}.");
        }

        var records = new Dictionary<string, GameConfigDataBase>();
        for (int r = 3; r <= reader.RowCount; r++)
        {
            var record = new T();
            for (int c = 1; c <= cols; c++)
            {
                var field = fields[c - 1];
                var cell = reader[r, c];
                object? value;
                try { value = Convert(field.FieldType, cell); }
                catch (FormatException e)
                {
                    Log.Error($"Table Excels/{fileName}: row {r}, column '{field.Name}': '{cell}' is not a {field.FieldType.Name}.");
                    throw new FormatException(e.Message, e);
                }
                if (value is null) continue;
                field.SetValue(record, value);
                if (field.Name is "key" or "id")
                {
                    var key = value is int i ? i.ToString(CultureInfo.InvariantCulture) : value.ToString()!;
                    if (!records.TryAdd(key, record))
                    {
                        Log.Error($"Table Excels/{fileName}: row {r} repeats the key '{key}'.");
                        throw new ArgumentException($"An item with the same key has already been added. Key: {key}");
                    }
                }
            }
        }
        dataDic[fileName] = records;
    }

    private static object? Convert(Type type, string cell)
    {
        if (type == typeof(int)) return int.Parse(cell, NumberStyles.Integer, CultureInfo.InvariantCulture);
        if (type == typeof(long)) return long.Parse(cell, NumberStyles.Integer, CultureInfo.InvariantCulture);
        if (type == typeof(string)) return cell;
        if (type == typeof(int[]))
        {
            var pieces = cell.Split(',');
            var result = new int[pieces.Length];
            for (int i = 0; i < pieces.Length; i++) result[i] = int.Parse(pieces[i], NumberStyles.Integer, CultureInfo.InvariantCulture);
            return result;
        }
        if (type == typeof(bool)) return bool.Parse(cell);
        Log.Error("error data type");
        return null;
    }
}
