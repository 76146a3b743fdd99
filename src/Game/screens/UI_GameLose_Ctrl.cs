using Quenby.Platform.UI;
using Quenby.Publisher;

namespace Quenby.Game;

/// <summary>
/// The lose screen after a death with no spare ball: a rewarded video revives with five spare
/// balls at the last checkpoint; closing goes back to the menu, which reloads the same level.
/// </summary>
public sealed class UI_GameLose_Ctrl : UI_ctrl
{
    /// <summary>Spare balls a revive gives (the level takes one of them at once to respawn).</summary>
    public const int ReviveBalls = 5;

    public Button? Btn_VideoGet;
    public Button? Btn_Close;

    public override void OnCreate()
    {
        base.OnCreate();
        Btn_VideoGet = Widget<Button>("Btn_VideoGet");
        Btn_Close = Widget<Button>("Btn_Close");
        add_button_listener("Btn_VideoGet", On_Btn_VideoGet);
        add_button_listener("Btn_Close", On_Btn_Close);
    }

    public override void ResetText()
    {
        SetLocalizedImage("Root_Tips/Image", "GameLose/Root_Tips/Image");
        SetLocalizedImage("Image", "GameLose/Image");
        SetLocalizedImage("Btn_VideoGet/Image", "GameLose/Btn_VideoGet/Image");
        SetLocalizedImage("Btn_Close/Image", "GameLose/Btn_Close/Image");
    }

    public override void OnShow()
    {
        ScreenAds.ReportFail(GameLocalMgr.Instance.OutLevel);
        ScreenAds.PlaceBanner(KoAdLocation.Over);
    }

    /// <summary>A rewarded video; only one watched to its end revives.</summary>
    public void On_Btn_VideoGet()
    {
        var callback = new RewardVideoCallBack(Revive, ShowTextTip);
        ScreenAds.ShowRewardVideo(callback);
    }

    private void Revive()
    {
        // The answer can come after the player left this screen another way: then it pays nothing.
        if (IsDestroyed || !GameObject.ActiveInHierarchy) return;
        ScreenServices.PlaySound(SoundName.uiClick);
        var save = GameLocalMgr.Instance;
        save.BallNum = ReviveBalls;
        save.SaveToLocal();
        UIMgr.Instance.HideUIView(GameObject.Name);
        EventMgr.Instance.Emit(EventName.ballDie);
    }

    /// <summary>Back to the menu without a revive; counted towards the skin-trial offer.</summary>
    public void On_Btn_Close()
    {
        Common.Instance.skinTrialNum += 1;
        ScreenServices.PlaySound(SoundName.uiClick);
        UIMgr.Instance.HideAllViews();
        UIMgr.Instance.ShowUIView("UI_Main", "");
    }
}
