using System.Globalization;
using System.Numerics;
using Quenby.Platform.Scene;
using Quenby.Platform.Tweening;
using Quenby.Platform.UI;
using Quenby.Publisher;

namespace Quenby.Game;

/// <summary>
/// The daily wheel over the main menu: the first spin of a calendar day is free, every further
/// spin that day costs a rewarded video. The prize is drawn before the wheel turns, and the wheel
/// then turns ten times plus the prize's angle so that it stops on it. The wheel's ball and
/// skybox are never drawn by chance: they come on fixed spin counts while still locked.
/// </summary>
public sealed class UI_Turntable_Ctrl : UI_ctrl
{
    /// <summary>How long the wheel turns, in seconds.</summary>
    public const float SpinSeconds = 5f;

    /// <summary>The whole turns the wheel makes before it reaches the prize.</summary>
    public const int SpinDegrees = 3600;

    /// <summary>What <see cref="rewardIndex"/> holds while no coins are being paid.</summary>
    public const int NoReward = -999;

    public Text? CoinNum;
    public Button? Btn_start;
    public Button? Btn_close;
    public GameObject? Root_Turntable;
    public GameObject? icon;
    public DateTime today;
    public DateTime signData;
    public bool isVideo;
    public int _roulerreRewardCount;
    public int _rewardAngle;
    public List<Turntable> awardConfig = new();
    public List<balls> ballConfig = new();
    public List<skys> skyConfig = new();
    public int NoVideoNum;
    public int OutTurntableNum;
    public int _ballLocaIndex;
    public int _skyLocaIndex;
    public int _ballIndex;
    public int _skyIndex;
    public bool isGetBall;
    public bool isGetSky;
    public int rewardIndex = NoReward;

    /// <summary>Where the coin slots are drawn from; tests seed it.</summary>
    public Random random = Random.Shared;

    private readonly CoinCounterPulse _counter = new();

    // A rewarded video has been asked for and not answered yet.
    private bool _videoPending;

    // The wheel is turning or its coins are flying: nothing may start another spin.
    private bool _busy;

    /// <summary>Progress of the coin counter pulse, in steps of 0.2.</summary>
    public float timeNum => _counter.timeNum;

    public override void OnCreate()
    {
        base.OnCreate();
        CoinNum = Widget<Text>("Root_Coin/CoinNum");
        Btn_start = Widget<Button>("Btn_start");
        Btn_close = Widget<Button>("Btn_close");
        Root_Turntable = Node("Root_Turntable");
        icon = Node("Root_Coin/icon");
        add_button_listener("Btn_start", On_Btn_start);
        add_button_listener("Btn_close", On_Btn_close);
    }

    public override void ResetText()
    {
        SetLocalizedImage("Title", "Turntable/Title");
        SetLocalizedImage("Btn_start/Tips", "Turntable/Btn_start/Tips");
        SetLocalizedImage("Btn_close/Image", "Turntable/Btn_close/Image");
    }

    public override void OnShow()
    {
        var save = GameLocalMgr.Instance;
        NoVideoNum = save.NoVideoNum;
        OutTurntableNum = save.OutTurntableNum;
        awardConfig = GameConfigDataBase.GetConfigDatas<Turntable>();
        _roulerreRewardCount = awardConfig.Count;
        _rewardAngle = _roulerreRewardCount == 0 ? 0 : 360 / _roulerreRewardCount;
        ballConfig = GameConfigDataBase.GetConfigDatas<balls>();
        skyConfig = GameConfigDataBase.GetConfigDatas<skys>();
        signData = SaveData.ParseDay(save.TurntableDay);
        today = DateTime.Now;
        isVideo = Common.Instance.IsOneDay(signData, today);
        updateAwardItem();
        updateBtnShow();
        updateIsGet();
        if (CoinNum is not null) CoinNum.text = Number(save.Coin);
        showAD();
    }

    private static void showAD()
    {
        if (ScreenAds.ConfigFlag("isInterstitial_Turntable", false)) ScreenAds.ShowInterstitial(KoAdLocation.Home);
        ScreenAds.PlaceBanner(KoAdLocation.Level);
    }

