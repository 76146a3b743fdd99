/*
 * Pins down which course texts CourseFile accepts and how its messages name the file, line and
 * setting at fault. The bad cases go through Fault, which parses a text under the name bad.course
 * and returns the message of the exception it must throw. Head supplies a valid opening, so a case
 * needs to add just the lines it is about. The remaining tests check accepted input: comments and
 * line ends, a minimal line of each kind, and a folder of files.
 */
using Quenby.Tools.LevelGen;

namespace Quenby.Game.Tests.content;

/// <summary>The reader of course descriptions: what it accepts, and the file and line it names for what it does not.</summary>
public sealed class CourseFileTests
{
    private const string Head = "course Test\npalette floor=#111111 slope=#222222 curve=#333333 rail=#444444 pipe=#555555 accent=#666666 danger=#777777\n";

    /// <summary>
    /// Parse gets the text itself; the name serves as the prefix of its messages, and no such file
    /// is needed. A text that parses without a fault fails the test here.
    /// </summary>
    private static string Fault(string text) =>
        Assert.Throws<CourseFormatException>(() => CourseFile.Parse(text, "bad.course")).Message;

    /// <summary>
    /// A misspelt setting is reported as unknown before the required one it leaves missing, as
    /// "lenght" shows. NaN is refused although .NET's float parsing reads it, and a count must be
    /// whole and at least 1.
    /// </summary>
    public static TheoryData<string, string> BadLines => new()
    {
        { "bend angle=10", "bad.course:3: unknown kind \"bend\"" },
        { "straight lenght=10", "bad.course:3: straight has no setting \"lenght\"" },
        { "straight width=5", "bad.course:3: straight needs length=<number>" },
        { "straight length=ten", "bad.course:3: length=ten is not a number" },
        { "straight length=NaN", "bad.course:3: length=NaN is not a number" },
        { "straight length=10 rails=true", "bad.course:3: rails=true is not a yes|no" },
        { "straight length=10 length=12", "bad.course:3: length is given twice" },
        { "straight 10", "bad.course:3: \"10\" is not a setting" },
        { "straight length=", "bad.course:3: \"length=\" needs a name and a value" },
        { "straight length=10 colour=red", "bad.course:3: colour=red is not a #RRGGBB" },
        { "coins at=2 count=0", "bad.course:3: count=0 is not a whole number" },
        { "coins at=2 count=2.5", "bad.course:3: count=2.5 is not a whole number" },
        { "hammer at=4 start=up", "bad.course:3: start=up is not a left|right" },
        { "props at=4 columns=2 rows=1 kind=barrels", "bad.course:3: kind=barrels is not a crates|balls" },
    };

    [Theory]
    [MemberData(nameof(BadLines))]
    public void ABadLineIsNamedByFileAndLine(string line, string message) =>
        Assert.StartsWith(message, Fault(Head + line + "\n"));

    /// <summary>
    /// Faults of the whole file, such as an empty course, carry no line number. World names are
    /// matched by case, so Meadow is refused while meadow is known. A palette after the first piece
    /// is read as an unknown kind.
    /// </summary>
    public static TheoryData<string, string> BadHeads => new()
    {
        { "", "bad.course: empty course" },
        { "# only a comment\n", "bad.course: empty course" },
        { "straight length=10\n", "bad.course:1: the first line must be \"course NAME\"" },
        { "course Level 1\n", "bad.course:1: the first line must be \"course NAME\"" },
        { "course ../x\n", "bad.course:1: the first line must be \"course NAME\"" },
        { "course T\n", "bad.course: the course lays nothing" },
        { "course T world=atlantis\n", "bad.course:1: no world \"atlantis\" (known: canyon, foundry, glacier, meadow)" },
        { "course T world=Meadow\n", "bad.course:1: no world \"Meadow\"" },
        { "course T\npalette floor=red\n", "bad.course:2: floor=red is not a #RRGGBB" },
        { "course T\nstraight length=10\npalette floor=#111111\n", "bad.course:3: unknown kind \"palette\"" },
    };

    [Theory]
    [MemberData(nameof(BadHeads))]
    public void TheNameAndPaletteComeFirst(string text, string message) =>
        Assert.StartsWith(message, Fault(text));

