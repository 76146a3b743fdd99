/*
 * Turns the command line into one options object that Main and GameBoot read to choose and set up
 * a run. Parse fills a fresh instance in a single pass over the arguments, sharing its index with
 * Value, which steps over the words it consumes; NonNegative and Positive turn those words into
 * numbers. Rules that tie several options together are checked after the pass. Bad input ends in
 * an ArgumentException, which Main prints with the usage text before it exits with code 2. Scene
 * names are stored unchecked here, and Main tests them against GameBoot's list.
 */
using System.Globalization;

namespace Quenby.Game;

/// <summary>What the command line asked for.</summary>
public sealed class GameOptions
{
    /// <summary>What --help prints: every option and every scene name.</summary>
    public static string Usage { get; } = MakeUsage();

    /// <summary>
    /// Runs once, when the static Usage property is initialised, and takes the scene lines from
    /// GameBoot.Scenes, so a scene added there shows up in the help by itself.
    /// </summary>
    private static string MakeUsage()
    {
        // A raw string leaves out the line break just before its closing quotes, so the empty line
        // at the end is what makes the first scene start on a line of its own.
        var text = new System.Text.StringBuilder("""
            Usage: Quenby [options]
              --data DIR            keep the save store and log in DIR (default: the XDG data folder)
              --lang CODE           language instead of the desktop's: en, zh-CN or zh-TW
              --width W --height H  window size in pixels (default 540 x 960)
              --level N             start playing at level N (the run saves no progress)
              --sky N               show sky N of the sky table (1 for the first) in this run (saves no progress)
              --scene NAME          start a named scene instead of the game (names below)
              --host NAME           publisher host: editor (default), android or wechat
              --publisher-api URL   base address of the publisher HTTP API (wechat host)
              --headless            run without a window (fixed 60 Hz frames; 600 unless --frames)
              --frames N            stop after N frames (0: run until closed)
              --screenshot PATH     write a PNG of the window after the last frame (or --shot-frame)
              --shot-frame N        take the screenshot after frame N instead
              --shot-waypoint N     with --autoplay: take it when the player reaches waypoint N
                                    of the route, then close
              --check-image PATH    exit 0 when the PNG is not a blank frame, 1 when it is
              --dev                 developer mode: Space puts the ball on the goal; allows --autoplay
              --autoplay [PLAYER]   let the autopilot play (needs --dev): exact (default),
                                    human:casual, human:skilled, or either on the keys
                                    (human:casual:keys), a model of a person's hand
              --autoplay-seed N     seed of the human player's random draws (default 1)
              --help, -h            show this text

            Scenes (--scene NAME):

            """);
        // Names are padded to 14 columns to line up the descriptions: "game" gets ten spaces, then
        // the separating one. A longer name is not cut but pushes its description to the right.
        foreach (var (name, shows) in GameBoot.Scenes)
            text.Append("  ").Append(name.PadRight(14)).Append(' ').Append(shows).Append('\n');
        text.Append("""

            Play: drag with the left mouse button, or hold the arrow keys or W A S D, or lean a
            gamepad's left stick. Enter or Space (pad A) presses a screen's main button, Esc
            (pad B, Start) its back button; in play Esc pauses. F11 switches full screen, F3 shows
            a line of state.
            """);
        return text.ToString();
    }

    public bool Help { get; private set; }
    public bool Headless { get; private set; }
    /// <summary>
    /// Stays 0 when not given; a headless run then takes 600 frames instead.
    /// </summary>
    public int Frames { get; private set; }
    public string? DataDirectory { get; private set; }
    /// <summary>
    /// Goes to the window host only when no waypoint is set; otherwise the autopilot's hook saves
    /// the picture, so that it is not taken twice.
    /// </summary>
    public string? ScreenshotPath { get; private set; }
    public int ScreenshotFrame { get; private set; }

    /// <summary>With --autoplay: the route's waypoint at which the screenshot is taken and the window closed.</summary>
    public int? ScreenshotWaypoint { get; private set; }
    /// <summary>
    /// Null starts the game, as "game" does, but a window run with any name given here also shows
    /// the state line from the start.
    /// </summary>
    public string? Scene { get; private set; }
    public int? Level { get; private set; }
    /// <summary>
    /// Counted from 1, while the save's skyboxIndex counts from 0: GameBoot subtracts one, so 1
    /// becomes index 0. Only the lower bound is checked here.
    /// </summary>
    public int? Sky { get; private set; }
    public string? Language { get; private set; }
    public string Host { get; private set; } = "editor";
    public string? PublisherApi { get; private set; }
    public bool Autoplay { get; private set; }
    public AutoplayPlayer AutoplayPlayer { get; private set; } = AutoplayPlayer.Exact;
    public int AutoplaySeed { get; private set; } = 1;

