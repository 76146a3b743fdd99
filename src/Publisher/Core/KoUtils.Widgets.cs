/*
 * Shows and removes the widgets, the placeholder ads drawn in the scene, and short on-screen
 * messages. A widget's show method rejects a null parameter, asks its isShow method about
 * readiness and configuration, then swaps the live node through Replace, which builds, attaches
 * and places it; the hide methods destroy the node. Placeholder ads are built by the create
 * methods on the instance and need only a template and, except for the icon, a canvas. Widget
 * nodes are static while ad nodes belong to the instance. On Android the remove-ads widget is
 * drawn by the SDK, so showing and hiding it become Java calls.
 */
using System.Numerics;

namespace Quenby.Publisher;

// Widgets, placeholder ads, the toast, vibration and exit.
public sealed partial class KoUtils
{
    /// <summary>
    /// A null template switches its element off: the matching show or create method returns without
    /// building anything.
    /// </summary>
    public KoWidgetTemplate? moreGamesWidgetTemplate = KoWidgetTemplate.MoreGames;
    public KoWidgetTemplate? privacyWidgetTemplate = KoWidgetTemplate.Privacy;
    public KoWidgetTemplate? nativeBannerAdTemplate = KoWidgetTemplate.NativeBanner;
    public KoWidgetTemplate? nativeIntersitialAdTemplate = KoWidgetTemplate.NativeIntersitial;
    public KoWidgetTemplate? nativeIconAdTemplate = KoWidgetTemplate.NativeIcon;
    public KoWidgetTemplate? removeAdWidgetTemplate = KoWidgetTemplate.RemoveAd;

    /// <summary>The editor's placeholder rewarded video.</summary>
    public KoWidgetTemplate? nativeRewardVideoAdTemplate = KoWidgetTemplate.NativeRewardVideo;

    /// <summary>
    /// These may still hold a node that was destroyed elsewhere, for example by a close button, so
    /// read them through the Live properties.
    /// </summary>
    internal IPublisherNode? _nativeBannerAd, _nativeIntersitialAd, _nativeIconAd;
    internal NativeRewardVideoAd? _nativeRewardVideoAd;
    /// <summary>
    /// Reset clears these references without destroying the nodes.
    /// </summary>
    internal static IPublisherNode? _moreGamesWidget, _privacyWidget, _removeAdWidget;

    /// <summary>The live placeholder banner, interstitial, icon and rewarded video (what the drawing shows).</summary>
    public IPublisherNode? LiveBanner => Alive(_nativeBannerAd);

    public IPublisherNode? LiveIntersitial => Alive(_nativeIntersitialAd);

    public IPublisherNode? LiveIcon => Alive(_nativeIconAd);

    /// <summary>
    /// Judged by the video's own Finished flag rather than by its node, because the field keeps a
    /// finished video until the next one replaces it.
    /// </summary>
    public NativeRewardVideoAd? LiveRewardVideo => _nativeRewardVideoAd is { Finished: false } v ? v : null;

    /// <summary>The live more-games, privacy and remove-ads widgets.</summary>
    public static IPublisherNode? LiveMoreGamesWidget => Alive(_moreGamesWidget);

    public static IPublisherNode? LivePrivacyWidget => Alive(_privacyWidget);

    public static IPublisherNode? LiveRemoveAdWidget => Alive(_removeAdWidget);

    /// <summary>
    /// False until emitServerInit has run. A missing "is_privacy" counts as false, and the getter
    /// then logs the missing key before the warning here.
    /// </summary>
    public static bool isShowPrivacyWidget()
    {
        if (!commonIsInit) return false;
        if (getConfigBooleanValue("is_privacy", false)) return true;
        showLog("warn:用户协议挂件组件不显示！");
        return false;
    }

    public static bool isShowMoreGamesWidget()
    {
        if (!commonIsInit) return false;
        if (getConfigBooleanValue("is_more_game", false)) return true;
        showLog("warn:更多游戏挂件组件不显示！");
        return false;
    }

