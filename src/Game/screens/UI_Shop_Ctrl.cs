using System.Globalization;
using Quenby.Platform.Scene;
using Quenby.Platform.UI;
using Quenby.Publisher;

namespace Quenby.Game;

/// <summary>
/// The ball-skin shop: browse the ball table one skin at a time (the level behind shows each),
/// then use an owned skin, buy one with coins, get one by a rewarded video, or read where it is
/// won (the turntable or the treasure box). Leaving puts the player's own ball back and returns
/// to the main menu.
/// </summary>
public sealed class UI_Shop_Ctrl : UI_ctrl
{
    /// <summary>Unlock types of the ball table.</summary>
    public const int ByCoins = 0, ByVideo = 1, ByTurntable = 2;

    public Text? CoinNum;
    public Button? Btn_addCoin, Btn_return, Btn_last, Btn_next, Btn_select, Btn_coinGet, Btn_videoGet;
    public Image? Text_turntable;
    public List<balls> ballConfig = new();
    public List<bool> ballLockList = new();
    public int ballIndex;

    private readonly event_handler _onUpdateBanner;

    // Counts showings and hidings: a video answer that comes after the shop was left (or left
    // and opened again) belongs to a visit that is over and pays nothing.
    private int _visit;

    public UI_Shop_Ctrl()
    {
        _onUpdateBanner = (_, _) => updateBanner();
    }

    public override void OnCreate()
    {
        base.OnCreate();
        CoinNum = Widget<Text>("Root_Coin/CoinNum");
        Btn_addCoin = Widget<Button>("Btn_addCoin");
        Btn_return = Widget<Button>("Btn_return");
        Btn_last = Widget<Button>("Btn_last");
        Btn_next = Widget<Button>("Btn_next");
        Btn_select = Widget<Button>("Btn_select");
        Btn_coinGet = Widget<Button>("Btn_coinGet");
        Btn_videoGet = Widget<Button>("Btn_videoGet");
        Text_turntable = Widget<Image>("Text_turntable");

        add_button_listener("Btn_addCoin", Clicked(On_Btn_addCoin));
        add_button_listener("Btn_return", Clicked(On_Btn_return));
        add_button_listener("Btn_last", Clicked(On_Btn_last));
        add_button_listener("Btn_next", Clicked(On_Btn_next));
        add_button_listener("Btn_select", Clicked(On_Btn_select));
        add_button_listener("Btn_coinGet", Clicked(On_Btn_coinGet));
        // The video's own success plays the click.
        add_button_listener("Btn_videoGet", On_Btn_videoGet);

        EventMgr.Instance.AddListener(EventName.updateBanner, _onUpdateBanner);
    }

    private static Action Clicked(Action operation) => () =>
    {
        ScreenServices.PlaySound(SoundName.uiClick);
        operation();
    };

    public override void ResetText() => SetLocalizedImage("Btn_videoGet/Video", "Shop/Btn_videoGet/Video");

    public override void OnShow()
    {
        _visit++;
        Common.Instance.isNewProperty = false;
        var save = GameLocalMgr.Instance;
        ballConfig = GameConfigDataBase.GetConfigDatas<balls>();
        var flags = UnlockList.Parse(save.ballLockArr);
        ballLockList = new List<bool>(ballConfig.Count);
        for (int i = 0; i < ballConfig.Count; i++) ballLockList.Add(i < flags.Length && flags[i]);
        if (CoinNum is not null) CoinNum.text = Number(save.Coin);
        ballIndex = save.ballIndex;
        updateCurMessage(ballIndex);
        showAD();
    }

    public override void OnHide() => _visit++;

    protected override void OnDispose() => EventMgr.Instance.RemoveListener(EventName.updateBanner, _onUpdateBanner);

    private static void showAD()
    {
        if (ScreenAds.ConfigFlag("isInterstitial_Shop", false)) ScreenAds.ShowInterstitial(KoAdLocation.Home);
        updateBanner();
    }

    /// <summary>Places the shop's banner again; the "updateBanner" handler.</summary>
    public static void updateBanner() => ScreenAds.PlaceBanner(KoAdLocation.Skin);

