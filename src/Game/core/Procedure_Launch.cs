using Quenby.Platform.Logging;
using Quenby.Platform.Runtime;

namespace Quenby.Game;

/// <summary>
/// The first procedure: picks the language from the device's, makes sure the save record has both
/// unlock lists, and hands over to <see cref="Procedure_PreLoad"/> on its first update.
/// </summary>
public sealed class Procedure_Launch : ProcedureBase
{
    protected internal override void OnEnter(IFsm<IProcedureManager> procedureOwner)
    {
        base.OnEnter(procedureOwner);
        LaunchLangenge();
        setLocaData();
    }

    protected internal override void OnUpdate(IFsm<IProcedureManager> procedureOwner, float elapseSeconds, float realElapseSeconds)
    {
        base.OnUpdate(procedureOwner, elapseSeconds, realElapseSeconds);
        ChangeState<Procedure_PreLoad>(procedureOwner);
    }

    /// <summary>Sets the localisation's language from the device's and loads its texts.</summary>
    public static void LaunchLangenge()
    {
        var localization = LocalizationMgr.Instance;
        localization.Language = LanguageOf(Application.SystemLanguage);
        localization.LoadCSV();
    }

    /// <summary>
    /// The game's language for a device language tag ("zh-CN", "zh-Hant-TW", "en-US"): traditional
    /// Chinese for the traditional script or the regions that write it, simplified Chinese for any
    /// other Chinese, English for everything else.
    /// </summary>
    public static LanguageType LanguageOf(string? systemLanguage)
    {
        if (string.IsNullOrWhiteSpace(systemLanguage)) return LanguageType.English;
        var parts = systemLanguage.Trim().Replace('_', '-').Split('-');
        if (!parts[0].Equals("zh", StringComparison.OrdinalIgnoreCase)) return LanguageType.English;
        for (int i = 1; i < parts.Length; i++)
        {
            if (parts[i].Equals("Hant", StringComparison.OrdinalIgnoreCase)) return LanguageType.ChineseTraditional;
            if (parts[i].Equals("Hans", StringComparison.OrdinalIgnoreCase)) return LanguageType.ChineseSimplified;
        }
        for (int i = 1; i < parts.Length; i++)
        {
            if (parts[i].ToUpperInvariant() is "TW" or "HK" or "MO") return LanguageType.ChineseTraditional;
        }
        return LanguageType.ChineseSimplified;
    }

    /// <summary>
    /// Unless the save record has both unlock lists, rebuilds both with only the first ball and the
    /// first skybox unlocked, and saves.
    /// </summary>
    public static void setLocaData()
    {
        var save = GameLocalMgr.Instance;
        if (save.ballLockArr is not null && save.skyBoxLockArr is not null) return;
        int ballCount, skyCount;
        try
        {
            ballCount = GameConfigDataBase.GetConfigDatas<balls>().Count;
            skyCount = GameConfigDataBase.GetConfigDatas<skys>().Count;
        }
        catch (FileNotFoundException e)
        {
            // Without the tables there is nothing to unlock yet; the lists are made at the next start.
            Log.Warning($"The unlock lists are not made: {e.Message}");
            return;
        }
        save.ballLockArr = UnlockList.FirstUnlocked(ballCount);
        save.skyBoxLockArr = UnlockList.FirstUnlocked(skyCount);
        save.SaveToLocal();
    }
}
