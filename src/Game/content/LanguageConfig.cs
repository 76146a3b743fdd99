namespace Quenby.Game;

/// <summary>A localised value (a picture name) per language, by key.</summary>
public sealed class LanguageConfig : GameConfigDataBase
{
    public string key = string.Empty;
    public string Unspecified = string.Empty;
    public string ChineseSimplified = string.Empty;
    public string ChineseTraditional = string.Empty;
    public string English = string.Empty;

    public override string getFilePath() => "LanguageConfig";
}
