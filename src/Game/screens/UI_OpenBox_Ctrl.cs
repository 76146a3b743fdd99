using System.Globalization;
using System.Numerics;
using Quenby.Platform;
using Quenby.Platform.Scene;
using Quenby.Platform.Tweening;
using Quenby.Platform.UI;
using Quenby.Publisher;

namespace Quenby.Game;

/// <summary>
/// The key reward after a won level with three keys: nine closed boxes, each tap spends a key
/// and reveals a coin amount. A batch is three boxes; its coins are counted in when it ends, and
/// a rewarded video gives three more keys for a second batch. Closing leads on to the win screen.
/// </summary>
public sealed class UI_OpenBox_Ctrl : UI_ctrl
{
    /// <summary>Boxes on the screen.</summary>
    public const int BoxCount = 9;

    /// <summary>Boxes opened per batch, and keys a video gives.</summary>
    public const int BatchSize = 3;

    /// <summary>The ball-award slot when no box holds the ball.</summary>
    public const int NoBallSlot = -999;

    /// <summary>Awards from this amount up are shown in red.</summary>
    public const int BigAward = 200;

    public const string BoxClosePicture = "UGUI/UI_Images/UI_OpenBox/BoxClose";
    public const string BoxOpenPicture = "UGUI/UI_Images/UI_OpenBox/BoxOpen";

    private static readonly Rgba White = new(1f, 1f, 1f, 1f);
    private static readonly Rgba Red = new(1f, 0f, 0f, 1f);

    public Text? CoinNum;
    public Image? iconBall;
    public GameObject? Root_box;
    public GameObject? Root_award;
    public GameObject? Root_Key;
    public Button? Btn_VideoGet;
    public Button? Btn_close;
    public bool[] boxArr = new bool[BoxCount];
    public int[] awardArr = new int[BoxCount];
    public int awardballIndex = NoBallSlot;
    public int configIndex;
    public int boxIndex;
    public GameObject? itemBox;
    public Vector3 minScale = new(1f, 1f, 1f);
    public Vector3 maxScale = new(1.3f, 1.3f, 1f);
    public int openNum;
    public int outOpenNum;
    public int outCoin;
    public List<balls> ballConfig = new();

    /// <summary>Where the awards are drawn from; tests seed it.</summary>
    public Random random = Random.Shared;

    private readonly CoinCounterPulse _counter = new();

    // Each start of the highlight cycle gets a new number; a chain of tweens from an older start
    // stops at its next step, so two cycles never run side by side.
    private int _cycle;

    // A video was asked for between batches and its answer has not come yet.
    private bool _videoAsked;

    // Boxes of the current batch whose award has been revealed. Boxes tapped quickly are all
    // still shaking when the third is tapped; the batch ends once, with the last reveal.
    private int _revealed;

    /// <summary>Progress of the coin counter pulse, 0 when idle.</summary>
    public float timeNum => _counter.timeNum;

    public override void OnCreate()
    {
        base.OnCreate();
        CoinNum = Widget<Text>("Root_Coin/CoinNum");
        iconBall = Widget<Image>("BoxBg/Root_title/bigAwardIcon");
        Root_box = Node("BoxBg/Root_box");
        Root_award = Node("BoxBg/Root_award");
        Root_Key = Node("BoxBg/Root_Key");
        Btn_VideoGet = Widget<Button>("Btn_VideoGet");
        Btn_close = Widget<Button>("Btn_close");
        if (Root_box is not null)
        {
            for (int i = 0; i < Root_box.Transform.ChildCount; i++)
            {
                int box = i;
                if (Box(i) is { } button) button.onClick.AddListener(() => On_boxItem_Click(box));
            }
        }
        add_button_listener("Btn_VideoGet", On_Btn_VideoGet);
        add_button_listener("Btn_close", On_Btn_close);
    }

    public override void ResetText()
    {
        SetLocalizedImage("TipsRoot/tips", "OpenBox/TipsRoot/tips");
        SetLocalizedImage("BoxBg/Root_title/bigAwardTips", "OpenBox/bigAwardTips");
        SetLocalizedImage("Btn_VideoGet/videoTips", "OpenBox/Btn_VideoGet");
        SetLocalizedImage("Btn_close/Image", "OpenBox/Btn_close/Image");
    }

    public override void OnShow()
    {
        outCoin = 0;
        openNum = 0;
        outOpenNum = 0;
        _revealed = 0;
        _videoAsked = false;
        _counter.timeNum = 0f;
        for (int i = 0; i < BoxCount; i++)
        {
            boxArr[i] = false;
            if (Box(i) is { } button)
            {
                button.Interactable = true;
                button.Transform.LocalScale = minScale;
                if (button.GameObject.GetComponent<Image>() is { } picture)
                {
                    picture.sprite = updateSprite(BoxClosePicture);
                    picture.FadeTo(1f, 0.01f);
                }
            }
            if (Award(i) is { } award)
            {
                award.Transform.LocalScale = Vector3.Zero;
                if (AwardText(award) is { } num) num.color = White;
            }
        }
        SetChoicesShown(false, false);
        updateAward();
        updateMultiple();
        updateProperty();
        showAD();
    }

