using System.Globalization;
using System.Numerics;
using Quenby.Platform;
using Quenby.Platform.Scene;
using Quenby.Platform.Tweening;
using Quenby.Platform.UI;
using Quenby.Publisher;

namespace Quenby.Game;

/// <summary>
/// The level reward: 50 coins, or, after a rewarded video, 50 times the factor under the arrow
/// that slides over the cells ×2 ×3 ×5 ×3 ×2. Closing advances the level, flies the coins into
/// the counter and returns to the main menu.
/// </summary>
/// <remarks>
/// The big amount always reads what the screen will pay: the base while the player chooses (the
/// close button pays it), the multiplied amount once a video has paid it. The swinging amount a
/// video would pay stands on the video button itself.
/// </remarks>
public sealed class UI_GameWin_Ctrl : UI_ctrl
{
    /// <summary>The reward before any multiplier.</summary>
    public const int BaseReward = 50;

    /// <summary>The factor of each cell of the strip, left to right.</summary>
    public static readonly int[] CellFactors = [2, 3, 5, 3, 2];

    /// <summary>Local x of the arrow over cell <paramref name="index"/>.</summary>
    public static float ArrowX(int index) => 130f * index - 260f;

    private static readonly Rgba Lit = new(1f, 1f, 1f, 1f);
    private static readonly Rgba Dimmed = new(0.5f, 0.5f, 0.5f, 1f);

    public Text? CoinNum;
    public GameObject? Root_LevelTips;
    public Text? Text_getCoin;
    public Text? Text_videoCoin;
    public GameObject? Root_CoinMultiple;
    public Button? Btn_VideoGet;
    public Button? Btn_Close;
    public GameObject? arrows;
    public GameObject? CoinIcon;
    public GameObject? icon;
    public List<balls> ballConfig = new();
    public Image? curballIcon;
    public int getCoinNum = BaseReward;
    public int arrowsIndex = 2;
    public int arrowsMultiple;
    public bool isRight = true;

    private readonly CoinCounterPulse _counter = new();
    private bool _paying;
    private Tween? _swing;
    private int _litIndex;

    /// <summary>Progress of the counter pulse, in steps of 0.2.</summary>
    public float timeNum => _counter.timeNum;

    public override void OnCreate()
    {
        base.OnCreate();
        CoinNum = Widget<Text>("Root_Coin/CoinNum");
        Root_LevelTips = Node("Root_LevelTips");
        Text_getCoin = Widget<Text>("Root_GetTips/Text_getCoin");
        Text_videoCoin = Widget<Text>("Btn_VideoGet/Text_videoCoin");
        Root_CoinMultiple = Node("Root_CoinMultiple");
        Btn_VideoGet = Widget<Button>("Btn_VideoGet");
        Btn_Close = Widget<Button>("Btn_Close");
        arrows = Node("Root_CoinMultiple/arrows");
        CoinIcon = Node("Root_GetTips/CoinIcon");
        icon = Node("Root_Coin/icon");
        curballIcon = Widget<Image>("Root_GetTips/Icon");
        add_button_listener("Btn_VideoGet", On_Btn_VideoGet);
        add_button_listener("Btn_Close", On_Btn_Close);
        ballConfig = GameConfigDataBase.GetConfigDatas<balls>();
    }

    public override void ResetText()
    {
        SetLocalizedImage("Root_Tips/Image", "GameWin/Root_Tips/Image");
        SetLocalizedImage("Btn_VideoGet/Image", "GameWin/Btn_VideoGet/Image");
        SetLocalizedImage("Btn_Close/Image", "GameWin/Btn_Close/Image");
    }

    public override void OnShow()
    {
        arrowsMultiple = 0;
        isRight = true;
        getCoinNum = BaseReward;
        arrowsIndex = 2;
        _paying = false;
        if (arrows is not null) arrows.Transform.LocalPosition = arrows.Transform.LocalPosition with { X = ArrowX(arrowsIndex) };
        updateCoin();
        updateMultiple();
        updateProperty();

        ScreenAds.ReportWin(GameLocalMgr.Instance.OutLevel);
        ScreenAds.PlaceBanner(KoAdLocation.Over);
        ScreenAds.ShowCustom(5);
        ScreenAds.ShowCustom(6);
    }

    public override void OnHide()
    {
        ScreenAds.HideCustom(5);
        ScreenAds.HideCustom(6);
    }

    /// <summary>Lights the cell under the arrow, greys the others, and shows the multiplied reward on the video button.</summary>
    public void updateCoin()
    {
        if (Root_CoinMultiple is not null)
        {
            var cells = Root_CoinMultiple.Transform;
            for (int i = 0; i < CellFactors.Length && i < cells.ChildCount; i++)
            {
                var cell = cells.GetChild(i);
                var colour = i == arrowsIndex ? Lit : Dimmed;
                if (cell.GameObject.GetComponent<Image>() is { } plate) plate.color = colour;
                if (cell.ChildCount > 0 && cell.GetChild(0).GameObject.GetComponent<Text>() is { } label) label.color = colour;
            }
        }
        if ((uint)arrowsIndex < (uint)CellFactors.Length)
        {
            arrowsMultiple = CellFactors[arrowsIndex];
            _litIndex = arrowsIndex;
        }
        if (Text_videoCoin is not null) Text_videoCoin.text = Number(arrowsMultiple * getCoinNum);
    }

