/*
 * Drives the ad layer on simulated Android, WeChat and Editor hosts and checks what reaches the
 * host and what the caller hears back. Started builds a harness with a test's own configuration
 * and brings it to readiness; the tests then make requests through Ads and move time on with Run
 * or Frame. Android and WeChat record their calls as text, while the Editor puts placeholder
 * objects on a canvas. The layer keeps static state such as KoUtils.commonIsInit and the WeChat
 * API address, so the class belongs to a collection, whose tests xUnit does not run in parallel
 * with each other.
 */
using System.Text.Json.Nodes;
using Quenby.Publisher;

namespace Quenby.Publisher.Tests;

/// <summary>What each agent puts on its simulated host, and the rewarded video paying once.</summary>
[Collection(KoCollection.Name)]
public sealed class AdAgentTests
{
    // The WeChat host's publisher API is pointed at a closed port: the configuration request
    // fails at once and the layer goes on with its local variant.
    private const string ClosedApi = "http://127.0.0.1:1/";

    /// <summary>
    /// Configuration and API address are set before Start, since the layer reads them while
    /// starting. TryAdd fills in only the keys a test has not given, so a test can override the
    /// defaults; logging to the console is among them because many assertions read log lines.
    /// </summary>
    private static KoHarness Started(PublisherHostKind host, string config, Action<SimulatedWechatHost>? wechat = null)
    {
        var h = new KoHarness();
        var variant = (JsonObject)JsonNode.Parse(config)!;
        variant.TryAdd("show_log_to_console", true);
        variant.TryAdd("app_id", "app");
        variant.TryAdd("version", "1.0");
        h.SetConfig(variant);
        KoToolWechat.ApiBaseAddress = ClosedApi;
        h.Start(host, wechat: wechat);
        // WeChat becomes ready only after its configuration request has failed, so frames are
        // pumped until then; requests made earlier would be refused.
        if (host == PublisherHostKind.Wechat) Assert.True(h.PumpUntil(() => KoUtils.commonIsInit));
        // Drops the Android calls made during start-up, so tests can compare the whole list or
        // take its first entry. The WeChat list is not cleared, which is why those tests filter it
        // or look for a single entry.
        h.Android?.ClearCalls();
        return h;
    }

    /// <summary>
    /// The second request takes over the refresh timer from the first: 30.05 seconds give just one
    /// refresh, for placement 1, and it is the only call marked isTimeRefresh. After hiding,
    /// another 60 seconds add no call and no timer is left behind.
    /// </summary>
    [Fact]
    public void Android_banner_is_shown_refreshed_on_its_timer_and_hidden()
    {
        using var h = Started(PublisherHostKind.Android, "{\"banner_refresh_time\": 30}");

        h.Ads.showBannerAd(4);
        h.Ads.showBannerAd(1);
        h.Run(30.05f);
        h.Ads.hideBannerAd();
        h.Run(60f);

        Assert.Equal([
            "showBanner(\"{\"location\":4,\"isTimeRefresh\":false,\"parent\":null,\"left\":-1,\"top\":-1,\"right\":-1,\"bottom\":-1,\"scale\":1,\"winSizeWidth\":1080,\"winSizeHeight\":1920}\")",
            "showBanner(\"{\"location\":1,\"isTimeRefresh\":false,\"parent\":null,\"left\":-1,\"top\":-1,\"right\":-1,\"bottom\":-1,\"scale\":1,\"winSizeWidth\":1080,\"winSizeHeight\":1920}\")",
            "showBanner(\"{\"location\":1,\"isTimeRefresh\":true,\"parent\":null,\"left\":-1,\"top\":-1,\"right\":-1,\"bottom\":-1,\"scale\":1,\"winSizeWidth\":1080,\"winSizeHeight\":1920}\")",
            "hideBanner(\"\")",
        ], h.Android!.Calls.Select(c => c.ToString()));
        Assert.True(h.Logged("定时30秒刷新Banner！"));
        Assert.Equal(0, KoTimer.Count);
    }

