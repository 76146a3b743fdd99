namespace Quenby.Publisher;

/// <summary>The switches of one ad placement, read from "ad_location_configs".</summary>
public sealed class KoAdConfig
{
    public int location = -1;
    public bool show_banner_ad = true;
    public bool show_intersitial_ad = true;

    public override string ToString() =>
        "#location=" + KoText.Of(location) + " #show_banner_ad=" + KoText.Of(show_banner_ad) +
        " #show_intersitial_ad=" + KoText.Of(show_intersitial_ad);
}