    /// <summary>Developer mode (--dev): the shortcuts that win a level without playing it.</summary>
    public bool Developer { get; private set; }
    public int Width { get; private set; } = 540;
    public int Height { get; private set; } = 960;
    /// <summary>
    /// When set, Main tests this picture and returns before it creates a host.
    /// </summary>
    public string? CheckImagePath { get; private set; }

    /// <summary>Reads the arguments; throws <see cref="ArgumentException"/> naming the bad one.</summary>
    public static GameOptions Parse(IReadOnlyList<string> args)
    {
        var options = new GameOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            switch (arg)
            {
                // Parsing goes on after this, so a bad argument elsewhere on the line is still
                // reported instead of the help.
                case "--help" or "-h": options.Help = true; break;
                case "--headless": options.Headless = true; break;
                case "--autoplay":
                    options.Autoplay = true;
                    // The player is optional: at the end of the line, or before a word starting
                    // with "--", the current player is kept. Any other word is consumed as a
                    // player name, even "-h".
                    if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    {
                        string player = args[++i];
                        options.AutoplayPlayer = AutoplayPlayer.Named(player)
                            ?? throw new ArgumentException($"--autoplay takes {AutoplayPlayer.Choices}, not \"{player}\"");
                    }
                    break;
                case "--autoplay-seed": options.AutoplaySeed = NonNegative(arg, Value(args, ref i)); break;
                case "--dev": options.Developer = true; break;
                case "--frames": options.Frames = NonNegative(arg, Value(args, ref i)); break;
                case "--shot-frame": options.ScreenshotFrame = NonNegative(arg, Value(args, ref i)); break;
                case "--shot-waypoint": options.ScreenshotWaypoint = NonNegative(arg, Value(args, ref i)); break;
                case "--width": options.Width = Positive(arg, Value(args, ref i)); break;
                case "--height": options.Height = Positive(arg, Value(args, ref i)); break;
                case "--level": options.Level = Positive(arg, Value(args, ref i)); break;
                case "--sky": options.Sky = Positive(arg, Value(args, ref i)); break;
                case "--data": options.DataDirectory = Value(args, ref i); break;
                case "--screenshot": options.ScreenshotPath = Value(args, ref i); break;
                case "--scene": options.Scene = Value(args, ref i); break;
                case "--lang": options.Language = Value(args, ref i); break;
                case "--check-image": options.CheckImagePath = Value(args, ref i); break;
                case "--publisher-api": options.PublisherApi = Value(args, ref i); break;
                case "--host":
                    string host = Value(args, ref i);
                    if (host is not ("editor" or "android" or "wechat"))
                        throw new ArgumentException($"--host must be editor, android or wechat, not \"{host}\"");
                    options.Host = host;
                    break;
                default: throw new ArgumentException($"unknown option \"{arg}\"");
            }
        }
        // Checked only after the loop, because --dev may stand before or after --autoplay.
        if (options.Autoplay && !options.Developer)
            throw new ArgumentException("--autoplay wins levels without playing them: it is for developers, add --dev");
        if (options.ScreenshotWaypoint is not null && (!options.Autoplay || options.ScreenshotPath is null))
            throw new ArgumentException("--shot-waypoint needs --autoplay and --screenshot PATH");
        return options;
    }

    /// <summary>
    /// Returns the word after the option and leaves the index on it, so the loop's own increment
    /// moves to the next option. With "--width 800 --dev", i goes from 0 to 1 here and the loop
    /// continues at 2. On failure i has not moved, so args[i] still names the option.
    /// </summary>
    private static string Value(IReadOnlyList<string> args, ref int i)
    {
        if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
            throw new ArgumentException($"{args[i]} needs a value");
        return args[++i];
    }

    /// <summary>
    /// NumberStyles.None accepts digits alone, so "-5", "+5", "1,000" and " 5" are refused whatever
    /// the locale. A number too large for an int, such as 2147483648, fails with the same message.
    /// </summary>
    private static int NonNegative(string name, string text)
    {
        if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int value))
            throw new ArgumentException($"{name} needs a whole number, not \"{text}\"");
        return value;
    }

    private static int Positive(string name, string text)
    {
        int value = NonNegative(name, text);
        // NonNegative has already refused signs, so zero is the only value left to exclude.
        if (value == 0) throw new ArgumentException($"{name} must be at least 1");
        return value;
    }
}