    /// <summary>
    /// A configured period of 3 seconds or less is replaced by 15 and logged; 4 is the smallest
    /// whole number taken as it is. Stopping half a second before the period and again half a
    /// second after it pins down the moment of the second call. Hiding must be the last thing the
    /// host hears.
    /// </summary>
    [Theory]
    // "native_icon_refresh_time", the period used
    [InlineData(2, 15)]
    [InlineData(3, 15)]
    [InlineData(4, 4)]
    public void Android_native_icon_refreshes_at_least_every_four_seconds(int configured, int period)
    {
        using var h = Started(PublisherHostKind.Android, "{\"native_icon_refresh_time\": " + configured + "}");

        h.Ads.showNativeIconAd(new KoAdParame(null, 0, 900, -1, -1, 0.8f));
        h.Run(period - 0.5f);
        int before = h.Android!.Methods.Count(m => m == "showNativeIcon");
        h.Run(1f);
        h.Ads.hideNativeIcon();

        Assert.Equal(1, before);
        Assert.Equal(2, h.Android.Methods.Count(m => m == "showNativeIcon"));
        Assert.Equal("hideNativeIcon", h.Android.Methods.Last());
        Assert.Equal(configured <= 3, h.Logged("悬浮ICON必须大于3秒，当前默认为15秒刷新"));
        Assert.Contains("\"top\":900", (string)h.Android.Calls[0].Args[0]!);
    }

    /// <summary>
    /// With a period of 60 seconds, 130 seconds hold two firings, at about 60 and 120. In the
    /// Editor the timer runs only when placement configurations are present; the other two hosts
    /// run it without them. Counting both log lines shows that each firing really went on to ask
    /// for an interstitial.
    /// </summary>
    [Theory]
    // host, "ad_location_configs" present, timed interstitials expected in 130 s
    [InlineData(PublisherHostKind.Android, true, 2)]
    [InlineData(PublisherHostKind.Android, false, 2)]
    [InlineData(PublisherHostKind.Editor, true, 2)]
    [InlineData(PublisherHostKind.Editor, false, 0)]
    [InlineData(PublisherHostKind.Wechat, false, 2)]
    public void The_timed_interstitial_asks_the_manager_every_period(PublisherHostKind host, bool withConfigs, int expected)
    {
        string configs = withConfigs ? ", \"ad_location_configs\": [{\"location\": 1, \"show_banner_ad\": true, \"show_intersitial_ad\": true}]" : "";
        using var h = Started(host, "{\"interval_time_show_cp\": 60" + configs + "}");

        h.Clock.Wait(0);
        h.Run(130f, step: 0.5f);

        Assert.Equal(expected, h.SdkLines.Count(l => l == "定时调用插屏广告！"));
        Assert.Equal(expected, h.SdkLines.Count(l => l == "展示插屏广告 #location=99999"));
    }

    [Fact]
    public void Android_rewarded_video_pays_on_code_one_only_and_once()
    {
        using var h = Started(PublisherHostKind.Android, "{}");
        var outcomes = new List<string>();
        var caller = new RewardVideoCallBack(() => outcomes.Add("paid"), m => outcomes.Add("fail:" + m));
        // Only the first request gets this failure; with the queue empty the simulated SDK reports
        // a watched video, so the second request is paid.
        h.Android!.VideoResults.Enqueue("{\"code\":0,\"msg\":\"no fill\"}");

        h.Ads.showReardVideoAd(caller);
        h.Frame();
        h.Ads.showReardVideoAd(caller);
        h.Frame();
        // Two more results arrive after the caller has had its answer, one a success and one a
        // failure. Neither may reach it, as the list of outcomes below shows.
        h.Utils!.rewardVideoAdCallBack(SimulatedAndroidSdk.VideoWatched);
        h.Utils.rewardVideoAdCallBack("{\"code\":0,\"msg\":\"late failure\"}");

        Assert.Equal(["fail:no fill", "paid"], outcomes);
        Assert.Equal(["showVideo", "showVideo"], h.Android.Methods);
    }

    [Fact]
    public void Android_outcome_without_a_waiting_caller_grants_nothing()
    {
        using var h = Started(PublisherHostKind.Android, "{}");

        // Without a caller the video still plays and its result is logged, but there is no one to
        // pay and nothing is kept for a later request.
        h.Ads.showReardVideoAd(null);
        h.Frame();

        Assert.Null(h.Ads.rewardVideoCallBackObj);
        Assert.True(h.Logged("rewardVideoAdCallBack #code=1 #msg=ok"));
    }

    [Fact]
    public void Android_outcome_that_is_not_json_is_a_failure()
    {
        using var h = Started(PublisherHostKind.Android, "{}");
        string? outcome = null;
        // A result that cannot be parsed must still answer the caller, and as a failure: it may
        // neither pay nor leave the caller waiting.
        h.Android!.VideoResults.Enqueue("<garbage>");

        h.Ads.showReardVideoAd(new RewardVideoCallBack(() => outcome = "paid", m => outcome = m));
        h.Frame();

        Assert.Equal("激励视频加载失败！", outcome);
    }

