using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Quenby.Game;

/// <summary>
/// The player's whole progress, stored as one compact JSON text. A new record holds zero, false
/// and none; <see cref="SetDefult"/> gives the values of a first start. A record read from text
/// keeps zero, false or none in every member the text lacks.
/// </summary>
public sealed class SaveData
{
    /// <summary>How <see cref="TurntableDay"/> is written: month/day/year hours:minutes:seconds, 24-hour clock.</summary>
    public const string DayFormat = "MM/dd/yyyy HH:mm:ss";

    /// <summary>What an unreadable <see cref="TurntableDay"/> counts as: long before any real spin.</summary>
    public static readonly DateTime UnreadableDay = new(2000, 1, 1);

    public int DateVersions;
    public int Coin;
    public int Key;
    public int BigBoxValue;
    public int BallNum;
    public int OutLevel;
    public int CurLevel;
    public int ballIndex;
    public string? ballLockArr;
    public string? skyBoxLockArr;
    public int skyboxIndex;
    public bool isMusic;
    public bool isSound;
    public bool isShake;
    public string? TurntableDay;
    public int NoVideoNum;
    public int OutTurntableNum;

    /// <summary>Sets the values of a first start.</summary>
    public void SetDefult()
    {
        DateVersions = 1;
        Coin = 0;
        Key = 0;
        BigBoxValue = 0;
        BallNum = 0;
        OutLevel = 1;
        CurLevel = 1;
        ballIndex = 0;
        ballLockArr = null;
        skyBoxLockArr = null;
        skyboxIndex = 0;
        isMusic = true;
        isSound = true;
        isShake = true;
        TurntableDay = "03/29/2022 15:57:12";
        NoVideoNum = 0;
        OutTurntableNum = 0;
    }

    /// <summary>
    /// The record as compact JSON: members in field order, no white space, a missing text as null,
    /// and every character outside printable ASCII as a \u escape.
    /// </summary>
    public static string GetJson(SaveData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        var w = new StringBuilder(384);
        w.Append('{');
        Int(w, nameof(DateVersions), data.DateVersions, first: true);
        Int(w, nameof(Coin), data.Coin);
        Int(w, nameof(Key), data.Key);
        Int(w, nameof(BigBoxValue), data.BigBoxValue);
        Int(w, nameof(BallNum), data.BallNum);
        Int(w, nameof(OutLevel), data.OutLevel);
        Int(w, nameof(CurLevel), data.CurLevel);
        Int(w, nameof(ballIndex), data.ballIndex);
        Text(w, nameof(ballLockArr), data.ballLockArr);
        Text(w, nameof(skyBoxLockArr), data.skyBoxLockArr);
        Int(w, nameof(skyboxIndex), data.skyboxIndex);
        Bool(w, nameof(isMusic), data.isMusic);
        Bool(w, nameof(isSound), data.isSound);
        Bool(w, nameof(isShake), data.isShake);
        Text(w, nameof(TurntableDay), data.TurntableDay);
        Int(w, nameof(NoVideoNum), data.NoVideoNum);
        Int(w, nameof(OutTurntableNum), data.OutTurntableNum);
        w.Append('}');
        return w.ToString();
    }

