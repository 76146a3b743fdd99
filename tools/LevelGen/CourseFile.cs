using System.Globalization;

namespace Quenby.Tools.LevelGen;

/// <summary>
/// Reads a course description: a text file with one line per piece of road or object, in the
/// order they are laid. A line is a kind followed by named settings, <c>kind name=value ...</c>;
/// a word that starts with <c>#</c> starts a comment to the end of the line (colours are written
/// <c>colour=#RRGGBB</c>, so their <c>#</c> never starts a word). The first line says the course's
/// name (and its world, when that is not the one its number gives), the second may give its
/// colours (the world has those it leaves out); <see cref="LineKinds"/> lists every other kind and its settings.
/// </summary>
public static class CourseFile
{
    public const string Extension = ".course";

    /// <summary>The folder of the shipped course descriptions under the repository root.</summary>
    public static string Folder(string root) => Path.Combine(root, "tools", "LevelGen", "courses");

    /// <summary>Every course of <paramref name="folder"/>, in the order of its file names.</summary>
    /// <param name="folder">The folder of the descriptions.</param>
    /// <param name="otherLanes">Lay each fork's route through the lane it would not take (to try those lanes).</param>
    public static IReadOnlyList<Course> ReadAll(string folder, bool otherLanes = false)
    {
        var files = Directory.GetFiles(folder, "*" + Extension).Order(StringComparer.Ordinal).ToList();
        if (files.Count == 0) throw new CourseFormatException($"{folder}: no {Extension} files");
        var courses = files.Select(f => Read(f, otherLanes)).ToList();
        foreach (var twice in courses.GroupBy(c => c.Name, StringComparer.Ordinal).Where(g => g.Count() > 1))
            throw new CourseFormatException($"{folder}: two files describe the course {twice.Key}");
        return courses;
    }

    public static Course Read(string path, bool otherLanes = false) => Parse(File.ReadAllText(path), Path.GetFileName(path), otherLanes);

    /// <summary>
    /// Lays out the course described by <paramref name="text"/>. Every line in error is reported,
    /// each as "file:line: what is wrong", in one <see cref="CourseFormatException"/>.
    /// </summary>
    public static Course Parse(string text, string file, bool otherLanes = false)
    {
        var errors = new List<string>();
        Course? course = null;
        string? name = null;
        WorldStyle? world = null;
        int number = 0;
        foreach (string raw in text.Split('\n'))
        {
            number++;
            var words = Words(raw);
            if (words.Count == 0) continue;
            string where = $"{file}:{number}";
            try
            {
                string kind = words[0];
                if (name is null)
                {
                    if (kind != "course" || words.Count is not (2 or 3) || !IsName(words[1]) || (words.Count == 3 && !words[2].StartsWith("world=", StringComparison.Ordinal)))
                        throw new CourseFormatException($"{where}: the first line must be \"course NAME\" (a name of letters and digits), then world=WORLD if it names its world");
                    name = words[1];
                    // The world of its number until the line names another, so the lines after a bad name still read.
                    world = WorldStyle.Find(WorldStyle.ForLevel(name), where);
                    string? named = null;
                    if (words.Count == 3)
                    {
                        if (words[2].Length == 6 || !IsName(words[2][6..]))
                            throw new CourseFormatException($"{where}: \"{words[2]}\" is not a world (write world=NAME, a name of letters and digits)");
                        named = words[2][6..];
                    }
                    if (named is not null) world = WorldStyle.Find(named, where);
                    continue;
                }
                var given = Settings(words, where);
                if (course is null)
                {
                    // The palette line may give some of the colours, or be left out: the world has the rest.
                    var colours = world!.Palette;
                    if (kind == "palette")
                    {
                        var v = LineKinds.Palette.Values(given, where);
                        colours = new Palette(v.OptionalText("floor") ?? colours.Floor, v.OptionalText("slope") ?? colours.Slope, v.OptionalText("curve") ?? colours.Curve,
                            v.OptionalText("rail") ?? colours.Rail, v.OptionalText("pipe") ?? colours.Pipe, v.OptionalText("accent") ?? colours.Accent, v.OptionalText("danger") ?? colours.Danger);
                    }
                    course = new Course(name, colours, world) { TakeOtherLanes = otherLanes };
                    if (kind == "palette") continue;
                }
                if (!LineKinds.All.TryGetValue(kind, out var line))
                    throw new CourseFormatException($"{where}: unknown kind \"{kind}\" (known: {string.Join(", ", LineKinds.All.Keys)})");
                course.Where = where;
                line.Lay(course, line.Values(given, where));
            }
            catch (CourseFormatException e)
            {
                errors.Add(e.Message);
            }
        }
        if (name is null) errors.Add($"{file}: empty course (it needs \"course NAME\" and its pieces)");
        else if (course is null && errors.Count == 0) errors.Add($"{file}: the course lays nothing");
        else if (course is not null && errors.Count == 0)
        {
            try
            {
                course.Finish();
            }
            catch (CourseFormatException e)
            {
                errors.Add(e.Message);
            }
        }
        if (errors.Count > 0) throw new CourseFormatException(string.Join("\n", errors));
        return course!;
    }