    /// <summary>
    /// Each entry pairs the events the host fires for one video with the outcomes the caller must
    /// hear. The first event that settles the matter wins: a close, paid only when the video was
    /// watched to its end, an error or a failed show. A successful show settles nothing.
    /// </summary>
    public static TheoryData<WechatVideoEvent[], string[]> WechatVideoScripts => new()
    {
        { [WechatVideoEvent.ShowSucceeded, WechatVideoEvent.Closed(true)], ["paid"] },
        { [WechatVideoEvent.ShowSucceeded, WechatVideoEvent.Closed(false)], ["fail:播放完整激励视频才能获取到奖励！"] },
        { [WechatVideoEvent.Error("no fill")], ["fail:激励视频加载异常！"] },
        { [WechatVideoEvent.ShowFailed("not loaded")], ["fail:激励视频加载失败！"] },
        // hosts that answer twice or out of order still answer the caller once
        { [WechatVideoEvent.Closed(true), WechatVideoEvent.Error("late"), WechatVideoEvent.Closed(true)], ["paid"] },
        { [WechatVideoEvent.Error("first"), WechatVideoEvent.Closed(true)], ["fail:激励视频加载异常！"] },
        { [WechatVideoEvent.Closed(true), WechatVideoEvent.ShowFailed("late")], ["paid"] },
    };

    [Theory]
    [MemberData(nameof(WechatVideoScripts))]
    public void Wechat_rewarded_video_pays_exactly_once_and_only_when_watched_to_the_end(WechatVideoEvent[] script, string[] expected)
    {
        using var h = Started(PublisherHostKind.Wechat, "{\"video_pos_id\": \"adunit-v\"}");
        h.Wechat!.VideoScripts.Enqueue(script);
        var outcomes = new List<string>();

        h.Ads.showReardVideoAd(new RewardVideoCallBack(() => outcomes.Add("paid"), m => outcomes.Add("fail:" + m)));
        h.Run(1f);

        Assert.Equal(expected, outcomes);
        Assert.Contains("createRewardedVideoAd:adunit-v", h.Wechat.Calls);
    }

    [Fact]
    public void Wechat_caller_replaced_by_a_new_request_is_told_it_failed()
    {
        using var h = Started(PublisherHostKind.Wechat, "{}");
        // The script never closes the video, so the first caller is still waiting when the second
        // request comes. It must be told of the failure then, even though the new request brings
        // no caller of its own.
        h.Wechat!.VideoScripts.Enqueue([WechatVideoEvent.ShowSucceeded]);
        var outcomes = new List<string>();

        h.Ads.showReardVideoAd(new RewardVideoCallBack(() => outcomes.Add("first paid"), m => outcomes.Add("first:" + m)));
        h.Run(0.5f);
        h.Ads.showReardVideoAd(null);
        h.Run(0.5f);

        Assert.Equal(["first:激励视频加载失败！"], outcomes);
    }

    [Fact]
    public void Wechat_failed_show_reloads_the_ad_and_a_stray_error_only_logs()
    {
        using var h = Started(PublisherHostKind.Wechat, "{}");
        h.Wechat!.VideoScripts.Enqueue([WechatVideoEvent.ShowFailed("x")]);

        h.Ads.showReardVideoAd(new RewardVideoCallBack(() => { }, _ => { }));
        h.Run(0.5f);
        // The failed show has already answered the caller, so this error finds no one waiting. It
        // must not cause another load either: from the first show on, the host sees one show and
        // one load.
        h.Wechat.VideoAds[0].Fire(WechatVideoEvent.Error("stray"));
        h.Run(0.5f);

        Assert.Equal(["show", "load"], h.Wechat.Calls.SkipWhile(c => c != "show"));
        Assert.True(h.Logged("reward videoAd error:stray"));
    }

