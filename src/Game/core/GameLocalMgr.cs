using Quenby.Platform.Logging;

namespace Quenby.Game;

/// <summary>
/// Owner of the player's save record: loads it at start-up, exposes each field, and writes the
/// record's JSON text under "Quenby" when a caller asks (<see cref="SaveToLocal"/>). Setting a
/// property saves nothing by itself.
/// </summary>
public sealed class GameLocalMgr : BaseManager<GameLocalMgr>
{
    /// <summary>
    /// Where stored records that were not used as they were are kept, each under this prefix and
    /// the next free number ("Quenby.kept.1", "Quenby.kept.2"…), so the player's data is never
    /// thrown away and a later copy never replaces an earlier one.
    /// </summary>
    public const string KeptPrefix = "Quenby.kept.";

    /// <summary>The current record.</summary>
    public SaveData _SaveData { get; private set; } = new();

    /// <summary>The store key of the record.</summary>
    public string _SaveKey => "Quenby";

    public int DateVersions { get => _SaveData.DateVersions; set => _SaveData.DateVersions = value; }
    /// <summary>The coin balance. A sum that ran past the int range is held at the end it passed instead of wrapping.</summary>
    public int Coin { get => _SaveData.Coin; set => _SaveData.Coin = Saturated(_SaveData.Coin, value); }

    /// <summary>Keys held. A sum that ran past the int range is held at the end it passed instead of wrapping.</summary>
    public int Key { get => _SaveData.Key; set => _SaveData.Key = Saturated(_SaveData.Key, value); }
    public int BigBoxValue { get => _SaveData.BigBoxValue; set => _SaveData.BigBoxValue = value; }
    public int BallNum { get => _SaveData.BallNum; set => _SaveData.BallNum = value; }
    public int OutLevel { get => _SaveData.OutLevel; set => _SaveData.OutLevel = value; }
    public int CurLevel { get => _SaveData.CurLevel; set => _SaveData.CurLevel = value; }
    public int ballIndex { get => _SaveData.ballIndex; set => _SaveData.ballIndex = value; }
    public string? ballLockArr { get => _SaveData.ballLockArr; set => _SaveData.ballLockArr = value; }
    public string? skyBoxLockArr { get => _SaveData.skyBoxLockArr; set => _SaveData.skyBoxLockArr = value; }
    public int skyboxIndex { get => _SaveData.skyboxIndex; set => _SaveData.skyboxIndex = value; }
    public bool isMusic { get => _SaveData.isMusic; set => _SaveData.isMusic = value; }
    public bool isSound { get => _SaveData.isSound; set => _SaveData.isSound = value; }
    public bool isShake { get => _SaveData.isShake; set => _SaveData.isShake = value; }
    public string? TurntableDay { get => _SaveData.TurntableDay; set => _SaveData.TurntableDay = value; }
    public int NoVideoNum { get => _SaveData.NoVideoNum; set => _SaveData.NoVideoNum = value; }
    public int OutTurntableNum { get => _SaveData.OutTurntableNum; set => _SaveData.OutTurntableNum = value; }

    /// <summary>
    /// Loads the stored record, or makes the defaults of a first start, and saves at once so the
    /// key exists from then on. A stored value that is not a readable record (not text, not
    /// JSON, members of the wrong type) starts the defaults; a record with fields out of range is
    /// repaired field by field. Either way the stored value is first kept aside, unchanged, under
    /// the next <see cref="KeptPrefix"/> key, and a warning names what was wrong.
    /// </summary>
    public void GetFromLocal()
    {
        var settings = SettingMgr.Instance;
        if (!settings.HasSetting(_SaveKey))
        {
            StartFromDefaults();
            SaveToLocal();
            return;
        }
        const string notText = "\u0001";
        string text = settings.GetText(_SaveKey) ?? "";
        bool isText = settings.GetString(_SaveKey, notText) != notText;
        List<string> repairs;
        try
        {
            DeserializeFormJson(text, typeof(SaveData));
            repairs = _SaveData.Repair(TableSize<balls>(), TableSize<skys>(), LevelTemplates);
            if (!isText) repairs.Insert(0, $"it was stored as {Describe(settings, text)} instead of text");
        }
        catch (FormatException e)
        {
            string aside = KeepAside(settings);
            Log.Warning($"The save record under \"{_SaveKey}\" cannot be read ({(isText ? e.Message : "it is not text: " + Describe(settings, text))}); " +
                        $"{aside}; started from the defaults.");
            StartFromDefaults();
            SaveToLocal();
            return;
        }
        if (repairs.Count > 0)
        {
            string aside = KeepAside(settings);
            foreach (var repair in repairs)
                Log.Warning($"The save record under \"{_SaveKey}\": {repair}. {aside}.");
        }
        SaveToLocal();
    }

    // The level package's templates, Level1 to Level20 (Common.maxLevelNum, whose tables may not be read yet).
    private const int LevelTemplates = 20;

    // A run that does not save keeps nothing aside either: the stored record stays as it is.
    private string KeepAside(SettingMgr settings) =>
        SavesToStore && settings.KeepAside(_SaveKey, KeptPrefix) is { } aside
            ? $"The record as it was is kept under \"{aside}\""
            : "The stored record is left as it was: this run does not save";

    private string Describe(SettingMgr settings, string text)
    {
        string shown = text.Length > 80 ? text[..80] + "…" : text;
        return $"{settings.KindOf(_SaveKey)} \"{shown}\"";
    }

    // The size of a table, or -1 when it cannot be read (the checks against it are then skipped).
    private static int TableSize<T>() where T : GameConfigDataBase, new()
    {
        try
        {
            return GameConfigDataBase.GetConfigDatas<T>().Count;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // A broken table is reported where the game reads it; the record is not checked against it.
            return -1;
        }
    }

    /// <summary>
    /// <paramref name="value"/> as written by a caller that changed <paramref name="old"/> by one
    /// int: when the change ran past the int range and wrapped, the end it passed instead.
    /// </summary>
    public static int Saturated(int old, int value)
    {
        long change = (long)value - old;
        if (change > int.MaxValue) return int.MinValue;
        if (change < int.MinValue) return int.MaxValue;
        return value;
    }

    private void StartFromDefaults()
    {
        var data = new SaveData();
        data.SetDefult();
        _SaveData = data;
    }

    /// <summary>
    /// False for a run that only tries a level: what it changes stays in memory, so the player's
    /// stored progress is not overwritten by the level picked for the run.
    /// </summary>
    public bool SavesToStore { get; set; } = true;

    /// <summary>Puts the record's JSON text into the store; the store reaches the disk at its next flush.</summary>
    public void SaveToLocal()
    {
        if (SavesToStore) SettingMgr.Instance.SetString(_SaveKey, SerializeObjectSaveData());
    }

    /// <summary>Replaces the current record with one read from the text; the type is ignored.</summary>
    /// <exception cref="FormatException">The text is not a readable record; the current record is kept.</exception>
    public void DeserializeFormJson(string jsontext, Type? type) => _SaveData = SaveData.BeJson(jsontext);

    public string SerializeObjectSaveData() => SaveData.GetJson(_SaveData);
}
