using System.Globalization;
using System.Numerics;
using Quenby.Platform.Runtime;
using Quenby.Platform.Scene;
using Quenby.Platform.Tweening;
using Quenby.Platform.UI;
using Quenby.Publisher;

namespace Quenby.Game;

/// <summary>
/// The skin-trial offer: one coin skin the player does not own, with a bar of the coins against
/// its price. The player buys it, plays the next level with it after a rewarded video, gets 1000
/// coins for another video, or closes the offer; every way out returns to the main menu.
/// </summary>
public sealed class UI_SkinTrial_Ctrl : UI_ctrl
{
    /// <summary>What the coin video pays.</summary>
    public const int VideoCoins = 1000;

    /// <summary>Seconds the bar takes to reach the coins' share of the price.</summary>
    public const float SliderSeconds = 0.5f;

    /// <summary>How far up and down the icon bobs, in canvas units, and how long each half takes.</summary>
    public const float BobHeight = 30f, BobSeconds = 2f;

    public GameObject? Light;
    public new Image? BallIcon;
    public Slider? Slider_progress;
    public Text? TextBar;
    public GameObject? EndIcon;
    public Button? Btn_close, Btn_purchaseSkin, Btn_skinTrial, Btn_addCoin;
    public List<balls> ballConfig = new();
    public List<bool> ballLockList = new();
    public int ballIndex;

    /// <summary>Where the offered ball is drawn from; tests seed it.</summary>
    public Random random = Random.Shared;

    private readonly CoinCounterPulse _counter = new();

    // The coins of a watched video are on their way to the bar and not yet in the save.
    private bool _paying;
    private UI_CoinTween_Ctrl? _flyIn;

    // Counts showings and hidings: a video answer that comes after the player left belongs to a
    // visit that is over and gives nothing.
    private int _visit;

    /// <summary>Progress of the coin counter pulse, in steps of 0.2.</summary>
    public float timeNum => _counter.timeNum;

    public override void OnCreate()
    {
        base.OnCreate();
        Light = Node("SkinBg/Light");
        BallIcon = Widget<Image>("SkinBg/BallIcon");
        Slider_progress = Widget<Slider>("Slider_progress");
        TextBar = Widget<Text>("Slider_progress/TextBar");
        EndIcon = Node("Slider_progress/EndIcon");
        Btn_close = Widget<Button>("Btn_close");
        Btn_purchaseSkin = Widget<Button>("Btn_purchaseSkin");
        Btn_skinTrial = Widget<Button>("Btn_skinTrial");
        Btn_addCoin = Widget<Button>("Btn_addCoin");
        add_button_listener("Btn_close", On_Btn_close);
        add_button_listener("Btn_purchaseSkin", On_Btn_purchaseSkin);
        add_button_listener("Btn_skinTrial", On_Btn_skinTrial);
        add_button_listener("Btn_addCoin", On_Btn_addCoin);
    }

    public override void ResetText()
    {
        SetLocalizedImage("Title", "SkinTrial/Title");
        SetLocalizedImage("Btn_purchaseSkin/Image", "SkinTrial/Btn_purchaseSkin");
        SetLocalizedImage("Btn_skinTrial/Image", "SkinTrial/Btn_skinTrial");
    }

    public override void OnShow()
    {
        _visit++;
        _counter.timeNum = 0f;
        if (!updateBallMessage())
        {
            // Every coin skin is owned: nothing to offer, so the menu comes back at once.
            Debugger.LogWarning("UI_SkinTrial_Ctrl: no coin skin is left to offer; the offer closes.");
            int visit = _visit;
            Engine.Current.MainThread.Post(() => { if (visit == _visit && !IsDestroyed) Close(); });
            return;
        }
        updateSlider();
        runIcon(BobHeight);
    }

    public override void OnHide() => _visit++;

    /// <summary>
    /// Draws the offered ball among the coin skins the player does not own, each as likely;
    /// false when there is none.
    /// </summary>
    public bool updateBallMessage()
    {
        ballConfig = GameConfigDataBase.GetConfigDatas<balls>();
        var flags = UnlockList.Parse(GameLocalMgr.Instance.ballLockArr);
        ballLockList = new List<bool>(ballConfig.Count);
        for (int i = 0; i < ballConfig.Count; i++) ballLockList.Add(i < flags.Length && flags[i]);
        var offers = new List<int>();
        for (int i = 0; i < ballConfig.Count; i++)
            if (ballConfig[i].unlock_type == UI_Shop_Ctrl.ByCoins && !ballLockList[i]) offers.Add(i);
        if (offers.Count == 0) return false;
        ballIndex = offers[random.Next(offers.Count)];
        return true;
    }

    private int Price => ballConfig[ballIndex].unlock_price;

    private void StopOwnTweens()
    {
        if (BallIcon is not null) Tweens.Kill(BallIcon.Transform);
        if (Slider_progress is not null) Tweens.Kill(Slider_progress);
        if (TextBar is not null) Tweens.Kill(TextBar.Transform);
    }

