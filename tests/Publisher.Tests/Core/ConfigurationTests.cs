/*
 * Checks how configuration values reach callers through the static KoUtils getters, and that the
 * shipped configs.json can be found and has the expected keys. The getter tests build a KoHarness,
 * adjust its configuration, call Start and only then read, because the configuration has to be in
 * place when the tool starts. One test leaves out Start on purpose to see the getters' answer
 * before that. The tests on the shipped file read it from the output folder and need no harness.
 */
using System.Text.Json.Nodes;
using Quenby.Publisher;

namespace Quenby.Publisher.Tests;

/// <summary>
/// The getters are static, so the named xUnit collection keeps these tests from running in parallel
/// with others in the same collection.
/// </summary>
[Collection(KoCollection.Name)]
public sealed class ConfigurationTests
{
    /// <summary>
    /// A value that does not convert yields the fallback, not a rounded or guessed one: 2.5 read as
    /// int gives -1, and the number 1 read as bool gives the fallback False. Text is converted too,
    /// so "30" gives 30, and bool text may vary in case and outer spaces.
    /// </summary>
    [Theory]
    // key's JSON value, getter, default, expected
    [InlineData("\"abc\"", "str", "d", "abc")]
    [InlineData("30", "str", "d", "30")]
    [InlineData("true", "str", "d", "True")]
    [InlineData(null, "str", "d", "d")]
    [InlineData("30", "int", "-1", "30")]
    [InlineData("\"30\"", "int", "-1", "30")]
    [InlineData("-5", "int", "0", "-5")]
    [InlineData("2.5", "int", "-1", "-1")]
    [InlineData("\"many\"", "int", "-1", "-1")]
    [InlineData(null, "int", "-1", "-1")]
    [InlineData("null", "int", "7", "7")]
    [InlineData("0.5", "float", "0", "0.5")]
    [InlineData("\"12.25\"", "float", "0", "12.25")]
    [InlineData("60", "float", "0", "60")]
    [InlineData("\"soon\"", "float", "3", "3")]
    [InlineData(null, "float", "3", "3")]
    [InlineData("true", "bool", "false", "True")]
    [InlineData("\"true\"", "bool", "false", "True")]
    [InlineData("\"TRUE\"", "bool", "false", "True")]
    [InlineData("\"  True \"", "bool", "false", "True")]
    [InlineData("\"false\"", "bool", "true", "False")]
    [InlineData("false", "bool", "true", "False")]
    [InlineData("\"yes\"", "bool", "true", "True")]
    [InlineData("1", "bool", "false", "False")]
    [InlineData(null, "bool", "true", "True")]
    public void Getters_convert_the_value_or_fall_back_to_the_callers_default(string? json, string getter, string fallback, string expected)
    {
        using var h = new KoHarness();
        var variant = new JsonObject();
        // A C# null leaves the key out altogether, while the text null parses to a null node and
        // leaves the key present without a value.
        if (json != null) variant["k"] = JsonNode.Parse(json);
        if (json == "null") variant["k"] = null;
        h.SetConfig(variant);
        h.Start(PublisherHostKind.Editor);

        // Results become text so one theory can cover four return types. Bools therefore print as
        // True or False, and the invariant culture keeps 0.5 from becoming 0,5 on some machines.
        string actual = getter switch
        {
            "str" => KoUtils.getConfigStrValue("k", fallback),
            "int" => KoUtils.getConfigIntValue("k", int.Parse(fallback)).ToString(),
            "float" => KoUtils.getConfigFloatValue("k", float.Parse(fallback, System.Globalization.CultureInfo.InvariantCulture))
                .ToString(System.Globalization.CultureInfo.InvariantCulture),
            _ => KoUtils.getConfigBooleanValue("k", bool.Parse(fallback)).ToString(),
        };

        Assert.Equal(expected, actual);
        // An absent key and a null value must both be logged as missing, with the key's name in
        // the message.
        if (json == null || json == "null") Assert.True(h.Logged("配置中没有k参数！"));
    }

