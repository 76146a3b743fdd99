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

    /// <summary>Section names left after the options are taken out.</summary>
    public List<string> Sections { get; } = new();

    public static BenchOptions Parse(IReadOnlyList<string> args)
    {
        var options = new BenchOptions();
        for (int i = 0; i < args.Count; i++)
        {
            switch (args[i])
            {
                case "--levels":
                    options.Levels = Value(args, ref i).Split(',', StringSplitOptions.RemoveEmptyEntries)
                        .Select(n => int.Parse(n, CultureInfo.InvariantCulture)).ToArray();
                    break;
                case "--spacing-ms":
                    options.SpacingMs = int.Parse(Value(args, ref i), CultureInfo.InvariantCulture);
                    break;
                case "--pairs":
                    options.ListPairs = true;
                    break;
                default:
                    options.Sections.Add(args[i]);
                    break;
            }
        }
        Current = options;
        return options;
    }

    private static string Value(IReadOnlyList<string> args, ref int i) =>
        i + 1 < args.Count ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");

    /// <summary>How loaded the shared machine is: the load averages over 1, 5 and 15 minutes and the cores.</summary>
    public static string MachineLoad()
    {
        string load = File.Exists("/proc/loadavg") ? string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3)) : "?";
        return $"load {load} on {Environment.ProcessorCount} cores";
    }
}
