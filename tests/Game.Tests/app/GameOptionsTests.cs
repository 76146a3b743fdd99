/*
 * Pins down what GameOptions.Parse makes of an argument array: the defaults, the values read, and
 * the exact message of the ArgumentException for bad input. It also checks which scene names
 * GameBoot knows, and that the help text keeps up with both the parser and the scene list. That
 * last check reads the parser's source from the repository, so it has to run inside a checkout.
 */
namespace Quenby.Game.Tests.app;

public sealed class GameOptionsTests
{
    [Fact]
    public void NoArgumentsMeanTheGameInAPortraitWindow()
    {
        var o = GameOptions.Parse([]);
        Assert.False(o.Headless);
        Assert.Null(o.Scene);
        Assert.Equal("editor", o.Host);
        Assert.Equal((540, 960), (o.Width, o.Height));
        Assert.Equal(0, o.Frames);
    }

    /// <summary>
    /// Each row holds the arguments, a function that reads the result, and the expected value.
    /// Tuples let one row check several properties together and are compared by value, so the
    /// element types must match as well.
    /// </summary>
    public static TheoryData<string[], Func<GameOptions, object?>, object?> GoodArguments() => new()
    {
        { ["--headless", "--frames", "120"], o => (o.Headless, o.Frames), (true, 120) },
        { ["--frames", "0"], o => o.Frames, 0 },
        { ["--data", "/tmp/q"], o => o.DataDirectory, "/tmp/q" },
        { ["--help"], o => o.Help, true },
        { ["-h"], o => o.Help, true },
        { ["--scene", "demo"], o => o.Scene, "demo" },
        { ["--level", "21"], o => o.Level, 21 },
        { ["--lang", "zh-TW"], o => o.Language, "zh-TW" },
        { ["--host", "wechat"], o => o.Host, "wechat" },
        { ["--width", "720", "--height", "1280"], o => (o.Width, o.Height), (720, 1280) },
        { ["--screenshot", "s.png", "--shot-frame", "30"], o => (o.ScreenshotPath, o.ScreenshotFrame), ("s.png", 30) },
        { ["--check-image", "s.png"], o => o.CheckImagePath, "s.png" },
        { ["--dev"], o => (o.Developer, o.Autoplay), (true, false) },
        { ["--autoplay", "--dev"], o => (o.Developer, o.Autoplay, o.AutoplayPlayer.Name), (true, true, "exact") },
        { ["--dev", "--autoplay", "human:casual"], o => (o.AutoplayPlayer.Skill, o.AutoplayPlayer.OnKeys), (HumanSkill.Casual, false) },
        { ["--dev", "--autoplay", "human:skilled:keys", "--autoplay-seed", "7"], o => (o.AutoplayPlayer.Skill, o.AutoplayPlayer.OnKeys, o.AutoplaySeed), (HumanSkill.Skilled, true, 7) },
    };

    [Theory]
    [MemberData(nameof(GoodArguments))]
    public void GoodArgumentsAreRead(string[] args, Func<GameOptions, object?> read, object? expected) =>
        Assert.Equal(expected, read(GameOptions.Parse(args)));

    /// <summary>
    /// Messages are compared in full, so rewording one in the parser means changing it here. An
    /// option name is not taken as the value of the option before it (--data --headless). Zero is a
    /// whole number, so --width 0 fails on the minimum instead, while 99999999999 does not fit a
    /// 32-bit int and gets the same message as text does.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--fast" }, "unknown option \"--fast\"")]
    [InlineData(new[] { "headless" }, "unknown option \"headless\"")]
    [InlineData(new[] { "--frames" }, "--frames needs a value")]
    [InlineData(new[] { "--data", "--headless" }, "--data needs a value")]
    [InlineData(new[] { "--frames", "ten" }, "--frames needs a whole number, not \"ten\"")]
    [InlineData(new[] { "--frames", "-5" }, "--frames needs a whole number, not \"-5\"")]
    [InlineData(new[] { "--width", "0" }, "--width must be at least 1")]
    [InlineData(new[] { "--level", "1.5" }, "--level needs a whole number, not \"1.5\"")]
    [InlineData(new[] { "--height", "99999999999" }, "--height needs a whole number, not \"99999999999\"")]
    [InlineData(new[] { "--host", "ios" }, "--host must be editor, android or wechat, not \"ios\"")]
    [InlineData(new[] { "--autoplay" }, "--autoplay wins levels without playing them: it is for developers, add --dev")]
    [InlineData(new[] { "--autoplay", "human:casual" }, "--autoplay wins levels without playing them: it is for developers, add --dev")]
    [InlineData(new[] { "--dev", "--autoplay", "human:expert" }, "--autoplay takes " + AutoplayPlayer.Choices + ", not \"human:expert\"")]
    [InlineData(new[] { "--dev", "--autoplay", "human:casual:pad" }, "--autoplay takes " + AutoplayPlayer.Choices + ", not \"human:casual:pad\"")]
    public void BadArgumentsAreNamed(string[] args, string message) =>
        Assert.Equal(message, Assert.Throws<ArgumentException>(() => GameOptions.Parse(args)).Message);

    /// <summary>
    /// Null is what Scene holds when no --scene is given, so it has to count as known.
    /// </summary>
    [Theory]
    [InlineData(null, true)]
    [InlineData("game", true)]
    [InlineData("physics-demo", true)]
    [InlineData("skins-demo", true)]
    [InlineData("play-demo", true)]
    [InlineData("nowhere", false)]
    public void OnlyKnownScenesStart(string? scene, bool known) => Assert.Equal(known, GameBoot.IsKnownScene(scene));

    [Fact]
    public void HelpListsEveryOptionTheParserReadsAndEveryScene()
    {
        // Each case of the parser's switch is an option a player may type; --help must name it.
        var parser = File.ReadAllText(Path.Combine(GameWorld.RepoRoot, "src", "Game", "app", "GameOptions.cs"));
        // Only case labels that start with two dashes match, so the short -h is not collected.
        var read = System.Text.RegularExpressions.Regex.Matches(parser, "case \"(--[a-z-]+)\"").Select(m => m.Groups[1].Value).ToList();
        // Assert.All passes on an empty list, so this line fails the test if the pattern stops
        // matching the parser's source.
        Assert.Contains("--dev", read);
        // The space or comma after the name stops a longer option from standing in for a shorter
        // one: --autoplay-seed alone would not count as help for --autoplay.
        Assert.All(read, option => Assert.Matches(System.Text.RegularExpressions.Regex.Escape(option) + "[ ,]", GameOptions.Usage));
        Assert.All(GameBoot.Scenes, scene => Assert.Contains("  " + scene.Name + " ", GameOptions.Usage));
    }
}
