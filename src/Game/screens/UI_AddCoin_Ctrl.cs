using System.Globalization;
using System.Numerics;
using Quenby.Platform.Scene;
using Quenby.Platform.Tweening;
using Quenby.Platform.UI;
using Quenby.Publisher;

namespace Quenby.Game;

/// <summary>
/// The free-coins popup over the main menu or the shop: each rewarded video watched to its end
/// pays 500 coins, flown into the counter. It stays open after a payout, so the player can watch again.
/// </summary>
public sealed class UI_AddCoin_Ctrl : UI_ctrl
{
    /// <summary>Coins one watched video pays.</summary>
    public const int CoinsPerVideo = 500;

    /// <summary>Where the panel sits on the store channel whose banner covers more of the screen.</summary>
    public static readonly Vector2 OppoPanelPosition = new(0f, 250f);

    public Text? CoinNum;
    public Text? getNum;
    public GameObject? icon;
    public Button? Btn_videoGet;
    public Button? Btn_close;
    public int addCoinNum = CoinsPerVideo;

    private readonly CoinCounterPulse _counter = new();

    // A watched video's coins are on their way to the counter and not yet in the save.
    private bool _paying;

    /// <summary>Progress of the coin counter pulse, 0 when idle.</summary>
    public float timeNum => _counter.timeNum;

    public override void OnCreate()
    {
        base.OnCreate();
        CoinNum = Widget<Text>("Root_Coin/CoinNum");
        getNum = Widget<Text>("Bg/GetIcon/getNum");
        icon = Node("Root_Coin/icon");
        Btn_videoGet = Widget<Button>("Bg/Btn_videoGet");
        Btn_close = Widget<Button>("Bg/Btn_close");
        add_button_listener("Bg/Btn_videoGet", On_Btn_videoGet);
        add_button_listener("Bg/Btn_close", On_Btn_close);
    }

    public override void ResetText()
    {
        SetLocalizedImage("Bg/Image", "AddCoin/Image");
        SetLocalizedImage("Bg/Btn_videoGet/Tips", "AddCoin/Btn_videoGet/Tips");
    }

    public override void OnShow()
    {
        if (CoinNum is not null) CoinNum.text = Number(GameLocalMgr.Instance.Coin);
        addCoinNum = CoinsPerVideo;
        if (getNum is not null) getNum.text = Number(addCoinNum);
        showAD();
        if (Node("Bg") is { } panel)
        {
            panel.Transform.LocalScale = new Vector3(0.2f, 0.2f, 0.2f);
            panel.Transform.ScaleTo(1f, 0.2f);
        }
    }

    private void showAD()
    {
        if (ScreenAds.ConfigFlag("isInterstitial_GoldCoins", false)) ScreenAds.ShowInterstitial(KoAdLocation.Home);
        ScreenAds.PlaceBanner(8);
        if (ScreenAds.Channel == "oppo")
        {
            Debugger.Log("oppo渠道");
            if (Node("Bg")?.GetComponent<RectTransform>() is { } panel) panel.AnchoredPosition = OppoPanelPosition;
        }
    }

    /// <summary>A rewarded video for <see cref="addCoinNum"/> coins.</summary>
    public void On_Btn_videoGet()
    {
        ScreenServices.PlaySound(SoundName.uiClick);
        // One payout at a time: a second video while the coins still fly would restart the fly-in.
        if (_paying) return;
        ScreenAds.ShowRewardVideo(new RewardVideoCallBack(OnVideoWatched, OnVideoFailed));
    }

    private void OnVideoWatched()
    {
        // An answer after the player closed the popup pays nothing.
        if (_paying || IsDestroyed || !GameObject.ActiveInHierarchy) return;
        _paying = true;
        if (UIMgr.Instance.ShowUIView("UI_CoinTween", "") is not UI_CoinTween_Ctrl fly)
        {
            Pay();
            return;
        }
        fly.OnCreate();
        var target = Vector2.Zero;
        if (icon is not null)
        {
            var own = icon.Transform.LocalPosition;
            var parent = icon.Transform.Parent?.LocalPosition ?? Vector3.Zero;
            target = new Vector2(own.X + parent.X, own.Y + parent.Y);
        }
        fly.coinTweenStart(Vector2.Zero, target, Pay, GoldTween);
    }

    private void OnVideoFailed(string message)
    {
        if (IsDestroyed || !GameObject.ActiveInHierarchy) return;
        ShowTextTip(message);
    }

    /// <summary>The counter pulses five times, counting up to the new total as the coins take off.</summary>
    public void GoldTween()
    {
        if (CoinNum is null) return;
        _counter.GoldTween(CoinNum, addCoinNum, () => GameLocalMgr.Instance.Coin);
    }

    // The coins have arrived (or the player leaves before they do): into the save, once.
    private void Pay()
    {
        if (!_paying) return;
        _paying = false;
        Tweens.KillAll();
        var save = GameLocalMgr.Instance;
        save.Coin += addCoinNum;
        save.SaveToLocal();
        _counter.timeNum = 0f;
        if (CoinNum is not null)
        {
            CoinNum.text = Number(save.Coin);
            CoinNum.Transform.LocalScale = Vector3.One;
        }
    }

    /// <summary>Closes the popup; the menu behind refreshes its coins.</summary>
    public void On_Btn_close()
    {
        ScreenServices.PlaySound(SoundName.uiClick);
        if (_paying)
        {
            // The coins were watched for: pay them now, and take the fly-in away with the popup.
            Pay();
            UIMgr.Instance.HideUIView("UI_CoinTween");
        }
        UIMgr.Instance.HideUIView(GameObject.Name);
        EventMgr.Instance.Emit(EventName.updateProperty);
    }

    protected override void OnDispose() => EventMgr.Instance.Emit(EventName.updateBanner);

    private static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);
}
