namespace Quenby.Publisher;

/// <summary>The editor's placeholder interstitial; its close button removes it.</summary>
public sealed class NativeIntersititialAd(IPublisherNode gameObject) : NativeAdPlaceholder(gameObject)
{
    protected override string ClickPrefix => "NativeIntersititialAd btnName >>>";

    protected override string AdClickLine => "点击了原生插屏广告";

    protected override bool LogThroughSdk => true;
}
