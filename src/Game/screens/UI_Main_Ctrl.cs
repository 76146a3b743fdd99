using System.Globalization;
using System.Numerics;
using Quenby.Platform.Input;
using Quenby.Platform.Logging;
using Quenby.Platform.Runtime;
using Quenby.Platform.Scene;
using Quenby.Platform.Tweening;
using Quenby.Platform.UI;
using Quenby.Publisher;

namespace Quenby.Game;

/// <summary>
/// The main menu over the live level: coins, keys and level, the buttons to the settings, shop,
/// add-coin and turntable screens and the skybox switch, the publisher's widgets, the skin-trial
/// offer, and the start of play as soon as the player drags on the level itself.
/// </summary>
/// <remarks>
/// Every showing after the first rebuilds the level ("gameRestarte") behind a one-second fade of
/// <see cref="Mask"/> before the menu refreshes; the coins and the level number show the record
/// from the showing on. The cover carries a card with the level to come, so no frame of the
/// change is a blank window, and its fades run on real time: slow frames neither stretch the
/// change nor let the frame that builds the level eat the fade that uncovers it.
/// </remarks>
public sealed class UI_Main_Ctrl : UI_ctrl
{
    public const string KeyOnPicture = "UGUI/UI_Images/Public/KeyOn";
    public const string KeyOffPicture = "UGUI/UI_Images/Public/KeyOff";

    public GameObject? Root_Key;
    public GameObject? Root_LevelTips;
    public Text? CoinNum;
    public Text? Text_CurLevel;
    public Button? Btn_Set, Btn_shop, Btn_addCoin, Btn_lottery, Btn_switchSky;
    public GameObject? lottery_circle;
    public Image? Mask;
    public Image? MaskCard;
    public Text? MaskLevel;
    public Sequence? _sequence;
    public bool isMouseInput = true;

    // The level is being rebuilt behind the mask: nothing starts play until it is done.
    private bool _changingLevel;

    // The frame whose update rebuilt the level behind the opaque cover, or -1; the cover starts to
    // clear two frames later, when that frame's long draw is behind it.
    private int _rebuiltFrame = -1;
    private Action? _afterRebuild;

    private readonly event_handler _onUpdateProperty;
    private readonly event_handler _onUpdateBanner;

    public UI_Main_Ctrl()
    {
        _onUpdateProperty = (_, _) => updateProperty();
        _onUpdateBanner = (_, _) => updateBanner();
    }

    public override void OnCreate()
    {
        base.OnCreate();
        Root_Key = Node("Root_Key");
        Root_LevelTips = Node("Root_LevelTips");
        CoinNum = Widget<Text>("Root_Coin/CoinNum");
        Text_CurLevel = Widget<Text>("Root_CurLevel/Text_Level");
        Btn_Set = Widget<Button>("Btn_Set");
        Btn_shop = Widget<Button>("Btn_shop");
        Btn_addCoin = Widget<Button>("Btn_addCoin");
        Btn_lottery = Widget<Button>("Btn_lottery");
        Btn_switchSky = Widget<Button>("Btn_switchSky");
        lottery_circle = Node("Btn_lottery/circle");
        Mask = Widget<Image>("Mask");
        MaskCard = Widget<Image>("Mask/Card");
        MaskLevel = Widget<Text>("Mask/Card/Text_Level");
        Mask?.GameObject.SetActive(false);

        add_button_listener("Btn_Set", Clicked(On_Btn_Set));
        add_button_listener("Btn_shop", Clicked(On_Btn_shop));
        add_button_listener("Btn_addCoin", Clicked(On_Btn_addCoin));
        add_button_listener("Btn_lottery", Clicked(On_Btn_lottery));
        add_button_listener("Btn_switchSky", Clicked(On_Btn_switchSky));

        EventMgr.Instance.AddListener(EventName.updateProperty, _onUpdateProperty);
        EventMgr.Instance.AddListener(EventName.updateBanner, _onUpdateBanner);
    }

    private static Action Clicked(Action operation) => () =>
    {
        ScreenServices.PlaySound(SoundName.uiClick);
        operation();
    };

    public override void ResetText()
    {
        SetLocalizedImage("Root_CurLevel", "Main_Root_CurLevel");
        SetLocalizedImage("Mask/Card", "Main_Root_CurLevel");
        SetLocalizedImage("Btn_lottery/Tips", "Main_lottery_Tips");
        SetLocalizedImage("Btn_shop/Tips", "Main_skin_Tips");
        SetLocalizedImage("Root_Tips/Image", "Main_Root_Tips");
    }

    public override void OnShow()
    {
        // The desktop plays with the mouse; a device with touches.
        isMouseInput = Application.IsEditor;
        if (CoinNum is not null) CoinNum.text = Number(GameLocalMgr.Instance.Coin);
        // The level to be played shows from the first frame, not the one just won.
        ShowLevel();
        createLevel(AfterLevelChange);
    }

