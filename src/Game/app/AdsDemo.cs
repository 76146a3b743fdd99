using Quenby.Platform;
using Quenby.Platform.Runtime;
using Quenby.Platform.Scene;
using Quenby.Publisher;

namespace Quenby.Game;

/// <summary>
/// The "ads-demo" scene: a stand-in screen with the publisher's placements on it. The banner is
/// asked for until the quiet period after launch lets it through; then a rewarded video plays
/// over it and a toast tells what it paid.
/// </summary>
public sealed class AdsDemo : Component
{
    private float _nextTry;
    private bool _videoAsked;

    /// <summary>Creates the demo's object and its backdrop in <paramref name="engine"/>.</summary>
    public static void Start(Engine engine)
    {
        new GameObject("AdsDemo").AddComponent<AdsDemo>();
        if (engine.GetService<IScreenPainter>() is { } painter) engine.AddDrawLayer(new Backdrop(painter), 100);
    }

    protected override void OnFrame()
    {
        var utils = KoUtils.instance;
        if (utils == null || KoUtils.adManager is not { } ads || Time.RealtimeSinceStartup < _nextTry) return;
        _nextTry = Time.RealtimeSinceStartup + 0.5f;
        if (utils.LiveBanner == null)
        {
            ads.showBannerAd(KoAdLocation.Home);
            return;
        }
        if (_videoAsked) return;
        _videoAsked = true;
        ads.showReardVideoAd(new RewardVideoCallBack(
            () => KoUtils.showMsg("Reward paid: +150 coins"),
            reason => KoUtils.showMsg("No reward: video closed early")));
    }

    /// <summary>A plain menu-like screen for the ads to sit on.</summary>
    private sealed class Backdrop(IScreenPainter painter) : IDrawLayer
    {
        public void Draw()
        {
            float w = Application.ScreenWidth, h = Application.ScreenHeight;
            painter.FillRect(0, 0, w, h, Rgba.FromBytes(70, 140, 210));
            painter.FillRect(0, h * 0.55f, w, h * 0.45f, Rgba.FromBytes(90, 170, 95));
            painter.FillRect(w * 0.1f, h * 0.05f, w * 0.8f, h * 0.09f, Rgba.FromBytes(255, 255, 255, 60));
            Centred("QUENBY", h * 0.07f, h * 0.05f, Rgba.White);
            Centred("Level 1", h * 0.2f, h * 0.03f, Rgba.White);
            float r = w * 0.09f;
            painter.FillRect(w / 2 - r, h * 0.52f - r, r * 2, r * 2, Rgba.FromBytes(240, 90, 80));
            Centred("drag to roll", h * 0.62f, h * 0.025f, Rgba.FromBytes(255, 255, 255, 200));
        }

        private void Centred(string text, float y, float size, Rgba colour) =>
            painter.DrawText(text, (Application.ScreenWidth - painter.MeasureText(text, size)) / 2, y, size, colour);
    }
}
