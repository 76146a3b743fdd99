/*
 * Checks where KoUtils puts the publisher's widgets, when it shows them, and how the placeholder
 * banner and the toasts behave. Tests that start a host first set the config, stored values or
 * screen size on the harness, then show something and read the outcome from the Live properties,
 * the canvas's children, or the recorded log and SDK calls. Positions are measured from the canvas
 * centre with y upwards, and an edge distance of -1 means that edge is not used.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Quenby.Publisher;

namespace Quenby.Publisher.Tests;

/// <summary>
/// The live widgets are held in static members of KoUtils, so these tests belong to one xUnit
/// collection, whose tests do not run in parallel.
/// </summary>
[Collection(KoCollection.Name)]
public sealed class WidgetTests
{
    /// <summary>
    /// The distance runs from the canvas edge to the scaled element's edge. In the first row half
    /// the element is 200 * 0.8 / 2 = 80, so x = -540 + 0 + 80 = -460 and y = 960 - 900 - 80 = -20.
    /// The third and fifth rows give both opposite edges: top wins over bottom and left over right.
    /// With neither edge given, the axis is centred.
    /// </summary>
    [Theory]
    // left, top, right, bottom, scale → local x, y of a 200 × 200 element on the 1080 × 1920 canvas
    [InlineData(0, 900, -1, -1, 0.8f, -460, -20)]
    [InlineData(-1, -1, 0, 400, 1f, 440, -460)]
    [InlineData(-1, 100, -1, 100, 1f, 0, 760)]
    [InlineData(-1, -1, -1, -1, 2f, 0, 0)]
    [InlineData(10, -1, 10, -1, 1f, -430, 0)]
    public void Elements_are_placed_by_their_scaled_edges(float left, float top, float right, float bottom, float scale, float x, float y)
    {
        using var h = new KoHarness();
        var node = new LogicalPublisherNode("w", new Vector2(200, 200));

        KoUtils.setNodeTransform(node, new KoAdParame(null, left, top, right, bottom, scale));

        Assert.Same(h.Ui.Canvas, node.Parent);
        Assert.Equal(new Vector3(x, y, 0), node.LocalPosition);
        Assert.Equal(new Vector3(scale, scale, scale), node.LocalScale);
    }

    /// <summary>
    /// Unequal sides show that width is used for x and height for y: the centre is (-420, -20),
    /// which puts the left edge at -540 and the top edge at 60.
    /// </summary>
    [Fact]
    public void More_games_widget_sits_900_below_the_top_edge_at_scale_point_eight()
    {
        using var h = new KoHarness();
        var node = new LogicalPublisherNode("w", new Vector2(300, 200));

        KoUtils.setNodeTransform(node, new KoAdParame(null, 0, 900, -1, -1, 0.8f));

        float topEdge = node.LocalPosition.Y + 200 * 0.8f / 2;
        float leftEdge = node.LocalPosition.X - 300 * 0.8f / 2;
        Assert.Equal(1920 / 2f - 900, topEdge, 3);
        Assert.Equal(-1080 / 2f, leftEdge, 3);
    }

    /// <summary>
    /// In the editor the switch is off and the widget still shows, until the store says "true"; on
    /// the Wechat host the switch decides.
    /// </summary>
    [Theory]
    // host, "is_remove_ad", stored "remove_ad", widget shown
    [InlineData(PublisherHostKind.Editor, false, null, true)]
    [InlineData(PublisherHostKind.Editor, false, "true", false)]
    [InlineData(PublisherHostKind.Wechat, false, null, false)]
    [InlineData(PublisherHostKind.Wechat, true, null, true)]
    public void The_remove_ads_widget_shows_in_the_editor_unless_ads_are_removed(PublisherHostKind host, bool isRemoveAd, string? stored, bool shown)
    {
        using var h = new KoHarness();
        if (stored != null) h.Store.SetString("remove_ad", stored);
        h.SetConfig(new JsonObject { ["is_remove_ad"] = isRemoveAd });
        h.Start(host);
        if (host == PublisherHostKind.Wechat) h.Utils!.emitServerInit();

        KoUtils.showRemoveAdWidget(new KoAdParame(null, -1, -1, 0, 800));

        Assert.Equal(shown, KoUtils.LiveRemoveAdWidget != null);
    }

    [Fact]
    public void Widgets_need_a_parameter_readiness_and_their_switch_and_replace_each_other()
    {
        using var h = new KoHarness();
        h.SetConfig(new JsonObject { ["is_more_game"] = true, ["is_privacy"] = false, ["show_log_to_console"] = true });
        // Initialisation is held back so that the first show comes too early and must leave no
        // widget; emitServerInit then makes the host ready.
        h.Start(PublisherHostKind.Wechat, wechat: w => w.InitCompletes = false);

        KoUtils.showMoreGamesWidget(new KoAdParame());
        Assert.Null(KoUtils.LiveMoreGamesWidget);
        h.Utils!.emitServerInit();
        KoUtils.showMoreGamesWidget(null);
        Assert.True(h.Logged("erro , 传入节点的参数异常"));
        // Ready and with a parameter, so only the is_privacy switch can keep this widget away.
        KoUtils.showPrivacyWidget(new KoAdParame());
        Assert.Null(KoUtils.LivePrivacyWidget);

        KoUtils.showMoreGamesWidget(new KoAdParame());
        KoUtils.showMoreGamesWidget(new KoAdParame(null, 0, 900, -1, -1, 0.8f));
        Assert.Single(h.Ui.Canvas!.Children, c => c.Name == "MoreGamesWidget");
        ((MoreGameWidget)KoUtils.LiveMoreGamesWidget!.Behaviour!).OnBtnClickListener();
        KoUtils.hideMoreGamesWidget();

        Assert.Null(KoUtils.LiveMoreGamesWidget);
        Assert.True(h.Logged("点击了更多游戏挂件"));
    }

    [Fact]
    public void On_android_the_remove_ads_widget_is_the_sdks_and_its_purchase_comes_back()
    {
        using var h = new KoHarness();
        h.SetConfig(new JsonObject { ["is_remove_ad"] = true });
        h.Start(PublisherHostKind.Android, android: a => a.PayResultOnShow = "{\"code\":1,\"msg\":\"paid\"}");
        // Drops the calls made during start-up, so that the list below holds just those of this
        // exchange.
        h.Android!.ClearCalls();

        KoUtils.showRemoveAdWidget(new KoAdParame(null, -1, -1, 0, 800));
        h.Frame();
        KoUtils.hideRemoveAdWidget();

        // The test never asks for hideBanner; it comes between its own show and hide calls.
        Assert.Equal(["showRemoveAdWiget", "hideBanner", "hideRemoveAdWiget"], h.Android.Methods);
        Assert.Contains("\"parent\":null", (string)h.Android.Calls[0].Args[0]!);
        Assert.Equal("true", h.Store.GetString("remove_ad", ""));
        Assert.Empty(h.Ui.Canvas!.Children);
    }

    /// <summary>
    /// The banner is 170 units high before scaling, so its centre is -960 + 170 * scale / 2: -875
    /// at scale 1, -790 at 2 and -900.5 at 0.7.
    /// </summary>
    [Theory]
    // screen width, height, banner scale, banner centre y
    [InlineData(1080, 1920, 1f, -875)]
    [InlineData(2160, 3840, 2f, -790)]
    [InlineData(720, 1280, 1f, -875)]
    [InlineData(1920, 1080, 0.7f, -900.5f)]
    public void The_placeholder_banner_is_scaled_to_the_screen_and_rests_on_the_bottom_edge(int width, int height, float scale, float y)
    {
        using var h = new KoHarness();
        h.Ui.ScreenWidth = width;
        h.Ui.ScreenHeight = height;
        h.Start(PublisherHostKind.Editor);

        h.Ads.showBannerAd(1);

        var banner = h.Utils!.LiveBanner!;
        Assert.Equal(scale, banner.LocalScale.X, 3);
        Assert.Equal(y, banner.LocalPosition.Y, 1);
    }

    [Fact]
    public void A_toast_stays_for_three_seconds_of_game_time()
    {
        using var h = new KoHarness();
        h.Start(PublisherHostKind.Editor);

        KoUtils.showMsg("金币不足");
        KoUtils.showMsg("second");
        var toast = (LogicalPublisherNode)h.Ui.Canvas!.Children[0];
        var text = (LogicalPublisherNode)toast.Children[0];
        Assert.Equal(("金币不足", "Fonts/SIMHEI", 45), (text.Text, text.FontPath, text.FontSize));
        Assert.Equal(new Vector2(1080, 80), toast.Size);

        // With game time stopped, ten seconds of frames must not age the toasts; both are still
        // there, as a second message does not replace the first.
        h.Clock.TimeScale = 0f;
        h.Run(10f);
        Assert.Equal(2, h.Ui.Canvas.Children.Count);
        h.Clock.TimeScale = 1f;
        h.Run(3.1f);
        Assert.Empty(h.Ui.Canvas.Children);
    }

    [Fact]
    public void Destroying_all_children_leaves_none()
    {
        var parent = new LogicalPublisherNode("p", Vector2.One);
        // Several children, because a loop that skips one after each removal would pass with a
        // single child.
        for (int i = 0; i < 4; i++) new LogicalPublisherNode("c" + i, Vector2.One).SetParent(parent);

        utils.DestroyAllChildren(parent);

        Assert.Empty(parent.Children);
    }
}
