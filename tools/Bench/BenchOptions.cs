using System.Globalization;

namespace Quenby.Bench;

/// <summary>
/// What the command line asks of the sections besides their names, read in one place for all of them:
/// <c>--levels 1,17,20|3-7|all</c> (the levels the play, change, draw, course and human sections
/// measure; all shipped levels by default, the first five for the human players),
/// <c>--spacing-ms N</c> (the pause before each measured frame or step, standing for the rest of a
/// player's frame; 2 by default), <c>--pairs</c> (list the tree's shape pairs per level),
/// <c>--hooks</c> (list the costliest component hooks per level), <c>--growth</c> (name the
/// physics containers that grew in each play frame that allocated, and the touches the raw copy holds apart),
/// <c>--runs N</c> (runs of each level in the course and human sections), <c>--fps 60,30,144</c>
/// (the frame rates the courses are played at), <c>--keys</c> (the human players on the keys too),
/// <c>--deaths</c> (the human section says where the balls were lost),
/// <c>--crossover R</c> (the human model's crossover phase).
/// </summary>
public sealed class BenchOptions
{
    /// <summary>Levels shipped with the game, as the level package holds them.</summary>
    public const int ShippedLevels = 20;

    public static BenchOptions Current { get; private set; } = new();

    /// <summary>The levels asked for, or every shipped level.</summary>
    public IReadOnlyList<int> Levels { get; private set; } = Enumerable.Range(1, ShippedLevels).ToArray();

    /// <summary>Whether <c>--levels</c> was given.</summary>
    public bool LevelsGiven { get; private set; }

    public int SpacingMs { get; private set; } = 2;

    /// <summary><c>--pairs</c>: the play section lists, per level, the kinds of shape pairs the library's tree holds (where a step's time goes).</summary>
    public bool ListPairs { get; private set; }

    /// <summary><c>--hooks</c>: the play section lists, per level, the component hooks that cost most, by type.</summary>
    public bool ListHooks { get; private set; }

    /// <summary><c>--growth</c>: the play section names, for each play frame that allocated, the physics containers that grew (slow: for finding, not timing).</summary>
    public bool ListGrowth { get; private set; }

    /// <summary><c>--runs N</c>, or null for the section's own number.</summary>
    public int? Runs { get; private set; }

    /// <summary><c>--fps 60,30,144</c>, or null for the section's own rates.</summary>
    public IReadOnlyList<int>? Rates { get; private set; }

    /// <summary><c>--keys</c>: the human section adds the players on the keys.</summary>
    public bool Keys { get; private set; }

    /// <summary><c>--deaths</c>: the human section adds where the balls were lost.</summary>
    public bool Deaths { get; private set; }

    /// <summary><c>--crossover R</c>, radians, or null for the model's own.</summary>
    public float? Crossover { get; private set; }

    /// <summary>The levels asked for, or <paramref name="first"/> to <paramref name="last"/> when none were.</summary>
    public IReadOnlyList<int> LevelsOr(int first, int last) => LevelsGiven ? Levels : Enumerable.Range(first, last - first + 1).ToArray();

    /// <summary>
    /// Takes the options it knows out of <paramref name="args"/>, leaving the section names; null
    /// with a message in <paramref name="error"/> for an option without a good value.
    /// </summary>
    public static BenchOptions? Parse(List<string> args, out string? error)
    {
        error = null;
        var options = new BenchOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string name = args[i];
            if (name is "--pairs" or "--hooks" or "--growth" or "--keys" or "--deaths")
            {
                if (name == "--pairs") options.ListPairs = true;
                else if (name == "--growth") options.ListGrowth = true;
                else if (name == "--hooks") options.ListHooks = true;
                else if (name == "--keys") options.Keys = true;
                else options.Deaths = true;
                args.RemoveAt(i--);
                continue;
            }
            if (name is not ("--levels" or "--spacing-ms" or "--runs" or "--fps" or "--crossover")) continue;
            string? value = i + 1 < args.Count ? args[i + 1] : null;
            switch (name)
            {
                case "--levels" when LevelList(value) is { } levels:
                    options.Levels = levels;
                    options.LevelsGiven = true;
                    break;
                case "--spacing-ms" when Count(value, 0) is { } ms:
                    options.SpacingMs = ms;
                    break;
                case "--runs" when Count(value, 1) is { } runs:
                    options.Runs = runs;
                    break;
                case "--fps" when RateList(value) is { } rates:
                    options.Rates = rates;
                    break;
                case "--crossover" when float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out float phase) && phase > 0f:
                    options.Crossover = phase;
                    break;
                default:
                    error = $"{name} needs a value (--levels 1,17|3-7|all, --spacing-ms N, --runs N, --fps 60,30,144, --crossover R), not \"{value}\"";
                    return null;
            }
            args.RemoveRange(i--, 2);
        }
        Current = options;
        return options;
    }

    private static int? Count(string? text, int least) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n >= least ? n : null;

    /// <summary>"1,17,20", "3-7", "1-5,17" or "all"; null for anything else.</summary>
    private static int[]? LevelList(string? text)
    {
        if (text is null) return null;
        if (text == "all") return Enumerable.Range(1, ShippedLevels).ToArray();
        var levels = new List<int>();
        foreach (var part in text.Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            var ends = part.Split('-');
            if (ends.Length > 2 || Count(ends[0], 1) is not { } first || Count(ends[^1], first) is not { } last) return null;
            for (int n = first; n <= last; n++) levels.Add(n);
        }
        return levels.Count > 0 ? levels.ToArray() : null;
    }

    private static int[]? RateList(string? text)
    {
        if (text is null) return null;
        var rates = text.Split(',').Select(r => Count(r, 1)).ToArray();
        return rates.Length > 0 && rates.All(r => r is not null) ? rates.Select(r => r!.Value).ToArray() : null;
    }

    /// <summary>Levels as a row heading gives them: "3-7" for a run of them, else "1,17,20".</summary>
    public static string Shown(IReadOnlyList<int> levels) =>
        levels.Count > 1 && levels[^1] - levels[0] == levels.Count - 1 ? $"{levels[0]}-{levels[^1]}" : string.Join(",", levels);

    /// <summary>How loaded the shared machine is: the load averages over 1, 5 and 15 minutes and the cores.</summary>
    public static string MachineLoad()
    {
        string load = File.Exists("/proc/loadavg") ? string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3)) : "?";
        return $"load {load} on {Environment.ProcessorCount} cores";
    }
}