    /// <summary>
    /// The level change before the menu refreshes: at once on the first showing since start-up,
    /// otherwise behind the mask, which turns opaque over 0.5 s, has the level rebuilt, and clears
    /// over 0.5 s once the frame that built it has been drawn.
    /// </summary>
    public void createLevel(Action then)
    {
        var common = Common.Instance;
        if (!common.isOneMain || Mask is null)
        {
            common.isOneMain = true;
            then();
            return;
        }
        var mask = Mask;
        _changingLevel = true;
        _rebuiltFrame = -1;
        mask.GameObject.SetActive(true);
        if (MaskLevel is not null) MaskLevel.text = Number(GameLocalMgr.Instance.OutLevel);
        // Each half does its work also when it is cut short (OnKill runs either way): the level
        // and the paying screens stop every tween at once at times, and the menu must neither stay
        // covered nor be left without its level.
        FadeCover(1f).OnKill(() =>
        {
            if (IsDestroyed) return;
            EventMgr.Instance.Emit(EventName.gameRestarte);
            _rebuiltFrame = Time.FrameCount;
            _afterRebuild = then;
        });
    }

    // The cover and its card fade together, on real time.
    private ValueTween<float> FadeCover(float alpha)
    {
        if (MaskCard is not null) MaskCard.FadeTo(alpha, CoverSeconds).SetIgnoreTimeScale();
        if (MaskLevel is not null) MaskLevel.FadeTo(alpha, CoverSeconds).SetIgnoreTimeScale();
        return Mask!.FadeTo(alpha, CoverSeconds).SetIgnoreTimeScale();
    }

    /// <summary>Seconds of each half of the cover's fade.</summary>
    public const float CoverSeconds = 0.5f;

    // The frame after the rebuild carries its long draw in its time; the fade starts after it.
    private void ClearCoverWhenDrawn()
    {
        if (_rebuiltFrame < 0 || Time.FrameCount < _rebuiltFrame + 2) return;
        _rebuiltFrame = -1;
        var then = _afterRebuild;
        _afterRebuild = null;
        FadeCover(0f).OnKill(() => EndChange(then));
    }

    private void EndChange(Action? then)
    {
        _changingLevel = false;
        Mask?.GameObject.SetActive(false);
        then?.Invoke();
    }

    private void AfterLevelChange()
    {
        StartAttention();
        updateProperty();
        OpenSkinTrial();
        PlaceAds();
    }

    // The turntable ring spins ten turns and the shop button swells, over and over.
    private void StartAttention()
    {
        _sequence = Tweens.Sequence();
        if (lottery_circle is { } ring)
            _sequence.Append(ring.Transform.LocalRotateTo(new Vector3(0f, 0f, 3600f), 1f, RotationPath.FullTurns)
                .SetEase(Ease.InOutCirc)
                .OnComplete(() => ring.Transform.LocalEulerAngles = Vector3.Zero));
        if (Btn_shop is { } shop)
        {
            _sequence.Append(shop.Transform.ScaleTo(1.2f, 0.5f));
            _sequence.Append(shop.Transform.ScaleTo(1f, 0.8f));
        }
        _sequence.SetLoops(-1, LoopType.Restart);
    }

    /// <summary>Refreshes coins, key icons, level numbers and the two badges from the save; also the "updateProperty" handler.</summary>
    public void updateProperty()
    {
        var save = GameLocalMgr.Instance;
        if (CoinNum is not null) CoinNum.text = Number(save.Coin);

        if (Root_Key is not null)
        {
            int lit = Math.Clamp(save.Key, 0, 3);
            var on = updateSprite(KeyOnPicture);
            var off = updateSprite(KeyOffPicture);
            for (int i = 0; i < 3 && i < Root_Key.Transform.ChildCount; i++)
                if (Root_Key.Transform.GetChild(i).GameObject.GetComponent<Image>() is { } icon)
                    icon.sprite = i < lit ? on : off;
        }

        ShowLevel();

        // Today's free spin is still there when the last spin was on another day.
        var lastSpin = SaveData.ParseDay(save.TurntableDay);
        if (view.TryGetValue("Btn_lottery/HD", out var spinBadge)) spinBadge.SetActive(!Common.Instance.IsOneDay(lastSpin, DateTime.Now));
        if (view.TryGetValue("Btn_shop/HD", out var shopBadge)) shopBadge.SetActive(Common.Instance.isNewProperty);
    }

    // The level number and the badges of it and the next three.
    private void ShowLevel()
    {
        int level = GameLocalMgr.Instance.OutLevel;
        if (Text_CurLevel is not null) Text_CurLevel.text = Number(level);
        ShowLevels(Root_LevelTips, level);
    }

