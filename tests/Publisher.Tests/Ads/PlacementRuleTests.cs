/*
 * Tests the rules that decide whether an ad request goes through: purchased ad removal, the quiet
 * period after launch, spacing between interstitials, per-placement switches, delays and
 * readiness. Started sets up the stored flag and the configuration, starts the Android host and
 * clears the calls made on the way. Request then makes one kind of request and MethodFor names the
 * SDK call it should lead to, so one theory can cover several kinds of ad. Time moves through the
 * harness clock, either in one jump with Wait or frame by frame with Run.
 */
using System.Text.Json.Nodes;
using Quenby.Publisher;

namespace Quenby.Publisher.Tests;

/// <summary>
/// The rules every host shares, watched on the simulated Android SDK: an approved request
/// reaches it as a static call, a refused one leaves nothing but its log line.
/// </summary>
[Collection(KoCollection.Name)]
public sealed class PlacementRuleTests
{
    /// <summary>
    /// The kinds of request that Request can make. A new kind needs its case there and its SDK
    /// method in MethodFor, whose last arm would otherwise take it for a rewarded video.
    /// </summary>
    public enum Ask { Banner, Interstitial, InterstitialVideo, NativeIcon, RewardedVideo }

    private static string MethodFor(Ask ask) => ask switch
    {
        Ask.Banner => "showBanner",
        Ask.Interstitial => "showInterstitial",
        Ask.InterstitialVideo => "showFullScreenVideo",
        Ask.NativeIcon => "showNativeIcon",
        _ => "showVideo",
    };

    /// <summary>
    /// The native icon request returns null on this host whether it is approved or refused, so the
    /// result says nothing about the decision; the tests look at the recorded calls. The rewarded
    /// video gets a caller that ignores its outcome.
    /// </summary>
    private static void Request(KoHarness h, Ask ask)
    {
        switch (ask)
        {
            case Ask.Banner: h.Ads.showBannerAd(KoAdLocation.Home); break;
            case Ask.Interstitial: h.Ads.showIntersititialAd(KoAdLocation.Home); break;
            case Ask.InterstitialVideo: h.Ads.showIntersitialVideoAd(); break;
            case Ask.NativeIcon: Assert.Null(h.Ads.showNativeIconAd(new KoAdParame())); break;
            case Ask.RewardedVideo: h.Ads.showReardVideoAd(new RewardVideoCallBack(() => { }, _ => { })); break;
        }
    }

    /// <summary>
    /// The stored flag and the configuration go in before Start, so the layer finds them as a real
    /// launch would. The android action lets a test change the simulated SDK, for example to break
    /// its configuration. TryAdd leaves a test's own logging setting alone.
    /// </summary>
    private static KoHarness Started(string config, string? removeAd = null, Action<SimulatedAndroidSdk>? android = null)
    {
        var h = new KoHarness();
        if (removeAd != null) h.Store.SetString("remove_ad", removeAd);
        // Device logs after readiness only show with "show_log_to_console"; the refusals are read from them.
        var variant = (JsonObject)JsonNode.Parse(config)!;
        variant.TryAdd("show_log_to_console", true);
        h.SetConfig(variant);
        h.Start(PublisherHostKind.Android, android);
        h.Android!.ClearCalls();
        return h;
    }

    /// <summary>
    /// Missing and "false" both mean not purchased, while "yes" refuses just as "true" does, so the
    /// flag is not simply compared with "true". Native icons and rewarded videos go through even
    /// after the purchase.
    /// </summary>
    [Theory]
    // the stored "remove_ad" flag, the request, whether it reaches the host, the refusal line
    [InlineData(null, Ask.Banner, true, null)]
    [InlineData("false", Ask.Interstitial, true, null)]
    [InlineData("true", Ask.Banner, false, "已经购买了去除广告功能，不显示Banner广告！")]
    [InlineData("true", Ask.Interstitial, false, "已经购买了去除广告功能，不显示插屏广告！")]
    [InlineData("true", Ask.InterstitialVideo, false, "已经购买了去除广告功能，不显示插屏视频广告！")]
    [InlineData("yes", Ask.Banner, false, "已经购买了去除广告功能，不显示Banner广告！")]
    [InlineData("true", Ask.NativeIcon, true, null)]
    [InlineData("true", Ask.RewardedVideo, true, null)]
    public void Purchased_remove_ads_refuse_banners_interstitials_and_interstitial_videos_only(string? removeAd, Ask ask, bool shown, string? line)
    {
        // The refresh time is needed for the native icon row: at 0 the icon would be refused for
        // another reason.
        using var h = Started("{\"native_icon_refresh_time\": 15}", removeAd);

        Request(h, ask);

        Assert.Equal(shown, h.Android!.Methods.Contains(MethodFor(ask)));
        if (line != null) Assert.True(h.Logged(line));
    }

