namespace Quenby.Publisher;

#pragma warning disable CS8981 // the component's name is the one the screens' templates use
/// <summary>A screen component that shows the banner at <see cref="pos"/> while its screen is enabled.</summary>
public sealed class bannerad
#pragma warning restore CS8981
{
    /// <summary>The placement number.</summary>
    public int pos;

    public void OnEnable() => KoUtils.adManager?.showBannerAd(pos);

    public void OnDisable() => KoUtils.adManager?.hideBannerAd();
}