    private static void showAD()
    {
        ScreenAds.PlaceBanner(KoAdLocation.Game);
        if (ScreenAds.ConfigFlag("isInterstitial_Box", false)) ScreenAds.ShowInterstitial(KoAdLocation.Home);
    }

    /// <summary>Draws nine coin awards of 10 to 290 in steps of 10; the ball-award slot, if any, shows the ball instead.</summary>
    public void updateAward()
    {
        ballConfig = GameConfigDataBase.GetConfigDatas<balls>();
        configIndex = ballConfig.FindLastIndex(b => b.unlock_type == 3);
        awardballIndex = NoBallSlot;
        for (int i = 0; i < BoxCount; i++)
        {
            var award = Award(i);
            if (i == awardballIndex)
            {
                awardArr[i] = 0;
                award?.Find("Coin")?.SetActive(false);
                if (award?.Find("Icon") is { } icon)
                {
                    icon.SetActive(true);
                    if (icon.GetComponent<Image>() is { } picture && (uint)configIndex < (uint)ballConfig.Count)
                        picture.sprite = BallIcon(ballConfig, configIndex);
                }
                continue;
            }
            awardArr[i] = 10 * random.Next(1, 30);
            award?.Find("Coin")?.SetActive(true);
            award?.Find("Icon")?.SetActive(false);
            if (award is not null && AwardText(award) is { } num) num.text = Number(awardArr[i]);
        }
    }

    /// <summary>The coin total and the three key icons, lit for each key held.</summary>
    public void updateProperty()
    {
        var save = GameLocalMgr.Instance;
        if (CoinNum is not null) CoinNum.text = Number(save.Coin);
        if (Root_Key is null) return;
        var on = updateSprite(UI_Main_Ctrl.KeyOnPicture);
        var off = updateSprite(UI_Main_Ctrl.KeyOffPicture);
        for (int i = 0; i < BatchSize && i < Root_Key.Transform.ChildCount; i++)
            if (Root_Key.Transform.GetChild(i).GameObject.GetComponent<Image>() is { } key) key.sprite = i < save.Key ? on : off;
    }

    /// <summary>Starts the highlight that swells each closed box in turn until the batch's third box is tapped.</summary>
    public void updateMultiple() => Highlight(++_cycle);

    private void Highlight(int cycle)
    {
        if (cycle != _cycle || IsDestroyed) return;
        // At most one pass over the boxes to find a closed one; a batch always leaves some closed.
        for (int tries = 0; tries < BoxCount && openNum <= 2; tries++)
        {
            var box = Box(boxIndex);
            itemBox = box?.GameObject;
            if (box is null || boxArr[boxIndex])
            {
                boxIndex = (boxIndex + 1) % BoxCount;
                continue;
            }
            var t = box.Transform;
            t.ScaleTo(maxScale, 0.2f).SetEase(Ease.Flash).OnComplete(() =>
                t.ScaleTo(minScale, 0.2f).SetEase(Ease.Flash).OnComplete(() =>
                {
                    if (cycle != _cycle) return;
                    boxIndex = (boxIndex + 1) % BoxCount;
                    Highlight(cycle);
                }));
            return;
        }
    }

    /// <summary>Opens box <paramref name="i"/>: one key spent, its award added to the batch, revealed after a shake.</summary>
    public void On_boxItem_Click(int i)
    {
        ScreenServices.PlaySound(SoundName.uiClick);
        if (openNum > 2 || (uint)i >= BoxCount || boxArr[i]) return;
        var save = GameLocalMgr.Instance;
        // Without a key a box stays shut: the count of keys never goes below 0.
        if (save.Key <= 0) return;
        save.Key -= 1;
        boxArr[i] = true;
        outCoin += awardArr[i];
        if (i == awardballIndex) GrantBall();
        updateProperty();
        openNum += 1;
        outOpenNum += 1;

        var box = Box(i);
        if (box is null) return;
        box.Transform.ShakePosition(0.5f, new Vector3(10f, 10f, 0f), 10, 180f, false, true).OnComplete(() =>
        {
            if (box.GameObject.GetComponent<Image>() is { } picture)
            {
                picture.sprite = updateSprite(BoxOpenPicture);
                picture.FadeTo(0f, 0.5f);
            }
            ScreenServices.PlaySound(SoundName.getSmallAward);
            if (Award(i) is not { } award)
            {
                Revealed();
                return;
            }
            award.Transform.ScaleTo(new Vector3(1f, 1f, 0f), 0.5f).OnComplete(() =>
            {
                for (int k = 0; k < BoxCount; k++)
                    if (boxArr[k] && awardArr[k] >= BigAward && k != awardballIndex && Award(k) is { } opened && AwardText(opened) is { } num)
                        num.color = Red;
                Revealed();
            });
        });
    }