    /// <summary>One move of the arrow's ping-pong (3, 4, 3, 2, 1, 0, 1, …); the cell lights when the arrow arrives.</summary>
    public void updateMultiple()
    {
        if (isRight)
        {
            if (arrowsIndex++ == 3) isRight = false;
        }
        else
        {
            if (arrowsIndex-- == 1) isRight = true;
        }
        if (arrows is null) return;
        _swing = arrows.Transform.LocalMoveXTo(ArrowX(arrowsIndex), 0.5f).SetEase(Ease.Flash).OnComplete(() =>
        {
            updateCoin();
            updateMultiple();
        });
    }

    /// <summary>The skin's icon, the coin total, the level badges and the base reward; the buttons come back.</summary>
    public void updateProperty()
    {
        var save = GameLocalMgr.Instance;
        if (curballIcon is not null && BallIcon(ballConfig, save.ballIndex) is { } skin) curballIcon.sprite = skin;
        if (CoinNum is not null) CoinNum.text = Number(save.Coin);
        ShowLevels(Root_LevelTips, save.OutLevel);
        if (Text_getCoin is not null) Text_getCoin.text = Number(getCoinNum);
        SetChoicesShown(true);
    }

    private void SetChoicesShown(bool shown)
    {
        Btn_VideoGet?.GameObject.SetActive(shown);
        Btn_Close?.GameObject.SetActive(shown);
        Root_CoinMultiple?.SetActive(shown);
    }

    /// <summary>
    /// A rewarded video: watched to the end, the reward is multiplied by the factor last reached.
    /// The arrow stops on the lit cell while the video plays, as it does on a phone whose game
    /// waits behind the video: the factor paid is the one the player pressed on, not wherever a
    /// swing that went on behind the video happened to be when it ended. A video that fails
    /// sets the arrow going again.
    /// </summary>
    public void On_Btn_VideoGet()
    {
        HoldArrow();
        var callback = new RewardVideoCallBack(() =>
        {
            // An answer that comes after the reward was taken another way pays nothing more.
            if (_paying || IsDestroyed || !GameObject.ActiveInHierarchy) return;
            if (Text_getCoin is not null) Text_getCoin.text = Number(getCoinNum * arrowsMultiple);
            getCoinNum *= arrowsMultiple;
            On_Btn_Close();
        }, message =>
        {
            ShowTextTip(message);
            if (!_paying && !IsDestroyed && GameObject.ActiveInHierarchy) updateMultiple();
        });
        ScreenAds.ShowRewardVideo(callback);
    }

    private void HoldArrow()
    {
        _swing?.Kill();
        _swing = null;
        arrowsIndex = _litIndex;
        if (arrows is not null) arrows.Transform.LocalPosition = arrows.Transform.LocalPosition with { X = ArrowX(_litIndex) };
    }

    /// <summary>Takes the reward: the level advances (saved), the coins fly in, then the menu comes back.</summary>
    public void On_Btn_Close()
    {
        // Once the coins fly the reward is on its way: a late video answer must not pay it again.
        if (_paying) return;
        _paying = true;
        Tweens.KillAll();
        ScreenServices.PlaySound(SoundName.uiClick);
        var save = GameLocalMgr.Instance;
        save.OutLevel += 1;
        save.SaveToLocal();
        SetChoicesShown(false);

        if (UIMgr.Instance.ShowUIView("UI_CoinTween", "") is not UI_CoinTween_Ctrl fly)
        {
            Finish();
            return;
        }
        fly.OnCreate();
        fly.coinTweenStart(LocalPoint(CoinIcon), LocalPoint(icon), Finish, GoldTween);
    }

    // A node's place in the screen's space: its parent's local position plus its own.
    private static Vector2 LocalPoint(GameObject? node)
    {
        if (node is null) return Vector2.Zero;
        var own = node.Transform.LocalPosition;
        var parent = node.Transform.Parent?.LocalPosition ?? Vector3.Zero;
        return new Vector2(parent.X + own.X, parent.Y + own.Y);
    }

    /// <summary>The counter pulses five times, counting up to the new total as the coins take off.</summary>
    public void GoldTween()
    {
        if (CoinNum is null) return;
        _counter.GoldTween(CoinNum, getCoinNum, () => GameLocalMgr.Instance.Coin);
    }

    private void Finish()
    {
        _paying = false;
        Common.Instance.skinTrialNum += 1;
        Tweens.KillAll();
        var save = GameLocalMgr.Instance;
        save.Coin += getCoinNum;
        save.SaveToLocal();
        if (CoinNum is not null) CoinNum.text = Number(save.Coin);
        UIMgr.Instance.HideAllViews();
        UIMgr.Instance.ShowUIView("UI_Main", "");
        _counter.timeNum = 0f;
    }

    private static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);
}
