using System.Text.Json.Nodes;

namespace Quenby.Tools.PublisherStub;

/// <summary>The configuration the stub serves unless told otherwise.</summary>
public static class StubDefaults
{
    /// <summary>A full publisher configuration, marked "served_by": "stub" so a client can tell it from the local one.</summary>
    public static JsonObject Config() => new()
    {
        ["served_by"] = "stub",
        ["app_id"] = "quenby_wx_app",
        ["version"] = "1.0.0",
        ["show_log_to_console"] = true,
        ["ad_location_configs"] = new JsonArray(
            new JsonObject { ["location"] = 4, ["show_banner_ad"] = false, ["show_intersitial_ad"] = true },
            new JsonObject { ["location"] = 6, ["show_banner_ad"] = true, ["show_intersitial_ad"] = true }),
        ["interval_time_show_cp"] = -1,
        ["banner_refresh_time"] = 30,
        ["native_icon_refresh_time"] = 15,
        ["first_show_ad_time"] = 10,
        ["interstitial_show_interval_time"] = 45,
        ["interstitial_delay_show_time"] = 0,
        ["video_pos_id"] = "adunit-stub-video",
        ["banner_pos_id"] = "adunit-stub-banner",
        ["auto_video_interval"] = 3,
        ["auto_video_show_type"] = "all",
        ["auto_video_type"] = "reward_video",
        ["is_privacy"] = true,
        ["is_more_game"] = true,
        ["is_remove_ad"] = false,
        ["isInterstitial_Box"] = true,
        ["isInterstitial_Pause"] = true,
        ["isInterstitial_Set"] = true,
        ["isInterstitial_Shop"] = true,
        ["isInterstitial_Turntable"] = true,
        ["isInterstitial_GoldCoins"] = true,
    };
}