    /// <summary>
    /// Elapsed time is cut to whole seconds before it is compared: 29.9 becomes 29 and is refused,
    /// 30.0 reaches the limit and passes. The log line shows the cut value and is written for
    /// approved requests as well. Rewarded videos skip the check, so they pass at 0 seconds.
    /// </summary>
    [Theory]
    // seconds after launch with "first_show_ad_time" 30: 29.9 s is 29 whole seconds
    [InlineData(Ask.Banner, 29.9, false)]
    [InlineData(Ask.Banner, 30.0, true)]
    [InlineData(Ask.Interstitial, 29.9, false)]
    [InlineData(Ask.Interstitial, 30.0, true)]
    [InlineData(Ask.InterstitialVideo, 29.9, false)]
    [InlineData(Ask.InterstitialVideo, 30.0, true)]
    [InlineData(Ask.NativeIcon, 29.9, false)]
    [InlineData(Ask.NativeIcon, 30.0, true)]
    [InlineData(Ask.RewardedVideo, 0.0, true)]
    public void Nothing_but_rewarded_videos_shows_in_the_quiet_period_after_launch(Ask ask, double seconds, bool shown)
    {
        using var h = Started("{\"first_show_ad_time\": 30, \"native_icon_refresh_time\": 15}");
        h.Clock.Wait(seconds);

        Request(h, ask);

        Assert.Equal(shown, h.Android!.Methods.Contains(MethodFor(ask)));
        if (ask != Ask.RewardedVideo)
            Assert.True(h.Logged("验证当前广告显示时间：#showAdTime=30 #interval=" + (int)seconds));
    }

    [Fact]
    public void A_second_component_restarts_the_quiet_period()
    {
        using var h = Started("{\"first_show_ad_time\": 30}");
        h.Clock.Wait(40);
        // After 40 seconds the 30 are over and the banner would show. Initialising another
        // component moves the start of the period to now, and this also holds for requests made
        // through the harness's existing Ads object.
        new KoUtils().init();

        h.Ads.showBannerAd(1);

        Assert.DoesNotContain("showBanner", h.Android!.Methods);
    }

    /// <summary>
    /// The limit itself is enough: 60 seconds apart passes, 59 does not. A value of 0 and a missing
    /// key both turn the rule off and are logged as -1, so two requests in the same moment both
    /// show.
    /// </summary>
    [Theory]
    // "interstitial_show_interval_time", seconds between two requests, second shown, showAdTime in the log
    [InlineData("60", 59, false, "60")]
    [InlineData("60", 60, true, "60")]
    [InlineData("0", 0, true, "-1")]
    [InlineData(null, 0, true, "-1")]
    public void Interstitials_keep_their_least_spacing(string? interval, double apart, bool secondShown, string logged)
    {
        using var h = Started(interval == null ? "{}" : "{\"interstitial_show_interval_time\": " + interval + "}");

        h.Ads.showIntersititialAd(KoAdLocation.Pause);
        h.Clock.Wait(apart);
        h.Ads.showIntersititialAd(KoAdLocation.Pause);

        Assert.Equal(secondShown ? 2 : 1, h.Android!.Methods.Count(m => m == "showInterstitial"));
        Assert.Contains(h.SdkLines, l => l.StartsWith("验证当前插屏广告显示时间：#showAdTime=" + logged + " #interval="));
    }

    /// <summary>
    /// The switch refuses the first interstitial, yet the request still marks the time. Ten seconds
    /// later the Home placement, which has no entry of its own and would be allowed, is refused
    /// because 60 have not passed.
    /// </summary>
    [Fact]
    public void An_interstitial_blocked_by_its_placement_switch_still_counts_for_spacing()
    {
        using var h = Started("""
            {"interstitial_show_interval_time": 60,
             "ad_location_configs": [{"location": 6, "show_banner_ad": true, "show_intersitial_ad": false}]}
            """);

        h.Ads.showIntersititialAd(KoAdLocation.Over);
        h.Clock.Wait(10);
        h.Ads.showIntersititialAd(KoAdLocation.Home);

        Assert.True(h.Logged("当前位置不显示插屏！"));
        Assert.DoesNotContain("showInterstitial", h.Android!.Methods);
    }

    /// <summary>
    /// A banner that is switched off leads to a hide call, not to silence, so exactly one of the
    /// two banner methods is expected. Placement 5 gives its switches as strings, which must be
    /// read as booleans whatever their case. Placements 1 and 7 have no entry and show both kinds.
    /// The entry for 9 has no switches at all and must not spoil the reading of the others.
    /// </summary>
    [Theory]
    // placement, banner shown (else hidden), interstitial shown
    [InlineData(4, false, true)]
    [InlineData(5, true, false)]
    [InlineData(1, true, true)]
    [InlineData(7, true, true)]
    public void Per_placement_switches_decide_banners_and_interstitials(int location, bool banner, bool interstitial)
    {
        using var h = Started("""
            {"ad_location_configs": [
              {"location": 4, "show_banner_ad": false, "show_intersitial_ad": true},
              {"location": 5, "show_banner_ad": "True", "show_intersitial_ad": "false"},
              {"location": 9}]}
            """);

        h.Ads.showBannerAd(location);
        h.Ads.showIntersititialAd(location);

        var methods = h.Android!.Methods.ToList();
        Assert.Equal(banner, methods.Contains("showBanner"));
        Assert.Equal(!banner, methods.Contains("hideBanner"));
        Assert.Equal(interstitial, methods.Contains("showInterstitial"));
    }

