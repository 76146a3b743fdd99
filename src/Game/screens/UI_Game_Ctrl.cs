using System.Globalization;
using Quenby.Platform.Runtime;
using Quenby.Platform.Scene;
using Quenby.Platform.UI;
using Quenby.Publisher;

namespace Quenby.Game;

/// <summary>
/// The in-game HUD: level number, progress bar, spare-ball icons and the pause button. Showing it
/// starts play (time runs, the ball takes input); it follows the level through events.
/// </summary>
public sealed class UI_Game_Ctrl : UI_ctrl
{
    public const string NoResetPicture = BallIconFolder + "NoReset";

    public Button? Btn_pause;
    public Image? SliderBar;
    public Text? Text_Level;
    public GameObject? Root_Reset;
    public List<balls> ballConfig = new();

    private readonly event_handler _onProgress;
    private readonly event_handler _onWin;
    private readonly event_handler _onResetBall;
    private readonly Action<bool> _onFocus;

    public UI_Game_Ctrl()
    {
        _onProgress = (_, udata) => updateProgress(udata);
        _onWin = (_, _) => gameWin();
        _onResetBall = (_, _) => updateResetBall();
        _onFocus = focused =>
        {
            // A desktop window that loses focus pauses play, as a phone sent to the background
            // would; only while play runs: under the lose screen the HUD is still shown but play
            // has stopped, and a pause there would let time run again on continue.
            if (!focused && Common.Instance.isGame && !IsDestroyed && GameObject.ActiveInHierarchy) On_Btn_pause();
        };
    }

    public override void OnCreate()
    {
        base.OnCreate();
        Btn_pause = Widget<Button>("Btn_pause");
        add_button_listener("Btn_pause", On_Btn_pause);
        SliderBar = Widget<Image>("Slider_progress/SliderBar");
        Text_Level = Widget<Text>("Root_CurLevel/Text_Level");
        Root_Reset = Node("Root_Reset");
        var events = EventMgr.Instance;
        events.AddListener(EventName.updateGameProgress, _onProgress);
        events.AddListener(EventName.gameWin, _onWin);
        events.AddListener(EventName.updateResetBall, _onResetBall);
        Application.FocusChanged += _onFocus;
    }

    public override void ResetText() => SetLocalizedImage("Root_CurLevel", "Game/Root_CurLevel");

    public override void OnShow()
    {
        var common = Common.Instance;
        if (common.isSkinTrial) common.isSkinTrial = false;
        ballConfig = GameConfigDataBase.GetConfigDatas<balls>();
        Time.TimeScale = 1f;
        common.isGame = true;
        updateResetBall();

        ScreenAds.ReportStart(GameLocalMgr.Instance.OutLevel);
        ScreenAds.PlaceBanner(KoAdLocation.Game);
        ScreenAds.ShowCustom(3);
        ScreenAds.ShowCustom(4);
    }

    public override void OnHide()
    {
        ScreenAds.HideCustom(3);
        ScreenAds.HideCustom(4);
    }

    protected override void OnDispose()
    {
        var events = EventMgr.Instance;
        events.RemoveListener(EventName.updateGameProgress, _onProgress);
        events.RemoveListener(EventName.gameWin, _onWin);
        events.RemoveListener(EventName.updateResetBall, _onResetBall);
        Application.FocusChanged -= _onFocus;
    }

    /// <summary>The bar follows the level's progress; a payload that is not a float is ignored.</summary>
    public void updateProgress(object? progress)
    {
        if (progress is float value && SliderBar is not null) SliderBar.fillAmount = value;
    }

    /// <summary>The goal: the win jingle, and the HUD goes while the level celebrates.</summary>
    public void gameWin()
    {
        ScreenServices.PlaySound(SoundName.gameWin);
        UIMgr.Instance.HideUIView(GameObject.Name);
    }

    /// <summary>The level number and one skin icon per spare ball, empty slots after them.</summary>
    public void updateResetBall()
    {
        var save = GameLocalMgr.Instance;
        if (Text_Level is not null) Text_Level.text = save.OutLevel.ToString(CultureInfo.InvariantCulture);
        if (Root_Reset is null) return;
        var skin = BallIcon(ballConfig, save.ballIndex);
        var empty = updateSprite(NoResetPicture);
        var t = Root_Reset.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            if (t.GetChild(i).GameObject.GetComponent<Image>() is not { } icon) continue;
            if (i < save.BallNum)
            {
                // A skin outside the table leaves the icon as it was.
                if (skin is not null) icon.sprite = skin;
            }
            else
            {
                icon.sprite = empty;
            }
        }
    }

    /// <summary>Stops the sounds and time, and opens the pause screen in place of the HUD.</summary>
    public void On_Btn_pause()
    {
        ScreenServices.StopAllSounds();
        ScreenServices.PlaySound(SoundName.uiClick);
        Common.Instance.isGame = false;
        Time.TimeScale = 0f;
        UIMgr.Instance.ShowUIView("UI_Pause", "");
        UIMgr.Instance.HideUIView(GameObject.Name);
    }
}
