/*
 * Checks the SDK's network side and its Android calls, from the request that leaves to the state,
 * log and callbacks that result. The stub server lives as long as the class, so the constructor
 * resets it before each test; StartWechat then points the SDK at it and starts a simulated WeChat
 * host. Requests run in real time while the manual clock moves by frames, so the network tests
 * pump frames until a condition holds and only then read the results. The Android tests leave the
 * stub alone and compare the recorded SDK calls.
 */
using System.Text.Json.Nodes;
using Quenby.Publisher;
using Quenby.Tools.PublisherStub;

namespace Quenby.Publisher.Tests;

/// <summary>One publisher API stub on 127.0.0.1 with a free port, shared by the tests of a class.</summary>
public sealed class StubFixture : IAsyncLifetime
{
    public PublisherStubServer Stub { get; private set; } = null!;

    public async Task InitializeAsync() => Stub = await PublisherStubServer.StartAsync(0);

    public async Task DisposeAsync() => await Stub.DisposeAsync();
}

/// <summary>The WeChat host's requests as the publisher API stub receives them, and the stub failing.</summary>
[Collection(KoCollection.Name)]
public sealed class PublisherApiTests : IClassFixture<StubFixture>
{
    private readonly PublisherStubServer _stub;

    public PublisherApiTests(StubFixture fixture)
    {
        // xUnit builds a new instance for each test, so what the previous one did to the shared
        // stub is undone here. SlowDelay is not among the resets; the tests that use the Slow mode
        // set it.
        _stub = fixture.Stub;
        _stub.FailMode = StubFailMode.None;
        _stub.NextUid = 57;
        _stub.Config = StubDefaults.Config();
        _stub.ClearRequests();
    }

    /// <summary>
    /// The wechat action runs on the simulated host before the SDK is created, so a changed login
    /// code is in place when the login begins.
    /// </summary>
    private KoHarness StartWechat(MemoryKeyValue? store = null, Action<SimulatedWechatHost>? wechat = null)
    {
        var h = new KoHarness(store);
        // The app id holds a space and an ampersand so that a query built without encoding would
        // break apart.
        h.SetConfig(new JsonObject
        {
            ["app_id"] = "wx app&1",
            ["version"] = "1.0.0",
            ["show_log_to_console"] = true,
            ["first_show_ad_time"] = 0,
        });
        KoToolWechat.ApiBaseAddress = _stub.BaseAddress.ToString();
        h.Start(PublisherHostKind.Wechat, wechat: wechat);
        return h;
    }

    [Fact]
    public void First_run_logs_in_beside_the_configuration_request_and_stores_the_id()
    {
        using var h = StartWechat();

        // The two requests end independently, so the wait needs both results: the SDK ready and
        // the id stored.
        Assert.True(h.PumpUntil(() => KoUtils.commonIsInit && h.Store.GetInt("st_key_uid", 0) != 0));

        var requests = _stub.Requests;
        Assert.Equal(["gconfig", "login"], requests.Select(r => r.Method).Order());
        var login = requests.Single(r => r.Method == "login");
        Assert.Equal("/gss", login.Path);
        Assert.Equal("0", login["uid"]);
        Assert.Equal("sim-login-code-0001", login["code"]);
        Assert.Equal(h.Wechat!.SystemInfo.ToJsonString(), login["device_data"]);
        Assert.Equal("wx app&1", login["app_id"]);
        // The configuration did not wait for the login: it carries the id known when it left.
        Assert.Equal("0", requests.Single(r => r.Method == "gconfig")["uid"]);
        Assert.Equal(57, h.Store.GetInt("st_key_uid", 0));
        Assert.True(h.Store.FlushCount > 0);
        // The key comes from the stub's configuration; the local one lacks it, so this value shows
        // that the reply was applied.
        Assert.Equal("stub", KoUtils.getConfigStrValue("served_by", ""));
        Assert.True(h.FramesPumped > 0);
    }

