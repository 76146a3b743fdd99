/*
 * Runs the publisher's widgets, banner, toast and ads on a headless engine, so layout, stacking
 * and pointer input are the engine's own. Each test makes the host first and hands it to
 * KoHarness, which then swaps the manual clock and the data-only interface for the engine's;
 * frames come from the host, not from the harness. The using declarations dispose in reverse
 * order, so the harness forgets its run before the engine goes. Positions are read back as window
 * pixels.
 */
using System.Numerics;
using Quenby.Platform;
using Quenby.Platform.Hosts;
using Quenby.Platform.Runtime;
using Quenby.Platform.Scene;
using Quenby.Platform.UI;
using Quenby.Publisher;

namespace Quenby.Publisher.Tests;

/// <summary>The publisher's elements as objects of the engine's UI: where they land in the window, and presses on them.</summary>
[Collection(KoCollection.Name)]
public sealed class PublisherCanvasTests
{
    /// <summary>
    /// -1 leaves an edge unset, and an axis with both edges unset is centred. Distances and the
    /// 200-unit size are in units of a 1080 × 1920 canvas: at 540 × 960 the factor is 0.5, so top
    /// 900 gives y 450 and scale 0.8 gives a side of 200 × 0.8 × 0.5 = 80. With top and bottom both
    /// set, as in the third row, top wins. The last row has the factor 1080 / 1920 = 0.5625.
    /// </summary>
    [Theory]
    // window, left, top, right, bottom, scale → window-pixel bounds of a 200 × 200 widget
    [InlineData(540, 960, 0, 900, -1, -1, 0.8f, 0, 450, 80)]
    [InlineData(540, 960, -1, -1, 0, 400, 1f, 440, 660, 100)]
    [InlineData(540, 960, -1, 100, -1, 100, 1f, 220, 50, 100)]
    [InlineData(540, 960, -1, -1, -1, -1, 2f, 170, 380, 200)]
    [InlineData(1920, 1080, -1, -1, 0, 0, 1f, 1807.5f, 967.5f, 112.5f)]
    public void Widgets_land_at_their_distances_from_the_window_edges(int width, int height, float left, float top, float right, float bottom, float scale,
        float x, float y, float side)
    {
        using var host = new HeadlessHost(screenWidth: width, screenHeight: height);
        using var h = new KoHarness(engine: host);
        var node = (PublisherUiNode)PublisherServices.Ui.Instantiate(KoWidgetTemplate.MoreGames, null);

        KoUtils.setNodeTransform(node, new KoAdParame(null, left, top, right, bottom, scale));

        var bounds = node.Rect.ScreenBounds;
        Assert.Equal(PublisherCanvasUi.CanvasName, node.Transform.Parent!.GameObject.Name);
        Assert.Equal((x, y, side, side), (Round(bounds.X), Round(bounds.Y), Round(bounds.Width), Round(bounds.Height)));
    }

    [Theory]
    // window, banner scale
    [InlineData(1080, 1920, 1f)]
    [InlineData(2160, 3840, 2f)]
    [InlineData(720, 1280, 1f)]
    [InlineData(1920, 1080, 0.7f)]
    public void The_placeholder_banner_is_scaled_to_the_screen_and_rests_on_the_window_bottom(int width, int height, float scale)
    {
        using var host = new HeadlessHost(screenWidth: width, screenHeight: height);
        using var h = new KoHarness(engine: host);
        h.Start(PublisherHostKind.Editor);

        h.Ads.showBannerAd(1);

        var banner = (PublisherUiNode)h.Utils!.LiveBanner!;
        float pixelsPerUnit = Canvas.ComputeScaleFactor(width, height, Canvas.DefaultReferenceResolution);
        var bounds = banner.Rect.ScreenBounds;
        Assert.Equal(scale, banner.LocalScale.X, 3);
        Assert.Equal(height, bounds.Y + bounds.Height, 1);
        // The banner is 1080 units wide, so the 1920 × 1080 window gives 1080 × 0.7 × 0.5625 =
        // 425.25 pixels.
        Assert.Equal(1080 * scale * pixelsPerUnit, bounds.Width, 1);
    }

