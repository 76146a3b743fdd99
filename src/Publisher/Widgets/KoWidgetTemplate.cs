namespace Quenby.Publisher;

/// <summary>
/// A widget template: its name, rectangle, caption and the buttons it holds (by name, as
/// "BtnClose", "BtnDownLoad", "BtnHideDownLoad"). The built-in ones stand for the templates set
/// on the publisher component.
/// </summary>
public sealed record KoWidgetTemplate(string Name, float Width, float Height, string Caption, IReadOnlyList<string> Buttons)
{
    private static readonly string[] PlaceholderButtons = ["BtnClose", "BtnDownLoad", "BtnHideDownLoad"];

    public static KoWidgetTemplate MoreGames { get; } = new("MoreGamesWidget", 200, 200, "More games", ["BtnMoreGames"]);

    public static KoWidgetTemplate Privacy { get; } = new("PrivacyWidget", 240, 90, "Privacy", ["BtnPrivacy"]);

    public static KoWidgetTemplate RemoveAd { get; } = new("RemoveAdWidget", 240, 90, "Remove ads", ["BtnRemoveAd"]);

    public static KoWidgetTemplate NativeBanner { get; } = new("NativeBannerAd", 1080, 170, "AD  Banner", PlaceholderButtons);

    public static KoWidgetTemplate NativeIntersitial { get; } = new("NativeIntersititialAd", 900, 1300, "AD  Interstitial", PlaceholderButtons);

    public static KoWidgetTemplate NativeIcon { get; } = new("NativeIconAd", 160, 160, "AD", PlaceholderButtons);

    public static KoWidgetTemplate NativeRewardVideo { get; } = new("NativeRewardVideoAd", 1080, 1920, "Rewarded video", ["BtnClose"]);
}
