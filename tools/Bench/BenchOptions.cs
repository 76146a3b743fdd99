using System.Globalization;

namespace Quenby.Bench;

/// <summary>
/// What the command line asks of the sections besides their names:
/// <c>--levels 1,17,20</c> (the levels the play, change and draw sections measure; all shipped levels by default),
/// <c>--pairs</c> (list the tree's shape pairs per level), <c>--spacing-ms N</c> (the pause before each measured frame or step, standing for the rest of a
/// player's frame; 2 by default).
/// </summary>
public sealed class BenchOptions
{
    /// <summary>Levels shipped with the game, as the level package holds them.</summary>
    public const int ShippedLevels = 20;

    public static BenchOptions Current { get; private set; } = new();

    public IReadOnlyList<int> Levels { get; private set; } = Enumerable.Range(1, ShippedLevels).ToArray();

    public int SpacingMs { get; private set; } = 2;

    /// <summary><c>--pairs</c>: the play section lists, per level, the kinds of shape pairs the library's tree holds (where a step's time goes).</summary>
    public bool ListPairs { get; private set; }

    /// <summary>The text given after <c>--levels</c>, or null.</summary>
    public string? LevelsText { get; private set; }

    /// <summary>Takes the options it knows out of <paramref name="args"/>, leaving section names and other sections' options.</summary>
    public static BenchOptions Parse(List<string> args)
    {
        var options = new BenchOptions();
        for (int i = 0; i < args.Count; i++)
        {
            switch (args[i])
            {
                case "--levels" when i + 1 < args.Count:
                    options.LevelsText = args[i + 1];
                    options.Levels = LevelList(args[i + 1]);
                    args.RemoveRange(i--, 2);
                    break;
                case "--spacing-ms" when i + 1 < args.Count:
                    options.SpacingMs = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
                    args.RemoveRange(i--, 2);
                    break;
                case "--pairs":
                    options.ListPairs = true;
                    args.RemoveAt(i--);
                    break;
            }
        }
        Current = options;
        return options;
    }

    /// <summary>"1,17,20", "3-7" or "all".</summary>
    private static int[] LevelList(string text)
    {
        if (text == "all") return Enumerable.Range(1, ShippedLevels).ToArray();
        var levels = new List<int>();
        foreach (var part in text.Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            var ends = part.Split('-');
            int first = int.Parse(ends[0], CultureInfo.InvariantCulture), last = int.Parse(ends[^1], CultureInfo.InvariantCulture);
            for (int n = first; n <= last; n++) levels.Add(n);
        }
        return levels.ToArray();
    }

    /// <summary>How loaded the shared machine is: the load averages over 1, 5 and 15 minutes and the cores.</summary>
    public static string MachineLoad()
    {
        string load = File.Exists("/proc/loadavg") ? string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3)) : "?";
        return $"load {load} on {Environment.ProcessorCount} cores";
    }
}