    private void Revealed()
    {
        _revealed += 1;
        if (openNum > 2 && _revealed == openNum) updatePanel();
    }

    // The ball in a box: unlocked for good and marked as new in the shop.
    private void GrantBall()
    {
        Debugger.Log("获得球奖励");
        var save = GameLocalMgr.Instance;
        var flags = UnlockList.Parse(save.ballLockArr);
        if ((uint)configIndex < (uint)flags.Length)
        {
            flags[configIndex] = true;
            save.ballLockArr = UnlockList.Join(flags);
        }
        Common.Instance.isNewProperty = true;
        save.SaveToLocal();
    }

    /// <summary>The batch is over: its coins count into the total; after two batches only the close button is left.</summary>
    public void updatePanel()
    {
        if (CoinNum is not null) _counter.GoldTween(CoinNum, outCoin, () => GameLocalMgr.Instance.Coin, finished: Pay);
        else Pay();
        if (outOpenNum > 5)
        {
            SetChoicesShown(false, true);
            return;
        }
        for (int i = 0; i < BoxCount; i++)
        {
            if (boxArr[i] || Box(i) is not { } button) continue;
            button.Interactable = false;
            button.Transform.LocalScale = minScale;
        }
    }

    // Pays the batch once, whether the pulse ends or the player leaves while it counts.
    private void Pay()
    {
        var save = GameLocalMgr.Instance;
        save.Coin += outCoin;
        save.SaveToLocal();
        if (CoinNum is not null) CoinNum.text = Number(save.Coin);
        outCoin = 0;
        _counter.timeNum = 0f;
        if (outOpenNum <= 5 && GameObject.ActiveSelf) SetChoicesShown(true, true);
    }

    /// <summary>A rewarded video for three more keys and a second batch.</summary>
    public void On_Btn_VideoGet()
    {
        if (_videoAsked) return;
        _videoAsked = true;
        ScreenAds.ShowRewardVideo(new RewardVideoCallBack(OnVideoWatched, OnVideoFailed));
    }

    private void OnVideoWatched()
    {
        // An answer after the player left, or one not asked for in this showing, gives nothing.
        if (!_videoAsked || IsDestroyed || !GameObject.ActiveInHierarchy) return;
        _videoAsked = false;
        ScreenServices.PlaySound(SoundName.uiClick);
        var save = GameLocalMgr.Instance;
        save.Key += BatchSize;
        save.SaveToLocal();
        for (int i = 0; i < BoxCount; i++)
        {
            if (boxArr[i] || Box(i) is not { } button) continue;
            button.Interactable = true;
            button.Transform.LocalScale = minScale;
        }
        openNum = 0;
        _revealed = 0;
        updateProperty();
        updateMultiple();
        SetChoicesShown(false, false);
    }

    private void OnVideoFailed(string message)
    {
        _videoAsked = false;
        if (IsDestroyed || !GameObject.ActiveInHierarchy) return;
        ShowTextTip(message);
    }

    /// <summary>Leaves for the win screen.</summary>
    public void On_Btn_close()
    {
        ScreenServices.PlaySound(SoundName.uiClick);
        // The last batch may still be counting in: pay it now, as the win screen stops every tween.
        if (outCoin > 0)
        {
            if (CoinNum is not null) Tweens.Kill(CoinNum.Transform);
            if (CoinNum is not null) CoinNum.Transform.LocalScale = Vector3.One;
            Pay();
        }
        _videoAsked = false;
        UIMgr.Instance.HideUIView(GameObject.Name);
        UIMgr.Instance.ShowUIView("UI_GameWin", "");
    }

    private void SetChoicesShown(bool video, bool close)
    {
        Btn_VideoGet?.GameObject.SetActive(video);
        Btn_close?.GameObject.SetActive(close);
    }

    private Button? Box(int i) =>
        Root_box is not null && (uint)i < (uint)Root_box.Transform.ChildCount ? Root_box.Transform.GetChild(i).GameObject.GetComponent<Button>() : null;

    private GameObject? Award(int i) =>
        Root_award is not null && (uint)i < (uint)Root_award.Transform.ChildCount ? Root_award.Transform.GetChild(i).GameObject : null;

    private static Text? AwardText(GameObject award) => award.Find("Coin/num")?.GetComponent<Text>();

    private static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);
}
