/*
 * Checks PublisherUiLayer without a real window: each test starts the harness as the editor host,
 * shows ads through h.Ads, then calls Draw or Press on a layer built over h.Ui. Drawing goes to a
 * painter that only records, so the result can be compared as rectangles and texts. Presses are
 * given in window pixels and return whether something took them. Their order matters, because an
 * open video takes presses meant for what lies beneath it.
 */
using System.Numerics;
using Quenby.Platform;
using Quenby.Platform.Runtime;
using Quenby.Publisher;

namespace Quenby.Publisher.Tests;

/// <summary>The publisher's elements as the window draws them, and presses on their buttons.</summary>
[Collection(KoCollection.Name)]
public sealed class PublisherUiLayerTests
{
    private sealed class RecordingPainter : IScreenPainter
    {
        public List<(float X, float Y, float W, float H)> Fills { get; } = [];
        public List<string> Texts { get; } = [];

        public void FillRect(float x, float y, float width, float height, Rgba colour) => Fills.Add((x, y, width, height));

        public void OutlineRect(float x, float y, float width, float height, float thickness, Rgba colour)
        {
        }

        public void DrawText(string text, float x, float y, float size, Rgba colour) => Texts.Add(text);

        public float MeasureText(string text, float size) => text.Length * size / 2;
    }

    // The 1080 × 1920 canvas in a 540 × 960 window: half a pixel per unit.
    private static PublisherUiLayer Layer(KoHarness h, RecordingPainter painter) => new(h.Ui, painter, () => new Vector2(540, 960));

    [Fact]
    public void The_banner_is_drawn_along_the_bottom_of_the_window()
    {
        using var h = new KoHarness();
        h.Start(PublisherHostKind.Editor);
        var painter = new RecordingPainter();
        h.Ads.showBannerAd(1);

        Layer(h, painter).Draw();

        // Fills are in window pixels: a banner 170 canvas units high is 85 pixels here, so its top
        // is at 960 - 85 = 875.
        Assert.Contains((0f, 875f, 540f, 85f), painter.Fills);
        Assert.Contains("AD  Banner", painter.Texts);
    }

    [Fact]
    public void Pressing_download_clicks_the_ad_and_close_ends_the_video_without_reward()
    {
        using var h = new KoHarness();
        h.Start(PublisherHostKind.Editor);
        var layer = Layer(h, new RecordingPainter());
        var outcomes = new List<string>();
        h.Ads.showBannerAd(1);
        h.Ads.showReardVideoAd(new RewardVideoCallBack(() => outcomes.Add("paid"), m => outcomes.Add(m)));

        Assert.True(layer.Press(new Vector2(270, 480))); // the video covers the screen and takes the press
        Assert.True(layer.Press(new Vector2(513, 27)));  // its close button
        h.Frame();
        Assert.True(layer.Press(new Vector2(428, 917))); // the banner's download button
        // The point the video took earlier is free once it has closed, as the banner reaches up
        // only to y = 875.
        Assert.False(layer.Press(new Vector2(270, 480)));

        // Closing early calls the failure callback once; a reward would have added "paid" to this
        // list.
        Assert.Equal(["播放完整激励视频才能获取到奖励！"], outcomes);
        Assert.True(h.Logged("点击了原生Banner广告"));
    }
}
