using System.Drawing;
using System.Numerics;
using Quenby.Platform.Logging;
using Quenby.Platform.Runtime;

namespace Quenby.Game.Tests.core;

public sealed class DebugAndPoolTests : IDisposable
{
    private readonly GameWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Theory]
    [InlineData(RuntimePlatform.Android, true)]
    [InlineData(RuntimePlatform.IPhone, true)]
    [InlineData(RuntimePlatform.Desktop, false)]
    [InlineData(RuntimePlatform.WeChatMiniGame, false)]
    public void PhonesCollectLinesOnScreenAndOtherHostsLogThem(RuntimePlatform platform, bool onScreen)
    {
        Application.Platform = platform;
        using var log = Log.Capture();
        Debugger.LogError("x");
        Debugger.LogWarning("y");
        Debugger.Log("z");
        Assert.Equal(onScreen ? ["x", "y", "z"] : [], DebugMgr.errorInfoList);
        // A line has one destination: the log must be empty exactly where the list is filled, and
        // the other way round.
        var expected = onScreen ? [] : new[] { (LogLevel.Error, "x"), (LogLevel.Warning, "y"), (LogLevel.Info, "z") };
        Assert.Equal(expected, log.Lines.Select(l => (l.Level, l.Message)));
    }

    [Fact]
    public void SwitchOpensWithAFreshNumberedListAndTwiceLeavesItClosed()
    {
        // Opening drops this line and puts the counter in its place. Only opening counts: open
        // gives "1", closing leaves the counter at 1, and opening again gives "2".
        DebugMgr.Log("old");
        DebugMgr.Switch();
        Assert.True(DebugMgr.DebugInfo);
        Assert.Equal(["1"], DebugMgr.errorInfoList);
        DebugMgr.Switch();
        Assert.False(DebugMgr.DebugInfo);
        Assert.Equal(1, DebugMgr.DebugCount);
        DebugMgr.Switch();
        Assert.Equal(["2"], DebugMgr.errorInfoList);
    }

    /// <summary>Records the calls of a pass and presses the buttons it is told to.</summary>
    private sealed class ScriptedGui(params string[] pressed) : IDebugGui
    {
        public readonly List<string> Calls = new();
        public void Space(float pixels) => Calls.Add($"space {pixels}");
        public bool Button(string text)
        {
            Calls.Add("button " + text);
            // A button counts as pressed on each pass in which its exact text was given to the
            // constructor.
            return pressed.Contains(text);
        }
        public RectangleF Window(int id, RectangleF rect, string title, Action<int> content)
        {
            Calls.Add($"window {id} {title} {rect.Width}x{rect.Height}");
            content(id);
            // The window comes back moved by 5, so a test can tell whether the returned rectangle
            // was stored.
            return rect with { X = rect.X + 5 };
        }
        public Vector2 BeginScrollView(Vector2 scrollPosition, float width, float height, bool alwaysShowHorizontal, bool alwaysShowVertical)
        {
            Calls.Add($"scroll {width}x{height} h={alwaysShowHorizontal} v={alwaysShowVertical}");
            return scrollPosition + Vector2.UnitY;
        }
        public void EndScrollView() => Calls.Add("end scroll");
        public void Label(string text, float width) => Calls.Add($"label {text} {width}");
    }

    [Fact]
    public void APassDrawsTheButtonsAndTheOpenWindowWithOneLabelPerLine()
    {
        var window = DebugMgr.Instance;
        DebugMgr.Switch();
        DebugMgr.Log("boom");
        var gui = new ScriptedGui();
        window.DrawGui(gui);
        // The list is compared in order, since Space and the scroll view act on what is drawn
        // after them. Label 1 comes from Switch and label boom from Log.
        Assert.Equal(
            ["space 40", "button ShowError", "button Clear", "window 1 Debug Error Window 800x2000",
             "scroll 800x600 h=False v=True", "space 30", "label 1 800", "label boom 800", "end scroll"],
            gui.Calls);
        Assert.Equal(85f, window.errorInfoWindowRect.X);
        // The scripted scroll view adds one to Y, so this holds only when its result is kept for
        // the next pass.
        Assert.Equal(new Vector2(0, 1), window.errorInfoPos);
    }

    /// <summary>
    /// The window starts open with the single line "1". ShowError closes it, leaves that line and
    /// ends the pass before Clear is drawn; Clear empties the list and leaves the window open.
    /// </summary>
    [Theory]
    [InlineData("ShowError", false, 1)]
    [InlineData("Clear", true, 0)]
    public void PressingShowErrorTogglesAndSkipsClearPressingClearEmpties(string press, bool open, int lines)
    {
        var window = DebugMgr.Instance;
        DebugMgr.Switch();
        var gui = new ScriptedGui(press);
        window.DrawGui(gui);
        Assert.Equal(open, DebugMgr.DebugInfo);
        Assert.Equal(lines, DebugMgr.errorInfoList.Count);
        Assert.Equal(press != "ShowError", gui.Calls.Contains("button Clear"));
    }

    [Fact]
    public void ThePoolHandsBackTheOldestParkedInstanceActive()
    {
        _world.Resource("Prop/Crate.json", "{\"name\":\"Crate\"}");
        var pool = PoolMgr.Instance;
        var first = pool.GetObj("Prop/Crate")!;
        // The template calls itself Crate, but the instance must carry the path, which is also its
        // key in poolDic.
        Assert.Equal("Prop/Crate", first.Name);
        var second = pool.GetObj("Prop/Crate")!;
        Assert.NotSame(first, second);

        pool.PushObj("Prop/Crate", first);
        pool.PushObj("Prop/Crate", second);
        Assert.False(first.ActiveInHierarchy);
        var again = pool.GetObj("Prop/Crate")!;
        // Parked instances leave in the order they came: first goes out again and second is the
        // one still in the pool, which the count below confirms.
        Assert.Same(first, again);
        Assert.True(again.ActiveInHierarchy);
        Assert.Single(pool.poolDic["Prop/Crate"]);
        // A path with no resource gives null rather than an exception, so callers must be ready
        // for it.
        Assert.Null(pool.GetObj("Prop/Nothing"));
    }
}
