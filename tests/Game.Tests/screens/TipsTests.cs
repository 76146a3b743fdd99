/*
 * Checks the short-lived toasts: what each kind shows, how far it rises, and when it removes
 * itself. Toast creates one through ShowSubView and sets its kind afterwards; the next frame then
 * shows the matching picture or text. Tests step the world's clock to just before and just after
 * the expected end. The remaining cases remove a toast by other means, through its parent screen
 * or by stopping all tweens, and check that nothing is left behind.
 */
using Quenby.Platform.UI;

namespace Quenby.Game.Tests.Screens;

public sealed class TipsTests
{
    /// <summary>
    /// Without a parent the toast hangs under the UI root; with one it belongs to that screen and
    /// is destroyed along with it.
    /// </summary>
    private static UI_Tips_Ctrl Toast(ScreenWorld w, TipsEnum kind, string? text = null, UI_ctrl? parent = null)
    {
        var tip = Assert.IsType<UI_Tips_Ctrl>(w.Mgr.ShowSubView("UI_Tips", parent?.GameObject));
        // Set after the call returns, in the same frame, as the callers do.
        tip.curType = kind;
        if (text is not null) tip.TipsText!.text = text;
        return tip;
    }

    private static ScreenWorld WorldWithPictures()
    {
        var w = new ScreenWorld();
        foreach (var key in new[] { "Tips/eatKey", "Tips/eatCoin", "Tips/eatResetBall", "Tips/shop_yesGet", "Tips/shop_noGet" })
        {
            // Pictures are found in two steps: "Tips/eatKey" is localised to "cn/Tips/eatKey",
            // then loaded from "UGUI/UI_Images/cn/Tips/eatKey". The sprite is named after the
            // plain key, so a test can tell which one was chosen.
            w.Localisation[key] = "cn/" + key;
            w.Pictures["UGUI/UI_Images/cn/" + key] = new Sprite(key, null, 400, 100);
        }
        return w;
    }

    [Theory]
    [InlineData(TipsEnum.getKey, "Tips/eatKey", 500f, 0.5f)]
    [InlineData(TipsEnum.getCoin, "Tips/eatCoin", 500f, 0.5f)]
    [InlineData(TipsEnum.getHp, "Tips/eatResetBall", 500f, 0.5f)]
    [InlineData(TipsEnum.yesGet, "Tips/shop_yesGet", 150f, 0.8f)]
    [InlineData(TipsEnum.noCoin, "Tips/shop_noGet", 150f, 0.8f)]
    public void APictureTipRisesToItsHeightThenGoesAway(TipsEnum kind, string key, float y, float seconds)
    {
        using var w = WorldWithPictures();
        var tip = Toast(w, kind);
        w.Host.Step();
        Assert.Equal(key, tip.TipsImg!.sprite!.Name);
        Assert.True(tip.TipsImg.GameObject.ActiveSelf);
        Assert.False(tip.TipsText!.GameObject.ActiveSelf);

        // The end is bracketed by 0.05 s on both sides: a 0.5 s toast must still live after about
        // 0.45 s and be destroyed after about 0.55 s.
        w.RunFor(seconds - 0.05f);
        Assert.False(tip.GameObject.IsGone);
        float climbing = tip.TipsImg.Transform.LocalPosition.Y;
        // Above 1 shows that it has begun to rise, below y that it has not arrived early.
        Assert.InRange(climbing, 1f, y - 0.01f);
        w.RunFor(0.1f);
        Assert.True(tip.GameObject.IsDestroyed);
        Assert.Equal(y, tip.TipsImg.Transform.LocalPosition.Y, 3);
    }

    [Fact]
    public void ATextTipShowsOnlyItsTextStaysStillAndIsGoneHalfASecondLater()
    {
        using var w = WorldWithPictures();
        var tip = Toast(w, TipsEnum.textTips, "视频加载失败");
        w.Host.Step();
        Assert.True(tip.TipsText!.GameObject.ActiveSelf);
        Assert.False(tip.TipsImg!.GameObject.ActiveSelf);
        Assert.Equal("视频加载失败", tip.TipsText.text);
        var start = tip.TipsText.Transform.LocalPosition;
        w.RunFor(0.45f);
        Assert.False(tip.GameObject.IsGone);
        Assert.Equal(start, tip.TipsText.Transform.LocalPosition);
        w.RunFor(0.1f);
        Assert.True(tip.GameObject.IsDestroyed);
    }

    [Fact]
    public void SeveralTipsLiveSideBySideAndEachEndsOnItsOwnClock()
    {
        using var w = WorldWithPictures();
        var coin = Toast(w, TipsEnum.getCoin);
        var text = Toast(w, TipsEnum.textTips, "a");
        w.RunFor(0.3f);
        var shop = Toast(w, TipsEnum.noCoin);
        // None of them is a registered screen: hiding every screen leaves them alone.
        w.Mgr.HideAllViews();
        // At 0.6 s the first two are past their 0.5 s, while the shop toast is only 0.3 s into its
        // 0.8 s. The later 0.6 s brings it to 0.9 s.
        w.RunFor(0.3f);
        Assert.True(coin.GameObject.IsDestroyed);  // 0.5 s
        Assert.True(text.GameObject.IsDestroyed);  // 0.5 s
        Assert.False(shop.GameObject.IsGone);      // started 0.3 s later, lasts 0.8 s
        w.RunFor(0.6f);
        Assert.True(shop.GameObject.IsDestroyed);
        Assert.Equal(0, w.Mgr.UIRoot!.Transform.ChildCount);
    }

    [Fact]
    public void AMissingPictureLeavesThePictureEmptyAndTheTipStillEnds()
    {
        // A plain world has neither the localised key nor the picture, so the lookup finds
        // nothing.
        using var w = new ScreenWorld();
        var tip = Toast(w, TipsEnum.getKey);
        w.Host.Step();
        Assert.Null(tip.TipsImg!.sprite);
        w.RunFor(0.6f);
        Assert.True(tip.GameObject.IsDestroyed);
    }

    [Fact]
    public void ATipInsideAScreenGoesAwayWithIt()
    {
        using var w = WorldWithPictures();
        var screen = w.Mgr.ShowUIView("UI_Sample", "")!;
        var tip = Toast(w, TipsEnum.yesGet, parent: screen);
        // One frame lets the toast begin its move, so the screen is destroyed while a tween is
        // running.
        w.Host.Step();
        w.Mgr.DestroyView("UI_Sample");
        w.Host.Step();
        Assert.True(tip.GameObject.IsDestroyed);
        w.RunFor(1f); // its move, stopped with it, never calls back into a destroyed toast
    }

    [Fact]
    public void StoppingEveryTweenAtOnceStillTakesTheTipsAway()
    {
        using var w = WorldWithPictures();
        var rising = Toast(w, TipsEnum.noCoin);
        var text = Toast(w, TipsEnum.textTips, "a");
        // After 0.2 s neither toast is due to end by itself, so their removal on the next frame
        // comes from the killed tweens.
        w.RunFor(0.2f);
        Quenby.Platform.Tweening.Tweens.KillAll();
        w.Host.Step();
        Assert.True(rising.GameObject.IsDestroyed);
        Assert.True(text.GameObject.IsDestroyed);
    }
}