    /// <summary>
    /// The stored purchase is tested before the configuration, so a player who has paid is not
    /// offered the widget again even in debug, where it otherwise shows whatever "is_remove_ad"
    /// says. payCallBack writes "remove_ad" as exactly "true" on code 1.
    /// </summary>
    public static bool isShowRemoveAdWidget()
    {
        if (!commonIsInit) return false;
        if (PublisherServices.Store.GetString("remove_ad", "false") == "true")
        {
            showLog("已经购买了去除广告功能，去除广告挂件组件不显示！");
            return false;
        }
        if (getConfigBooleanValue("is_remove_ad", false) || PlatUtils.isDebug) return true;
        showLog("warn:去除广告挂件组件不显示！");
        return false;
    }

    /// <summary>
    /// The checks all come before Replace, so a refused call leaves a widget that is already
    /// showing in place.
    /// </summary>
    public static void showPrivacyWidget(KoAdParame? adParame)
    {
        showLog("ShowPrivacyWidget #adParame=" + ParamText(adParame));
        if (adParame == null) { showLog("erro , 传入节点的参数异常"); return; }
        if (!isShowPrivacyWidget()) return;
        var template = instance?.privacyWidgetTemplate;
        if (template == null) { showLog("erro , 隐私协议挂件预制体不存在！"); return; }
        _privacyWidget = Replace(_privacyWidget, template, adParame, n => new PrivacyWidget(n));
    }

    public static void showMoreGamesWidget(KoAdParame? adParame)
    {
        showLog("showMoreGamesWidget #adParame=" + ParamText(adParame));
        if (adParame == null) { showLog("erro , 传入节点的参数异常"); return; }
        if (!isShowMoreGamesWidget()) return;
        var template = instance?.moreGamesWidgetTemplate;
        if (template == null) { showLog("erro , 更多游戏挂件预制体不存在！"); return; }
        _moreGamesWidget = Replace(_moreGamesWidget, template, adParame, n => new MoreGameWidget(n));
    }

    public static void showRemoveAdWidget(KoAdParame? adParame)
    {
        showLog("showRemoveAdWidget #adParame=" + ParamText(adParame));
        if (adParame == null) { showLog("erro , 传入节点的参数异常"); return; }
        if (!isShowRemoveAdWidget()) return;
        if (PlatUtils.isAndroid)
        {
            // The parent is a scene node of this process and is dropped before the parameter is
            // turned into JSON for the SDK. This changes the caller's object: used again for
            // another element, it would be placed on the canvas.
            adParame.parent = null;
            KoAdAgentNativeAndroid.CallOn(androidBridgeClass, "showRemoveAdWiget", adParame.ToJson());
            return;
        }
        var template = instance?.removeAdWidgetTemplate;
        if (template == null) { showLog("erro , 去除广告挂件预制体不存在！"); return; }
        _removeAdWidget = Replace(_removeAdWidget, template, adParame, n => new RemoveAdWidget(n));
    }

    public static void hideMoreGamesWidget()
    {
        showLog("warn:隐藏更多游戏挂件！");
        Destroy(ref _moreGamesWidget);
    }

    public static void hidePrivacyWidget() => Destroy(ref _privacyWidget);

    public static void hideRemoveAdWidget()
    {
        showLog("隐藏去除广告挂件！");
        // On Android no node was created here, so the SDK has to be told to hide its own widget.
        if (PlatUtils.isAndroid) KoAdAgentNativeAndroid.CallOn(androidBridgeClass, "hideRemoveAdWiget");
        else Destroy(ref _removeAdWidget);
    }

    /// <summary>
    /// Places an element by distances from its parent's edges: top wins over bottom and left over
    /// right; the element's scaled edge lands at the given distance from the parent's edge.
    /// </summary>
    public static void setNodeTransform(IPublisherNode obj, KoAdParame adParame)
    {
        // The canvas found here is written back into the parameter, so later uses of the same
        // object keep that parent.
        adParame.parent ??= PublisherServices.Ui.FindCanvas();
        var parent = adParame.parent;
        if (parent == null)
        {
            showLog("erro , 场景中没有Canvas节点");
            return;
        }
        obj.SetParent(parent);
        // Positions are measured from the parent's centre, and a negative distance means not set,
        // while 0 means flush with the edge. In a 1080 x 1920 parent, a 200 x 100 element at scale
        // 0.5 with top 20 gets y = 960 - 25 - 20 = 915, so its upper edge is at 940. With left 30
        // it gets x = 30 + (50 - 540) = -460, so its left edge is at -510. An axis with neither
        // distance set is centred.
        float w = obj.Size.X, h = obj.Size.Y, pw = parent.Size.X, ph = parent.Size.Y, s = adParame.scale;
        float y = adParame.top >= 0 ? ph / 2 - h * s / 2 - adParame.top
            : adParame.bottom >= 0 ? -(ph / 2 - h * s / 2 - adParame.bottom)
            : 0f;
        float x = adParame.left >= 0 ? adParame.left + (w * s / 2 - pw / 2)
            : adParame.right >= 0 ? pw / 2 - w * s / 2 - adParame.right
            : 0f;
        obj.LocalScale = new Vector3(s, s, s);
        obj.LocalPosition = new Vector3(x, y, 0f);
    }

