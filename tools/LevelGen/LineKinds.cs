/*
 * Maps each line name a course description may use to a LineKind, which holds its help text, its
 * settings with their defaults as text, and an action that builds it. The small helpers make the
 * settings that several kinds share, so their names stay the same and the table mostly varies the
 * defaults. When an action runs, it reads the line's values by setting name and passes them to a
 * method of the course object it is handed. Road pieces move the road's end and objects are placed
 * relative to it, so the order of lines decides where a piece or object lands. Making the table
 * builds nothing, as the actions are only stored.
 */
using System.Numerics;

namespace Quenby.Tools.LevelGen;

/// <summary>
/// Every kind of line a course description may hold, with its settings and their defaults. Distances
/// are in world units along the road from its current end ("at" is how far ahead an object stands,
/// "side" how far to the right); angles are degrees, positive to the right; "pace" is the speed the
/// autopilot holds toward the end of a piece.
/// </summary>
public static class LineKinds
{
    /// <summary>
    /// The fallback is text rather than a float, so that it can also say there is no number. Null
    /// leaves the setting without a default, as for the length of a straight, while "0" or "0.6" is
    /// used as it stands. Write decimals with a point, the form that Text gives too. A third case,
    /// the empty string, marks a value that may be left out: the "to" of coins has it, and its
    /// action reads it with OptionalNumber, not Number.
    /// </summary>
    private static Setting Number(string name, string? fallback, string help) => new(name, SettingType.Number, fallback, help);
    /// <summary>
    /// Passes null as the fallback, so a count made here has no default, as with the coins in a row
    /// or the tiles of a falling road. A count that needs a default is declared in full instead:
    /// the bars of a turning disc are a SettingType.Whole with "0", so a disc can have none. Both
    /// types are read with v.Count in the actions.
    /// </summary>
    private static Setting Count(string name, string help) => new(name, SettingType.Count, null, help);
    /// <summary>
    /// Turns the bool into the word "yes" or "no", because defaults are kept as text; the actions
    /// get it back as a bool through v.Flag("rails"). Slopes and turns pass true, while straights,
    /// moving floors, forks and goals pass false, so a description has to ask for rails there.
    /// Changing the argument in the table changes the course of descriptions that leave the setting
    /// out.
    /// </summary>
    private static Setting Rails(bool on) => new("rails", SettingType.YesNo, on ? "yes" : "no", "rails on both sides");
    /// <summary>
    /// The caller gives the default as a float and Text makes it the string a Setting needs, so
    /// Pace(7) has the default "7". The name is fixed here, and the actions look it up as
    /// v.Number("pace"), so renaming it means changing those calls too. Kinds without this setting,
    /// such as gap, seesaw and moving-floor, pass no pace to the course.
    /// </summary>
    private static Setting Pace(float pace) => Number("pace", Text(pace), "the autopilot's speed on this piece");
    /// <summary>
    /// Takes the default as a float, like Pace, and the table gives 6 or 5 depending on the kind.
    /// The seesaw and the spring also have a setting named "width", but declare it through Number
    /// with their own help, since theirs measures a plank (4.5) and the part of a pad that throws
    /// the ball (2.6), not a road.
    /// </summary>
    private static Setting Width(float width) => Number("width", Text(width), "width of the road");
    /// <summary>
    /// With no argument the fallback is null, so the position has no default and an object's place
    /// comes from its line. The goal is the one kind that passes a value, At("3"), which puts it 3
    /// units ahead when the line does not say. The parameter is text, not a float as in Pace and
    /// Width, because a float could not be null here.
    /// </summary>
    private static Setting At(string? fallback = null) => Number("at", fallback, "distance ahead of the road's end");
    /// <summary>
    /// Defaults to the centre line, and a negative value lies to the left. The name "side" is not
    /// reserved for this meaning: a pillar declares its own without a default, and a lane uses it
    /// for a SettingType.Side that is read with v.Flag. Names therefore have to be unique only
    /// within one kind, and each action must read the type its own kind declares.
    /// </summary>
    private static Setting Side() => Number("side", "0", "distance to the right of the centre line");
    /// <summary>
    /// The invariant culture keeps the point as decimal sign whatever the machine's language. With
    /// the current culture 4.5 could become "4,5" on a German system, which no longer matches the
    /// defaults written by hand in the table. Whole numbers come out without a fraction, so 6f
    /// gives "6".
    /// </summary>
    private static string Text(float f) => f.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The second line of a description, if it has one: colours instead of the world's.</summary>
    public static readonly LineKind Palette = new("palette", "colours of the course instead of its world's",
        new[] { "floor", "slope", "curve", "rail", "pipe", "accent", "danger" }.Select(n => new Setting(n, SettingType.Colour, "", n + " colour")).ToArray(),
        (_, _) => { });

