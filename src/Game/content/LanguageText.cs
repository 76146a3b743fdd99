namespace Quenby.Game;

/// <summary>
/// A text the game draws as text rather than as a picture (a toast's message, the publisher's
/// placeholders), per language, by key.
/// </summary>
public sealed class LanguageText : GameConfigDataBase
{
    public string key = string.Empty;
    public string ChineseSimplified = string.Empty;
    public string ChineseTraditional = string.Empty;
    public string English = string.Empty;

    public override string getFilePath() => "LanguageText";
}
