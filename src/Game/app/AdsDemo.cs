using System.Numerics;
using Quenby.Platform;
using Quenby.Platform.Runtime;
using Quenby.Platform.Scene;
using Quenby.Platform.UI;
using Quenby.Publisher;

namespace Quenby.Game;

/// <summary>
/// The "ads-demo" scene: a stand-in menu screen with the publisher's placements over it. The
/// banner is asked for until the quiet period after launch lets it through; then (on the other
/// hosts, which draw no banner of ours, after a few seconds) a rewarded video is asked for, and a
/// toast tells what it paid or why it did not.
/// </summary>
public sealed class AdsDemo : Component
{
    /// <summary>Seconds after which the video is asked for even when no banner came.</summary>
    private const float VideoAfterSeconds = 3f;

    private float _nextTry;
    private bool _videoAsked;

    /// <summary>Creates the demo's screen and its object in the current engine.</summary>
    public static void Start(Engine engine)
    {
        // The toasts tell what a video paid, or why not, in the language the game would choose.
        DemoScreens.Start();
        BuildMenu(UIMgr.Instance.UIRoot!);
        new GameObject("AdsDemo").AddComponent<AdsDemo>();
    }

    protected override void OnFrame()
    {
        var utils = KoUtils.instance;
        if (utils == null || KoUtils.adManager is not { } ads || Time.RealtimeSinceStartup < _nextTry) return;
        _nextTry = Time.RealtimeSinceStartup + 0.5f;
        bool bannerUp = utils.LiveBanner != null;
        if (!bannerUp) ads.showBannerAd(KoAdLocation.Home);
        // Only the editor draws a banner of ours; elsewhere the video is asked for after a while.
        if (_videoAsked || !bannerUp && (PlatUtils.isDebug || Time.RealtimeSinceStartup < VideoAfterSeconds)) return;
        _videoAsked = true;
        var texts = LocalizationMgr.Instance;
        ads.showReardVideoAd(new RewardVideoCallBack(
            () => KoUtils.showMsg(TextOf("AdsDemo/Reward", "获得奖励：+150金币")),
            reason => KoUtils.showMsg(texts.LocalizeMessage(reason))));
    }

    /// <summary>A plain menu-like screen for the ads to sit on: sky, ground, title and a ball.</summary>
    private static void BuildMenu(GameObject root)
    {
        var menu = Rect("DemoMenu", root);
        menu.Stretch();
        Picture(Rect("Sky", menu.GameObject), Rgba.FromBytes(70, 140, 210)).RectTransform!.Stretch();
        var ground = Rect("Ground", menu.GameObject);
        ground.Stretch(top: 1920 * 0.55f);
        Picture(ground, Rgba.FromBytes(90, 170, 95));
        var bar = Rect("TitleBar", menu.GameObject);
        bar.Place(new Vector2(0.5f, 1f), new Vector2(864, 173), new Vector2(0, -96));
        Picture(bar, Rgba.FromBytes(255, 255, 255, 60));
        Label(bar, "QUENBY", 96);
        var level = Rect("Level", menu.GameObject);
        level.Place(new Vector2(0.5f, 1f), new Vector2(800, 80), new Vector2(0, -384));
        Label(level, TextOf("AdsDemo/Level", "Level 1"), 58);
        var ball = Rect("Ball", menu.GameObject);
        ball.Place(new Vector2(0.5f, 0.5f), new Vector2(194, 194), new Vector2(0, -38));
        Picture(ball, Rgba.FromBytes(240, 90, 80));
        var hint = Rect("Hint", menu.GameObject);
        hint.Place(new Vector2(0.5f, 0.5f), new Vector2(800, 60), new Vector2(0, -230));
        Label(hint, TextOf("AdsDemo/Hint", "drag to roll"), 48).color = Rgba.FromBytes(255, 255, 255, 200);
    }

    private static string TextOf(string key, string written) => LocalizationMgr.Instance.GetTextByKey(key) ?? written;

    private static RectTransform Rect(string name, GameObject parent)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        return go.AddComponent<RectTransform>();
    }

    private static Image Picture(RectTransform rect, Rgba colour)
    {
        var image = rect.AddComponent<Image>();
        image.color = colour;
        image.RaycastTarget = false;
        return image;
    }

    private static Text Label(RectTransform rect, string text, float size)
    {
        var label = rect.AddComponent<Text>();
        label.text = text;
        label.fontSize = size;
        label.color = Rgba.White;
        return label;
    }
}