    [Fact]
    public void A_toast_shows_its_text_in_the_game_font_for_three_seconds_of_game_time()
    {
        using var host = new HeadlessHost();
        using var h = new KoHarness(engine: host);
        h.Start(PublisherHostKind.Editor);

        KoUtils.showMsg("激励视频加载失败！");
        var toast = GameObject.FindByName(PublisherCanvasUi.CanvasName)!.Find("KoMsg")!;
        var text = toast.Find("KoMsgText")!.GetComponent<Text>()!;
        Assert.Equal(("激励视频加载失败！", 45f, Rgba.White), (text.text, text.fontSize, text.color));
        Assert.Equal(new Rgba(0, 0, 0, 1), toast.GetComponent<Image>()!.color);

        // With game time stopped, ten seconds of frames must not age the toast; the 3.1 seconds
        // that follow are enough by themselves.
        Time.TimeScale = 0f;
        host.RunFor(10f);
        Assert.False(toast.IsGone);
        Time.TimeScale = 1f;
        host.RunFor(3.1f);
        Assert.True(toast.IsGone);
    }

    [Fact]
    public void Ads_cover_the_game_screens_and_take_the_presses_on_them()
    {
        using var host = new HeadlessHost();
        using var h = new KoHarness(engine: host);
        h.Start(PublisherHostKind.Editor);
        var outcomes = new List<string>();
        h.Ads.showBannerAd(1);
        h.Ads.showReardVideoAd(new RewardVideoCallBack(() => outcomes.Add("paid"), m => outcomes.Add(m)));
        // The game's screen is enabled after the publisher's canvas, so only the sort order keeps the ads on top.
        int gamePresses = 0;
        GameScreenButton().onClick.AddListener(() => gamePresses++);
        var ui = UISystem.For(host.Engine);
        var middle = new Vector2(270, 480);

        Press(host, middle);
        Assert.Equal(0, gamePresses);
        // Closing before the end takes the failure callback with its message and pays no reward.
        Press(host, CentreOf("NativeRewardVideoAd/BtnClose"));
        Assert.Equal(["播放完整激励视频才能获取到奖励！"], outcomes);

        var download = CentreOf("NativeBannerAd/BtnDownLoad");
        host.Pointer(download, false);
        host.Step();
        Assert.True(ui.IsPointerOverUI());
        Press(host, download);
        // 200 pixels left of the centre lies on the banner's body, where the press is logged as
        // BtnHideDownLoad in the list below.
        Press(host, CentreOf("NativeBannerAd") - new Vector2(200, 0));
        Assert.True(h.Logged("点击了原生Banner广告"));
        Press(host, CentreOf("NativeBannerAd/BtnClose"));
        Assert.Equal(["BtnDownLoad", "BtnHideDownLoad", "BtnClose"],
            h.Log.Lines.Where(l => l.StartsWith("NativeBanner btnName >>>")).Select(l => l["NativeBanner btnName >>>".Length..]));
        Assert.Null(h.Utils!.LiveBanner);

        Press(host, middle);
        // Now the press gets through, so the earlier 0 came from the ad above and not from a dead
        // button.
        Assert.Equal(1, gamePresses);
    }

    private static Button GameScreenButton()
    {
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
        var play = new GameObject("Play");
        play.Transform.SetParent(canvas.Transform, false);
        // Fills the canvas, so a press that no ad takes lands on this button.
        play.AddComponent<RectTransform>().Stretch();
        play.AddComponent<Image>();
        return play.AddComponent<Button>();
    }

    private static Vector2 CentreOf(string path) =>
        GameObject.FindByName(PublisherCanvasUi.CanvasName)!.Find(path)!.GetComponent<RectTransform>()!.ScreenBounds.Center;

    /// <summary>
    /// A click needs the pointer seen down and then up, so each state gets its own engine step.
    /// </summary>
    private static void Press(HeadlessHost host, Vector2 at)
    {
        host.Pointer(at, true);
        host.Step();
        host.Pointer(at, false);
        host.Step();
    }

    /// <summary>
    /// One decimal drops float noise yet keeps expected values such as 1807.5.
    /// </summary>
    private static float Round(float v) => MathF.Round(v * 10f) / 10f;
}