    /// <summary>The editor's placeholder banner along the bottom of the canvas.</summary>
    public NativeBannerAd? createNativeBanner()
    {
        showLog("[createNativeBanner]");
        if (nativeBannerAdTemplate == null)
        {
            showLog("原生Banner预制体不存在！");
            return null;
        }
        var canvas = PublisherServices.Ui.FindCanvas();
        if (canvas == null) return null;
        // The old banner goes only after the template and canvas are known to exist, so a failed
        // call keeps the one on screen.
        destroyBanner();
        var node = PublisherServices.Ui.Instantiate(nativeBannerAdTemplate, canvas);
        float ratio = PlaceholderRatio(log: true);
        float scale = ratio > 0f ? ratio : 1f;
        node.LocalScale = new Vector3(scale, scale, scale);
        // The scale actually applied puts the bottom edge on the canvas's bottom edge, also
        // where the ratio rounds down to 0 (windows narrower than 1080 pixels).
        node.LocalPosition = new Vector3(0f, -(canvas.Size.Y / 2 - scale * node.Size.Y / 2), 0f);
        var banner = new NativeBannerAd(node);
        node.Behaviour = banner;
        _nativeBannerAd = node;
        return banner;
    }

    /// <summary>The editor's placeholder interstitial in the middle of the canvas; its close button removes it.</summary>
    public NativeIntersititialAd? createNativeIntersitial()
    {
        showLog("[createNativeIntersitial]");
        if (nativeIntersitialAdTemplate == null)
        {
            showLog("原生插屏预制体不存在！");
            return null;
        }
        var canvas = PublisherServices.Ui.FindCanvas();
        if (canvas == null) return null;
        // The field is not cleared here because the new node overwrites it below; an ad already
        // closed by its button is simply replaced.
        _nativeIntersitialAd?.Destroy();
        var node = PublisherServices.Ui.Instantiate(nativeIntersitialAdTemplate, canvas);
        float ratio = PlaceholderRatio(log: false);
        float scale = ratio > 0f ? ratio : 1f;
        node.LocalScale = new Vector3(scale, scale, scale);
        node.LocalPosition = Vector3.Zero;
        var ad = new NativeIntersititialAd(node);
        node.Behaviour = ad;
        _nativeIntersitialAd = node;
        return ad;
    }

    /// <summary>The editor's placeholder floating icon, placed by the parameter.</summary>
    public NativeIconAd? createNativeIcon(KoAdParame koAdParame)
    {
        if (nativeIconAdTemplate == null) return null;
        destroyNativeIcon();
        // Created without a parent; setNodeTransform then attaches it to the parameter's parent
        // or, failing that, to the canvas.
        var node = PublisherServices.Ui.Instantiate(nativeIconAdTemplate, null);
        _nativeIconAd = node;
        setNodeTransform(node, koAdParame);
        var icon = new NativeIconAd(node);
        node.Behaviour = icon;
        return icon;
    }

    /// <summary>
    /// The editor's placeholder rewarded video over the whole canvas, playing for
    /// <paramref name="seconds"/> real seconds; null when it cannot be shown.
    /// </summary>
    public NativeRewardVideoAd? createNativeRewardVideo(RewardVideoCallBack? caller, float seconds)
    {
        if (nativeRewardVideoAdTemplate == null) return null;
        var canvas = PublisherServices.Ui.FindCanvas();
        if (canvas == null) return null;
        // Only one video plays at a time, so the previous one is abandoned before its field is
        // overwritten and it stops being ticked.
        _nativeRewardVideoAd?.Abandon();
        var node = PublisherServices.Ui.Instantiate(nativeRewardVideoAdTemplate, canvas);
        node.LocalPosition = Vector3.Zero;
        var video = new NativeRewardVideoAd(node, caller, seconds);
        node.Behaviour = video;
        _nativeRewardVideoAd = video;
        // The hook is a static method that looks up the current video on each frame, so it is not
        // tied to the video created here.
        PublisherServices.AddFrameHook(TickRewardVideo);
        return video;
    }