    /// <summary>
    /// Each coin slot's "num" reads "+" and its amount; the ball and skybox slots, which pay no
    /// coins, show their prize's picture alone.
    /// </summary>
    public void updateAwardItem()
    {
        if (Root_Turntable is null) return;
        var slots = Root_Turntable.Transform;
        int ball = LastSlotOf(1), sky = LastSlotOf(2);
        for (int i = 0; i < awardConfig.Count; i++)
        {
            if (i >= slots.ChildCount)
            {
                Debugger.LogError($"UI_Turntable: the wheel has {slots.ChildCount} slots for {awardConfig.Count} prizes.");
                return;
            }
            if (slots.GetChild(i).GameObject.Find("num")?.GetComponent<Text>() is { } num)
                num.text = i == ball || i == sky ? "" : "+" + Number(awardConfig[i].awardNum);
        }
    }

    /// <summary>The "Video" mark shows exactly when the next spin needs a video.</summary>
    public void updateBtnShow()
    {
        if (Btn_start?.GameObject.Find("Video") is { } mark) mark.SetActive(isVideo);
    }

    /// <summary>Finds the ball and skybox slots and the prizes they give, and whether those are still locked.</summary>
    public void updateIsGet()
    {
        // Without such an entry the slot index stays as it was.
        if (LastSlotOf(1) is >= 0 and var ball) _ballIndex = ball;
        if (LastSlotOf(2) is >= 0 and var sky) _skyIndex = sky;
        for (int i = 0; i < ballConfig.Count; i++)
            if (ballConfig[i].unlock_type == 2) _ballLocaIndex = i;
        for (int i = 0; i < skyConfig.Count; i++)
            if (skyConfig[i].unlock_type == 2) _skyLocaIndex = i;
        var save = GameLocalMgr.Instance;
        isGetBall = !Owned(save.ballLockArr, _ballLocaIndex);
        isGetSky = !Owned(save.skyBoxLockArr, _skyLocaIndex);
    }

    // The last entry of the table with that award type (1 the ball, 2 the skybox), or -1.
    private int LastSlotOf(int awardType)
    {
        int found = -1;
        for (int i = 0; i < awardConfig.Count; i++)
            if (awardConfig[i].awardType == awardType) found = i;
        return found;
    }

    private static bool Owned(string? flags, int index)
    {
        var list = UnlockList.Parse(flags);
        return (uint)index < (uint)list.Length && list[index];
    }

    /// <summary>The table holds a coin slot besides the ball and skybox slots: without one no spin can be drawn.</summary>
    public bool HasCoinSlot()
    {
        for (int i = 0; i < _roulerreRewardCount; i++)
            if (i != _ballIndex && i != _skyIndex) return true;
        return false;
    }

    public void On_Btn_start()
    {
        ScreenServices.PlaySound(SoundName.uiClick);
        if (_busy || _videoPending) return;
        if (!HasCoinSlot())
        {
            Debugger.LogError("UI_Turntable: the Turntable table has no coin slot; the wheel does not spin.");
            return;
        }
        if (isVideo)
        {
            _videoPending = true;
            ScreenAds.ShowRewardVideo(new RewardVideoCallBack(() =>
            {
                _videoPending = false;
                // A video that ends after the player has left the wheel pays nothing.
                if (IsDestroyed || !GameObject.ActiveInHierarchy) return;
                beginTurntable();
            }, message =>
            {
                _videoPending = false;
                if (IsDestroyed || !GameObject.ActiveInHierarchy) return;
                ShowTextTip(message);
            }));
            return;
        }
        // Today's free spin.
        isVideo = true;
        NoVideoNum += 1;
        var save = GameLocalMgr.Instance;
        save.TurntableDay = SaveData.FormatDay(DateTime.Now);
        save.NoVideoNum = NoVideoNum;
        beginTurntable();
    }

    /// <summary>Draws the prize, turns the wheel onto it, and pays it when the wheel stops.</summary>
    public void beginTurntable()
    {
        ScreenServices.PlaySound(SoundName.turntable);
        OutTurntableNum += 1;
        GameLocalMgr.Instance.OutTurntableNum = OutTurntableNum;
        int r = ChooseSlot();
        _busy = true;
        SetButtonsShown(false);
        if (Root_Turntable is not { } wheel)
        {
            Stopped(r);
            return;
        }
        wheel.Transform.LocalRotateTo(new Vector3(0f, 0f, -(r * _rewardAngle + SpinDegrees)), SpinSeconds, RotationPath.FullTurns)
            .SetEase(Ease.InOutCirc)
            .OnComplete(() => Stopped(r));
    }

