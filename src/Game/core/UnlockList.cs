using System.Text;

namespace Quenby.Game;

/// <summary>
/// The text form of the ball and skybox unlock lists: one "True" or "False" per record, in record
/// order, joined with commas (three records with only the first unlocked: True,False,False).
/// </summary>
public static class UnlockList
{
    /// <summary>The list of a first start: the first record unlocked, every other locked.</summary>
    public static string FirstUnlocked(int count)
    {
        var flags = new bool[Math.Max(0, count)];
        if (flags.Length > 0) flags[0] = true;
        return Join(flags);
    }

    /// <summary>Writes the whole list.</summary>
    public static string Join(IReadOnlyList<bool> flags)
    {
        ArgumentNullException.ThrowIfNull(flags);
        var text = new StringBuilder(flags.Count * 6);
        for (int i = 0; i < flags.Count; i++)
        {
            if (i > 0) text.Append(',');
            text.Append(flags[i] ? "True" : "False");
        }
        return text.ToString();
    }

    /// <summary>
    /// Reads the list: entries are the words true or false in any letter case. None or empty text
    /// gives an empty list; an entry that is neither word reads as locked.
    /// </summary>
    public static bool[] Parse(string? text)
    {
        if (string.IsNullOrEmpty(text)) return Array.Empty<bool>();
        var entries = text.Split(',');
        var flags = new bool[entries.Length];
        for (int i = 0; i < entries.Length; i++)
            flags[i] = bool.TryParse(entries[i].Trim(), out bool unlocked) && unlocked;
        return flags;
    }
}