    /// <summary>
    /// Shows what the browsed ball offers: "use" for an owned ball (greyed when it is already in
    /// use), else the price, the video, or the picture naming the turntable or the treasure box.
    /// </summary>
    public void updateCurMessage(int index)
    {
        Btn_select?.GameObject.SetActive(false);
        Btn_coinGet?.GameObject.SetActive(false);
        Btn_videoGet?.GameObject.SetActive(false);
        Text_turntable?.GameObject.SetActive(false);
        if ((uint)index >= (uint)ballConfig.Count)
        {
            Debugger.LogError($"UI_Shop_Ctrl: ball index {index} is outside the ball table ({ballConfig.Count} skins).");
            return;
        }

        if (ballLockList[index])
        {
            if (Btn_select is null) return;
            bool inUse = index == GameLocalMgr.Instance.ballIndex;
            Btn_select.GameObject.SetActive(true);
            Btn_select.Interactable = !inUse;
            if (view.TryGetValue("Btn_select/Image", out var picture) && picture.GetComponent<Image>() is { } image)
                image.sprite = LocalizedPicture(inUse ? "Shop/Btn_selectOn/Image" : "Shop/Btn_selectOff/Image");
            return;
        }

        var ball = ballConfig[index];
        switch (ball.unlock_type)
        {
            case ByCoins:
                Btn_coinGet?.GameObject.SetActive(true);
                if (view.TryGetValue("Btn_coinGet/price", out var price) && price.GetComponent<Text>() is { } text)
                    text.text = Number(ball.unlock_price);
                break;
            case ByVideo:
                Btn_videoGet?.GameObject.SetActive(true);
                break;
            default:
                if (Text_turntable is null) break;
                Text_turntable.GameObject.SetActive(true);
                Text_turntable.sprite = LocalizedPicture(ball.unlock_type == ByTurntable ? "Shop/Text_turntable" : "Shop/Text_turntable_Box");
                break;
        }
    }

    public void On_Btn_addCoin() => UIMgr.Instance.ShowUIView("UI_AddCoin", "");

    /// <summary>Puts the player's own ball back in the level, ends the preview, and returns to the main menu.</summary>
    public void On_Btn_return()
    {
        var events = EventMgr.Instance;
        int own = GameLocalMgr.Instance.ballIndex;
        if (own != ballIndex) events.Emit(EventName.updateBall, own);
        events.Emit(EventName.updateBall, EventName.value_CloseBall);
        UIMgr.Instance.HideUIView(GameObject.Name);
        UIMgr.Instance.ShowUIView("UI_Main", "");
    }

    /// <summary>The previous ball, round to the last from the first.</summary>
    public void On_Btn_last()
    {
        ballIndex = ballIndex <= 0 ? ballConfig.Count - 1 : ballIndex - 1;
        Browse();
    }

    /// <summary>The next ball, round to the first from the last.</summary>
    public void On_Btn_next()
    {
        ballIndex = ballIndex >= ballConfig.Count - 1 ? 0 : ballIndex + 1;
        Browse();
    }

    private void Browse()
    {
        EventMgr.Instance.Emit(EventName.updateBall, ballIndex);
        updateCurMessage(ballIndex);
    }

    /// <summary>The browsed ball becomes the player's (saved); a running skin trial ends.</summary>
    public void On_Btn_select()
    {
        Common.Instance.isSkinTrial = false;
        var save = GameLocalMgr.Instance;
        save.ballIndex = ballIndex;
        save.SaveToLocal();
        updateCurMessage(ballIndex);
    }

    /// <summary>Buys the browsed ball when the coins reach its price; a toast says whether it was bought.</summary>
    public void On_Btn_coinGet()
    {
        var tip = UIMgr.Instance.ShowSubView("UI_Tips", GameObject) as UI_Tips_Ctrl;
        var save = GameLocalMgr.Instance;
        int price = ballConfig[ballIndex].unlock_price;
        if (save.Coin >= price)
        {
            save.Coin -= price;
            Unlock(ballIndex);
            if (CoinNum is not null) CoinNum.text = Number(save.Coin);
            if (tip is not null) tip.curType = TipsEnum.yesGet;
        }
        else if (tip is not null)
        {
            tip.curType = TipsEnum.noCoin;
        }
    }

    /// <summary>A rewarded video: watched to its end while the shop is still open, the ball it was asked for is the player's.</summary>
    public void On_Btn_videoGet()
    {
        int asked = ballIndex;
        int visit = _visit;
        ScreenAds.ShowRewardVideo(new RewardVideoCallBack(() =>
        {
            if (visit != _visit || IsDestroyed || !GameObject.ActiveInHierarchy) return;
            ScreenServices.PlaySound(SoundName.uiClick);
            Unlock(asked);
        }, ShowTextTip));
    }

    // The ball becomes owned and the player's own; the save is written and the offer shown again.
    private void Unlock(int index)
    {
        var save = GameLocalMgr.Instance;
        ballLockList[index] = true;
        save.ballIndex = index;
        save.ballLockArr = UnlockList.Join(ballLockList);
        save.SaveToLocal();
        updateCurMessage(ballIndex);
    }

    private static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);
}
