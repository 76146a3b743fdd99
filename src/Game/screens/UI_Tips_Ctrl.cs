using Quenby.Platform.Tweening;
using Quenby.Platform.UI;

namespace Quenby.Game;

/// <summary>
/// A tip toast: a localised picture that rises and then goes away, or a plain text that stays
/// half a second. The caller sets <see cref="curType"/> (and the text) right after
/// <see cref="UIMgr.ShowSubView"/>; the toast reads them in its first frame.
/// </summary>
public sealed class UI_Tips_Ctrl : UI_ctrl
{
    public Text? TipsText;
    public Image? TipsImg;
    public TipsEnum curType = TipsEnum.getKey;

    public override void OnCreate()
    {
        base.OnCreate();
        TipsText = Widget<Text>("TipsText");
        TipsImg = Widget<Image>("TipsImg");
    }

    protected override void OnFirstFrame()
    {
        if (TipsText is null || TipsImg is null) { Close(); return; }
        TipsText.GameObject.SetActive(false);
        TipsImg.GameObject.SetActive(true);
        switch (curType)
        {
            case TipsEnum.getKey: Rise("Tips/eatKey", 500f, 0.5f); break;
            case TipsEnum.getCoin: Rise("Tips/eatCoin", 500f, 0.5f); break;
            case TipsEnum.getHp: Rise("Tips/eatResetBall", 500f, 0.5f); break;
            case TipsEnum.yesGet: Rise("Tips/shop_yesGet", 150f, 0.8f); break;
            case TipsEnum.noCoin: Rise("Tips/shop_noGet", 150f, 0.8f); break;
            case TipsEnum.textTips:
                TipsText.GameObject.SetActive(true);
                TipsImg.GameObject.SetActive(false);
                Tweens.DelayedCall(0.5f, Close).OnKill(Close);
                break;
            default:
                // An unknown kind keeps the template's picture.
                TipsImg.Transform.LocalMoveYTo(150f, 0.8f).OnKill(Close);
                break;
        }
    }

    private void Rise(string key, float y, float seconds)
    {
        TipsImg!.sprite = LocalizedPicture(key);
        TipsImg.Transform.LocalMoveYTo(y, seconds).OnKill(Close);
    }

    // Runs when the move ends, and also when it is cut short (the paying screens stop every
    // tween at once), so a toast never stays behind.
    private void Close()
    {
        if (!IsDestroyed) Quenby.Platform.Scene.GameObject.Destroy(GameObject);
    }
}
