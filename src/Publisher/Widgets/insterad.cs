namespace Quenby.Publisher;

#pragma warning disable CS8981 // the component's name is the one the screens' templates use
/// <summary>A screen component that requests an interstitial at <see cref="pos"/> each time its screen is enabled.</summary>
public sealed class insterad
#pragma warning restore CS8981
{
    /// <summary>The placement number.</summary>
    public int pos;

    public void OnEnable() => KoUtils.adManager?.showIntersititialAd(pos);

    public void OnDisable()
    {
    }
}