    private static bool IsName(string word) => word.All(char.IsAsciiLetterOrDigit);

    private static List<string> Words(string line)
    {
        var words = new List<string>();
        foreach (string word in line.Split([' ', '\t', '\r'], StringSplitOptions.RemoveEmptyEntries))
        {
            if (word.StartsWith('#')) break;
            words.Add(word);
        }
        return words;
    }

    private static Dictionary<string, string> Settings(List<string> words, string where)
    {
        var given = new Dictionary<string, string>(StringComparer.Ordinal);
        for (int i = 1; i < words.Count; i++)
        {
            string word = words[i];
            int eq = word.IndexOf('=');
            if (eq < 0) throw new CourseFormatException($"{where}: \"{word}\" is not a setting (write name=value)");
            if (eq == 0 || eq == word.Length - 1) throw new CourseFormatException($"{where}: \"{word}\" needs a name and a value");
            if (!given.TryAdd(word[..eq], word[(eq + 1)..])) throw new CourseFormatException($"{where}: {word[..eq]} is given twice");
        }
        return given;
    }
}

/// <summary>A course description that cannot be read; the message names the file and line of each fault.</summary>
public sealed class CourseFormatException(string message) : Exception(message);

/// <summary>What a setting holds, how it is written and read.</summary>
public enum SettingType { Number, Count, Whole, YesNo, Colour, Side, Stack, GoalFloor }

/// <summary>One named setting of a line kind; a <c>null</c> default means it must be given.</summary>
public sealed record Setting(string Name, SettingType Type, string? Default, string Help)
{
    public bool Required => Default is null;

    public string Usage => Type switch
    {
        SettingType.Number => "number",
        SettingType.Count => "whole number above 0",
        SettingType.Whole => "whole number",
        SettingType.YesNo => "yes|no",
        SettingType.Colour => "#RRGGBB",
        SettingType.Side => "left|right",
        SettingType.Stack => "crates|balls",
        SettingType.GoalFloor => "road|island|none",
        _ => throw new ArgumentOutOfRangeException(nameof(Type)),
    };

    /// <summary>Reads <paramref name="text"/> as this setting's value, or says why it is not one.</summary>
    public object Read(string text, string where)
    {
        object? value = Type switch
        {
            SettingType.Number => float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float f) && float.IsFinite(f) ? f : null,
            SettingType.Count => int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n > 0 ? n : null,
            SettingType.Whole => int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int w) ? w : null,
            SettingType.YesNo => text switch { "yes" => true, "no" => false, _ => null },
            SettingType.Colour => IsColour(text) ? text : null,
            SettingType.Side => text switch { "left" => true, "right" => false, _ => null },
            SettingType.Stack => text switch { "balls" => true, "crates" => false, _ => null },
            SettingType.GoalFloor => text switch { "road" => GoalFloor.Road, "island" => GoalFloor.Island, "none" => GoalFloor.None, _ => null },
            _ => null,
        };
        return value ?? throw new CourseFormatException($"{where}: {Name}={text} is not a {Usage}");
    }

    private static bool IsColour(string text) =>
        text.Length is 7 or 9 && text[0] == '#' && text.Skip(1).All(Uri.IsHexDigit);
}

/// <summary>The settings of one line, read and checked, with its defaults filled in.</summary>
public sealed class SettingValues(Dictionary<string, object?> values)
{
    public float Number(string name) => (float)values[name]!;
    public int Count(string name) => (int)values[name]!;
    public bool Flag(string name) => (bool)values[name]!;
    public string Text(string name) => (string)values[name]!;
    public string? OptionalText(string name) => (string?)values[name];
    public float? OptionalNumber(string name) => (float?)values[name];
    public GoalFloor Floor(string name) => (GoalFloor)values[name]!;
}

/// <summary>A kind of line: its settings and what it lays on the course.</summary>
public sealed record LineKind(string Name, string Help, Setting[] Settings, Action<Course, SettingValues> Lay)
{
    public string Usage => string.Join(" ", Settings.Select(s => s.Required ? $"{s.Name}=<{s.Usage}>" : s.Default == "" ? $"[{s.Name}=<{s.Usage}>]" : $"[{s.Name}={s.Default}]"));

    /// <summary>Checks the settings given on a line against this kind and reads them, defaults filled in.</summary>
    public SettingValues Values(Dictionary<string, string> given, string where)
    {
        foreach (string unknown in given.Keys.Where(k => Settings.All(s => s.Name != k)))
            throw new CourseFormatException($"{where}: {Name} has no setting \"{unknown}\" (it has {string.Join(", ", Settings.Select(s => s.Name))})");
        var values = new Dictionary<string, object?>(StringComparer.Ordinal);
        foreach (var s in Settings)
        {
            if (given.TryGetValue(s.Name, out string? text)) values[s.Name] = s.Read(text, where);
            else if (s.Required) throw new CourseFormatException($"{where}: {Name} needs {s.Name}=<{s.Usage}> ({s.Help})");
            else values[s.Name] = s.Default == "" ? null : s.Read(s.Default!, where);
        }
        return new SettingValues(values);
    }
}