    /// <summary>
    /// Reads a record from JSON text. Members that are absent keep zero, false or none; unknown
    /// members are ignored.
    /// </summary>
    /// <exception cref="FormatException">The text is not a JSON object, or a member has the wrong type.</exception>
    public static SaveData BeJson(string obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        JsonDocument doc;
        try { doc = JsonDocument.Parse(obj); }
        catch (JsonException e) { throw new FormatException($"The save record is not JSON: {e.Message}", e); }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
                throw new FormatException($"The save record is a JSON {doc.RootElement.ValueKind}, not an object.");
            var data = new SaveData();
            foreach (var member in doc.RootElement.EnumerateObject()) data.Read(member);
            return data;
        }
    }

    /// <summary>The most keys a player holds (the treasure box opens at three).</summary>
    public const int MostKeys = 3;

    /// <summary>The most spare balls a player holds.</summary>
    public const int MostSpareBalls = 5;

    /// <summary>
    /// Brings every field into its valid range, each to the nearest valid value, and says what
    /// it changed, one line per field naming it. Counts below zero become zero; keys and spare
    /// balls are held to their caps; level numbers below 1 become 1 and a template number past
    /// <paramref name="levelTemplates"/> the last template; a ball or skybox index outside its
    /// table selects the first (which every player has); an unlock list of the wrong length is
    /// cut or filled with locked entries. A negative table size skips the checks against that
    /// table (it could not be read). Missing unlock lists stay missing: the launch makes them.
    /// </summary>
    public List<string> Repair(int balls, int skyboxes, int levelTemplates)
    {
        var notes = new List<string>();
        DateVersions = AtLeast(notes, nameof(DateVersions), DateVersions, 1);
        Coin = AtLeast(notes, nameof(Coin), Coin, 0);
        Key = Within(notes, nameof(Key), Key, 0, MostKeys);
        BallNum = Within(notes, nameof(BallNum), BallNum, 0, MostSpareBalls);
        OutLevel = AtLeast(notes, nameof(OutLevel), OutLevel, 1);
        CurLevel = Within(notes, nameof(CurLevel), CurLevel, 1, Math.Max(1, levelTemplates));
        NoVideoNum = AtLeast(notes, nameof(NoVideoNum), NoVideoNum, 0);
        OutTurntableNum = AtLeast(notes, nameof(OutTurntableNum), OutTurntableNum, 0);
        ballIndex = InTable(notes, nameof(ballIndex), ballIndex, balls);
        skyboxIndex = InTable(notes, nameof(skyboxIndex), skyboxIndex, skyboxes);
        ballLockArr = ListOf(notes, nameof(ballLockArr), ballLockArr, balls);
        skyBoxLockArr = ListOf(notes, nameof(skyBoxLockArr), skyBoxLockArr, skyboxes);
        return notes;
    }

    private static int AtLeast(List<string> notes, string field, int value, int least) =>
        Within(notes, field, value, least, int.MaxValue);

    private static int Within(List<string> notes, string field, int value, int least, int most)
    {
        int repaired = Math.Clamp(value, least, most);
        if (repaired != value)
            notes.Add($"\"{field}\" was {value}, outside {least}..{(most == int.MaxValue ? "" : most.ToString(CultureInfo.InvariantCulture))}; set to {repaired}");
        return repaired;
    }

    private static int InTable(List<string> notes, string field, int index, int count)
    {
        if (count <= 0 || (uint)index < (uint)count) return index;
        notes.Add($"\"{field}\" was {index}, past the {count} records of its table; set to 0, the first");
        return 0;
    }

    private static string? ListOf(List<string> notes, string field, string? text, int count)
    {
        if (text is null || count <= 0) return text;
        var entries = text.Split(',');
        bool odd = Array.Exists(entries, e => !bool.TryParse(e.Trim(), out _));
        if (entries.Length == count && !odd) return text;
        var flags = new bool[count];
        Array.Copy(UnlockList.Parse(text), flags, Math.Min(entries.Length, count));
        // The first record is every player's from the first start.
        flags[0] = true;
        notes.Add(entries.Length == count
            ? $"\"{field}\" had entries that are neither True nor False; they now read as locked"
            : $"\"{field}\" had {entries.Length} entries for {count} records; {(entries.Length > count ? "cut" : "filled with locked entries")} to {count}");
        return UnlockList.Join(flags);
    }

    private void Read(JsonProperty m)
    {
        switch (m.Name)
        {
            case nameof(DateVersions): DateVersions = ReadInt(m); break;
            case nameof(Coin): Coin = ReadInt(m); break;
            case nameof(Key): Key = ReadInt(m); break;
            case nameof(BigBoxValue): BigBoxValue = ReadInt(m); break;
            case nameof(BallNum): BallNum = ReadInt(m); break;
            case nameof(OutLevel): OutLevel = ReadInt(m); break;
            case nameof(CurLevel): CurLevel = ReadInt(m); break;
            case nameof(ballIndex): ballIndex = ReadInt(m); break;
            case nameof(ballLockArr): ballLockArr = ReadText(m); break;
            case nameof(skyBoxLockArr): skyBoxLockArr = ReadText(m); break;
            case nameof(skyboxIndex): skyboxIndex = ReadInt(m); break;
            case nameof(isMusic): isMusic = ReadBool(m); break;
            case nameof(isSound): isSound = ReadBool(m); break;
            case nameof(isShake): isShake = ReadBool(m); break;
            case nameof(TurntableDay): TurntableDay = ReadText(m); break;
            case nameof(NoVideoNum): NoVideoNum = ReadInt(m); break;
            case nameof(OutTurntableNum): OutTurntableNum = ReadInt(m); break;
        }
    }

    /// <summary>The date written in <see cref="TurntableDay"/>'s form.</summary>
    public static string FormatDay(DateTime day) => day.ToString(DayFormat, CultureInfo.InvariantCulture);

    /// <summary>
    /// Reads a <see cref="TurntableDay"/> text leniently: its own form first, then any common date
    /// form; none, empty or unreadable text counts as <see cref="UnreadableDay"/>.
    /// </summary>
    public static DateTime ParseDay(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return UnreadableDay;
        var s = text.Trim();
        if (DateTime.TryParseExact(s, DayFormat, CultureInfo.InvariantCulture, DateTimeStyles.AllowWhiteSpaces, out var exact)) return exact;
        if (DateTime.TryParse(s, CultureInfo.InvariantCulture, DateTimeStyles.AllowWhiteSpaces, out var loose)) return loose;
        return UnreadableDay;
    }

    private static int ReadInt(JsonProperty m)
    {
        if (m.Value.ValueKind == JsonValueKind.Number && m.Value.TryGetInt32(out int v)) return v;
        throw WrongType(m, "a 32-bit integer");
    }

    private static bool ReadBool(JsonProperty m) => m.Value.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw WrongType(m, "true or false"),
    };

    private static string? ReadText(JsonProperty m) => m.Value.ValueKind switch
    {
        JsonValueKind.String => m.Value.GetString(),
        JsonValueKind.Null => null,
        _ => throw WrongType(m, "a text or null"),
    };

    private static FormatException WrongType(JsonProperty m, string expected) =>
        new($"The save record's member \"{m.Name}\" is {m.Value.ValueKind}, expected {expected}.");

    private static void Name(StringBuilder w, string name, bool first)
    {
        if (!first) w.Append(',');
        w.Append('"').Append(name).Append("\":");
    }

    private static void Int(StringBuilder w, string name, int value, bool first = false)
    {
        Name(w, name, first);
        w.Append(value.ToString(CultureInfo.InvariantCulture));
    }

    private static void Bool(StringBuilder w, string name, bool value)
    {
        Name(w, name, false);
        w.Append(value ? "true" : "false");
    }

    private static void Text(StringBuilder w, string name, string? value)
    {
        Name(w, name, false);
        if (value is null)
        {
            w.Append("null");
            return;
        }
        w.Append('"');
        foreach (char c in value)
        {
            if (c == '"') w.Append("\\\"");
            else if (c == '\\') w.Append("\\\\");
            else if (c >= ' ' && c <= '~') w.Append(c);
            else w.Append("\\u").Append(((int)c).ToString("X4", CultureInfo.InvariantCulture));
        }
        w.Append('"');
    }
}
