using System.Text;
using Quenby.Platform;
using Quenby.Platform.Runtime;
using Quenby.Platform.Scene;
using Quenby.Platform.UI;

namespace Quenby.Game;

/// <summary>
/// The line the player sees when progress cannot reach the disk, or could not be read: what is
/// wrong and where, over the bottom of the screen for <see cref="ShownSeconds"/> of real time. Made once per run, at
/// the first trouble (see <see cref="PlayerStore"/>); the log has the same words in English.
/// The words come from the "LanguageText" table in the player's language, looked up when drawn,
/// because the trouble may come before the tables are read or the language is chosen.
/// </summary>
public sealed class StorageNotice : Component
{
    public const string NotReadKey = "Storage/NotRead";
    public const string NotSavedKey = "Storage/NotSaved";

    /// <summary>How long the notice stays, in seconds of real time.</summary>
    public const float ShownSeconds = 12f;

    private static readonly Rgba Background = new(0.45f, 0.08f, 0.06f, 0.9f);
    private string[] _lines = [];
    private float _until;
    private string _key = "";
    private string _english = "";
    private string _detail = "";
    private string? _message;
    private LanguageType _messageLanguage;

    /// <summary>The text the player sees, in the current language (English where the table has no words for it).</summary>
    public string Message
    {
        get
        {
            var words = LocalizationMgr.Instance;
            if (_message is null || _messageLanguage != words.Language)
            {
                string format = words.GetTextByKey(_key) is { Length: > 0 } text && text.Contains("{0}", StringComparison.Ordinal) ? text : _english;
                _message = format.Replace("{0}", _detail, StringComparison.Ordinal);
                _messageLanguage = words.Language;
                _lines = [];
            }
            return _message;
        }
    }

    /// <summary>Whether the notice is still on screen.</summary>
    public bool Showing => Time.UnscaledTime < _until;

    /// <summary>
    /// Shows the text under <paramref name="key"/> (English: <paramref name="english"/>) with "{0}"
    /// replaced by <paramref name="detail"/>, which names the file or folder.
    /// </summary>
    public static StorageNotice Show(string key, string english, string detail)
    {
        var owner = new GameObject(nameof(StorageNotice));
        owner.KeepAcrossSceneLoads();
        var notice = owner.AddComponent<StorageNotice>();
        notice._key = key;
        notice._english = english;
        notice._detail = detail;
        notice._until = Time.UnscaledTime + ShownSeconds;
        return notice;
    }

    protected override void OnFrame()
    {
        if (!Showing) GameObject.Destroy(GameObject);
    }

    protected override void OnGui()
    {
        if (!Showing) return;
        float width = Application.ScreenWidth;
        // Wrapped when first drawn and again only when the window's width changes.
        int perLine = Math.Max(20, (int)((width - 2 * Gui.Padding) / (Gui.FontSize * 0.55f)));
        string message = Message;
        if (_lines.Length == 0 || _wrappedFor != perLine)
        {
            _lines = Wrap(message, perLine);
            _wrappedFor = perLine;
        }
        float height = _lines.Length * Gui.LineHeight + 2 * Gui.Padding;
        float top = Application.ScreenHeight - height;
        Gui.Box(new UIRect(0, top, width, height), Background);
        for (int i = 0; i < _lines.Length; i++)
            Gui.Label(new UIRect(Gui.Padding, top + Gui.Padding + i * Gui.LineHeight, width - 2 * Gui.Padding, Gui.LineHeight), _lines[i]);
    }

    private int _wrappedFor;

    /// <summary>
    /// The text cut into lines of at most <paramref name="perLine"/> narrow characters, at spaces or
    /// slashes where it can. A Chinese character is as wide as two narrow ones.
    /// </summary>
    internal static string[] Wrap(string text, int perLine)
    {
        var lines = new List<string>();
        var line = new StringBuilder();
        int start = 0;
        while (start < text.Length)
        {
            int take = 0;
            for (int room = perLine; start + take < text.Length; take++)
            {
                room -= IsWide(text[start + take]) ? 2 : 1;
                if (room < 0) break;
            }
            take = Math.Max(1, take);
            if (start + take < text.Length)
            {
                int cut = text.LastIndexOfAny([' ', '/'], start + take - 1, take);
                if (cut > start) take = cut - start + 1;
            }
            line.Clear().Append(text, start, take);
            lines.Add(line.ToString().TrimEnd());
            start += take;
            while (start < text.Length && text[start] == ' ') start++;
        }
        return lines.ToArray();
    }

    // CJK punctuation, ideographs and full-width forms; everything the font draws narrow is below.
    private static bool IsWide(char c) => c >= '\u2E80' && !(c >= '\uFF61' && c <= '\uFFDC');
}