    [Fact]
    public void EveryBadLineOfAFileIsReportedAtOnceAndCommentsKeepTheLineNumbers()
    {
        string message = Fault(Head + "# a comment\n\nstraight length=x\nstraight length=10\nturn angle=90\n");
        Assert.Equal(["bad.course:5: length=x is not a number", "bad.course:7: turn needs radius=<number> (radius of the centre line)"], message.Split('\n'));
    }

    [Fact]
    public void ColoursAreNotCommentsAndWindowsLineEndsAreRead()
    {
        // The # inside colour=#ABCDEF belongs to the value, while the later one, after a space,
        // starts a comment. The leading tab and the double space must be skipped too.
        var course = CourseFile.Parse(Head.Replace("\n", "\r\n") + "straight length=12 colour=#ABCDEF # the first floor\r\n\tcoin at=2  side=-1\r\n", "crlf.course");
        string json = course.ToJson();
        Assert.Equal("Test", course.Name);
        Assert.Contains("\"#ABCDEF\"", json);
        Assert.Contains("\"Coin_01\"", json);
    }

    /// <summary>A sample value of each type of setting.</summary>
    private static string Sample(Setting s) => s.Type switch
    {
        SettingType.Count or SettingType.Whole => "2",
        SettingType.Colour => "#808080",
        SettingType.YesNo => "yes",
        SettingType.Side => "right",
        SettingType.Stack => "balls",
        _ => "8",
    };

    [Fact]
    public void EveryKindLaysWithOnlyItsRequiredSettingsSoEveryDefaultIsAValue()
    {
        // The lines of a fork are laid in one, its lanes on both sides.
        var around = new Dictionary<string, (string Before, string After)>
        {
            // These kinds are refused on their own, so the lines around them complete a fork.
            // Sample fills a side with right, which is why the lane that follows a tested lane is
            // the left one.
            ["fork"] = ("", "lane side=left\nlane side=right\njoin\n"),
            ["lane"] = ("fork\n", "lane side=left\njoin\n"),
            ["join"] = ("fork\nlane side=left\nlane side=right\n", ""),
        };
        // Looping over LineKinds.All covers a newly added kind without a change here, unless it
        // needs lines around it and so an entry above.
        foreach (var kind in LineKinds.All.Values)
        {
            // For straight this gives "straight length=8": the kind's name, then its required
            // settings with sample values. Optional ones are left out so that their defaults are
            // used.
            string line = string.Join(" ", kind.Settings.Where(s => s.Required).Select(s => $"{s.Name}={Sample(s)}").Prepend(kind.Name));
            var (before, after) = around.GetValueOrDefault(kind.Name, ("", ""));
            var course = CourseFile.Parse(Head + before + line + "\n" + after, kind.Name + ".course");
            Assert.StartsWith("{", course.ToJson());
        }
    }

    [Fact]
    public void AFolderIsReadInFileOrderAndTwoFilesMayNotDescribeOneCourse()
    {
        string folder = Directory.CreateTempSubdirectory("courses-").FullName;
        try
        {
            Assert.Contains("no .course files", Assert.Throws<CourseFormatException>(() => CourseFile.ReadAll(folder)).Message);
            // level02 is written first, so the expected A, B cannot come from the order of
            // creation. The text in notes.txt would fail as a course, which shows that files with
            // another extension are passed over.
            File.WriteAllText(Path.Combine(folder, "level02.course"), Head.Replace("Test", "B"));
            File.WriteAllText(Path.Combine(folder, "level01.course"), Head.Replace("Test", "A"));
            File.WriteAllText(Path.Combine(folder, "notes.txt"), "not a course");
            Assert.Equal(["A", "B"], CourseFile.ReadAll(folder).Select(c => c.Name));

            // The clash is between course names inside the files: level03 repeats the A of level01
            // although the file names differ.
            File.WriteAllText(Path.Combine(folder, "level03.course"), Head.Replace("Test", "A"));
            Assert.Contains("two files describe the course A", Assert.Throws<CourseFormatException>(() => CourseFile.ReadAll(folder)).Message);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