    /// <summary>
    /// Looked up by exact name: the comparison is ordinal, so "Coin" does not find "coin", and
    /// Palette is not in here. Two kinds with one name make ToDictionary throw while the class
    /// initialises. An action's names must match its kind's settings, which the compiler cannot
    /// check, nor would it notice two swapped numbers. Flag also reads two-way choices such as left
    /// or right and the kind of stack. For coins a missing "to" takes the value of "side", so side
    /// 2 alone passes 2 and 2, a row parallel to the road. A spring packs its upward speed into X
    /// and forward speed into Y.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, LineKind> All = new LineKind[]
    {
        // ---- road pieces: each moves the road's end ----
        new("start-pad", "the pad the ball waits on, reaching back under the camera",
            [Width(6), Number("behind", "10", "how far it reaches back")],
            (c, v) => c.StartPad(v.Number("width"), v.Number("behind"))),
        new("straight", "a flat floor; long ones stand on a column",
            [Number("length", null, "length of the floor"), Width(6), Rails(false), Pace(7),
             new Setting("colour", SettingType.Colour, "", "floor colour instead of the palette's"),
             Number("wall", "0.6", "height of its rails")],
            (c, v) => c.Straight(v.Number("length"), v.Number("width"), v.Flag("rails"), v.Number("pace"), v.OptionalText("colour"), v.Number("wall"))),
        new("slope", "a straight slope, rising (or falling when rise is negative)",
            [Number("length", null, "length over the ground"), Number("rise", null, "height gained"), Width(6), Rails(true), Pace(6)],
            (c, v) => c.Slope(v.Number("length"), v.Number("rise"), v.Number("width"), v.Flag("rails"), v.Number("pace"))),
        new("turn", "a bend in straight pieces of at most 15 degrees; rising or falling makes it a spiral, bank leans it into the bend",
            [Number("angle", null, "degrees turned, right when positive (more than 360 goes round again)"), Number("radius", null, "radius of the centre line"), Width(6), Rails(true), Pace(5),
             Number("rise", "0", "height gained over the bend (falling when negative)"), Number("bank", "0", "degrees the road leans into the bend, eased in and out")],
            (c, v) => c.Turn(v.Number("angle"), v.Number("radius"), v.Number("width"), v.Flag("rails"), v.Number("pace"), v.Number("rise"), v.Number("bank"))),
        new("gap", "no road: the ball has to fly",
            [Number("length", null, "length of the gap"), Number("drop", "0", "how much lower the road goes on")],
            (c, v) => c.Gap(v.Number("length"), v.Number("drop"))),
        new("pipe", "a straight half-pipe",
            [Number("length", null, "length of the pipe"), Number("tube", "2.2", "radius of the pipe"), Pace(8),
             Number("arc", "200", "degrees of wall round the pipe's axis; past 180 the lips curl in over the ball"),
             Number("mouth", "0", "length of a funnel of rails on the road before the pipe, leading a ball off the middle into it")],
            (c, v) => c.Pipe(v.Number("length"), v.Number("tube"), v.Number("pace"), v.Number("arc"), v.Number("mouth"))),
        new("pipe-bend", "a curved half-pipe",
            [Number("angle", null, "degrees turned, right when positive"), Number("radius", null, "radius of the centre line"),
             Number("tube", "2.2", "radius of the pipe"), Pace(7),
             Number("mouth", "0", "length of a funnel of rails on the road before the pipe, leading a ball off the middle into it")],
            (c, v) => c.PipeBend(v.Number("angle"), v.Number("radius"), v.Number("tube"), v.Number("pace"), v.Number("mouth"))),
        new("kicker", "a wedge that lifts the ball at its end",
            [Number("length", null, "length of the wedge"), Number("height", null, "height of its end"), Width(5), Pace(10)],
            (c, v) => c.Kicker(v.Number("length"), v.Number("height"), v.Number("width"), v.Number("pace"))),
        new("moving-floor", "a moving bridge over a gap, long enough to rest on both banks; with up, a ferry to a road that goes on higher (or lower)",
            [Number("gap", null, "length of the gap it bridges"), Number("slide", "0", "how far it slides along the road"), Width(5),
             Number("speed", "2", "speed of its travel"), Number("pause", "0.8", "seconds it waits at each end"),
             Number("across", "0", "how far it slides across the road, to the right when positive"),
             Number("up", "0", "how far it rises (sinks when negative) to the far bank, which is that much higher"), Rails(false)],
            (c, v) => c.MovingFloor(v.Number("gap"), v.Number("slide"), v.Number("width"), v.Number("speed"), v.Number("pause"), v.Number("across"), v.Number("up"), v.Flag("rails"))),
        new("rolling-tube", "a round pipe that turns about its own axis",
            [Number("length", null, "length of the tube"), Number("tube", "2.4", "radius of the tube"),
             Number("spin", "1.2", "degrees turned per physics step"), Pace(6)],
            (c, v) => c.RollingTube(v.Number("length"), v.Number("tube"), v.Number("spin"), v.Number("pace"))),
        new("seesaw", "a plank over a gap that rocks from side to side",
            [Number("length", null, "length of the plank"), Number("width", "4.5", "width of the plank"),
             Number("speed", "6", "rocking speed"), Number("tilt", "9", "largest tilt in degrees")],
            (c, v) => c.Seesaw(v.Number("length"), v.Number("width"), v.Number("speed"), v.Number("tilt"))),
        new("turning-disc", "a round floor turning about its centre, with low bars across it",
            [Number("radius", null, "radius of the disc"), Number("speed", "30", "degrees per second, clockwise from above when positive"),
             new Setting("bars", SettingType.Whole, "0", "bars across the disc"), Number("swap", "0", "seconds between changes of direction (0: never)"), Pace(5)],
            (c, v) => c.TurningDisc(v.Number("radius"), v.Number("speed"), v.Count("bars"), v.Number("swap"), v.Number("pace"))),
        new("lift", "a floor that carries the ball up once it is on, to the road going on higher",
            [Number("length", null, "length of road it takes"), Number("rise", null, "how far it lifts"), Width(5),
             Number("speed", "2", "lifting speed"), Number("delay", "0.3", "seconds from the ball's arrival to the start"),
             Number("stop", "1.5", "seconds it waits at the top"), Pace(4)],
            (c, v) => c.Lift(v.Number("length"), v.Number("rise"), v.Number("width"), v.Number("speed"), v.Number("delay"), v.Number("stop"), v.Number("pace"))),
        new("falling-tiles", "road in tiles that drop a moment after the ball touches them, and come back",
            [Number("length", null, "length of road"), Count("count", "how many tiles"), Width(5),
             Number("delay", "0.5", "seconds from the touch to the drop"), Number("back", "4", "seconds from the drop to the tile's return"), Pace(6)],
            (c, v) => c.FallingTiles(v.Number("length"), v.Count("count"), v.Number("width"), v.Number("delay"), v.Number("back"), v.Number("pace"))),
        new("fork", "the road parts into two lanes: a \"lane\" line starts each, \"join\" brings them together again",
            [Number("spread", "10", "distance between the lanes' centre lines where they start"), Number("length", "8", "how far ahead they start"),
             Width(5), Rails(false), new Setting("guide", SettingType.YesNo, "no", "a slanting rail between the lanes leads a ball rolled straight on into the route's lane")],
            (c, v) => c.Fork(v.Number("spread"), v.Number("length"), v.Number("width"), v.Flag("rails"), v.Flag("guide"))),
        new("lane", "starts one lane of a fork: the pieces after it are the lane's",
            [new Setting("side", SettingType.Side, null, "which lane"), new Setting("route", SettingType.YesNo, "no", "the autopilot takes this lane (else the left one)")],
            (c, v) => c.Lane(v.Flag("side"), v.Flag("route"))),
        new("join", "the two lanes of the fork meet again, ahead of the later one's end",
            [Number("length", "8", "how far beyond the later lane's end they meet"), Width(5)],
            (c, v) => c.Join(v.Number("length"), v.Number("width"))),
        new("waypoint", "an extra point of the autopilot's route at the road's end",
            [Pace(7), Side()],
            (c, v) => c.Waypoint(v.Number("pace"), v.Number("side"))),

        // ---- objects: placed ahead of the road's end, which stays where it is ----
        new("start-line", "the starting line with its gate",
            [At(), Width(6)],
            (c, v) => c.StartLine(v.Number("at"), v.Number("width"))),
        new("coin", "one coin on the road ahead",
            [At(), Side()],
            (c, v) => c.Coin(v.Number("at"), v.Number("side"))),
        new("coins", "a row of coins along the road laid after it, through bends, slopes and pipes",
            [At(), Count("count", "how many coins"), Number("spacing", "2", "distance between two coins along the road"), Side(),
             new Setting("to", SettingType.Number, "", "side of the last coin, for a row across the road (else side)"),
             Number("up", "0", "height above a coin on the road (over a jump)")],
            (c, v) => c.Coins(v.Number("at"), v.Count("count"), v.Number("spacing"), v.Number("side"), v.OptionalNumber("to") ?? v.Number("side"), v.Number("up"))),
        new("key", "the level's key",
            [At(), Side()],
            (c, v) => c.Key(v.Number("at"), v.Number("side"))),
        new("reset", "a reset point on the road, facing along it",
            [At(), Side()],
            (c, v) => c.ResetPoint(v.Number("at"), v.Number("side"))),
        new("hammer", "a pendulum hammer swinging across the road",
            [At(), Number("speed", "55", "swing speed"), Number("height", "6", "height of its pivot"),
             new Setting("start", SettingType.Side, "left", "the side it swings from first")],
            (c, v) => c.Hammer(v.Number("at"), v.Number("speed"), v.Number("height"), v.Flag("start"))),
        new("sweeper", "a bar turning flat above the road",
            [At(), Number("speed", "70", "turning speed"), Number("length", "5.2", "length of the bar")],
            (c, v) => c.Sweeper(v.Number("at"), v.Number("speed"), v.Number("length"))),
        new("spring", "a pad that throws the ball",
            [At(), Number("up", null, "upward speed it gives"), Number("forward", null, "forward speed it gives"),
             Number("width", "2.6", "width across the road that throws the ball")],
            (c, v) => c.Spring(v.Number("at"), new Vector2(v.Number("up"), v.Number("forward")), v.Number("width"))),
        new("boost", "a pad that speeds the ball up along the road",
            [At(), Side(), Number("speed", "14", "speed along the road the ball leaves with")],
            (c, v) => c.BoostPad(v.Number("at"), v.Number("side"), v.Number("speed"))),
        new("props", "a stack of loose crates or balls the ball knocks off",
            [At(), Count("columns", "across the road"), Count("rows", "stacked up"),
             new Setting("kind", SettingType.Stack, "crates", "what is stacked")],
            (c, v) => c.Props(v.Number("at"), v.Count("columns"), v.Count("rows"), v.Flag("kind"))),
        new("pillar", "scenery: a column beside the road",
            [At(), Number("side", null, "distance to the right"), Number("height", null, "height of the column"),
             new Setting("colour", SettingType.Colour, null, "its colour")],
            (c, v) => c.Pillar(v.Number("at"), v.Number("side"), v.Number("height"), v.Text("colour"))),
        new("goal", "the goal pad with its saucer and the win camera, on a little road beyond it, a round island or the road before it",
            [At("3"), new Setting("floor", SettingType.GoalFloor, "road", "what the pad stands on"), Width(6), Rails(false)],
            (c, v) => c.Goal(v.Number("at"), v.Floor("floor"), v.Number("width"), v.Flag("rails"))),
    }.ToDictionary(k => k.Name, StringComparer.Ordinal);
}
