using System.Text.Json.Nodes;
using Quenby.Publisher;

namespace Quenby.Publisher.Tests;

[Collection(KoCollection.Name)]
public sealed class StartupTests
{
    [Theory]
    [InlineData(PublisherHostKind.Editor, typeof(KoToolDebug), typeof(KoAdAgentDebug), "当前平台为：编辑器")]
    [InlineData(PublisherHostKind.Android, typeof(KoToolNativeAndroid), typeof(KoAdAgentNativeAndroid), "当前平台为：Android")]
    [InlineData(PublisherHostKind.Wechat, typeof(KoToolWechat), typeof(KoAdAgentWechat), "当前平台为：微信小游戏")]
    public void Each_host_gets_its_tool_and_agent(PublisherHostKind host, Type tool, Type agent, string line)
    {
        using var h = new KoHarness();

        h.Start(host, wechat: w => w.InitCompletes = false);

        Assert.IsType(tool, KoUtils.koTool);
        Assert.IsType(agent, h.Ads.adAgent);
        Assert.True(h.Logged(line));
        Assert.True(h.Logged("Ko广告组件， 版本：1.0.4 init"));
    }

    [Theory]
    [InlineData(PublisherHostKind.Editor, true)]
    [InlineData(PublisherHostKind.Android, true)]
    [InlineData(PublisherHostKind.Wechat, false)]
    public void Editor_and_android_are_ready_when_start_up_returns_wechat_later(PublisherHostKind host, bool readyAtOnce)
    {
        using var h = new KoHarness();

        h.Start(host, wechat: w => w.InitCompletes = false);

        Assert.Equal(readyAtOnce, KoUtils.commonIsInit);
        Assert.Equal(readyAtOnce, h.SdkLines.Contains("组件初始化成功！"));
    }

    [Fact]
    public void Server_init_callbacks_run_once_in_order_and_later_ones_at_once()
    {
        using var h = new KoHarness();
        h.SetConfig(new JsonObject { ["show_log_to_console"] = true });
        h.Start(PublisherHostKind.Wechat, wechat: w => w.InitCompletes = false);
        var order = new List<int>();
        KoUtils.registerServerInitEvent(() => order.Add(1));
        KoUtils.registerServerInitEvent(() => throw new InvalidOperationException("boom"));
        KoUtils.registerServerInitEvent(() => order.Add(2));
        Assert.Empty(order);

        h.Utils!.emitServerInit();
        h.Utils.emitServerInit();
        KoUtils.registerServerInitEvent(() => order.Add(3));

        Assert.Equal([1, 2, 3], order);
        Assert.Equal(2, h.SdkLines.Count(l => l == "组件初始化成功！"));
    }

    [Theory]
    // host, show_log_to_console: is a line after readiness written? and the first line of the server-init callback?
    [InlineData(PublisherHostKind.Editor, false, true, true)]
    [InlineData(PublisherHostKind.Editor, true, true, true)]
    [InlineData(PublisherHostKind.Android, false, false, false)]
    [InlineData(PublisherHostKind.Android, true, true, false)]
    public void The_sdk_log_after_readiness_follows_show_log_to_console_except_in_the_editor(
        PublisherHostKind host, bool showLog, bool laterLineWritten, bool callbackLineWritten)
    {
        using var h = new KoHarness();
        h.SetConfig(new JsonObject { ["show_log_to_console"] = showLog });
        h.Start(host);

        KoUtils.showLog("after ready");

        Assert.True(h.Logged("Ko广告组件， 版本：1.0.4 init"));
        Assert.True(h.Logged("组件初始化成功！"));
        Assert.Equal(laterLineWritten, h.Logged("after ready"));
        Assert.Equal(callbackLineWritten, h.Logged("组件配置初始化完成，执行广告配置初始化！"));
    }

    [Fact]
    public void A_second_component_stays_inert_but_restarts_the_launch_clock()
    {
        using var h = new KoHarness();
        var first = h.Start(PublisherHostKind.Editor);
        long launched = KoUtils.luanch_time;
        h.Clock.Wait(12.5);

        var second = new KoUtils();
        second.init();

        Assert.Same(first, KoUtils.instance);
        Assert.Equal(launched + 12500, KoUtils.luanch_time);
        Assert.Null(second.configJsonData);
    }

    [Fact]
    public void Launch_time_is_unix_milliseconds()
    {
        using var h = new KoHarness();
        h.Clock.UtcNowTicks = new DateTime(2024, 1, 2, 3, 4, 5, 678, DateTimeKind.Utc).Ticks + 9999;

        Assert.Equal(new DateTimeOffset(2024, 1, 2, 3, 4, 5, 678, TimeSpan.Zero).ToUnixTimeMilliseconds(), KoUtils.ConvertDateTimeToLong());
    }

    [Theory]
    [InlineData(true, false, "erro JNI类没有找到！ #msg=")]
    [InlineData(false, true, "erro 初始化安卓端工具类异常！ #msg=")]
    public void A_broken_android_sdk_leaves_the_sdk_not_ready_and_videos_fail_at_once(bool classMissing, bool badConfig, string line)
    {
        using var h = new KoHarness();
        h.Start(PublisherHostKind.Android, android: a =>
        {
            a.ClassMissing = classMissing;
            if (badConfig) a.LocalConfigJson = "{\"app_id\":\"x\"}";
        });
        string? failure = null;

        h.Ads.showReardVideoAd(new RewardVideoCallBack(() => failure = "paid", m => failure = m));
        h.Ads.showBannerAd(1);

        Assert.False(KoUtils.commonIsInit);
        Assert.Contains(h.SdkLines, l => l.StartsWith(line));
        Assert.Equal("激励视频加载失败！", failure);
        Assert.True(h.Logged("组件未初始化成功！"));
    }

    [Fact]
    public void Android_reads_its_configuration_and_channel_from_the_sdk()
    {
        using var h = new KoHarness();
        h.SetConfig(new JsonObject { ["banner_refresh_time"] = 45 });

        h.Start(PublisherHostKind.Android);

        Assert.Equal("sim", PlatUtils.native_channel);
        Assert.Equal(45, KoUtils.getConfigIntValue("banner_refresh_time", -1));
        Assert.Equal("getLocalConfig", h.Android!.Calls[0].Method);
    }
}
