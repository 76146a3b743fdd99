using Quenby.Platform.Logging;

namespace Quenby.Game;

/// <summary>
/// Owner of the player's save record: loads it at start-up, exposes each field, and writes the
/// record's JSON text under "Quenby" when a caller asks (<see cref="SaveToLocal"/>). Setting a
/// property saves nothing by itself.
/// </summary>
public sealed class GameLocalMgr : BaseManager<GameLocalMgr>
{
    /// <summary>Where a stored record that could not be read is kept, so the player's data is never thrown away.</summary>
    public const string UnreadableKey = "Quenby.unreadable";

    /// <summary>The current record.</summary>
    public SaveData _SaveData { get; private set; } = new();

    /// <summary>The store key of the record.</summary>
    public string _SaveKey => "Quenby";

    public int DateVersions { get => _SaveData.DateVersions; set => _SaveData.DateVersions = value; }
    public int Coin { get => _SaveData.Coin; set => _SaveData.Coin = value; }
    public int Key { get => _SaveData.Key; set => _SaveData.Key = value; }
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
    /// key exists from then on. A stored text that is not a readable record is kept under
    /// <see cref="UnreadableKey"/> with a warning, and the defaults are used.
    /// </summary>
    public void GetFromLocal()
    {
        var settings = SettingMgr.Instance;
        if (settings.HasSetting(_SaveKey))
        {
            var text = settings.GetString(_SaveKey);
            try
            {
                DeserializeFormJson(text, typeof(SaveData));
            }
            catch (FormatException e)
            {
                settings.SetString(UnreadableKey, text);
                settings.Save();
                Log.Warning($"The save record under \"{_SaveKey}\" cannot be read ({e.Message}); " +
                            $"kept its text under \"{UnreadableKey}\" and started from the defaults.");
                StartFromDefaults();
            }
        }
        else
        {
            StartFromDefaults();
        }
        SaveToLocal();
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
