/*
 * Checks the shipped templates: the pictures that localisation puts on each screen, the loading
 * bar's fill and the layout of the win screen's coin reward. ShowShipped resets the screen
 * services and itself fails on a logged warning, so the picture checks start from a screen that
 * loaded without one. The loading bar test asks the manager directly and so keeps ScreenWorld's
 * loader, which finds no fixture for UI_Loading and falls back to the resource file.
 */
using Quenby.Platform.Logging;
using Quenby.Platform.UI;

namespace Quenby.Game.Tests.Screens;

public sealed class ScreenTemplatesTests
{
    // The images each screen sets from the localisation table, by child path.
    [Theory]
    [InlineData("UI_Loading", new[] { "Logo", "Slider/Image" })]
    [InlineData("UI_Main", new[] { "Root_CurLevel", "Btn_lottery/Tips", "Btn_shop/Tips", "Root_Tips/Image" })]
    [InlineData("UI_Game", new[] { "Root_CurLevel" })]
    [InlineData("UI_Pause", new[] { "Bg/Image", "Bg/Btn_returnMain/Tips", "Bg/Btn_continueGame/Tips" })]
    [InlineData("UI_GameWin", new[] { "Root_Tips/Image", "Btn_VideoGet/Image", "Btn_Close/Image" })]
    [InlineData("UI_GameLose", new[] { "Root_Tips/Image", "Image", "Btn_VideoGet/Image", "Btn_Close/Image" })]
    [InlineData("UI_OpenBox", new[] { "TipsRoot/tips", "BoxBg/Root_title/bigAwardTips", "Btn_VideoGet/videoTips", "Btn_close/Image", "BoxBg/Root_box/Box0", "BoxBg/Root_Key/Key2" })]
    [InlineData("UI_AddCoin", new[] { "Bg/Image", "Bg/Btn_videoGet/Tips" })]
    public void EachShippedScreenHasItsWidgetsAndItsLocalisedPictures(string screen, string[] pictures)
    {
        using var w = new ScreenWorld();
        var ctrl = w.ShowShipped(screen);
        foreach (var path in pictures)
            Assert.NotNull(ctrl.view[path].GetComponent<Image>()!.sprite);
    }

    [Fact]
    public void TheLoadingBarFillsWithTheProgress()
    {
        using var w = new ScreenWorld();
        var loading = Assert.IsType<UI_Loading_Ctrl>(w.Mgr.ShowUIView("UI_Loading", ""));
        Assert.Equal(0f, loading.SliderBar!.fillAmount);
        loading.updateSlider(0.4f);
        Assert.Equal(0.4f, loading.SliderBar.fillAmount);
        // The controller holds the progress in a field of its own beside the image's fill, and the
        // two must agree.
        Assert.Equal(0.4f, loading.fillAmount);
    }

    [Fact]
    public void TheWinScreensCoinStandsClearOfTheAmountBesideIt()
    {
        using var w = new ScreenWorld();
        var win = w.ShowShipped("UI_GameWin");
        w.Host.Step();
        // The coin is turned on its corner: its drawn extent is the bounds of the turned square.
        var coin = win.view["Root_GetTips/CoinIcon"].GetComponent<RectTransform>()!.ScreenBounds;
        var amount = win.view["Root_GetTips/Text_getCoin"];
        // Left alignment is what lets the rectangle's left edge stand for the start of the digits
        // in the comparison below.
        Assert.Equal(TextAnchor.MiddleLeft, amount.GetComponent<Text>()!.alignment);
        var text = amount.GetComponent<RectTransform>()!.ScreenBounds;
        Assert.True(coin.XMax < text.XMin, $"the coin reaches x {coin.XMax}, the amount starts at x {text.XMin}");
        // The coin's middle has to fall within the height of the text, so that the two read as one
        // row.
        Assert.InRange(coin.Center.Y, text.YMin, text.YMax);
    }
}
