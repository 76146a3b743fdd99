/*
 * Boots the game on the demo scene through GameBoot.Start with parsed options, then steps the host
 * and asks UIMgr what is on show. One test follows the order in which the screens appear, the
 * other the language folder their pictures come from.
 */
using Quenby.Platform.Logging;

namespace Quenby.Game.Tests.Screens;

public sealed class ScreensDemoTests : GameRun
{
    [Fact]
    public void TheDemoShowsEveryScreenInTurnWithoutAFault()
    {
        using var log = Log.Capture();
        GameBoot.Start(Host.Engine, GameOptions.Parse(["--scene", ScreensDemo.SceneName]));
        var seen = new List<string>();
        string[] screens = ["UI_Loading", "UI_Main", "UI_Game", "UI_Pause", "UI_GameWin", "UI_GameLose", "UI_Shop", "UI_SkinTrial", "UI_OpenBox", "UI_AddCoin", "UI_Set", "UI_Turntable"];
        // The budget is one turn for each of the twelve screens, so a demo that lingers on one
        // runs out of frames before the last.
        for (int frame = 0; frame < screens.Length * ScreensDemo.FramesPerScreen; frame++)
        {
            Host.Step();
            // A name is noted only when first seen active, so the list holds the order of first
            // appearance.
            foreach (var name in screens)
                if (UIMgr.Instance.IsAvtiveUIctrl(name) && !seen.Contains(name)) seen.Add(name);
        }
        Assert.Equal(screens, seen);
        Assert.DoesNotContain(log.Lines, l => l.Level == LogLevel.Error);
    }

    [Theory]
    [InlineData("en", "en")]
    [InlineData("zh-CN", "zh_CN")]
    [InlineData("zh-TW", "zh_TW")]
    public void TheDemoShowsTheScreensInTheLanguageAskedFor(string lang, string folder)
    {
        GameBoot.Start(Host.Engine, GameOptions.Parse(["--scene", ScreensDemo.SceneName, "--lang", lang]));
        Host.Step();
        var loading = UIMgr.Instance.GetViewByName("UI_Loading")!;
        var logo = loading.view["Logo"].GetComponent<Quenby.Platform.UI.Image>()!.sprite!;
        Assert.EndsWith($"/Localized/{folder}/Loading_Logo.png", logo.FilePath!.Replace('\\', '/'));
    }
}
