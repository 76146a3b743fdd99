/*
 * Supplies the icon's log texts; the prefix goes to the engine's log, the ad-click line through
 * KoUtils.showLog.
 */
namespace Quenby.Publisher;

/// <summary>The editor's placeholder floating icon.</summary>
public sealed class NativeIconAd(IPublisherNode gameObject) : NativeAdPlaceholder(gameObject)
{
    protected override string ClickPrefix => "NativeIcon btnName >>>";

    protected override string AdClickLine => "点击了原生悬浮ICON广告";
}