    // placement whose waiting interstitials are dropped (0: none), interstitial shown
    [Theory]
    [InlineData(0, true)]
    [InlineData(KoAdLocation.Pause, false)]
    [InlineData(KoAdLocation.Home, true)]
    public void A_delayed_interstitial_waits_real_seconds_unless_its_placement_drops_it(int dropped, bool shown)
    {
        using var h = Started("{\"interstitial_delay_show_time\": 2}");

        // Asked for on the pause screen: time stands still, the delay runs on.
        h.Clock.TimeScale = 0f;
        h.Ads.showIntersititialAd(KoAdLocation.Pause);
        Assert.True(h.Logged("延迟：2秒，展示插屏广告 #location=5"));
        // Stops just short of the 2 second delay; the 0.2 seconds further down carry it past the
        // end, to 2.1. In between, a cancel for Home leaves the waiting Pause interstitial alone,
        // while one for Pause drops it.
        h.Run(1.9f);
        Assert.DoesNotContain("showInterstitial", h.Android!.Methods);
        if (dropped != 0) h.Ads.cancelIntersititialAd(dropped);

        h.Run(0.2f);
        Assert.Equal(shown ? 1 : 0, h.Android.Methods.Count(m => m == "showInterstitial"));
        h.Ads.cancelIntersititialAd(KoAdLocation.Pause); // after it fired: nothing to drop
        Assert.Equal(shown ? 1 : 0, h.Android.Methods.Count(m => m == "showInterstitial"));
    }

    /// <summary>
    /// Even the hide and the custom ad must not reach the SDK. A refused rewarded video still owes
    /// its caller an answer, so it fails instead of staying silent, and a request without a caller
    /// must pass without an exception.
    /// </summary>
    [Fact]
    public void Before_readiness_every_request_is_refused_and_a_rewarded_video_fails_at_once()
    {
        // A configuration the SDK cannot read keeps the layer not ready for the run.
        using var h = Started("{}", android: a => a.LocalConfigJson = "not json");
        string? outcome = null;

        foreach (var ask in new[] { Ask.Banner, Ask.Interstitial, Ask.InterstitialVideo, Ask.NativeIcon }) Request(h, ask);
        h.Ads.hideBannerAd();
        h.Ads.showCustomAd(new KoAdParame());
        h.Ads.showReardVideoAd(new RewardVideoCallBack(() => outcome = "paid", m => outcome = m));
        h.Ads.showReardVideoAd(null);
        h.Run(1f);

        Assert.Empty(h.Android!.Calls);
        Assert.Equal("激励视频加载失败！", outcome);
        Assert.True(h.Logged("组件未初始化成功！"));
    }

    /// <summary>
    /// A refresh time of 0 means the icon is switched off on the server side, so the request ends
    /// with a log line and no SDK call.
    /// </summary>
    [Fact]
    public void A_native_icon_needs_its_refresh_time_switched_on()
    {
        using var h = Started("{\"native_icon_refresh_time\": 0}");

        Assert.Null(h.Ads.showNativeIconAd(new KoAdParame()));

        Assert.True(h.Logged("服务器未开启原生悬浮ICON"));
        Assert.Empty(h.Android!.Calls);
    }

    /// <summary>
    /// Only result code 1 counts as a purchase; code 2 leaves the flag as it was. Success hides the
    /// banner already on screen without being asked and flushes the store, so the purchase is not
    /// lost if the app ends soon after.
    /// </summary>
    [Fact]
    public void A_purchase_hides_the_banner_and_refuses_banners_for_good_also_after_a_restart()
    {
        var store = new MemoryKeyValue();
        using (var h = new KoHarness(store))
        {
            h.Start(PublisherHostKind.Android);
            h.Ads.showBannerAd(1);
            h.Android!.ClearCalls();

            h.Android.SimulatePurchase(2, "cancelled");
            h.Frame();
            Assert.Equal("false", store.GetString("remove_ad", "false"));

            h.Android.SimulatePurchase(1, "ok");
            h.Frame();
            Assert.Equal(["hideBanner"], h.Android.Methods);
            Assert.True(store.FlushCount > 0);
        }
        // A second harness on the same store plays the restart, and the first is disposed before
        // it starts. The refusal now rests only on what was stored, and it makes no SDK call at
        // all, not even a hide.
        using (var again = new KoHarness(store))
        {
            again.Start(PublisherHostKind.Android);
            again.Android!.ClearCalls();
            again.Ads.showBannerAd(1);
            Assert.Empty(again.Android.Calls);
        }
    }

    [Fact]
    public void A_purchase_result_that_is_not_json_changes_nothing()
    {
        using var h = Started("{}");

        // The text holds a success code but is not JSON. It must neither throw nor count as a
        // purchase.
        h.Utils!.payCallBack("code=1");

        Assert.Equal("false", h.Store.GetString("remove_ad", "false"));
    }
}