    [Fact]
    public void Getters_before_the_tool_exists_log_and_return_the_default()
    {
        using var h = new KoHarness();

        Assert.Equal(9, KoUtils.getConfigIntValue("banner_refresh_time", 9));
        Assert.Null(KoUtils.getConfigJsonArryValue("ad_location_configs"));
        Assert.True(h.Logged("组件未初始化！"));
    }

    /// <summary>
    /// For the same missing key the array getter returns null, while the string getter returns the
    /// caller's default.
    /// </summary>
    [Fact]
    public void A_missing_array_is_the_empty_value_with_an_empty_json_text()
    {
        using var h = new KoHarness();
        h.Start(PublisherHostKind.Editor);

        var value = KoUtils.getConfigJsonArryValue("ad_location_configs");

        Assert.Null(value);
        Assert.Equal("no value", KoUtils.getConfigStrValue("ad_location_configs", "no value"));
    }

    [Theory]
    [InlineData(PublisherHostKind.Editor, "test_app")]
    [InlineData(PublisherHostKind.Wechat, "wx_app")]
    public void The_host_chooses_the_variant_of_the_local_configuration(PublisherHostKind host, string appId)
    {
        using var h = new KoHarness();
        // The first object is the variant expected under Editor, the second the one expected under
        // Wechat.
        h.SetConfig(new JsonObject { ["app_id"] = "test_app" }, new JsonObject { ["app_id"] = "wx_app" });
        var utils = h.Start(host, wechat: w => w.InitCompletes = false);

        Assert.Equal(appId, KoJson(utils.configJsonData?["app_id"]));
        Assert.Equal(appId, KoUtils.getConfigStrValue("app_id", ""));
    }

    [Theory]
    [InlineData("wechat")]
    [InlineData("test")]
    public void The_shipped_configuration_holds_every_key_in_both_variants(string variant)
    {
        var text = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "resources", "KoConfig", "configs.json"));
        // A missing variant throws here, before any key is checked.
        var config = JsonNode.Parse(text)![variant]!.AsObject();
        // Lookup is case-sensitive, so each spelling must match the file exactly, intersititial_id
        // included.
        string[] keys =
        [
            "show_log_to_console", "ad_location_configs", "interval_time_show_cp", "banner_refresh_time",
            "native_icon_refresh_time", "first_show_ad_time", "interstitial_show_interval_time",
            "interstitial_delay_show_time", "video_pos_id", "banner_pos_id", "auto_video_interval",
            "auto_video_show_type", "auto_video_type", "is_privacy", "is_more_game", "is_remove_ad",
            "isInterstitial_Box", "isInterstitial_Pause", "isInterstitial_Set", "isInterstitial_Shop",
            "isInterstitial_Turntable", "isInterstitial_GoldCoins", "app_id", "version",
            "package_name", "banner_id", "intersititial_id", "reward_video_id",
        ];
        // Only presence is checked, so a key holding null passes; the key doubles as the failure
        // message.
        Assert.All(keys, k => Assert.True(config.ContainsKey(k), k));
        Assert.IsType<JsonArray>(config["ad_location_configs"]);
    }

    [Fact]
    public void The_shipped_configuration_is_found_next_to_the_executable()
    {
        var text = FileResourceText.NextToExecutable().LoadText("KoConfig/configs");

        Assert.NotNull(text);
        // The name is given without its extension, and one that climbs out with .. must load
        // nothing.
        Assert.Null(FileResourceText.NextToExecutable().LoadText("../KoConfig/configs"));
    }

    [Fact]
    public void A_missing_configuration_file_still_starts_the_sdk_on_defaults()
    {
        using var h = new KoHarness();
        // Has to happen before Start for the start-up to meet the missing file.
        h.Resources.Texts.Remove("KoConfig/configs");

        h.Start(PublisherHostKind.Editor);

        Assert.True(KoUtils.commonIsInit);
        Assert.Equal(-1, KoUtils.getConfigIntValue("banner_refresh_time", -1));
        Assert.Contains(h.SdkLines, l => l.StartsWith("erro "));
    }

    private static string KoJson(JsonNode? node) => node?.GetValue<string>() ?? "";
}