    /// <summary>The slot this spin wins: the ball or skybox on their spin counts while locked, otherwise a coin slot at random.</summary>
    public int ChooseSlot()
    {
        if ((NoVideoNum == 2 || OutTurntableNum == 4) && isGetBall) return _ballIndex;
        if ((NoVideoNum == 3 || OutTurntableNum == 6) && isGetSky) return _skyIndex;
        int r;
        do r = random.Next(_roulerreRewardCount);
        while (r == _ballIndex || r == _skyIndex);
        return r;
    }

    private void Stopped(int r)
    {
        SetButtonsShown(true);
        getReward(r);
    }

    /// <summary>Pays slot <paramref name="r"/>: unlocks the ball or skybox, or flies its coins into the counter.</summary>
    public void getReward(int r)
    {
        ScreenServices.PlaySound(SoundName.getSmallAward);
        var save = GameLocalMgr.Instance;
        bool coins = false;
        if (r == _ballIndex)
        {
            save.ballLockArr = Unlock(save.ballLockArr, _ballLocaIndex, ballConfig.Count);
            Common.Instance.isNewProperty = true;
        }
        else if (r == _skyIndex)
        {
            save.skyBoxLockArr = Unlock(save.skyBoxLockArr, _skyLocaIndex, skyConfig.Count);
            Common.Instance.isNewProperty = true;
        }
        else
        {
            coins = true;
            SetButtonsShown(false);
            rewardIndex = r;
        }
        save.SaveToLocal();
        updateBtnShow();
        updateIsGet();
        if (coins) FlyCoins(r);
        else _busy = false;
    }

    private void FlyCoins(int r)
    {
        int amount = awardConfig[r].awardNum;
        if (UIMgr.Instance.ShowUIView("UI_CoinTween", "") is not UI_CoinTween_Ctrl fly)
        {
            CoinsArrived(r);
            return;
        }
        fly.OnCreate();
        var slot = Root_Turntable!.Transform.GetChild(r).LocalPosition + Root_Turntable.Transform.LocalPosition;
        var target = icon is null ? Vector3.Zero : icon.Transform.LocalPosition + (icon.Transform.Parent?.LocalPosition ?? Vector3.Zero);
        fly.coinTweenStart(new Vector2(slot.X, slot.Y), new Vector2(target.X, target.Y), () => CoinsArrived(r), () =>
        {
            if (CoinNum is not null) _counter.GoldTween(CoinNum, amount, () => GameLocalMgr.Instance.Coin);
        });
    }

    // The last coin has arrived: the coins are paid and saved, and the buttons come back.
    private void CoinsArrived(int r)
    {
        Tweens.KillAll();
        var save = GameLocalMgr.Instance;
        save.Coin += awardConfig[r].awardNum;
        save.SaveToLocal();
        if (CoinNum is not null)
        {
            CoinNum.text = Number(save.Coin);
            CoinNum.Transform.LocalScale = Vector3.One;
        }
        SetButtonsShown(true);
        _counter.timeNum = 0f;
        rewardIndex = NoReward;
        _busy = false;
    }

    /// <summary>Unlocks entry <paramref name="index"/> of an unlock list, keeping every other flag; a short list is filled with locked entries.</summary>
    private static string Unlock(string? flags, int index, int count)
    {
        var list = UnlockList.Parse(flags);
        var all = new bool[Math.Max(Math.Max(list.Length, count), index + 1)];
        list.CopyTo(all, 0);
        all[index] = true;
        return UnlockList.Join(all);
    }

    private void SetButtonsShown(bool shown)
    {
        Btn_start?.GameObject.SetActive(shown);
        Btn_close?.GameObject.SetActive(shown);
    }

    public void On_Btn_close()
    {
        ScreenServices.PlaySound(SoundName.uiClick);
        UIMgr.Instance.HideUIView(GameObject.Name);
        EventMgr.Instance.Emit(EventName.updateProperty);
    }

    private static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);
}
