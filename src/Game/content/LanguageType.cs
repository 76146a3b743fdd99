/*
 * Identifies the language LocalizationMgr uses to pick a table column; a language without one
 * gives null there.
 */
namespace Quenby.Game;

/// <summary>Languages by number; only ChineseSimplified, ChineseTraditional and English have table columns.</summary>
public enum LanguageType : byte
{
    /// <summary>
    /// Values count from 0 by position, so ChineseSimplified is 7 and English 13.
    /// </summary>
    Afrikaans, Albanian, Arabic, Basque, Belarusian, Bulgarian, Catalan, ChineseSimplified, ChineseTraditional,
    Croatian, Czech, Danish, Dutch, English, Estonian, Faroese, Finnish, French, Georgian, German, Greek, Hebrew,
    Hungarian, Icelandic, Indonesian, Italian, Japanese, Korean, Latvian, Lithuanian, Macedonian, Malayalam,
    Norwegian, Persian, Polish, PortugueseBrazil, PortuguesePortugal, Romanian, Russian, SerboCroatian,
    /// <summary>
    /// LocalizationMgr.Pick throws for values above Vietnamese, so it must stay last.
    /// </summary>
    SerbianCyrillic, SerbianLatin, Slovak, Slovenian, Spanish, Swedish, Thai, Turkish, Ukrainian, Vietnamese,
}