    /// <summary>The ball's picture, the coins against the price, and the bar moving to their quotient.</summary>
    public void updateSlider()
    {
        if (BallIcon is not null) BallIcon.sprite = base.BallIcon(ballConfig, ballIndex);
        ShowProgress(GameLocalMgr.Instance.Coin);
    }

    private void ShowProgress(int coins)
    {
        if (TextBar is not null) TextBar.text = Progress(coins);
        if (Slider_progress is not { } slider) return;
        // A free skin is already paid for: the bar stands full.
        float share = Price > 0 ? (float)coins / Price : 1f;
        Tweens.To(slider, static s => s.value, static (s, v) => s.value = v, share, SliderSeconds);
    }

    private string Progress(int coins) =>
        string.Format(CultureInfo.InvariantCulture, "{0}/{1}", coins, Price);

    // The icon bobs up and back, then down and back, for as long as its tweens run.
    private void runIcon(float height)
    {
        if (BallIcon is null) return;
        BallIcon.Transform.ShakePosition(BobSeconds, new Vector3(0f, height, 0f), vibrato: 0, randomness: 0f, snapping: false, fadeOut: true)
            .OnComplete(() => runIcon(-height));
    }

    /// <summary>The icon turns one degree a frame.</summary>
    protected override void OnFrame() => BallIcon?.Transform.Rotate(new Vector3(0f, 0f, 1f));

    public void On_Btn_close()
    {
        ScreenServices.PlaySound(SoundName.uiClick);
        Close();
    }

    private void Close()
    {
        // Leaving while the coins fly: they are paid now, not when they land, so that nothing
        // done next can lose them (the start of play stops every tween).
        LandNow();
        UIMgr.Instance.HideUIView(GameObject.Name);
        UIMgr.Instance.ShowUIView("UI_Main", "");
    }

    /// <summary>Buys the offered ball when the coins reach its price (saved), then returns to the menu.</summary>
    public void On_Btn_purchaseSkin()
    {
        var save = GameLocalMgr.Instance;
        if (save.Coin < Price)
        {
            if (UIMgr.Instance.ShowSubView("UI_Tips", GameObject) is UI_Tips_Ctrl tip) tip.curType = TipsEnum.noCoin;
            return;
        }
        save.Coin -= Price;
        ballLockList[ballIndex] = true;
        var events = EventMgr.Instance;
        events.Emit(EventName.updateBall, ballIndex);
        save.ballIndex = ballIndex;
        save.ballLockArr = UnlockList.Join(ballLockList);
        save.SaveToLocal();
        events.Emit(EventName.updateProperty);
        On_Btn_close();
    }

    /// <summary>A rewarded video: watched to its end, the next level is played with the offered ball (nothing is saved).</summary>
    public void On_Btn_skinTrial() => AskVideo(() =>
    {
        var common = Common.Instance;
        common.isSkinTrial = true;
        common.curSkinTrialIndex = ballIndex;
        EventMgr.Instance.Emit(EventName.updateBall, ballIndex);
        On_Btn_close();
    });

    /// <summary>A rewarded video: watched to its end, 1000 coins fly into the bar and are saved.</summary>
    public void On_Btn_addCoin() => AskVideo(FlyCoins);

    private void FlyCoins()
    {
        // The coins of an earlier video still fly: they land at once, as the new ones take the fly-in.
        LandNow();
        _paying = true;
        _flyIn = UIMgr.Instance.ShowUIView("UI_CoinTween", "") as UI_CoinTween_Ctrl;
        if (_flyIn is not { } fly)
        {
            PayCoins();
            return;
        }
        fly.OnCreate();
        var end = EndIcon is null ? Vector3.Zero : EndIcon.Transform.LocalPosition + (EndIcon.Transform.Parent?.LocalPosition ?? Vector3.Zero);
        fly.coinTweenStart(Vector2.Zero, new Vector2(end.X, end.Y), PayCoins, CountUp);
    }

    // The answer pays only if it comes while the visit that asked for it lasts.
    private void AskVideo(Action reward)
    {
        int visit = _visit;
        ScreenAds.ShowRewardVideo(new RewardVideoCallBack(() =>
        {
            if (visit != _visit || IsDestroyed || !GameObject.ActiveInHierarchy) return;
            reward();
        }, ShowTextTip));
    }

    private void CountUp()
    {
        if (TextBar is null) return;
        _counter.GoldTween(TextBar, VideoCoins, () => GameLocalMgr.Instance.Coin, Progress);
    }

    // Coins in flight are paid at once and their flight ends where it is.
    private void LandNow()
    {
        if (!_paying) return;
        var flyIn = _flyIn;
        PayCoins();
        flyIn?.Stop();
    }

    // The coins have landed, or the player leaves before they do: into the save, once.
    private void PayCoins()
    {
        if (!_paying) return;
        _paying = false;
        _flyIn = null;
        // The offer's own tweens stop (the bob, the bar, the counter). Not every tween: the player
        // may have left while the coins flew, and the menu's fade runs by then.
        StopOwnTweens();
        var save = GameLocalMgr.Instance;
        save.Coin += VideoCoins;
        save.SaveToLocal();
        EventMgr.Instance.Emit(EventName.updateProperty);
        _counter.timeNum = 0f;
        ShowProgress(save.Coin);
    }
}
