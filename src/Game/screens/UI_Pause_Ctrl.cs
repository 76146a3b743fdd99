using System.Numerics;
using Quenby.Platform.UI;
using Quenby.Publisher;

namespace Quenby.Game;

/// <summary>
/// The pause panel: the current skin's icon, back to the main menu (the attempt is abandoned) and
/// continue. While it shows, time stands still.
/// </summary>
public sealed class UI_Pause_Ctrl : UI_ctrl
{
    public Image? Icon;
    public List<balls> ballConfig = new();
    public Button? Btn_returnMain;
    public Button? Btn_continueGame;

    public override void OnCreate()
    {
        base.OnCreate();
        Icon = Widget<Image>("Bg/Icon");
        ballConfig = GameConfigDataBase.GetConfigDatas<balls>();
        Btn_returnMain = Widget<Button>("Bg/Btn_returnMain");
        Btn_continueGame = Widget<Button>("Bg/Btn_continueGame");
        add_button_listener("Bg/Btn_returnMain", On_Btn_returnMain);
        add_button_listener("Bg/Btn_continueGame", On_Btn_continueGame);
    }

    public override void ResetText()
    {
        SetLocalizedImage("Bg/Image", "Pause/Bg/Image");
        SetLocalizedImage("Bg/Btn_returnMain/Tips", "Pause/Btn_returnMain/Tips");
        SetLocalizedImage("Bg/Btn_continueGame/Tips", "Pause/Btn_continueGame/Tips");
    }

    public override void OnShow()
    {
        if (Icon is not null && BallIcon(ballConfig, GameLocalMgr.Instance.ballIndex) is { } skin) Icon.sprite = skin;
        if (ScreenAds.ConfigFlag("isInterstitial_Pause", false)) ScreenAds.ShowInterstitial(KoAdLocation.Pause);
        ScreenAds.PlaceBanner(KoAdLocation.Pause);
        if (PlatUtils.native_channel == "oppo")
        {
            Debugger.Log("oppo渠道");
            if (Node("Bg")?.GetComponent<RectTransform>() is { } panel) panel.AnchoredPosition = new Vector2(0f, 250f);
        }
    }

    /// <summary>Play (or the menu) follows: an interstitial still waiting to show over the pause never shows.</summary>
    public override void OnHide() => ScreenAds.CancelInterstitial(KoAdLocation.Pause);

    /// <summary>Back to the menu: counted towards the skin-trial offer; time runs again; nothing is saved.</summary>
    public void On_Btn_returnMain()
    {
        Common.Instance.skinTrialNum += 1;
        Quenby.Platform.Runtime.Time.TimeScale = 1f;
        Common.Instance.isGame = false;
        ScreenServices.PlaySound(SoundName.uiClick);
        UIMgr.Instance.HideAllViews();
        UIMgr.Instance.ShowUIView("UI_Main", "");
    }

    /// <summary>Back to play: the HUD restores time and input.</summary>
    public void On_Btn_continueGame()
    {
        ScreenServices.PlaySound(SoundName.uiClick);
        UIMgr.Instance.ShowUIView("UI_Game", "");
        UIMgr.Instance.HideUIView(GameObject.Name);
    }
}