    public void destroyBanner()
    {
        _nativeBannerAd?.Destroy();
        _nativeBannerAd = null;
    }

    public void destroyNativeIcon()
    {
        _nativeIconAd?.Destroy();
        _nativeIconAd = null;
    }

    /// <summary>A short message in the middle of the screen for 3 seconds of game time.</summary>
    public static void showMsg(string msg)
    {
        var ui = PublisherServices.Ui;
        var canvas = ui.FindCanvas();
        if (canvas == null)
        {
            showLog("erro , 场景中没有Canvas节点");
            return;
        }
        // In landscape the panel takes 70% of the screen width, 1344 of 1920 for example; in
        // portrait or on a square screen it takes the full width.
        float width = ui.ScreenWidth > ui.ScreenHeight ? ui.ScreenWidth * 0.7f : ui.ScreenWidth;
        var background = ui.CreatePanel("KoMsg", canvas, new Vector2(width, 80), new Vector4(0f, 0f, 0f, 1f));
        ui.CreateText("KoMsgText", background, new Vector2(ui.ScreenWidth, 60), msg, "Fonts/SIMHEI", 45, Vector4.One);
        background.LocalPosition = Vector3.Zero;
        // The timer holds this panel itself and no field remembers it, so messages shown within 3
        // seconds of each other overlap and each goes on its own time.
        KoTimer.SetTimeout(3f, background.Destroy);
    }

    /// <summary>
    /// Does nothing before init has chosen a platform tool.
    /// </summary>
    public static void vibrate(VibrateType vibrateType) => koTool?.vibrate(vibrateType);

    public static void exitGame() => koTool?.exitGame();

    /// <summary>
    /// Unscaled time keeps the video running while game time is slowed or stopped.
    /// </summary>
    private static void TickRewardVideo() =>
        instance?._nativeRewardVideoAd?.Tick(PublisherServices.Clock.UnscaledDeltaTime);

    private static float PlaceholderRatio(bool log)
    {
        int width = PublisherServices.Ui.ScreenWidth, height = PublisherServices.Ui.ScreenHeight;
        // The divisions are between integers, so the ratio moves in whole steps: 1920 x 1080 gives
        // 1 * 0.7 = 0.7, 3840 x 2160 gives 1.4, 1080 x 1920 gives 1, and 1280 x 720 gives 0.
        // Callers must handle 0, and both use scale 1 for it.
        float ratio = width > height ? width / 1920 * 0.7f : width / 1080;
        if (log) showLog("ratio=" + KoText.Of(ratio) + " Screen.width=" + KoText.Of(width) + " Screen.height=" + KoText.Of(height));
        return ratio;
    }

    /// <summary>
    /// Destroys the live node first, so two of a kind are not shown together, and returns the new
    /// one, which the caller must store or it can no longer be hidden. The behaviour is attached
    /// before the node is placed.
    /// </summary>
    private static IPublisherNode Replace(IPublisherNode? live, KoWidgetTemplate template, KoAdParame adParame, Func<IPublisherNode, object> behaviour)
    {
        live?.Destroy();
        var node = PublisherServices.Ui.Instantiate(template, adParame.parent);
        node.Behaviour = behaviour(node);
        setNodeTransform(node, adParame);
        return node;
    }

    /// <summary>
    /// Clearing the field through the reference makes a second hide, or a hide with nothing shown,
    /// do nothing.
    /// </summary>
    private static void Destroy(ref IPublisherNode? live)
    {
        live?.Destroy();
        live = null;
    }

    /// <summary>
    /// A destroyed node is still a non-null reference, so the IsAlive test is what makes the Live
    /// properties return null for it.
    /// </summary>
    private static IPublisherNode? Alive(IPublisherNode? node) => node is { IsAlive: true } ? node : null;

    private static string ParamText(KoAdParame? adParame) => adParame?.ToString() ?? "null";
}