    /// <summary>
    /// Placement 4 has its banner switched off, so asking for it hides the banner instead. That
    /// hide is the first hook call, which shows that the allowed banner for placement 1 did not go
    /// through a hook; it is seen in the log line. Placement 5 has no configuration entry, and its
    /// interstitial is let through.
    /// </summary>
    [Fact]
    public void Wechat_banners_interstitials_and_custom_ads_go_to_the_host_hooks()
    {
        using var h = Started(PublisherHostKind.Wechat, """
            {"banner_pos_id": "adunit-b",
             "ad_location_configs": [{"location": 4, "show_banner_ad": false, "show_intersitial_ad": true}]}
            """);

        h.Ads.showBannerAd(1);
        h.Ads.showBannerAd(4);
        h.Ads.showIntersititialAd(5);
        h.Ads.showCustomAd(new KoAdParame(3, false));
        h.Ads.hideCustomAd(3);

        Assert.True(h.Logged("Wechat showBannerTimerTask id=adunit-b"));
        var hooks = h.Wechat!.Calls.Where(c => c.StartsWith("hook:")).ToList();
        Assert.Equal("hook:hideKyxBannerAd:", hooks[0]);
        Assert.Equal("hook:showKyxIntersititialAd:5", hooks[1]);
        Assert.StartsWith("hook:showKyxCustomAd:{\"location\":3,", hooks[2]);
        Assert.Equal("hook:hideKyxCustomAd:3", hooks[3]);
    }

    [Fact]
    public void Editor_placeholders_appear_on_the_canvas_and_close()
    {
        using var h = Started(PublisherHostKind.Editor, "{\"native_icon_refresh_time\": 15}");
        var canvas = h.Ui.Canvas!;

        h.Ads.showBannerAd(1);
        h.Ads.showIntersititialAd(1);
        h.Ads.showNativeIconAd(new KoAdParame(null, -1, -1, 0, 400));
        // The canvas holds the placeholders in the order they were asked for.
        Assert.Equal(["NativeBannerAd", "NativeIntersititialAd", "NativeIconAd"], canvas.Children.Select(c => c.Name));

        var interstitial = (NativeIntersititialAd)h.Utils!.LiveIntersitial!.Behaviour!;
        // Clicks are passed in by button name. The download button must log the click, and the
        // close button must take the interstitial away; the banner and the icon go through their
        // own hide calls.
        interstitial.OnBtnClickListener("BtnDownLoad");
        interstitial.OnBtnClickListener("BtnClose");
        h.Ads.hideBannerAd();
        h.Ads.hideNativeIcon();

        Assert.Empty(canvas.Children);
        Assert.True(h.Logged("点击了原生插屏广告"));
    }

    /// <summary>
    /// Game time stands still at TimeScale 0, so the countdown has to run on real time. After 5.1
    /// seconds the placeholder has paid and gone by itself; after 4 it is still there and is closed
    /// by hand. The last 3 seconds run past the end of the countdown in that case too, to catch a
    /// second outcome.
    /// </summary>
    [Theory]
    // real seconds watched of a 5 s placeholder, closed early, expected outcome
    [InlineData(5.1f, false, "paid")]
    [InlineData(4.0f, true, "fail:播放完整激励视频才能获取到奖励！")]
    public void Editor_rewarded_video_pays_only_when_watched_to_the_end_even_while_paused(float seconds, bool closeEarly, string expected)
    {
        using var h = Started(PublisherHostKind.Editor, "{}");
        var outcomes = new List<string>();
        h.Clock.TimeScale = 0f;

        h.Ads.showReardVideoAd(new RewardVideoCallBack(() => outcomes.Add("paid"), m => outcomes.Add("fail:" + m)));
        h.Run(seconds);
        Assert.Equal(closeEarly, h.Utils!.LiveRewardVideo != null);
        if (closeEarly) h.Utils.LiveRewardVideo!.OnBtnClickListener("BtnClose");
        h.Run(3f);

        Assert.Equal([expected], outcomes);
        Assert.Empty(h.Ui.Canvas!.Children);
    }

    [Fact]
    public void Editor_rewarded_video_replaced_by_a_new_one_fails_the_first_caller()
    {
        using var h = Started(PublisherHostKind.Editor, "{}");
        var outcomes = new List<string>();

        h.Ads.showReardVideoAd(new RewardVideoCallBack(() => outcomes.Add("first paid"), _ => outcomes.Add("first failed")));
        // One second in, the first video still has time to run. Replacing it fails its caller at
        // once, and the 6 seconds that follow are enough for the second video's 5, and would also
        // expose a late payment to the first.
        h.Run(1f);
        h.Ads.showReardVideoAd(new RewardVideoCallBack(() => outcomes.Add("second paid"), _ => outcomes.Add("second failed")));
        h.Run(6f);

        Assert.Equal(["first failed", "second paid"], outcomes);
    }
}