    [Fact]
    public void Against_a_hung_server_the_sdk_is_ready_after_one_wait_not_two()
    {
        _stub.FailMode = StubFailMode.Slow;
        _stub.SlowDelay = TimeSpan.FromSeconds(30);
        using var h = StartWechat();
        KoToolWechat.ConfigTimeoutSeconds = 1f;
        var outcomes = new List<string>();

        var clock = System.Diagnostics.Stopwatch.StartNew();
        // One wait is the configuration's 1 second. Had it queued behind the login's 10 seconds,
        // readiness would take about 11 and miss the limit of 8.
        Assert.True(h.PumpUntil(() => KoUtils.commonIsInit, timeoutSeconds: 8), string.Join("\n", h.SdkLines));
        // The login report is still out (its own wait is ten seconds); the configuration gave up.
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(8), $"ready after {clock.Elapsed}");
        Assert.Equal(["gconfig", "login"], _stub.Requests.Select(r => r.Method).Order());
        Assert.DoesNotContain(h.SdkLines, l => l.StartsWith("上报登录"));
        Assert.Contains(h.SdkLines, l => l.StartsWith("获取配置失败,使用本地配置！result:Request timeout"));

        h.Ads.showReardVideoAd(new RewardVideoCallBack(() => outcomes.Add("paid"), m => outcomes.Add(m)));
        Assert.True(h.PumpUntil(() => outcomes.Count == 1));
        Assert.Equal(["paid"], outcomes);
    }

    [Fact]
    public void A_stored_id_skips_the_login()
    {
        var store = new MemoryKeyValue();
        store.SetInt("st_key_uid", 57);
        using var h = StartWechat(store);

        Assert.True(h.PumpUntil(() => KoUtils.commonIsInit));

        var only = Assert.Single(_stub.Requests);
        Assert.Equal("gconfig", only.Method);
        // Compared undecoded to fix parameter order and encoding: the space in the app id becomes
        // a plus sign and the ampersand %26, and uid carries the stored 57.
        Assert.Equal("?m=gconfig&kyx=true&app_id=wx+app%261&channel=wechat&device_uid=0&uid=57&game_version=1.0.0", only.RawQuery);
        Assert.DoesNotContain("login", h.Wechat!.Calls);
    }

    [Fact]
    public void Level_reports_and_events_arrive_encoded_in_the_common_form()
    {
        var store = new MemoryKeyValue();
        store.SetInt("st_key_uid", 9);
        using var h = StartWechat(store);
        Assert.True(h.PumpUntil(() => KoUtils.commonIsInit));
        // Drops the configuration request, so the count of 2 below means the two reports alone.
        _stub.ClearRequests();

        KoGameAnalytics.GameStart(3);
        KoUtils.koTool!.sendEvent("open shop&buy");
        // A request reaches the stub before its reply reaches the SDK, so the wait also needs the
        // success line.
        Assert.True(h.PumpUntil(() => _stub.Requests.Count == 2 && h.Logged("上报自定义事件成功 result:{\"code\":0,\"msg\":\"ok\"}")));

        var level = _stub.Requests.Single(r => r.Method == "rlevel");
        Assert.Equal("?m=rlevel&level_id=3&status=start&kyx=true&app_id=wx+app%261&channel=wechat&device_uid=0&uid=9&game_version=1.0.0", level.RawQuery);
        var custom = _stub.Requests.Single(r => r.Method == "revent");
        Assert.StartsWith("?m=revent&event=open+shop%26buy&kyx=true", custom.RawQuery);
        Assert.Equal("open shop&buy", custom["event"]);
        Assert.Equal(3, KoGameAnalytics.cur_level);
    }

    [Fact]
    public void The_login_code_and_the_secrets_of_the_reply_never_reach_the_log_in_clear()
    {
        using var h = StartWechat(wechat: w => w.LoginCode = "0a1B2c3D4e5F-secret");

        // Waits for the login report's line; checking for absent secrets earlier could pass simply
        // because nothing had been logged yet.
        Assert.True(h.PumpUntil(() => KoUtils.commonIsInit && h.SdkLines.Any(l => l.StartsWith("上报登录"))));

        Assert.Equal("0a1B2c3D4e5F-secret", _stub.Requests.Single(r => r.Method == "login")["code"]);
        Assert.DoesNotContain(h.Log.Lines, l => l.Contains("0a1B2c3D4e5F-secret"));
        // The mask keeps only the length: 12 characters, the hyphen and 6 letters make 19.
        Assert.True(h.Logged("微信登录成功：***(19 chars)"));
        // Nor do the secrets of the login reply; the user id, which is no secret, is there.
        Assert.DoesNotContain(h.Log.Lines, l => l.Contains("stub-session-key") || l.Contains("o-stub-openid") || l.Contains("stub-token"));
        Assert.True(h.Logged("上报登录成功 result:{\"code\":0,\"uid\":57,\"openid\":\"***\",\"session_key\":\"***\",\"token\":\"***\"}"));
    }

    [Theory]
    [InlineData(StubFailMode.Down)]
    [InlineData(StubFailMode.ServerError)]
    [InlineData(StubFailMode.Malformed)]
    [InlineData(StubFailMode.Slow)]
    [InlineData(StubFailMode.Empty)]
    public void A_failing_api_leaves_the_local_configuration_and_the_game_going(StubFailMode mode)
    {
        _stub.FailMode = mode;
        _stub.SlowDelay = TimeSpan.FromSeconds(5);
        using var h = StartWechat();
        // Half a second is well under the 5-second delay, so the Slow row ends by time-out.
        KoHttpRequest.TimeoutSeconds = 0.5f;
        h.Clock.Wait(1);
        var outcomes = new List<string>();

        Assert.True(h.PumpUntil(() => KoUtils.commonIsInit));
        h.Ads.showReardVideoAd(new RewardVideoCallBack(() => outcomes.Add("paid"), m => outcomes.Add(m)));
        KoGameAnalytics.GameWin(3);
        bool done = h.PumpUntil(() => outcomes.Count == 1 && h.SdkLines.Any(l => l.StartsWith("上报关卡")));
        Assert.True(done, string.Join("\n", h.SdkLines));

        // The stub lists a request even when it fails it, so one entry per method also shows that
        // nothing had been retried by then.
        Assert.Equal(["gconfig", "login", "rlevel"], _stub.Requests.Select(r => r.Method).Order());
        Assert.Equal("", KoUtils.getConfigStrValue("served_by", ""));
        Assert.Equal("wx app&1", KoUtils.getConfigStrValue("app_id", ""));
        Assert.Contains(h.SdkLines, l => l.StartsWith("获取配置失败,使用本地配置！result:"));
        Assert.Equal(0, h.Store.GetInt("st_key_uid", 0));
        Assert.Equal(["paid"], outcomes);
        Assert.True(h.FramesPumped > 2);
    }

    [Fact]
    public void An_error_status_calls_on_fail_and_an_unreachable_address_too()
    {
        using var h = new KoHarness();
        var outcomes = new List<string>();
        var callBack = new HttpRequestCallBack(body => outcomes.Add("ok:" + body), error => outcomes.Add("fail:" + error));

        KoUtils.sendGetRequest(_stub.BaseAddress + "gss?m=nothing&app_id=a", callBack);
        KoUtils.sendGetRequest("http://127.0.0.1:1/gss?m=gconfig", callBack);
        // Empty callbacks: an answer nobody listens to must not disturb the others. It still
        // reaches the stub, which sees 2 requests, this one and the unknown method; the one to
        // port 1 does not arrive there.
        KoUtils.sendGetRequest(_stub.BaseAddress + "gss?m=rlevel&app_id=a", new HttpRequestCallBack());
        Assert.True(h.PumpUntil(() => outcomes.Count == 2 && _stub.Requests.Count == 2));

        Assert.All(outcomes, o => Assert.StartsWith("fail:", o));
        Assert.Contains(outcomes, o => o.Contains("404"));
    }

    [Fact]
    public void An_empty_reply_is_a_success_with_an_empty_body()
    {
        using var h = new KoHarness();
        _stub.FailMode = StubFailMode.Empty;
        // Null stands for no callback yet, which keeps it apart from the empty body that is
        // expected.
        string? body = null;

        KoUtils.sendGetRequest(_stub.BaseAddress + "gss?m=rlevel&app_id=a", new HttpRequestCallBack(b => body = b, e => body = "fail:" + e));
        Assert.True(h.PumpUntil(() => body != null));

        Assert.Equal("", body);
    }

    /// <summary>
    /// The level must divide by the interval and the status must match the show type, where a
    /// missing show type accepts both: 6 fits 3 even on a fail, 4 does not, and "success" turns
    /// away a fail on 3. A missing or zero interval gives the interstitial. The video type
    /// reward_video picks showVideo; without one it is showFullScreenVideo.
    /// </summary>
    [Theory]
    // auto_video_interval, show type, video type, status, level, what the Android SDK is asked for
    [InlineData(3, null, null, "complete", 3, "showFullScreenVideo")]
    [InlineData(3, null, null, "fail", 6, "showFullScreenVideo")]
    [InlineData(3, null, null, "complete", 4, "showInterstitial")]
    [InlineData(3, "success", null, "fail", 3, "showInterstitial")]
    [InlineData(3, "success", null, "complete", 3, "showFullScreenVideo")]
    [InlineData(3, "fail", "reward_video", "fail", 3, "showVideo")]
    [InlineData(3, "fail", "reward_video", "complete", 3, "showInterstitial")]
    [InlineData(null, null, null, "complete", 3, "showInterstitial")]
    [InlineData(0, null, null, "complete", 3, "showInterstitial")]
    public void A_level_end_shows_a_video_on_every_nth_level_else_an_interstitial(
        int? interval, string? showType, string? videoType, string status, int level, string expected)
    {
        using var h = new KoHarness();
        var config = new JsonObject();
        // Null rows leave the key out rather than store a null, so the SDK's own defaults are
        // tested.
        if (interval != null) config["auto_video_interval"] = interval;
        if (showType != null) config["auto_video_show_type"] = showType;
        if (videoType != null) config["auto_video_type"] = videoType;
        h.SetConfig(config);
        h.Start(PublisherHostKind.Android);
        // Forgets the calls made during start-up, so index 0 below is the level event.
        h.Android!.ClearCalls();

        if (status == "complete") KoGameAnalytics.GameWin(level);
        else KoGameAnalytics.GameFail(level);
        h.Frame();

        Assert.Equal($"eventLevel({level}, \"{status}\")", h.Android.Calls[0].ToString());
        Assert.Equal(expected, h.Android.Calls[1].Method);
        Assert.Equal(2, h.Android.Calls.Count);
        // Holds for the showVideo row too: a video shown at a level end leaves no reward callback
        // behind.
        Assert.Null(h.Ads.rewardVideoCallBackObj);
    }

    [Fact]
    public void Android_tools_and_custom_events_reach_the_sdk()
    {
        using var h = new KoHarness();
        h.Start(PublisherHostKind.Android);
        h.Android!.ClearCalls();

        KoGameAnalytics.GameStart(2);
        KoUtils.vibrate(VibrateType.Short);
        // The value cast from 7 ends in vibrateLong, as the list below shows, not in an error.
        KoUtils.vibrate((VibrateType)7);
        KoUtils.exitGame();
        KoUtils.koTool!.jumpMoreGame();
        KoUtils.koTool.jumpPravicy();
        KoGameAnalytics.EventWithName("a");
        KoGameAnalytics.EventWithNameAndStringValue("b", "v");
        KoGameAnalytics.EventWithNameAndIntValue("c", 2.5f);
        KoGameAnalytics.EventWithNameAndJsonValue("d", new JsonObject { ["x"] = 1 });

        // Compared as a whole, so order counts and an extra call fails the test; 2.5 must pass
        // uncut and the JSON arrive as compact text.
        Assert.Equal([
            "eventLevel(2, \"start\")", "vibrateShort()", "vibrateLong()", "gameExit()", "showNativeMoreGame()",
            "showPrivacyAgreement()", "eventWithName(\"a\")", "eventWithNameAndStringValue(\"b\", \"v\")",
            "eventWithNameAndIntValue(\"c\", 2.5)", "eventWithNameAndJsonValue(\"d\", \"{\"x\":1}\")",
        ], h.Android.Calls.Select(c => c.ToString()));
    }
}
