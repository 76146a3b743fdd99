/*
 * Supplies the banner's log texts; the inherited OnBtnClickListener writes them and handles the
 * buttons.
 */
namespace Quenby.Publisher;

/// <summary>The editor's placeholder banner.</summary>
public sealed class NativeBannerAd(IPublisherNode gameObject) : NativeAdPlaceholder(gameObject)
{
    protected override string ClickPrefix => "NativeBanner btnName >>>";

    protected override string AdClickLine => "点击了原生Banner广告";
}