    /// <summary>
    /// After four returns to the menu, offers a coin skin the player does not own; otherwise puts
    /// the player's own ball back in the level (unless a trial is running).
    /// </summary>
    public void OpenSkinTrial()
    {
        var common = Common.Instance;
        var save = GameLocalMgr.Instance;
        if (common.skinTrialNum >= common.skinTrialParameter)
        {
            var flags = (save.ballLockArr ?? "").Split(',');
            var table = GameConfigDataBase.GetConfigDatas<balls>();
            for (int i = 0; i < table.Count; i++)
            {
                bool owned = i < flags.Length && bool.TryParse(flags[i].Trim(), out bool f) && f;
                if (table[i].unlock_type != 0 || owned) continue;
                // Without the trial screen the offer is skipped: hiding every screen for it would strand the player.
                if (!UIMgr.Instance.CanShowUIView("UI_SkinTrial"))
                {
                    Debugger.LogWarning("UI_Main: the skin trial screen \"UI_SkinTrial\" is not available; no trial is offered.");
                    return;
                }
                Debugger.Log("有未解锁的，打开皮肤试用界面");
                common.skinTrialNum = 0;
                UIMgr.Instance.HideAllViews();
                UIMgr.Instance.ShowUIView("UI_SkinTrial", "");
                return;
            }
            Debugger.Log("全部解锁了+++++++++");
            return;
        }
        if (!common.isSkinTrial) EventMgr.Instance.Emit(EventName.updateBall, save.ballIndex);
    }

    private void PlaceAds()
    {
        // The widgets live under the menu's own node: they go and come with it.
        var menu = PublisherUiNode.Of(GameObject);
        ScreenAds.ShowMoreGames(new KoAdParame { parent = menu, scale = 0.8f, left = 0, top = 900 });
        ScreenAds.ShowNativeIcon(new KoAdParame { parent = menu, left = 0, top = 650 });
        ScreenAds.ShowPrivacy(new KoAdParame { parent = menu, right = 0, bottom = 400 });
        updateBanner();
        ScreenAds.ShowCustom(1);
        ScreenAds.ShowCustom(2);
        ScreenAds.ShowRemoveAd(new KoAdParame { parent = menu, right = 0, bottom = 800 });
    }

    /// <summary>Places the home banner again; the "updateBanner" handler.</summary>
    public void updateBanner() => ScreenAds.PlaceBanner(KoAdLocation.Home);

    public override void OnHide()
    {
        // Hidden with the level rebuilt and the cover not yet clearing: the next showing starts afresh.
        if (_rebuiltFrame >= 0)
        {
            _rebuiltFrame = -1;
            _afterRebuild = null;
            EndChange(null);
        }
        ScreenAds.HideCustom(1);
        ScreenAds.HideCustom(2);
        ScreenAds.HideRemoveAd();
        ScreenAds.HideMoreGames();
        ScreenAds.HideNativeIcon();
        ScreenAds.HidePrivacy();
    }

    protected override void OnDispose()
    {
        EventMgr.Instance.RemoveListener(EventName.updateProperty, _onUpdateProperty);
        EventMgr.Instance.RemoveListener(EventName.updateBanner, _onUpdateBanner);
    }

    public void On_Btn_Set() => UIMgr.Instance.ShowUIView("UI_Set", "");

    public void On_Btn_shop()
    {
        // Hiding the menu for a shop that cannot open would leave the player with no screen at all.
        if (!UIMgr.Instance.CanShowUIView("UI_Shop"))
        {
            Debugger.LogWarning("UI_Main: the shop screen \"UI_Shop\" is not available; the menu stays.");
            return;
        }
        UIMgr.Instance.HideUIView(GameObject.Name);
        UIMgr.Instance.ShowUIView("UI_Shop", "");
    }

    public void On_Btn_addCoin() => UIMgr.Instance.ShowUIView("UI_AddCoin", "");

    public void On_Btn_lottery() => UIMgr.Instance.ShowUIView("UI_Turntable", "");

    /// <summary>The next skybox of the table, round to the first after the last; saved.</summary>
    public void On_Btn_switchSky()
    {
        var save = GameLocalMgr.Instance;
        int count = Common.Instance.skyConfig.Count;
        save.skyboxIndex = save.skyboxIndex < count - 1 ? save.skyboxIndex + 1 : 0;
        save.SaveToLocal();
        EventMgr.Instance.Emit(EventName.updateSkyBox);
    }

    private static bool s_reportedInteractive;

    /// <summary>
    /// Starts play on a press (mouse) or a drag (touch) on the level, never on the interface; a
    /// held direction or Enter starts it too. Not while the level is rebuilt behind the mask: the
    /// mask takes the pointer, and a key would start the level that is about to go.
    /// </summary>
    protected override void OnFrame()
    {
        if (!s_reportedInteractive)
        {
            // Start-up time is measured up to this line.
            s_reportedInteractive = true;
            Log.Info("main menu interactive");
        }
        ClearCoverWhenDrawn();
        if (_changingLevel) return;
        var input = Engine.Current.Input;
        bool gesture = isMouseInput
            ? input.GetMouseButtonDown(0)
            : input.TouchCount > 0 && input.GetTouch(0).Phase == TouchPhase.Moved;
        if (gesture ? UISystem.IsPointerOverGameObject() : !UIMgr.KeysPressedOnLevel(this)) return;
        EventMgr.Instance.Emit(EventName.addLevelReset);
        var procedures = ProcedureManager.Instance;
        if (procedures.IsInitialized) procedures.ChangeProcedure<Procedure_MainGame>();
    }

    private static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);
}
